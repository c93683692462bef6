using BenchmarkDotNet.Attributes;
using Orvalen.Engine;

namespace Orvalen.Benchmarks;

/// <summary>One frame's layout and draw list of the duel-sized scene, headless (recording backend, nothing drawn).</summary>
[MemoryDiagnoser]
public class DrawListBenchmarks
{
    private GameHost? _host;
    private RenderSystem? _render;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new ManualClock());
        _host.Scenes.Register("bench", _ => DrawBenchScene.Build(_host));
        _host.Scenes.LoadAdditive("bench");
        _render = RenderSystem.Install(_host);
        _render.Backend = new RecordingBackend { Record = false };
        for (int i = 0; i < 5; i++) _host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    /// <summary>Layout of every canvas, then the passes and items of the frame (two card faces change per frame).</summary>
    [Benchmark]
    public int LayoutAndDrawList()
    {
        _render!.LayoutAll();
        return _render.Build().Count;
    }
}
