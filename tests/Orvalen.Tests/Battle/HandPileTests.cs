/*
 * Checks the hand's got, next-back, dropped and deck piles by driving a `HandWorld` through
 * simulated time. A typical test gets views from `FlownIn` or `world.Draw`, starts a `Hand` tween,
 * lets `world.Run` advance the clock, then compares positions, parents, counts and sounds. Two
 * kinds of result are kept apart: list membership and `DeckNum` change as soon as the move is
 * requested, whereas poses, deck visibility and the return to the pool need time to pass. An
 * assertion placed before a `Run` therefore tests the first kind, and moving it after the `Run`
 * would weaken it.
 */
using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Card = Orvalen.Battle.Card;

namespace Orvalen.Tests.Battle;

/// <summary>Got and next-back piles, cards back to the deck, the deck refresh of a draw set and taking cards out.</summary>
public sealed class HandPileTests : IDisposable
{
    /// <summary>
    /// The deck counts below build on these six cards: one card returned makes 7, and a refused
    /// move leaves 6.
    /// </summary>
    private readonly HandWorld world = new(deck: 6);
    private readonly LogCapture log = Logger.Capture();

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    private Hand Hand => world.Hand;

    private string Logged => string.Join("\n", log.Entries.Select(e => e.Text));

    // A card as the seat view places one it flies in: a pooled view 10 along the camera's up axis from the camera.
    private Card FlownIn(int id)
    {
        // The view is detached before it is placed, so the position set below is a world position
        // with no parent's offset in it.
        var card = HandDrawTests.Pooled(id);
        card.Transform.SetParent(null, keepWorldPose: false);
        card.SceneObject.SetActive(true);
        card.Transform.Position = world.Camera.Transform.Position + world.Camera.Transform.Up * 10;
        return card;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Got_and_next_back_cards_fly_past_the_camera_and_settle_staggered_facing_it(bool got)
    {
        // The two piles mirror each other, so one body serves both; only the anchor, the calls,
        // the sign of the x step and the list read at the end depend on `got`.
        var anchor = got ? Hand.gotTarget! : Hand.nextBackTarget!;
        var first = FlownIn(CardWorld.Action);
        var second = FlownIn(CardWorld.Artifact);
        var layers = new List<string>();
        if (got)
        {
            Hand.GoToGotTween(first);
            Hand.GoToGotTween(second);
        }
        else
        {
            Hand.GoToNextBackTween(first);
            Hand.GoToNextBackTween(second);
        }
        // The get-card effect waits its length: 1 s without an effect asset.
        for (int i = 0; i < 80; i++)
        {
            // 80 frames of 0.02 s make 1.6 s, longer than the 1 s effect wait, so both cards have
            // settled by the end. The layer is recorded only when it differs from the last one,
            // which makes the expected list below prove a single switch from Dice to Card.
            world.Driver.RunFrame(0.02);
            string layer = Layers.LayerToName(first.SceneObject.Layer);
            if (layers.Count == 0 || layers[^1] != layer) layers.Add(layer);
        }

        // The second card lies one step from the first: 0.1 sideways (left for got, right for
        // next-back), 0.15 lower and 0.15 further along negative z, from -0.15 to -0.3.
        float x = got ? -0.1f : 0.1f;
        Near(anchor.Position + new Vector3(0, 0, -0.15f), first.Transform.Position);
        Near(anchor.Position + new Vector3(x, -0.15f, -0.3f), second.Transform.Position);
        Assert.Equal(["Dice", "Card"], layers);
        Assert.Equal(["CardDeal1", "CardDeal1"], world.Sounds.Select(Name));
        foreach (var card in new[] { first, second })
        {
            // A quaternion and its negation describe the same rotation, so a dot product near -1
            // is as good a match as one near 1.
            Assert.True(Quaternion.Dot(Card.FacingCamera(world.Camera), card.Transform.Rotation) is > 0.999f or < -0.999f);
            Assert.Equal(Card.CardHolder.Ignore, card.Holder);
            Assert.Equal(Card.CardTouchMode.Feature, card.TouchMode);
            Assert.Same(anchor, card.Transform.Parent);
            // `Home` is held in the anchor's local space, hence the comparison with the local
            // position and not the world one.
            Assert.Equal(card.Transform.LocalPosition, card.Home.Position);
        }
        Assert.Equal([first, second], got ? Hand.GotCards : Hand.NextBackCards);
    }

    [Fact]
    public void A_got_card_onto_the_deck_top_lands_at_the_deck_height_and_goes_back_to_the_pool()
    {
        var card = FlownIn(CardWorld.Action);
        Hand.GoToGotTween(card);
        world.Run(1.6);
        // Both the id and the index have to match: the pile holds one Action card at index 0, so
        // another id at 0 and the same id at 1 are turned down.
        Assert.True(Hand.CanTweenFromGotCard(CardWorld.Action, 0));
        Assert.False(Hand.CanTweenFromGotCard(CardWorld.Artifact, 0));
        Assert.False(Hand.CanTweenFromGotCard(CardWorld.Action, 1));

        Hand.GoGotCardToTopDeckTween(CardWorld.Action, 0);
        Assert.Equal(7, Hand.DeckNum);
        Assert.Empty(Hand.GotCards);
        Assert.Equal(Card.CardTouchMode.Ignore, card.TouchMode);
        // The landing height is read at 0.24 s, while the card is still on its way to the pool; by
        // 0.44 s it has been reparented there. The height uses 6, the count before this card
        // joined, although `DeckNum` already says 7.
        world.Run(0.24);
        var deck = Hand.GetDeckPosition();
        Near(deck + new Vector3(0, 6 * Card.Thickness * 0.41f, 0), card.Transform.Position);
        world.Run(0.2);
        Assert.Same(world.Cards.Pool.Transform, card.Transform.Parent);
    }

    [Fact]
    public void A_card_given_straight_onto_the_deck_grows_it_at_once_and_ends_in_the_pool()
    {
        var card = FlownIn(CardWorld.Both);
        Hand.GoToGotDeckTopTween(card);
        // The count is 7 while the card still hangs on the got anchor. The deck's drawn thickness
        // is checked only after the run, when it has grown to seven card thicknesses.
        Assert.Equal(7, Hand.DeckNum);
        Assert.Same(Hand.gotTarget, card.Transform.Parent);
        world.Run(2);
        Assert.Same(world.Cards.Pool.Transform, card.Transform.Parent);
        Assert.Equal(7 * Card.Thickness, Hand.deck!.Transform.LocalScale.Y, 4);
    }

    [Fact]
    public void Got_card_moves_outside_the_pile_are_refused_quietly()
    {
        // With an empty pile the call still returns a tween, of zero duration, so a caller can
        // queue it without a null check, and the deck count stays 6.
        Assert.Equal(0, Hand.GoGotCardToTopDeckTween(CardWorld.Action, 0).Duration);
        Assert.Equal(6, Hand.DeckNum);
        Hand.GoGotCardToHandDeckTween(CardWorld.Action, 2);
        Assert.Equal(0, Hand.GetCardCount());
        Assert.Null(Hand.GetCard(0));
        Assert.Contains("no got card to put on the deck", Logged);
        Assert.Contains("no hand card at 0", Logged);

        var card = FlownIn(CardWorld.Action);
        Hand.GoToGotTween(card);
        world.Run(1.6);
        // The same call that did nothing on the empty pile now has a card at index 0 and moves it,
        // restoring the hand's holder and the pickup touch mode.
        Hand.GoGotCardToHandDeckTween(CardWorld.Action, 0);
        world.Run(0.3);
        Assert.Same(card, Hand.GetCard(0));
        Assert.Equal(Card.CardHolder.Hand, card.Holder);
        Assert.Equal(Card.CardTouchMode.Pickup, card.TouchMode);
    }

    [Fact]
    public void Three_cards_back_to_the_deck_fly_last_first_and_end_at_three()
    {
        // `DeckScaleTween` takes a change, not a target. Passing the negated count empties the
        // deck, so the 3 expected later comes only from the returned cards.
        Hand.DeckScaleTween(-Hand.DeckNum);
        world.Run(0.2);
        var cards = new[] { CardWorld.Action, CardWorld.Artifact, CardWorld.Both }.Select(id =>
        {
            var card = FlownIn(id);
            world.Trash.GoToTween(card);
            return card;
        }).ToArray();
        world.Run(1);
        // Start positions are taken once the cards rest on the discard stack, so at 0.06 s any
        // distance from them shows which card has left: only the last of the array.
        var starts = cards.Select(c => c.Transform.Position).ToArray();

        var back = Hand.GoToDeckTween(cards);
        Assert.Equal(0.5f, back.Duration, 3);
        Assert.Equal(3, Hand.DeckNum);
        world.Run(0.06);
        Assert.Equal([false, false, true], cards.Select((c, i) => Vector3.Distance(starts[i], c.Transform.Position) > 1e-3f));
        world.Run(0.6);
        Assert.All(cards, c => Assert.Same(world.Cards.Pool.Transform, c.Transform.Parent));
        Assert.Equal(["CardCut1", "CardCut1", "CardCut1"], world.Sounds.Select(Name));
        Assert.True(Hand.deck!.ActiveSelf);
    }

    /// <summary>
    /// A refresh happens when the count is zero or below as a card is drawn, and adds the discard
    /// stack. Row two: 1 goes to 0, the second card refreshes to 2 and leaves 1, the third leaves
    /// 0, so one refresh. Row one has nothing to add: 0 refreshes and goes to -1, which refreshes
    /// again and goes to -2.
    /// </summary>
    public static TheoryData<int, int, int, int> Refreshes => new()
    {
        // deck count, cards on the discard stack, deck refreshes, deck count at the end
        { 1, 0, 2, -2 },
        { 1, 2, 1, 0 },
        { 3, 2, 0, 0 },
        { 0, 0, 3, -3 },
    };

    [Theory]
    [MemberData(nameof(Refreshes))]
    public void A_draw_of_three_refreshes_the_deck_before_each_card_that_finds_it_empty(int deck, int discarded, int refreshes, int end)
    {
        Hand.DeckScaleTween(deck - Hand.DeckNum);
        for (int i = 0; i < discarded; i++) world.Trash.GoToTween(FlownIn(CardWorld.Monster));
        world.Run(1);
        // Calls made while the deck and the discard stack were set up are dropped, so the refresh
        // count below covers the draw alone.
        world.SeatView.Calls.Clear();

        world.Seat.DrawCardSet([CardWorld.Action, CardWorld.Artifact, CardWorld.Both]);
        Hand.GetDrawCardSetTween(true);
        Assert.Equal(end, Hand.DeckNum);
        Assert.Equal(refreshes, world.SeatView.Names.Count(c => c == "RefreshPlayerDeck"));
        world.Run(2);

        Assert.Equal(end > 0, Hand.deck!.ActiveSelf);
        Assert.Equal(3, Hand.GetCardCount());
        // One refresh takes the whole discard stack, with a cut sound per card moved; without a
        // refresh the stack keeps its cards and no cut sound is heard.
        Assert.Equal(refreshes > 0 ? 0 : discarded, world.Trash.cardList.Count);
        Assert.Equal(refreshes > 0 ? discarded : 0, world.Sounds.Count(s => s.EndsWith("CardCut1", StringComparison.Ordinal)));
    }

    [Fact]
    public void Taking_the_dropped_cards_out_empties_table_frames_before_supply_frames()
    {
        world.Draw(CardWorld.Action, CardWorld.Artifact, CardWorld.Both, CardWorld.Action);
        var cards = Hand.CardList.Select(c => c!).ToArray();
        world.Cards.Controller.Commands += () =>
        {
            // Indices refer to the hand as the previous drop left it. Artifact leaves index 1 for
            // supply frame 0, Action leaves 0 for table frame 1, and Both, now at 0, goes to table
            // frame 0. Taking out thus yields `cards[2]`, `cards[0]`, `cards[1]`.
            world.Seat.DropCardSucsess(CardWorld.Artifact, 1, 2, 0, 0);
            world.Seat.DropCardSucsess(CardWorld.Action, 0, 1, 1, 0);
            world.Seat.DropCardSucsess(CardWorld.Both, 0, 1, 0, 0);
        };
        world.Run(0.5);

        var taken = new List<Card>();
        while (Hand.RemoveDropAll() is { } card) taken.Add(card);
        Assert.Equal([cards[2], cards[0], cards[1]], taken);
        // The remove methods hand out one card per call and null once their pile is empty, which
        // is what ends the loop above.
        Assert.Same(cards[3], Hand.RemoveHandAll());
        Assert.Null(Hand.RemoveHandAll());
        Assert.Null(Hand.RemoveGotAll());
        Assert.Null(Hand.RemoveNexkBackAll());
    }

    /// <summary>
    /// The index is only a hint: it wins if the card there shows the id, otherwise the hand is
    /// searched by id. Asking for Both at 0 finds Action there and takes the card at 2 instead.
    /// </summary>
    public static TheoryData<string, int, int, int, int[], string> NextBacks => new()
    {
        // case, id, index, the hand card that goes (-1 none), the hand's ids afterwards, logged
        { "the card at the index shows the id", CardWorld.Artifact, 1, 1, [CardWorld.Action, CardWorld.Both], "" },
        { "the card at the index shows another id", CardWorld.Both, 0, 2, [CardWorld.Action, CardWorld.Artifact], "" },
        { "an index outside the hand", CardWorld.Action, 5, 0, [CardWorld.Artifact, CardWorld.Both], "" },
        { "no hand card shows the id", CardWorld.Monster, 1, -1, [CardWorld.Action, CardWorld.Artifact, CardWorld.Both], "next-back card not in the hand" },
    };

    [Theory]
    [MemberData(nameof(NextBacks))]
    public void A_hand_card_to_the_next_back_pile_is_the_one_showing_the_id(string what, int id, int index, int goes, int[] hand, string logged)
    {
        world.Draw(CardWorld.Action, CardWorld.Artifact, CardWorld.Both);
        var cards = Hand.CardList.Select(c => c!).ToArray();

        Hand.GoToNextBackFromHandTween(id, index);
        world.Run(1.5);

        Assert.Equal(hand, Hand.CardList.Select(c => c!.ID));
        // Removing a card must renumber the ones behind it, or `HolderIndex` would no longer point
        // at its own place in the list.
        for (int i = 0; i < Hand.GetCardCount(); i++) Assert.Equal(i, Hand.CardList[i]!.HolderIndex);
        Assert.Equal(goes < 0 ? [] : [cards[goes]], Hand.NextBackCards);
        Assert.Empty(Hand.CardList.Intersect(Hand.NextBackCards));
        if (logged.Length == 0) Assert.DoesNotContain("Hand:", Logged);
        else Assert.Contains(logged, Logged);

        // The next next-back draw takes it back into the hand.
        Hand.GetDrawNextBackCardSetTween([id]);
        // In the unmatched row nothing had left the hand, so the draw has nothing to bring back
        // and the count of three holds there too.
        world.Run(0.3);
        Assert.Empty(Hand.NextBackCards);
        Assert.Equal(3, Hand.GetCardCount());
        Assert.NotNull(what);
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Keeps what follows the first space. Without a space `IndexOf` gives -1, the slice starts at
    /// 0 and the whole string comes back.
    /// </summary>
    private static string Name(string sound) => sound[(sound.IndexOf(' ', StringComparison.Ordinal) + 1)..];
}
