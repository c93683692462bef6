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
    // The card rides this far above the finger once it follows it.
    private const float HeldLift = 30f;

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
            if (refused == 0 && phase == P.Turn1DropCrystal1 && ReadyToDrag(w, hand))
            {
                // Over the forest dwarf a crystal finds no target: nothing is sent and it goes back into the fan.
                Drag(w, hand, 0, FigureAim(w, 0));
                w.Settle(10);
                Assert.Equal(P.Turn1DropCrystal1, server.Phase);
                Assert.Equal(5, hand.GetCardCount());
                Assert.False(hand.GetCardAt(0)!.Dragged, "the crystal is back in the fan");
                refused++;
                return false;
            }
            if (TutorialScriptTests.drops.TryGetValue(phase, out var d))
            {
                if (!ReadyToDrag(w, hand)) return false;
                var slot = hand.CardList.ToList().FindIndex(c => c?.ID == d.Card);
                Assert.True(slot >= 0, $"{phase}: no card {d.Card} in the hand [{string.Join(" ", hand.CardList.Select(c => c?.ID))}]");
                Drag(w, hand, slot, d.Type == TutorialServer.TableFrame ? FigureAim(w, d.Index) : SupplyAim(w, d.Index));
                Assert.True(server.Phase != phase, $"{phase}: the drag of card {d.Card} from slot {slot} was not taken");
                dropped.Add(phase);
                return false;
            }
            if (server.IsEndTurnEnable())
            {
                if (w.Gestures.IsAllOff || !Settled(w)) return false;
                if (phase == P.Turn1PushEndTurn)
                {
                    // The marker stands on the interface canvas over the button it points at.
                    var mark = SceneObject.Find(TutorialEffectsPart.TapName)!;
                    Assert.Same(SceneObject.Find(BattleControllerPart.UICanvasName)!.Transform, mark.Transform.Parent);
                    Assert.True(Vector2.Distance(UiPoint(SeatsPart.TurnEndName), UiPoint(TutorialEffectsPart.TapName)) < 1f, "the marker is off the button");
                }
                w.Click(UiPoint(SeatsPart.TurnEndName));
                if (server.Phase != phase) ended.Add(phase);
                return false;
            }
            if (phase == P.WaitDeckSelect)
            {
                if (w.Asks.Count == 0) w.Click(UiPoint(TutorialTemplates.DeckButtonName(1)));
                else w.Asks[^1].Yes();
                w.Driver.Frames(2);
                return false;
            }
            w.TapOnce();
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

    private static bool Settled(TutorialWorld w)
    {
        var screen = w.Controller;
        return screen.Commands.Count == 0 && !screen.IsPaused && (screen.mainSequence is null || !screen.mainSequence.IsActive || screen.mainSequence.IsComplete);
    }

    private static bool ReadyToDrag(TutorialWorld w, Hand hand) =>
        !w.Gestures.IsAllOff && hand.handTouchArea is { IsRegistered: true } && Settled(w) && hand.CardList.All(c => c is { Dragged: false });

    // Down on the strip's slot, up past the pick border, onto the aim for twenty frames, then lifted there.
    private static void Drag(TutorialWorld w, Hand hand, int slot, Vector2 aim)
    {
        var strip = hand.handTouchArea!;
        int n = hand.GetCardCount();
        float width = HandTouchArea.StripWidth(n);
        float x = -width / 2 + width * (slot + 0.5f) / n;
        w.Pointer(StripPoint(strip, x, 0), held: true, frames: 3);
        Assert.Same(hand.GetCardAt(slot), strip.PickCard);
        w.Pointer(StripPoint(strip, x, 1), held: true, frames: 3);
        w.Pointer(aim, held: true, frames: 20);
        Assert.True(strip.PickCard!.TmpPickUp, "the card follows the finger");
        w.Pointer(aim, held: false, frames: 1);
        w.Pointer(aim, held: false, frames: 1);
    }

    private static Vector2 StripPoint(HandTouchArea strip, float x, float y) => HandLoopbackTests.StripPoint(strip, x, y);

    // A table frame's standing figure: the middle of its collider, which the held card, 30 pixels higher, still covers.
    private static Vector2 FigureAim(TutorialWorld w, int index)
    {
        var s = Camera.Main!.WorldToScreenPoint(HandLoopbackTests.FigureMiddle(w.Host.FindOfType<BattleTable>()!.GetFigure(index)!));
        return new Vector2(s.X, s.Y);
    }

    // A supply card's middle under the held card.
    private static Vector2 SupplyAim(TutorialWorld w, int index)
    {
        var card = w.Host.FindOfType<Supply>()!.GetCard(index)!;
        var s = Camera.Main!.WorldToScreenPoint(card.Transform.Position);
        return new Vector2(s.X, s.Y - HeldLift);
    }

    // Where an object of the interface canvas is drawn.
    private static Vector2 UiPoint(string name)
    {
        var target = SceneObject.Find(name) ?? throw new InvalidOperationException("no " + name);
        var camera = SceneObject.Find(BattleControllerPart.UICanvasName)!.GetComponent<Canvas>()!.WorldCamera!;
        var s = camera.WorldToScreenPoint(target.Transform.Position);
        return new Vector2(s.X, s.Y);
    }
}
