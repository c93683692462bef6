using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvalen.Engine;

namespace Orvalen.Benchmarks;

/// <summary>Parsing and laying out 100 labels of 80 characters, half CJK, with colour, bold and underline tags.</summary>
[MemoryDiagnoser]
public class TextBenchmarks
{
    private GameHost? host;
    private readonly List<Label> labels = [];
    private readonly List<string> texts = [];
    private int round;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(new ManualClock());
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        for (int i = 0; i < 100; i++)
        {
            var so = new SceneObject("label " + i);
            so.Transform.SetParent(canvas.Transform, keepWorldPose: false);
            so.AddComponent<RectTransform>().SizeDelta = new Vector2(300, 120);
            labels.Add(so.AddComponent<Label>());
            // 40 Latin and 40 CJK characters, with markup around some of them.
            texts.Add($"<color=yellow>Turn {i:00}</color> attack <b>hits</b> for " + "damage!!" + "獲得時に手札を一枚引く。" +
                       "<u>効果</u>が発動した場合、相手のカードを破壊する。" + "ok");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    /// <summary>New texts every call: all 100 parsed and laid out from scratch.</summary>
    [Benchmark]
    public int Cold()
    {
        round++;
        int glyphs = 0;
        for (int i = 0; i < labels.Count; i++)
        {
            labels[i].Text = texts[i] + (round & 1);
            glyphs += labels[i].Layout.Glyphs.Count;
        }
        return glyphs;
    }

    /// <summary>Nothing changed: every label answers from its cache.</summary>
    [Benchmark]
    public int Unchanged()
    {
        int glyphs = 0;
        for (int i = 0; i < labels.Count; i++) glyphs += labels[i].Layout.Glyphs.Count;
        return glyphs;
    }
}
