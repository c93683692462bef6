using BenchmarkDotNet.Attributes;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;

namespace Orvalen.Benchmarks;

/// <summary>
/// One steady-state frame: 5,000 objects in chains of five, 2,000 of them with a per-frame step that
/// moves them, 2,000 running tweens on others (100 three-step sequences, 200 paths, 1,500 plain
/// tweens) and 300 routines waiting on half-second waits.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class EngineFrameBenchmarks
{
    private ManualClock clock = null!;
    private GameHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        clock = new ManualClock();
        host = new GameHost(clock, clock);
        var objects = EngineWorld.Chains(objects: 5000, depth: 5, updating: 2000);
        EngineWorld.RunningTweens(objects, first: 2000);
        EngineWorld.WaitingRoutines(new SceneObject("routines").AddComponent<Inert>(), 300);
        for (var i = 0; i < 120; i++) Frame();
        // 100 sequences, 200 paths and 1,500 plain tweens, all endless, must still be playing.
        if (TweenEngine.For(host).ActiveCount != 1800) throw new InvalidOperationException($"{TweenEngine.For(host).ActiveCount} tweens are running, not 1,800.");
        if (host.WaitingRoutines != 300) throw new InvalidOperationException($"{host.WaitingRoutines} routines are waiting, not 300.");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame()
    {
        clock.Advance(1.0 / 60.0);
        host.RunFrame();
    }
}
