using System.Text;

namespace Orvalen.Network;

/// <summary>The protocol's text codec: UTF-8 without a byte-order mark; bad input becomes U+FFFD.</summary>
public static class UTF8
{
    private static readonly UTF8Encoding Encoding = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    public static byte[] StringToByteArray(string text) => Encoding.GetBytes(text);

    public static string ByteArrayToString(byte[] bytes, int start, int count) => Encoding.GetString(bytes, start, count);
}
