/*
 * Exercises the hand's select prompts from the server's opening event to its finish, in a
 * `PromptWorld` whose hand starts as cards 10, 11 and 12. `w.Events` raises session events as the
 * server would, `w.Run` calls the hand directly, and `w.Sent`, `w.Hud.Calls` and the hand's lists
 * show what came of it. A tap only sends a request; flags, marks and raised dice change when the
 * matching success event arrives, so the tests alternate taps and answers. Baselines such as the
 * fan's x positions or the pool's free count are read before the step under test. The second class
 * feeds in data that fits no open prompt and expects a log line with the state intact.
 */
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Card = Orvalen.Battle.Card;

namespace Orvalen.Tests.Battle;

/// <summary>
/// The hand's prompts on the real queue: the session's events (from the read thread) pause or not, the seat-view
/// double hands them to the hand, and the hand, the dialog and a recording HUD react.
/// </summary>
public sealed class HandPromptTests : IDisposable
{
    private readonly PromptWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Builds a new array at each access, so it reflects the hand at that moment; a null slot would
    /// make the assertions on it fail.
    /// </summary>
    private Card[] HandCards => [.. w.Hand.CardList.Select(c => c!)];

    /// <summary>
    /// The button's command follows the kind of choice: cards, dice or choice. Burying picks in the
    /// dialog yet leaves the hand usable, and dice are the one kind here that lets the queue run
    /// on. Panel entries are centred on zero: three cards 1.2 apart give -1.2, 0 and 1.2, two dice
    /// 0.7 apart give -0.35 and 0.35.
    /// </summary>
    public static TheoryData<string, bool, string, bool, string> Starts => new()
    {
        // prompt, pauses the queue, what the select-end button sends, hand hidden, where the choice is made
        { "hand cards", true, "CsEntrantFinishTmpSelectCard", true, "panel cards -1.2,0,1.2" },
        { "dice", false, "CsEntrantFinishTmpSelectDice", true, "panel dice -0.35,0.35" },
        { "bury from hand", true, "CsEntrantFinishTmpSelectCard", false, "dialog cards 10,11" },
        { "throw from deck", true, "CsEntrantFinishTmpSelectChoice", true, "dialog choices 0,1" },
        { "power text", true, "CsEntrantFinishTmpSelectChoice", true, "dialog choices 0,1,2" },
        { "chosen dice", true, "CsEntrantFinishTmpSelectChoice", true, "dialog colours 0,3" },
    };

    private void Open(string prompt) => w.Events(s =>
    {
        // The names must match the rows of `Starts` exactly; an unknown one raises no event, and
        // the test then fails on its assertions and not here.
        switch (prompt)
        {
            case "hand cards": s.ScEntrantStartTmpSelectFromHandEvent([10, 11, 12], 1, 1, 301); break;
            case "dice": s.ScEntrantStartSelectDiceEvent([1, 2], 1, 1); break;
            case "bury from hand": s.ScEntrantStartBuryFromHandEvent([10, 11], 1, 1, 300); break;
            case "throw from deck": s.ScEntrantStartThrowFromDeckEvent([41], 1, 1, 300); break;
            case "power text": s.ScEntrantStartSelectPowerTextEvent(2, 5, 2, 1, 1, 0, ""); break;
            case "chosen dice": s.ScEntrantStartAddChosenDiceEvent([0, 3], 1, 1, 300); break;
        }
    });

    [Theory]
    [MemberData(nameof(Starts))]
    public void Each_prompt_opens_where_its_choice_is_made_with_the_select_end_action_and_the_hand_as_its_kind_wants(
        string prompt, bool pauses, string finish, bool hidden, string where)
    {
        // Read before the prompt opens, as the point where a hidden hand is expected to gather.
        var pivot = w.Hand.Pivot!.Position;
        Open(prompt);

        Assert.Equal(pauses, w.Controller.IsPaused);
        Assert.Equal(!hidden, w.StripOn);
        Assert.All(HandCards, c => Assert.Equal(hidden ? Card.CardTouchMode.Ignore : Card.CardTouchMode.Pickup, c.TouchMode));
        // A hidden hand stays in the scene: its cards are gathered within 0.01 of the pivot and
        // ignore touches. The equality works both ways, so for burying it also proves that the
        // cards did not gather.
        Assert.All(HandCards, c => Assert.Equal(hidden, System.Numerics.Vector3.Distance(c.Transform.Position, pivot) < 0.01f));
        Assert.Equal(where, Where());
        Assert.Equal(where.StartsWith("dialog", StringComparison.Ordinal), w.Controller.IsCardSelectorOpened);

        // Opening a prompt can itself send a command, as throwing from the deck does, so the list
        // is emptied to leave only what the button sends.
        w.Sent.Clear();
        w.Hud.PressSelectEnd();
        Assert.Equal([finish], w.Sent);
    }

