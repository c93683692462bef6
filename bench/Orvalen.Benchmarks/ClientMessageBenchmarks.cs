using BenchmarkDotNet.Attributes;
using Orvalen.Engine;
using Orvalen.Network;

namespace Orvalen.Benchmarks;

/// <summary>One encode of a typical client message (the login start: a 32-digit name and a 65-digit public value) against a copy of as many bytes.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class ClientMessageBenchmarks
{
    private readonly string name = new('a', 32);
    private readonly string publicValue = new('b', 65);
    private AuthCommand codec = null!;
    private byte[] payload = [];
    private byte[] copy = [];
    private string folder = "";

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("orvalen-bench-").FullName;
        var player = new Models.Player(folder, () => new Preferences(folder));
        codec = new AuthServer(player, SRP.Create()).Codec;
        payload = codec.CsAuthStart(name, publicValue);
        copy = new byte[payload.Length];
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark(Baseline = true, Description = "memory copy of the payload")]
    public byte[] Copy()
    {
        Buffer.BlockCopy(payload, 0, copy, 0, payload.Length);
        return copy;
    }

    [Benchmark(Description = "encode CsAuthStart")]
    public byte[] Encode() => codec.CsAuthStart(name, publicValue);
}
