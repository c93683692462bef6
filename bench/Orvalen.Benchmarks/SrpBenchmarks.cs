/*
 * Runs the client's side of an SRP login as one chain, each step fed by earlier results, on fixed
 * inputs so that calls repeat the same work.
 */
using BenchmarkDotNet.Attributes;
using Orvalen.Network;

namespace Orvalen.Benchmarks;

/// <summary>One login's client-side computation: A, x, S, K, M and the expected server proof.</summary>
[MemoryDiagnoser]
public class SrpBenchmarks
{
    private const string Name = "0123456789abcdef0123456789abcdef";
    private const string Password = "fedcba9876543210";
    private const string Salt = "5f1c2b3a4d5e6f708192a3b4c5d6e7f801234567";
    /// <summary>
    /// The client's secret exponent; its public key is derived from this as pub.
    /// </summary>
    private const string A = "1a2b3c4d5e6f708192a3b4c5d6e7f80112233445";
    private const string B = "1234567890abcdef1234567890abcdef1234567890abcdef1234567890abcdef";

    /// <summary>
    /// Built once per benchmark instance, outside the measured call.
    /// </summary>
    private readonly SRP srp = new(SRP.DefaultN, SRP.DefaultGenerator, SRP.DefaultProto);

    [Benchmark]
    public string ClientLogin()
    {
        string pub = srp.getClientPublicKey(A);
        string x = srp.getPrivateKey(Name, Password, Salt);
        string k = srp.getStrongKey(srp.getSessionKey(pub, B, x, A));
        string m = srp.getMatcher(pub, B, Name, Salt, k);
        return srp.getCert(pub, m, k);
    }
}
