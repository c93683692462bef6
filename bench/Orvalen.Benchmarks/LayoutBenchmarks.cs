/*
 * Builds a chain of nested groups once, then times forced layout passes from the outermost one.
 * The benchmark changes nothing in the tree between calls, so each pass works on the same
 * elements.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvalen.Engine;

namespace Orvalen.Benchmarks;

/// <summary>Layout of 1,000 elements spread over 20 nested vertical and horizontal groups.</summary>
[MemoryDiagnoser]
public class LayoutBenchmarks
{
    private GameHost? host;
    private RectTransform? root;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(new ManualClock());
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        canvas.Place();
        Transform parent = canvas.Transform;
        root = null;
        for (int g = 0; g < 20; g++)
        {
            var group = new SceneObject("group " + g);
            group.Transform.SetParent(parent, keepWorldPose: false);
            var rt = group.AddComponent<RectTransform>();
            rt.SizeDelta = new Vector2(1000, 2000);
            // Keeps only the first, outermost group, so that the forced layout starts at the top
            // of the chain.
            root ??= rt;
            LayoutGroup layout = g % 2 == 0 ? group.AddComponent<VerticalLayoutGroup>() : group.AddComponent<HorizontalLayoutGroup>();
            layout.ChildControlWidth = layout.ChildControlHeight = true;
            layout.Spacing = 2;
            // 49 items plus the group itself make 50 elements, and 20 groups make 1,000.
            for (int i = 0; i < 49; i++)
            {
                var item = new SceneObject("item");
                item.Transform.SetParent(group.Transform, keepWorldPose: false);
                item.AddComponent<RectTransform>();
                item.AddComponent<LayoutElement>().PreferredHeight = 10 + i % 5;
                item.AddComponent<Image>();
            }
            // The next group goes inside this one, so nesting grows to 20 levels.
            parent = group.Transform;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public float ForceLayout()
    {
        Layout.ForceLayout(root!);
        return root!.Size.X;
    }
}
