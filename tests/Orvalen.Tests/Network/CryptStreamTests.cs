/*
 * Compares Crypt with a byte-at-a-time model, first through the static xor over a grid of key and
 * data lengths, then through Encrypt and Decrypt on a session key. Reference gives the expected
 * bytes and Bytes gives repeatable input from a seed. Because Crypt overwrites its argument, the
 * expected result is computed before the call or the input is cloned.
 */
using Orvalen.Network;

namespace Orvalen.Tests.Network;

/// <summary>The vector loop against the plain repeating-key XOR, at lengths around vector widths and stream periods.</summary>
public class CryptStreamTests
{
    /// <summary>
    /// Works on a clone, so the caller can still hand the untouched data to the code under test.
    /// </summary>
    private static byte[] Reference(byte[] data, byte[] key)
    {
        var result = (byte[])data.Clone();
        for (int i = 0; i < result.Length; i++)
            result[i] ^= key[i % key.Length];
        return result;
    }

    private static byte[] Bytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Pairs each of 17 key lengths with each of 24 data lengths, 408 cases. The values sit on and
    /// beside powers of two, where a block loop hands over to its tail, and include keys longer
    /// than the data.
    /// </summary>
    public static TheoryData<int, int> Cases()
    {
        var cases = new TheoryData<int, int>();
        int[] keys = [1, 2, 3, 7, 16, 20, 31, 32, 33, 64, 100, 511, 512, 513, 1000, 1025, 2049];
        int[] lengths = [0, 1, 15, 16, 17, 31, 32, 33, 63, 64, 65, 127, 129, 500, 511, 512, 513, 1023, 1024, 1025, 1029, 2047, 3001, 4100];
        foreach (int k in keys)
            foreach (int n in lengths)
                cases.Add(k, n);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void XorMatchesTheRepeatingKey(int keyLength, int length)
    {
        var key = Bytes(keyLength, keyLength);
        var data = Bytes(length, length * 31 + keyLength);
        // Must come before xor, which overwrites data; computed afterwards, it would apply the key
        // twice and give back the plain bytes.
        var expected = Reference(data, key);
        Assert.Same(data, Crypt.xor(data, key));
        Assert.Equal(expected, data);
    }

    [Theory]
    [InlineData(1, 1029)]
    [InlineData(3, 77)]
    [InlineData(20, 1024)]
    [InlineData(20, 1029)]
    [InlineData(20, 4100)]
    [InlineData(33, 513)]
    [InlineData(600, 1900)]
    [InlineData(1500, 3001)]
    public void SessionStepsMatchTheRepeatingKeyFromByteZeroOfEveryPayload(int keyLength, int length)
    {
        var key = Bytes(keyLength, keyLength + 7);
        var crypt = new Crypt();
        crypt.SetSessionKey(Hex.ByteArrayToHexString(key));
        // Payloads of several lengths in a row, as a read splits them: none carries the key's position over.
        for (int n = 0; n <= length; n += Math.Max(1, length / 5))
        {
            var plain = Bytes(n, n + keyLength);
            var sealedBytes = crypt.Encrypt((byte[])plain.Clone());
            // Checked before Decrypt, which turns the same array back into plain bytes.
            Assert.Equal(Reference(plain, key), sealedBytes);
            Assert.Equal(plain, crypt.Decrypt(sealedBytes));
        }
    }

    [Fact]
    public void NullPayloadIsRefusedBySessionSteps()
    {
        var crypt = new Crypt();
        crypt.SetSessionKey("0a0b");
        Assert.Throws<ArgumentNullException>(() => crypt.Decrypt(null!));
        Assert.Throws<ArgumentNullException>(() => Crypt.xor(null!, [1]));
    }
}
