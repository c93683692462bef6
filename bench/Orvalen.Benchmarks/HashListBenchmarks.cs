using System.Text;
using BenchmarkDotNet.Attributes;
using Orvalen.Engine;

namespace Orvalen.Benchmarks;

/// <summary>Reading a bundle hash list of 5,000 lines, and asking the cache about one path.</summary>
[MemoryDiagnoser]
public class HashListBenchmarks
{
    private string _text = "";
    private BundleCache? _cache;
    private string _folder = "";
    private readonly BundleHash _hash = BundleHash.Parse("0123456789abcdef0123456789abcdef");

    [GlobalSetup]
    public void Setup()
    {
        var text = new StringBuilder();
        for (var i = 0; i < 5000; i++)
            text.Append("Android/sprite/card_").Append(i).Append(".unity3d,").Append($"{i:x32}").Append('\n');
        _text = text.ToString();
        _folder = Directory.CreateTempSubdirectory("orvalen-bench-cache-").FullName;
        File.WriteAllText(Path.Combine(_folder, BundleCache.IndexName), $"{{\"se/dice\":\"{_hash}\"}}");
        File.WriteAllText(Path.Combine(_folder, _hash.ToString()), "");
        _cache = new BundleCache(_folder);
        _cache.Loaded.Wait();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public int Read5000Lines() => HashList.Parse(_text).Entries.Count;

    [Benchmark]
    public bool IsCached() => _cache!.IsCached("se/dice", _hash);
}
