namespace Orvalen.Engine.Tweening;

/// <summary>
/// Something that plays over time: a value tween, a wait, or a <see cref="Sequence"/> of them.
/// A tween is open from creation to the first tween update, which starts it (unless it was paused or
/// a sequence took it); it then plays, completes when its last loop ends, and is discarded at the end
/// of that same update unless it is kept for restarts. Killed or discarded, it is inert: not active,
/// not complete, not playing, with a duration and elapsed time of 0, and it ignores every operation.
/// </summary>
public abstract class Tween
{
    // Played time is compared with durations using this slack, so frame steps that add up to a
    // duration in decimal (5 × 0.1 s) do not miss the end by a rounding error.
    internal const double TimeSlack = 1e-6;

    internal readonly TweenEngine engine;
    internal Sequence? parent;
    internal TweenState state;
    private bool paused;
    private bool keep;
    private bool unscaled;
    private bool begun;
    private bool moved;
    private double delay;
    private double delayLeft;
    private int loops = 1;
    private LoopMode loopMode;
    internal double played;
    private int completedLoops;
    private Action? onComplete;
    private Action? onUpdate;
    private Action? onLoopEnd;
    private SceneObject? boundTo;

    private protected Tween()
    {
        engine = TweenEngine.Current;
    }

    /// <summary>Hands the tween to its engine; each concrete constructor ends with it, so a tween whose
    /// arguments were refused is never played.</summary>
    private protected void Ready() => engine.Add(this);

    /// <summary>False once the tween was killed or discarded (or its bound object died).</summary>
    public bool IsActive
    {
        get
        {
            if (state == TweenState.Dead) return false;
            if (parent is null && BoundObjectDied)
            {
                Die();
                return false;
            }
            return true;
        }
    }

    /// <summary>True from the moment its last loop ends, already while the callbacks at its very end run.</summary>
    public bool IsComplete => state == TweenState.Complete;

    /// <summary>True while it runs (its delay included), not paused and not complete.</summary>
    public bool IsPlaying => state is TweenState.Waiting or TweenState.Playing
        && !Root.paused && Root.state is TweenState.Waiting or TweenState.Playing;

    /// <summary>True once a sequence took it; a nested step is driven by its sequence only.</summary>
    public bool IsNested => parent is not null;

    /// <summary>One loop's length in seconds (delay excluded); 0 once dead.</summary>
    public float Duration => state == TweenState.Dead ? 0f : (float)LoopTime;

    /// <summary>All loops' length in seconds; infinite for endless loops; 0 once dead.</summary>
    public float FullDuration => state == TweenState.Dead ? 0f : (float)FullTime;

    /// <summary>Time played in all loops (delay excluded); 0 once dead.</summary>
    public float Elapsed => state == TweenState.Dead ? 0f : (float)played;

    /// <summary>Loops played to their end so far.</summary>
    public int CompletedLoops => state == TweenState.Dead ? 0 : completedLoops;

    public float Delay => (float)delay;

    public int Loops => loops;

    public LoopMode LoopMode => loopMode;

    public bool IsUnscaled => unscaled;

    /// <summary>What the tween animates, for <see cref="TweenEngine.KillTarget"/>; may be null.</summary>
    public object? Target { get; internal set; }

    /// <summary>The id used by <see cref="TweenEngine.KillId"/> and <see cref="TweenEngine.RestartId"/>.</summary>
    public object? Id { get; internal set; }

    /// <summary>The scene object whose death kills this tween (a nested step only stops writing).</summary>
    public SceneObject? BoundObject => boundTo;

    internal Tween Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    internal bool BoundObjectDied => boundTo is not null && !boundTo.IsAlive();

    internal bool IsPausedRoot => paused;

    internal bool KeepsWhenComplete => keep;

    /// <summary>One loop's length in seconds.</summary>
    internal abstract double LoopTime { get; }

    internal double FullTime
    {
        get
        {
            var d = LoopTime;
            if (d <= 0) return 0;
            return loops < 0 ? double.PositiveInfinity : d * loops;
        }
    }

    /// <summary>Stops where it stands: no end value, no completion callback. Ignored on a nested step.</summary>
    public void Kill()
    {
        engine.CheckThread("Killing a tween");
        if (state == TweenState.Dead || parent is not null) return;
        Die();
    }

