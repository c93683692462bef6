/*
 * Checks how server events become queued actions on the duel screen, and in which order they are
 * shown. Events are handed over from a worker thread, after which Settle steps frames until the
 * list in use is empty. The controller has a normal list and a pause list: a pausing prompt
 * switches to the second, where the player's answers run, and the own seat's finish switches back.
 * Expected orders therefore differ from arrival orders wherever a prompt is open. The harness
 * records each model event with its frame number.
 */
using System.Globalization;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Tests.Battle;

/// <summary>
/// Server events through the session into the duel screen's queue, fed from another thread and frame-stepped on
/// the real controller, each event shown behind a half-second animation.
/// </summary>
public sealed class BattleSessionQueueTests : IDisposable
{
    private readonly BattleSessionHarness h = new();

    /// <summary>
    /// Each test starts in a built duel of two seats with own seat 0 and hand 10, 11, 12; Enter
    /// clears the record, so the first line belongs to the test.
    /// </summary>
    public BattleSessionQueueTests() => h.Enter();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Reads the number between the leading "f" and the first colon: "f12:Seat0.TurnEndEvent" gives
    /// 12.
    /// </summary>
    private static int FrameOf(string line) => int.Parse(line[1..line.IndexOf(':')], CultureInfo.InvariantCulture);

    /// <summary>
    /// Matches any part of the line and keeps the frame prefix, which FrameOf needs.
    /// </summary>
    private List<string> Named(string part) => h.Shown.Where(l => l.Contains(part)).ToList();

    [Fact]
    public void Events_of_one_read_are_shown_in_arrival_order_each_behind_the_animation_before_it()
    {
        h.FromReadThread(s =>
        {
            // Seats alternate 1, 0, 1, 0 with points 1 to 4, so seat 1 ends on 3 and seat 0 on 4.
            for (int p = 1; p <= 4; p++) s.ScEntrantUpdateSherdPointEvent(p % 2, p);
        });
        h.Settle();

        var shown = Named("UpdateSherdPoint");
        Assert.Equal(["Seat1.UpdateSherdPointEvent", "Seat0.UpdateSherdPointEvent", "Seat1.UpdateSherdPointEvent", "Seat0.UpdateSherdPointEvent"],
            shown.Select(l => l[(l.IndexOf(':') + 1)..]));
        // A half-second tween lasts five frames of 0.1 s, so neighbouring events must lie at least
        // that far apart.
        Assert.All(shown.Zip(shown.Skip(1)), pair => Assert.True(FrameOf(pair.Second) - FrameOf(pair.First) >= 5, string.Join(" ", shown)));
        Assert.Equal((4, 3), (Game.Instance.EntrantSet[0].SherdPoint, Game.Instance.EntrantSet[1].SherdPoint));
    }

    [Fact]
    public void A_prompt_waits_for_the_events_before_it_and_the_events_after_it_wait_for_its_finish()
    {
        h.FromReadThread(s =>
        {
            s.ScEntrantUpdateSherdPointEvent(1, 1);
            s.ScEntrantStartTmpSelectFromHandEvent([10, 11], 1, 1, 300);
            s.ScEntrantUpdateSherdPointEvent(1, 2);
            // The answer arrives last but belongs to the open prompt, so it is shown ahead of the
            // points update sent before it.
            s.ScEntrantSelectTmpCardSuccessEvent(10, 0);
        });
        h.Settle();

        Assert.True(h.Controller.IsPaused);
        Assert.Equal(["Seat1.UpdateSherdPointEvent", "Seat0.StartTmpSelectFromHandEvent", "Seat0.SelectTmpCardSuccessEvent"],
            h.ShownNames().Select(l => l.Split('(')[0]));
        // The second update is still held in the normal list, so the seat keeps its first value.
        Assert.Equal(1, Game.Instance.EntrantSet[1].SherdPoint);

        h.FromReadThread(s => s.ScEntrantFinishTmpAction(0));
        h.Settle();
        Assert.False(h.Controller.IsPaused);
        // The first three lines were checked above; from there the finish must come before the
        // released update.
        Assert.Equal(["Seat0.FinishTmpActionEvent", "Seat1.UpdateSherdPointEvent"], h.ShownNames()[3..]);
        Assert.Equal(2, Game.Instance.EntrantSet[1].SherdPoint);
    }

