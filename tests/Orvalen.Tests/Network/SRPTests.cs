/*
 * Checks the client's SRP login arithmetic against fixed vectors, against a server half written
 * here, and against groups and challenges it must refuse. A login derives x from name, password
 * and salt, A from the secret a, has B checked by CheckChallenge, then computes S, K and the proof
 * M, each from the values before it. TestServer derives the same K from the verifier alone, so
 * agreement shows that both halves fit. Values travel as hex text, and the hashes depend on how an
 * odd number of digits is aligned to bytes, which is why several cases turn on digit counts.
 */
using System.Numerics;
using Orvalen.Network;

namespace Orvalen.Tests.Network;

public class SRPTests
{
    // The tests' own 257-bit safe prime (N = 3 mod 8, so 2 generates the quadratic non-residues).
    internal const string TestN = "1d89e8071aff7eae21f7a745b9a4bbbe17a7edf9477ea5696c8bbbeb4d67051f3";

    /// <summary>
    /// The constructor checks the group before it returns, so one instance is built for the tests
    /// to share. Each call passes its login values as arguments.
    /// </summary>
    private static readonly SRP srp = new(TestN, 2, "6a");

    private const string I = "0123456789abcdef0123456789abcdef";
    private const string P = "fedcba9876543210";

    // Computed once by a separate script written from the login's formulas.
    public static IEnumerable<object[]> KnownAnswers => new[]
    {
        // name, password, salt, a, B as sent, then x, v, A, S, K, M; the server proofs follow in ServerProofs
        new object[] { I, P, "5f1c2b3a4d5e6f708192a3b4c5d6e7f801234567", "1a2b3c4d5e6f708192a3b4c5d6e7f80112233445",
          "1234567890abcdef1234567890abcdef1234567890abcdef1234567890abcdef",
          "76ce5aafa8dbf8e530252238a003e5642da86c51", "135ddc09dd870aea225582a9503fbecbef16750d660b31ed2582c6ac2c44123df",
          "1c6799e9e4addc1627f54e85963027eb6935dfb133a2f8cc001e5803ccf39d639",
          "193ef157fcbe05a41a82de8d4d9f5686e24e1b83da33c18d713483bd3810bc720",
          "37e1680dcce7ad433ac917fa3d72d3ebb0aa72ae", "8c0d90f18054452770b6f16dc709f382bbf58e6e" },
        // the same B with leading zeros: u and S unchanged, M takes B as received
        new object[] { I, P, "5f1c2b3a4d5e6f708192a3b4c5d6e7f801234567", "1a2b3c4d5e6f708192a3b4c5d6e7f80112233445",
          "00001234567890abcdef1234567890abcdef1234567890abcdef1234567890abcdef",
          "76ce5aafa8dbf8e530252238a003e5642da86c51", "135ddc09dd870aea225582a9503fbecbef16750d660b31ed2582c6ac2c44123df",
          "1c6799e9e4addc1627f54e85963027eb6935dfb133a2f8cc001e5803ccf39d639",
          "193ef157fcbe05a41a82de8d4d9f5686e24e1b83da33c18d713483bd3810bc720",
          "37e1680dcce7ad433ac917fa3d72d3ebb0aa72ae", "ddfdcc62bcf3c61e508a34137b056bc1ca1d6170" },
        // odd-length salt and B; 64-digit v, A and S
        new object[] { "ffffffffffffffffffffffffffffffff", "0000000000000000", "abc", "9f9e9d9c9b9a99989796959493929190ffeeddcc", "1c0ffee",
          "5177e05182e96025cc44201fbc5b4da2a720e0a1", "caa045cdabb40ff06f367cf049c05520e0c1d961098da32a65b4792f2ba75e27",
          "7144ba323f04e9555b0acc8285248f5c77b9adca149cb07b4696b8389ce831be",
          "27aaabe0e2ab6d0a159fe91ec9e75680ccb9542a99c69333c3764069b929c822",
          "1ac7ca3e1f9661c81c81ac421b58112c0941bde9", "15ed9cf45709f7965d4042826c3b13a59d2bf744" },
        // A and S of 63 digits: S is hashed with a "0" before its last digit
        new object[] { I, P, "0badc0de0badc0de0badc0de0badc0de0badc0de", "33fbf37446ee6f9fecf1a13d28341393c036094c",
          "1b1c51f157af6d6bcc4ba9adce156e6db6ce30cbad85f6b1e6b809a41f7cc8273",
          "a8ef0131dff43d7f5c56b80cf908576d59e7795a", "161605371d7e667252e690ca384a9bf5b03fb38d8ff1df5a8eed4e806c2e29b69",
          "f9f68973d1161b842cede59f20019ec51bc764e135da5de6ed94a9a2f3f4d3e",
          "aaa2d4b377f3cb89d0ad808d3d912db6120d03614879056f7e9065aded76042",
          "924754c03f4eeba1053f791dfe5b55210b26744d", "4f5764172be6c865a6a5c26943901a113ccd94a2" },
        // x of 39 digits
        new object[] { I, P, "4adf241e28122c703cf2114da78a378e24d9dcf8", "1a2b3c4d5e6f708192a3b4c5d6e7f80112233445", "abcdef",
          "4921d137c893ab680d48e6d482083469e6baf2b", "17c01f4f4c25e3a12b933143caa6b6c0ff295a4e2cc2e43cb3b997c02eaa29f8f",
          "1c6799e9e4addc1627f54e85963027eb6935dfb133a2f8cc001e5803ccf39d639",
          "ef7ba837b30e255359c22bb18d082a2b845cbb5c7998c68f4b37124a280a1c50",
          "c3d35699079d2f4d3993a57326d942f62a62c0f8", "26905c791633959eb3711907ed580840fd7e1ff7" },
    };

