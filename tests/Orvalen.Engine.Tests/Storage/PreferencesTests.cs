/*
 * Checks a key-value store that keeps its entries in memory and writes them to a file in its
 * folder only when Save is called. The constructor reads that file, so a test proves what reached
 * the disk by opening a second store on the same folder. Each key holds one value with its type,
 * and objects are stored as JSON text in a string entry. Bad input, unreadable files and failed
 * saves are each checked for what they leave behind.
 */
namespace Orvalen.Engine.Tests.Storage;

public class PreferencesTests
{
    public sealed class Options
    {
        public int volume;
        public string name = "";
        public List<int> list = [];
        /// <summary>
        /// Left out of the partial JSON below, so reading 7 back shows that the initial value
        /// survives.
        /// </summary>
        public int kept = 7;
    }

    [Fact]
    public void Each_key_holds_one_typed_value_and_other_types_read_as_default()
    {
        using var folder = new TempFolder();
        var store = new Preferences(folder.Path);
        store.SetInt("k", 5);
        Assert.Equal(5, store.GetInt("k"));
        // The entry is an int, and a read as another type is not converted but gives the caller's
        // default.
        Assert.Equal(-1f, store.GetFloat("k", -1f));
        Assert.Equal("none", store.GetString("k", "none"));

        // Writing another type replaces the entry, so the int 5 is gone and GetInt falls back to
        // 0.
        store.SetString("k", "text");
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal("text", store.GetString("k"));

        store.SetFloat("k", 0.25f);
        Assert.Equal(0.25f, store.GetFloat("k"));
        Assert.True(store.HasKey("k"));

        store.DeleteKey("k");
        Assert.False(store.HasKey("k"));
        Assert.Equal(9, store.GetInt("k", 9));
        store.DeleteKey("never there");
    }

