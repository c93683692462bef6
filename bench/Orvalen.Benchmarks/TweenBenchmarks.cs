/*
 * Measures building a sequence of transform tweens and driving it to its end by hand. Each thread
 * keeps a rig of host, tween engine, card and path, made on first use and then reused, so a call
 * pays for the sequence and its updates. The card is not reset between calls, so a new sequence
 * meets the pose the last one left.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;

namespace Orvalen.Benchmarks;

/// <summary>A ten-step sequence of transform tweens built and played until it is discarded.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class TweenBenchmarks
{
    /// <summary>
    /// Starts as null on each thread, so read it through Current, which fills it.
    /// </summary>
    [ThreadStatic]
    private static Rig? rig;

    [GlobalSetup]
    public void Setup() => _ = Current;

    private static Rig Current => rig ??= new Rig();

    [Benchmark]
    public int TenStepSequenceBuiltAndPlayed()
    {
        var r = Current;
        var t = r.Card;
        // The appended steps add up to 0.1 + 0.1 + 0.2 + 0.1 + 0.05 + 0.1 = 0.65 seconds, about 39
        // updates; the callback at 0.3 falls inside the path step.
        var seq = new Sequence()
            .Append(t.MoveTo(new Vector3(1, 2, 3), 0.1f))
            .Join(t.RotateTo(new Vector3(0, 90, 0), 0.1f))
            .Append(t.ScaleTo(1.2f, 0.1f))
            .Append(t.PathTo(r.Path, 0.2f))
            .AppendCallback(r.Count)
            .Append(t.MoveYTo(0, 0.1f).WithEase(Ease.InOutCirc))
            .AppendInterval(0.05f)
            .Append(t.RotateBy(new Vector3(0, 0, 45), 0.1f))
            .Join(t.ScaleTo(1f, 0.1f))
            .InsertCallback(0.3f, r.Count);
        int frames = 0;
        while (seq.IsActive)
        {
            r.Engine.Update(1 / 60f, 1 / 60f);
            frames++;
        }
        return frames;
    }

    private sealed class Rig
    {
        private int calls;

        public Rig()
        {
            Host = new GameHost(new ManualClock());
            Engine = TweenEngine.For(Host);
            Card = new SceneObject("card").Transform;
            Count = () => calls++;
        }

        public GameHost Host { get; }

        public TweenEngine Engine { get; }

        public Transform Card { get; }

        public Vector3[] Path { get; } = [new(0, 1, 0), new(1, 1, 1), new(2, 0, 1)];

        public Action Count { get; }
    }
}
