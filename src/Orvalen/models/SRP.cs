using System.Numerics;
using System.Security.Cryptography;

namespace Orvalen.Network;

/// <summary>
/// The client's side of the SRP-6a login over SHA-1. Values pass between the steps as hex texts and
/// most hashes are taken over such texts joined and turned back into bytes; the server computes the
/// same strings, so the paddings and the odd-length rule of <see cref="AlignHexToArray"/> are protocol.
/// </summary>
public sealed class SRP
{
    /// <summary>The setting that overrides the group's modulus (65 hex digits).</summary>
    public const string ModulusVariable = "ORVALEN_SRP_N";

    /// <summary>The default modulus, a 257-bit safe prime; the authentication server must use the same.</summary>
    public const string DefaultN = "1b1c51f157af6d6bcc4ba9adce156e6db6ce30cbad85f6b1e6b809a41f7cc8273";

    public const int DefaultGenerator = 2;

    public const string DefaultProto = "6a";

    private const int PrimeRounds = 10;

    private readonly BigInteger n;
    private readonly BigInteger g;
    private readonly BigInteger k;
    private readonly string nHex;
    private readonly string proto;

    // The last verifier and public value computed; kept, never read.
    private BigInteger v;
    private BigInteger a;

    public const string NotPrimeText = "Warning: N is not prime.";
    public const string NotSafePrimeText = "Warning: (N-1)/2 is not prime.";
    public const string NotPrimitiveRootText = "Warning: g is not a primitive root.";

    public SRP(string nText, int generator, string proto)
    {
        if (ModulusProblem(nText, generator) is { } problem)
            throw new SRPException(problem);
        n = Num(nText);
        g = generator;
        nHex = HexN(n);
        this.proto = proto;
        k = Multiplier();
    }

    /// <summary>
    /// Why <paramref name="nText"/> cannot be the group's modulus with <paramref name="generator"/>, or none: hex
    /// text, a safe prime by Miller-Rabin, and the generator a primitive root (for 2 and a safe prime, N ≡ 3 mod 8).
    /// </summary>
    public static string? ModulusProblem(string? nText, int generator)
    {
        if (!IsHexText(nText)) return NotPrimeText;
        var modulus = Num(nText!);
        if (!IsProbablePrime(modulus, PrimeRounds)) return NotPrimeText;
        if (!IsProbablePrime((modulus - 1) / 2, PrimeRounds)) return NotSafePrimeText;
        if (BigInteger.ModPow(generator, (modulus - 1) / 2, modulus) + 1 != modulus) return NotPrimitiveRootText;
        return null;
    }

    /// <summary>The group of the settings: <see cref="ModulusVariable"/> or the default modulus, g = 2, "6a".</summary>
    public static SRP Create()
    {
        var configured = Environment.GetEnvironmentVariable(ModulusVariable);
        return new SRP(string.IsNullOrWhiteSpace(configured) ? DefaultN : configured.Trim(), DefaultGenerator, DefaultProto);
    }

    public string Proto => proto;

