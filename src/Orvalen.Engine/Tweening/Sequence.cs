namespace Orvalen.Engine.Tweening;

/// <summary>
/// A timeline of tweens, intervals and callbacks. It accepts additions only while it is open (made and
/// not yet taken by a tween update); an addition offered later leaves it unchanged: a tween so offered
/// stays free and starts by itself, an interval or a callback is lost. Its length is the latest end of
/// any step.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Step> steps = [];
    private readonly List<Cue> cues = [];
    private double length;
    private double lastStart;
    private int placed;

    /// <summary>A new empty, open sequence on the current thread's tween engine.</summary>
    public Sequence()
    {
        Ready();
    }

    /// <summary>True while additions are accepted: the sequence (or the one it is nested in) has not started.</summary>
    public bool IsOpen => state != TweenState.Dead && Root.state == TweenState.Open;

    internal override double LoopTime => length;

    /// <summary>Places <paramref name="tween"/> at the current end.</summary>
    public Sequence Append(Tween tween)
    {
        if (Accept(tween)) Place(tween, length);
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at the start of the step placed last (0 when none).</summary>
    public Sequence Join(Tween tween)
    {
        if (Accept(tween)) Place(tween, lastStart);
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at 0 and moves everything already placed back by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!Accept(tween)) return this;
        double shift = tween.FullTime;
        for (int i = 0; i < steps.Count; i++) steps[i] = steps[i] with { Time = steps[i].Time + shift };
        for (int i = 0; i < cues.Count; i++) cues[i] = cues[i] with { Time = cues[i].Time + shift };
        length += shift;
        Place(tween, 0);
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at <paramref name="time"/> seconds.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        RequireDuration(time, nameof(time));
        if (Accept(tween)) Place(tween, time);
        return this;
    }

    /// <summary>Adds an empty stretch of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        engine.CheckThread("Adding to a sequence");
        RequireDuration(seconds, nameof(seconds));
        if (!OpenOrLost("an interval")) return this;
        lastStart = length;
        length += seconds;
        ParentRelayout();
        return this;
    }

    /// <summary>Adds a callback at the current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        engine.CheckThread("Adding to a sequence");
        if (OpenOrLost("a callback")) PlaceCue(length, callback);
        return this;
    }

    /// <summary>Adds a callback at <paramref name="time"/> seconds.</summary>
    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        RequireDuration(time, nameof(time));
        engine.CheckThread("Adding to a sequence");
        if (OpenOrLost("a callback")) PlaceCue(time, callback);
        return this;
    }

    private bool Accept(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        engine.CheckThread("Adding to a sequence");
        if (ReferenceEquals(tween, this)) throw new InvalidOperationException("A sequence cannot contain itself.");
        for (var p = parent; p is not null; p = p.parent)
        {
            if (ReferenceEquals(p, tween)) throw new InvalidOperationException("A sequence cannot contain a sequence it is part of.");
        }
        for (var p = tween.parent; p is not null; p = p.parent)
        {
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("The tween is already part of this sequence.");
        }
        if (!IsOpen) return false;
        if (tween.state != TweenState.Open || tween.parent is not null) return false;
        if (tween.Delay > 0) throw new InvalidOperationException("A sequence cannot take a tween with a delay; place it later instead.");
        if (tween.engine != engine) throw new InvalidOperationException("The tween belongs to another tween engine.");
        return true;
    }

    private bool OpenOrLost(string what)
    {
        if (IsOpen) return true;
#if DEBUG
        Logger.Write(LogLevel.LogAlert, $"Sequence no longer open: {what} offered to it is lost.");
#endif
        return false;
    }

    private void Place(Tween tween, double time)
    {
        tween.parent = this;
        steps.Insert(UpperBound(steps, time), new Step(time, placed++, tween));
        lastStart = time;
        length = Math.Max(length, time + tween.FullTime);
        ParentRelayout();
    }

    private void PlaceCue(double time, Action callback)
    {
        cues.Insert(UpperBound(cues, time), new Cue(time, placed++, callback));
        lastStart = time;
        length = Math.Max(length, time);
        ParentRelayout();
    }

    private static int UpperBound<T>(List<T> list, double time) where T : ITimed
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (list[mid].Time <= time) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>A step's length changed after it was placed (loops set late): the end may move.</summary>
    internal void Relayout()
    {
        foreach (var s in steps) length = Math.Max(length, s.Time + s.Tween.FullTime);
        ParentRelayout();
    }

    private void ParentRelayout() => parent?.Relayout();

    internal override void Traverse(double from, double to, bool includeFrom, bool finalEnd)
    {
        if (to >= from)
        {
            int i = includeFrom ? LowerBound(from) : UpperBound(cues, from);
            for (; i < cues.Count && cues[i].Time <= to; i++)
            {
                var cue = cues[i];
                Advance(cue.Time, true, cue.Order);
                if (state == TweenState.Dead) return;
                if (finalEnd && cue.Time >= to) state = TweenState.Complete;
                Invoke(cue.Callback);
                if (state == TweenState.Dead) return;
            }
            Advance(to, true, int.MaxValue);
        }
        else
        {
            int i = (includeFrom ? UpperBound(cues, from) : LowerBound(from)) - 1;
            for (; i >= 0 && cues[i].Time >= to; i--)
            {
                var cue = cues[i];
                Advance(cue.Time, false, cue.Order);
                if (state == TweenState.Dead) return;
                if (finalEnd && cue.Time <= to) state = TweenState.Complete;
                Invoke(cue.Callback);
                if (state == TweenState.Dead) return;
            }
            Advance(to, false, int.MaxValue);
        }
    }

    private int LowerBound(double time)
    {
        int lo = 0, hi = cues.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (cues[mid].Time < time) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    // Moves every reached step to sequence time t: forwards in placing order, so later steps win
    // where two write the same value; backwards in reverse, so the earliest start value wins. A step
    // that starts exactly at a callback's time starts after it when it was added after it.
    private void Advance(double t, bool forward, int order)
    {
        if (forward)
        {
            for (int i = 0; i < steps.Count; i++)
            {
                var step = steps[i];
                if (step.Time > t + TimeSlack) break;
                if (step.Time >= t - TimeSlack && step.Order > order) break;
                var tween = step.Tween;
                double local = Math.Min(Math.Max(0, t - step.Time), tween.FullTime);
                if (!tween.HasBegun || tween.state == TweenState.Open) tween.Begin();
                else if (tween.HasMoved && tween.played == local) continue;
                tween.MoveTo(local);
                if (state == TweenState.Dead) return;
            }
        }
        else
        {
            for (int i = steps.Count - 1; i >= 0; i--)
            {
                var step = steps[i];
                var tween = step.Tween;
                if (!tween.HasBegun) continue;
                double local = Math.Min(Math.Max(0, t - step.Time), tween.FullTime);
                if (tween.HasMoved && tween.played == local) continue;
                tween.MoveTo(local);
                if (state == TweenState.Dead) return;
            }
        }
    }

    internal override void RewindContent()
    {
        for (int i = steps.Count - 1; i >= 0; i--) steps[i].Tween.ResetToStart();
    }

    private protected override void OnDie()
    {
        foreach (var s in steps) s.Tween.Die();
        steps.Clear();
        cues.Clear();
        length = 0;
    }

    private interface ITimed
    {
        double Time { get; }
    }

    private readonly record struct Step(double Time, int Order, Tween Tween) : ITimed;

    private readonly record struct Cue(double Time, int Order, Action Callback) : ITimed;
}
