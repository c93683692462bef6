/*
 * Times a bundle's way from the disk cache to loaded assets. Setup writes a bundle and its index
 * into a temporary folder, then opens a BundleCache on it. Each benchmark call requests the bundle
 * by name and hash, loads everything in it and releases it; Cleanup deletes the folder.
 */
using BenchmarkDotNet.Attributes;
using Orvalen.Engine;

namespace Orvalen.Benchmarks;

/// <summary>Opening a cached 20 MB bundle of 100 sprites (256 × 256 PNG each) and loading all its assets.</summary>
[MemoryDiagnoser]
public class BundleLoadBenchmarks
{
    private string folder = "";
    private BundleCache? cache;
    private BundleHash hash;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("orvalen-bench-bundle-").FullName;
        var writer = new BundleWriter("sprites");
        // The fixed seed gives the same pixels on every run, and noise hardly compresses: 256 ×
        // 256 × 3 random bytes are about 197 KB a texture, near 20 MB for 100.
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
        hash = BundleHash.Of(bytes);
        // The file is named by its hash and the index maps the bundle name to that hash; both must
        // exist before the cache is constructed on the folder.
        File.WriteAllBytes(Path.Combine(folder, hash.ToString()), bytes);
        File.WriteAllText(Path.Combine(folder, BundleCache.IndexName), $"{{\"sprite/cards\":\"{hash}\"}}");
        cache = new BundleCache(folder);
        cache.Loaded.Wait();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark]
    public int OpenCachedAndLoadAll()
    {
        var request = cache!.Request("http://127.0.0.1:9/unused/", "sprite/cards", hash);
        request.Completion.Wait();
        var bundle = request.Bundle ?? throw new InvalidOperationException(request.Error);
        var load = bundle.LoadAllAssets();
        load.Completion.Wait();
        bundle.Release();
        return load.Assets.Count;
    }
}
