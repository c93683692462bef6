namespace Orvalen.StandIn.Net;

/// <summary>The session cipher from the server's side: XOR with the session key's 20 bytes, restarting per payload.</summary>
public sealed class StandInCipher
{
    private readonly byte[] key;

    public StandInCipher(string sessionKeyHex)
    {
        key = Convert.FromHexString(sessionKeyHex.Length % 2 == 1 ? "0" + sessionKeyHex : sessionKeyHex);
        if (key.Length == 0)
            throw new ArgumentException("empty session key", nameof(sessionKeyHex));
    }

    /// <summary>A new array: <paramref name="data"/> XORed with the repeated key from key byte 0.</summary>
    public byte[] Apply(ReadOnlySpan<byte> data)
    {
        var result = new byte[data.Length];
        for (var i = 0; i < data.Length; i++)
            result[i] = (byte)(data[i] ^ key[i % key.Length]);
        return result;
    }
}