    private string Where()
    {
        // The panel lists are looked at first, because the dialog's fields say nothing useful
        // while the choice is made on the panel. With both lists empty the dialog is taken to be
        // the place, so this is only meaningful with a prompt open.
        if (w.Hand.SelectCardList.Count > 0) return "panel cards " + string.Join(",", w.Hand.SelectCardList.Select(c => Round(c.Transform.LocalPosition.X)));
        if (w.Hand.SelectDiceList.Count > 0) return "panel dice " + string.Join(",", w.Hand.SelectDiceList.Select(d => Round(d.Transform.LocalPosition.X)));
        // The dialog shows cards unless `DiceAndYesNo` is set; within that mode an active first
        // die image tells colours from plain choices.
        string mode = !w.Dialog.DiceAndYesNo ? "cards" : w.Dialog.DiceImages[0].SceneObject.ActiveSelf ? "colours" : "choices";
        return $"dialog {mode} {string.Join(",", w.Dialog.Candidates)}";
    }

    /// <summary>
    /// Three decimals hide float noise, and the invariant culture keeps the decimal point, so the
    /// text matches the expected rows under any regional setting.
    /// </summary>
    private static string Round(float x) => MathF.Round(x, 3).ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void A_prompt_card_flag_follows_only_the_servers_successes_and_a_second_tap_sends_a_clear()
    {
        Open("hand cards");
        var card = w.Hand.SelectCardList[1];

        // This tap is refused, so the flag stays down and the next tap asks to select again. Only
        // after the success does a third tap find the flag up and send a clear, which gives the
        // two selects and one clear expected below.
        w.Hand.SelectCardCheck(card);
        w.Events(s => s.ScEntrantSelectTmpCardFailureEvent(11, 1));
        Assert.Equal([false, false, false], w.Hand.SelectedCardFlags);
        w.Hand.SelectCardCheck(card);
        w.Events(s => s.ScEntrantSelectTmpCardSuccessEvent(11, 1));
        Assert.Equal([false, true, false], w.Hand.SelectedCardFlags);
        Assert.True(w.Hand.IsMarked(1));
        w.Hand.SelectCardCheck(card);
        w.Events(s => s.ScEntrantClearTmpCardSuccessEvent(11, 1));

        Assert.Equal(["CsEntrantSelectTmpCard id:11 index:1", "CsEntrantSelectTmpCard id:11 index:1", "CsEntrantClearTmpCard id:11 index:1"], w.Sent);
        Assert.Equal([false, false, false], w.Hand.SelectedCardFlags);
        // The visible mark has to fall together with the flag when the clear succeeds.
        Assert.False(w.Hand.IsMarked(1));
    }

    [Fact]
    public void A_die_rises_on_its_select_answer_drops_on_its_clear_and_failures_or_stray_positions_move_nothing()
    {
        Open("dice");
        var die = w.Hand.SelectDiceList[1];
        // The resting height is the baseline: a selected die stands 1 above it in local z and
        // returns to it when cleared.
        float rest = die.Transform.LocalPosition.Z;

        w.Hand.SelectDiceCheck(die);
        w.Events(s =>
        {
            // Neither answer may move the die: the first is a failure, the second a success for
            // position 5 when the prompt has only positions 0 and 1.
            s.ScEntrantSelectTmpDiceFailureEvent(2, 1);
            s.ScEntrantSelectTmpDiceSuccessEvent(2, 5);
        });
        Assert.Equal((rest, false), (die.Transform.LocalPosition.Z, w.Hand.SelectedDiceFlags[1]));
        w.Events(s => s.ScEntrantSelectTmpDiceSuccessEvent(2, 1));
        Assert.Equal((rest + 1, true), (MathF.Round(die.Transform.LocalPosition.Z, 3), w.Hand.SelectedDiceFlags[1]));
        // The flag is up by now, so the same call sends a clear where it sent a select before.
        w.Hand.SelectDiceCheck(die);
        w.Events(s => s.ScEntrantClearTmpDiceSuccessEvent(2, 1));

        Assert.Equal(["CsEntrantSelectTmpDice id:2 index:1", "CsEntrantClearTmpDice id:2 index:1"], w.Sent);
        Assert.Equal((rest, false), (MathF.Round(die.Transform.LocalPosition.Z, 3), w.Hand.SelectedDiceFlags[1]));
    }

