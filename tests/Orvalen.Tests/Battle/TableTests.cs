/*
 * Checks the duel's table model: its dice sets, its grave and the events it raises. Most tests
 * build a Table, subscribe handlers that write each event as a line of text, call a method and
 * compare the lines and the stored state. Several lines also note what the model holds at the
 * moment of the event, which pins whether a change is announced before or after it is stored.
 * Handlers are attached after the starting dice are set where those would raise events of their
 * own.
 */
using Orvalen.Models;

namespace Orvalen.Tests.Battle;

public class TableTests : IDisposable
{
    // The duel object, card records and HUD counters of this test only.
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Field initialisers run before this body, so the TestWorld already exists when the cards are
    /// installed.
    /// </summary>
    public TableTests() => TestCards.Install();

    private static string Show(int[] set) => "[" + string.Join(",", set) + "]";

    // Each line: the event, its record's sets, and the sets the model holds while it is raised.
    private static List<string> Record(Table table)
    {
        var seen = new List<string>();
        // The text is built while the event is being raised, so a later store cannot change what
        // was seen.
        void On(string name, DiceEventArgs e) =>
            seen.Add($"{name} {Show(e.DiceSet)}/{Show(e.AdditionalDiceSet)} holding {Show(table.BaseDiceSet)}/{Show(table.AdditionalDiceSet)}");
        table.AddBaseDiceEvent += (_, e) => On("AddBase", e);
        table.RemoveBaseDiceEvent += (_, e) => On("RemoveBase", e);
        table.AddAdditionalDiceEvent += (_, e) => On("AddAdditional", e);
        table.RemoveAdditionalDiceEvent += (_, e) => On("RemoveAdditional", e);
        return seen;
    }

    /// <summary>
    /// Columns are old base, old additional, new base, new additional and the expected events in
    /// order. Only a change of length raises an event: the first row changes values at equal
    /// lengths and expects none. Base events carry the whole new base set with the old additional
    /// one. AddAdditional carries just the new tail: [2,3] to [2,3,4,5] gives [4,5].
    /// RemoveAdditional carries the positions dropped, not the values: three dice down to one gives
    /// [1,2]. The base is stored before the additional event, so that event already sees the new
    /// base.
    /// </summary>
    public static TheoryData<int[], int[], int[], int[], string[]> DiceUpdates() => new()
    {
        { [1, 2, 3], [4], [5, 5, 5], [3], [] },
        {
            [1, 2, 3], [4], [1, 2], [],
            ["RemoveBase [1,2]/[4] holding [1,2,3]/[4]", "RemoveAdditional [0]/[] holding [1,2]/[4]"]
        },
        { [], [], [], [5, 5], ["AddAdditional [5,5]/[] holding []/[]"] },
        {
            [1], [2, 3], [1, 4], [2, 3, 4, 5],
            ["AddBase [1,4]/[2,3] holding [1]/[2,3]", "AddAdditional [4,5]/[] holding [1,4]/[2,3]"]
        },
        { [1], [2, 3, 4], [1], [2], ["RemoveAdditional [1,2]/[] holding [1]/[2,3,4]"] },
    };

    [Theory]
    [MemberData(nameof(DiceUpdates))]
    public void UpdateDiceAnnouncesBeforeStoring(int[] oldBase, int[] oldAdditional, int[] newBase, int[] newAdditional, string[] expected)
    {
        var table = new Table([], 0, 5);
        // Sets the starting dice before the recorder is attached, so the events of this step are
        // not counted.
        table.UpdateDice(oldBase, oldAdditional);
        var seen = Record(table);

        table.UpdateDice(newBase, newAdditional);

        Assert.Equal(expected, seen);
        Assert.Equal(newBase, table.BaseDiceSet);
        Assert.Equal(newAdditional, table.AdditionalDiceSet);
    }

    [Fact]
    public void OpenCommonDiceStoresThenAnnouncesAndKeepsTheAdditionalDice()
    {
        var table = new Table([], 0, 5);
        table.UpdateDice([], [3]);
        string? seen = null;
        // In contrast to UpdateDice, the new base is already held when the event comes, and the
        // event's additional set is empty although the model keeps [3].
        table.OpenDiceEvent += (_, e) => seen = $"{Show(e.DiceSet)}/{Show(e.AdditionalDiceSet)} holding {Show(table.BaseDiceSet)}";

        table.OpenCommonDice([1, 2]);

        Assert.Equal("[1,2]/[] holding [1,2]", seen);
        Assert.Equal([3], table.AdditionalDiceSet);
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(0, 2)]
    [InlineData(3, 3)]
    [InlineData(5, 2)]
    public void VoidDiceCountForEveryColour(int color, int expected)
    {
        // A 0 counts towards every colour. With [0,1,3] and [0], colour 1 gets its one die plus
        // two zeros, 3 in all; colour 5 gets the two zeros, and colour 0 counts them once.
        var table = new Table([], 0, 5);
        table.UpdateDice([0, 1, 3], [0]);
        Assert.Equal(expected, table.CountColor(color));
    }