    [Fact]
    public void An_answer_that_comes_while_nothing_is_paused_waits_for_the_next_pause_and_runs_first_in_it()
    {
        h.FromReadThread(s =>
        {
            // This answer precedes its prompt. It must go to the pause list, which is not run yet,
            // and so come out after the prompt but before the later answer.
            s.ScEntrantSelectTmpChoiceSuccessEvent(2);
            s.ScEntrantStartSelectPowerTextEvent(1, 2, 3, 1, 1, 0, "");
            s.ScEntrantClearTmpChoiceSuccessEvent(2);
        });
        h.Settle();

        // The prompt's long argument list is cut to its name, while the answers keep theirs to
        // show the index.
        Assert.Equal(["Seat0.StartSelectPowerTextEvent", "Seat0.SelectTmpChoiceSuccessEvent(ID=0, Index=2)", "Seat0.ClearTmpChoiceSuccessEvent(ID=0, Index=2)"],
            h.ShownNames().Select(l => l.StartsWith("Seat0.StartSelectPowerText") ? "Seat0.StartSelectPowerTextEvent" : l));
    }

    [Fact]
    public void A_second_pausing_prompt_waits_until_the_first_ones_finish_has_switched_back()
    {
        h.FromReadThread(s =>
        {
            s.ScEntrantStartBuryFromHandEvent([10], 1, 1, 300);
            s.ScEntrantStartThrowFromDeckEvent([40], 1, 1, 301);
        });
        h.Settle();
        // The second prompt sits in the normal list, which stands still while the first is open.
        Assert.Single(Named("Start"));

        h.FromReadThread(s => s.ScEntrantFinishTmpAction(0));
        h.Settle();
        Assert.True(h.Controller.IsPaused);
        // One finish ends just the first prompt; the second then opens and pauses again, so it
        // needs a finish of its own.
        Assert.Equal(["Seat0.StartBuryFromHandEvent", "Seat0.FinishTmpActionEvent", "Seat0.StartThrowFromDeckEvent"], h.ShownNames().Select(l => l.Split('(')[0]));

        h.FromReadThread(s => s.ScEntrantFinishTmpAction(0));
        h.Settle();
        Assert.False(h.Controller.IsPaused);
    }

    [Fact]
    public void An_opponents_finish_changes_no_pause_and_ends_no_prompt_of_the_player()
    {
        h.FromReadThread(s =>
        {
            // Seat 1's finish is sent both before and behind the prompt. Neither may close it, and
            // the second waits in the normal list like any other event.
            s.ScEntrantFinishTmpAction(1);
            s.ScEntrantStartAddChosenDiceEvent([1, 2], 1, 1, 302);
            s.ScEntrantFinishTmpAction(1);
        });
        h.Settle();

        Assert.True(h.Controller.IsPaused);
        Assert.Equal(["Seat1.FinishTmpActionEvent", "Seat0.StartAddChosenDiceEvent"], h.ShownNames().Select(l => l.Split('(')[0]));

        h.FromReadThread(s => s.ScEntrantFinishTmpAction(0));
        h.Settle();
        Assert.False(h.Controller.IsPaused);
        // The own finish reopens the normal list, where the opponent's second finish has been
        // waiting.
        Assert.Equal(["Seat0.FinishTmpActionEvent", "Seat1.FinishTmpActionEvent"], h.ShownNames()[2..]);
    }

    [Fact]
    public void A_dice_prompt_does_not_pause_and_its_finish_ends_it_with_its_own_event()
    {
        h.FromReadThread(s =>
        {
            s.ScEntrantStartSelectDiceEvent([1, 2, 3], 1, 1);
            s.ScEntrantSelectTmpDiceSuccessEvent(2, 1);
            // All five events arrive before a frame runs, so this finish has to be matched to the
            // dice prompt from arrival order, not from what the screen shows.
            s.ScEntrantFinishTmpAction(0);
            s.ScEntrantStartBuryFromHandEvent([10], 1, 1, 300);
            s.ScEntrantUpdateSherdPointEvent(1, 9);
        });
        h.Settle();

        Assert.True(h.Controller.IsPaused);
        Assert.Equal(["Seat0.StartSelectDiceEvent", "Seat0.SelectTmpDiceSuccessEvent", "Seat0.FinishTmpDiceActionEvent", "Seat0.StartBuryFromHandEvent"],
            h.ShownNames().Select(l => l.Split('(')[0]));
        // The bury prompt is the one that pauses, so the 9 points behind it are not applied yet.
        Assert.Equal(0, Game.Instance.EntrantSet[1].SherdPoint);
    }

