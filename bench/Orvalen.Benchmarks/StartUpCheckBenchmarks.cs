using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Orvalen.Network;

namespace Orvalen.Benchmarks;

/// <summary>
/// What the start-up's checks cost before the window: the SRP group's own check of its modulus (a safe prime by
/// 10-round Miller-Rabin on N and (N-1)/2, and 2 a primitive root), and a probe of the data folder (a file written
/// through a temporary name, read back and removed).
/// </summary>
[MemoryDiagnoser]
public class StartUpCheckBenchmarks
{
    private readonly byte[] probe = RandomNumberGenerator.GetBytes(32);
    private string folder = "";

    [GlobalSetup]
    public void Setup() => folder = Directory.CreateTempSubdirectory("orvalen-bench-probe-").FullName;

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark]
    public SRP SafePrimeModulus() => new(SRP.DefaultN, SRP.DefaultGenerator, SRP.DefaultProto);

    [Benchmark]
    public bool DataFolderProbe()
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "probe");
        var temporary = path + ".tmp";
        File.WriteAllBytes(temporary, probe);
        File.Move(temporary, path, overwrite: true);
        var same = File.ReadAllBytes(path).AsSpan().SequenceEqual(probe);
        File.Delete(path);
        return same;
    }
}
