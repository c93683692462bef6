/*
 * Checks how one seat changes its card lists, which events it raises and which counts it pushes to
 * the HUD when it is told of a card movement or table result. Most moves run through one theory: a
 * row's name picks a call from a table of delegates, and the row gives the hand, discards and
 * event text that must result. Supply draws, hand clearing, owned-card changes and monster or
 * artifact results have their own tests, as they involve several events, pushes or a choice of
 * event. Tests that compare pushes empty the recorder after building the seat, so setup pushes
 * don't count.
 */
using Orvalen.Models;

namespace Orvalen.Tests.Battle;

/// <summary>The seat's card movements and table results: list changes first, then one event, with the HUD pushes between.</summary>
public sealed class EntrantMovementTests : IDisposable
{
    // The duel object, card records and HUD counters of this test only.
    private readonly TestWorld world = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs after every single theory row
    /// and no row sees another's world.
    /// </summary>
    public void Dispose() => world.Dispose();

    /// <summary>
    /// Field initialisers run before the constructor body, so the test world already exists when
    /// the card records are installed.
    /// </summary>
    public EntrantMovementTests() => TestCards.Install();

    /// <summary>
    /// The supply deck count is 12 less the cards laid out, so a supply of [1, 2, 3] leaves 9 in
    /// the deck. Lists left null give a seat without those cards.
    /// </summary>
    private static Entrant Seat(bool own, int[]? hand = null, int[]? supply = null, int[]? all = null) =>
        new(10, "A", 20, 30, 0, own, supply, 12 - (supply?.Length ?? 0), hand, 5, all);

    /// <summary>
    /// Keyed by name so that a theory row can hold a plain string instead of a delegate. Each
    /// delegate receives its seat as argument, so the static table carries no state from one case
    /// to the next. A key must match the first column of the rows below, or the lookup throws.
    /// </summary>
    private static readonly Dictionary<string, Action<Entrant>> moves = new()
    {
        ["draw"] = s => s.DrawCardSet([4, 5]),
        ["direct"] = s => s.AddDirectHandCard([4]),
        ["next back draw"] = s => s.DrawNextBackCard([4, 5]),
        ["got to hand"] = s => s.GotCardToHand(4, 2),
        ["drop"] = s => s.DropCardSucsess(11, 1, 1, 2, 9),
        ["drop outside"] = s => s.DropCardSucsess(11, 3, 2, 0, 0),
        ["drop failure"] = s => s.DropCardFailure(11, 1),
        ["hand to next back"] = s => s.AddNextBackCardFromHand(12, 2),
        ["next back"] = s => s.AddNextBackCard(7),
        ["throw"] = s => s.ThrowCardsFromHand([11, 12], [1, 2]),
        ["bury"] = s => s.BuryFromHandCards([11, 12], [1, 2]),
        ["throw from deck"] = s => s.ThrowCardsFromDeck([50, 51]),
        ["bury from deck"] = s => s.BuryFromDeck([50], [3]),
        ["got to deck"] = s => s.GotCardToDeck(50, 3),
        ["got"] = s => s.GotCard(50, 2, 1, 9),
        ["vanish"] = s => s.VanishCard(3, 1, 50, 0),
        ["turn end"] = s => s.TurnEnd(),
        ["failed defeat"] = s => s.FailedDefeatMonster(60, 2),
        ["failed artifact"] = s => s.FailedGotArtifact(60, 2),
        ["action"] = s => s.GotAction(60, 2),
        ["failed action"] = s => s.FailedGotAction(60, 2),
        ["power"] = s => s.PowerOn(60, 4, 900),
        ["damage"] = s => s.Damage(3, 1, 2, 0),
        ["supply price"] = s => s.UpdateSupplyCardPrice(2, 5),
        ["can get table"] = s => s.UpdateCanGetTable([1, 2]),
        ["can get supply"] = s => s.UpdateCanGetSupply([3]),
        ["hand enablement"] = s => s.UpdateHandEnablement([]),
        ["tmp data"] = s => s.HandCardsTmpDataUpdate([10], [1], [2], [3]),
    };

