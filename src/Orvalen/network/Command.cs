using System.Buffers.Binary;
using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Network;

/// <summary>
/// Base of the message codecs: the decoders indexed by server command id, their dispatch, and the field
/// encodings of client messages.
/// </summary>
public abstract class Command
{
    private readonly List<(string Name, Action<CommandReader> Decode)> receiveCommands = [];

    protected Command(string family)
    {
        Family = family;
        var context = ClientContext.Current;
        CommandLog = entry => CommandLogSink.Record(context, entry);
        MaxInflatedLength = WireSettings.Of(context).MaxInflatedLength;
    }

    /// <summary>The server kind for the command log: "Auth", "Lobby", "Data", "Match" or "Battle".</summary>
    public string Family { get; }

    /// <summary>Where the command-log entries go: the ring of the context the codec was made on, unless a test sets its own.</summary>
    internal Action<string> CommandLog { get; set; }

    internal int MaxInflatedLength { get; set; }

    public int ReceiveCommandCount => receiveCommands.Count;

    /// <summary>Adds the decoder of the next server command id; codecs call it in their constructor only.</summary>
    protected void AddReceiveCommand(string name, Action<CommandReader> decode) => receiveCommands.Add((name, decode));

    /// <summary>The arrays back to back, in order, in one new array.</summary>
    public static byte[] Combine(params IReadOnlyList<byte[]> parts)
    {
        var length = 0;
        foreach (var part in parts)
            length += part.Length;
        var joined = new byte[length];
        var at = 0;
        foreach (var part in parts)
        {
            part.CopyTo(joined, at);
            at += part.Length;
        }
        return joined;
    }

    /// <summary>
    /// Dispatches each payload by its command id, in order. A payload that cannot be read, or whose handler
    /// fails, is logged and dropped; the ones after it are still dispatched.
    /// </summary>
    public void ReceiveCommand(IReadOnlyList<byte[]> payloads)
    {
        foreach (var payload in payloads)
        {
            if (payload.Length < 2)
            {
                Logger.Write(LogLevel.LogRed, $"{Family}: payload of {payload.Length} bytes has no command id, dropped");
                continue;
            }
            int id = BinaryPrimitives.ReadUInt16BigEndian(payload);
            if (id >= receiveCommands.Count)
            {
                CommandLog("Command:Invalid cmd No" + id);
                continue;
            }
            var (name, decode) = receiveCommands[id];
            if (!name.Contains("ScKeepAlive", StringComparison.Ordinal))
                CommandLog(Family + ":" + name);
            try
            {
                // The payload's array is the connection's and is reused after this call: decoders read it now
                // and keep only what they decoded.
                decode(new CommandReader(payload, 2, MaxInflatedLength));
            }
            catch (Exception e)
            {
                Logger.Write(LogLevel.LogFatal, $"{Family}:{name} dropped: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    public override string ToString() => "BaseCommand";

    /// <summary>Records the command-log entry and joins the command id and the encoded fields.</summary>
    protected byte[] Payload(string name, int id, params IReadOnlyList<byte[]> fields)
    {
        CommandLog(Family + ":" + name);
        var parts = new byte[fields.Count + 1][];
        parts[0] = new byte[2];
        BinaryPrimitives.WriteUInt16BigEndian(parts[0], checked((ushort)id));
        for (var i = 0; i < fields.Count; i++)
            parts[i + 1] = fields[i];
        return Combine(parts);
    }

    public static byte[] EncodeInt(int value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(bytes, value);
        return bytes;
    }

    /// <summary>The low 8 bits of the value.</summary>
    public static byte[] EncodeByte(int value) => [(byte)value];

    public static byte[] EncodeBool(bool value) => [value ? (byte)1 : (byte)0];

    /// <summary>A 16-bit byte count and the UTF-8 bytes; a text over 65,535 bytes is refused, not wrapped.</summary>
    public static byte[] EncodeText(string text)
    {
        var utf8 = UTF8.StringToByteArray(text);
        if (utf8.Length > ushort.MaxValue)
        {
            Logger.Write(LogLevel.LogFatal, $"Command: a text of {utf8.Length} bytes does not fit a client message");
            throw new WireFormatException($"text of {utf8.Length} bytes is over {ushort.MaxValue}");
        }
        var bytes = new byte[2 + utf8.Length];
        BinaryPrimitives.WriteUInt16BigEndian(bytes, (ushort)utf8.Length);
        utf8.CopyTo(bytes, 2);
        return bytes;
    }

    /// <summary>A fixed number of i32 elements, no count.</summary>
    public static byte[] EncodeInts(IReadOnlyList<int> values)
    {
        var bytes = new byte[4 * values.Count];
        for (var i = 0; i < values.Count; i++)
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4 * i), values[i]);
        return bytes;
    }
}
