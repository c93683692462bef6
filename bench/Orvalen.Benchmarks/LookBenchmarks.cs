using BenchmarkDotNet.Attributes;
using Orvalen.Engine;

namespace Orvalen.Benchmarks;

/// <summary>Composing a 512 × 512 picture with its mask in the premultiplied look, and finding it in the cache.</summary>
[MemoryDiagnoser]
public class LookBenchmarks
{
    private Texture picture = null!, mask = null!;

    [GlobalSetup]
    public void Setup()
    {
        picture = Placeholders.Texture("card picture", 512, 512);
        mask = Placeholders.Mask("card pictureAlpha", 512, 512);
        LookCompositor.Compose(picture, mask, Look.MaskPremultiplied);
    }

    [Benchmark]
    public Texture Compose512() => LookCompositor.ComposeUncached(picture, new RectInt(0, 0, 512, 512), mask, Look.MaskPremultiplied);

    [Benchmark]
    public Texture FromCache() => LookCompositor.Compose(picture, mask, Look.MaskPremultiplied);
}
