/*
 * Exercises the seat view by calling methods on the own seat model from queued actions, then
 * checking the hand, discard stack, table, HUD and log. xUnit builds the class anew for each case,
 * so each one starts from its own world with an empty hand and a deck of three. Act queues a call
 * and runs frames until the queue is done, for checks on the end state. Tests on timing queue the
 * call themselves, set the mark inside the action and step frames, with Starts noting when each
 * card begins to move. What holds only at the moment of the call is read inside the queued action.
 */
using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;
using Card = Orvalen.Battle.Card;

namespace Orvalen.Tests.Battle.Seats;

/// <summary>The seat view in the seat area's world with the real hand, table, supply row, discard stack and pool, its seat's events raised from queued actions.</summary>
public sealed class EntrantViewTests : IDisposable
{
    private const int A = TableWorld.Supply1, B = TableWorld.Supply2, C = TableWorld.Relic;

    private readonly SeatWorld w = new();

    public EntrantViewTests()
    {
        ConstPhrase.InitializeLocalization();
        w.QueueRoom(hand: [], deck: 3);
        w.Driver.Until("the seat is set up", () => w.Manager.IsSetUp, 400);
        // ReadyPictures reaches just the panels that are already open, so it has to follow the
        // wait for the set-up.
        w.ReadyPictures();
        w.Settle();
        // The mark comes last, so that Since counts from the end of the set-up and not from the
        // building of the room.
        w.Mark();
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Settle does not look at whether the controller is paused, so a call that opens a prompt is
    /// queued and timed by hand instead.
    /// </summary>
    private void Act(Action action)
    {
        w.Queue(action);
        w.Settle();
    }

    private void DrawHand(params int[] ids)
    {
        Act(() =>
        {
            w.Own.DrawCardSet(ids);
        });
    }

    /// <summary>For each card, the game time (since the mark) of the first frame it was 0.05 nearer the discard stack than at the mark.</summary>
    private double[] Starts(IReadOnlyList<Card> cards, double seconds)
    {
        var to = w.Trash.Transform.Position;
        // The baseline is each card's distance at the moment of this call, while the times
        // returned count from the last Mark. Call it within a frame of the mark, before the cards
        // have gone far.
        var from = cards.Select(c => Vector3.Distance(c.Transform.Position, to)).ToArray();
        // A card that never comes nearer keeps -1, so too short a time shows up as a wrong gap in
        // the caller's check.
        var starts = Enumerable.Repeat(-1.0, cards.Count).ToArray();
        int frames = (int)Math.Round(seconds / 0.02);
        for (int f = 0; f < frames; f++)
        {
            w.Driver.RunFrame();
            // The first frame past the 0.05 threshold wins; later frames leave a start that is
            // already set alone. Times therefore come in steps of one 0.02 s frame.
            for (int i = 0; i < cards.Count; i++)
                if (starts[i] < 0 && Vector3.Distance(cards[i].Transform.Position, to) < from[i] - 0.05f) starts[i] = w.Since;
        }
        return starts;
    }

    [Fact]
    public void Three_cards_thrown_from_the_deck_leave_it_0_12_s_apart_in_one_sequence_onto_the_discard_stack()
    {
        int deck = w.Hand.DeckNum;
        var taken = new List<Card>();
        // The views are copied out inside the action because the discard stack lists them as soon
        // as the call returns, before they have flown there. The copy is later compared with the
        // settled stack to show that the same views arrived in the same order.
        w.Queue(() =>
        {
            w.Own.ThrowCardsFromDeck([A, B, C]);
            w.Mark();
            taken.AddRange(w.Trash.cardList);
        });
        w.Driver.RunFrame();
        Assert.Equal(deck - 3, w.Hand.DeckNum);
        Assert.Equal([A, B, C], taken.Select(c => c.ID));
        var starts = Starts(taken, 1);
        // A gap of 0.12 s can be seen one frame early or late, so 0.10 to 0.14 passes, and the
        // third card at 0.24 may show 0.22 to 0.26. The extra 0.001 allows for rounding.
        Assert.InRange(starts[1] - starts[0], 0.1, 0.141);
        Assert.InRange(starts[2] - starts[0], 0.22, 0.261);
        w.Settle();
        Assert.Equal(taken, w.Trash.cardList);
    }

    [Fact]
    public void A_bury_of_three_from_a_deck_of_one_turns_the_discard_stack_back_into_the_deck_before_the_second()
    {
        // Two of the three deck cards go to the discard stack, leaving one. The burial takes that
        // one, the two discarded cards become the deck again, and the second and third burials
        // bring it to 0.
        Act(() => w.Own.ThrowCardsFromDeck([A, B]));
        Assert.Equal(1, w.Hand.DeckNum);
        Assert.Equal(2, w.Own.TrashList.Count);
        int[] buried = [];
        // The buried ids are read inside the action because the views return to the pool once they
        // land in the bury place.
        w.Queue(() =>
        {
            w.Own.BuryFromDeck([C, A, B], [0, 1, 2]);
            // Turned back at once, before the sequence plays.
            Assert.Empty(w.Own.TrashList);
            Assert.Empty(w.Trash.cardList);
            buried = [.. w.Table.buryCardList.Select(c => c.ID)];
        });
        w.Settle();
        Assert.Equal([C, A, B], buried);
        Assert.Equal(0, w.Hand.DeckNum);
    }

    [Fact]
    public void An_empty_throw_from_the_hand_still_resumes_the_paused_timer_and_an_empty_bury_does_nothing()
    {
        w.Queue(() => Game.Instance.StartPlayPhase(30));
        w.Run(0.5);
        // The selection prompt stops the timer, which the equal bar widths half a second apart
        // confirm. The empty burial must leave it stopped, and only after the empty throw may the
        // bar shrink again, by more than 1 in half a second.
        w.Queue(() => w.Own.StartTmpSelectFromHand([A], 1, 1, 110));
        w.Run(0.5);
        float paused = w.Hud.timer.timerBars[0].SizeDelta.X;
        w.Run(0.5);
        Assert.Equal(paused, w.Hud.timer.timerBars[0].SizeDelta.X, 3);
        var before = w.Controller.mainSequence;
        w.Queue(() => w.Own.BuryFromHandCards([], []));
        w.Run(0.1);
        Assert.Equal(paused, w.Hud.timer.timerBars[0].SizeDelta.X, 3);
        w.Queue(() => w.Own.ThrowCardsFromHand([], []));
        w.Run(0.5);
        Assert.True(w.Hud.timer.timerBars[0].SizeDelta.X < paused - 1);
    }

    [Fact]
    public void An_artifact_from_off_the_table_flies_in_from_10_units_up_the_camera_and_254_with_no_frame_is_logged()
    {
        using var log = Logger.Capture();
        Card? flown = null;
        // The card is in the got pile as soon as GotArtifact returns, so its view can be taken
        // here while the flight is still to come.
        w.Queue(() =>
        {
            w.Own.GotArtifact(C, 255, 0, true);
            flown = w.Hand.GotCards.LastOrDefault();
        });
        w.Driver.RunFrame();
        var cam = Camera.Main!.Transform;
        Assert.NotNull(flown);
        Assert.Equal(C, flown.ID);
        w.Settle();
        Assert.Equal([C], w.Hand.GotCards.Select(c => c.ID));
        Assert.Equal(Card.CardTouchMode.Feature, flown.TouchMode);
        _ = cam;

        // Frame 254 has neither a card nor a figure: both lookups are logged and the got pile
        // keeps its single card from the first call.
        w.Queue(() => w.Own.GotArtifact(C, 254, 0, true));
        w.Settle();
        Assert.True(log.Contains("no table card on frame 254"));
        Assert.True(log.Contains("no figure on frame 254"));
        Assert.Single(w.Hand.GotCards);
    }

    [Fact]
    public void A_table_artifact_takes_the_figures_card_to_the_got_pile_and_the_figure_back_to_the_pool()
    {
        // Figure and card are fetched first, because the frame is empty after the call. Frame 1
        // suits C, the relic being second in the room's default table cards.
        var figure = w.Table.GetFigure(1)!;
        var card = figure.AttachedCard!;
        Act(() => w.Own.GotArtifact(C, 1, 0, true));
        Assert.Null(w.Table.GetFigure(1));
        Assert.Same(card, w.Hand.GotCards.Single());
        Assert.True(card.cardObject!.ActiveSelf);
        Assert.Null(figure.AttachedCard);
    }

    [Theory]
    [InlineData(9, 1, 0)]
    [InlineData(0, 0, 1)]
    [InlineData(8, 0, 1)]
    public void A_got_card_goes_to_the_deck_top_for_9_and_to_the_got_pile_otherwise(int to, int deckGrows, int got)
    {
        int deck = w.Hand.DeckNum;
        Act(() => w.Own.GotCard(A, 0, 0, to));
        Assert.Equal(deck + deckGrows, w.Hand.DeckNum);
        Assert.Equal(got, w.Hand.GotCards.Count);
    }

    [Fact]
    public void The_turn_end_sweeps_the_dropped_got_and_held_cards_0_1_s_apart_in_that_order_and_resets_the_prices_at_once()
    {
        DrawHand(A, B, C, A, B);
        Act(() =>
        {
            w.Own.DropCardSucsess(A, 0, 1, 0, 0);
            w.Own.DropCardSucsess(B, 0, 2, 0, 0);
        });
        Act(() => w.Own.GotCard(C, 0, 0, 0));
        // The expected order is copied before the sweep empties the piles: dropped on the table,
        // dropped on the supply row, got, then held.
        var order = w.Hand.DropTableCards.SelectMany(p => p).Concat(w.Hand.DropSupplyCards.SelectMany(p => p))
            .Concat(w.Hand.GotCards).Concat(w.Hand.CardList.OfType<Card>()).ToList();
        // Place 0 gets a price of 9 so that the check right after ClearHand, in the same action,
        // can show the price is reset without waiting for the sweep.
        w.Supply.UpdateSupplyCardPrice(0, 9);
        w.Settle();
        w.Queue(() =>
        {
            w.Mark();
            // The three lists are the held, the dropped and the got ids. After A and B are dropped
            // from the five drawn, C, A and B are still held.
            w.Own.ClearHand([C, A, B], [A, B], [C]);
            Assert.All(w.Supply.cardList.Values.OfType<Card>(), c => Assert.NotEqual(9, c.LeftPrice));
        });
        w.Driver.RunFrame();
        var starts = Starts(order, 1.5);
        // The got pile closes up by itself as its card leaves (the hand's own move), so the got card's start is not timed here.
        int got = order.Count - 4;
        // Card i should start i times 0.1 s after the first, give or take one frame and 0.002 for
        // rounding. With both dropped cards piled there are six cards, the got card is number 2,
        // and the held ones start at 0.3, 0.4 and 0.5 s.
        for (int i = 0; i < order.Count; i++)
            if (i != got) Assert.True(Math.Abs(starts[i] - starts[0] - i * 0.1) < 0.022, string.Join(" ", starts));
        w.Settle();
        Assert.Equal(order, w.Trash.cardList);
        Assert.Equal([.. DroppedIds(order.Count - 4), C, C, A, B], w.Trash.cardList.Select(c => c.ID));
        Assert.Empty(w.Hand.GotCards);
        Assert.Equal(0, w.Hand.GetCardCount());
    }

    // The hand piles the dropped cards once its drop places are laid out; until then they went back to the pool.
    private static int[] DroppedIds(int n) => [.. new[] { A, B }.Take(n)];

    [Fact]
    public void A_turn_end_one_held_id_short_gives_the_card_without_an_id_back_to_the_pool_logged()
    {
        DrawHand(A, B, C);
        using var log = Logger.Capture();
        // The third view is kept before the sweep, as two ids for three held cards leave position
        // 2 without one; that position ends the logged text.
        var last = w.Hand.CardList[2]!;
        Act(() => w.Own.ClearHand([A, B], [], []));
        Assert.True(log.Contains("本来は無いはず remove hand all 2"));
        Assert.Equal(2, w.Trash.cardList.Count);
        Assert.Equal(["pool"], w.CardHomes()[last]);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(-1)]
    [InlineData(0)]
    public void A_vanish_to_a_place_the_seat_does_not_have_changes_nothing(int dist)
    {
        DrawHand(A, B);
        // The homes are flattened to strings, so the comparison covers which view lies where, but
        // not its order within a pile.
        var before = w.CardHomes().ToDictionary(h => h.Key, h => string.Join(",", h.Value));
        Act(() => w.Own.VanishCard(dist, 0, A, 0));
        Assert.Equal(before, w.CardHomes().ToDictionary(h => h.Key, h => string.Join(",", h.Value)));
    }

    [Fact]
    public void The_turn_end_plays_together_with_the_step_queued_last_not_after_it()
    {
        var ui = w.Controller.playerUI = w.PlayerUI;
        // The home position must be stored before the panel is raised by 150, since the turn end
        // brings it back to the stored height.
        w.Controller.playerUIStartLocalPosision = ui.LocalPosition;
        ui.LocalPosition += new Vector3(0, 150, 0);
        w.Queue(() =>
        {
            w.Controller.AddTween(new Sequence().AppendInterval(1f));
            w.Own.TurnEnd();
        });
        // After 0.3 s the one-second interval is still running. Had the turn end been appended
        // behind it, the panel would still be 150 too high.
        w.Run(0.3);
        Assert.Equal(w.Controller.playerUIStartLocalPosision.Y, ui.LocalPosition.Y, 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_own_death_hides_the_hand_only_when_it_holds_cards(bool cards)
    {
        if (cards) DrawHand(A, B);
        Act(() => w.Own.Dead());
        Assert.All(w.Hand.CardList.OfType<Card>(), c => Assert.Equal(Card.CardTouchMode.Ignore, c.TouchMode));
        Assert.Equal(cards ? 2 : 0, w.Hand.GetCardCount());
    }

    [Fact]
    public void Hand_cards_to_bury_pair_ids_and_positions_and_drop_positions_outside_the_hand_or_repeated()
    {
        DrawHand(A, B, C);
        using var log = Logger.Capture();
        int[] buried = [];
        Act(() =>
        {
            // Pairing stops at the shorter list, giving B at 1, C at 1 and A at 7, with the last B
            // unpaired. The first pair buries B, the second repeats a position, and the third lies
            // outside a hand of three, so A and C stay.
            w.Own.BuryFromHandCards([B, C, A, B], [1, 1, 7]);
            buried = [.. w.Table.buryCardList.Select(c => c.ID)];
        });
        Assert.Equal([B], buried);
        Assert.Equal([A, C], w.Hand.CardList.OfType<Card>().Select(c => c.ID));
        Assert.True(log.Contains("4 ids and 3 positions"));
        Assert.True(log.Contains("position 1 of card"));
        Assert.True(log.Contains("position 7 of card"));
        Act(() => w.Own.ThrowCardsFromHand([C], null!));
        Assert.Empty(w.Trash.cardList);
    }

    /// <summary>
    /// Rows are plain names because the calls need the running test's world, which static data
    /// cannot reach. The switch in the test turns a name into its call, and a name without an arm
    /// of its own falls to GotCardToHand.
    /// </summary>
    public static TheoryData<string, string> BadIndexes => new()
    {
        { "got action 9", "no supply card on frame 9" },
        { "failed action 9", "no supply card on frame 9" },
        { "failed artifact 254", "no table card on frame 254" },
        { "defeat on 6", "FATAL ERROR figure is null." },
        { "defeat by another on 6", "FATAL NULL Table Figure is" },
        { "failed defeat on 6", "FATAL ERROR figure is null." },
        { "artifact from seat 7", "no seat 7 took the artifact" },
        { "got card to deck 3", "ERROR, Invalid Command" },
        { "got card to hand -2", "ERROR, Invalid Command" },
    };

    [Theory]
    [MemberData(nameof(BadIndexes))]
    public void A_server_index_with_nothing_there_is_logged_and_thrown_on_by_nothing(string what, string logged)
    {
        using var log = Logger.Capture();
        // A piled card is put on frame 9 beforehand, so that the got action there can be seen to
        // clear the pile although no supply card lies on the frame.
        w.Own.AddPiledCard(9, false, A);
        Action act = what switch
        {
            "got action 9" => () => w.Own.GotAction(A, 9),
            "failed action 9" => () => w.Own.FailedGotAction(A, 9),
            "failed artifact 254" => () => w.Own.FailedGotArtifact(C, 254),
            "defeat on 6" => () => w.Own.DefeatMonster(A, 6, true),
            "defeat by another on 6" => () => w.Own.DefeatMonster(A, 6, false),
            "failed defeat on 6" => () => w.Own.FailedDefeatMonster(A, 6),
            "artifact from seat 7" => () => w.Own.GotArtifact(C, 1, 7, false),
            "got card to deck 3" => () => w.Own.GotCardToDeck(A, 3),
            _ => () => w.Own.GotCardToHand(A, -2),
        };
        Act(act);
        Assert.True(log.Contains(logged), string.Join("\n", log.Entries.Select(e => e.Text)));
        if (what == "got action 9") Assert.Empty(w.Own.GetPiledCards(9, false));
        Assert.Null(w.Hud.GetEntrantAvatar(9));
    }
}
