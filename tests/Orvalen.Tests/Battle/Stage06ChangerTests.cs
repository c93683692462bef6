/*
 * Runs the moonlit stage's change on 0.1 s frames and measures it from outside. StageWorld
 * registers the stage templates, instantiates this one and finds its changer; tests then queue or
 * play the changer's sequences and sample positions, colours and active flags frame by frame. The
 * sequence takes 4 s: the layers fade in for 2 s, the backgrounds switch, then the moon travels
 * for 2 s. Building it already has effects, since it activates the layers, clears their alpha and
 * reads the waypoints.
 */
using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.TestSupport;

namespace Orvalen.Tests.Battle;

/// <summary>The moonlit stage, copied from its registered template into a host of the test's own (0.1 s frames, a real queue).</summary>
public class Stage06ChangerTests
{
    private sealed class StageWorld : IDisposable
    {
        public StageWorld()
        {
            Effects = new EffectWorld();
            // Registration comes first because Instantiate looks the stage up by its path, and the
            // search for the changer only finds something once the stage is in the scene.
            BattleStageTemplates.Register(Effects.Host.Resources);
            Stage = Effects.Host.Resources.Instantiate(Stage06Template.Path)!;
            Changer = SceneObject.Find("StageChanger")!.GetComponent<Stage06Changer>()!;
        }

        public EffectWorld Effects { get; }

        public FrameDriver Driver => Effects.Driver;

        public SceneObject Stage { get; }

        public Stage06Changer Changer { get; }

        public SceneObject Part(string name) => Stage.Transform.Find(name)!.SceneObject;

        public void Dispose() => Effects.Dispose();
    }

    [Fact]
    public void The_stage_holds_its_changer_laid_out_with_the_defaults_and_the_small_moon_drifts_for_180_s()
    {
        using var w = new StageWorld();
        var c = w.Changer;
        Assert.Same(w.Stage, c.Transform.Parent!.SceneObject);
        Assert.Same(w.Part("BeforeStage"), c.BeforeStage);
        Assert.Equal(["AfterSky", "AfterMist"], c.AfterBGs.Select(r => r.SceneObject.Name));
        Assert.All(c.AfterBGs, r => Assert.False(r.SceneObject.ActiveSelf));
        Assert.False(c.AfterEffect!.ActiveSelf);
        Assert.Equal(4, c.MoonPopPath.Length);
        Assert.Equal((2f, Ease.OutCirc, 2f, Ease.OutCirc), (c.FadeTime, c.FadeEase, c.MoonMoveTime, c.MoonMoveEase));
        Assert.Equal(Stage06Template.MoonStart, c.Moon!.Position);

        var little = c.LittleMoon!.Transform;
        // Ten frames are 1 s: the small moon has left its start but is still well short of its
        // end. With the 1790 frames below that makes 1800 frames, or 180 s.
        w.Driver.Frames(10);
        Assert.InRange(little.Position.X, Stage06Template.LittleMoonStart.X + 0.001f, Stage06Template.LittleMoonEnd.X - 0.5f);
        w.Driver.Frames(1790);
        Assert.True(Vector3.Distance(Stage06Template.LittleMoonEnd, little.Position) < 1e-3f, little.Position.ToString());
    }

