/*
 * Measures only the save: setup fills the store once, no key changes between calls, and cleanup
 * deletes the temporary folder.
 */
using BenchmarkDotNet.Attributes;
using Orvalen.Engine;

namespace Orvalen.Benchmarks;

/// <summary>Saving a store of 300 keys (100 each of int, float and JSON text) to a temporary folder.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class PreferencesBenchmarks
{
    private string folder = "";
    private Preferences store = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("orvalen-bench-").FullName;
        store = new Preferences(folder);
        for (var i = 0; i < 100; i++)
        {
            store.SetInt("int" + i, i);
            store.SetFloat("float" + i, i / 7f);
            // Doubled braces print as single ones: i = 7 stores
            // {"target":[7,18446744073709551615]}, whose second number is the largest ulong.
            store.SetString("json" + i, $"{{\"target\":[{i},18446744073709551615]}}");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark]
    public void Save300Keys() => store.Save();
}
