namespace Orvalen.Engine;

/// <summary>The ZIP checksum (IEEE 802.3 polynomial), used to catch entries that inflate to other bytes than they declare.</summary>
internal static class Crc32
{
    public static uint Compute(ReadOnlySpan<byte> data) => System.IO.Hashing.Crc32.HashToUInt32(data);
}
