/*
 * Fills three canvases with a grid of images in Setup, then times one raycast that returns its hit
 * count, so building and layout stay outside the measurement.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvalen.Engine;

namespace Orvalen.Benchmarks;

/// <summary>The all-hits query at a screen point over 1,000 graphics on three overlay canvases.</summary>
[MemoryDiagnoser]
public class HitTestBenchmarks
{
    private GameHost? host;
    private EventSystem? events;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(new ManualClock());
        for (int c = 0; c < 3; c++)
        {
            var canvas = new SceneObject("canvas " + c).AddComponent<Canvas>();
            canvas.SortingOrder = c;
            // The second test cuts the last canvas short: 334 + 334 + 332 = 1,000.
            for (int i = 0; i < 334 && c * 334 + i < 1000; i++)
            {
                var so = new SceneObject("g" + i);
                so.Transform.SetParent(canvas.Transform, keepWorldPose: false);
                var rt = so.AddComponent<RectTransform>();
                rt.SizeDelta = new Vector2(60, 40);
                // Steps match the 60 × 40 size, so tiles of one canvas touch without overlapping:
                // i = 21 lands at (-540, -300).
                rt.AnchoredPosition = new Vector2(-600 + i % 20 * 60, -340 + i / 20 * 40);
                so.AddComponent<Image>();
            }
        }
        RenderSystem.Of(host).LayoutAll();
        events = EventSystem.Of(host);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public int AllHits() => events!.RaycastAll(new Vector2(640, 360)).Count;
}
