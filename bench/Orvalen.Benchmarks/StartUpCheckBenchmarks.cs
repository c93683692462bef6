using BenchmarkDotNet.Attributes;
using Orvalen.Network;
using Orvalen.Shell;

namespace Orvalen.Benchmarks;

/// <summary>
/// What the start-up's checks cost before the window: the check of the SRP modulus (a safe prime by 10-round
/// Miller-Rabin on N and (N-1)/2, and 2 a primitive root) and the probe of the data folder (a file written through a
/// temporary name, renamed, read back and removed), both as the start-up runs them.
/// </summary>
[MemoryDiagnoser]
public class StartUpCheckBenchmarks
{
    private string folder = "";

    [GlobalSetup]
    public void Setup() => folder = Directory.CreateTempSubdirectory("orvalen-bench-probe-").FullName;

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark]
    public string? SafePrimeModulus() => StartUpChecks.ModulusProblem(SRP.DefaultN);

    [Benchmark]
    public string? DataFolderProbe() => StartUpChecks.DataFolderProblem(folder);
}
