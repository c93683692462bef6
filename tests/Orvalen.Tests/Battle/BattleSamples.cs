using Orvalen.StandIn.Battle;

namespace Orvalen.Tests.Battle;

/// <summary>Sample values for any battle message, in wire order, chosen to hit the edges of each field kind.</summary>
internal static class BattleSamples
{
    public const int Variants = 3;

    private static readonly int[] longList = Enumerable.Range(-150, 300).Select(i => i * 70_001).ToArray();

    /// <summary>Variant 0: zeros and empties; 1: 255, negative ints, a long list, multi-byte text; 2: mixed.</summary>
    public static object[] Values(BattleLayout layout, int variant) =>
        layout.Fields.Select((field, i) => Value(field, i, variant)).ToArray();

    private static object Value(BattleField field, int i, int variant) => (field, variant) switch
    {
        (BattleField.Byte, 0) => 0,
        (BattleField.Byte, 1) => 255,
        (BattleField.Byte, _) => 200 + i,
        (BattleField.Int, 0) => 0,
        (BattleField.Int, 1) => i % 2 == 0 ? -1 : int.MinValue,
        (BattleField.Int, _) => int.MaxValue - i,
        (BattleField.IntList, 0) => Array.Empty<int>(),
        (BattleField.IntList, 1) => longList,
        (BattleField.IntList, _) => new[] { i, -i, 7 },
        (BattleField.Text, 0) => "",
        (BattleField.Text, 1) => "Åsa,漢字🙂",
        (BattleField.Text, _) => "a\"b" + i,
        _ => throw new ArgumentOutOfRangeException(nameof(field)),
    };

    /// <summary>The offset at which each field of the encoded body starts, then the body's length.</summary>
    public static int[] Boundaries(BattleLayout layout, object[] values)
    {
        var offsets = new int[values.Length + 1];
        for (int i = 0; i < values.Length; i++)
        {
            offsets[i + 1] = offsets[i] + layout.Fields[i] switch
            {
                BattleField.Byte => 1,
                BattleField.Int => 4,
                BattleField.IntList => 4 + 4 * ((int[])values[i]).Length,
                _ => 4 + System.Text.Encoding.UTF8.GetByteCount((string)values[i]),
            };
        }
        return offsets;
    }
}
