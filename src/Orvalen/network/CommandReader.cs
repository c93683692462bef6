using System.Buffers.Binary;
using System.IO.Compression;

namespace Orvalen.Network;

/// <summary>
/// Reads the fields of one server message body in wire order. Every count is checked against what remains
/// before anything is allocated; a short or over-counted body throws <see cref="WireFormatException"/>.
/// </summary>
public sealed class CommandReader
{
    private readonly byte[] body;
    private readonly int maxInflated;
    private readonly int start;
    private int position;

    public CommandReader(byte[] body, int maxInflatedLength)
        : this(body, 0, maxInflatedLength)
    {
    }

    /// <summary>Reads the body that begins at <paramref name="start"/> and runs to the array's end, without copying it out.</summary>
    internal CommandReader(byte[] body, int start, int maxInflatedLength)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentOutOfRangeException.ThrowIfNegative(start);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(start, body.Length);
        this.body = body;
        this.start = start;
        position = start;
        maxInflated = maxInflatedLength;
    }

    public int Remaining => body.Length - position;

    public int ReadInt()
    {
        Need(4, "i32");
        var value = BinaryPrimitives.ReadInt32BigEndian(body.AsSpan(position));
        position += 4;
        return value;
    }

    public byte ReadByte()
    {
        Need(1, "byte");
        return body[position++];
    }

    public bool ReadBool() => ReadByte() != 0;

    public string ReadString()
    {
        var count = ReadCount("text");
        Need(count, "text");
        var text = UTF8.ByteArrayToString(body, position, (int)count);
        position += (int)count;
        return text;
    }

    public int[] ReadIntArray()
    {
        var count = ReadCount("integer array");
        Need(count * 4, "integer array");
        var values = new int[count];
        for (var i = 0; i < values.Length; i++)
            values[i] = BinaryPrimitives.ReadInt32BigEndian(body.AsSpan(position + 4 * i));
        position += (int)(count * 4);
        return values;
    }

    /// <summary>The rest of the body as one zlib stream, inflated within the cap, as a reader of its own.</summary>
    public CommandReader Inflate()
    {
        using var input = new MemoryStream(body, position, Remaining, writable: false);
        position = body.Length;
        using var zlib = new ZLibStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        var chunk = new byte[16 * 1024];
        try
        {
            int n;
            while ((n = zlib.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (output.Length + n > maxInflated)
                    throw new WireFormatException($"inflated body over {maxInflated} bytes");
                output.Write(chunk, 0, n);
            }
        }
        catch (InvalidDataException e)
        {
            throw new WireFormatException("compressed body does not inflate: " + e.Message);
        }
        return new CommandReader(output.ToArray(), maxInflated);
    }

    private long ReadCount(string what)
    {
        Need(4, what + " count");
        var count = BinaryPrimitives.ReadUInt32BigEndian(body.AsSpan(position));
        position += 4;
        return count;
    }

    private void Need(long bytes, string what)
    {
        if (bytes > Remaining)
            throw new WireFormatException($"{what} needs {bytes} bytes at offset {position - start}, {Remaining} left");
    }
}
