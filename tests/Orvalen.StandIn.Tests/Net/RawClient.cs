/*
 * Speaks the wire protocol byte by byte over a loopback TCP socket, so tests can send broken or
 * partial frames as well as whole ones. Outgoing data is built by Payload, optionally ciphered by
 * Xor, wrapped by Frame and written by SendRaw. Incoming data goes the other way through
 * ReadExactly and Receive, and the static readers then walk the payload with a moving offset. The
 * two directions differ: client frames carry a 2-byte length, server frames a 4-byte one, and both
 * end in 0x0A.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Net.Sockets;
using System.Text;
using Orvalen.StandIn.Net;

namespace Orvalen.StandIn.Tests.Net;

/// <summary>A bare client for the stand-in: writes client frames, reads server frames, with an optional cipher key.</summary>
internal sealed class RawClient : IDisposable
{
    /// <summary>
    /// With NoDelay a small partial write leaves at once, and the 10 s receive timeout turns a
    /// missing answer into an exception instead of a hang.
    /// </summary>
    private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true, ReceiveTimeout = 10_000 };
    private byte[]? key;

    public RawClient(int port) => socket.Connect("127.0.0.1", port);

    /// <summary>The stand-in's end of the <paramref name="index"/>-th connection.</summary>
    public static StandInConnection Accepted(StandInListener listener, int index)
    {
        // The index counts connections to this listener from 0, so the second client to connect is
        // index 1.
        var task = listener.Connection(index);
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), "no connection accepted");
        return task.Result;
    }

    /// <summary>
    /// From here on Send, Receive and Unframe use the key, while SendClear, SendRaw and ReceiveRaw
    /// still pass bytes untouched.
    /// </summary>
    public void UseKey(string hex) => key = Convert.FromHexString(hex);

    public static byte[] Payload(int id, params object[] fields)
    {
        // Integers are big-endian and a string is preceded by its UTF-8 byte count in 2 bytes, so
        // Payload(1, "first frame") is 2 + 2 + 11 = 15 bytes. Fields must be int, string or byte,
        // since a value of another type matches no case and adds nothing.
        var bytes = new List<byte> { (byte)(id >> 8), (byte)id };
        foreach (var f in fields)
        {
            switch (f)
            {
                case int i:
                    bytes.AddRange([(byte)(i >> 24), (byte)(i >> 16), (byte)(i >> 8), (byte)i]);
                    break;
                case string s:
                    var utf8 = Encoding.UTF8.GetBytes(s);
                    bytes.AddRange([(byte)(utf8.Length >> 8), (byte)utf8.Length]);
                    bytes.AddRange(utf8);
                    break;
                case byte b:
                    bytes.Add(b);
                    break;
            }
        }
        return [.. bytes];
    }

    /// <summary>
    /// The length counts the payload alone, not itself or the terminator: 15 payload bytes make an
    /// 18-byte frame. Passing another terminator yields a deliberately malformed frame.
    /// </summary>
    public static byte[] Frame(byte[] payload, byte terminator = 0x0A) =>
        [(byte)(payload.Length >> 8), (byte)payload.Length, .. payload, terminator];

    /// <summary>
    /// The cipher is applied before framing, so length and terminator stay in clear.
    /// </summary>
    public void Send(int id, params object[] fields) => SendRaw(Frame(Xor(Payload(id, fields))));

    public void SendClear(int id, params object[] fields) => SendRaw(Frame(Payload(id, fields)));

    public void SendRaw(byte[] bytes) => socket.Send(bytes);

    /// <summary>The next server payload, deciphered when a key is in use.</summary>
    public byte[] Receive()
    {
        var header = ReadExactly(4);
        var length = BinaryPrimitives.ReadUInt32BigEndian(header);
        // One byte more than the length is read to take the terminator, which would otherwise be
        // left to start the next frame.
        var rest = ReadExactly((int)length + 1);
        Assert.Equal(0x0A, rest[^1]);
        return Xor(rest[..^1]);
    }

    /// <summary>Exactly <paramref name="count"/> bytes off the wire, as they came.</summary>
    public byte[] ReceiveRaw(int count) => ReadExactly(count);

    /// <summary>The payload of one whole server frame ([u32 length][body][0x0A]), deciphered when a key is in use.</summary>
    public byte[] Unframe(byte[] wire)
    {
        // The 5 bytes outside the body are the 4-byte length and the terminator.
        Assert.Equal(wire.Length - 5, (int)BinaryPrimitives.ReadUInt32BigEndian(wire));
        Assert.Equal(0x0A, wire[^1]);
        return Xor(wire[4..^1]);
    }

    /// <summary>True when the server closed the connection (nothing more to read).</summary>
    public bool Closed()
    {
        try
        {
            var one = new byte[1];
            // Blocks until data, a close or the timeout. A waiting byte is consumed and gives
            // false, so read the expected frames first.
            return socket.Receive(one) == 0;
        }
        catch (SocketException)
        {
            return true;
        }
    }

    public static int Id(byte[] payload) => payload[0] << 8 | payload[1];

    /// <summary>The body of a compressed server message, inflated.</summary>
    public static byte[] Inflated(byte[] payload)
    {
        // The compressed data starts after the 2-byte message id, which is itself not compressed.
        using var z = new ZLibStream(new MemoryStream(payload, 2, payload.Length - 2), CompressionMode.Decompress);
        using var plain = new MemoryStream();
        z.CopyTo(plain);
        return plain.ToArray();
    }

    /// <summary>An int list (4-byte count, then the ints) at <paramref name="at"/>.</summary>
    public static int[] IntsAt(byte[] payload, ref int at)
    {
        var count = IntAt(payload, ref at);
        var values = new int[count];
        for (var i = 0; i < count; i++)
            values[i] = IntAt(payload, ref at);
        return values;
    }

    public static string TextAt(byte[] payload, ref int at)
    {
        // Server text has a 4-byte length, unlike the 2-byte one Payload writes.
        var count = (int)BinaryPrimitives.ReadUInt32BigEndian(payload.AsSpan(at));
        var text = Encoding.UTF8.GetString(payload, at + 4, count);
        at += 4 + count;
        return text;
    }

    public static int IntAt(byte[] payload, ref int at)
    {
        var value = BinaryPrimitives.ReadInt32BigEndian(payload.AsSpan(at));
        at += 4;
        return value;
    }

    public void Dispose() => socket.Dispose();

    private byte[] Xor(byte[] data)
    {
        if (key is null)
            return data;
        var result = new byte[data.Length];
        // The key repeats along the data and starts again at its first byte for each payload; with
        // a 3-byte key, byte 4 uses key[1]. Applying it twice restores the input, so one method
        // serves both directions.
        for (var i = 0; i < data.Length; i++)
            result[i] = (byte)(data[i] ^ key[i % key.Length]);
        return result;
    }

    private byte[] ReadExactly(int count)
    {
        var buffer = new byte[count];
        var at = 0;
        while (at < count)
        {
            // TCP may deliver fewer bytes than asked for, hence the loop. Zero means the peer has
            // closed, and a partial result is never returned.
            var n = socket.Receive(buffer, at, count - at, SocketFlags.None);
            if (n == 0)
                throw new IOException("closed by the stand-in");
            at += n;
        }
        return buffer;
    }
}