    [Fact]
    public void Choice_answers_reach_the_dialog_as_values_and_each_queues_the_select_end_buttons_return()
    {
        Open("throw from deck");
        // No tap has happened yet: opening this prompt with a single deck card sends the selection
        // of choice 1 by itself.
        Assert.Equal(["CsEntrantSelectTmpChoice index:1"], w.Sent);

        w.Events(s => s.ScEntrantSelectTmpChoiceSuccessEvent(1));
        Assert.True(w.Dialog.SelectCards[1].Selected);
        Assert.Equal(["EnableButton"], w.Hud.Calls.Where(c => c.Contains("Button", StringComparison.Ordinal)));
        // A refused clear gives the button back as a success does, otherwise the player could not
        // go on, but the choice stays selected because the server did not release it.
        w.Events(s => s.ScEntrantClearTmpChoiceFailureEvent(1));
        Assert.Equal(2, w.Hud.Calls.Count(c => c == "EnableButton"));
        Assert.True(w.Dialog.SelectCards[1].Selected);
    }

    [Fact]
    public void The_card_prompts_end_re_lays_the_fan_before_it_plays_returns_the_prompt_cards_and_brings_the_strip_back()
    {
        var fan = w.HandX();
        Open("hand cards");
        // Counted while the prompt's three cards are out of the pool, so their return shows as
        // `free + 3`.
        int free = CardPoolManager.Instance.FreeCards;
        Assert.Equal(System.Numerics.Vector3.One, w.Hand.selectView!.LocalScale);
        float[]? whenEnded = null;
        // Takes the fan's positions at the moment the HUD plays the end tween. Reading them after
        // the event would not show whether the fan was laid before or after that.
        w.Hud.Played = name =>
        {
            if (name == "EndSelectCardTween") whenEnded = w.HandX();
        };

        w.Events(s => s.ScEntrantFinishTmpAction(0));

        Assert.False(w.Controller.IsPaused);
        Assert.Empty(w.Hand.SelectCardList);
        Assert.Equal(free + 3, CardPoolManager.Instance.FreeCards);
        Assert.Equal(fan, whenEnded);
        Assert.All(HandCards, c => Assert.Equal(Card.CardTouchMode.Pickup, c.TouchMode));
        // Both end tweens are built before either is played, and they play in the order they were
        // built.
        Assert.Equal(["EndSelectCardTween", "EndSelectChoiceTween", "played EndSelectCardTween", "played EndSelectChoiceTween"],
            w.Hud.Calls.Where(c => c.Contains("End", StringComparison.Ordinal)));
        Assert.Null(w.Hud.SelectEndButtonAction);
        Assert.True(w.StripOn);
        // The closing view shrinks along x and z only; its y scale stays 1.
        Assert.Equal(new System.Numerics.Vector3(Hand.SelectViewClosedScale, 1, Hand.SelectViewClosedScale), w.Hand.selectView.LocalScale);
    }

    /// <summary>
    /// The fan returns only if three things hold together: the play phase has begun, the own seat
    /// is alive and the hand has cards. The last three rows break one condition each.
    /// </summary>
    public static TheoryData<string, bool> DiceEnds => new()
    {
        // situation when the end is built, whether the fan comes back with the strip
        { "own play phase with cards", true },
        { "own play phase, empty hand", false },
        { "own play phase, own seat dead", false },
        { "no play phase", false },
    };

    [Theory]
    [MemberData(nameof(DiceEnds))]
    public void The_dice_prompts_end_re_lays_the_hand_only_inside_the_own_seats_play_phase_with_cards(string situation, bool playsOn)
    {
        // The row's text steers the setup: "empty" swaps in a world without a drawn hand, the
        // prefix "own play phase" starts the phase and "dead" kills the own seat. Rewording a row
        // can therefore change what it tests. `using` accepts the null of the other rows.
        using var empty = situation.Contains("empty", StringComparison.Ordinal) ? new PromptWorld(draw: false) : null;
        var world = empty ?? w;
        var fan = world.HandX();
        if (situation.StartsWith("own play phase", StringComparison.Ordinal)) world.Events(s => s.ScGameStartPlay(30));
        if (situation.Contains("dead", StringComparison.Ordinal)) world.Events(s => s.ScEntrantDeadEvent(0));
        world.Events(s => s.ScEntrantStartSelectDiceEvent([1, 2], 1, 1));
        // Kept for the assertion after the end, when the list is already empty; it proves there
        // were two dice to give back.
        int pooled = world.Hand.SelectDiceList.Count;

        world.Events(s => s.ScEntrantFinishTmpAction(0));

        Assert.Equal(2, pooled);
        Assert.Empty(world.Hand.SelectDiceList);
        Assert.All(world.Hand.CardList, c => Assert.Equal(Card.CardTouchMode.Pickup, c!.TouchMode));
        // A dice prompt ends with the card tween alone, whereas the card prompt also plays the
        // choice tween.
        Assert.Equal(["EndSelectCardTween", "played EndSelectCardTween"], world.Hud.Calls.Where(c => c.Contains("End", StringComparison.Ordinal)));
        Assert.Equal(playsOn, world.StripOn);
        // An empty hand has no positions to compare, so that row stops here.
        if (world.Hand.CardList.Count == 0) return;
        var pivotX = MathF.Round(world.Hand.Pivot!.Position.X, 3);
        // If the hand is not laid out again, its cards remain gathered, each at the pivot's x.
        Assert.Equal(playsOn ? fan : [.. fan.Select(_ => pivotX)], world.HandX());
    }

