/*
 * Checks how cards travel from the deck into the hand's fan, and how the deck block's height
 * follows the count of undrawn cards. A typical test puts cards on the seat model with
 * DrawCardSet, lets Hand build the tween for them, then advances the manual clock and reads
 * positions, sounds and flags. Building and playing are separate stages: the deck count and the
 * card list change while a tween is built, whereas cards move only as time runs. Assertions placed
 * before and after a Run call therefore test different things, and moving them across it changes
 * their meaning.
 */
using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Card = Orvalen.Battle.Card;

namespace Orvalen.Tests.Battle;

/// <summary>The deck block and the draws into the fan, on the manual clock.</summary>
public sealed class HandDrawTests : IDisposable
{
    /// <summary>
    /// Later counts start from these six cards: three draws leave 3, one draw leaves 5.
    /// </summary>
    private readonly HandWorld world = new(deck: 6);

    public void Dispose() => world.Dispose();

    private Hand Hand => world.Hand;

    private SceneObject Deck => Hand.deck!;

    [Fact]
    public void The_deck_is_prepared_with_the_seat_deck_and_hand_and_shrinks_per_draw()
    {
        // Prepared at set-up: six in the deck, none in the hand; the block is six cards high.
        Assert.Equal(6, Hand.DeckNum);
        Assert.Equal(6 * Card.Thickness, Deck.Transform.LocalScale.Y, 4);
        Assert.True(Deck.ActiveSelf);

        world.Seat.DrawCardSet([CardWorld.Action, CardWorld.Artifact]);
        // A second preparation adds to the count instead of replacing it: the 6 from set-up, the
        // seat's deck of 6 and its 2 waiting hand cards make 14. Drawing those two then leaves 12.
        Hand.GetDeckPrepTween();
        Assert.Equal(6 + 6 + 2, Hand.DeckNum);

        Hand.GetDrawCardSetTween(true);
        // The count changes as the steps are built, before they play.
        Assert.Equal(12, Hand.DeckNum);
        world.Run(1);
        Assert.Equal(12 * Card.Thickness, Deck.Transform.LocalScale.Y, 4);
    }

    public static TheoryData<int, int, bool, bool> DeckSteps => new()
    {
        // count before, delta, shown while the step plays (the block's scale is not 0), shown after (the count is above 0)
        { 6, -1, true, true },
        { 1, -1, true, false },
        { 0, -1, false, false },
        { -1, -1, true, false },
        { 0, 2, false, true },
        { -2, 1, true, false },
    };

    [Theory]
    [MemberData(nameof(DeckSteps))]
    public void A_deck_step_shows_the_block_by_its_scale_then_by_its_new_count(int before, int delta, bool during, bool after)
    {
        // Moves the count from 6 to the row's starting value, for example by -8 to reach -2. The
        // run after it lets that step finish, so the block's scale matches the starting count
        // before the tested step begins.
        Hand.DeckScaleTween(before - Hand.DeckNum);
        world.Run(0.2);

        Hand.DeckScaleTween(delta);
        Assert.Equal(before + delta, Hand.DeckNum);
        // Read before any frame runs, so visibility still follows the old scale. From 1 with -1
        // the block is shown now and hidden once the count is 0; from 0 with +2 it is hidden now
        // and shown afterwards.
        Assert.Equal(during, Deck.ActiveSelf);
        world.Run(0.2);
        Assert.Equal(after, Deck.ActiveSelf);
        // The count is not clamped at zero: from -1 with -1 the scale ends at minus two
        // thicknesses, with the block hidden.
        Assert.Equal((before + delta) * Card.Thickness, Deck.Transform.LocalScale.Y, 4);
    }

