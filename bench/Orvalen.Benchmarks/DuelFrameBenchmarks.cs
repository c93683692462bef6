using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvalen.Battle;
using Orvalen.Engine;

namespace Orvalen.Benchmarks;

/// <summary>
/// The duel frame's budget, headless: a whole frame of the duel-sized scene with every registered duel view
/// (update, tweens, layout, text and the draw list on the recording backend, nothing drawn). Views join
/// through <see cref="DuelFrameViews.RegisterAll"/>; the budget is in docs/perf/engine-draw.md.
/// </summary>
[MemoryDiagnoser]
public class DuelFrameBenchmarks
{
    private GameHost? host;

    [GlobalSetup]
    public void Setup()
    {
        DuelFrameViews.RegisterAll();
        host = new GameHost(new ManualClock());
        host.Scenes.Register("duel", _ => DrawBenchScene.Build(host));
        host.Scenes.LoadAdditive("duel");
        RenderSystem.Install(host).Backend = new RecordingBackend { Record = false };
        // Past the first frames (starts, first layouts, label buffers growing to their size).
        for (int i = 0; i < 200; i++) host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    /// <summary>One steady frame: two card faces change their text, twenty cards tween.</summary>
    [Benchmark]
    public void DuelFrame() => host!.RunFrame();
}

/// <summary>A label whose number changes every frame, set as characters: parsed and laid out again with no garbage.</summary>
[MemoryDiagnoser]
public class ChangingLabelBenchmarks
{
    private GameHost? host;
    private Label? label;
    private int value;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(new ManualClock());
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        var so = new SceneObject("label");
        so.Transform.SetParent(canvas.Transform, keepWorldPose: false);
        so.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 30);
        label = so.AddComponent<Label>();
        for (int i = 0; i < 100; i++) Change();
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    /// <summary>"HP n" with a new n, then its layout.</summary>
    [Benchmark]
    public int Change()
    {
        Span<char> text = stackalloc char[16];
        "HP ".CopyTo(text);
        (++value % 10000).TryFormat(text[3..], out int written);
        label!.SetText(text[..(3 + written)]);
        return label.Layout.Glyphs.Count;
    }
}