    [Fact]
    public void A_hand_gathered_after_a_dice_prompt_fans_out_again_with_the_next_draw()
    {
        var fan = w.HandX();
        w.Events(s => s.ScEntrantStartSelectDiceEvent([1], 1, 1));
        // No play phase was started, so this finish leaves the cards gathered and the strip off,
        // the state from which the draw has to recover.
        w.Events(s => s.ScEntrantFinishTmpAction(0));
        Assert.False(w.StripOn);

        w.Run(() => w.Controller.AddTween(w.Hand.GetDrawCardSetTween(true)));
        w.Settle();

        Assert.Equal(fan, w.HandX());
        Assert.True(w.StripOn);
    }

    /// <summary>
    /// Positions mean places in the hand before anything is taken. For 1, 1, 2 the first 1 takes
    /// card 11, the repeat is skipped and 2 still takes 12, not the 13 that would have moved up.
    /// Out-of-range 5 and -1 are skipped, and the result keeps the order asked.
    /// </summary>
    public static TheoryData<int[], int[], int[]> Burials => new()
    {
        // positions asked, ids taken in that order, ids left in the hand
        { [3, 1], [13, 11], [10, 12] },
        { [5, -1, 1], [11], [10, 12, 13] },
        { [1, 1, 2], [11, 12], [10, 13] },
        { [], [], [10, 11, 12, 13] },
    };

    [Theory]
    [MemberData(nameof(Burials))]
    public void BuryFromHand_takes_the_cards_at_the_positions_given_once_each_and_skips_the_others(int[] positions, int[] taken, int[] left)
    {
        w.Events(s => s.ScEntrantDrawCardEvent([13]));
        int free = CardPoolManager.Instance.FreeCards;

        // The ids 99 and 98 match no card in the hand, which shows that the positions alone
        // decide.
        var cards = w.Hand.BuryFromHand([99, 98], positions);

        Assert.Equal(taken, cards.Select(c => c.ID));
        Assert.Equal(left, w.Hand.CardList.Select(c => c!.ID));
        // The taken cards now belong to the caller, who must give them back to the pool; the count
        // below confirms that each returns once.
        foreach (var card in cards) CardPoolManager.Instance.RestitutionCard(card);
        Assert.Equal(free + taken.Length, CardPoolManager.Instance.FreeCards);
    }

    [Fact]
    public void A_vanished_hand_card_leaves_the_others_at_their_places_and_goes_back_to_the_pool_after_its_effect()
    {
        var fan = w.HandX();
        var first = w.Hand.CardList[0]!;
        int free = CardPoolManager.Instance.FreeCards;

        w.Run(() => w.Hand.VanishCardhand(10, 0));

        Assert.Equal([11, 12], w.Hand.CardList.Select(c => c!.ID));
        // The remaining cards keep their old x positions, so the gap is not closed by the vanish
        // itself.
        Assert.Equal(fan[1..], w.HandX());
        w.Frames(30);
        Assert.Equal(free + 1, CardPoolManager.Instance.FreeCards);
        // The id reads 0 once the view is back in the pool, so code that holds on to a vanished
        // card can no longer identify it by id.
        Assert.Equal(0, first.ID);
    }

