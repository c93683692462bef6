/*
 * Covers how a Sequence places its steps, when it accepts additions and how it plays callbacks,
 * nested sequences and loops. The tests build a sequence, move time on with TweenRig.Step, and
 * check a log filled by callbacks or the variables the tweens write. A sequence can be extended
 * only until it first advances, so building comes before the first step. Several tests use one
 * large step on purpose, since crossing many events in one update must give the same order and end
 * values as small steps.
 */
using Orvalen.Engine.Tweening;

namespace Orvalen.Engine.Tests.Tweening;

public class SequenceTests
{
    /// <summary>
    /// Filled by callbacks in the order they run. Each test case has its own instance and so starts
    /// with an empty list.
    /// </summary>
    private readonly List<string> log = [];

    // A step that records the sequence time at which it starts.
    private WaitTween Step(string name, float duration)
    {
        bool started = false;
        return Tweens.Wait(duration).OnUpdate(() =>
        {
            if (started) return;
            started = true;
            log.Add(name);
        });
    }

    /// <summary>
    /// Names number the operations, intervals included, hence s2 in "A V J". A join starts where
    /// the latest operation starts: in "A V J" that is the interval's start at 1 s, not its end,
    /// and in "A P J" it is the prepended step at 0. A prepend moves everything already placed: in
    /// "A A P" the first two steps shift by 1 s.
    /// </summary>
    public static TheoryData<string, string[], float> Timelines() => new()
    {
        // Each operation: A(append) J(join) P(prepend) I@t(insert) V(interval) C(callback) K@t(callback at t); steps last 1 s, intervals 0.5 s.
        { "A A", ["0:s0", "1:s1"], 2f },
        { "A J", ["0:s0", "0:s1"], 1f },
        { "A V J", ["0:s0", "1:s2"], 2f },
        { "A A P", ["0:s2", "1:s0", "2:s1"], 3f },
        { "A P J", ["0:s1", "0:s2", "1:s0"], 2f },
        { "A I@3 J", ["0:s0", "3:s1", "3:s2"], 4f },
        { "A C J", ["0:s0", "1:c1", "1:s2"], 2f },
        { "A K@2.5 A", ["0:s0", "2.5:c1", "2.5:s2"], 3.5f },
        { "V V A", ["1:s2"], 2f },
    };

    [Theory]
    [MemberData(nameof(Timelines))]
    public void Steps_are_placed_where_each_operation_says(string ops, string[] expected, float duration)
    {
        using var rig = new TweenRig();
        var seq = Tweens.Sequence();
        var clock = 0f;
        int i = 0;
        foreach (var op in ops.Split(' '))
        {
            string name = (op[0] is 'C' or 'K' ? "c" : "s") + i++;
            string n = name;
            Action cb = () => log.Add($"{Floor(clock)}:{n}");
            switch (op[0])
            {
                case 'A': seq.Append(Stamped(name)); break;
                case 'J': seq.Join(Stamped(name)); break;
                case 'P': seq.Prepend(Stamped(name)); break;
                // The time follows "I@", so parsing skips two characters. The invariant culture
                // keeps "2.5" readable on machines that use a decimal comma.
                case 'I': seq.Insert(float.Parse(op[2..], System.Globalization.CultureInfo.InvariantCulture), Stamped(name)); break;
                case 'V': seq.AppendInterval(0.5f); break;
                case 'C': seq.AppendCallback(cb); break;
                case 'K': seq.InsertCallback(float.Parse(op[2..], System.Globalization.CultureInfo.InvariantCulture), cb); break;
            }
        }
        // The length is known as soon as the sequence is built, before any time has passed.
        Assert.Equal(duration, seq.Duration, 4);
        // A hundred frames make 5 s, more than the longest timeline of 4 s, and the limit ends the
        // loop even if the sequence never finishes.
        for (int f = 0; f < 100 && seq.IsActive; f++)
        {
            // The clock moves before the step so that callbacks see the time the frame ends at. A
            // step placed at 1 s and first seen at 1.05 is rounded down to 1; the small addition
            // in Floor absorbs float error just under a half second.
            clock += 0.05f;
            rig.Step(0.05f);
        }
        Assert.Equal(expected, log);

        // Everything starts on a half second and is first seen within one 0.05 s frame after it.
        static string Floor(float t) => (Math.Floor((t + 0.001) * 2) / 2).ToString(System.Globalization.CultureInfo.InvariantCulture);

        WaitTween Stamped(string name)
        {
            bool started = false;
            return Tweens.Wait(1).OnUpdate(() =>
            {
                if (started) return;
                started = true;
                log.Add($"{Floor(clock)}:{name}");
            });
        }
    }

