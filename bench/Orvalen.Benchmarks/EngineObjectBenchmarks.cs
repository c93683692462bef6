/*
 * Measures two costs of the scene graph on a headless host: instantiating a template, and reading
 * world positions that a parent's move has made stale. Setup builds both worlds on one host, so
 * the frame run inside InstantiateTemplate also covers the leaf tree. That tree has three levels:
 * one root, ten branches and 1,000 leaves.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvalen.Engine;

namespace Orvalen.Benchmarks;

/// <summary>Copying a 40-object, 60-component template; world positions of 1,000 leaves after their root moved.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class EngineObjectBenchmarks
{
    private ManualClock clock = null!;
    private GameHost host = null!;
    private SceneObject template = null!;
    private Transform leafRoot = null!;
    private Transform[] leaves = [];
    private float x;

    [GlobalSetup]
    public void Setup()
    {
        clock = new ManualClock();
        host = new GameHost(clock, clock);
        host.Resources.RegisterTemplate("Prefabs/Bench", () => EngineWorld.Template(objects: 40, components: 60));
        template = host.Resources.Load("Prefabs/Bench")!;

        leafRoot = new SceneObject("leafRoot").Transform;
        var branches = Enumerable.Range(0, 10).Select(i => new SceneObject("branch" + i).Transform).ToArray();
        foreach (var branch in branches) branch.SetParent(leafRoot, keepWorldPose: false);
        leaves = Enumerable.Range(0, 1000).Select(i =>
        {
            var leaf = new SceneObject("leaf" + i).Transform;
            // Leaves are dealt round the branches, 100 to each: leaf 25 goes under branch 5 at
            // local x 25.
            leaf.SetParent(branches[i % 10], keepWorldPose: false);
            leaf.LocalPosition = new Vector3(i, 0, 0);
            return leaf;
        }).ToArray();
        host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>The copy, its destruction and the frame that completes it, so the world does not grow.</summary>
    [Benchmark]
    public SceneObject InstantiateTemplate()
    {
        var copy = SceneObject.Instantiate(template);
        SceneObject.Destroy(copy);
        clock.Advance(1.0 / 60.0);
        host.RunFrame();
        return copy;
    }

    [Benchmark]
    public Vector3 LeafPositionsAfterRootMove()
    {
        // x grows on each call, so the root really moves and the leaves' world positions change
        // every time.
        leafRoot.Position = new Vector3(x += 1f, 0, 0);
        // Summing and returning the positions keeps the reads from being optimised away.
        var sum = Vector3.Zero;
        foreach (var leaf in leaves) sum += leaf.Position;
        return sum;
    }
}
