namespace Orvalen.Engine;

/// <summary>Render layers 0 to 31 and the names the client gives them. Layer 0 is "Default".</summary>
public static class Layers
{
    public const int Count = 32;
    public const int Everything = -1;

    private static readonly string?[] names = CreateNames();

    private static string?[] CreateNames()
    {
        var names = new string?[Count];
        names[0] = "Default";
        return names;
    }

    /// <summary>Names a layer (the client's "UI", "Card", "Dice", ...). Renaming replaces the old name.</summary>
    public static void Define(int layer, string name)
    {
        Check(layer);
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (names)
        {
            for (int i = 0; i < Count; i++)
                if (i != layer && names[i] == name) throw new ArgumentException($"layer name \"{name}\" is already layer {i}", nameof(name));
            names[layer] = name;
        }
    }

    /// <summary>The layer with that name, or −1.</summary>
    public static int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        lock (names) return Array.IndexOf(names, name);
    }

    /// <summary>The layer's name, or "" when it has none.</summary>
    public static string LayerToName(int layer)
    {
        Check(layer);
        lock (names) return names[layer] ?? "";
    }

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (string n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public static bool InMask(int layer, int mask) => (mask & (1 << layer)) != 0;

    internal static void Check(int layer)
    {
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "a layer is 0 to 31");
    }
}