    [Fact]
    public void The_seven_bury_type_prompts_raise_one_record_layout()
    {
        h.FromReadThread(s =>
        {
            s.ScEntrantStartBuryFromHandEvent([10], 2, 1, 300);
            s.ScEntrantStartThrowAndAddTmpAttackCardsFromHandEvent([10], 2, 1, 301);
            s.ScEntrantStartBuryFromHandAndGiveCardOtherEvent([10], 2, 1, 302);
            s.ScEntrantStartGetFromWasteCardsEvent([10], 2, 1, 303);
            s.ScEntrantStartCopyFromHandEvent([10], 2, 1, 304);
            s.ScEntrantStartAddNextBackCardEvent([10], 2, 1, 305);
            s.ScEntrantStartDrawAndThrowCardEvent([10], 2, 1, 306);
            // Each prompt pauses, so each takes one finish. All seven finishes are there before
            // the first prompt opens and must be used up one at a time.
            for (int i = 0; i < 7; i++) s.ScEntrantFinishTmpAction(0);
        });
        h.Settle();

        var prompts = Named("Start");
        // The seven calls differ in PowerID alone, 300 to 306 in order of arrival; everything else
        // in the line must be equal, including the event name.
        Assert.Equal(Enumerable.Range(300, 7).Select(p =>
                $"Seat0.StartBuryFromHandEvent(IDSet=[10], MayNum=2, MustNum=1, PowerID={p}, ReplaceText=\"\", DefaultIndex=1, TitleKind=1, CaptionKind=1, ButtonKind=1)"),
            prompts.Select(l => l[(l.IndexOf(':') + 1)..]));
        Assert.False(h.Controller.IsPaused);
    }

    /// <summary>
    /// The cases sit on the edges: 1 and 6 tell the seat, 8 and 11 the table, while their
    /// neighbours 0, 7, 9, 10 and 12, and also -1, tell nobody.
    /// </summary>
    [Theory]
    [InlineData(1, "Seat1.VanishCardEvent")]
    [InlineData(6, "Seat1.VanishCardEvent")]
    [InlineData(8, "Table.VanishCardEvent")]
    [InlineData(11, "Table.VanishCardEvent")]
    [InlineData(0, null)]
    [InlineData(7, null)]
    [InlineData(9, null)]
    [InlineData(10, null)]
    [InlineData(12, null)]
    [InlineData(-1, null)]
    public void Where_a_card_vanishes_decides_who_is_told(int dist, string? told)
    {
        h.FromReadThread(s => s.ScEntrantVanishCardEvent(1, dist, 0, 50, 0));

        // Counted before any frame runs, so a place that tells nobody is shown to queue nothing at
        // all, not an action without effect.
        Assert.Equal(told is null ? 0 : 1, h.Controller.Commands.Count);
        h.Settle();
        Assert.Equal(told is null ? [] : [told], h.ShownNames().Select(l => l.Split('(')[0]));
    }

    [Fact]
    public void A_drop_success_goes_to_the_own_seat_whatever_it_names_and_a_failure_to_the_seat_named()
    {
        h.FromReadThread(s =>
        {
            // The event names seat 1, yet card 11 must leave the own hand, which ends as 10 and
            // 12.
            s.ScEntrantDropCardSuccessEvent(1, 11, 1, 1, 2, 4);
            s.ScEntrantDropCardFailureEvent(1, 12, 1);
            // One defeat raises two events: the other seat hears of it first, then the seat that
            // made it.
            s.ScEntrantDefeatMonsterEvent(1, 5, 60, 2);
        });
        h.Settle();

        Assert.Equal(["Seat0.DropCardSucsessEvent", "Seat1.DropCardFailureEvent", "Seat0.DefeatMonsterFromOtherEvent", "Seat1.DefeatMonsterEvent"],
            h.ShownNames().Select(l => l.Split('(')[0]));
        Assert.Equal([10, 12], TestCards.Ids(Game.Instance.PlayerEntrant!.HandList));
    }

    /// <summary>
    /// Hands xUnit the names, not the delegates, so each case is listed by its event; the test
    /// looks the call up again by name.
    /// </summary>
    public static TheoryData<string> Silent => new(silentEvents.Keys);

