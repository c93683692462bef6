using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;
using Card = Orvalen.Battle.Card;
using P = Orvalen.Battle.TutorialState.Phase;

namespace Orvalen.Tests.Battle.Tutorial;

/// <summary>
/// The whole tutorial played with pointer frames only, as the mouse plays it: taps for the talks and the panels, each
/// drop a press on the hand strip's slot of the card, a drag up past the pick border onto its target and a lift, the
/// turn-end button and the deck button pressed where they are drawn, all through the event system and the real gesture
/// dispatcher; the deck's confirmation is the only seam.
/// </summary>
public sealed class TutorialMouseTests
{
    [Fact]
    public void The_mouse_plays_every_drop_turn_end_and_the_deck_choice_to_registration()
    {
        using var w = new TutorialWorld();
        // No root controller in this world to say the duel is showing: without it a card never follows the finger
        // nor checks where it was lifted, so no drop was ever sent.
        Card.ScreenState = static () => MainController.SceneState.Battle;
        var hand = w.Host.FindOfType<Hand>()!;
        var dropped = new List<P>();
        var ended = new List<P>();
        var refused = 0;
        w.AfterEvent = null;

        w.Driver.Until("the end of the tutorial", () =>
        {
            var server = w.Server;
            var phase = server.Phase;
            if (phase >= P.End) return true;
            if (refused == 0 && phase == P.Turn1DropCrystal1 && TutorialMouse.ReadyToDrag(hand))
            {
                // Over the forest dwarf a crystal finds no target: nothing is sent and it goes back into the fan.
                w.Mouse.Drag(hand, 0, TutorialMouse.FigureAim(0));
                w.Settle(10);
                Assert.Equal(P.Turn1DropCrystal1, server.Phase);
                Assert.Equal(5, hand.GetCardCount());
                Assert.False(hand.GetCardAt(0)!.Dragged, "the crystal is back in the fan");
                refused++;
                return false;
            }
            if (phase == P.Turn1PushEndTurn && server.IsEndTurnEnable() && !w.Gestures.IsAllOff && TutorialMouse.Settled())
            {
                // The marker stands on the interface canvas over the button it points at.
                var mark = SceneObject.Find(TutorialEffectsPart.TapName)!;
                Assert.Same(SceneObject.Find(BattleControllerPart.UICanvasName)!.Transform, mark.Transform.Parent);
                Assert.True(Vector2.Distance(TutorialMouse.UiPoint(SeatsPart.TurnEndName), TutorialMouse.UiPoint(TutorialEffectsPart.TapName)) < 1f, "the marker is off the button");
            }
            w.Mouse.Play(phase, server, hand, deck: 1, () => w.Asks.Count > 0, () => w.Asks[^1].Yes(), dropped, ended);
            return false;
        }, maxFrames: 40_000);

        Assert.Equal(TutorialScriptTests.drops.Keys.Order(), dropped);
        Assert.Equal([P.Turn1PushEndTurn, P.Turn2PushEndTurn, P.Turn3PushEndTurn, P.Turn4PushEndTurn, P.Turn5PushEndTurn], ended);
        w.Settle();
        Assert.Equal(PlayerState.AvatarRegister, Player.Instance.GetState());
        Assert.Equal(["Register True"], w.Switches);
        Assert.Equal(1, Player.Instance.StarterDeck);
        Assert.Equal(["購買タイプ"], w.Asks.Select(a => a.Title));
        Assert.Single(w.Events, e => e.StartsWith("ScGameFinish(", StringComparison.Ordinal));
        Assert.DoesNotContain(w.Events, e => e.StartsWith("ScEntrantDropCardFailureEvent(", StringComparison.Ordinal));
    }
}