    [Fact]
    public void A_vanish_from_a_pile_or_position_that_does_not_exist_changes_nothing()
    {
        int free = CardPoolManager.Instance.FreeCards;
        w.Run(() =>
        {
            // Three is one past the last of the hand's three cards and -1 lies before the first;
            // the calls below do the same for frames and for piles that hold nothing.
            w.Hand.VanishCardhand(10, 3);
            w.Hand.VanishCardhand(10, -1);
            w.Hand.VanishCardDroppedTable(7, 10, 0);
            w.Hand.VanishCardDroppedSupply(-1, 10, 0);
            w.Hand.VanishCardGot(10, 0);
            w.Hand.VanishCardNextGot(10, 2);
            Assert.False(w.Hand.VanishCard(10, 0, null));
        });
        // Pool returns come only after the effect, so the frames must pass before an unchanged
        // free count means anything.
        w.Frames(30);

        Assert.Equal([10, 11, 12], w.Hand.CardList.Select(c => c!.ID));
        Assert.Equal(free, CardPoolManager.Instance.FreeCards);
    }
}

/// <summary>Prompt data from the server that matches nothing: each case is logged, throws nothing and changes what it says.</summary>
public sealed class PromptServerDataTests : IDisposable
{
    private readonly PromptWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The first text selects the case in the switch below and the second is looked for in the log,
    /// so a renamed case must be changed in both places.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "a card prompt without ids", "Hand: StartTmpSelectFromHand without ids" },
        { "a confirmation for no candidate", "CardSelector: a confirmation for no candidate" },
        { "a choice value no candidate has", "CardSelector: a confirmation for no candidate" },
        { "a die colour without a face", "Dice: no face for colour" },
        { "a dice answer after the prompt ended", "Hand: a dice answer for no prompt die" },
        { "the own finish with no prompt open", "Hand: a prompt's end with no card or choice prompt open" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Prompt_data_that_matches_nothing_is_logged_and_changes_nothing_else(string data, string line)
    {
        // Capturing starts after the world was built, so messages from its setup cannot satisfy
        // the check at the end.
        using var log = Logger.Capture();
        var fan = w.HandX();
        switch (data)
        {
            case "a card prompt without ids":
                // Calls the hand directly with null ids and expects an empty prompt, not an
                // exception.
                w.Run(() => w.Hand.StartTmpSelectFromHand(null, 1, 1, 301));
                Assert.Empty(w.Hand.SelectCardList);
                break;
            case "a confirmation for no candidate":
                w.Events(s => s.ScEntrantStartBuryFromHandEvent([10, 11], 1, 1, 300));
                w.Dialog.OnSelectButton(0);
                // Position 9 does not exist among two candidates. The dialog must select nothing
                // and also stop waiting for the server, or it would stay locked after such an
                // answer.
                w.Events(s => s.ScEntrantSelectTmpCardSuccessEvent(10, 9));
                Assert.Equal((0, false), (w.Dialog.SelectedCount, w.Dialog.ServerWaiting));
                Assert.Empty(w.Dialog.SelectedPositions);
                break;
            case "a choice value no candidate has":
                w.Events(s => s.ScEntrantStartThrowFromDeckEvent([], 1, 1, 300));
                w.Events(s => s.ScEntrantSelectTmpChoiceSuccessEvent(7));
                Assert.Equal((0, false), (w.Dialog.SelectedCount, w.Dialog.ServerWaiting));
                break;
            case "a die colour without a face":
                // The die is laid out and can be tapped even though its colour has no face: the
                // command carries id 9, and a lone die sits at the centre, x 0.
                w.Events(s => s.ScEntrantStartSelectDiceEvent([9], 1, 1));
                w.Hand.SelectDiceCheck(w.Hand.SelectDiceList[0]);
                Assert.Equal("CsEntrantSelectTmpDice id:9 index:0", w.Sent[^1]);
                Assert.Equal(0, w.Hand.SelectDiceList[0].Transform.LocalPosition.X);
                break;
            case "a dice answer after the prompt ended":
                w.Events(s => s.ScEntrantStartSelectDiceEvent([1, 2], 1, 1));
                // The reference is kept because the finish empties the list; the late answer is
                // then checked against the height the die has after the prompt ended.
                var die = w.Hand.SelectDiceList[0];
                w.Events(s => s.ScEntrantFinishTmpAction(0));
                float z = die.Transform.LocalPosition.Z;
                w.Events(s => s.ScEntrantSelectTmpDiceSuccessEvent(1, 0));
                Assert.Equal(z, die.Transform.LocalPosition.Z);
                Assert.Empty(w.Hand.SelectedDiceFlags);
                break;
            case "the own finish with no prompt open":
                w.Events(s => s.ScEntrantFinishTmpAction(0));
                // With nothing open the finish must not start the HUD's end tweens or disturb the
                // fan.
                Assert.Empty(w.Hud.Calls);
                Assert.Equal(fan, w.HandX());
                break;
        }
        Assert.True(log.Contains(line), string.Join(" | ", log.Entries.Select(e => e.Text)));
    }
}
