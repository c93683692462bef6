/*
 * Collects one payload in a growing memory stream: the constructor writes the id and each later
 * call appends big-endian data. Calls return the same instance, so they chain, and their order
 * decides the layout. ToArray copies what has been written so far.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Orvalen.StandIn.Net;

/// <summary>Builds one server payload: the 16-bit id, then fields in wire order (32-bit counts for texts and arrays).</summary>
public sealed class ServerMessage
{
    private readonly MemoryStream bytes = new();

    public ServerMessage(int id)
    {
        Span<byte> two = stackalloc byte[2];
        // Throws OverflowException for an id outside 0 to 65535, where an unchecked cast would
        // turn -1 into 65535.
        BinaryPrimitives.WriteUInt16BigEndian(two, checked((ushort)id));
        bytes.Write(two);
    }

    public ServerMessage Int(int value)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, value);
        bytes.Write(four);
        return this;
    }

    public ServerMessage Byte(int value)
    {
        bytes.WriteByte(checked((byte)value));
        return this;
    }

    public ServerMessage Bool(bool value) => Byte(value ? 1 : 0);

    public ServerMessage Text(string text)
    {
        var utf8 = Encoding.UTF8.GetBytes(text);
        // Counts UTF-8 bytes, not characters: "é" gives 2.
        Count(utf8.Length);
        bytes.Write(utf8);
        return this;
    }

    public ServerMessage Ints(IReadOnlyCollection<int> values)
    {
        Count(values.Count);
        foreach (var v in values)
            Int(v);
        return this;
    }

    public ServerMessage Raw(ReadOnlySpan<byte> raw)
    {
        bytes.Write(raw);
        return this;
    }

    /// <summary>Appends <paramref name="body"/>'s fields as one zlib stream: the compressed form of a large message.</summary>
    public ServerMessage Compressed(Action<ServerMessage> body)
    {
        // The id 0 is only a placeholder; the slice below drops its two bytes.
        var inner = new ServerMessage(0);
        body(inner);
        var plain = inner.ToArray().AsSpan(2);
        using var packed = new MemoryStream();
        // Disposal writes the stream's last block and checksum, so packed is complete only after
        // this statement.
        using (var zlib = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            zlib.Write(plain);
        bytes.Write(packed.ToArray());
        return this;
    }

    public byte[] ToArray() => bytes.ToArray();

    private void Count(int count)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(four, (uint)count);
        bytes.Write(four);
    }
}