    [Theory]
    [MemberData(nameof(KnownAnswers))]
    public void ClientValuesMatchIndependentComputation(string name, string password, string salt, string a, string b,
        string x, string v, string A, string S, string K, string M)
    {
        // Inputs come from the vector row and not from the preceding call, so the first assert
        // that fails points at the step that is wrong.
        Assert.Equal(x, srp.getPrivateKey(name, password, salt));
        Assert.Equal(v, srp.getVerifire(name, password, salt));
        Assert.Equal(A, srp.getClientPublicKey(a));
        // Null means the challenge may be answered; a refusal is any non-null result.
        Assert.Null(srp.CheckChallenge(A, salt, b));
        Assert.Equal(S, srp.getSessionKey(A, b, x, a));
        Assert.Equal(K, srp.getStrongKey(S));
        Assert.Equal(M, srp.getMatcher(A, b, name, salt, K));
    }

    /// <summary>
    /// The rows take A, M and K from the first and fourth known answers, so the proof is checked
    /// with an A of 65 digits and with one of 63.
    /// </summary>
    [Theory]
    [InlineData("1c6799e9e4addc1627f54e85963027eb6935dfb133a2f8cc001e5803ccf39d639", "8c0d90f18054452770b6f16dc709f382bbf58e6e",
        "37e1680dcce7ad433ac917fa3d72d3ebb0aa72ae", "631461187011c7eec9eae9bcd3a7b224f509fae5")]
    [InlineData("f9f68973d1161b842cede59f20019ec51bc764e135da5de6ed94a9a2f3f4d3e", "4f5764172be6c865a6a5c26943901a113ccd94a2",
        "924754c03f4eeba1053f791dfe5b55210b26744d", "2b96a214730a305c20814dd36013da0af6ab43bf")]
    public void ServerProofMatchesOnlyExactLowerCaseText(string A, string M, string K, string cert)
    {
        Assert.Equal(cert, srp.getCert(A, M, K));
        Assert.True(srp.IsServerProofValid(A, M, K, cert));
        // The proof is compared as text: the same number in upper case is refused, and so is the
        // text with its last digit cut off.
        Assert.False(srp.IsServerProofValid(A, M, K, cert.ToUpperInvariant()));
        Assert.False(srp.IsServerProofValid(A, M, K, cert[..^1]));
    }

    [Fact]
    public void SessionKeyOfOddLengthSecretDiffersFromItsZeroPaddedForm()
    {
        const string S = "aaa2d4b377f3cb89d0ad808d3d912db6120d03614879056f7e9065aded76042";
        // With 63 digits the pairs run from the front and the lone last digit gets the zero, so
        // the array ends 04 02. A zero put in front of the text would make it end 60 42: the same
        // number, but different bytes to hash.
        Assert.Equal([0x04, 0x02], SRP.AlignHexToArray(S)[^2..]);
        Assert.NotEqual(srp.getStrongKey("0" + S), srp.getStrongKey(S));
    }

    [Fact]
    public void FullExchangeAgainstServerSideReachesOneSessionKey()
    {
        var server = new TestServer(TestN);
        for (int round = 0; round < 3; round++)
        {
            string name = Guid.NewGuid().ToString("N"), password = SRP.genRndBigNum()[..16];
            string salt = SRP.GenSalt();
            // The server is given the salt and verifier but not the password, and needs both
            // before Challenge, which computes with the verifier.
            server.Register(salt, srp.getVerifire(name, password, salt));

            string a = SRP.genRndBigNum();
            string A = srp.getClientPublicKey(a);
            // Challenge also settles the server's session key and remembers A and B, so
            // ProofMatches and Proof are usable only after it.
            string B = server.Challenge(A);
            Assert.Null(srp.CheckChallenge(A, salt, B));

            string K = srp.getStrongKey(srp.getSessionKey(A, B, srp.getPrivateKey(name, password, salt), a));
            string M = srp.getMatcher(A, B, name, salt, K);
            Assert.Equal(server.SessionKey, K);
            Assert.True(server.ProofMatches(name, M));
            Assert.True(srp.IsServerProofValid(A, M, K, server.Proof(M)));
        }
    }

