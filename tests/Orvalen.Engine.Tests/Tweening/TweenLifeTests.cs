/*
 * Follows a tween through its life, from being built through start, delay, loops, completion and
 * kill, by stepping a private engine by hand and reading what the tween wrote. Each test opens a
 * TweenRig before anything else, because the static Tweens calls put new tweens on the engine the
 * rig has made current. Time passes only in the rig's Step calls, so every expected number follows
 * from the summed steps. Most tests animate the shared field value, which starts at 0 each time
 * since xUnit builds a new instance per test case.
 */
using Orvalen.Engine.Tweening;

namespace Orvalen.Engine.Tests.Tweening;

public class TweenLifeTests
{
    private float value;

    /// <summary>
    /// Linear easing lets expected values be worked out by hand: Make(10, 1) from 0 stands at 2.5
    /// after 0.25 s. The getter is only handed over here; the tween reads its start value later,
    /// when it starts.
    /// </summary>
    private FloatTween Make(float end, float duration) => Tweens.To(() => value, v => value = v, end, duration).WithEase(Ease.Linear);

    [Fact]
    public void A_tween_is_open_until_the_first_update_then_plays_completes_and_is_discarded()
    {
        using var rig = new TweenRig();
        var t = Make(10, 1);
        Assert.True(t.IsActive);
        Assert.False(t.IsPlaying);
        Assert.Equal(0f, value);

        rig.Step(0.25f);
        Assert.True(t.IsPlaying);
        Assert.Equal(2.5f, value, 4);

        bool completeInCallback = false;
        // The flags are sampled inside the callback because the tween is discarded by the end of
        // that update, after which both read false.
        t.OnComplete(() => completeInCallback = t.IsComplete && t.IsActive);
        // The total of 1.25 s overshoots the duration of 1, yet the value must land on exactly 10,
        // so it is compared without a tolerance.
        rig.Step(1f);
        Assert.True(completeInCallback);
        Assert.Equal(10f, value);
        AssertInert(t);
    }

    [Fact]
    public void A_dead_tween_reports_nothing_and_ignores_every_operation()
    {
        using var rig = new TweenRig();
        var t = Make(10, 1);
        rig.Step(0.5f);
        t.Kill();
        AssertInert(t);
        // Neither Play nor Restart may revive the tween, so the value it held when killed must
        // survive the next step unchanged.
        float at = value;
        t.Play();
        t.Restart();
        rig.Step(1f);
        Assert.Equal(at, value);
        AssertInert(t);
    }

    /// <summary>
    /// What a dead tween must answer: even Duration reads 0, although these tweens were built with
    /// a duration of 1, and no property throws.
    /// </summary>
    private static void AssertInert(Tween t)
    {
        Assert.False(t.IsActive);
        Assert.False(t.IsComplete);
        Assert.False(t.IsPlaying);
        Assert.Equal(0f, t.Duration);
        Assert.Equal(0f, t.Elapsed);
    }

    [Fact]
    public void Killing_stops_where_it_stands_without_end_value_or_completion()
    {
        using var rig = new TweenRig();
        bool completed = false;
        var t = Make(10, 1).OnComplete(() => completed = true);
        rig.Step(0.5f);
        t.Kill();
        rig.Step(1f);
        Assert.Equal(5f, value, 4);
        Assert.False(completed);
    }

    [Fact]
    public void A_paused_tween_waits_for_play_and_a_tween_made_during_an_update_starts_in_the_next()
    {
        using var rig = new TweenRig();
        var paused = Make(10, 1).Paused();
        float other = 0;
        FloatTween? late = null;
        // The wait of 0.1 s completes within the first 0.5 s step, so its callback builds the late
        // tween in the middle of an update. That tween must not share in the running step: other
        // stays 0 until the second step takes it to 0.5.
        var maker = Tweens.Wait(0.1f).OnComplete(() => late = Tweens.To(() => other, v => other = v, 1, 1).WithEase(Ease.Linear));
        rig.Step(0.5f);
        Assert.Equal(0f, value);
        Assert.NotNull(late);
        Assert.Equal(0f, other);
        Assert.False(late.IsPlaying);

        paused.Play();
        rig.Step(0.5f);
        // Only the step after Play counts: 5, not the 10 that both steps together would give.
        Assert.Equal(5f, value, 4);
        Assert.Equal(0.5f, other, 4);
        Assert.False(maker.IsActive);
    }

