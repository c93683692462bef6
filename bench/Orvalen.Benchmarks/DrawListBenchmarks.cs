using BenchmarkDotNet.Attributes;
using Orvalen.Engine;

namespace Orvalen.Benchmarks;

/// <summary>One frame's layout and draw list of the duel-sized scene, headless (recording backend, nothing drawn).</summary>
[MemoryDiagnoser]
public class DrawListBenchmarks
{
    private GameHost? host;
    private RenderSystem? render;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(new ManualClock());
        host.Scenes.Register("bench", _ => DrawBenchScene.Build(host));
        host.Scenes.LoadAdditive("bench");
        render = RenderSystem.Install(host);
        render.Backend = new RecordingBackend { Record = false };
        for (int i = 0; i < 5; i++) host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    /// <summary>Layout of every canvas, then the passes and items of the frame (two card faces change per frame).</summary>
    [Benchmark]
    public int LayoutAndDrawList()
    {
        render!.LayoutAll();
        return render.Build().Count;
    }
}
