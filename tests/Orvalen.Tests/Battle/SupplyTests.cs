/*
 * Checks the player's supply row against a duel with three supply cards, on 0.01 s frames.
 * SetMyIndex lays out the slots, figures and deck and has to come first in each test; draws and
 * price changes then go through the controller's queue. Settle plays the queue out, while Mark and
 * Since time what happens from a chosen moment. Several assertions sit inside queued actions on
 * purpose, to separate what building a tween does at once from what playing it does later.
 */
using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Card = Orvalen.Battle.Card;

namespace Orvalen.Tests.Battle;

/// <summary>
/// The player's supply row as the duel scene builds it, driven as the seat view drives it: the slots and their
/// character figures, the deck's height, draws on the real queue, prices and the refresh.
/// </summary>
public sealed class SupplyTests : IDisposable
{
    private const double Frame = 0.01;

    private readonly TableWorld world = new(Frame);

    public SupplyTests()
    {
        TableWorld.Room([TableWorld.Small], supply: [TableWorld.Supply1, TableWorld.Supply2, TableWorld.Supply1]);
        world.Driver.RunFrame();
        world.Settle();
    }

    public void Dispose() => world.Dispose();

    private Supply Supply => world.Supply;

    private Orvalen.Models.Entrant Seat => Game.Instance.PlayerEntrant!;

    /// <summary>
    /// The deck shows its height as its Y scale: the shown number of cards times Card.Thickness.
    /// </summary>
    private float DeckHeight => Supply.deck!.Transform.LocalScale.Y;

    [Fact]
    public void Three_slots_stand_at_minus_1_2_0_and_1_2_with_their_figures_behind_and_to_the_left_and_a_second_set_up_changes_nothing()
    {
        Supply.SetMyIndex(0);
        world.Driver.Frames(30);
        var basePoint = Supply.drawBasePoint!.LocalPosition;
        // Measured from the draw base point, so the expected values are the spacing alone,
        // wherever the row stands.
        Assert.Equal([-1.2f, 0f, 1.2f], Supply.frameList.Select(f => MathF.Round(f.Transform.LocalPosition.X - basePoint.X, 3)));
        Assert.All(Supply.frameList, f => Assert.Equal(basePoint.Y + Card.HalfHight, f.Transform.LocalPosition.Y, 4));
        Assert.All(Enumerable.Range(0, 3), i =>
            Assert.True(Vector3.Distance(Supply.frameList[i].Transform.Position + Supply.FigureOffset, Supply.figureList[i].Transform.Position) < 1e-4f));
        // The deck shows the face-down cards and the three still to draw.
        int shown = Seat.SupplyDeck.Num + 3;
        Assert.Equal((shown, shown * Card.Thickness), (Supply.deckNum, DeckHeight), new HeightComparer());

        // A copy, because comparing frameList with itself after the second set-up would prove
        // nothing.
        var frames = Supply.frameList.ToArray();
        Supply.SetMyIndex(0);
        world.Driver.Frames(30);
        Assert.Equal(frames, Supply.frameList);
        Assert.Equal(3, Supply.figureList.Count);
        Assert.Equal(shown, Supply.deckNum);
    }

    [Fact]
    public void The_opening_draws_every_supply_card_out_of_its_figure_one_after_another_in_0_9_s_each()
    {
        Supply.SetMyIndex(0);
        // For each slot, the first frame end at which its card lies within 0.001 of its frame;
        // null until then.
        var landed = new double?[3];
        world.Host.AddPhaseHandler(FramePhase.EndOfFrame, () =>
        {
            for (int i = 0; i < 3; i++)
                if (landed[i] is null && Supply.GetCard(i) is { } c && Vector3.Distance(c.Transform.Position, Supply.frameList[i].Transform.Position) < 1e-3f)
                    landed[i] = world.Since;
        });
        world.Queue(() =>
        {
            world.Mark();
            world.Controller.AddTween(Supply.GetDrawCardSetTween());
            // Building placed each card at its figure's card point, its body shrunk to nothing.
            var c = Supply.GetCard(1)!;
            Assert.True(Vector3.Distance(Supply.figureList[1].CardPopPosition!.Position, c.Transform.Position) < 1e-3f);
            Assert.Equal(Vector3.Zero, c.cardObject!.Transform.LocalScale);
        });
        world.Settle();

        // One draw takes 0.9 s and the next waits for it, hence 0.9, 1.8 and 2.7. The window opens
        // a frame early because a card counts as landed once it is within 0.001 of its frame,
        // which can be before its step ends.
        Assert.All(new[] { 0.9, 1.8, 2.7 }.Zip(landed), p => Assert.InRange(p.Second!.Value, p.First - Frame - 0.001, p.First + 2 * Frame));
        var card = Supply.GetCard(1)!;
        Assert.Equal((TableWorld.Supply2, Card.CardHolder.Supply, 1, Card.CardTouchMode.SpecialFeature), (card.ID, card.Holder, card.HolderIndex, card.TouchMode));
        Assert.Equal(Vector3.One, card.cardObject!.Transform.LocalScale);
        Assert.Same(card, Supply.figureList[1].AttachedCard);
        // The count started at the face-down cards plus three, and each draw took one off.
        Assert.Equal(Seat.SupplyDeck.Num, Supply.deckNum);
    }