    [Fact]
    public void Values_survive_a_save_and_reopen_exactly()
    {
        float[] floats = [0.1f, 1f / 3f, float.Epsilon, float.MaxValue, float.MinValue, -0.0f, 123456.79f, 1e-30f];
        using var folder = new TempFolder();
        var store = new Preferences(folder.Path);
        for (var i = 0; i < floats.Length; i++) store.SetFloat($"f{i}", floats[i]);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetString("text", "日本語 \"quoted\" \\ \n 😀");
        store.SetString("empty", "");
        store.SetString("", "empty key");
        store.Save();

        var again = new Preferences(folder.Path);
        // Compares the bits because -0.0f equals 0.0f as a number, and a lost sign would go
        // unnoticed.
        for (var i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(again.GetFloat($"f{i}")));
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal(int.MaxValue, again.GetInt("max"));
        Assert.Equal("日本語 \"quoted\" \\ \n 😀", again.GetString("text"));
        Assert.True(again.HasKey("empty"));
        Assert.Equal("empty key", again.GetString(""));
        // Save writes through a neighbouring .tmp file, which must not be left over.
        Assert.False(File.Exists(store.FilePath + ".tmp"));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.FilePath));
    }

    public static TheoryData<Action<Preferences>, Type> Refusals => new()
    {
        { p => p.SetInt(null!, 1), typeof(ArgumentNullException) },
        { p => p.GetInt(null!), typeof(ArgumentNullException) },
        { p => p.HasKey(null!), typeof(ArgumentNullException) },
        { p => p.DeleteKey(null!), typeof(ArgumentNullException) },
        { p => p.GetJson<Options>(null!), typeof(ArgumentNullException) },
        { p => p.SetString("k", null!), typeof(ArgumentNullException) },
        { p => p.SetFloat("k", float.NaN), typeof(ArgumentOutOfRangeException) },
        { p => p.SetFloat("k", float.PositiveInfinity), typeof(ArgumentOutOfRangeException) },
        { p => p.SetFloat("k", float.NegativeInfinity), typeof(ArgumentOutOfRangeException) },
        { p => p.SetString("k", "a\uD800b"), typeof(ArgumentException) },
        { p => p.SetString("k", "end\uDBFF"), typeof(ArgumentException) },
        { p => p.SetString("k", "\uDC00"), typeof(ArgumentException) },
        { p => p.SetInt("bad\uD800", 1), typeof(ArgumentException) },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Bad_keys_and_values_are_refused_and_change_nothing(Action<Preferences> act, Type expected)
    {
        using var folder = new TempFolder();
        var store = new Preferences(folder.Path);
        // Bad writes to "k" would replace this value if they got through.
        store.SetString("k", "before");
        Assert.Throws(expected, () => act(store));
        Assert.Equal("before", store.GetString("k"));
    }

    /// <summary>
    /// Besides broken JSON, the rows cover a root that is not an object and entries that do not
    /// hold exactly one known type name with a fitting value. For example, 99999999999 is above
    /// int.MaxValue, 2147483647.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"k\":5}")]
    [InlineData("{\"k\":{\"int\":\"five\"}}")]
    [InlineData("{\"k\":{\"long\":5}}")]
    [InlineData("{\"k\":{}}")]
    [InlineData("{\"k\":{\"int\":1,\"float\":2}}")]
    [InlineData("{\"k\":{\"int\":99999999999}}")]
    [InlineData("{\"k\":{\"string\":null}}")]
    [InlineData("\u0000\u0001")]
    public void An_unreadable_file_is_set_aside_and_the_store_starts_empty(string content)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(Preferences.FileName), content);
        using var log = Logger.Capture();
        // The fixed clock makes the time stamp in the name of the set-aside file predictable.
        var store = new Preferences(folder.Path, () => new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc));

        Assert.False(store.HasKey("k"));
        Assert.False(File.Exists(store.FilePath));
        Assert.Equal(content, File.ReadAllText(folder.File("prefs.json.corrupt-20260304T050607Z")));
        Assert.Single(log.At(LogLevel.LogAlert));
    }

    [Fact]
    public void Json_values_use_the_shared_configuration()
    {
        using var folder = new TempFolder();
        var store = new Preferences(folder.Path);
        store.SetJson("opts", new Options { volume = 3, name = "n", list = [1, 2] });
        Assert.Equal("{\"volume\":3,\"name\":\"n\",\"list\":[1,2],\"kept\":7}", store.GetString("opts"));

        store.SetString("partial", "{\"volume\":4,\"unknown\":{\"x\":1}}");
        var partial = store.GetJson<Options>("partial")!;
        Assert.Equal(4, partial.volume);
        Assert.Equal(7, partial.kept);

        Assert.Null(store.GetJson<Options>("missing"));
        Assert.False(store.TryGetJson<Options>("missing", out _));
        store.SetInt("number", 1);
        // An int entry counts as absent for a JSON read, so the result is null and not a format
        // error.
        Assert.Null(store.GetJson<Options>("number"));
        Assert.True(store.TryGetJson<Options>("opts", out var read));
        Assert.Equal([1, 2], read!.list);
    }

    [Theory]
    [InlineData("{\"volume\":\"loud\"}")]
    [InlineData("{\"volume\":")]
    [InlineData("[]")]
    [InlineData("{\"list\":{}}")]
    public void Bad_json_under_a_key_names_the_key(string json)
    {
        using var folder = new TempFolder();
        var store = new Preferences(folder.Path);
        // SetString stores the text without parsing it, so the error only comes when it is read as
        // Options. GetJson throws, while TryGetJson returns false.
        store.SetString("opts", json);
        var error = Assert.Throws<PreferenceFormatException>(() => store.GetJson<Options>("opts"));
        Assert.Equal("opts", error.Key);
        Assert.Contains("\"opts\"", error.Message);
        Assert.False(store.TryGetJson<Options>("opts", out var value));
        Assert.Null(value);
    }

    [Fact]
    public void A_failed_save_throws_and_keeps_the_old_file_and_the_memory()
    {
        using var folder = new TempFolder();
        var store = new Preferences(folder.Path);
        store.SetInt("k", 1);
        store.Save();
        var before = File.ReadAllBytes(store.FilePath);

        store.SetInt("k", 2);
        // A directory in the place of the temporary file makes the save fail before the real file
        // is touched.
        Directory.CreateDirectory(store.FilePath + ".tmp");
        Assert.ThrowsAny<IOException>(store.Save);

        Assert.Equal(before, File.ReadAllBytes(store.FilePath));
        // Memory is ahead of the disk now, 2 against 1, so a later Save can succeed without
        // setting the value again.
        Assert.Equal(2, store.GetInt("k"));
        Directory.Delete(store.FilePath + ".tmp");
        store.Save();
        Assert.Equal(2, new Preferences(folder.Path).GetInt("k"));
    }

    [Fact]
    public void Save_creates_a_missing_folder_and_delete_all_empties_the_store()
    {
        using var folder = new TempFolder();
        var store = new Preferences(folder.File("later"));
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Save();
        // Empties memory only. The file still holds both keys until the second Save.
        store.DeleteAll();
        Assert.False(store.HasKey("a"));
        store.Save();
        Assert.False(new Preferences(store.Folder).HasKey("b"));
    }

    [Fact]
    public void Parallel_writers_do_not_lose_keys()
    {
        using var folder = new TempFolder();
        var store = new Preferences(folder.Path);
        // Each index writes its own key, so all 500 must be there after the reopen however the
        // writes overlap.
        Parallel.For(0, 500, i => store.SetInt($"k{i}", i));
        store.Save();
        var again = new Preferences(folder.Path);
        Assert.All(Enumerable.Range(0, 500), i => Assert.Equal(i, again.GetInt($"k{i}")));
    }
}
