using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Shell;

/// <summary>
/// The "seen" flags of cards, lottery cards and avatar parts: one bit per id in 64-bit words, each kind
/// stored as JSON under its name. Id n is bit (n mod 64) − 1 of word n div 64, bit 63 when n mod 64 is 0.
/// Main thread only.
/// </summary>
public sealed class FlagManager
{
    public enum Kind
    {
        Card = 0,
        DarkRoom = 1,
        AvatarParts = 2,
    }

    private static readonly ContextSlot<FlagManager> instance = new(static _ => new FlagManager(() => Preferences.Shared));

    private readonly Func<Preferences> store;
    private readonly Dictionary<Kind, List<ulong>> flags = [];

    internal FlagManager(Func<Preferences> store) => this.store = store;

    /// <summary>Ids above this get no bit: ids come from the master data, and one of 2·10^9 would make the stored set 250 MB.</summary>
    public const int MaxId = 1 << 20;

    /// <summary>The client's flags; a test sets one on a store of its own.</summary>
    public static FlagManager Instance
    {
        get => instance.Value;
        internal set => instance.Value = value;
    }

    public int SegmentSize => 64;

    /// <summary>Reads all three kinds from the store; a kind never stored is one empty word. Writes nothing.</summary>
    public void Init()
    {
        var prefs = store();
        foreach (var kind in Enum.GetValues<Kind>())
            flags[kind] = Load(prefs, kind);
    }

    private static List<ulong> Load(Preferences prefs, Kind kind)
    {
        var key = kind.ToString();
        if (!prefs.HasKey(key)) return [0];
        // Only this client writes these entries; one it cannot read is logged and read as nothing seen
        // rather than stopping the start-up.
        if (prefs.TryGetJson<Serialization<ulong>>(key, out var stored) && stored!.target is { } words)
            return words;
        Debugger.LogAlert("FlagManager: unreadable", key, "- read as nothing seen");
        return [0];
    }

    public bool HasFlag(int id, Kind kind)
    {
        if (id < 0) return false;
        var words = Words(kind);
        var (w, b) = Position(id);
        return w < words.Count && (words[w] & (1UL << b)) != 0;
    }

    public void SetFlag(int id, Kind kind)
    {
        if (Set(id, kind)) Save(kind);
    }

    /// <summary>Sets every id, then stores the kind once.</summary>
    public void SetFlag(int[] ids, Kind kind)
    {
        ArgumentNullException.ThrowIfNull(ids);
        foreach (var id in ids) Set(id, kind);
        Save(kind);
    }

    private static (int Word, int Bit) Position(int id) => (id / 64, (id % 64 + 63) % 64);

    // A negative id, or one above the bound, has no bit; it is dropped rather than stored.
    private bool Set(int id, Kind kind)
    {
        if (id < 0 || id > MaxId)
        {
            Debugger.LogYellow("FlagManager: ignored id", id, "of", kind);
            return false;
        }
        var words = Words(kind);
        var (w, b) = Position(id);
        if (w < words.Count)
        {
            words[w] |= 1UL << b;
            return true;
        }
        while (words.Count < w) words.Add(0);
        words.Add(1UL << b);
        return true;
    }

    private List<ulong> Words(Kind kind)
    {
        // The root loads the flags before any screen asks; a use before that loads them rather than failing.
        if (flags.Count == 0) Init();
        return flags.TryGetValue(kind, out var words) ? words : flags[kind] = [0];
    }

    private void Save(Kind kind)
    {
        var prefs = store();
        prefs.SetJson(kind.ToString(), new Serialization<ulong>(flags[kind]));
        try
        {
            prefs.Save();
        }
        catch (IOException e)
        {
            Logger.Alert("FlagManager: could not save", kind, e.Message);
            MainController.ReportStorageFailure(Path.GetDirectoryName(prefs.FilePath) ?? prefs.FilePath);
        }
    }
}
