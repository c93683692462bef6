/*
 * Builds the sheet in front of a tilted camera and projects each card back onto the screen to
 * check its place, size, facing and touch mode. Frames of 0.05 s then show that damage numbers
 * keep coming. The world is created without loading its sample cards.
 */
using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Card = Orvalen.Battle.Card;

namespace Orvalen.Tests.Battle;

/// <summary>The sheet of pooled cards that the sandbox and the duel-frame budget scene show.</summary>
public sealed class CardSheetTests : IDisposable
{
    private readonly CardWorld world = new(loadCards: false);

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_sheet_in_view_faces_the_camera_within_the_screen_with_a_card_to_hold_and_a_number_always_sliding()
    {
        var camera = world.Camera;
        camera.Transform.Position = new Vector3(0, 9, -11);
        camera.Transform.Rotation = Rotation.Euler(40, 0, 0);
        var cards = CardSheet.BuildInView(camera);

        Assert.Equal(13, cards.Count);
        for (int i = 0; i < cards.Count; i++)
        {
            var at = camera.WorldToScreenPoint(cards[i].Transform.Position);
            Assert.True(Vector2.Distance(CardSheet.ViewSlot(i), new Vector2(at.X, at.Y)) < 0.5f, $"card {i} at {at}");
            // Half a unit along the card's right axis should land half of ViewCardPixels away on
            // the screen. The held card lies at a depth of its own, so that is checked instead.
            var right = camera.WorldToScreenPoint(cards[i].Transform.Position + cards[i].Transform.Right * 0.5f);
            if (cards[i].Name != CardSheet.HeldCardName)
                Assert.Equal(CardSheet.ViewCardPixels / 2, Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(right.X, right.Y)), 1f);
            else Assert.Equal(CardSheet.HeldCardDepth, at.Z, 0.01f);
            Assert.NotNull(cards[i].CardData);
        }
        Assert.Single(cards, c => c.IsReverse());
        // The dot product of two unit vectors is the cosine of their angle, so 0.999 allows a tilt
        // of about 2.5 degrees.
        Assert.All(cards.Where(c => !c.IsReverse()), c => Assert.True(Vector3.Dot(c.Transform.Up, -camera.Transform.Forward) > 0.999f));
        var held = Assert.Single(cards, c => c.Name == CardSheet.HeldCardName);
        Assert.Equal(Card.CardTouchMode.Feature, held.TouchMode);
        // Held, it comes up to depth 10, nearer than it lay.
        held.OnGestureDrag(new Orvalen.Shell.GestureInfo { ScreenPosition = new Vector3(1000, 420, 0) });
        Assert.Equal(10, camera.WorldToScreenPoint(held.Target).Z, 0.01f);
        Assert.Equal(2, cards.Count(c => c.TouchMode == Card.CardTouchMode.Pickup && c.glowQuad!.ActiveSelf));

        for (int i = 0; i < 40; i++)
        {
            world.Driver.RunFrame(0.05);
            // Checking starts after 14 frames, 0.7 s, to give the first number time to appear, and
            // runs to 2 s, longer than one number stays visible.
            if (i > 12) Assert.Contains(world.Host.FindAllOfType<DamageNum>(), d => d.bActive && d.num!.Color.A > 0.5f);
        }
    }
}
