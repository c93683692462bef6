using System.Buffers.Binary;
using System.Text;

namespace Orvalen.StandIn.Net;

/// <summary>
/// Reads a client payload's fields in wire order (16-bit text counts). Strict: a short body or invalid UTF-8
/// throws <see cref="InvalidDataException"/>, which the connection reports and drops.
/// </summary>
public sealed class ClientMessageReader
{
    private static readonly UTF8Encoding strictUtf8 = new(false, true);
    private readonly byte[] payload;
    private int at;

    public ClientMessageReader(byte[] payload)
    {
        this.payload = payload;
        if (payload.Length < 2)
            throw new InvalidDataException($"payload of {payload.Length} bytes has no command id");
        Id = BinaryPrimitives.ReadUInt16BigEndian(payload);
        at = 2;
    }

    public int Id { get; }

    public int Remaining => payload.Length - at;

    public int ReadInt()
    {
        Need(4);
        var value = BinaryPrimitives.ReadInt32BigEndian(payload.AsSpan(at));
        at += 4;
        return value;
    }

    public int ReadByte()
    {
        Need(1);
        return payload[at++];
    }

    public string ReadText()
    {
        Need(2);
        int count = BinaryPrimitives.ReadUInt16BigEndian(payload.AsSpan(at));
        at += 2;
        Need(count);
        try
        {
            return strictUtf8.GetString(payload, at, count);
        }
        catch (DecoderFallbackException)
        {
            throw new InvalidDataException("text is not UTF-8");
        }
        finally
        {
            at += count;
        }
    }

    /// <summary>Throws when bytes are left after the last field.</summary>
    public void End()
    {
        if (Remaining != 0)
            throw new InvalidDataException($"command {Id}: {Remaining} bytes after the last field");
    }

    private void Need(int bytes)
    {
        if (bytes > Remaining)
            throw new InvalidDataException($"command {Id}: body ends {bytes - Remaining} bytes early");
    }
}
