/*
 * Measures the cost of moving fifty animation timelines on by one 16 ms step. Setup creates the
 * host first, then an object tree with a timeline for each, and StepAll calls Step directly on the
 * kept list, so no host frame runs inside the measurement. Nothing rewinds the timelines between
 * calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvalen.Engine;

namespace Orvalen.Benchmarks;

/// <summary>One frame of 50 timelines, each playing a looping clip of 10 tracks.</summary>
[MemoryDiagnoser]
public class TimelineBenchmarks
{
    private GameHost? host;
    private readonly List<AnimationTimeline> timelines = [];

    [GlobalSetup]
    public void Setup()
    {
        host = BenchHost.Create();
        for (var i = 0; i < 50; i++)
        {
            var root = new SceneObject($"t{i}");
            for (var c = 0; c < 5; c++)
                new SceneObject($"c{c}").Transform.SetParent(root.Transform, keepWorldPose: false);
            var timeline = new AnimationTimeline();
            var state = timeline.AddState("Loop", 2, loop: true);
            for (var t = 0; t < 10; t++)
            {
                // With t = 7 the remainder is 1, which picks Euler angles, and the path is "c2";
                // the paths must match the child names given above.
                var property = (t % 3) switch { 0 => TimelineProperty.LocalPosition, 1 => TimelineProperty.LocalEulerAngles, _ => TimelineProperty.LocalScale };
                state.Track(t < 5 ? "" : $"c{t - 5}", property).Key(0, Vector3.Zero).Key(1, Vector3.One).Key(2, Vector3.Zero);
            }
            root.AddComponent(timeline);
            timelines.Add(timeline);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public int StepAll()
    {
        foreach (var timeline in timelines)
            timeline.Step(0.016f);
        return timelines.Count;
    }
}