    [Fact]
    public void WrongPasswordGivesAProofTheServerRefuses()
    {
        var server = new TestServer(TestN);
        string salt = SRP.GenSalt();
        server.Register(salt, srp.getVerifire(I, P, salt));
        string a = SRP.genRndBigNum(), A = srp.getClientPublicKey(a), B = server.Challenge(A);
        // The server holds the verifier of P while x here comes from sixteen zeros. Nothing throws
        // on the client: the mismatch shows only in a different K and therefore a different M.
        string K = srp.getStrongKey(srp.getSessionKey(A, B, srp.getPrivateKey(I, "0000000000000000", salt), a));
        Assert.NotEqual(server.SessionKey, K);
        Assert.False(server.ProofMatches(I, srp.getMatcher(A, B, I, salt, K)));
    }

    /// <summary>
    /// Seven rows pair a usable salt with a bad B: empty, not plain hex, or zero modulo N, which
    /// covers 0, 000, N itself and 3N. The last two pair a usable B with an empty salt and one
    /// containing a space.
    /// </summary>
    public static TheoryData<string, string> BadChallenges => new()
    {
        { "5f1c", "" },
        { "5f1c", "12g4" },
        { "5f1c", "0x1234" },
        { "5f1c", "0" },
        { "5f1c", "000" },
        { "5f1c", TestN },
        { "5f1c", SRP.HexN(BigInteger.Parse("0" + TestN, System.Globalization.NumberStyles.HexNumber) * 3) },
        { "", "1234" },
        { "5f 1c", "1234" },
    };

    [Theory]
    [MemberData(nameof(BadChallenges))]
    public void ChallengesThatMustNotBeAnsweredAreRefused(string salt, string B)
    {
        string a = SRP.genRndBigNum(), A = srp.getClientPublicKey(a);
        Assert.NotNull(srp.CheckChallenge(A, salt, B));
        // Skipping CheckChallenge must not help, as the computation refuses too. The lambda
        // includes getPrivateKey, so either call may be the one that throws.
        Assert.Throws<SRPException>(() => srp.getSessionKey(A, B, srp.getPrivateKey(I, P, salt), a));
    }

    /// <summary>
    /// Hex f is 15 = 3 * 5. Hex d is the prime 13, but (13-1)/2 = 6 is not prime. Hex 17 is 23 with
    /// 11 prime, yet 2^11 = 2048 = 1 mod 23, so 2 generates only half the group. For TestN, 4 is
    /// the square of 2 and so cannot be a primitive root.
    /// </summary>
    [Theory]
    [InlineData("f", 2, "Warning: N is not prime.")]
    [InlineData("", 2, "Warning: N is not prime.")]
    [InlineData(TestN + "1", 2, "Warning: N is not prime.")]
    [InlineData("d", 2, "Warning: (N-1)/2 is not prime.")]
    [InlineData("17", 2, "Warning: g is not a primitive root.")]
    [InlineData(TestN, 4, "Warning: g is not a primitive root.")]
    public void GroupThatFailsItsChecksIsRefused(string n, int g, string message) =>
        Assert.Equal(message, Assert.Throws<SRPException>(() => new SRP(n, g, "6a")).Message);

    [Fact]
    public void DefaultGroupPassesItsChecks()
    {
        var srp = new SRP(SRP.DefaultN, SRP.DefaultGenerator, SRP.DefaultProto);
        Assert.Equal("6a", srp.Proto);
        Assert.Equal(65, SRP.DefaultN.Length);
        // The counterpart of the refused pair 17 and 2: 5^11 = -1 mod 23, so 5 is a primitive root
        // and the same small prime is accepted.
        Assert.Equal("6a", new SRP("17", 5, "6a").Proto);
    }

    /// <summary>
    /// BigInteger's own "x" format writes 0x80 as 080 to keep it positive; HexN must drop that
    /// zero, yet leave one digit for the value 0.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(0x80, "80")]
    [InlineData(0xabc, "abc")]
    public void HexOfNumberHasNoLeadingZeros(int value, string hex) => Assert.Equal(hex, SRP.HexN(value));

    [Fact]
    public void RandomValuesAreFortyLowerCaseHexDigitsAndDiffer()
    {
        var seen = new HashSet<string>();
        for (int i = 0; i < 50; i++)
        {
            // Even turns draw a secret and odd turns a salt into one set, so the two generators
            // may not repeat each other either. The width is fixed at 40, so leading zeros stay,
            // unlike in HexN.
            string value = i % 2 == 0 ? SRP.genRndBigNum() : SRP.GenSalt();
            Assert.Matches("^[0-9a-f]{40}$", value);
            Assert.True(seen.Add(value));
        }
    }

