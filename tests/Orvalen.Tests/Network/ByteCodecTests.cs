/*
 * Checks the byte-level helpers under the network code: the repeating-key XOR, hex text, UTF-8
 * text and SHA-1 digests. The cipher tests drive a Crypt through its session key and compare
 * payloads byte by byte, while the hex, UTF-8 and digest tests call static methods with fixed
 * inputs. Crypt works in place on the caller's array, so a test that needs the plain bytes
 * afterwards passes a clone.
 */
using Orvalen.Network;
using System.Text;

namespace Orvalen.Tests.Network;

public class ByteCodecTests
{
    /// <summary>
    /// The bytes run 7, 14, up to 140, so none wraps past 255 and none is zero; a zero key byte
    /// would leave its payload byte unchanged and hide a skipped step.
    /// </summary>
    private static readonly byte[] key20 = Enumerable.Range(1, 20).Select(i => (byte)(i * 7)).ToArray();

    [Fact]
    public void CipherWithoutKeyPassesPayloadThrough()
    {
        var crypt = new Crypt();
        var payload = new byte[] { 0, 1, 2, 250 };
        Assert.Equal(new byte[] { 0, 1, 2, 250 }, crypt.Encrypt(payload));
        Assert.Equal(new byte[] { 0, 1, 2, 250 }, crypt.Decrypt(payload));
        Assert.Null(crypt.sessionID);
    }

    [Fact]
    public void KeyRepeatsOverLongPayloadAndEveryPayloadStartsAtKeyByteZero()
    {
        var crypt = new Crypt();
        crypt.SetSessionKey(Hex.ByteArrayToHexString(key20));
        Assert.Equal(key20, crypt.sessionID);

        // 25 bytes outrun the 20-byte key, so index 20 must take key byte 0 again and index 24 key
        // byte 4.
        var plain = Enumerable.Range(0, 25).Select(i => (byte)(0xA0 + i)).ToArray();
        var first = crypt.Encrypt((byte[])plain.Clone());
        for (int i = 0; i < 25; i++)
            Assert.Equal((byte)(plain[i] ^ key20[i % 20]), first[i]);

        // Equal output needs the key to restart with the call; a position carried over from the
        // first 25 bytes would begin here at key byte 5.
        var second = crypt.Encrypt((byte[])plain.Clone());
        Assert.Equal(first, second);
        Assert.Equal(plain, crypt.Decrypt(second));
    }

    [Fact]
    public void XorWorksInPlaceAndTwiceIsIdentity()
    {
        var data = new byte[] { 1, 2, 3 };
        var result = Crypt.xor(data, new byte[] { 0xFF, 0x0F });
        Assert.Same(data, result);
        // Worked through: 1 ^ FF = FE, 2 ^ 0F = 0D, then the key wraps and 3 ^ FF = FC.
        Assert.Equal(new byte[] { 0xFE, 0x0D, 0xFC }, data);
        Crypt.xor(data, new byte[] { 0xFF, 0x0F });
        Assert.Equal(new byte[] { 1, 2, 3 }, data);
    }

    [Theory]
    [InlineData("")]
    [InlineData("-:-")]
    public void KeyWithoutDigitsIsRefused(string key)
    {
        var crypt = new Crypt();
        Assert.Throws<ArgumentException>(() => crypt.SetSessionKey(key));
        Assert.Null(crypt.sessionID);
        Assert.Throws<ArgumentException>(() => Crypt.xor(new byte[1], []));
    }

    /// <summary>
    /// Characters that are not hex digits are skipped wherever they stand, and an odd count of
    /// digits pairs up from the right: "abc" reads as 0a bc, not ab 0c.
    /// </summary>
    [Theory]
    [InlineData("abc", new byte[] { 0x0A, 0xBC })]
    [InlineData("A-B-C", new byte[] { 0x0A, 0xBC })]
    [InlineData("a:B:c", new byte[] { 0x0A, 0xBC })]
    [InlineData("", new byte[0])]
    [InlineData("zz 0f ff", new byte[] { 0x0F, 0xFF })]
    [InlineData("0", new byte[] { 0x00 })]
    public void HexTextToBytes(string text, byte[] expected) => Assert.Equal(expected, Hex.HexStringToByteArray(text));

    [Theory]
    [InlineData(new byte[] { 0x00, 0xFF }, "00ff")]
    [InlineData(new byte[0], "")]
    [InlineData(new byte[] { 0xAB, 0x01, 0x9C }, "ab019c")]
    public void BytesToHexText(byte[] bytes, string expected) => Assert.Equal(expected, Hex.ByteArrayToHexString(bytes));

    /// <summary>
    /// U+0660 is a decimal digit in Unicode, so a test built on char.IsDigit would wrongly accept
    /// it.
    /// </summary>
    [Theory]
    [InlineData('0', true)] [InlineData('9', true)] [InlineData('a', true)] [InlineData('F', true)]
    [InlineData('g', false)] [InlineData('G', false)] [InlineData('-', false)] [InlineData('\u0660', false)]
    public void HexDigits(char c, bool isDigit) => Assert.Equal(isDigit, Hex.IsHexDigit(c));

    [Theory]
    [InlineData("f", 0x0F)]
    [InlineData("7A", 0x7A)]
    [InlineData("ff", 0xFF)]
    public void HexToByteReadsOneOrTwoDigits(string text, int expected) => Assert.Equal((byte)expected, Hex.HexToByte(text));

    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    public void HexToByteRefusesOtherLengths(string text)
    {
        var e = Assert.Throws<ArgumentException>(() => Hex.HexToByte(text));
        Assert.StartsWith("hex must be 1 or 2 characters in length", e.Message);
    }

    [Fact]
    public void HexToByteRefusesNonDigits() => Assert.Throws<FormatException>(() => Hex.HexToByte("g1"));

    [Fact]
    public void Utf8WritesNoByteOrderMarkAndReadsASlice()
    {
        var bytes = UTF8.StringToByteArray("aé字");
        Assert.Equal(Encoding.UTF8.GetBytes("aé字"), bytes);
        // The three characters take 1, 2 and 3 bytes, so starting at offset 1 with 5 bytes drops
        // exactly the "a".
        Assert.Equal("é字", UTF8.ByteArrayToString(bytes, 1, bytes.Length - 1));
    }

    [Fact]
    public void Utf8ReplacesInvalidBytes()
    {
        // FF can never occur in UTF-8, and C3 opens a two-byte sequence that 42 does not continue.
        // Each becomes one U+FFFD, and 42 is still read as "B".
        var text = UTF8.ByteArrayToString(new byte[] { 0x41, 0xFF, 0xC3, 0x42 }, 0, 4);
        Assert.Equal("A\uFFFD\uFFFDB", text);
    }

    [Theory]
    [InlineData("", "da39a3ee5e6b4b0d3255bfef95601890afd80709")]
    [InlineData("abc", "a9993e364706816aba3e25717850c26c9cd0d89d")]
    public void Sha1Digest(string text, string expectedHex) =>
        Assert.Equal(expectedHex, Hex.ByteArrayToHexString(SHA1.Hash(Encoding.ASCII.GetBytes(text))));
}