    /// <summary>40 lowercase hex digits from the system's secure random source.</summary>
    #pragma warning disable IDE1006 // kept: a name other code, servers or stored files use as it stands
    public static string genRndBigNum() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(20));
    #pragma warning restore IDE1006

    /// <summary>A registration salt: 40 lowercase hex digits, made like <see cref="genRndBigNum"/>.</summary>
    public static string GenSalt() => genRndBigNum();

    /// <summary>The verifier sent once at registration.</summary>
    #pragma warning disable IDE1006 // kept: a name other code, servers or stored files use as it stands
    public string getVerifire(string I, string P, string s)
    #pragma warning restore IDE1006
    {
        var x = PrivateKey(I, P, s);
        var verifier = BigInteger.ModPow(g, x, n);
        v = verifier;
        return HexN(verifier);
    }

    /// <summary>The public value A for the private value <paramref name="a"/>.</summary>
    #pragma warning disable IDE1006 // kept: a name other code, servers or stored files use as it stands
    public string getClientPublicKey(string a)
    #pragma warning restore IDE1006
    {
        var value = BigInteger.ModPow(g, NumOwn(a, nameof(a)), n);
        this.a = value;
        return HexN(value);
    }

    #pragma warning disable IDE1006 // kept: a name other code, servers or stored files use as it stands
    public string getPrivateKey(string I, string P, string s) => HexN(PrivateKey(I, P, s));
    #pragma warning restore IDE1006

    /// <summary>The premaster secret S; refuses a challenge that standard SRP-6a clients must not answer.</summary>
    #pragma warning disable IDE1006 // kept: a name other code, servers or stored files use as it stands
    public string getSessionKey(string aPublic, string bText, string xText, string aText)
    #pragma warning restore IDE1006
    {
        var problem = CheckServerValue(bText);
        if (problem != null) throw new SRPException(problem);
        var pubA = NumOwn(aPublic, nameof(aPublic));
        var B = Num(bText);
        var x = NumOwn(xText, nameof(xText));
        var a = NumOwn(aText, nameof(aText));
        var u = Scrambler(pubA, B);
        if (u.IsZero) throw new SRPException("SRP: scrambler u is 0");
        var gx = BigInteger.ModPow(g, x, n);
        var b = B + k * n - (k * gx % n);
        var S = BigInteger.ModPow(b, x * u + a, n);
        return HexN(S);
    }

    /// <summary>The session key K: 40 lowercase hex digits.</summary>
    #pragma warning disable IDE1006 // kept: a name other code, servers or stored files use as it stands
    public string getStrongKey(string S) => Hex.ByteArrayToHexString(SHA1.Hash(AlignHexToArray(S)));
    #pragma warning restore IDE1006

    /// <summary>The client proof M; salt and B enter exactly as the server sent them.</summary>
    #pragma warning disable IDE1006 // kept: a name other code, servers or stored files use as it stands
    public string getMatcher(string aPublic, string bText, string I, string s, string K)
    #pragma warning restore IDE1006
    {
        var hN = SHA1.Hash(Hex.HexStringToByteArray(nHex));
        var hg = SHA1.Hash(AlignHexToArray(HexN(g)));
        for (int i = 0; i < hN.Length; i++)
            hN[i] ^= hg[i];
        var t1 = Hex.ByteArrayToHexString(hN);
        var t2 = Hex.ByteArrayToHexString(SHA1.Hash(UTF8.StringToByteArray(I)));
        return Hex.ByteArrayToHexString(SHA1.Hash(AlignHexToArray(t1 + t2 + s + aPublic + bText + K)));
    }

    /// <summary>The server proof the client expects back.</summary>
    #pragma warning disable IDE1006 // kept: a name other code, servers or stored files use as it stands
    public string getCert(string aPublic, string M, string K) =>
    #pragma warning restore IDE1006
        Hex.ByteArrayToHexString(SHA1.Hash(AlignHexToArray(aPublic + M + K)));

    /// <summary>True when the server's proof is exactly, character for character, the expected one.</summary>
    public bool IsServerProofValid(string aPublic, string M, string K, string received) =>
        CryptographicOperations.FixedTimeEquals(UTF8.StringToByteArray(getCert(aPublic, M, K)), UTF8.StringToByteArray(received));

    /// <summary>
    /// Why the server's challenge (salt and B) must not be answered for our public value, or none when it
    /// may: an empty or non-hex salt or B, B a multiple of N, or a scrambler of 0.
    /// </summary>
    public string? CheckChallenge(string aPublic, string salt, string bText)
    {
        if (!IsHexText(salt)) return "SRP: salt is empty or not hex";
        var problem = CheckServerValue(bText);
        if (problem != null) return problem;
        if (!IsHexText(aPublic)) return "SRP: A is empty or not hex";
        return Scrambler(Num(aPublic), Num(bText)).IsZero ? "SRP: scrambler u is 0" : null;
    }

    /// <summary>An odd-length text gets a "0" before its last digit, then becomes bytes.</summary>
    public static byte[] AlignHexToArray(string text)
    {
        if (text.Length % 2 == 1)
            text = string.Concat(text.AsSpan(0, text.Length - 1), "0", text.AsSpan(text.Length - 1));
        return Hex.HexStringToByteArray(text);
    }

    private string? CheckServerValue(string bText)
    {
        if (!IsHexText(bText)) return "SRP: B is empty or not hex";
        return (Num(bText) % n).IsZero ? "SRP: B mod N is 0" : null;
    }

    private BigInteger PrivateKey(string I, string P, string s)
    {
        if (!IsHexText(s)) throw new SRPException("SRP: salt is empty or not hex");
        var inner = Hex.ByteArrayToHexString(SHA1.Hash(UTF8.StringToByteArray(I + ":" + P)));
        var x = UInt(SHA1.Hash(AlignHexToArray(s + inner)));
        return x < n ? x : x % (n - 1);
    }

    private BigInteger Multiplier()
    {
        var gHex = HexN(g);
        var nBytes = Hex.HexStringToByteArray(nHex);
        var gBytes = AlignHexToArray(Zeros(nHex.Length - gHex.Length) + gHex);
        var value = UInt(SHA1.Hash([.. nBytes, .. gBytes]));
        return value < n ? value : value % n;
    }

    private BigInteger Scrambler(BigInteger pubA, BigInteger B)
    {
        int width = 2 * (int)((n.GetBitLength() + 7) / 8);
        var aHex = HexN(pubA);
        var bHex = HexN(B);
        var u = UInt(SHA1.Hash(AlignHexToArray(Zeros(width - aHex.Length) + aHex + Zeros(width - bHex.Length) + bHex)));
        return u < n ? u : u % (n - 1);
    }

    private static string Zeros(int count) => count > 0 ? new string('0', count) : "";

    internal static string HexN(BigInteger z)
    {
        if (z.IsZero) return "0";
        return Convert.ToHexStringLower(z.ToByteArray(isUnsigned: true, isBigEndian: true)).TrimStart('0');
    }

    private static BigInteger UInt(ReadOnlySpan<byte> bytes) => new(bytes, isUnsigned: true, isBigEndian: true);

    private static BigInteger Num(string text) => UInt(Convert.FromHexString(text.Length % 2 == 1 ? "0" + text : text));

    private static BigInteger NumOwn(string text, string name) =>
        IsHexText(text) ? Num(text) : throw new ArgumentException("not a hex number", name);

    private static bool IsHexText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        foreach (char c in text)
            if (!Hex.IsHexDigit(c)) return false;
        return true;
    }

    /// <summary>Miller-Rabin with random bases; a prime always passes.</summary>
    internal static bool IsProbablePrime(BigInteger n, int rounds)
    {
        if (n < 2) return false;
        foreach (int p in smallPrimes)
        {
            if (n == p) return true;
            if (n % p == 0) return false;
        }
        var d = n - 1;
        int s = 0;
        while (d.IsEven)
        {
            d >>= 1;
            s++;
        }
        for (int round = 0; round < rounds; round++)
        {
            var x = BigInteger.ModPow(RandomBase(n), d, n);
            if (x.IsOne || x == n - 1) continue;
            bool composite = true;
            for (int r = 1; r < s && composite; r++)
            {
                x = BigInteger.ModPow(x, 2, n);
                if (x == n - 1) composite = false;
            }
            if (composite) return false;
        }
        return true;
    }

    private static readonly int[] smallPrimes = [2, 3, 5, 7, 11, 13, 17, 19, 23, 29, 31, 37, 41, 43, 47];

    // A base drawn evenly from [2, n - 2] by rejection.
    private static BigInteger RandomBase(BigInteger n)
    {
        var span = n - 3;
        var bytes = new byte[span.GetByteCount(isUnsigned: true)];
        int topBits = (int)(span.GetBitLength() % 8);
        while (true)
        {
            RandomNumberGenerator.Fill(bytes);
            if (topBits != 0) bytes[0] &= (byte)((1 << topBits) - 1);
            var candidate = UInt(bytes);
            if (candidate <= span) return candidate + 2;
        }
    }
}
