using System.Diagnostics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Backend;

namespace Orvalen.Desktop.Demo;

/// <summary>
/// Times the duel-sized scene in the window against the empty frame of the same window: the same cameras
/// clearing and the frame presented, everything else switched off. The two alternate in stretches of
/// <see cref="Stretch"/> frames, so both see the same load on the machine; the first frames of every stretch are
/// left out, and so is the run's warm-up: texture uploads and the glyph atlas fill, and the runtime compiling the
/// frame's hot methods again, optimised, in its first seconds (a player meets that once, at the first duel; the
/// figure is the steady frame).
/// With <c>still</c> (a screenshot run) the scene only draws, its tweens held, so the picture repeats.
/// </summary>
internal sealed class BenchScene(GameHost host, bool still = false, int? frames = null)
{
    public const string Name = "BenchRender";
    public const int Stretch = 60, Settle = 3;

    /// <summary>A quarter of the run, from 30 frames up to 330 (five and a half seconds at 60 frames a second).</summary>
    public static int WarmUpOf(int? frames) => Math.Clamp((frames ?? int.MaxValue) / 4, 30, 330);

    private readonly int warmUp = WarmUpOf(frames);

    private readonly Stopwatch watch = new();
    private readonly Stopwatch render = new();
    private readonly Sample duel = new(), empty = new();
    private List<SceneObject>? switched;
    private bool emptyNow;
    private long allocatedAtStart;
    private int frame;

    private sealed class Sample
    {
        // Room for long runs up front: growing a list would count as the frame's allocation.
        public readonly List<double> FrameMs = new(1 << 16);
        public readonly List<double> RenderMs = new(1 << 16);
        public readonly List<long> Allocated = new(1 << 16);
        public readonly List<int> DrawCalls = new(1 << 16);
    }

    public static void Register(GameHost host)
    {
        DuelFrameViews.RegisterAll();
        host.Scenes.Register(Name, _ => DrawBenchScene.Build(host));
    }

    public void Attach(MonoGameRenderer renderer)
    {
        if (still) host.Time.TimeScale = 0;
        host.AddPhaseHandler(FramePhase.PlatformEvents, () =>
        {
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            if (watch.IsRunning && frame > warmUp && (frame - warmUp) % Stretch > Settle)
            {
                var into = emptyNow ? empty : duel;
                into.FrameMs.Add(watch.Elapsed.TotalMilliseconds);
                into.DrawCalls.Add(renderer.DrawCalls);
                into.Allocated.Add(allocated - allocatedAtStart);
            }
            watch.Restart();
            allocatedAtStart = allocated;
            frame++;
            if (!still && frame > warmUp && (frame - warmUp) % Stretch == 0) Switch(!emptyNow);
        }, order: -1000);
        // The render phase alone: building the draw list and issuing it (the GPU may still be working after).
        host.AddPhaseHandler(FramePhase.Render, () => render.Restart(), order: -1000);
        host.AddPhaseHandler(FramePhase.Render, () => (emptyNow ? empty : duel).RenderMs.Add(render.Elapsed.TotalMilliseconds), order: 1000);
    }

    // The empty frame keeps the cameras (they still clear) and switches off everything else.
    private void Switch(bool empty)
    {
        switched ??= host.Scenes.GetScene(Name)?.GetRootObjects().FindAll(o => o.GetComponent<Camera>() is null) ?? [];
        foreach (var o in switched) o.SetActive(!empty);
        emptyNow = empty;
    }

    public void Report(TextWriter output)
    {
        var (duelMean, duelP95) = Stats(duel.FrameMs);
        if (duel.FrameMs.Count == 0) return;
        output.WriteLine(Line("duel", duel));
        if (empty.FrameMs.Count == 0) return;
        output.WriteLine(Line("empty", empty));
        var (emptyMean, emptyP95) = Stats(empty.FrameMs);
        output.WriteLine($"bench-render ratio mean={duelMean / emptyMean:0.00} p95={duelP95 / emptyP95:0.00}");
    }

    private static string Line(string scene, Sample s)
    {
        var (mean, p95) = Stats(s.FrameMs);
        double render = s.RenderMs.Count == 0 ? 0 : s.RenderMs.Average();
        double allocated = s.Allocated.Average();
        int allocating = s.Allocated.Count(a => a > 0);
        return $"bench-render scene={scene} frames={s.FrameMs.Count} mean={mean:0.00}ms p95={p95:0.00}ms drawcalls={s.DrawCalls.Average():0} " +
               $"render-phase={render:0.00}ms allocated={allocated:0}B/frame allocating-frames={allocating}";
    }

    private static (double Mean, double P95) Stats(List<double> ms)
    {
        if (ms.Count == 0) return (0, 0);
        var sorted = ms.OrderBy(x => x).ToList();
        return (sorted.Average(), sorted[(int)Math.Min(sorted.Count - 1, Math.Ceiling(sorted.Count * 0.95) - 1)]);
    }
}
