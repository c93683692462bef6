/*
 * Checks that each prompt and each answer to one leaves the seat as exactly one event with the
 * right fields. A row's name selects a delegate from the table of calls, the test runs it twice on
 * a fresh seat, and the log must hold the row's event text twice with the hand untouched. Answers
 * are sent without any prompt before them, so the rows also show that the seat doesn't demand one.
 */
using Orvalen.Models;

namespace Orvalen.Tests.Battle;

/// <summary>The seat turns prompts and answers into events and keeps no selection state.</summary>
public sealed class EntrantPromptTests : IDisposable
{
    // The duel object, card records and HUD counters of this test only.
    private readonly TestWorld world = new();

    /// <summary>
    /// Runs after each theory row, since xUnit builds a new instance for every case.
    /// </summary>
    public void Dispose() => world.Dispose();

    /// <summary>
    /// The event text shared by the prompts that offer cards or dice; only the power id differs and
    /// fills {0}. The calls pass no default index or title, caption and button kinds, so the 1s
    /// here are values the seat fills in itself.
    /// </summary>
    private const string CardPrompt = "(IDSet=[4,5], MayNum=2, MustNum=1, PowerID={0}, ReplaceText=\"\", DefaultIndex=1, TitleKind=1, CaptionKind=1, ButtonKind=1)";

    public EntrantPromptTests() => TestCards.Install();

    private static Entrant Seat() => new(10, "A", 20, 30, 0, true, null, 12, [1, 2], 5, null);

    /// <summary>
    /// The keys must match the first column of the rows below. "select dice" passes no power id,
    /// and its event then reports -1. The choice calls pass only an index, and their events report
    /// ID 0.
    /// </summary>
    private static readonly Dictionary<string, Action<Entrant>> calls = new()
    {
        ["tmp select"] = s => s.StartTmpSelectFromHand([4, 5], 2, 1, 300),
        ["throw from deck"] = s => s.StartThrowFromDeck([4, 5], 2, 1, 300),
        ["bury"] = s => s.StartBuryFromHand([4, 5], 2, 1, 300),
        ["chosen dice"] = s => s.StartAddChosenDice([4, 5], 2, 1, 300),
        ["select dice"] = s => s.StartSelectDice([4, 5], 2, 1),
        ["power text"] = s => s.StartSelectPowerText(4, 5, 6, 1, 1, 0, "fire"),
        ["select card ok"] = s => s.SelectTmpCardSuccess(41, 3),
        ["select card no"] = s => s.SelectTmpCardFailure(41, 3),
        ["clear card ok"] = s => s.ClearTmpCardSuccess(41, 3),
        ["clear card no"] = s => s.ClearTmpCardFailure(41, 3),
        ["select dice ok"] = s => s.SelectTmpDiceSuccess(2, 1),
        ["select dice no"] = s => s.SelectTmpDiceFailure(2, 1),
        ["clear dice ok"] = s => s.ClearTmpDiceSuccess(2, 1),
        ["clear dice no"] = s => s.ClearTmpDiceFailure(2, 1),
        ["choice ok"] = s => s.SelectTmpChoiceSuccess(2),
        ["choice no"] = s => s.SelectTmpChoiceFailure(2),
        ["clear choice ok"] = s => s.ClearTmpChoiceSuccess(1),
        ["clear choice no"] = s => s.ClearTmpChoiceFailure(1),
        ["finish"] = s => s.FinishTmpAction(),
        ["finish dice"] = s => s.FinishTmpDiceAction(),
        ["finalize"] = s => s.FinalizeTmpSelect(),
    };

    /// <summary>
    /// Successes and failures carry the same fields and differ only in the event's name, so mixing
    /// up the two would show in the text. The power text prompt offers no cards, and its IDSet is
    /// null rather than an empty list.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "tmp select", "StartTmpSelectFromHandEvent" + string.Format(CardPrompt, 300) },
        { "throw from deck", "StartThrowFromDeckEvent" + string.Format(CardPrompt, 300) },
        { "bury", "StartBuryFromHandEvent" + string.Format(CardPrompt, 300) },
        { "chosen dice", "StartAddChosenDiceEvent" + string.Format(CardPrompt, 300) },
        { "select dice", "StartSelectDiceEvent" + string.Format(CardPrompt, -1) },
        { "power text", "StartSelectPowerTextEvent(IDSet=null, MayNum=1, MustNum=1, PowerID=0, ReplaceText=\"fire\", DefaultIndex=0, TitleKind=4, CaptionKind=5, ButtonKind=6)" },
        { "select card ok", "SelectTmpCardSuccessEvent(ID=41, Index=3)" },
        { "select card no", "SelectTmpCardFailureEvent(ID=41, Index=3)" },
        { "clear card ok", "ClearTmpCardSuccessEvent(ID=41, Index=3)" },
        { "clear card no", "ClearTmpCardFailureEvent(ID=41, Index=3)" },
        { "select dice ok", "SelectTmpDiceSuccessEvent(ID=2, Index=1)" },
        { "select dice no", "SelectTmpDiceFailureEvent(ID=2, Index=1)" },
        { "clear dice ok", "ClearTmpDiceSuccessEvent(ID=2, Index=1)" },
        { "clear dice no", "ClearTmpDiceFailureEvent(ID=2, Index=1)" },
        { "choice ok", "SelectTmpChoiceSuccessEvent(ID=0, Index=2)" },
        { "choice no", "SelectTmpChoiceFailureEvent(ID=0, Index=2)" },
        { "clear choice ok", "ClearTmpChoiceSuccessEvent(ID=0, Index=1)" },
        { "clear choice no", "ClearTmpChoiceFailureEvent(ID=0, Index=1)" },
        { "finish", "FinishTmpActionEvent" },
        { "finish dice", "FinishTmpDiceActionEvent" },
        { "finalize", "FinalizeTmpSelectEvent" },
    };

    // Twice in a row: the seat keeps no prompt state, so a repeat is passed on like the first, and the hand stays.
    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_prompt_and_answer_raises_its_record_and_changes_nothing(string call, string raised)
    {
        var seat = Seat();
        var log = new ModelEventLog(seat);

        // A seat that remembered the first call could swallow or alter the second one; two equal
        // lines rule that out.
        calls[call](seat);
        calls[call](seat);

        Assert.Equal([raised, raised], log.Lines);
        Assert.Equal([1, 2], TestCards.Ids(seat.HandList));
    }
}