    [Fact]
    public void The_change_fades_the_layers_in_switches_the_backgrounds_at_2_s_and_brings_the_moon_along_the_waypoints_read_at_build_in_4_s()
    {
        using var w = new StageWorld();
        var c = w.Changer;
        var before = w.Part("BeforeStage");
        // The moon's position is taken before the change moves it; together with the waypoints it
        // gives the polyline the samples are checked against.
        var path = new[] { c.Moon!.Position }.Concat(Stage06Template.MoonWaypoints).ToArray();
        var samples = new List<(double At, Vector3 Moon)>();
        double? start = null, switched = null, effectOn = null;
        float midFade = -1;
        double hold = 0;

        w.Driver.Step("the change through the queue", () =>
        {
            var controller = w.Effects.Controller;
            double? next = null;
            controller.Commands += () =>
            {
                // Taken inside the action, so times count from the moment the change is built and
                // not from when it was queued.
                start = w.Effects.Clock.Seconds;
                controller.AddTween(c.GetChangeStageTween());
                // Waypoints moved after the build do not bend the path.
                c.MoonPopPath[1].Position += new Vector3(0, 30, 0);
            };
            // Runs only when the change lets go of the queue, so the difference from start is how
            // long the change holds it.
            controller.Commands += () => next = w.Effects.Clock.Seconds;
            void Sample()
            {
                if (start is null) return;
                // Adding up 0.1 s steps leaves tiny errors. Rounding to a thousandth lets the
                // checks compare with 1 and 2.0 exactly.
                var at = Math.Round(w.Effects.Clock.Seconds - start.Value, 3);
                samples.Add((at, c.Moon.Position));
                if (switched is null && !before.ActiveSelf) switched = at;
                if (effectOn is null && c.AfterEffect!.ActiveSelf) effectOn = at;
                if (Math.Abs(at - 1) < 1e-6) midFade = c.AfterBGs[0].Color.A;
            }
            // Sampled after each frame's tweens and queue.
            w.Driver.Until("the next action runs", () =>
            {
                Sample();
                return next is not null;
            }, 60);
            hold = Math.Round(next!.Value - start!.Value, 3);
        });

        Assert.Equal(4.0, hold);
        Assert.Equal(2.0, switched);
        Assert.Equal(2.0, effectOn);
        Assert.InRange(midFade, 0.8f, 0.95f); // OutCirc at half time: sqrt(0.75)
        Assert.All(c.AfterBGs, r => Assert.Equal(1f, r.Color.A));
        Assert.False(before.ActiveSelf);
        Assert.True(c.AfterEffect!.GetComponentInChildren<ParticleSystem>()!.IsPlaying);

        // The moments 2 s and 4 s are left out, so only samples taken during the moon's travel
        // remain.
        var moving = samples.Where(s => s.At > 2 && s.At < 4).Select(s => s.Moon).ToList();
        Assert.NotEmpty(moving);
        // Had the sequence read the waypoints while playing, the one raised by 30 would pull
        // samples off this path and Segment would return -1.
        var segments = moving.Select(p => Segment(path, p)).ToList();
        Assert.All(segments, s => Assert.True(s >= 0, "off the path"));
        // Already in ascending order, so the moon never goes back to an earlier segment; the next
        // check wants segments 0 to 3 all visited.
        Assert.Equal(segments.Order(), segments);
        Assert.Equal([0, 1, 2, 3], segments.Distinct());
        Assert.True(Vector3.Distance(Stage06Template.MoonRest, c.Moon.Position) < 1e-3f);
        Assert.All(samples.Where(s => s.At < 2), s => Assert.Equal(path[0], s.Moon));
    }

    [Fact]
    public void The_layers_are_active_and_transparent_once_the_change_is_built_until_the_animation_reaches_them()
    {
        using var w = new StageWorld();
        var c = w.Changer;
        var tints = c.AfterBGs.Select(r => r.Color).ToArray();
        // One layer gets an alpha of 0.7 first, so the zero found after building must come from
        // the build and not from the template.
        c.AfterBGs[1].Color = tints[1].WithAlpha(0.7f);

        var change = new Sequence().AppendInterval(1).Append(c.GetChangeStageTween());
        Assert.All(c.AfterBGs, r => Assert.True(r.SceneObject.ActiveSelf));
        Assert.Equal(tints.Select(t => t.WithAlpha(0)), c.AfterBGs.Select(r => r.Color));

        // Nine frames are 0.9 s, still inside the leading 1 s interval. Three more reach 1.2 s,
        // about 0.2 s into the fade, where OutCirc gives roughly sqrt(1 - 0.9 * 0.9) = 0.44.
        w.Driver.Frames(9);
        Assert.All(c.AfterBGs, r => Assert.Equal(0f, r.Color.A));
        w.Driver.Frames(3);
        Assert.All(c.AfterBGs, r => Assert.InRange(r.Color.A, 0.01f, 0.99f));
        // The 1 s interval plus the change's own 4 s.
        Assert.Equal(5f, change.Duration);
    }

    [Fact]
    public void The_end_of_the_stage_ends_at_once_and_a_changer_with_nothing_laid_out_builds_a_change_that_does_nothing()
    {
        using var w = new StageWorld();
        var end = w.Changer.GetEndStageTween();
        Assert.Equal(0f, end.Duration);
        // An empty sequence is the yardstick: ending the stage must hold the queue no longer than
        // that.
        Assert.Equal(w.Effects.Hold(() => new Sequence()), w.Effects.Hold(w.Changer.GetEndStageTween));

        // None of this changer's references are set, so building its change and running frames has
        // to get by without them.
        var bare = new SceneObject("bare").AddComponent<Stage06Changer>();
        Assert.Equal(0f, bare.GetChangeStageTween().Duration);
        w.Driver.Frames(3);
    }

    /// <summary>The index of the path's straight segment the point lies on, -1 for none.</summary>
    private static int Segment(Vector3[] path, Vector3 p)
    {
        // The first match wins, so a point on a corner belongs to the earlier segment, which keeps
        // the indexes ascending along the path.
        for (int i = 0; i + 1 < path.Length; i++)
        {
            var ab = path[i + 1] - path[i];
            // Projects the point onto the segment as a fraction of its length and clamps it to the
            // ends. From (0,0,0) to (4,0,0), the point (1,0,0) gives 4 / 16 = 0.25. Neighbouring
            // path points must differ, since the squared length is the divisor.
            var t = Math.Clamp(Vector3.Dot(p - path[i], ab) / ab.LengthSquared(), 0, 1);
            if (Vector3.Distance(path[i] + t * ab, p) < 1e-3f) return i;
        }
        return -1;
    }
}