    [Fact]
    public void A_callback_placed_after_the_last_tween_sets_the_length_and_later_appends_start_there()
    {
        using var rig = new TweenRig();
        var seq = Tweens.Sequence()
            .Append(Tweens.Wait(0.71f))
            .InsertCallback(0.92f, () => log.Add("sound"));
        // The callback lies 0.21 s after the wait ends, and the length stretches to it. The next
        // append then begins at 0.92, giving 0.92 + 0.5 = 1.42.
        Assert.Equal(0.92f, seq.Duration, 5);
        seq.Append(Tweens.Wait(0.5f));
        Assert.Equal(1.42f, seq.Duration, 5);
    }

    [Fact]
    public void Callbacks_crossed_in_one_update_run_in_time_order_and_passed_steps_write_exact_end_values()
    {
        using var rig = new TweenRig();
        float a = 0, b = 0;
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 0.7f, 0.3f))
            .Append(Tweens.To(() => b, v => b = v, 0.3f, 0.5f))
            .InsertCallback(0.6f, () => log.Add($"late a={a}"))
            .InsertCallback(0.2f, () => log.Add("early"))
            .InsertCallback(0.6f, () => log.Add("late tie"));
        // One step passes the whole 0.8 s. "early" was added after the first late callback but
        // lies earlier in time, while the two at 0.6 s keep the order in which they were added.
        // The first tween ended at 0.3 s, so the late callback already sees a = 0.7.
        rig.Step(5f);
        Assert.Equal(["early", "late a=0.7", "late tie"], log);
        Assert.Equal(0.7f, a);
        Assert.Equal(0.3f, b);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_sequence_of_one_callback_completes_in_its_first_update_and_is_complete_in_the_callback()
    {
        using var rig = new TweenRig();
        // Declared first because the callback captures the variable; it is read only when the
        // callback runs, after the assignment.
        Sequence seq = null!;
        seq = Tweens.Sequence().AppendCallback(() => log.Add($"complete={seq.IsComplete}"))
            .OnComplete(() => log.Add("done"));
        // The sequence has no length, so a step of zero time finishes it. Being complete inside
        // its last callback matters to ScreenQueueHarness: its Main() then opens a new sequence
        // for tweens added by the running action.
        rig.Step(0f);
        Assert.Equal(["complete=True", "done"], log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_callback_before_the_end_runs_while_the_sequence_is_not_yet_complete()
    {
        using var rig = new TweenRig();
        Sequence seq = null!;
        seq = Tweens.Sequence().AppendInterval(1).InsertCallback(0.5f, () => log.Add($"mid={seq.IsComplete}"))
            .AppendCallback(() => log.Add($"end={seq.IsComplete}"));
        // Although this single update goes beyond the end, the callback at 0.5 s still sees an
        // incomplete sequence. Completion is judged at the callback's own place in time, not by
        // where the update will finish.
        rig.Step(2f);
        Assert.Equal(["mid=False", "end=True"], log);
    }

    [Fact]
    public void Additions_to_a_started_or_discarded_sequence_change_nothing()
    {
        using var rig = new TweenRig();
        float v = 0;
        var seq = Tweens.Sequence().AppendInterval(1);
        // The first advance closes the sequence, and from here on additions are ignored without an
        // exception.
        rig.Step(0.1f);
        Assert.False(seq.IsOpen);
        var offered = Tweens.To(() => v, x => v = x, 1, 0.5f).WithEase(Ease.Linear);
        seq.Append(offered).AppendCallback(() => log.Add("lost")).AppendInterval(5);
        Assert.Equal(1f, seq.Duration);
        Assert.False(offered.IsNested);
        // A refused tween is not lost: it stays free and plays from the next step. After 0.25 of
        // its 0.5 s it is half way.
        rig.Step(0.25f);
        Assert.Equal(0.5f, v, 4); // it started by itself, beside the sequence
        rig.Step(1f);
        Assert.False(seq.IsActive);
        seq.AppendCallback(() => log.Add("lost too"));
        rig.Step(1f);
        // Neither callback ran, the one offered while playing or the one offered after the end.
        Assert.Empty(log);
    }

    [Fact]
    public void Started_nested_or_killed_tweens_are_refused_and_go_on_as_they_were()
    {
        using var rig = new TweenRig();
        float v = 0;
        var started = Tweens.To(() => v, x => v = x, 1, 1).WithEase(Ease.Linear);
        var killed = Tweens.Wait(1);
        killed.Kill();
        var nested = Tweens.Wait(1);
        // This sequence owns the tween and has started by the time the other one asks for it, so
        // it must keep it.
        var other = Tweens.Sequence().Append(nested);
        rig.Step(0.5f);

        var seq = Tweens.Sequence().Append(started).Append(killed).Append(nested);
        // None of the three added any length.
        Assert.Equal(0f, seq.Duration);
        rig.Step(0.25f);
        // 0.5 s before the refusal plus 0.25 s after it: the tween neither restarted nor paused.
        Assert.Equal(0.75f, v, 4);
        Assert.True(nested.IsPlaying);
        Assert.Equal(0.75f, other.Elapsed, 4);
    }

    [Fact]
    public void Self_containment_double_adding_and_delayed_tweens_throw()
    {
        // No time passes in this test, so every sequence is still open and the exceptions come
        // from the structure alone.
        using var rig = new TweenRig();
        var outer = Tweens.Sequence();
        var inner = Tweens.Sequence();
        var step = Tweens.Wait(1);
        outer.Append(inner);
        inner.Append(step);
        Assert.Throws<InvalidOperationException>(() => outer.Append(outer));
        // Outer already holds inner, so this would close a ring. The direct case above is the same
        // mistake with one sequence.
        Assert.Throws<InvalidOperationException>(() => inner.Append(outer));
        // The step is already inside outer by way of inner, so being nested deeper does not make
        // it free to add again.
        Assert.Throws<InvalidOperationException>(() => outer.Append(step));
        Assert.Throws<InvalidOperationException>(() => inner.Join(step));
        Assert.Throws<InvalidOperationException>(() => outer.Append(Tweens.Wait(1).WithDelay(0.5f)));
        Assert.Throws<InvalidOperationException>(() => step.WithDelay(1));
        // Inner got its step after it was placed in outer, and the outer length still followed.
        // The failed calls left nothing behind.
        Assert.Equal(1f, outer.Duration);
    }

    [Fact]
    public void Nested_sequences_play_in_place_and_read_start_values_when_reached()
    {
        using var rig = new TweenRig();
        float v = 0;
        var inner = Tweens.Sequence()
            .AppendCallback(() => log.Add("inner start"))
            .Append(Tweens.To(() => v, x => v = x, 10, 1).WithEase(Ease.Linear));
        var outer = Tweens.Sequence()
            .Append(Step("wait", 1))
            .Append(inner)
            .AppendCallback(() => log.Add("outer end"));
        Assert.Equal(2f, outer.Duration);
        rig.Step(0.5f);
        v = 4; // read when the inner tween is reached, not when built
        // Time reaches 1.5 s, so the inner tween starts at 1 s within this step and is half way:
        // from 4 towards 10 that is 7. With the value from building time, 0, it would be 5.
        rig.Step(1f);
        Assert.Equal(7f, v, 4);
        rig.Step(1f);
        Assert.Equal(["wait", "inner start", "outer end"], log);
        Assert.Equal(10f, v);
    }

    [Fact]
    public void A_looping_sequence_replays_its_steps_and_callbacks_each_loop()
    {
        using var rig = new TweenRig();
        float v = 0;
        var seq = Tweens.Sequence()
            .AppendCallback(() => log.Add("start"))
            .Append(Tweens.To(() => v, x => v = x, 10, 1).WithEase(Ease.Linear))
            .AppendCallback(() => log.Add("end"))
            .WithLoops(2)
            .OnLoopEnd(() => log.Add("loop"));
        rig.Step(0.5f);
        Assert.Equal(5f, v, 4);
        rig.Step(1f); // into the second loop, which replays from the first start value
        Assert.Equal(5f, v, 4);
        rig.Step(1f);
        Assert.Equal(10f, v);
        // The loop callback follows each loop's own callbacks and also fires after the last loop.
        Assert.Equal(["start", "end", "loop", "start", "end", "loop"], log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_back_and_forth_sequence_plays_backwards_on_odd_loops()
    {
        using var rig = new TweenRig();
        float v = 0;
        Tweens.Sequence()
            .Append(Tweens.To(() => v, x => v = x, 10, 1).WithEase(Ease.Linear))
            .WithLoops(-1, LoopMode.BackAndForth);
        rig.Step(0.5f);
        Assert.Equal(5f, v, 4);
        // At 1.25 s the sequence is a quarter into loop 1, counted from 0, which runs backwards:
        // 10 - 2.5 = 7.5. One second later it is a quarter into loop 2, forwards again, at 2.5.
        rig.Step(0.75f);
        Assert.Equal(7.5f, v, 4);
        rig.Step(1f);
        Assert.Equal(2.5f, v, 4);
    }

    [Fact]
    public void Joined_tweens_of_a_sequence_run_together()
    {
        using var rig = new TweenRig();
        float x = 0, y = 0;
        Tweens.Sequence()
            .Append(Tweens.To(() => x, v => x = v, 1, 0.5f).WithEase(Ease.Linear))
            .Join(Tweens.To(() => y, v => y = v, 2, 0.5f).WithEase(Ease.Linear));
        // Half of the shared 0.5 s has passed, so each tween is half way to its own target.
        rig.Step(0.25f);
        Assert.Equal(0.5f, x, 4);
        Assert.Equal(1f, y, 4);
    }
}
