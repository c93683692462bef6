using Orvalen.Battle;
using Orvalen.Engine.Tweening;
using Orvalen.Models;

namespace Orvalen.Tests.Battle;

/// <summary>
/// The seat view's prompt rows, as a double: each start, answer and end of a selection prompt of the own seat goes to
/// the hand operation of the same name; only the two ends queue their sequences on the duel's queue themselves.
/// </summary>
internal static class SeatViewDouble
{
    /// <summary>
    /// Subscribes <paramref name="hand"/> to <paramref name="seat"/>'s prompt events. <paramref name="beforeHandSelect"/>
    /// runs before the in-place card prompt opens (the HUD's play timer pauses there).
    /// </summary>
    public static void Forward(Orvalen.Models.Entrant seat, Hand hand, Action? beforeHandSelect = null)
    {
        ArgumentNullException.ThrowIfNull(seat);
        ArgumentNullException.ThrowIfNull(hand);
        seat.StartAddChosenDiceEvent += (_, e) => hand.StartAddChosenDice(e.IDSet, e.MayNum, e.MustNum, e.PowerID);
        seat.StartThrowFromDeckEvent += (_, e) => hand.StartThrowFromDeck(e.IDSet, e.MayNum, e.MustNum, e.PowerID);
        seat.StartSelectPowerTextEvent += (_, e) =>
            hand.StartSelectPowerText(e.TitleKind, e.CaptionKind, e.ButtonKind, e.MayNum, e.MustNum, e.PowerID, e.DefaultIndex, e.ReplaceText);
        seat.StartBuryFromHandEvent += (_, e) => hand.StartBuryFromHand(e.IDSet, e.MayNum, e.MustNum, e.PowerID);
        seat.StartSelectDiceEvent += (_, e) => hand.StartSelectDice(e.IDSet, e.MayNum, e.MustNum, e.PowerID);
        seat.StartTmpSelectFromHandEvent += (_, e) =>
        {
            beforeHandSelect?.Invoke();
            hand.StartTmpSelectFromHand(e.IDSet, e.MayNum, e.MustNum, e.PowerID);
        };
        seat.SelectTmpCardSuccessEvent += (_, e) => hand.SelectTmpCardSuccess(e.ID, e.Index);
        seat.SelectTmpCardFailureEvent += (_, e) => hand.SelectTmpCardFailure(e.ID, e.Index);
        seat.ClearTmpCardSuccessEvent += (_, e) => hand.ClearTmpCardSuccess(e.ID, e.Index);
        seat.ClearTmpCardFailureEvent += (_, e) => hand.ClearTmpCardFailure(e.ID, e.Index);
        seat.SelectTmpDiceSuccessEvent += (_, e) => hand.SelectTmpDiceSuccess(e.ID, e.Index);
        seat.SelectTmpDiceFailureEvent += (_, e) => hand.SelectTmpDiceFailure(e.ID, e.Index);
        seat.ClearTmpDiceSuccessEvent += (_, e) => hand.ClearTmpDiceSuccess(e.ID, e.Index);
        seat.ClearTmpDiceFailureEvent += (_, e) => hand.ClearTmpDiceFailure(e.ID, e.Index);
        seat.SelectTmpChoiceSuccessEvent += (_, e) => hand.SelectTmpChoiceSuccess(e.Index);
        seat.SelectTmpChoiceFailureEvent += (_, e) => hand.SelectTmpChoiceFailure(e.Index);
        seat.ClearTmpChoiceSuccessEvent += (_, e) => hand.ClearTmpChoiceSuccess(e.Index);
        seat.ClearTmpChoiceFailureEvent += (_, e) => hand.ClearTmpChoiceFailure(e.Index);
        seat.FinishTmpActionEvent += (_, _) => Queue(hand.FinishTmpActionTween());
        seat.FinishTmpDiceActionEvent += (_, _) => Queue(hand.FinishTmpDiceActionTween());
        seat.DrawCardSetEvent += (_, e) =>
        {
            if (e.IDSet.Length > 0) Queue(hand.GetDrawCardSetTween(true));
        };
    }

    private static void Queue(Sequence sequence) => BattleController.Instance?.AddTween(sequence);
}
