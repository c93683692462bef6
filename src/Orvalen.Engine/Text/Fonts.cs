namespace Orvalen.Engine;

/// <summary>
/// Fonts shipped in bundles, by name. The window's font library takes each one as it is added (and the ones
/// added before it existed); headless runs just keep them.
/// </summary>
public static class Fonts
{
    private static readonly Dictionary<string, byte[]> added = new(StringComparer.Ordinal);
    private static Action<string, byte[]>? sink;

    public static void Add(FontAsset font)
    {
        ArgumentNullException.ThrowIfNull(font);
        Add(font.Name, font.Data);
    }

    /// <summary>Registers TTF bytes under a name a label's <see cref="Label.Font"/> can use; bad bytes are logged and skipped.</summary>
    public static void Add(string name, byte[] ttf)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(ttf);
        Action<string, byte[]>? sink;
        lock (added)
        {
            added[name] = ttf;
            sink = Fonts.sink;
        }
        Deliver(sink, name, ttf);
    }

    public static bool Has(string name)
    {
        lock (added) return added.ContainsKey(name);
    }

    /// <summary>The window's font library: gets every font added so far, then each new one.</summary>
    internal static void Attach(Action<string, byte[]>? sink)
    {
        KeyValuePair<string, byte[]>[] pending;
        lock (added)
        {
            Fonts.sink = sink;
            pending = [.. added];
        }
        foreach (var kv in pending) Deliver(sink, kv.Key, kv.Value);
    }

    private static void Deliver(Action<string, byte[]>? sink, string name, byte[] ttf)
    {
        if (sink is null) return;
        try
        {
            sink(name, ttf);
        }
        catch (Exception e)
        {
            Logger.Alert($"font \"{name}\" could not be used: {e.Message}");
        }
    }
}
