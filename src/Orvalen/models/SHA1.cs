namespace Orvalen.Network;

/// <summary>SHA-1 digests for the login and the account's server choice.</summary>
public static class SHA1
{
    public static byte[] Hash(byte[] data) => System.Security.Cryptography.SHA1.HashData(data);
}
