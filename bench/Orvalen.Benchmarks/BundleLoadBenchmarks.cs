using BenchmarkDotNet.Attributes;
using Orvalen.Engine;

namespace Orvalen.Benchmarks;

/// <summary>Opening a cached 20 MB bundle of 100 sprites (256 × 256 PNG each) and loading all its assets.</summary>
[MemoryDiagnoser]
public class BundleLoadBenchmarks
{
    private string _folder = "";
    private BundleCache? _cache;
    private BundleHash _hash;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("orvalen-bench-bundle-").FullName;
        var writer = new BundleWriter("sprites");
        var random = new Random(7);
        for (var i = 0; i < 100; i++)
        {
            var texture = new Texture(256, 256);
            var pixels = texture.Pixels;
            for (var p = 0; p < pixels.Length; p++)
                pixels[p] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255);
            writer.AddTexture($"card_{i}", texture.EncodeToPng());
            writer.AddSprite($"card_{i}_s", new SpriteDescription($"card_{i}", 0, 0, 256, 256, new System.Numerics.Vector2(0.5f)));
        }
        var bytes = writer.ToArray();
        _hash = BundleHash.Of(bytes);
        File.WriteAllBytes(Path.Combine(_folder, _hash.ToString()), bytes);
        File.WriteAllText(Path.Combine(_folder, BundleCache.IndexName), $"{{\"sprite/cards\":\"{_hash}\"}}");
        _cache = new BundleCache(_folder);
        _cache.Loaded.Wait();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public int OpenCachedAndLoadAll()
    {
        var request = _cache!.Request("http://127.0.0.1:9/unused/", "sprite/cards", _hash);
        request.Completion.Wait();
        var bundle = request.Bundle ?? throw new InvalidOperationException(request.Error);
        var load = bundle.LoadAllAssets();
        load.Completion.Wait();
        bundle.Release();
        return load.Assets.Count;
    }
}