    /// <summary>
    /// Columns are the move's name, the hand and the discards afterwards, and the event text. The
    /// hand starts as [10, 11, 12] and the slot decides what leaves it: "drop" names slot 1 and
    /// leaves [10, 12], while "drop outside" names slot 3, which a three-card hand lacks, and keeps
    /// card 11 although its id is given. "throw" moves the cards to the discards; "bury" takes them
    /// out of the hand without discarding them.
    /// </summary>
    public static TheoryData<string, int[], int[], string> MoveCases => new()
    {
        { "draw", [10, 11, 12, 4, 5], [], "DrawCardSetEvent(IDSet=[4,5], IndexSet=[])" },
        { "direct", [10, 11, 12, 4], [], "AddDirectHandCardEvent(IDSet=[4], IndexSet=[])" },
        { "next back draw", [10, 11, 12, 4, 5], [], "DrawNextBackCardEvent(IDSet=[4,5], IndexSet=[])" },
        { "got to hand", [10, 11, 12, 4], [], "GotCardToHandEvent(ID=4, Index=2)" },
        { "drop", [10, 12], [], "DropCardSucsessEvent(CardID=11, HandIndex=1, DistType=1, DistIndex=2, TmpPoint=9)" },
        { "drop outside", [10, 11, 12], [], "DropCardSucsessEvent(CardID=11, HandIndex=3, DistType=2, DistIndex=0, TmpPoint=0)" },
        { "drop failure", [10, 11, 12], [], "DropCardFailureEvent(ID=11, Index=1)" },
        { "hand to next back", [10, 11], [], "AddNextBackCardFromHandEvent(ID=12, Index=2)" },
        { "next back", [10, 11, 12], [], "AddNextBackCardEvent(ID=7, Index=-1)" },
        { "throw", [10], [11, 12], "ThrowCardsFromHandEvent(IDSet=[11,12], IndexSet=[1,2])" },
        { "bury", [10], [], "BuryFromHandCardsEvent(IDSet=[11,12], IndexSet=[1,2])" },
        { "throw from deck", [10, 11, 12], [50, 51], "ThrowCardsFromDeckEvent(IDSet=[50,51], IndexSet=[])" },
        { "bury from deck", [10, 11, 12], [], "BuryFromDeckCardsEvent(IDSet=[50], IndexSet=[3])" },
        { "got to deck", [10, 11, 12], [], "GotCardToDeckEvent(ID=50, Index=3)" },
        { "got", [10, 11, 12], [], "GotCardEvent(CardId=50, PileType=2, PileIndex=1, To=9)" },
        { "vanish", [10, 11, 12], [], "VanishCardEvent(Dist=3, DistIndex=1, CardId=50, CardIndex=0)" },
        { "turn end", [10, 11, 12], [], "TurnEndEvent" },
        { "failed defeat", [10, 11, 12], [], "FailedDefeatMonsterEvent(ID=60, Index=2)" },
        { "failed artifact", [10, 11, 12], [], "FailedGotArtifactEvent(ID=60, Index=2)" },
        { "action", [10, 11, 12], [], "GotActionEvent(ID=60, Index=2)" },
        { "failed action", [10, 11, 12], [], "FailedGotActionEvent(ID=60, Index=2)" },
        { "power", [10, 11, 12], [], "PowerOnEvent(ID=60, UID=900, Timing=4)" },
        { "damage", [10, 11, 12], [], "DamageEvent(DamageNum=3, DamageType=1, DamageFrom=2, FromIndex=0)" },
        { "supply price", [10, 11, 12], [], "UpdateSupplyCardPriceEvent(PileIndex=2, ChangedPrice=5)" },
        { "can get table", [10, 11, 12], [], "UpdateCanGetTableEvent(IDSet=[1,2], IndexSet=[])" },
        { "can get supply", [10, 11, 12], [], "UpdateCanGetSupplyEvent(IDSet=[3], IndexSet=[])" },
        { "hand enablement", [10, 11, 12], [], "UpdateHandEnablementEvent(IDSet=[], IndexSet=[])" },
        { "tmp data", [10, 11, 12], [], "HandCardsTmpDataUpdateEvent(cardsId=[10], cardsDropType=[1], cardsBp=[2], cardsGp=[3])" },
    };