    [Theory]
    [InlineData(true, 0.12)]
    [InlineData(false, 0.28)]
    public void One_draw_flies_from_the_deck_through_its_points_into_the_fan(bool fast, double flight)
    {
        var deck = Hand.GetDeckPosition();
        world.Seat.DrawCardSet([CardWorld.Action]);
        var start = world.Now;
        Hand.GetDrawCardSetTween(fast);
        var card = Hand.CardList[0]!;
        var anchor = Hand.HandPos!;
        var pivot = Hand.Pivot!;
        // The flight's points in order: one unit above the deck, beside the fan's anchor, and the
        // place where a lone card rests.
        Vector3[] points = [deck + Vector3.UnitY, anchor.Position + pivot.Right, anchor.Position + pivot.Up];

        var shown = new List<(double At, bool Active, Vector3 Position)>();
        // The flight, then the fan's re-lay (0.2 s), which leaves a lone card where it landed.
        for (int i = 0; i < (int)((0.1 + flight + 0.25) / 0.005); i++)
        {
            // Small frames sample the path closely enough to tell when the card appears and which
            // points it passes.
            world.Driver.RunFrame(0.005);
            shown.Add((world.Now - start, card.SceneObject.ActiveSelf, card.Transform.Position));
        }

        var firstShown = shown.First(s => s.Active);
        // The card appears about 0.1 s after the draw is built; the window leaves room for a frame
        // or so of 0.005 s on either side. Until then it must wait, hidden, at the deck.
        Assert.InRange(firstShown.At, 0.095, 0.11);
        Assert.All(shown.Where(s => !s.Active), s => Assert.True(Vector3.Distance(s.Position, deck) < 1e-3f, $"{s.At} {s.Position} {deck}"));
        Assert.Contains(world.Sounds, s => s.EndsWith("CardDeal2", StringComparison.Ordinal));
        // The first two points only need to be passed closely, as the samples fall between frames.
        // The last is where the card stops, so it is checked tightly.
        foreach (var point in points[..2])
            Assert.True(shown.Min(s => Vector3.Distance(s.Position, point)) < 0.3f, $"the path misses {point}");
        Assert.True(Vector3.Distance(points[2], card.Transform.Position) < 1e-3f);
        Assert.True(card.IsRegistered);
        // Home is kept in the parent's space, so it is compared with the local position, unlike
        // the world positions above.
        Assert.Equal(card.Transform.LocalPosition, card.Home.Position);
        Assert.Equal(Card.CardHolder.Hand, card.Holder);
        Assert.Equal(Card.CardTouchMode.Pickup, card.TouchMode);
    }

    [Fact]
    public void A_draw_set_flies_card_after_card_and_switches_the_strip_on_at_the_end()
    {
        world.Seat.DrawCardSet([CardWorld.Action, CardWorld.Artifact, CardWorld.Both]);
        Hand.GetDrawCardSetTween(true);
        // The list is complete and in draw order before any time has passed; only the flights are
        // still to come.
        Assert.Equal([CardWorld.Action, CardWorld.Artifact, CardWorld.Both], Hand.CardList.Select(c => c!.ID));
        Assert.Equal(3, Hand.DeckNum);
        Assert.False(world.Strip.SceneObject.ActiveSelf);

        // A fast card takes 0.12 s of flight plus 0.1 s before the next one, hence starts 0.22 s
        // apart. Three cards and the fan's final re-lay of 0.2 s fit into one second.
        world.Run(1);
        // Each card's sound after the previous card's flight and deck step.
        Assert.Equal(["0.00 CardDeal2", "0.22 CardDeal2", "0.44 CardDeal2"], world.Sounds.Select(s => Shift(s, At(world.Sounds[0]))));
        Assert.True(world.Strip.SceneObject.ActiveSelf);
        Assert.True(world.Strip.IsRegistered);
    }

