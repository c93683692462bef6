/*
 * Checks the seat's own state: what its constructor fills in, how its hand, supply, discards and
 * piles change, and when listeners run. Seats are built as the player's own or as an opponent's,
 * because only the own seat pushes counts to the HUD in these tests. Card lists are compared by
 * id. Where pushes matter, a recorder is attached before the seat is built or changed, since
 * building an own seat already pushes.
 */
using Orvalen.Models;

namespace Orvalen.Tests.Battle;

public class EntrantTests : IDisposable
{
    // The duel object, card records and HUD counters of this test only.
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    public EntrantTests() => TestCards.Install();

    /// <summary>
    /// Holds 20 of 30 hit points and a hand deck of 5; the supply deck is 12 less the supply cards
    /// laid out.
    /// </summary>
    private static Entrant Own(int[]? supply = null, int[]? hand = null, int[]? all = null) =>
        new(10, "A", 20, 30, 0, true, supply, 12 - (supply?.Length ?? 0), hand, 5, all);

    /// <summary>
    /// The supply and hand are null and both deck counts 0; the seat turns the nulls into empty
    /// lists.
    /// </summary>
    private static Entrant Opponent(int[]? all = null) => new(11, "B", 18, 30, 1, false, null, 0, null, 0, all);

    [Fact]
    public void OpponentSeatHoldsOnlyItsAllCardList()
    {
        var seat = Opponent([1, 2, 3]);
        Assert.Empty(seat.SupplyList);
        Assert.Empty(seat.HandList);
        Assert.Equal((0, 0), (seat.SupplyDeck.Num, seat.HandDeck.Num));
        Assert.Equal([1, 2, 3], TestCards.Ids(seat.AllCardList));
        Assert.True(seat.IsAlive);
        Assert.Equal((0, 0, 0), (seat.SherdPoint, seat.BattlePoint, seat.ActionPoint));
        Assert.Equal((11, "B", 18, 30, 1), (seat.ID, seat.Name, seat.HP, seat.MaxHP, seat.ServerIndex));
    }

    [Fact]
    public void OwnSeatPushesTheDeckCountAfterEveryCardWhileADuelScreenShows()
    {
        var counters = new RecordingCounters();
        using (counters.Attach())
        {
            // Twelve owned cards give twelve pushes, "deck 1" to "deck 12", rather than one push
            // of the total.
            var seat = Own(supply: [1, 2, 3], hand: [4, 5], all: Enumerable.Range(100, 12).ToArray());
            Assert.Equal([1, 2, 3], TestCards.Ids(seat.SupplyList));
            Assert.Equal([4, 5], TestCards.Ids(seat.HandList));
            Assert.Equal((9, 5), (seat.SupplyDeck.Num, seat.HandDeck.Num));
            // Built while the recorder is still attached: its three cards would add pushes if an
            // opponent's seat made any.
            Opponent(all: [1, 2, 3]);
        }
        Assert.Equal(Enumerable.Range(1, 12).Select(n => "deck " + n), counters.Pushes);
    }

    [Fact]
    public void AllCardListIsACopyAndUnknownIdsBecomeTheBlankCard()
    {
        var seat = Opponent([1, TestCards.Unknown]);
        var copy = seat.AllCardList;
        // Writes to the returned array only. The seat still lists card 1 first, and the unknown id
        // reads as 0.
        copy[0] = copy[1];
        Assert.Equal([1, 0], TestCards.Ids(seat.AllCardList));
    }

    /// <summary>
    /// A position equal to the hand's length, a negative one and any position in an empty hand are
    /// ignored without an exception.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, 5, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(new int[0], 0, new int[0])]
    [InlineData(new[] { 1, 2, 3 }, -1, new[] { 1, 2, 3 })]
    [InlineData(new[] { 1, 2, 3 }, 1, new[] { 1, 3 })]
    public void DeleteHandCardAtOnePosition(int[] hand, int index, int[] expected)
    {
        var seat = Own(hand: hand);
        seat.DeleteHandCard(index);
        Assert.Equal(expected, TestCards.Ids(seat.HandList));
    }

    // Positions name hand slots, not cards: [7, 8, 7] without slot 2 keeps the first 7.
    [Theory]
    [InlineData(new[] { 7, 8, 7 }, new[] { 2 }, new[] { 7, 8 })]
    [InlineData(new[] { 7, 8, 7 }, new[] { 0, 2 }, new[] { 8 })]
    [InlineData(new[] { 7, 8, 7 }, new[] { 1, 9 }, new[] { 7, 7 })]
    [InlineData(new[] { 7, 8, 7 }, new[] { 2, 0 }, new[] { 8 })]
    [InlineData(new[] { 7, 8, 7 }, new[] { 1, 1 }, new[] { 7, 7 })]
    [InlineData(new[] { 7, 8, 7 }, new[] { -1, 3 }, new[] { 7, 8, 7 })]
    [InlineData(new[] { 1, 2, 3, 4 }, new[] { 3, 1 }, new[] { 1, 3 })]
    public void DeleteHandCardAtSeveralPositionsReadsThemAgainstTheHandAsItWas(int[] hand, int[] positions, int[] expected)
    {
        var seat = Own(hand: hand);
        seat.DeleteHandCard(positions);
        Assert.Equal(expected, TestCards.Ids(seat.HandList));
    }

    [Fact]
    public void AddHandCardAppendsInOrder()
    {
        var seat = Own(hand: [1]);
        seat.AddHandCard([2, 1]);
        Assert.Equal([1, 2, 1], TestCards.Ids(seat.HandList));
    }

