using System.Globalization;
using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Card = Orvalen.Battle.Card;

namespace Orvalen.Tests.Battle;

/// <summary>The fan of the hand as the duel scene places it: angles, lift, forward push, positions and the strip over it.</summary>
public sealed class HandFanTests : IDisposable
{
    private readonly HandWorld world = new();

    public void Dispose() => world.Dispose();

    private Hand Hand => world.Hand;

    private static int[] Ids(int n) => Enumerable.Repeat(CardWorld.Action, n).ToArray();

    public static TheoryData<int, float[]> Angles => new()
    {
        { 1, [0] },
        { 2, [-6, 6] },
        { 3, [-9, 0, 9] },
        { 4, [-12, -4, 4, 12] },
        { 5, [-15, -7.5f, 0, 7.5f, 15] },
        { 6, [-18, -10.8f, -3.6f, 3.6f, 10.8f, 18] },
        { 7, [-21, -14, -7, 0, 7, 14, 21] },
        { 8, [.. Enumerable.Range(0, 8).Select(i => -22.5f + i * 45f / 7)] },
        { 9, [.. Enumerable.Range(0, 9).Select(i => -22.5f + i * 45f / 8)] },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void The_fan_spreads_by_hand_size_from_left_to_right(int n, float[] expected)
    {
        world.Draw(Ids(n));

        var names = Hand.CardList.Select(c => c!.SceneObject.Name).ToArray();
        for (int i = 0; i < n; i++)
        {
            var parts = names[i].Split(':');
            Assert.Equal("Hand", parts[0]);
            Assert.Equal(i.ToString(CultureInfo.InvariantCulture), parts[1]);
            Assert.Equal(expected[i], float.Parse(parts[3], CultureInfo.InvariantCulture), 3);
            Assert.Equal(i, Hand.CardList[i]!.HolderIndex);
        }
        // Later cards to the right of earlier ones on screen, and in front of them.
        var screen = Hand.CardList.Select(c => world.Camera.WorldToScreenPoint(c!.Transform.Position)).ToArray();
        for (int i = 1; i < n; i++)
        {
            Assert.True(screen[i].X > screen[i - 1].X, $"card {i} at {screen[i]} is not right of card {i - 1} at {screen[i - 1]}");
            Assert.True(screen[i].Z < screen[i - 1].Z, $"card {i} is not in front of card {i - 1}");
        }
        // The pivot keeps the last card's angle.
        Assert.Equal(expected[n - 1], NormalisedYaw(Hand.Pivot!.LocalRotation), 2);
    }

    public static TheoryData<int, int, float, float> Poses => new()
    {
        // hand size, position, lift along the pivot's up axis, forward push
        { 1, 0, 1f, 0f },
        { 8, 0, 1f, 0.125f },
        { 8, 7, 1.35f, 0.125f },
        { 5, 1, 1.05f, 0.5f * (7.5f / 45) * (7.5f / 45) },
        { 10, 9, 1.45f, 0.125f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Cards_lie_lifted_by_their_position_and_outer_ones_pushed_forward(int n, int i, float lift, float push)
    {
        world.Draw(Ids(n));
        var card = Hand.CardList[i]!;
        // In the hand's frame (the pivot unturned) the anchor is a radius up the screen; up is toward the camera.
        var local = Hand.Transform.InverseTransformPoint(card.Transform.Position);
        Assert.Equal(lift, local.Y, 3);
        float planar = new Vector2(local.X, local.Z).Length();
        Assert.Equal(HandPart.Radius - push, planar, 3);
        // The card faces the camera like its anchor at its angle.
        Assert.True(Vector3.Dot(card.Transform.Up, -world.Camera.Transform.Forward) > 0.99f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(10)]
    public void On_the_strip_each_card_lies_in_its_own_slot_below_the_pick_border(int n)
    {
        world.Draw(Ids(n));
        world.Strip.SceneObject.SetActive(true);
        float top = 0;
        for (int i = 0; i < n; i++)
        {
            var card = Hand.CardList[i]!;
            var screen = world.ScreenOf(card.Transform.Position);
            var onStrip = world.OnStrip(screen);
            Assert.True(onStrip.Y < world.Strip.fPickBorder, $"card {i} of {n} lies at strip height {onStrip.Y}");
            Assert.Equal(i, HandTouchArea.SlotIndex(n, onStrip.X));
            // The strip is hit first over every card.
            var ray = world.Camera.ScreenPointToRay(screen);
            Assert.True(Physics.Raycast(ray, out var hit));
            Assert.Same(world.Strip.SceneObject, hit.SceneObject);
            top = Math.Max(top, world.ScreenOf(card.Transform.Position + card.Transform.Forward * -CardTemplate.Height / 2).Y);
        }
        // Leaving the fan upward crosses the border soon after the cards' top edge.
        float borderPixels = world.StripPoint(0, world.Strip.fPickBorder).Y;
        Assert.InRange(borderPixels - top, -30, 40);
    }

    private static float NormalisedYaw(Quaternion rotation)
    {
        float y = Rotation.ToEuler(rotation).Y;
        return (y + 180) % 360 - 180;
    }
}