    // A listener already finds the lists changed; hit points never move with a damage event.
    [Theory]
    [MemberData(nameof(MoveCases))]
    public void A_move_changes_the_lists_then_raises_its_one_event(string move, int[] hand, int[] discard, string raised)
    {
        // An opponent's seat is enough here, because the list changes and events under test don't
        // depend on the seat being the player's own.
        var seat = Seat(own: false, hand: [10, 11, 12]);
        var log = new ModelEventLog(seat);
        int[]? handSeen = null;
        // Copies the hand at the moment of the raise. Were the event raised before the list
        // change, this would hold [10, 11, 12] instead of [10, 11, 12, 4, 5].
        seat.DrawCardSetEvent += (_, _) => handSeen = TestCards.Ids(seat.HandList);

        var lines = log.During(() => moves[move](seat));

        // Compares the whole list, so a second event or a missing one fails as surely as a wrong
        // one.
        Assert.Equal([raised], lines);
        Assert.Equal(hand, TestCards.Ids(seat.HandList));
        Assert.Equal(discard, TestCards.Ids(seat.TrashList));
        Assert.Equal(20, seat.HP);
        // The extra listener is attached to the draw event alone, so for the other moves handSeen
        // stays null.
        if (move == "draw") Assert.Equal(hand, handSeen);
    }

    /// <summary>
    /// The three sets are read side by side: card 30 goes to slot 0 at price 3, card 31 to slot 2
    /// at price 5, and slot 1 keeps card 2. The log is compared as one ordered list, which is what
    /// proves that prices follow the draw event.
    /// </summary>
    [Fact]
    public void Supply_draw_replaces_the_named_slots_then_prices_each_after_the_one_draw_event()
    {
        var seat = Seat(own: true, supply: [1, 2, 3]);
        var log = new ModelEventLog(seat);

        seat.DrawSupplyCardSet([30, 31], [0, 2], [3, 5]);

        Assert.Equal([30, 2, 31], TestCards.Ids(seat.SupplyList));
        Assert.Equal(
            ["DrawSupplyCardSetEvent(IDSet=[30,31], IndexSet=[0,2])", "UpdateSupplyCardPriceEvent(PileIndex=0, ChangedPrice=3)",
                "UpdateSupplyCardPriceEvent(PileIndex=2, ChangedPrice=5)"], log.Lines);
    }

    /// <summary>
    /// The shortest set decides how many positions count: with one price, only card 30 is placed.
    /// An empty set changes no slot and raises no price event, yet the draw event still comes once.
    /// In the last row slot 7 doesn't exist, so card 30 is dropped, but its price event is raised
    /// all the same, which makes two.
    /// </summary>
    [Theory]
    [InlineData(new[] { 30, 31 }, new[] { 0, 2 }, new[] { 3 }, new[] { 30, 2, 3 }, 1)]
    [InlineData(new[] { 30 }, new[] { 0, 2 }, new[] { 3, 5 }, new[] { 30, 2, 3 }, 1)]
    [InlineData(new[] { 30, 31 }, new int[0], new[] { 3, 5 }, new[] { 1, 2, 3 }, 0)]
    [InlineData(new[] { 30, 31 }, new[] { 7, 1 }, new[] { 3, 5 }, new[] { 1, 31, 3 }, 2)]
    public void Supply_draw_with_sets_of_unequal_length_uses_the_positions_all_three_have(int[] ids, int[] slots, int[] prices, int[] supply, int priceEvents)
    {
        var seat = Seat(own: true, supply: [1, 2, 3]);
        var log = new ModelEventLog(seat);

        seat.DrawSupplyCardSet(ids, slots, prices);

        Assert.Equal(supply, TestCards.Ids(seat.SupplyList));
        Assert.Equal(priceEvents, log.Lines.Count(l => l.StartsWith("UpdateSupplyCardPriceEvent")));
        Assert.Single(log.Lines, l => l.StartsWith("DrawSupplyCardSetEvent"));
    }

