using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using P = Orvalen.Battle.TutorialState.Phase;

namespace Orvalen.Tests.Battle.Tutorial;

/// <summary>Whether a card held up by the hand strip can come over each supply card, where turn 2's drops go.</summary>
public sealed class TutorialSupplyReachTests
{
    // A held card follows the finger only above the strip's pick border, and is drawn 30 px above the finger.
    private const float HeldLift = 30f;

    [Fact]
    public void A_card_held_above_the_pick_border_can_come_over_every_supply_card()
    {
        using var w = new TutorialWorld();
        TutorialScriptTests.Play(w, P.Turn2DropCrystal1);
        w.Settle(30);
        var camera = Camera.Main!;
        var strip = w.Host.FindOfType<HandTouchArea>()!;
        var depth = camera.WorldToScreenPoint(strip.Transform.Position).Z;
        // The lowest screen height (from the bottom) whose point on the strip's plane is at the pick border.
        var border = 0f;
        while (border < 720 && camera.ScreenToWorldPoint(new Vector3(640, border, depth)).Y < strip.fPickBorder) border++;

        var supply = w.Host.FindOfType<Supply>()!;
        for (var i = 0; i < 3; i++)
        {
            var card = supply.GetCard(i)!;
            var x = camera.WorldToScreenPoint(card.Transform.Position).X;
            var reached = false;
            for (var y = border + HeldLift; y < 720 && !reached; y += 2)
            {
                var hits = new List<RaycastHit>();
                Physics.RaycastAll(camera.ScreenPointToRay(new Vector2(x, y)), hits);
                reached = hits.Any(h => h.SceneObject.GetComponent<Card>() == card);
            }
            Assert.True(reached, $"supply card {i} at x {x:0}: nothing of it above {border + HeldLift:0} px");
        }
    }
}
