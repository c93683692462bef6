/*
 * Tests the tween methods on Transform against real scene objects on a TestHost, which runs whole
 * host frames instead of stepping the tweens directly. The host's first frame has no delta, so it
 * starts tweens without moving them, and frame counts must include it. The first half checks where
 * moves, scales, paths and turns end. The second half checks which tweens stop when an object is
 * destroyed, a scene is unloaded or a transform's tweens are killed.
 */
using System.Numerics;
using Orvalen.Engine.Tweening;

namespace Orvalen.Engine.Tests.Tweening;

/// <summary>Transform tweens on a headless host, stepped 0.1 s per frame.</summary>
public class TransformTweenTests
{
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative stand for the same rotation, so the sign of the dot product is
    /// ignored.
    /// </summary>
    private static void AssertSameTurn(Quaternion expected, Quaternion actual) =>
        Assert.True(Math.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Gives only the keys; the delegates are fetched by name inside the test.
    /// </summary>
    public static TheoryData<string> Kinds() => new(kindCases.Keys);

    // Each kind on an object under a parent at (10, 0, 0) scaled 2: the tween and what the object must show at its end.
    private static readonly Dictionary<string, (Func<Transform, Tween> Build, Action<Transform> Check)> kindCases = new()
    {
        ["world move"] = (t => t.MoveTo(new Vector3(1, 2, 3), 0.5f), t => AssertNear(new Vector3(1, 2, 3), t.Position)),
        ["local move"] = (t => t.MoveLocalTo(new Vector3(1, 2, 3), 0.5f), t => AssertNear(new Vector3(12, 4, 6), t.Position)),
        ["world y"] = (t => t.MoveYTo(5, 0.5f), t => AssertNear(new Vector3(12, 5, 0), t.Position)),
        ["local x"] = (t => t.MoveXTo(-1, 0.5f, local: true), t => AssertNear(new Vector3(8, 0, 0), t.Position)),
        ["scale vector"] = (t => t.ScaleTo(new Vector3(1, 2, 3), 0.5f), t => Assert.Equal(new Vector3(1, 2, 3), t.LocalScale)),
        ["scale uniform"] = (t => t.ScaleTo(0.5f, 0.5f), t => Assert.Equal(new Vector3(0.5f), t.LocalScale)),
        ["scale y"] = (t => t.ScaleAxisTo(1, 3, 0.5f), t => Assert.Equal(new Vector3(1, 3, 1), t.LocalScale)),
        ["world path"] = (t => t.PathTo([new(0, 0, 0), new(4, 4, 4)], 0.5f), t => AssertNear(new Vector3(4, 4, 4), t.Position)),
        ["local path"] = (t => t.PathTo([new(0, 1, 0)], 0.5f, PathMode.Linear, local: true), t => AssertNear(new Vector3(10, 2, 0), t.Position)),
        ["world turn"] = (t => t.RotateTo(Rotation.Euler(0, 90, 0), 0.5f), t => AssertSameTurn(Rotation.Euler(0, 90, 0), t.Rotation)),
        ["local Euler"] = (t => t.RotateTo(new Vector3(90, 0, 0), 0.5f, local: true), t => AssertNear(Vector3.UnitZ, t.Up)),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_lands_on_its_end_value(string kind)
    {
        using var rig = new TestHost();
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalScale = new Vector3(2);
        var t = new SceneObject("moved").Transform;
        // Without keeping the world pose, the local position set next places the object at 10 + 2
        // · 1 = 12 on the world X axis. The expected values build on that: a local X of -1 shows
        // as 10 - 2 = 8, and a world move in Y leaves X at 12.
        t.SetParent(parent, keepWorldPose: false);
        t.LocalPosition = new Vector3(1, 0, 0);
        var (build, check) = kindCases[kind];
        var tween = build(t);
        // These two links let a tween be found by its transform and end with its scene object.
        Assert.Same(t, tween.Target);
        Assert.Same(t.SceneObject, tween.BoundObject);
        // Six frames give 0.5 s of play, because the first has no delta. That is the length of
        // every tween in the table.
        rig.Step(6);
        check(t);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Host_frames_play_tweens_with_the_scaled_or_unscaled_delta()
    {
        using var rig = new TestHost();
        var scaled = new SceneObject("a").Transform;
        var unscaled = new SceneObject("b").Transform;
        // Uses up the frame without a delta, so each of the four counted below moves the tweens:
        // 0.4 s unscaled and 0.2 s at half time scale.
        rig.Step(); // the first frame has no delta
        scaled.MoveXTo(1, 1).WithEase(Ease.Linear);
        unscaled.MoveXTo(1, 1).WithEase(Ease.Linear).Unscaled();
        rig.Host.Time.TimeScale = 0.5f;
        rig.Step(4);
        Assert.Equal(0.2f, scaled.Position.X, 3);
        Assert.Equal(0.4f, unscaled.Position.X, 3);
    }

    [Fact]
    public void Fast_Euler_turns_take_the_short_way_and_beyond_360_takes_the_raw_one()
    {
        using var rig = new TestHost();
        var fast = new SceneObject("fast").Transform;
        var spin = new SceneObject("spin").Transform;
        fast.EulerAngles = new Vector3(0, 30, 0);
        var seen = new List<float>();
        // 760 degrees is the same heading as 40, so from 30 the short way is a turn of 10 degrees.
        // Any detour would leave the range checked on each update.
        fast.RotateTo(new Vector3(0, 40 + 720, 0), 1).WithEase(Ease.Linear).OnUpdate(() => seen.Add(fast.EulerAngles.Y));
        spin.RotateTo(new Vector3(0, 0, -360), 1, RotateMode.FastBeyond360).WithEase(Ease.Linear);
        rig.Step(); // starts both
        // One frame of 0.25 s, a quarter of the turn: -90 degrees, which reads as 270. The short
        // way would not move at all, as -360 and 0 are the same heading.
        rig.Step(1, 0.25);
        Assert.Equal(270f, spin.EulerAngles.Z, 2); // a quarter turn clockwise
        rig.Step(8);
        Assert.Equal(40f, fast.EulerAngles.Y, 3);
        Assert.All(seen, y => Assert.InRange(y, 29.99f, 40.01f));
        AssertSameTurn(Quaternion.Identity, spin.Rotation);
    }

    [Fact]
    public void Added_turns_go_about_own_axes_or_world_axes()
    {
        using var rig = new TestHost();
        var own = new SceneObject("own").Transform;
        var world = new SceneObject("world").Transform;
        own.Rotation = world.Rotation = Rotation.Euler(0, 0, 90);
        own.RotateBy(new Vector3(90, 0, 0), 0.5f);
        world.RotateBy(new Vector3(90, 0, 0), 0.5f, RotateAxes.World);
        rig.Step(7);
        // The right-hand factor of a quaternion product applies first, so a turn about the
        // object's own axes is multiplied on the right and one about world axes on the left. The
        // 90 degree start makes the two results differ.
        AssertSameTurn(Rotation.Euler(0, 0, 90) * Rotation.Euler(90, 0, 0), own.Rotation);
        AssertSameTurn(Rotation.Euler(90, 0, 0) * Rotation.Euler(0, 0, 90), world.Rotation);
    }

    [Fact]
    public void A_destroyed_object_kills_its_free_tweens_and_bound_sequences_at_once()
    {
        using var rig = new TestHost();
        var t = new SceneObject("card").Transform;
        var free = t.MoveXTo(5, 1);
        var seq = Tweens.Sequence().AppendInterval(1).BindTo(t.SceneObject);
        rig.Step(2);
        // Nothing is stepped between this and the checks, so the tweens must end during the call.
        // The sequence holds only an interval and is tied to the object by BindTo alone.
        SceneObject.Destroy(t.SceneObject);
        Assert.False(free.IsActive);
        Assert.False(seq.IsActive);
        // Further frames must run without an exception now that the target is gone.
        rig.Step(5);
    }

    [Fact]
    public void Unloading_a_screen_drops_its_queued_animations_and_keeps_persistent_ones()
    {
        using var rig = new TestHost();
        Transform card = null!;
        rig.LoadScene("Lobby", _ => card = new SceneObject("card").Transform);
        var keeper = new SceneObject("keeper");
        rig.Host.Scenes.MakePersistent(keeper);
        // Binding to the card ties the whole sequence to an object of the scene, so unloading the
        // scene ends the sequence too.
        var queue = Tweens.Sequence().Append(card.MoveXTo(5, 1)).BindTo(card.SceneObject);
        var kept = keeper.Transform.MoveXTo(5, 1);
        rig.Step(2);
        rig.Host.Scenes.Unload("Lobby");
        // The result is read after one more frame. The keeper's move lasts 1 s and is still
        // running then.
        rig.Step();
        Assert.False(queue.IsActive);
        Assert.True(kept.IsPlaying);
    }

    [Fact]
    public void A_nested_step_whose_object_died_writes_nothing_and_keeps_its_time()
    {
        using var rig = new TestHost();
        var dies = new SceneObject("dies").Transform;
        var lives = new SceneObject("lives").Transform;
        var log = new List<string>();
        int frame = 0;
        // The sequence is bound to no object, so losing the target of one step does not end it.
        var seq = Tweens.Sequence()
            .Append(dies.MoveXTo(5, 0.5f))
            .Append(lives.MoveXTo(5, 0.5f))
            .AppendCallback(() => log.Add($"end at frame {frame}"));
        rig.Step();
        SceneObject.Destroy(dies.SceneObject);
        // Frame 1 had no delta, so frames 2 to 11 supply the full 1 s. If the dead step gave up
        // its 0.5 s, the end would come at about frame 6.
        for (frame = 2; frame <= 12; frame++) rig.Step();
        Assert.Equal(["end at frame 11"], log);
        Assert.Equal(5f, lives.Position.X);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Killing_a_transforms_tweens_stops_only_the_free_ones_of_that_transform()
    {
        using var rig = new TestHost();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var moving = a.MoveXTo(5, 1);
        var turning = a.RotateBy(new Vector3(0, 90, 0), 1);
        var other = b.MoveXTo(5, 1);
        rig.Step(3);
        // The return value is the number of tweens stopped, here the move and the turn; the tween
        // of b is untouched.
        Assert.Equal(2, a.KillTweens());
        Assert.False(moving.IsActive || turning.IsActive);
        Assert.True(other.IsActive);
    }
}