    [Fact]
    public void A_zero_duration_tween_writes_its_end_value_and_completes_in_its_start_update()
    {
        using var rig = new TweenRig();
        int completions = 0;
        var t = Make(7, 0).OnComplete(() => completions++);
        // A step of no time at all is enough to start the tween, write 7 and complete it, once.
        rig.Step(0f);
        Assert.Equal(7f, value);
        Assert.Equal(1, completions);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Start_values_are_read_after_the_delay_and_relative_tweens_add_to_them()
    {
        using var rig = new TweenRig();
        Make(10, 1).WithDelay(0.5f);
        float other = 3;
        Tweens.To(() => other, v => other = v, 2, 1).WithEase(Ease.Linear).Relative();
        rig.Step(0.25f);
        Assert.Equal(0f, value);
        value = 4;
        rig.Step(0.5f); // 0.25 s into the tween, from 4
        // The steps total 0.75 s, of which the delay takes 0.5, so value is 4 + (10 - 4) * 0.25 =
        // 5.5. The relative tween has no delay and ends at 3 + 2, so it stands at 3 + 2 * 0.75 =
        // 4.5.
        Assert.Equal(5.5f, value, 4);
        Assert.Equal(4.5f, other, 4);
        rig.Step(1f);
        Assert.Equal(10f, value);
        Assert.Equal(5f, other);
    }

    [Fact]
    public void A_kept_tween_stays_complete_and_restarts_from_its_recorded_start_with_its_delay()
    {
        using var rig = new TweenRig();
        value = 2;
        var t = Make(10, 1).WithDelay(0.5f).KeepWhenComplete().WithId("pop");
        // Two seconds cover the delay of 0.5 and the duration of 1 with time to spare.
        rig.Steps(2, 1f);
        Assert.True(t.IsComplete);
        Assert.True(t.IsActive);
        Assert.False(t.IsPlaying);

        // A value far from the start shows that the restart writes back the recorded 2 and doesn't
        // read the getter again.
        value = -100;
        Assert.Equal(1, rig.Engine.RestartId("pop"));
        Assert.Equal(2f, value); // back to the recorded start at once
        rig.Step(0.75f);
        // The delay uses up 0.5 of the 0.75 s, leaving 2 + 8 * 0.25 = 4. Without the delay, the
        // next restart reaches 2 + 8 * 0.5 = 6.
        Assert.Equal(4f, value, 4);
        Assert.Equal(1, rig.Engine.RestartId("pop", includeDelay: false));
        rig.Step(0.5f);
        Assert.Equal(6f, value, 4);
        Assert.Equal(1, rig.Engine.KillId("pop"));
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Kill_by_target_takes_only_free_tweens_of_that_target()
    {
        using var rig = new TweenRig();
        var target = new object();
        var free = Make(1, 1).WithTarget(target);
        var other = Make(1, 1).WithTarget(new object());
        var nested = Make(1, 1).WithTarget(target);
        // Appending hands the tween over to the sequence, so KillTarget passes over it and counts
        // only the free one, though both carry the same target.
        var seq = Tweens.Sequence().Append(nested);
        Assert.Equal(1, rig.Engine.KillTarget(target));
        Assert.False(free.IsActive);
        Assert.True(other.IsActive);
        Assert.True(nested.IsActive);
        nested.Kill(); // ignored on a nested step
        rig.Step(0.1f);
        Assert.True(nested.IsPlaying);
        seq.Kill(); // a sequence's steps die with it
        Assert.False(nested.IsActive);
    }

    [Fact]
    public void Unscaled_tweens_ignore_the_time_scale()
    {
        using var rig = new TweenRig();
        float scaled = 0;
        Tweens.To(() => scaled, v => scaled = v, 1, 1).WithEase(Ease.Linear);
        Make(1, 1).Unscaled();
        // Scaled time stands still while unscaled time moves by 0.5, as in a game paused through
        // its time scale.
        rig.Step(0f, 0.5f);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, value, 4);
    }

    [Fact]
    public void The_update_hook_can_chase_a_moving_target_without_ever_completing()
    {
        using var rig = new TweenRig();
        float target = 10;
        bool completed = false;
        // The hook's lambda captures this variable before it is assigned; that works because the
        // hook runs only during an update, after the assignment.
        FloatTween chase = null!;
        // No ease is set, so the expected values below also pin the default ease, OutQuad. Each
        // Retarget starts a fresh 0.1 s run from the current value, and a 0.05 s step never
        // reaches its end.
        chase = Tweens.To(() => value, v => value = v, target, 0.1f).OnComplete(() => completed = true)
            .OnUpdate(() => chase.Retarget(target));
        float expected = 0;
        for (int frame = 0; frame < 30; frame++)
        {
            // The hook passes the new target on only after the frame's value is written, so frame
            // 15 still heads for 10 and frame 16 is the first to head for -5.
            target = frame < 15 ? 10 : -5;
            float dt = 0.05f;
            rig.Step(dt);
            // Each frame covers OutQuad(dt / 0.1) of what is left toward the target it had.
            float previousTarget = frame == 0 ? 10 : (frame - 1 < 15 ? 10 : -5);
            // OutQuad(0.5) is 0.75, so the first frames give 7.5 and then 9.375.
            expected += (previousTarget - expected) * Easing.Evaluate(Ease.OutQuad, dt / 0.1f);
            Assert.Equal(expected, value, 3);
        }
        Assert.False(completed);
        Assert.True(chase.IsPlaying);
    }

    /// <summary>
    /// At 1.25 s the second loop is a quarter done: Restart gives 2.5, while BackAndForth is on its
    /// way down from 10 at 7.5. At 2.5 s the third loop runs upward again and is at 5.
    /// </summary>
    [Theory]
    [InlineData(LoopMode.Restart, 0.5f, 5f)]
    [InlineData(LoopMode.Restart, 1.25f, 2.5f)]
    [InlineData(LoopMode.BackAndForth, 1.25f, 7.5f)]
    [InlineData(LoopMode.BackAndForth, 2.5f, 5f)]
    public void Loops_restart_or_swing_back(LoopMode mode, float at, float expected)
    {
        using var rig = new TweenRig();
        Make(10, 1).WithLoops(3, mode);
        rig.Step(at);
        Assert.Equal(expected, value, 4);
    }

    [Theory]
    [InlineData(LoopMode.Restart, 10f)]
    [InlineData(LoopMode.BackAndForth, 0f)]
    public void Loop_ends_are_announced_each_time_and_completion_after_the_last(LoopMode mode, float final)
    {
        using var rig = new TweenRig();
        var log = new List<string>();
        var t = Make(10, 0.5f).WithLoops(2, mode).OnLoopEnd(() => log.Add("loop")).OnComplete(() => log.Add("done"));
        Assert.Equal(1f, t.FullDuration);
        // With loops of 0.5 s, the first ends in the step to 0.8 s and the second in the step to
        // 1.2 s, where the last loop end comes before completion. Two swings bring BackAndForth
        // back to 0.
        rig.Steps(3, 0.4f);
        Assert.Equal(["loop", "loop", "done"], log);
        Assert.Equal(final, value);
    }

    [Fact]
    public void Endless_loops_have_an_infinite_full_duration()
    {
        using var rig = new TweenRig();
        var t = Make(1, 0.5f).WithLoops(-1, LoopMode.BackAndForth);
        rig.Steps(10, 0.3f);
        Assert.True(float.IsPositiveInfinity(t.FullDuration));
        // Ten steps of 0.3 s make 3 s, and Elapsed runs on across loops: 3 / 0.5 gives six
        // completed.
        Assert.Equal(3f, t.Elapsed, 4);
        Assert.Equal(6, t.CompletedLoops);
        Assert.True(t.IsPlaying);
    }

    [Fact]
    public void Int_tweens_round_halves_to_even()
    {
        using var rig = new TweenRig();
        int n = 0;
        var seen = new List<int>();
        Tweens.To(() => n, v => n = v, 4, 1).WithEase(Ease.Linear).OnUpdate(() => seen.Add(n));
        rig.Steps(8, 0.125f);
        // Each step adds 0.5, so the unrounded values are 0.5, 1, 1.5, 2, 2.5, 3, 3.5 and 4; 0.5
        // goes down to 0 and 2.5 to 2, while 1.5 and 3.5 go up.
        Assert.Equal([0, 1, 2, 2, 2, 3, 4, 4], seen);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_tween_goes_on()
    {
        using var rig = new TweenRig();
        using var log = Logger.Capture();
        var t = Make(10, 1).OnUpdate(() => throw new InvalidOperationException("boom"));
        rig.Step(0.5f);
        rig.Step(0.25f);
        Assert.Equal(7.5f, value, 4);
        Assert.True(log.Contains("boom"));
        Assert.True(t.IsPlaying);
    }

    [Fact]
    public void Bad_arguments_are_refused_when_the_tween_is_built()
    {
        using var rig = new TweenRig();
        Assert.Throws<ArgumentOutOfRangeException>(() => Make(1, -1));
        Assert.Throws<ArgumentOutOfRangeException>(() => Make(1, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => Make(1, float.PositiveInfinity));
        Assert.Throws<ArgumentException>(() => Make(float.NaN, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => Make(1, 1).WithDelay(float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => Make(1, 1).WithLoops(0));
        // In the delay and loop cases Make succeeds and only the following call throws, so those
        // two tweens are already in the engine.
        Assert.Equal(2, rig.Engine.ActiveCount); // the two built ones; refused ones never join the engine
    }

    [Fact]
    public void Tweens_are_made_and_changed_only_on_the_main_thread()
    {
        using var rig = new TweenRig();
        var t = Make(1, 1);
        var made = OnOtherThread(() => Tweens.Wait(1));
        var killed = OnOtherThread(t.Kill);
        Assert.IsType<WrongThreadException>(made);
        Assert.IsType<WrongThreadException>(killed);
        Assert.True(t.IsActive);

        static Exception? OnOtherThread(Action action)
        {
            // The exception is caught on the worker itself, where an unhandled one would end the
            // process, and Join makes sure it is stored before it is returned.
            Exception? caught = null;
            var thread = new Thread(() => caught = Record.Exception(action));
            thread.Start();
            thread.Join();
            return caught;
        }
    }
}