    /// <summary>
    /// The discards grow by the ids passed in, not by the cards held: 7, 8 and 9 vanish from the
    /// hand, while 1, 2 and 3 join the 5 already there. Each one pushes the new count, hence 2, 3,
    /// 4.
    /// </summary>
    [Fact]
    public void Clear_hand_discards_the_servers_sets_one_push_per_card_and_empties_hand_and_piles()
    {
        var counters = new RecordingCounters();
        using var attached = counters.Attach();
        var seat = Seat(own: true, hand: [7, 8, 9]);
        seat.AddTrashCard([5]);
        seat.AddPiledCard(0, true, 7);
        seat.AddPiledCard(2, false, 8);
        var log = new ModelEventLog(seat);
        // Drops the "discard 1" pushed when card 5 was added above.
        counters.Pushes.Clear();

        seat.ClearHand([1, 2], [3], []);

        Assert.Empty(seat.HandList);
        Assert.Equal([5, 1, 2, 3], TestCards.Ids(seat.TrashList));
        Assert.Equal(["discard 2", "discard 3", "discard 4"], counters.Pushes);
        // Clearing empties the lists inside the dictionary; this check doesn't ask for the keys to
        // go.
        Assert.All(seat.PiledCardList.Values, Assert.Empty);
        Assert.Equal(["ClearHandEvent(HandIds=[1,2], DroppedIds=[3], GotIds=[])"], log.Lines);
    }

    [Theory]
    [InlineData(true, new[] { 77, 5, 77 }, new[] { 5, 77 }, new[] { "deck 2" })]
    [InlineData(true, new[] { 5 }, new[] { 5 }, new[] { "deck 1" })]
    [InlineData(false, new[] { 77, 77 }, new[] { 77 }, new string[0])]
    public void Dec_card_removes_the_first_copy_and_the_own_seat_pushes_the_count_even_when_none_was_owned(bool own, int[] all, int[] left, string[] pushes)
    {
        var counters = new RecordingCounters();
        using var attached = counters.Attach();
        var seat = Seat(own, all: all);
        var log = new ModelEventLog(seat);
        // Building an own seat pushes a deck count for each owned card; those pushes must not mix
        // with the one from the removal.
        counters.Pushes.Clear();

        seat.DecCard(77);

        Assert.Equal(left, TestCards.Ids(seat.AllCardList));
        Assert.Equal(pushes, counters.Pushes);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Unlike the moves above, this event comes before the list change: the listener still counts 1
    /// card, and the push afterwards says 2.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "event 1", "deck 2" })]
    [InlineData(false, new[] { "event 1" })]
    public void Inc_card_raises_first_then_appends_and_pushes_on_the_own_seat(bool own, string[] order)
    {
        var counters = new RecordingCounters();
        using var attached = counters.Attach();
        var seat = Seat(own, all: [5]);
        counters.Pushes.Clear();
        // The listener writes into the same list as the HUD pushes, so one comparison shows the
        // order of both.
        seat.IncCardEvent += (_, e) => counters.Pushes.Add("event " + seat.AllCardList.Length);

        seat.IncCard(77);

        Assert.Equal([5, 77], TestCards.Ids(seat.AllCardList));
        Assert.Equal(order, counters.Pushes);
    }

    [Fact]
    public void Defeat_and_artifact_on_three_seats_tell_the_acting_seat_apart()
    {
        // Only seat 0 is the player's own, while seat 1 is the one that acts below. The two roles
        // are kept apart on purpose, so a seat that confused them would raise the wrong event.
        var seats = Enumerable.Range(0, 3).Select(i => Seat(own: i == 0)).ToArray();
        var logs = seats.Select(s => new ModelEventLog(s)).ToArray();

        for (int j = 0; j < 3; j++)
        {
            // The last argument alone picks the event: true raises the plain one, false the
            // "FromOther" one.
            seats[j].DefeatMonster(60, 2, j == 1);
            seats[j].GotArtifact(61, 4, 1, j == 1);
        }

        Assert.Equal(["DefeatMonsterFromOtherEvent(ID=60, Index=2)", "GotArtifactFromOtherEvent(ID=61, Index=4, EntrantIdx=1)"], logs[0].Lines);
        Assert.Equal(["DefeatMonsterEvent(ID=60, Index=2)", "GotArtifactEvent(ID=61, Index=4)"], logs[1].Lines);
        // Seat 2 isn't the player's own and seat 0 is, yet both log the same, so ownership plays
        // no part in the choice.
        Assert.Equal(logs[0].Lines, logs[2].Lines);
    }
}
