/*
 * Compares two ways of getting plain payloads out of a framed stream: FrameSplitter with
 * Crypt.DecryptCopy, and FrameSplitter with Crypt.Decrypt as the reference. Frames builds the
 * stream, Feed cuts it into reads and pushes them, and the tests compare the payloads and the
 * result of each push. Each way has its own splitter and its own Crypt with the same key, so
 * neither can disturb the other.
 */
using System.Buffers.Binary;
using Orvalen.Models;
using Orvalen.Network;

namespace Orvalen.Tests.Network;

/// <summary>
/// Deciphering while the splitter copies a payload out of the read, against splitting first and deciphering
/// the copy: same payloads, each in an array of its own, whatever the reads' boundaries.
/// </summary>
public sealed class FrameDecipherTests : IDisposable
{
    /// <summary>
    /// The splitters are made with this limit of 65536 bytes. The longest good payload here has
    /// 9001, and the bad stream announces 65537.
    /// </summary>
    private const int Cap = 1 << 16;
    private readonly IDisposable world = ClientContext.Bind(new ClientContext());

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The same length and seed give the same bytes, so payloads and keys can be rebuilt at will.
    /// </summary>
    private static byte[] Bytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// A frame is a 4-byte big-endian length, the payload and the byte 0x0A. The length counts the
    /// payload alone: 3 bytes make a frame of 8, and an empty payload one of 5.
    /// </summary>
    private static byte[] Frames(IEnumerable<byte[]> payloads)
    {
        var stream = new List<byte>();
        foreach (var payload in payloads)
        {
            var header = new byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(header, (uint)payload.Length);
            stream.AddRange(header);
            stream.AddRange(payload);
            stream.Add(0x0A);
        }
        return stream.ToArray();
    }

    /// <summary>
    /// The seed follows from the length, so sender and receivers that ask for the same length hold
    /// the same key. Length 0 leaves the Crypt without a key.
    /// </summary>
    private static Crypt Keyed(int keyLength)
    {
        var crypt = new Crypt();
        if (keyLength > 0)
            crypt.SetSessionKey(Hex.ByteArrayToHexString(Bytes(keyLength, keyLength + 3)));
        return crypt;
    }

    /// <summary>Pushes the stream in reads of the given sizes (the last one takes the rest).</summary>
    private static (List<byte[]> Payloads, List<bool> Results) Feed(byte[] stream, int[] reads, Func<List<byte[]>, byte[], int, bool> push)
    {
        var payloads = new List<byte[]>();
        var results = new List<bool>();
        int at = 0, i = 0;
        while (at < stream.Length)
        {
            // Two payloads of 100 make 210 bytes. Reads of 2, 3 and 200 leave 5, which go into one
            // last read.
            var size = i < reads.Length ? Math.Min(reads[i], stream.Length - at) : stream.Length - at;
            i++;
            // Each read lands in a fresh buffer with junk after its bytes, as a reused receive buffer would.
            var chunk = Bytes(size + 7, at);
            stream.AsSpan(at, size).CopyTo(chunk);
            results.Add(push(payloads, chunk, size));
            at += size;
        }
        return (payloads, results);
    }