    [Theory]
    [InlineData("2", true)] [InlineData("35", true)] [InlineData("1f", true)] [InlineData("1", false)] [InlineData("0", false)]
    [InlineData("2e5", false)] // 741 = 3 * 13 * 19
    [InlineData("8a1", false)] // 2209 = 47 * 47
    [InlineData("229", false)] // 561, a Carmichael number
    [InlineData(TestN, true)]
    [InlineData(SRP.DefaultN, true)]
    public void MillerRabin(string hex, bool prime)
    {
        // The added 0 keeps the number positive: hex parsing takes a first digit of 8 to f as a
        // sign, so 8a1 alone would be negative.
        var n = BigInteger.Parse("0" + hex, System.Globalization.NumberStyles.HexNumber);
        Assert.Equal(prime, SRP.IsProbablePrime(n, 10));
    }

    /// <summary>The server's half of the exchange, written from the protocol's formulas.</summary>
    private sealed class TestServer(string nText)
    {
        private readonly BigInteger n = Num(nText);
        private string salt = "";
        private BigInteger verifier;
        /// <summary>
        /// A and B are kept as the text that was exchanged, because the proofs hash that text and
        /// not the numbers.
        /// </summary>
        private string aText = "", bText = "";
        public string SessionKey { get; private set; } = "";

        public void Register(string s, string v) => (salt, verifier) = (s, Num(v));

        public string Challenge(string A)
        {
            aText = A;
            var g = new BigInteger(2);
            // For k, g is padded to as many digits as N: 64 zeros and a 2 for TestN, which align
            // to 33 bytes ending in 02, the same length as N's bytes.
            var k = Hash(Bytes(Hx(n)).Concat(SRP.AlignHexToArray(new string('0', Hx(n).Length - 1) + "2")).ToArray()) % n;
            var b = Num(SRP.genRndBigNum());
            // The verifier is mixed into B, so the client has to derive x from the password to
            // take k * v out again.
            var B = (k * verifier + BigInteger.ModPow(g, b, n)) % n;
            bText = Hx(B);
            // A 257-bit N gives (257 + 7) / 8 = 33 bytes, so 66 digits. With A and B padded in
            // front to that width, u depends on their values and not on how many leading zeros
            // were sent.
            int width = 2 * (int)((n.GetBitLength() + 7) / 8);
            var u = Hash(SRP.AlignHexToArray(Hx(Num(A)).PadLeft(width, '0') + bText.PadLeft(width, '0')));
            // (A * v^u)^b mod N equals what the client reaches from a and x, so S itself is not
            // sent.
            var S = BigInteger.ModPow(Num(A) * BigInteger.ModPow(verifier, u, n) % n, b, n);
            SessionKey = Hex.ByteArrayToHexString(SHA1.Hash(SRP.AlignHexToArray(Hx(S))));
            return bText;
        }

        public bool ProofMatches(string name, string M)
        {
            var hN = SHA1.Hash(Bytes(Hx(n)));
            // Here g is hashed as the single byte 2, without the padding used for k.
            var hg = SHA1.Hash([2]);
            var t1 = Hex.ByteArrayToHexString(hN.Zip(hg, (p, q) => (byte)(p ^ q)).ToArray());
            var t2 = Hex.ByteArrayToHexString(SHA1.Hash(UTF8.StringToByteArray(name)));
            // The pieces are joined as text and aligned once. An odd-length salt, A or B therefore
            // shifts the digit pairs of what follows it, and the client has to join in this same
            // order.
            return M == Hex.ByteArrayToHexString(SHA1.Hash(SRP.AlignHexToArray(t1 + t2 + salt + aText + bText + SessionKey)));
        }

        public string Proof(string M) => Hex.ByteArrayToHexString(SHA1.Hash(SRP.AlignHexToArray(aText + M + SessionKey)));

        private static BigInteger Num(string hex) => BigInteger.Parse("0" + hex, System.Globalization.NumberStyles.HexNumber);
        private static BigInteger Hash(byte[] data) => new(SHA1.Hash(data), isUnsigned: true, isBigEndian: true);
        /// <summary>
        /// Pads in front, unlike AlignHexToArray, which pads before the last digit: 1c0ffee becomes
        /// 01 c0 ff ee here and 1c 0f fe 0e there.
        /// </summary>
        private static byte[] Bytes(string hex) => Convert.FromHexString(hex.Length % 2 == 1 ? "0" + hex : hex);
        /// <summary>
        /// Zero needs its own branch, since trimming zeros would leave an empty text.
        /// </summary>
        private static string Hx(BigInteger z) => z.IsZero ? "0" : z.ToString("x").TrimStart('0');
    }
}
