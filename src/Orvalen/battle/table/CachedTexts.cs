using System.Collections.Concurrent;
using System.Globalization;

namespace Orvalen.Battle;

/// <summary>
/// The texts of small numbers, made once: the views show prices, points and counts again and again as cards come
/// and go, and a new string each time is all that a steady duel frame would otherwise allocate.
/// </summary>
internal static class NumberText
{
    private const int Cached = 1024;

    // Filled as asked; two threads filling one entry write equal strings.
    private static readonly string?[] texts = new string?[Cached];

    public static string Of(int value) =>
        (uint)value < Cached ? texts[value] ??= value.ToString(CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture);

    public static string Of(long value) =>
        value is >= 0 and < Cached ? Of((int)value) : value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The pooled material and mask names of a card's material, made once per material.</summary>
internal static class MaterialNames
{
    private static readonly ConcurrentDictionary<string, (string Material, string Mask)> names = new(StringComparer.Ordinal);

    public static (string Material, string Mask) Of(string cardMaterial) =>
        names.GetOrAdd(cardMaterial, static m => (m + "mat", m + "Alpha"));
}
