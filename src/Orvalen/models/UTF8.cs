using System.Text;

namespace Orvalen.Network;

/// <summary>The protocol's text codec: UTF-8 without a byte-order mark; bad input becomes U+FFFD.</summary>
public static class UTF8
{
    private static readonly UTF8Encoding encoding = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    public static byte[] StringToByteArray(string text) => encoding.GetBytes(text);

    public static string ByteArrayToString(byte[] bytes, int start, int count) => encoding.GetString(bytes, start, count);
}