    public void Pause()
    {
        engine.CheckThread("Pausing a tween");
        if (state == TweenState.Dead || parent is not null) return;
        paused = true;
    }

    public void Play()
    {
        engine.CheckThread("Playing a tween");
        if (state == TweenState.Dead || parent is not null) return;
        paused = false;
    }

    /// <summary>Plays again from the start values recorded at its first start, waiting its delay again if asked.</summary>
    public void Restart(bool includeDelay = true)
    {
        engine.CheckThread("Restarting a tween");
        if (state == TweenState.Dead || parent is not null) return;
        paused = false;
        if (state == TweenState.Open) return;
        ResetToStart();
        delayLeft = includeDelay ? delay : 0;
        state = delayLeft > 0 || !begun ? TweenState.Waiting : TweenState.Playing;
    }

    internal void SetDelay(float seconds)
    {
        engine.CheckThread("Setting a delay");
        RequireDuration(seconds, nameof(seconds));
        if (state == TweenState.Dead) return;
        if (parent is not null) throw new InvalidOperationException("A nested step cannot have a delay; place it later in its sequence instead.");
        delay = seconds;
        if (state == TweenState.Open) delayLeft = seconds;
    }

    internal void SetLoops(int count, LoopMode mode)
    {
        engine.CheckThread("Setting loops");
        if (count == 0 || count < -1) throw new ArgumentOutOfRangeException(nameof(count), count, "Loops are a positive count or -1 for ever.");
        if (state == TweenState.Dead) return;
        loops = count;
        loopMode = mode;
        parent?.Relayout();
    }

    internal void SetKeep(bool value)
    {
        engine.CheckThread("Keeping a tween");
        if (state != TweenState.Dead) keep = value;
    }

    internal void SetUnscaled(bool value)
    {
        engine.CheckThread("Setting unscaled time");
        if (state != TweenState.Dead) unscaled = value;
    }

    internal void SetPausedAtStart(bool value)
    {
        engine.CheckThread("Pausing a tween");
        if (state != TweenState.Dead && parent is null) paused = value;
    }

    internal void SetOnComplete(Action? callback)
    {
        engine.CheckThread("Setting a tween callback");
        if (state != TweenState.Dead) onComplete = callback;
    }

    internal void SetOnUpdate(Action? callback)
    {
        engine.CheckThread("Setting a tween callback");
        if (state != TweenState.Dead) onUpdate = callback;
    }

    internal void SetOnLoopEnd(Action? callback)
    {
        engine.CheckThread("Setting a tween callback");
        if (state != TweenState.Dead) onLoopEnd = callback;
    }

    internal void Bind(SceneObject? obj)
    {
        engine.CheckThread("Binding a tween");
        if (state != TweenState.Dead) boundTo = obj;
    }

    internal static void RequireDuration(float seconds, string name)
    {
        if (!float.IsFinite(seconds) || seconds < 0) throw new ArgumentOutOfRangeException(name, seconds, "Durations must be finite and not negative.");
    }

    /// <summary>One step of a free tween in a tween update.</summary>
    internal void Tick(double dt)
    {
        if (state == TweenState.Open)
        {
            state = TweenState.Waiting;
            delayLeft = delay;
        }
        if (state == TweenState.Waiting)
        {
            if (delayLeft > dt + TimeSlack)
            {
                delayLeft -= dt;
                return;
            }
            dt = Math.Max(0, dt - delayLeft);
            delayLeft = 0;
            Begin();
            if (state == TweenState.Dead) return;
        }
        if (state == TweenState.Playing) MoveTo(played + dt);
    }

    /// <summary>Starts playing: a value tween reads its start values, once for its whole life.</summary>
    internal void Begin()
    {
        if (!begun)
        {
            begun = true;
            OnBegin();
        }
        if (state != TweenState.Dead) state = TweenState.Playing;
    }

    internal bool HasBegun => begun;

    private protected virtual void OnBegin()
    {
    }

