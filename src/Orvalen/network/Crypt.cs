using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Orvalen.Engine;

namespace Orvalen.Network;

/// <summary>
/// A connection's session cipher: repeating-key XOR with the login's session key, the identity until a
/// key is set. Each payload is ciphered on its own from key byte 0.
/// </summary>
public sealed class Crypt
{
    // Key and both steps live in one immutable record so a key change is seen whole or not at all
    // by a sender racing with the completion thread.
    private sealed record Steps(byte[]? Key, Func<byte[], byte[]> Encrypt, Func<byte[], byte[]> Decrypt, CopyStep DecryptCopy, IntoStep DecryptInto);

    private static readonly Func<byte[], byte[]> identity = data => data;
    private static readonly CopyStep plainCopy = payload => payload.ToArray();
    private static readonly IntoStep plainInto = (payload, destination) => payload.CopyTo(destination);

    // The key repeated to a whole number of copies at least this long, so a payload is XORed a vector at a
    // time against a stream that needs no index arithmetic per byte. The session's stream also ends on a
    // whole vector where the key allows it, and covers a usual payload in one go.
    private const int StreamMinimum = 512, SessionStreamMinimum = 2048, SessionStreamMaximum = 8192;

    private Steps steps = new(null, identity, identity, plainCopy, plainInto);

    /// <summary>Enciphers a payload in place and returns it.</summary>
    public Func<byte[], byte[]> Encrypt => Volatile.Read(ref steps).Encrypt;

    /// <summary>Deciphers a payload in place and returns it.</summary>
    public Func<byte[], byte[]> Decrypt => Volatile.Read(ref steps).Decrypt;

    /// <summary>
    /// Deciphers a payload still inside a read into an array of its own, in the same pass as the copy;
    /// the result equals <see cref="Decrypt"/> of a copy.
    /// </summary>
    internal CopyStep DecryptCopy => Volatile.Read(ref steps).DecryptCopy;

    /// <summary>
    /// As <see cref="DecryptCopy"/>, into an array the caller provides, exactly as long as the payload.
    /// </summary>
    internal IntoStep DecryptInto => Volatile.Read(ref steps).DecryptInto;

    #pragma warning disable IDE1006 // kept: a name other code, servers or stored files use as it stands
    internal byte[]? sessionID => Volatile.Read(ref steps).Key;
    #pragma warning restore IDE1006

    /// <summary>Switches the cipher on with a key of hex digits (the 40-digit session key).</summary>
    public void SetSessionKey(string key)
    {
        Logger.Log("Crypt:SetSessionID");
        var bytes = Hex.HexStringToByteArray(key);
        if (bytes.Length == 0)
            throw new ArgumentException("a session key needs at least one hex digit", nameof(key));
        var stream = new byte[SessionStreamLength(bytes.Length)];
        FillStream(bytes, stream);
        Func<byte[], byte[]> step = data =>
        {
            ArgumentNullException.ThrowIfNull(data);
            Apply(data, stream);
            return data;
        };
        CopyStep copy = payload =>
        {
            var result = GC.AllocateUninitializedArray<byte>(payload.Length);
            ApplyInto(payload, stream, result);
            return result;
        };
        IntoStep into = (payload, destination) => ApplyInto(payload, stream, destination);
        Volatile.Write(ref steps, new Steps(bytes, step, step, copy, into));
    }

