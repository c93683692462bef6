using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvalen.Battle;
using Orvalen.Engine;
using Kind = Orvalen.Battle.BattleEffectManager.EffectType;

namespace Orvalen.Benchmarks;

/// <summary>
/// One host frame of the duel screen's dice, figures and effects as the duel-frame budget scene holds them
/// (<see cref="DiceFiguresBench"/>), headless (update, tweens, particles, layout and the draw list on the recording
/// backend): four dice rolling on the tray again and again, five table figures glowing in their colours with their
/// labels, and every one of the 41 effect kinds borrowed by a player of its own and playing; in the second benchmark
/// each is restarted every two seconds, so the one-shot kinds keep emitting. Results in docs/perf/duel-views.md.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class DiceFiguresBenchmarks
{
    private const double FrameSeconds = 1.0 / 60;
    private const int RestartFrames = 120;

    private List<BattleEffectPlayer> players = [];
    private ManualClock clock = null!;
    private GameHost host = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        clock = new ManualClock();
        host = new GameHost(clock, clock);
        RenderSystem.Install(host).Backend = new RecordingBackend { Record = false };
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 9, -11);
        camera.Transform.Rotation = Rotation.Euler(40, 0, 0);
        Camera.Main = camera;
        players = DiceFiguresBench.Build(host);
        // Past the pools' and buffers' growth: every kind has emitted and been restarted a few times.
        for (int i = 0; i < 10 * RestartFrames; i++) FrameWithReplays();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>A frame between plays: the dice roll, the glows and the looping kinds emit, the one-shot kinds are done.</summary>
    [Benchmark]
    public void Frame() => Step();

    /// <summary>The same with all 41 effects restarted every two seconds, as a busy duel replays its kinds.</summary>
    [Benchmark]
    public void FrameWithReplays()
    {
        if (++frame % RestartFrames == 0)
            for (int k = 0; k < players.Count; k++) players[k].Play((Kind)k);
        Step();
    }

    private void Step()
    {
        clock.Advance(FrameSeconds);
        host.RunFrame();
    }
}
