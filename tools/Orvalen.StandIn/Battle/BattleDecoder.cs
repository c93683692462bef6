/*
 * Turns one client payload into a BattleClientCommand by walking the layout that its id selects.
 * TryDecode moves a cursor past each field and stops at the first fault with a reason; Decode
 * wraps it and throws that reason instead. A command is handed out only when its fields use up the
 * payload exactly.
 */
using System.Buffers.Binary;
using System.Text;

namespace Orvalen.StandIn.Battle;

/// <summary>
/// Reads the commands the client sends. The server is strict: an unknown id, a body that ends before
/// its fields, a negative text count or bytes after the last field are refused with a reason.
/// </summary>
public static class BattleDecoder
{
    private static readonly UTF8Encoding strictUtf8 = new(false, true);

    public static BattleClientCommand Decode(ReadOnlySpan<byte> payload) =>
        TryDecode(payload, out var command, out var error) ? command : throw new InvalidDataException(error);

    public static bool TryDecode(ReadOnlySpan<byte> payload, out BattleClientCommand command, out string error)
    {
        command = null!;
        if (payload.Length < 2)
        {
            error = $"payload of {payload.Length} bytes has no command id";
            return false;
        }
        int id = BinaryPrimitives.ReadUInt16BigEndian(payload);
        if (id >= BattleLayouts.ClientCommands.Count)
        {
            error = $"unknown battle client command {id}";
            return false;
        }
        // The id serves as the index, so the list must hold its layouts in id order from 0.
        var layout = BattleLayouts.ClientCommands[id];
        var values = new object[layout.Fields.Count];
        int at = 2;
        for (int i = 0; i < values.Length; i++)
        {
            int left = payload.Length - at;
            switch (layout.Fields[i])
            {
                case BattleField.Byte when left >= 1:
                    // Widened to int before boxing: BattleHandler unboxes values as int, and a
                    // boxed byte would fail that cast.
                    values[i] = (int)payload[at];
                    at += 1;
                    continue;
                case BattleField.Int when left >= 4:
                    values[i] = BinaryPrimitives.ReadInt32BigEndian(payload[at..]);
                    at += 4;
                    continue;
                case BattleField.Text when left >= 2:
                    int count = BinaryPrimitives.ReadInt16BigEndian(payload[at..]);
                    // The count excludes its own two bytes, so with 7 bytes left at most 5 can be
                    // text.
                    if (count < 0 || count > left - 2)
                    {
                        error = $"{layout.Name}: text count {count} with {left - 2} bytes left";
                        return false;
                    }
                    try
                    {
                        values[i] = strictUtf8.GetString(payload.Slice(at + 2, count));
                    }
                    catch (DecoderFallbackException)
                    {
                        error = $"{layout.Name}: text {i} is not UTF-8";
                        return false;
                    }
                    at += 2 + count;
                    continue;
            }
            // Reached when too few bytes remain for the field, or for a list field, which has no
            // case here; a field that was read continues the loop instead.
            error = $"{layout.Name}: body ends before field {i} ({layout.Fields[i]})";
            return false;
        }
        if (at != payload.Length)
        {
            error = $"{layout.Name}: {payload.Length - at} bytes after the last field";
            return false;
        }
        command = new BattleClientCommand(layout, values);
        error = "";
        return true;
    }
}
