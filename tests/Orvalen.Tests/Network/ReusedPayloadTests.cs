/*
 * Sends framed payloads through one GSSocket read after read and checks that each decoded array
 * holds exactly the plain bytes, even when the array has carried an earlier frame. Frame builds
 * the wire form, Decode adds payloads to a list the caller owns, and Recycle empties that list and
 * takes the arrays back. Payloads therefore have to be compared or consumed between those two
 * calls. A further test hands such arrays to a codec, and the last one feeds length headers that
 * must be refused.
 */
using System.Buffers.Binary;
using Orvalen.Models;
using Orvalen.Network;

namespace Orvalen.Tests.Network;

/// <summary>
/// The connection hands payloads over in arrays it takes back after each read's handler: every payload must
/// still be exactly its own bytes and length, whatever was in a reused array before.
/// </summary>
public sealed class ReusedPayloadTests : IDisposable
{
    private readonly IDisposable world = ClientContext.Bind(new ClientContext());

    public void Dispose() => world.Dispose();

    private static byte[] Bytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Puts a four-byte big-endian length in front of the payload and one closing byte behind it,
    /// hence the 5 extra bytes. A payload of 3 bytes becomes 00 00 00 03, the three bytes, then 0A.
    /// </summary>
    private static byte[] Frame(byte[] payload)
    {
        var frame = new byte[payload.Length + 5];
        BinaryPrimitives.WriteUInt32BigEndian(frame, (uint)payload.Length);
        payload.CopyTo(frame, 4);
        frame[^1] = 0x0A;
        return frame;
    }

    public static TheoryData<string, string?, int[][]> Reads() => new()
    {
        // what, session key (none = cipher off), payload lengths of the frames each read completes
        { "long then short then long, keyed", "00112233445566778899aabbccddeeff01234567", [[1024, 5], [5, 1024], [3, 1024, 1024, 5]] },
        { "a length seen once between repeats", "0a1b2c", [[64, 64], [65], [64, 63, 64]] },
        { "empty payloads among others", "ff", [[0, 7, 0], [7, 0, 7]] },
        { "cipher off", null, [[100, 10], [10, 100], [100, 100, 10]] },
        { "more frames in one read than arrays are kept", "00112233", [Enumerable.Repeat(20, 40).ToArray(), Enumerable.Range(1, 40).ToArray(), Enumerable.Repeat(20, 40).ToArray()] },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void Payloads_of_consecutive_frames_are_exact_in_reused_arrays(string what, string? key, int[][] reads)
    {
        var sender = new Crypt();
        var socket = new GSSocket();
        if (key is not null)
        {
            sender.SetSessionKey(key);
            socket.SetSessionKey(key);
        }
        var payloads = new List<byte[]>();
        var handedOut = new HashSet<byte[]>(ReferenceEqualityComparer.Instance);
        var reused = false;
        var seed = 0;
        foreach (var lengths in reads)
        {
            // ToArray is needed because the lambda raises seed: enumerating the query a second
            // time would produce different bytes from those that were sent.
            var plain = lengths.Select(n => Bytes(n, ++seed)).ToArray();
            // The clone keeps plain intact as the expected value even if Encrypt works in place.
            // The added 0x55 lies beyond the length given to Decode: lengths 0, 7, 0 make 22 bytes
            // of frames in an array of 23.
            var read = plain.SelectMany(p => Frame(sender.Encrypt((byte[])p.Clone()))).Append((byte)0x55).ToArray();

            Assert.True(socket.Decode(read, read.Length - 1, payloads), what);

            Assert.Equal(plain.Length, payloads.Count);
            for (var i = 0; i < plain.Length; i++)
                Assert.True(plain[i].AsSpan().SequenceEqual(payloads[i]), $"{what}: frame {i} of lengths [{string.Join(",", lengths)}]");
            // Within one read no array is handed out twice (empty payloads hold nothing to share).
            var filled = payloads.Where(p => p.Length > 0).ToList();
            Assert.Equal(filled.Count, filled.Distinct(ReferenceEqualityComparer.Instance).Count());
            // Distinctness within this read is settled above, so an Add that returns false means
            // an earlier read already handed out the same array.
            foreach (var payload in payloads)
                reused |= payload.Length > 0 && !handedOut.Add(payload);
            socket.Recycle(payloads);
            Assert.Empty(payloads);
        }
        // The cases repeat lengths across reads, so the checks above ran on reused arrays too.
        Assert.True(reused, what);
    }

    [Fact]
    public void A_decoder_keeps_what_it_read_after_its_array_holds_the_next_frame()
    {
        var codec = new TestCodec();
        var socket = new GSSocket();
        socket.SetSessionKey("0123456789abcdef");
        var sender = new Crypt();
        sender.SetSessionKey("0123456789abcdef");
        var payloads = new List<byte[]>();
        var texts = new[] { "first", "other", "the last one is longer", "first" };
        foreach (var text in texts)
        {
            var read = Frame(sender.Encrypt(WireHarness.Text(text)));
            Assert.True(socket.Decode(read, read.Length, payloads));
            codec.ReceiveCommand(payloads);
            socket.Recycle(payloads);
        }
        // Compared only after all four frames, so a decoded text still resting on a recycled array
        // would show later bytes.
        Assert.Equal(texts.Select(t => "text " + t), codec.Decoded);
    }

    /// <summary>
    /// The first header is 4294967295 unsigned but would be -1 as a signed int; the second is the
    /// largest int, where adding the framing bytes would overflow.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 1, 2, 3 })]
    [InlineData(new byte[] { 0x7F, 0xFF, 0xFF, 0xFF, 0x0A })]
    public void A_length_from_the_server_over_the_cap_stops_the_stream_without_handing_anything_out(byte[] read)
    {
        var socket = new GSSocket();
        var payloads = new List<byte[]>();
        Assert.False(socket.Decode(read, read.Length, payloads));
        Assert.Empty(payloads);
        socket.Recycle(payloads);
    }
}
