using BenchmarkDotNet.Attributes;
using Orvalen.Engine;

namespace Orvalen.Benchmarks;

/// <summary>Composing a 512 × 512 picture with its mask in the premultiplied look, and finding it in the cache.</summary>
[MemoryDiagnoser]
public class LookBenchmarks
{
    private Texture _picture = null!, _mask = null!;

    [GlobalSetup]
    public void Setup()
    {
        _picture = Placeholders.Texture("card picture", 512, 512);
        _mask = Placeholders.Mask("card pictureAlpha", 512, 512);
        LookCompositor.Compose(_picture, _mask, Look.MaskPremultiplied);
    }

    [Benchmark]
    public Texture Compose512() => LookCompositor.ComposeUncached(_picture, new RectInt(0, 0, 512, 512), _mask, Look.MaskPremultiplied);

    [Benchmark]
    public Texture FromCache() => LookCompositor.Compose(_picture, _mask, Look.MaskPremultiplied);
}
