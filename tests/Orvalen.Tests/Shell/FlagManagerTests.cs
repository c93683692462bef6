/*
 * Checks that FlagManager packs ids into 64-bit words, one list per kind, and that the lists
 * survive a trip through a Preferences store. The tests set ids through a manager from Started,
 * then look at the result in two ways: as the raw JSON string that Stored reads back, and through
 * HasFlag, in places on a second manager. Both helpers open their own Preferences over the same
 * temporary folder, so what they see has passed through that folder and not through shared memory.
 * Init has to run, or be triggered by a first use, before stored flags can be seen.
 */
using Orvalen.Engine;
using Orvalen.Shell;

namespace Orvalen.Tests.Shell;

/// <summary>
/// xUnit builds a new instance for each test case, so the folder made here is private to one case
/// and Dispose removes it with its contents.
/// </summary>
public sealed class FlagManagerTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("orvalen-flags-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private Preferences Store() => new(folder);

    private FlagManager Started()
    {
        // The store is opened once and captured, so the manager gets the same instance whenever it
        // calls the delegate.
        var store = Store();
        var flags = new FlagManager(() => store);
        flags.Init();
        return flags;
    }

    /// <summary>
    /// Returns null when the key, which is the kind's name, does not exist. That lets a test tell
    /// "never written" from an empty list.
    /// </summary>
    private string? Stored(FlagManager.Kind kind)
    {
        var store = Store();
        return store.HasKey(kind.ToString()) ? store.GetString(kind.ToString()) : null;
    }

    /// <summary>
    /// The word is id / 64 and the bit is (id - 1) mod 64, so id 1 is bit 0 and a multiple of 64
    /// takes the top bit of its word. Id 130 goes to word 2, bit 1, giving [0,0,2]; id 64 goes to
    /// word 1, bit 63. The values above 2^53 would lose digits if they passed through a double.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 }, "{\"target\":[1]}")]
    [InlineData(new[] { 1, 3 }, "{\"target\":[5]}")]
    [InlineData(new[] { 63 }, "{\"target\":[4611686018427387904]}")]
    [InlineData(new[] { 0 }, "{\"target\":[9223372036854775808]}")]
    [InlineData(new[] { 64 }, "{\"target\":[0,9223372036854775808]}")]
    [InlineData(new[] { 65 }, "{\"target\":[0,1]}")]
    [InlineData(new[] { 130 }, "{\"target\":[0,0,2]}")]
    [InlineData(new[] { 64, 1, 65, 63 }, "{\"target\":[4611686018427387905,9223372036854775809]}")]
    public void IdsLandOnTheirBitsAndAreStoredAsExactDecimalWords(int[] ids, string json)
    {
        var flags = Started();
        flags.SetFlag(ids, FlagManager.Kind.Card);
        Assert.Equal(json, Stored(FlagManager.Kind.Card));

        var again = Started();
        // The probes sit on both sides of the word borders (63, 64, 65 and 127, 128), where a
        // wrong shift would light up a neighbour, and 200 lies beyond the stored words.
        foreach (var id in new[] { 0, 1, 2, 3, 62, 63, 64, 65, 66, 127, 128, 130, 200 })
            Assert.Equal(ids.Contains(id), again.HasFlag(id, FlagManager.Kind.Card));
    }

    [Fact]
    public void AFreshDeviceHasOneEmptyWordPerKindAndWritesNothingUntilSet()
    {
        var flags = Started();
        foreach (var kind in Enum.GetValues<FlagManager.Kind>())
        {
            Assert.False(flags.HasFlag(0, kind));
            Assert.False(flags.HasFlag(1_000_000, kind));
            Assert.Null(Stored(kind));
        }

        flags.SetFlag(5, FlagManager.Kind.AvatarParts);
        Assert.Equal("{\"target\":[16]}", Stored(FlagManager.Kind.AvatarParts));
        Assert.Null(Stored(FlagManager.Kind.Card));
        Assert.Null(Stored(FlagManager.Kind.DarkRoom));
        Assert.False(flags.HasFlag(5, FlagManager.Kind.Card));
    }

    [Fact]
    public void AUseBeforeInitLoadsTheStoredFlags()
    {
        Started().SetFlag(9, FlagManager.Kind.Card);
        var store = Store();
        var fresh = new FlagManager(() => store);
        Assert.True(fresh.HasFlag(9, FlagManager.Kind.Card));
    }

    /// <summary>
    /// Id 1,000,000 would need word 15,625. The JSON still has two words afterwards, so the lookup
    /// added none.
    /// </summary>
    [Fact]
    public void KindsAreKeptApartAndALookupFarOutDoesNotGrowTheList()
    {
        var flags = Started();
        flags.SetFlag(64, FlagManager.Kind.DarkRoom);
        Assert.False(flags.HasFlag(1_000_000, FlagManager.Kind.DarkRoom));
        flags.SetFlag(3, FlagManager.Kind.DarkRoom);
        Assert.Equal("{\"target\":[4,9223372036854775808]}", Stored(FlagManager.Kind.DarkRoom));
        Assert.Null(Stored(FlagManager.Kind.Card));
    }

    [Fact]
    public void SettingAnIdTwiceChangesNothingButStoresAgain()
    {
        var store = Store();
        var flags = new FlagManager(() => store);
        flags.Init();
        flags.SetFlag(7, FlagManager.Kind.Card);
        // Deleting the key behind the manager's back makes the second write visible: the entry can
        // only return if SetFlag stores even when the bit is already set.
        store.DeleteKey("Card");
        flags.SetFlag(7, FlagManager.Kind.Card);
        Assert.Equal("{\"target\":[64]}", store.GetString("Card"));
    }

    [Fact]
    public void NegativeIdsReadAsNotSeenAndAreNeverStored()
    {
        var flags = Started();
        Assert.False(flags.HasFlag(-1, FlagManager.Kind.Card));
        Assert.False(flags.HasFlag(-64, FlagManager.Kind.Card));
        flags.SetFlag(-1, FlagManager.Kind.Card);
        Assert.Null(Stored(FlagManager.Kind.Card));
        // A list may mix bad and good ids: -65 is skipped while 2 still gets bit 1, value 2.
        flags.SetFlag([-65, 2], FlagManager.Kind.Card);
        Assert.Equal("{\"target\":[2]}", Stored(FlagManager.Kind.Card));
        Assert.False(flags.HasFlag(-1, FlagManager.Kind.Card));
    }

    [Fact]
    public void IdsAboveTheBoundGetNoBitSoOneHugeIdCannotGrowTheStoredSet()
    {
        var flags = Started();
        flags.SetFlag([2_000_000_000, FlagManager.MaxId + 1, 3], FlagManager.Kind.Card);
        Assert.Equal("{\"target\":[4]}", Stored(FlagManager.Kind.Card));
        Assert.False(flags.HasFlag(2_000_000_000, FlagManager.Kind.Card));
        flags.SetFlag(FlagManager.MaxId, FlagManager.Kind.Card);
        Assert.True(flags.HasFlag(FlagManager.MaxId, FlagManager.Kind.Card));
        // Words are separated by commas, so commas plus one is the word count. MaxId is itself
        // allowed, and its word, MaxId / 64, is the last.
        Assert.Equal(FlagManager.MaxId / 64 + 1, Stored(FlagManager.Kind.Card)!.Count(c => c == ',') + 1);
    }

    [Fact]
    public void InitReplacesTheListsWithWhatIsStoredAndAnUnreadableEntryReadsAsNothingSeen()
    {
        var store = Store();
        // This number is 2^64 - 1, a word with all its bits set, so ids 0 to 63 read as seen and
        // 64, in the next word, does not.
        store.SetString("Card", "{\"target\":[18446744073709551615]}");
        store.SetString("DarkRoom", "not json");
        store.Save();
        var flags = Started();
        Assert.All(Enumerable.Range(0, 64), id => Assert.True(flags.HasFlag(id, FlagManager.Kind.Card)));
        Assert.False(flags.HasFlag(64, FlagManager.Kind.Card));
        Assert.False(flags.HasFlag(1, FlagManager.Kind.DarkRoom));
        flags.SetFlag(1, FlagManager.Kind.DarkRoom);
        Assert.Equal("{\"target\":[1]}", Stored(FlagManager.Kind.DarkRoom));
    }
}
