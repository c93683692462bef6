using System.Buffers.Binary;
using System.Text;

namespace Orvalen.StandIn.Battle;

/// <summary>
/// Builds the payloads the battle server sends: the 2-byte id, then the values in wire order
/// (an int for a byte or int field, an int array for a list, a string for a text).
/// A value that does not fit its field is a scenario mistake and throws.
/// </summary>
public static class BattleEncoder
{
    public static byte[] Encode(string name, params object[] values) => Encode(BattleLayouts.Server(name), values);

    /// <summary>Encodes one line of a scenario, such as <c>ScEntrantClearHandEvent 1 [10,11] [] [12]</c>.</summary>
    public static byte[] EncodeLine(string line)
    {
        var (name, values) = BattleScriptLine.Parse(line);
        return Encode(name, values);
    }

    public static byte[] Encode(BattleLayout layout, IReadOnlyList<object> values)
    {
        if (values.Count != layout.Fields.Count)
            throw new ArgumentException($"{layout.Name} takes {layout.Fields.Count} values, got {values.Count}");

        var payload = new List<byte>(2 + 4 * values.Count);
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteUInt16BigEndian(four, (ushort)layout.Id);
        payload.AddRange(four[..2]);
        for (int i = 0; i < values.Count; i++)
        {
            var field = layout.Fields[i];
            var value = values[i];
            switch (field)
            {
                case BattleField.Byte:
                    int b = AsInt(layout, i, value);
                    if (b is < 0 or > 255)
                        throw new ArgumentOutOfRangeException(nameof(values), $"{layout.Name} value {i} is a byte field: {b}");
                    payload.Add((byte)b);
                    break;
                case BattleField.Int:
                    BinaryPrimitives.WriteInt32BigEndian(four, AsInt(layout, i, value));
                    payload.AddRange(four);
                    break;
                case BattleField.IntList:
                    var list = value as IReadOnlyList<int> ?? throw Mismatch(layout, i, "an int array", value);
                    BinaryPrimitives.WriteUInt32BigEndian(four, (uint)list.Count);
                    payload.AddRange(four);
                    foreach (int element in list)
                    {
                        BinaryPrimitives.WriteInt32BigEndian(four, element);
                        payload.AddRange(four);
                    }
                    break;
                case BattleField.Text:
                    var text = Encoding.UTF8.GetBytes(value as string ?? throw Mismatch(layout, i, "a string", value));
                    BinaryPrimitives.WriteUInt32BigEndian(four, (uint)text.Length);
                    payload.AddRange(four);
                    payload.AddRange(text);
                    break;
            }
        }
        return payload.ToArray();
    }

    private static int AsInt(BattleLayout layout, int index, object value) =>
        value is int i ? i : throw Mismatch(layout, index, "an int", value);

    private static ArgumentException Mismatch(BattleLayout layout, int index, string expected, object value) =>
        new($"{layout.Name} value {index} must be {expected}, got {value?.GetType().Name ?? "null"}");
}
