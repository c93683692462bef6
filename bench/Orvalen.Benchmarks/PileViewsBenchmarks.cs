using BenchmarkDotNet.Attributes;
using Orvalen.Battle;
using Orvalen.Engine;

namespace Orvalen.Benchmarks;

/// <summary>
/// One frame of the pile views mid-resolution: the window with four pooled rows, the last one's hit effect playing and
/// its number rising, five markers, and the balloon sliding in (<see cref="PilesBench"/>). Frames advance a
/// microsecond each, so the animations stay where they are measured. Results in docs/perf/duel-views.md.
/// </summary>
[MemoryDiagnoser]
public class PileViewsBenchmarks
{
    private const double Step = 1e-6;

    private GameHost? host;
    private ManualClock? clock;

    [GlobalSetup]
    public void Setup()
    {
        clock = new ManualClock();
        host = new GameHost(clock, clock);
        host.Scenes.Register("bench", _ => { });
        host.Scenes.LoadAdditive("bench");
        BattleEffectTemplates.Register(host.Resources);
        var canvas = new SceneObject("BattleUICanvas") { Layer = StandardLayers.UI };
        canvas.AddComponent<Canvas>();
        var views = PilesBench.Build(host, canvas.Transform);
        for (double t = 0; t < PilesBench.MidFourthHit; t += 1.0 / 60)
        {
            clock.Advance(1.0 / 60);
            host.RunFrame();
        }
        // The benchmark measures what it says only mid-resolution: four rows, the hit up, the balloon on its way.
        if (views.Window.ActiveRows.Count != 4 || !views.Window.IsOpen || views.Window.Damage!.Alpha <= 0 || !views.Talk.IsTalking)
            throw new InvalidOperationException($"the pile views are not mid-resolution when measured: rows {views.Window.ActiveRows.Count}, open {views.Window.IsOpen}, hit {views.Window.Damage!.Alpha}, talking {views.Talk.IsTalking}");
        for (int i = 0; i < 200; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public void PileViewsFrame() => Frame();

    private void Frame()
    {
        clock!.Advance(Step);
        host!.RunFrame();
    }
}
