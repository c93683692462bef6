/*
 * Times two bundle lookups on data built once in Setup: parsing a list held in memory, and one
 * cache query against a temporary folder that Cleanup deletes.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Orvalen.Engine;

namespace Orvalen.Benchmarks;

/// <summary>Reading a bundle hash list of 5,000 lines, and asking the cache about one path.</summary>
[MemoryDiagnoser]
public class HashListBenchmarks
{
    private string text = "";
    private BundleCache? cache;
    private string folder = "";
    private readonly BundleHash hash = BundleHash.Parse("0123456789abcdef0123456789abcdef");

    [GlobalSetup]
    public void Setup()
    {
        var text = new StringBuilder();
        // The hash is the row number as 32 hex digits, so every line differs: i = 10 ends in 0a.
        for (var i = 0; i < 5000; i++)
            text.Append("Android/sprite/card_").Append(i).Append(".unity3d,").Append($"{i:x32}").Append('\n');
        this.text = text.ToString();
        folder = Directory.CreateTempSubdirectory("orvalen-bench-cache-").FullName;
        File.WriteAllText(Path.Combine(folder, BundleCache.IndexName), $"{{\"se/dice\":\"{hash}\"}}");
        File.WriteAllText(Path.Combine(folder, hash.ToString()), "");
        cache = new BundleCache(folder);
        // Waits for the load here, so that it stays out of the timed query.
        cache.Loaded.Wait();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark]
    public int Read5000Lines() => HashList.Parse(text).Entries.Count;

    [Benchmark]
    public bool IsCached() => cache!.IsCached("se/dice", hash);
}