    /// <summary>
    /// The read sizes place the cuts on purpose. Two payloads of 40 make frames of 45, so reads of
    /// 44, 1 and 45 deliver the first terminator on its own. Byte by byte, the stream is 114 long,
    /// and 120 reads of one byte cover it.
    /// </summary>
    public static TheoryData<string, int, int[], int[]> Streams() => new()
    {
        // what, key length (0 = no key yet), payload lengths, read sizes
        { "one read, odd lengths", 20, [1, 31, 33, 1023, 1029, 3], [] },
        { "empty payloads between others", 20, [0, 5, 0, 0, 64], [] },
        { "a frame cut inside its header", 20, [100, 100], [2, 3, 200] },
        { "cut inside the payload", 20, [1029, 77], [500, 600] },
        { "cut just before the terminator", 20, [40, 40], [44, 1, 45] },
        { "byte by byte", 7, [33, 1, 65], Enumerable.Repeat(1, 120).ToArray() },
        { "payloads longer than the key stream", 20, [4100, 9001], [1000, 5000, 3] },
        { "long key, cut reads", 1500, [1900, 3001], [1901, 17] },
        { "no key: copies only", 0, [1, 1029, 31], [10, 1000] },
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public void One_pass_payloads_equal_split_then_deciphered(string what, int keyLength, int[] lengths, int[] reads)
    {
        // The index is part of the seed, so payloads of equal length still differ and a swapped
        // order shows.
        var plain = lengths.Select((n, i) => Bytes(n, n * 13 + i)).ToArray();
        var sender = Keyed(keyLength);
        // Encrypts a clone, so that the plain bytes stay fit for comparison whatever Encrypt does
        // to its argument.
        var stream = Frames(plain.Select(p => sender.Encrypt((byte[])p.Clone())));

        var onePassCipher = Keyed(keyLength);
        var onePass = new FrameSplitter(Cap);
        var twoPassCipher = Keyed(keyLength);
        var twoPass = new FrameSplitter(Cap);
        var (got, okOne) = Feed(stream, reads, (list, chunk, n) => onePass.Push(chunk, n, onePassCipher.DecryptCopy, list));
        var (reference, okTwo) = Feed(stream, reads, (list, chunk, n) => twoPass.Push(chunk, n, twoPassCipher.Decrypt, list));

        Assert.True(okOne.All(ok => ok), what);
        Assert.Equal(okTwo, okOne);
        // The reference is checked against the plain bytes too, since both ways could agree on a
        // wrong result.
        Assert.Equal(plain, reference);
        Assert.Equal(plain, got);
        // The stream ends with a whole frame, so no bytes may be left waiting.
        Assert.Equal(0, onePass.HeldCount);
        // Every payload is an array of its own, never shared with another.
        Assert.Equal(got.Count, got.Distinct(ReferenceEqualityComparer.Instance).Count());
    }

    public static TheoryData<string, byte[]> BadStreams()
    {
        var good = Frames([Bytes(10, 1)]);
        var over = new byte[8];
        BinaryPrimitives.WriteUInt32BigEndian(over, Cap + 1);
        var unterminated = Frames([Bytes(10, 2)]);
        // The last byte of the frame is its terminator.
        unterminated[^1] = 0x0B;
        return new()
        {
            { "a length over the cap after a good frame", [.. good, .. over] },
            { "a frame without its terminator, then a good one", [.. unterminated, .. good] },
        };
    }

    [Theory]
    [MemberData(nameof(BadStreams))]
    public void Bad_frames_are_treated_alike_by_both_ways(string what, byte[] stream)
    {
        // Once as a single read, then cut at 3, 12 and 14 bytes. The first frame has 15, so the
        // last cut falls just before its terminator.
        foreach (var reads in new[] { Array.Empty<int>(), [3, 9, 2] })
        {
            // These payloads were never enciphered, so the two results are compared with each
            // other and not with the plain bytes.
            var one = Keyed(20);
            var two = Keyed(20);
            var onePass = new FrameSplitter(Cap);
            var twoPass = new FrameSplitter(Cap);
            var (got, okOne) = Feed(stream, reads, (list, chunk, n) => onePass.Push(chunk, n, one.DecryptCopy, list));
            var (reference, okTwo) = Feed(stream, reads, (list, chunk, n) => twoPass.Push(chunk, n, two.Decrypt, list));
            Assert.Equal(okTwo, okOne);
            Assert.Equal(reference, got);
            Assert.Single(got);
            // An excessive length makes a push return false, a wrong terminator does not. The case
            // is recognised by the word "cap" in its text, so that word must stay there.
            Assert.Equal(what.Contains("cap"), okOne.Contains(false));
        }
    }
}