    [Theory]
    [InlineData(4, 2, "[1,1,1]/[1,2]")]
    [InlineData(1, 5, "[1,5,1]/[1,1]")]
    [InlineData(5, 2, "[1,1,1]/[1,1]")]
    [InlineData(-1, 2, "[1,1,1]/[1,1]")]
    public void ChangeDiceAddressesBaseThenAdditionalAndAlwaysAnnounces(int index, int colour, string expected)
    {
        // Indexes run through the three base dice and on into the additional ones, so 4 is
        // additional die 4 - 3 = 1. Both 5, one past the end, and -1 leave the dice alone, but the
        // event still goes out with the index as given.
        var table = new Table([], 0, 5);
        table.UpdateDice([1, 1, 1], [1, 1]);
        var raised = new List<string>();
        table.ChangeDiceEvent += (_, e) => raised.Add($"{e.DiceIndex}:{e.DiceNum}");

        table.ChangeDice(index, colour);

        Assert.Equal(expected, $"{Show(table.BaseDiceSet)}/{Show(table.AdditionalDiceSet)}");
        Assert.Equal([$"{index}:{colour}"], raised);
    }

    /// <summary>
    /// Columns are the action, the ids left in the grave, the events and the last count pushed.
    /// WasteDecCard raises no event and ignores an id that is not there. VanishCard raises its
    /// event in each case here, but removes a card only for place 8 with a valid card index: place
    /// 11, index 1 in a grave of one and index -1 change nothing. An unknown card is stored as id
    /// 0, while its event keeps the id given.
    /// </summary>
    public static TheoryData<Action<Table>, int[], string[], int> GraveChanges() => new()
    {
        // The newest copy goes, so the first burial stays.
        { t => { t.BuriedCard(0, 12); t.BuriedCard(1, 30); t.BuriedCard(2, 12); t.WasteDecCard(12); }, [12, 30], ["Buried 12 by 0", "Buried 30 by 1", "Buried 12 by 2"], 2 },
        { t => { t.BuriedCard(0, 12); t.BuriedCard(0, 12); t.WasteDecCard(12); }, [12], ["Buried 12 by 0", "Buried 12 by 0"], 1 },
        { t => { t.BuriedCard(0, 12); t.WasteDecCard(99); }, [12], ["Buried 12 by 0"], 1 },
        { t => { t.BuriedCard(0, 12); t.VanishCard(8, 0, 12, 0); }, [], ["Buried 12 by 0", "Vanish 8 0 12 0"], 0 },
        { t => { t.BuriedCard(0, 12); t.VanishCard(11, 2, 12, 0); }, [12], ["Buried 12 by 0", "Vanish 11 2 12 0"], 1 },
        { t => { t.BuriedCard(0, 12); t.VanishCard(8, 0, 12, 1); }, [12], ["Buried 12 by 0", "Vanish 8 0 12 1"], 1 },
        { t => { t.BuriedCard(0, 12); t.VanishCard(8, 0, 12, -1); }, [12], ["Buried 12 by 0", "Vanish 8 0 12 -1"], 1 },
        { t => t.BuriedCard(3, TestCards.Unknown), [0], [$"Buried {TestCards.Unknown} by 3"], 1 },
    };

    [Theory]
    [MemberData(nameof(GraveChanges))]
    public void GraveFollowsBurialsRemovalsAndVanishesOfTheWastePlace(Action<Table> act, int[] grave, string[] raised, int lastCount)
    {
        var table = new Table([], 0, 5);
        var seen = new List<string>();
        table.BuriedCardEvent += (_, e) => seen.Add($"Buried {e.ID} by {e.Index}");
        table.VanishCardEvent += (_, e) => seen.Add($"Vanish {e.Dist} {e.DistIndex} {e.CardId} {e.CardIndex}");
        var counters = new RecordingCounters();
        // The counters are attached only while the action runs, so the pushes checked below come
        // from it.
        using (counters.Attach())
            act(table);

        Assert.Equal(grave, table.BuryCardIDList);
        // The id list and the card list have to stay in step, entry for entry.
        Assert.Equal(grave, TestCards.Ids(table.BuryCardList));
        Assert.Equal(raised, seen);
        Assert.Equal("grave " + lastCount, counters.Pushes[^1]);
    }

    [Fact]
    public void GraveCountIsNotPushedWithoutADuelScreen()
    {
        var counters = new RecordingCounters();
        // Attached and released at once, so the burial and the removal below run with no counters
        // in place.
        using (counters.Attach()) { }
        var table = new Table([], 0, 5);
        table.BuriedCard(0, 12);
        table.WasteDecCard(12);
        Assert.Empty(counters.Pushes);
    }

    [Fact]
    public void PassThroughEventsCarryTheirValues()
    {
        var table = new Table([7, 8], 20, 6);
        var seen = new List<string>();
        table.WinPileCardEvent += (_, e) => seen.Add($"Win {e.PileIndex} {e.CardID} {e.EntrantIndex} {e.Point}");
        table.OpenPileCardEvent += (_, e) => seen.Add($"Open {e.PileIndex} {e.CardID} {e.EntrantIndex} {e.Point}");
        table.PowerOnEvent += (_, e) => seen.Add($"Power {e.ID} {e.Timing} {e.UID}");
        table.DrawCardSetEvent += (_, e) => seen.Add($"Draw {Show(e.IDSet)} {Show(e.IndexSet)} {Show(e.BossFlags)}");

        table.WinPileCard(2, 1);
        table.OpenPileCard(3, 1201, 2, 40);
        table.PowerOn(1201, 3, 77);
        table.DrawCardSet([5, 6], [0, 1], null);

        // A win names only the pile and the entrant, so its card and point are -1. Null boss flags
        // become one zero per card drawn.
        Assert.Equal(["Win 2 -1 1 -1", "Open 3 1201 2 40", "Power 1201 3 77", "Draw [5,6] [0,1] [0,0]"], seen);
        Assert.Equal((int[])[7, 8], table.StartingCards);
        Assert.Equal((20, 6), (table.Deck.Num, table.Max));
    }
}