    private static readonly Dictionary<string, Action<IBattleServer>> silentEvents = new()
    {
        ["ScGameStart"] = s => s.ScGameStart(),
        ["ScGameDrawPhase"] = s => s.ScGameDrawPhase([1], [2]),
        ["ScGameTurnStart"] = s => s.ScGameTurnStart(3),
        ["ScGamePurchaseResult"] = s => s.ScGamePurchaseResult(),
        ["ScGameBattleResult"] = s => s.ScGameBattleResult(),
        ["ScGameClearEntrantsCards"] = s => s.ScGameClearEntrantsCards(),
        ["ScGameDrawEntrantsCards"] = s => s.ScGameDrawEntrantsCards(),
        ["ScGameFinishTurn"] = s => s.ScGameFinishTurn(),
        ["ScGameDetermineEntrantStep"] = s => s.ScGameDetermineEntrantStep("1"),
        ["ScEntrantCopyFromHandCardsEvent"] = s => s.ScEntrantCopyFromHandCardsEvent(),
        ["ScEntrantGetFromWasteCardsEvent"] = s => s.ScEntrantGetFromWasteCardsEvent(),
        ["ScEntrantChangeHandCardEvent"] = s => s.ScEntrantChangeHandCardEvent(),
        ["ScEntrantChargeBackEvent"] = s => s.ScEntrantChargeBackEvent(),
        ["ScEntrantOnModEvent"] = s => s.ScEntrantOnModEvent(0, 1),
        ["ScEntrantOffModEvent"] = s => s.ScEntrantOffModEvent(0, 1),
        ["ScEntrantActiveModEvent"] = s => s.ScEntrantActiveModEvent(0, 1),
        ["ScEntrantSelectSupplyAction"] = s => s.ScEntrantSelectSupplyAction(0, 1, 2),
        ["ScEntrantSelectTableAction"] = s => s.ScEntrantSelectTableAction(0, 1, 2, 3),
        ["ScEntrantCardPowerOffEvent"] = s => s.ScEntrantCardPowerOffEvent(0, 1, 2),
        ["ScEntrantGetCardEvent"] = s => s.ScEntrantGetCardEvent(0, 1, 2, 3),
        ["ScEntrantStartOtherSelectWaitingEvent"] = s => s.ScEntrantStartOtherSelectWaitingEvent(),
        ["ScEntrantFinishOtherSelectWaitingEvent"] = s => s.ScEntrantFinishOtherSelectWaitingEvent(),
        ["ScTableUpdateCardBpEvent"] = s => s.ScTableUpdateCardBpEvent(0, 3),
    };

    [Theory]
    [MemberData(nameof(Silent))]
    public void Events_that_change_nothing_queue_nothing(string name)
    {
        h.FromReadThread(s => silentEvents[name](s));

        // No frame has run since the call, so both lists show exactly what the event queued.
        Assert.Equal((0, 0), (h.Controller.Commands.Count, h.Controller.PauseCommands.Count));
    }

    /// <summary>
    /// A removed entry would merely shorten the theory without failing it; this count makes such a
    /// change visible.
    /// </summary>
    [Fact]
    public void There_are_twenty_three_events_that_change_nothing() => Assert.Equal(23, silentEvents.Count);

    /// <summary>
    /// The ways an event's target can be absent: a seat number beyond the duel's, no duel started,
    /// or no screen to queue on.
    /// </summary>
    public enum Missing
    {
        SeatPastTheSeats,
        BeforeTheRoom,
        NoDuelScreen,
    }

    [Theory]
    [InlineData(Missing.SeatPastTheSeats)]
    [InlineData(Missing.BeforeTheRoom)]
    [InlineData(Missing.NoDuelScreen)]
    public void An_event_whose_target_is_missing_is_dropped_and_logged_and_nothing_throws(Missing missing)
    {
        // The constructor has already entered a duel, so the missing state is made by taking the
        // duel or the screen away again.
        if (missing == Missing.BeforeTheRoom) Game.ResetInstance();
        if (missing == Missing.NoDuelScreen) h.CloseScreen();
        // The duel has two seats, so 200 lies outside it yet still fits in a byte; the other cases
        // use the valid seat 0.
        int seat = missing == Missing.SeatPastTheSeats ? 200 : 0;
        using var log = Logger.Capture();

        h.FromReadThread(s =>
        {
            s.ScEntrantUpdateHitPointEvent(seat, 3);
            s.ScEntrantDrawCardEvent([1]);
            s.ScTableChangeDiceEvent(0, 2);
            s.ScEntrantDefeatMonsterEvent(seat, 0, 1, 0);
            s.ScUpdateGem(5);
        });
        h.Settle();

        // Some of these events still find their target when just the seat is wrong, so the test
        // asks for at least one dropped entry, not a count.
        Assert.True(log.Contains("dropped"));
        Assert.Empty(log.At(LogLevel.LogFatalError));
        Assert.Empty(log.At(LogLevel.LogAlert));
        // Neither the own seat's hit points nor a seat numbered 200 may show up in the view.
        Assert.DoesNotContain(h.ShownNames(), l => l.StartsWith("Seat0.UpdateHp") || l.StartsWith("Seat200"));
    }
}