    /// <summary>
    /// Moves the played time (all loops, delay excluded) to <paramref name="to"/>, writing values and
    /// running what is crossed on the way: callbacks, loop ends and, at the end, completion.
    /// </summary>
    internal void MoveTo(double to)
    {
        double full = FullTime;
        if (to >= full - TimeSlack) to = full;
        if (to < 0) to = 0;
        double from = played;
        double d = LoopTime;
        bool reachedEnd = to >= full;
        bool first = !moved;
        moved = true;

        if (d <= 0)
        {
            // No time to play: the end value is written in the start update.
            played = 0;
            if (!first) return;
            Traverse(0, 0, true, true);
            if (state == TweenState.Dead) return;
            Invoke(onUpdate);
            if (state == TweenState.Dead) return;
            Finish();
            return;
        }

        if (state == TweenState.Complete && to < full) state = TweenState.Playing;
        if (to >= from) Forward(from, to, d, first, reachedEnd);
        else Backward(from, to, d);
        if (state == TweenState.Dead) return;

        played = to;
        Invoke(onUpdate);
        if (state == TweenState.Dead) return;
        // The update hook may have moved the end value and restarted the tween.
        if (reachedEnd && played >= full) Finish();
    }

    private void Forward(double from, double to, double d, bool first, bool reachedEnd)
    {
        int fromLoop = LoopAt(from, d, out double a);
        int toLoop = LoopAt(to, d, out double b);
        for (int k = fromLoop; k <= toLoop; k++)
        {
            double s = k == fromLoop ? a : 0;
            double e = k == toLoop ? b : d;
            bool entering = k != fromLoop || (first && from <= 0);
            if (k != fromLoop && loopMode == LoopMode.Restart) RewindContent();
            bool forward = loopMode == LoopMode.Restart || (k & 1) == 0;
            bool include = entering && (k == 0 || loopMode == LoopMode.Restart);
            bool final = reachedEnd && k == toLoop;
            if (forward) Traverse(s, e, include, final);
            else Traverse(d - s, d - e, include, final);
            if (state == TweenState.Dead) return;
            if (final) state = TweenState.Complete;
            if (k < toLoop)
            {
                completedLoops = k + 1;
                Invoke(onLoopEnd);
                if (state == TweenState.Dead) return;
            }
        }
        if (!reachedEnd && state == TweenState.Complete) state = TweenState.Playing;
    }

    private void Backward(double from, double to, double d)
    {
        int fromLoop = LoopAt(from, d, out double a);
        int toLoop = LoopAt(to, d, out double b);
        for (int k = fromLoop; k >= toLoop; k--)
        {
            double s = k == fromLoop ? a : d;
            double e = k == toLoop ? b : 0;
            bool forward = loopMode == LoopMode.Restart || (k & 1) == 0;
            if (forward) Traverse(s, e, false, false);
            else Traverse(d - s, d - e, false, false);
            if (state == TweenState.Dead) return;
        }
        completedLoops = toLoop;
    }

    private int LoopAt(double t, double d, out double position)
    {
        if (t >= FullTime)
        {
            position = d;
            return loops - 1;
        }
        int k = (int)Math.Floor(t / d);
        position = t - k * d;
        if (position >= d - TimeSlack)
        {
            k++;
            position = 0;
        }
        return k;
    }

    private void Finish()
    {
        state = TweenState.Complete;
        completedLoops = loops < 0 ? completedLoops + 1 : loops;
        Invoke(onLoopEnd);
        if (state == TweenState.Dead) return;
        Invoke(onComplete);
    }

    /// <summary>
    /// Plays the content of one loop from time <paramref name="from"/> to <paramref name="to"/> (either
    /// direction). <paramref name="includeFrom"/> says the loop is entered at <paramref name="from"/>, so
    /// what sits exactly there is crossed too; <paramref name="finalEnd"/> says <paramref name="to"/> is
    /// the end of the last loop.
    /// </summary>
    internal abstract void Traverse(double from, double to, bool includeFrom, bool finalEnd);

    /// <summary>Writes the values of a loop's start without running anything.</summary>
    internal abstract void RewindContent();

    /// <summary>Back to time 0 of the first loop, values included, without running anything.</summary>
    internal void ResetToStart()
    {
        if (!begun) return;
        if (moved) RewindContent();
        played = 0;
        completedLoops = 0;
        moved = false;
        if (state == TweenState.Complete) state = TweenState.Playing;
    }

    internal bool HasMoved => moved;

    internal void Die()
    {
        if (state == TweenState.Dead) return;
        state = TweenState.Dead;
        onComplete = onUpdate = onLoopEnd = null;
        OnDie();
    }

    private protected virtual void OnDie()
    {
    }

    internal void Invoke(Action? callback)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Logger.Write(LogLevel.LogAlert, "Tween callback failed:", e);
        }
    }
}