    [Fact]
    public void New_supply_cards_draw_from_the_seats_event_and_a_changed_price_is_queued_then_shown_until_it_equals_the_printed_one()
    {
        Supply.SetMyIndex(0);
        world.Queue(() => world.Controller.AddTween(Supply.GetDrawCardSetTween()));
        world.Settle();
        var old = Supply.GetCard(2)!;
        world.Driver.Frames((int)(1 / Frame) + 2);

        world.Queue(() =>
        {
            world.Mark();
            // Ids, slots and prices run in parallel: Supply2 goes to slot 2 at price 5, Supply1 to
            // slot 0 at price 3.
            Seat.DrawSupplyCardSet([TableWorld.Supply2, TableWorld.Supply1], [2, 0], [5, 3]);
            // The row's seat view hands on the price events.
            Supply.UpdateSupplyCardPrice(2, 1);
            // Still 5 straight after the update to 1: the new price waits in the queue behind the
            // draws.
            Assert.Equal(5, Supply.GetCard(2)!.LeftPrice);
        });
        double? next = null;
        world.Queue(() => next = world.Since);
        world.Settle();

        // Two draws of 0.9 s. The price change adds no time of its own.
        Assert.InRange(next!.Value, 1.8, 1.8 + 2 * Frame);
        // The old view of slot 2 went back to the pool before the new one was drawn there (the pool may hand it out again).
        var card = Supply.GetCard(2)!;
        Assert.True(ReferenceEquals(old, card) || old.Holder == Card.CardHolder.Ignore);
        Assert.Equal((TableWorld.Supply2, 1), (card.ID, card.LeftPrice));
        Assert.True(card.TextLeftPrice!.SceneObject.ActiveSelf);
        // Five is this card's printed price, so the separate price text gives way to the printed
        // one.
        world.Queue(() => Supply.UpdateSupplyCardPrice(2, 5));
        world.Settle();
        Assert.False(card.TextLeftPrice.SceneObject.ActiveSelf);
        Assert.True(card.PRCText!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_deck_hides_when_its_shown_count_runs_out_and_shows_while_built_whenever_the_model_counts_cards()
    {
        Supply.SetMyIndex(0);
        world.Driver.Frames(20);
        var deck = Supply.deck!;
        // Takes the shown count to zero. The deck stays active after the build and goes inactive
        // only once the tween has played.
        Supply.DeckScaleTween(-Supply.deckNum);
        // Built: the model still counts cards.
        Assert.True(deck.ActiveSelf);
        world.Driver.Frames(20);
        Assert.False(deck.ActiveSelf);
        Supply.DeckScaleTween(1);
        Assert.True(deck.ActiveSelf);
        world.Driver.Frames(20);
        // One card was added to an empty deck, so the height is one card's thickness.
        Assert.Equal(Card.Thickness, DeckHeight, 4);
    }

    [Fact]
    public void An_empty_slot_yields_no_card_queues_no_price_and_the_refresh_and_reset_run_at_once()
    {
        Supply.SetMyIndex(0);
        Assert.Null(Supply.GetCard(1));
        Assert.Null(Supply.RemoveAt(1));
        // Indexes past either end give null, while the empty slot 2 still has a position because
        // that comes from its frame.
        Assert.Null(Supply.GetSupplyWPos(3));
        Assert.Null(Supply.GetSupplyWPos(-1));
        Assert.Equal(Supply.frameList[2].Transform.Position, Supply.GetSupplyWPos(2));
        // A price for the empty slot is not kept for a card drawn there later.
        world.Queue(() =>
        {
            Supply.UpdateSupplyCardPrice(1, 9);
            world.Controller.AddTween(Supply.GetDrawCardTween(TableWorld.Supply2, 1));
        });
        world.Settle();
        var card = Supply.GetCard(1)!;
        // The printed 5 and not the 9 sent while the slot was empty. The 2 set next is undone by
        // the reset, which brings back the same 5.
        Assert.Equal(5, card.LeftPrice);
        card.LeftPrice = 2;
        Supply.ResetSupplyCardPrice();
        Assert.Equal(5, card.LeftPrice);
        // A refresh drops the server's passing drop type.
        card.SetTmpDropType(2);
        Assert.True(card.IsPurchaseCard);
        Supply.UpdateCardView();
        Assert.False(card.IsPurchaseCard);
        Assert.Same(card, Supply.RemoveAt(1));
        Assert.Null(Supply.figureList[1].AttachedCard);
    }

    /// <summary>
    /// Counts must match exactly, while heights may differ by less than 0.0001 for float rounding.
    /// The hash uses the count alone, so pairs that compare equal also hash alike.
    /// </summary>
    private sealed class HeightComparer : IEqualityComparer<(int, float)>
    {
        public bool Equals((int, float) x, (int, float) y) => x.Item1 == y.Item1 && MathF.Abs(x.Item2 - y.Item2) < 1e-4f;

        public int GetHashCode((int, float) obj) => obj.Item1;
    }
}
