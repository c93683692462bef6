/*
 * Checks tweens that move a value along a path, punch it, shake it or fade a colour. Each test
 * hands the engine a getter and a setter over a variable, advances time by hand with TweenRig.Step
 * and then reads the variable back. The rig has to exist before a tween is made, and it is
 * disposed with the test. Where a motion must end on a given point, the comparison is exact rather
 * than within a tolerance.
 */
using System.Numerics;
using Orvalen.Engine.Tweening;

namespace Orvalen.Engine.Tests.Tweening;

public class MotionTweenTests
{
    /// <summary>
    /// The value under test, read and written by the tweens through closures. xUnit builds a new
    /// instance for each case, so nothing carries over between tests.
    /// </summary>
    private Vector3 p;

    [Theory]
    [InlineData(0.25f, 1f, 0f)]
    [InlineData(0.5f, 2f, 0f)]
    [InlineData(0.75f, 2f, 1f)]
    [InlineData(1f, 2f, 2f)]
    public void A_linear_path_runs_at_constant_speed_from_where_the_object_is(float at, float x, float y)
    {
        // The path is 4 units long, two along X and then two along Y. At 0.75 s it has covered 3
        // units: the whole first leg and half of the second, giving (2, 1).
        using var rig = new TweenRig();
        p = new Vector3(0, 0, 0);
        Tweens.Path(() => p, v => p = v, [new(2, 0, 0), new(2, 2, 0)], 1, PathMode.Linear).WithEase(Ease.Linear);
        rig.Step(at);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
    }

    [Fact]
    public void A_curved_path_passes_its_points_at_even_speed_and_ends_exactly_on_the_last()
    {
        using var rig = new TweenRig();
        p = Vector3.Zero;
        Vector3[] points = [new(1, 1, 1), new(2, 0, 3), new(4, 2, 3)];
        var path = Tweens.Path(() => p, v => p = v, points, 1).WithEase(Ease.Linear);
        var seen = new List<Vector3>();
        path.OnUpdate(() => seen.Add(p));
        // A step of zero time starts the path before the hundred equal steps that cover its one
        // second.
        rig.Step(0);
        for (int i = 0; i < 100; i++) rig.Step(0.01f);
        Assert.Equal(points[^1], p);
        // An even step covers a hundredth of the length, so some sample must fall close to every
        // point. A sixtieth leaves room for small unevenness.
        foreach (var point in points) Assert.Contains(seen, s => Vector3.Distance(s, point) < path.Length / 60);
        // Constant speed: frame steps along the path are alike.
        var steps = seen.Zip(seen.Skip(1), Vector3.Distance).Skip(1).SkipLast(1).ToList();
        // The first and last intervals were dropped above, as the start and the landing on the
        // final point need not span a full step.
        Assert.True(steps.Max() < steps.Min() * 1.5f, $"{steps.Min()} .. {steps.Max()}");
    }

    [Theory]
    [InlineData(PathMode.CatmullRom)]
    [InlineData(PathMode.Linear)]
    public void Coinciding_points_give_no_NaN(PathMode mode)
    {
        using var rig = new TweenRig();
        p = new Vector3(1, 1, 1);
        // The start equals the first two points and the last two are equal as well, so there are
        // zero-length segments at both ends, where dividing by a segment's length would give NaN.
        Tweens.Path(() => p, v => p = v, [new(1, 1, 1), new(1, 1, 1), new(3, 1, 1), new(3, 1, 1)], 1, mode);
        for (int i = 0; i < 5; i++)
        {
            rig.Step(0.25f);
            Assert.False(float.IsNaN(p.X) || float.IsNaN(p.Y) || float.IsNaN(p.Z), p.ToString());
        }
        Assert.Equal(new Vector3(3, 1, 1), p);
    }

    [Fact]
    public void A_looping_path_restarts_from_its_first_start()
    {
        using var rig = new TweenRig();
        p = Vector3.Zero;
        Tweens.Path(() => p, v => p = v, [new(1, 0, 0)], 1, PathMode.Linear).WithEase(Ease.Linear).WithLoops(-1);
        // A quarter second into the second loop. Had the start been read again at the loop, it
        // would be the end point 1 and X would not be 0.25.
        rig.Step(1.25f);
        Assert.Equal(0.25f, p.X, 4);
    }

    [Fact]
    public void A_punch_swings_within_its_strength_and_ends_on_the_start()
    {
        using var rig = new TweenRig();
        p = new Vector3(1, 1, 1);
        var punch = new Vector3(0.5f, 0.5f, 0);
        Tweens.Punch(() => p, v => p = v, punch, 0.7f, 10, 1);
        float below = 0, above = 0;
        for (int i = 0; i < 80; i++)
        {
            rig.Step(0.01f);
            var d = p - Vector3.One;
            // The punch has no Z part, so Z may not move at all, while X and Y get a small
            // allowance for rounding.
            Assert.True(Math.Abs(d.X) <= 0.5f + 1e-5f && Math.Abs(d.Y) <= 0.5f + 1e-5f && d.Z == 0, d.ToString());
            below = Math.Min(below, d.X);
            above = Math.Max(above, d.X);
        }
        Assert.Equal(Vector3.One, p);
        Assert.True(above > 0.2f && below < -0.2f, $"{below} .. {above}"); // full elasticity swings both ways
    }

    [Fact]
    public void A_shake_stays_within_its_strength_ends_on_the_start_and_repeats_with_the_seed()
    {
        // Both runs use the same seed, and the lists are compared element by element, so every
        // frame must match and not just the end.
        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));

        List<Vector3> Run(int seed)
        {
            using var rig = new TweenRig(seed);
            var start = new Vector3(5, 0, -2);
            p = start;
            var seen = new List<Vector3>();
            Tweens.Shake(() => p, v => p = v, 1.5f, 0.2f, 10, 90, true).OnUpdate(() => seen.Add(p));
            // 160 steps make 1.6 s, just past the 1.5 s shake, so the last write is included.
            for (int i = 0; i < 160; i++) rig.Step(0.01f);
            Assert.Equal(start, p);
            Assert.All(seen, s =>
            {
                var d = Vector3.Abs(s - start);
                Assert.True(d.X <= 0.2f + 1e-5f && d.Y <= 0.2f + 1e-5f && d.Z <= 0.2f + 1e-5f, d.ToString());
            });
            // Without this, a shake that never moved would pass the range checks above.
            Assert.Contains(seen, s => Vector3.Distance(s, start) > 0.05f);
            return seen;
        }
    }

    [Fact]
    public void Colour_alpha_fades_keep_the_colour_and_colour_tweens_end_exactly()
    {
        using var rig = new TweenRig();
        var colour = new Color(0.2f, 0.4f, 0.6f, 1f);
        Tweens.Alpha(() => colour, c => colour = c, 0, 1).WithEase(Ease.Linear);
        rig.Step(0.5f);
        colour = colour with { R = 0.9f }; // someone else tints it meanwhile
        rig.Step(0.25f);
        // The red set from outside survives because the fade changes only alpha in the colour it
        // reads at each update. Alpha is 1 - 0.75 = 0.25 after three quarters of the second.
        Assert.Equal(new Color(0.9f, 0.4f, 0.6f, 0.25f), colour);

        var tint = Color.White;
        Tweens.To(() => tint, c => tint = c, new Color(0.3f, 0.1f, 0.7f, 0.5f), 1);
        rig.Step(0.5f);
        Assert.InRange(tint.R, 0.3f, 1f);
        rig.Step(1f);
        Assert.Equal(new Color(0.3f, 0.1f, 0.7f, 0.5f), tint);
    }
}
