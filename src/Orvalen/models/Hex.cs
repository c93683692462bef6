namespace Orvalen.Network;

/// <summary>Bytes to lowercase hex text and back.</summary>
public static class Hex
{
    public static string ByteArrayToHexString(byte[] bytes) => Convert.ToHexStringLower(bytes);

    /// <summary>
    /// Reads the hex digits of <paramref name="text"/>, dropping every other character; an odd number of
    /// digits is read as if a "0" stood in front.
    /// </summary>
    public static byte[] HexStringToByteArray(string text)
    {
        var digits = new List<char>(text.Length + 1);
        foreach (char c in text)
            if (IsHexDigit(c))
                digits.Add(c);
        if (digits.Count % 2 == 1)
            digits.Insert(0, '0');
        var bytes = new byte[digits.Count / 2];
        for (int i = 0; i < bytes.Length; i++)
            bytes[i] = (byte)(DigitValue(digits[2 * i]) << 4 | DigitValue(digits[2 * i + 1]));
        return bytes;
    }

    public static bool IsHexDigit(char c) => char.IsAsciiHexDigit(c);

    /// <summary>The value of one or two hex digits.</summary>
    public static byte HexToByte(string hex)
    {
        if (hex.Length is not (1 or 2))
            throw new ArgumentException("hex must be 1 or 2 characters in length", nameof(hex));
        int value = 0;
        foreach (char c in hex)
        {
            if (!IsHexDigit(c))
                throw new FormatException($"'{c}' is not a hex digit");
            value = value << 4 | DigitValue(c);
        }
        return (byte)value;
    }

    private static int DigitValue(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;
}
