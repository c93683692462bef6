using System.Collections.Concurrent;

namespace Orvalen.Engine;

/// <summary>The ordered sorting layers; earlier names draw behind later ones. "Default" always exists.</summary>
public static class SortingLayers
{
    public const string Default = "Default";

    private static volatile string[] order = [Default];
    private static readonly ConcurrentDictionary<string, byte> reported = new();

    public static IReadOnlyList<string> Names => order;

    /// <summary>Sets the order (the client's "Default", "Figure", ...); "Default" is added first when missing.</summary>
    public static void Define(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var list = new List<string>();
        if (Array.IndexOf(names, Default) < 0) list.Add(Default);
        foreach (string n in names)
            if (!string.IsNullOrEmpty(n) && !list.Contains(n)) list.Add(n);
        order = [.. list];
    }

    /// <summary>The drawing rank of a name; an unknown name ranks as "Default" and is reported once.</summary>
    public static int IndexOf(string? name)
    {
        var current = order;
        int i = Array.IndexOf(current, name ?? Default);
        if (i >= 0) return i;
        if (reported.TryAdd(name ?? "", 0)) Logger.Alert($"unknown sorting layer \"{name}\": drawn in \"{Default}\"");
        return Array.IndexOf(current, Default);
    }

    public static bool Exists(string? name) => name is not null && Array.IndexOf(order, name) >= 0;
}
