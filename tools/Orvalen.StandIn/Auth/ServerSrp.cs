using System.Numerics;
using System.Security.Cryptography;
using System.Text;

namespace Orvalen.StandIn.Auth;

/// <summary>
/// The authentication server's side of SRP-6a over SHA-1, with the protocol's text forms: values travel as
/// lowercase hex without leading zeros, and hashes are taken over hex texts joined and turned into bytes,
/// an odd-length text getting a "0" before its last digit.
/// </summary>
public sealed class ServerSrp
{
    /// <summary>The group's modulus, a 257-bit safe prime, unless the setting names another.</summary>
    public const string DefaultModulus = "1b1c51f157af6d6bcc4ba9adce156e6db6ce30cbad85f6b1e6b809a41f7cc8273";

    public const string ModulusVariable = "ORVALEN_SRP_N";

    private static readonly BigInteger g = 2;
    private readonly BigInteger n;
    private readonly BigInteger k;
    private readonly int width;

    public ServerSrp(string modulusHex)
    {
        n = Num(modulusHex);
        width = 2 * (int)((n.GetBitLength() + 7) / 8);
        var nText = HexN(n);
        var nBytes = Convert.FromHexString(nText.Length % 2 == 1 ? "0" + nText : nText);
        var gBytes = Align(new string('0', nText.Length - HexN(g).Length) + HexN(g));
        k = Reduce(Uint(Sha1([.. nBytes, .. gBytes])), n);
    }

    public static ServerSrp FromSettings()
    {
        var configured = Environment.GetEnvironmentVariable(ModulusVariable);
        return new ServerSrp(string.IsNullOrWhiteSpace(configured) ? DefaultModulus : configured.Trim());
    }

    /// <summary>A fresh private value b and the public value B = k·v + g^b mod N, as hex.</summary>
    public (BigInteger b, string B) Challenge(string verifierHex)
    {
        var b = new BigInteger(RandomNumberGenerator.GetBytes(32), isUnsigned: true) % n;
        var bPublic = (k * Num(verifierHex) + BigInteger.ModPow(g, b, n)) % n;
        return (b, HexN(bPublic));
    }

    /// <summary>
    /// The session key K and the client proof M this server expects, or null when A is unusable
    /// (zero modulo N, or not hex).
    /// </summary>
    public (string K, string M)? Expect(string name, string salt, string aText, string bText, string verifierHex, BigInteger b)
    {
        if (!IsHex(aText))
            return null;
        var a = Num(aText);
        if ((a % n).IsZero)
            return null;
        var bPublic = Num(bText);
        var u = Scrambler(a, bPublic);
        if (u.IsZero)
            return null;
        var s = BigInteger.ModPow(a * BigInteger.ModPow(Num(verifierHex), u, n) % n, b, n);
        var key = Hex(Sha1(Align(HexN(s))));
        var nText = HexN(n);
        var hn = Sha1(Convert.FromHexString(nText.Length % 2 == 1 ? "0" + nText : nText));
        var hg = Sha1(Align(HexN(g)));
        var t1 = Hex(hn.Zip(hg, (x, y) => (byte)(x ^ y)).ToArray());
        var t2 = Hex(Sha1(Encoding.UTF8.GetBytes(name)));
        var m = Hex(Sha1(Align(t1 + t2 + salt + aText + bText + key)));
        return (key, m);
    }

    /// <summary>The server's proof for an accepted client proof.</summary>
    public static string Proof(string aText, string m, string key) => Hex(Sha1(Align(aText + m + key)));

    private BigInteger Scrambler(BigInteger a, BigInteger b)
    {
        var at = HexN(a).PadLeft(width, '0');
        var bt = HexN(b).PadLeft(width, '0');
        var u = Uint(Sha1(Align(at + bt)));
        return u >= n ? u % (n - 1) : u;
    }

    private static BigInteger Reduce(BigInteger value, BigInteger modulus) => value >= modulus ? value % modulus : value;

    private static byte[] Sha1(byte[] data) => SHA1.HashData(data);

    private static string Hex(byte[] bytes) => Convert.ToHexStringLower(bytes);

    private static BigInteger Uint(byte[] bytes) => new(bytes, isUnsigned: true, isBigEndian: true);

    private static BigInteger Num(string hex) => BigInteger.Parse("0" + hex, System.Globalization.NumberStyles.HexNumber);

    private static bool IsHex(string text) => text.Length > 0 && text.All(char.IsAsciiHexDigit);

    internal static string HexN(BigInteger z)
    {
        var text = z.ToString("x").TrimStart('0');
        return text.Length == 0 ? "0" : text;
    }

    /// <summary>Odd-length hex gets a "0" before its last digit, then becomes bytes.</summary>
    internal static byte[] Align(string hex)
    {
        var even = hex.Length % 2 == 1 ? hex[..^1] + "0" + hex[^1] : hex;
        return Convert.FromHexString(even);
    }
}