    [Fact]
    public void A_draw_event_without_new_cards_still_relays_and_switches_the_strip_on()
    {
        world.Draw(CardWorld.Action, CardWorld.Artifact);
        world.Strip.SceneObject.SetActive(false);
        var card = Hand.CardList[0]!;
        // The strip is switched off and one card pushed out of place by hand, so that both effects
        // of the empty draw can be seen.
        card.Transform.Position = Hand.Pivot!.Position;

        Hand.GetDrawCardSetTween(true);
        world.Run(0.4);

        Assert.Equal(2, Hand.GetCardCount());
        Assert.True(Vector3.Distance(Hand.Pivot.Position, card.Transform.Position) > 3);
        Assert.True(world.Strip.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_draw_after_the_hand_was_gathered_fans_every_card_out()
    {
        world.Draw(CardWorld.Action, CardWorld.Artifact);
        // Positions are copied now, since the cards are about to be moved.
        var fanned = Hand.CardList.Select(c => c!.Transform.Position).ToArray();
        foreach (var card in Hand.CardList) card!.Transform.MoveTo(Hand.Pivot!.Position, 0.5f);
        // Longer than the gathering move of 0.5 s, so no old movement is still running when the
        // next draw starts.
        world.Run(0.6);

        world.Draw(CardWorld.Both);

        Assert.Equal(3, Hand.GetCardCount());
        for (int i = 0; i < 3; i++) Assert.Equal(i, Hand.CardList[i]!.HolderIndex);
        // The first two moved back out and on: the fan of three is wider than the fan of two.
        Assert.True(Hand.CardList[0]!.Transform.Position.X < fanned[0].X);
    }

    [Fact]
    public void A_next_back_draw_with_an_empty_pile_plays_its_sound_and_relays()
    {
        // The seat has no such card waiting, so the id passed in creates none: the hand stays
        // empty and only the sound plays.
        var empty = Hand.GetDrawNextBackCardSetTween([CardWorld.Action]);
        world.Run(0.3);
        Assert.Equal(["CardDealShort1"], world.Sounds.Select(Name));
        Assert.Equal(0, Hand.GetCardCount());

        world.Draw(CardWorld.Action);
        // Drops the sound of the draw just made, so the check below sees only the second call's.
        world.Sounds.Clear();
        var card = Hand.CardList[0]!;
        card.Transform.Position = Vector3.Zero;
        Hand.GetDrawNextBackCardSetTween([]);
        world.Run(0.3);
        Assert.Equal(["CardDealShort1"], world.Sounds.Select(Name));
        Assert.True(Vector3.Distance(Hand.HandPos!.Position + Hand.Pivot!.Up, card.Transform.Position) < 1e-3f);
        // A tween comes back even when there is no card to move.
        Assert.NotNull(empty);
    }

    [Fact]
    public void A_direct_add_puts_new_cards_into_the_hand_and_fans_them()
    {
        world.Draw(CardWorld.Action);
        Hand.GetDirectAddCardTween([CardWorld.Artifact, CardWorld.Both]);

        Assert.Equal([CardWorld.Action, CardWorld.Artifact, CardWorld.Both], Hand.CardList.Select(c => c!.ID));
        // Only the earlier draw was taken from the deck; cards added directly leave its count
        // alone.
        Assert.Equal(6 - 1, Hand.DeckNum);
        world.Run(0.3);
        for (int i = 0; i < 3; i++)
        {
            var card = Hand.CardList[i]!;
            Assert.Equal(i, card.HolderIndex);
            Assert.Equal(Card.CardHolder.Hand, card.Holder);
            Assert.Equal(Card.CardTouchMode.Pickup, card.TouchMode);
            Assert.Same(Hand.Transform, card.Transform.Parent);
            Assert.True(card.IsRegistered);
        }
        // The last sound is the one to check, because the first draw has already left its own in
        // the list.
        Assert.Equal("CardDealShort1", Name(world.Sounds[^1]));
    }

    [Fact]
    public void A_number_refresh_from_a_queued_callback_reaches_every_card_before_the_steps_after_it()
    {
        world.Draw(CardWorld.Action, CardWorld.Action);
        var got = Pooled(CardWorld.Action);
        var back = Pooled(CardWorld.Action);
        Hand.GoToGotTween(got);
        Hand.GoToNextBackTween(back);
        world.Run(1);
        // The got and next-back cards came straight from the pool and were never in CardList, so
        // they are added by hand.
        Card[] all = [.. Hand.CardList.Select(c => c!), got, back];
        // Values unlike the printed 1 and 2, so a card missed by the refresh keeps showing 7 and
        // 8.
        foreach (var card in all) card.SetTmpPoint(7, 8);

        // As the seat view runs it: a callback of a playing sequence with more steps after it.
        bool refreshed = false;
        // The flag is set right after the refresh, and the interval keeps the sequence playing.
        // The check thus falls while later steps are pending, and a refresh put off until the
        // sequence ends would fail it.
        new Sequence().AppendCallback(Hand.UpdateCardView).AppendCallback(() => refreshed = true).AppendInterval(2);
        world.Driver.Until("the refresh's callback ran", () => refreshed, 10);

        // Back to the printed points (bp 1, gp 2) while the later step still plays.
        Assert.All(all, c => Assert.Equal("1", c.CurrentBPText!.Text));
        Assert.All(all, c => Assert.Equal("2", c.CurrentGPText!.Text));
    }

    /// <summary>
    /// Takes a free card from the pool and gives it an id, bypassing both the deck and the hand's
    /// list; the caller has to place it.
    /// </summary>
    internal static Card Pooled(int id)
    {
        var card = CardPoolManager.Instance.GetFreeCard(false);
        card.SetCard(id);
        return card;
    }

    /// <summary>
    /// A recorded sound is its time, a space and its name: "0.22 CardDeal2" gives "CardDeal2".
    /// Without a space IndexOf yields -1, so the whole text is returned.
    /// </summary>
    private static string Name(string sound) => sound[(sound.IndexOf(' ', StringComparison.Ordinal) + 1)..];

    /// <summary>
    /// Reads the part before the first space, which must exist. The invariant culture keeps the
    /// decimal point valid on machines with other number formats.
    /// </summary>
    private static double At(string sound) =>
        double.Parse(sound[..sound.IndexOf(' ', StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture);

    // Times as seconds after the first sound.
    private static string Shift(string sound, double by) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{At(sound) - by:0.00} {Name(sound)}");
}