    /// <summary>
    /// Slot 3 is one past the last of three, so nothing is replaced or appended.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1, 2, 3 })]
    [InlineData(-1, new[] { 1, 2, 3 })]
    [InlineData(1, new[] { 1, 40, 3 })]
    public void ChangeSupplyCardReplacesAnExistingSlotOnly(int slot, int[] expected)
    {
        var seat = Own(supply: [1, 2, 3]);
        seat.ChangeSupplyCard(40, slot);
        Assert.Equal(expected, TestCards.Ids(seat.SupplyList));
    }

    /// <summary>
    /// Both kinds of place share one dictionary: the flag true adds 100 to the place number, so
    /// place 3 is filed under 103 or 3. Place numbers from 100 up without the flag would therefore
    /// meet the flagged ones.
    /// </summary>
    [Fact]
    public void PiledCardsAreFiledApartForTableAndSupplyPlaces()
    {
        var seat = Own();
        seat.AddPiledCard(3, true, 55);
        seat.AddPiledCard(3, false, 56);

        Assert.Equal([55], seat.PiledCardList[103]);
        Assert.Equal([56], seat.PiledCardList[3]);
        Assert.Equal([55], seat.GetPiledCards(3, true));
        Assert.Equal([56], seat.GetPiledCards(3, false));

        // Asking for a place without a pile gives an empty list, and key 107 is then present, as
        // the key check below expects.
        Assert.Empty(seat.GetPiledCards(7, true));
        Assert.Empty(seat.PiledCardList[107]);

        seat.ClearPiledCard(3, false);
        Assert.Equal([55], seat.GetPiledCards(3, true));
        Assert.Empty(seat.GetPiledCards(3, false));

        seat.AddPiledCard(3, false, 57);
        seat.ClearAllPiledCard();
        // Clearing empties the lists but keeps their keys, including 3, which has now been cleared
        // twice.
        Assert.Equal([3, 103, 107], seat.PiledCardList.Keys.Order());
        Assert.All(seat.PiledCardList.Values, Assert.Empty);
    }

    [Fact]
    public void PiledCardsComeBackAsACopy()
    {
        var seat = Own();
        seat.AddPiledCard(1, true, 55);
        seat.GetPiledCards(1, true)[0] = 99;
        Assert.Equal([55], seat.GetPiledCards(1, true));
    }

    [Theory]
    [InlineData(true, new[] { "discard 1", "discard 2", "discard 3", "discard 0" })]
    [InlineData(false, new string[0])]
    public void DiscardsPushTheirCountOnTheOwnSeatOnly(bool own, string[] expected)
    {
        var counters = new RecordingCounters();
        // Declared outside the using block so that the discards can still be checked after the
        // recorder is detached.
        Entrant seat;
        using (counters.Attach())
        {
            seat = own ? Own() : Opponent();
            // A card added twice counts twice, so three ids push 1, 2 and 3; clearing then pushes
            // 0 once.
            seat.AddTrashCard([4, 5, 4]);
            Assert.Equal([4, 5, 4], TestCards.Ids(seat.TrashList));
            seat.ClearTrashCard();
        }
        Assert.Empty(seat.TrashList);
        Assert.Equal(expected, counters.Pushes);
    }

    [Fact]
    public void ListenersSeeTheNewValueAlreadyStored()
    {
        var seat = Own();
        var seen = new List<string>();
        // Each listener reads the property rather than the event's data, so a raise before the
        // assignment would record the old value.
        seat.UpdateHpEvent += (s, _) => seen.Add("hp " + ((Entrant)s!).HP);
        seat.UpdateSherdPointEvent += (_, _) => seen.Add("sherd " + seat.SherdPoint);
        seat.UpdateBattlePointEvent += (_, _) => seen.Add("battle " + seat.BattlePoint);
        seat.DeadEvent += (_, _) => seen.Add("alive " + seat.IsAlive);
        seat.ChangePlayerEvent += (_, e) => seen.Add("ai " + e.isAI);

        seat.HP = 7;
        seat.SherdPoint = 3;
        seat.BattlePoint = 4;
        // No listener is attached for this one; only the stored value is checked at the end.
        seat.ActionPoint = 2;
        seat.ToAI();
        seat.ToPlayer();
        seat.Dead();

        Assert.Equal(["hp 7", "sherd 3", "battle 4", "ai True", "ai False", "alive False"], seen);
        Assert.Equal(2, seat.ActionPoint);
    }

    /// <summary>
    /// A delegate's invocation list is immutable: subscribing during a raise builds a new list, and
    /// the raise under way goes on with the old one.
    /// </summary>
    [Fact]
    public void ListenersRunInOrderTwiceWhenAddedTwiceAndFromTheNextRaiseWhenAddedDuringOne()
    {
        var seat = Own();
        var calls = new List<string>();
        EventHandler twice = (_, _) => calls.Add("twice");
        seat.UpdateCardViewEvent += twice;
        seat.UpdateCardViewEvent += (_, _) =>
        {
            calls.Add("adder");
            if (calls.Count(c => c == "adder") == 1) seat.UpdateCardViewEvent += (_, _) => calls.Add("late");
        };
        seat.UpdateCardViewEvent += twice;

        seat.UpdateCardView();
        Assert.Equal(["twice", "adder", "twice"], calls);

        // Emptying the list also resets the adder's count, so the next raise subscribes a further
        // "late" listener. That one would first run on a third raise, which is why a single "late"
        // is expected.
        calls.Clear();
        seat.UpdateCardView();
        Assert.Equal(["twice", "adder", "twice", "late"], calls);
    }
}
