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
    private GameHost? _host;

    [GlobalSetup]
    public void Setup()
    {
        DuelFrameViews.RegisterAll();
        _host = new GameHost(new ManualClock());
        _host.Scenes.Register("duel", _ => DrawBenchScene.Build(_host));
        _host.Scenes.LoadAdditive("duel");
        RenderSystem.Install(_host).Backend = new RecordingBackend { Record = false };
        // Past the first frames (starts, first layouts, label buffers growing to their size).
        for (int i = 0; i < 200; i++) _host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    /// <summary>One steady frame: two card faces change their text, twenty cards tween.</summary>
    [Benchmark]
    public void DuelFrame() => _host!.RunFrame();
}

/// <summary>A label whose number changes every frame, set as characters: parsed and laid out again with no garbage.</summary>
[MemoryDiagnoser]
public class ChangingLabelBenchmarks
{
    private GameHost? _host;
    private Label? _label;
    private int _value;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new ManualClock());
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        var so = new SceneObject("label");
        so.Transform.SetParent(canvas.Transform, keepWorldPose: false);
        so.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 30);
        _label = so.AddComponent<Label>();
        for (int i = 0; i < 100; i++) Change();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    /// <summary>"HP n" with a new n, then its layout.</summary>
    [Benchmark]
    public int Change()
    {
        Span<char> text = stackalloc char[16];
        "HP ".CopyTo(text);
        (++_value % 10000).TryFormat(text[3..], out int written);
        _label!.SetText(text[..(3 + written)]);
        return _label.Layout.Glyphs.Count;
    }
}
