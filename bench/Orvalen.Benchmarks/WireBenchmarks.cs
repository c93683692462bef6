/*
 * Compares ways of turning one block of received bytes into separate payloads. Setup lays out the
 * block once, and the benchmarks differ in what they hand to the splitter: a cipher object without
 * a session key, one with a key, or the whole job given to a socket object. They share the payload
 * list, which the splitter-based ones clear before filling.
 */
using System.Buffers.Binary;
using BenchmarkDotNet.Attributes;
using Orvalen.Network;

namespace Orvalen.Benchmarks;

/// <summary>
/// Reading server frames: one read holding sixteen 1 KiB frames, split (and deciphered) as the read thread
/// does it, against a plain copy of the same bytes.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class WireBenchmarks
{
    private const int Frames = 16;
    private const int PayloadLength = 1024;
    /// <summary>
    /// Sized for all sixteen payloads up front, and Clear keeps that capacity, so refilling the
    /// list adds no allocation of its own.
    /// </summary>
    private readonly List<byte[]> payloads = new(Frames);
    private byte[] read = [];
    private byte[] copy = [];
    private byte[][] split = [];
    private FrameSplitter splitter = null!;
    private Crypt keyed = null!;
    private Crypt clear = null!;
    private GSSocket connection = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed gives the same payload bytes on every run, which keeps results
        // comparable.
        var rng = new Random(1);
        // The 5 extra bytes are a 4-byte length before the payload and one end byte after it, so
        // the block is 16 × 1029 = 16464 bytes.
        read = new byte[Frames * (PayloadLength + 5)];
        for (var i = 0; i < Frames; i++)
        {
            var at = i * (PayloadLength + 5);
            // The length counts the payload alone. Frame 1 starts at 1029, its payload at 1033 and
            // its end byte sits at 2057.
            BinaryPrimitives.WriteUInt32BigEndian(read.AsSpan(at), PayloadLength);
            rng.NextBytes(read.AsSpan(at + 4, PayloadLength));
            read[at + 4 + PayloadLength] = 0x0A;
        }
        copy = new byte[read.Length];
        splitter = new FrameSplitter(WireSettings.Current.MaxFrameLength);
        keyed = new Crypt();
        keyed.SetSessionKey("00112233445566778899aabbccddeeff01234567");
        clear = new Crypt();
        connection = new GSSocket();
        // The same key as for the cipher object above, so the socket's figures can be set against
        // the splitter's.
        connection.SetSessionKey("00112233445566778899aabbccddeeff01234567");
        split = new byte[Frames][];
        for (var i = 0; i < Frames; i++)
            split[i] = read.AsSpan(i * (PayloadLength + 5) + 4, PayloadLength).ToArray();
    }

    [Benchmark(Baseline = true, Description = "memory copy of the read")]
    public byte[] Copy()
    {
        Buffer.BlockCopy(read, 0, copy, 0, read.Length);
        return copy;
    }

    /// <summary>What handing on an array per payload costs by itself: the floor under splitting.</summary>
    [Benchmark(Description = "16 new 1 KiB arrays, nothing copied")]
    public int Arrays()
    {
        payloads.Clear();
        for (var i = 0; i < Frames; i++)
            payloads.Add(new byte[PayloadLength]);
        return payloads.Count;
    }

    [Benchmark(Description = "split 16 x 1 KiB frames")]
    public int Split()
    {
        payloads.Clear();
        splitter.Push(read, read.Length, clear.DecryptCopy, payloads);
        return payloads.Count;
    }

    [Benchmark(Description = "decipher 16 split 1 KiB payloads in place")]
    public int Decipher()
    {
        var decrypt = keyed.Decrypt;
        // The payloads are not restored afterwards, so the next call works on the bytes this one
        // left; the amount of data stays the same.
        foreach (var payload in split)
            decrypt(payload);
        return split.Length;
    }

    [Benchmark(Description = "split and decipher 16 x 1 KiB frames")]
    public int SplitAndDecipher()
    {
        payloads.Clear();
        splitter.Push(read, read.Length, keyed.DecryptCopy, payloads);
        return payloads.Count;
    }

    /// <summary>What the read loop does: split and decipher into the connection's arrays, taken back after the handler.</summary>
    [Benchmark(Description = "split and decipher 16 x 1 KiB frames into reused arrays")]
    public int SplitAndDecipherReused()
    {
        connection.Decode(read, read.Length, payloads);
        // The count is taken before the list is handed back to the connection.
        var count = payloads.Count;
        connection.Recycle(payloads);
        return count;
    }

    [GlobalCleanup]
    public void Cleanup() => connection.SocketClose();

    [Benchmark(Description = "split, then decipher each payload again")]
    public int SplitThenDecipher()
    {
        payloads.Clear();
        splitter.Push(read, read.Length, keyed.Decrypt, payloads);
        return payloads.Count;
    }
}