    /// <summary>XORs <paramref name="data"/> in place with the repeated key and returns the same array.</summary>
    #pragma warning disable IDE1006 // kept: a name other code, servers or stored files use as it stands
    public static byte[] xor(byte[] data, byte[] key)
    #pragma warning restore IDE1006
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length == 0)
            throw new ArgumentException("the key is empty", nameof(key));
        if (data.Length <= key.Length)
        {
            XorSpan(data, key.AsSpan(0, data.Length));
            return data;
        }
        int length = StreamLength(key.Length);
        if (length > StreamMinimum * 2)
        {
            Apply(data, key);
            return data;
        }
        Span<byte> stream = stackalloc byte[length];
        FillStream(key, stream);
        Apply(data, stream);
        return data;
    }

    private static int SessionStreamLength(int keyLength)
    {
        // The least common multiple of the key length and 32 bytes (the widest vector used).
        int period = keyLength / (1 << Math.Min(5, BitOperations.TrailingZeroCount(keyLength))) * 32;
        if (period > SessionStreamMaximum) return keyLength * Math.Max(1, (SessionStreamMinimum + keyLength - 1) / keyLength);
        return period * Math.Max(1, (SessionStreamMinimum + period - 1) / period);
    }

    private static int StreamLength(int keyLength) => keyLength * Math.Max(1, (StreamMinimum + keyLength - 1) / keyLength);

    private static void FillStream(ReadOnlySpan<byte> key, Span<byte> stream)
    {
        for (int at = 0; at < stream.Length; at += key.Length)
            key.CopyTo(stream[at..]);
    }

    /// <summary>XORs the data with the stream repeated; the stream is a whole number of key copies.</summary>
    private static void Apply(Span<byte> data, ReadOnlySpan<byte> stream) => ApplyInto(data, stream, data);

    /// <summary>Writes the source XORed with the stream repeated to the destination (which may be the source).</summary>
    private static void ApplyInto(ReadOnlySpan<byte> source, ReadOnlySpan<byte> stream, Span<byte> destination)
    {
        for (int at = 0; at < source.Length; at += stream.Length)
        {
            var chunk = source[at..];
            if (chunk.Length > stream.Length) chunk = chunk[..stream.Length];
            XorInto(chunk, stream[..chunk.Length], destination.Slice(at, chunk.Length));
        }
    }

    private static void XorSpan(Span<byte> data, ReadOnlySpan<byte> stream) => XorInto(data, stream, data);

    // Each vector is loaded before it is stored at the same offset, so the destination may be the source.
    private static void XorInto(ReadOnlySpan<byte> source, ReadOnlySpan<byte> stream, Span<byte> destination)
    {
        ref byte o = ref MemoryMarshal.GetReference(source);
        ref byte s = ref MemoryMarshal.GetReference(stream);
        ref byte d = ref MemoryMarshal.GetReference(destination);
        int n = source.Length, i = 0;
        if (Vector.IsHardwareAccelerated && n >= Vector<byte>.Count)
        {
            int width = Vector<byte>.Count;
            for (; i <= n - width * 4; i += width * 4)
            {
                nuint at = (nuint)i;
                var a = Vector.LoadUnsafe(ref o, at) ^ Vector.LoadUnsafe(ref s, at);
                var b = Vector.LoadUnsafe(ref o, at + (nuint)width) ^ Vector.LoadUnsafe(ref s, at + (nuint)width);
                var c = Vector.LoadUnsafe(ref o, at + (nuint)(width * 2)) ^ Vector.LoadUnsafe(ref s, at + (nuint)(width * 2));
                var e = Vector.LoadUnsafe(ref o, at + (nuint)(width * 3)) ^ Vector.LoadUnsafe(ref s, at + (nuint)(width * 3));
                a.StoreUnsafe(ref d, at);
                b.StoreUnsafe(ref d, at + (nuint)width);
                c.StoreUnsafe(ref d, at + (nuint)(width * 2));
                e.StoreUnsafe(ref d, at + (nuint)(width * 3));
            }
            for (; i <= n - width; i += width)
                (Vector.LoadUnsafe(ref o, (nuint)i) ^ Vector.LoadUnsafe(ref s, (nuint)i)).StoreUnsafe(ref d, (nuint)i);
        }
        for (; i < n; i++)
            Unsafe.Add(ref d, i) = (byte)(Unsafe.Add(ref o, i) ^ Unsafe.Add(ref s, i));
    }
}

/// <summary>Makes a payload's own array out of bytes still inside a read.</summary>
internal delegate byte[] CopyStep(ReadOnlySpan<byte> payload);

/// <summary>Writes a payload still inside a read to a destination of the payload's length.</summary>
internal delegate void IntoStep(ReadOnlySpan<byte> payload, Span<byte> destination);
