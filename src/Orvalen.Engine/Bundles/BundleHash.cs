/*
 * Computes, parses and prints the hash that identifies a bundle's content. Both Of overloads
 * digest their input and hand it to FromBytes, which keeps two 64-bit halves. TryParse and
 * ToString share one digit order, so printed text parses back to an equal value.
 */
using System.Security.Cryptography;

namespace Orvalen.Engine;

/// <summary>A bundle's content hash: the first 16 bytes of SHA-256 of the bundle file, written as 32 lower-case hex digits.</summary>
public readonly record struct BundleHash(ulong High, ulong Low)
{
    public static BundleHash Of(ReadOnlySpan<byte> file)
    {
        Span<byte> digest = stackalloc byte[32];
        SHA256.HashData(file, digest);
        return FromBytes(digest);
    }

    /// <summary>
    /// Hashes from the stream's current position to its end, without rewinding.
    /// </summary>
    public static BundleHash Of(Stream file)
    {
        Span<byte> digest = stackalloc byte[32];
        SHA256.HashData(file, digest);
        return FromBytes(digest);
    }

    /// <summary>
    /// Big-endian reads keep the digest's byte order in the text: a first byte of 0xAB prints as a
    /// leading "ab". Bytes 16 to 31 are dropped.
    /// </summary>
    private static BundleHash FromBytes(ReadOnlySpan<byte> digest) =>
        new(System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(digest),
            System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(digest[8..]));

    /// <summary>Reads exactly 32 hexadecimal digits, either case.</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out BundleHash hash)
    {
        hash = default;
        if (text.Length != 32)
            return false;
        ulong high = 0, low = 0;
        for (var i = 0; i < 32; i++)
        {
            var digit = HexValue(text[i]);
            if (digit < 0)
                return false;
            // Each digit shifts in four bits, so "1f" gives 1, then 16 + 15 = 31.
            if (i < 16)
                high = (high << 4) | (uint)digit;
            else
                low = (low << 4) | (uint)digit;
        }
        hash = new BundleHash(high, low);
        return true;
    }

    public static BundleHash Parse(string text) =>
        TryParse(text, out var hash) ? hash : throw new FormatException($"not a 32-digit hexadecimal hash: \"{text}\"");

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    public override string ToString() => $"{High:x16}{Low:x16}";
}
