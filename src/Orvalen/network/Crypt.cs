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
    private sealed record Steps(byte[]? Key, Func<byte[], byte[]> Encrypt, Func<byte[], byte[]> Decrypt);

    private static readonly Func<byte[], byte[]> Identity = data => data;

    private Steps steps = new(null, Identity, Identity);

    /// <summary>Enciphers a payload in place and returns it.</summary>
    public Func<byte[], byte[]> Encrypt => Volatile.Read(ref steps).Encrypt;

    /// <summary>Deciphers a payload in place and returns it.</summary>
    public Func<byte[], byte[]> Decrypt => Volatile.Read(ref steps).Decrypt;

    internal byte[]? sessionID => Volatile.Read(ref steps).Key;

    /// <summary>Switches the cipher on with a key of hex digits (the 40-digit session key).</summary>
    public void SetSessionKey(string key)
    {
        Logger.Log("Crypt:SetSessionID");
        var bytes = Hex.HexStringToByteArray(key);
        if (bytes.Length == 0)
            throw new ArgumentException("a session key needs at least one hex digit", nameof(key));
        Func<byte[], byte[]> step = data => xor(data, bytes);
        Volatile.Write(ref steps, new Steps(bytes, step, step));
    }

    /// <summary>XORs <paramref name="data"/> in place with the repeated key and returns the same array.</summary>
    public static byte[] xor(byte[] data, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length == 0)
            throw new ArgumentException("the key is empty", nameof(key));
        for (int i = 0; i < data.Length; i++)
            data[i] ^= key[i % key.Length];
        return data;
    }
}
