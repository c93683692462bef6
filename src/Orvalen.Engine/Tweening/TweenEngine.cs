namespace Orvalen.Engine.Tweening;

/// <summary>
/// Plays the free tweens of one main thread. A game host has one, made on first use, which it updates
/// in the tween phase of every frame; tweens made on the host's main thread join it. A tween made
/// during an update is first touched by the next one; tweens that completed are discarded at the end
/// of the update that completed them, after every tween was processed.
/// </summary>
public sealed class TweenEngine
{
    [ThreadStatic]
    private static TweenEngine? current;

    private readonly List<Tween> tweens = [];
    private readonly int ownerThread = Environment.CurrentManagedThreadId;
    private readonly GameHost? host;
    private Random ownRandom = new();
    private bool updating;

    /// <summary>An engine of its own, updated by hand (<see cref="MakeCurrent"/> lets tweens find it).</summary>
    public TweenEngine()
    {
    }

    private TweenEngine(GameHost host)
    {
        this.host = host;
        host.AddPhaseHandler(FramePhase.Tweens, () => Update(host.Time.DeltaTime, host.Time.UnscaledDeltaTime));
    }

    /// <summary>The engine of the calling thread: one made current by hand, else the game host's.</summary>
    public static TweenEngine Current
    {
        get
        {
            if (current is { } engine) return engine;
            if (GameHost.CurrentOrNull is { } h) return For(h);
            if (!MainThread.IsCurrent) throw new WrongThreadException("Making a tween");
            throw new InvalidOperationException("No tween engine on this thread: make a game host first.");
        }
    }

    /// <summary>The tween engine of <paramref name="host"/>, made and hooked into its frames on first use.</summary>
    public static TweenEngine For(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.GetService(static h => new TweenEngine(h));
    }

    /// <summary>The random source of shakes: the host's, which tests seed.</summary>
    public Random Random
    {
        get => host?.Random ?? ownRandom;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (host is not null) host.Random = value;
            else ownRandom = value;
        }
    }

    /// <summary>Free tweens alive (open, playing, or complete and kept).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in tweens) if (t.state != TweenState.Dead && t.parent is null) n++;
            return n;
        }
    }

    /// <summary>Makes this engine the current one of the calling thread until the result is disposed.</summary>
    public IDisposable MakeCurrent()
    {
        CheckThread("Making a tween engine current");
        var previous = current;
        current = this;
        return new Scope(this, previous);
    }

    /// <summary>Plays one frame: scaled tweens by <paramref name="deltaTime"/>, unscaled ones by <paramref name="unscaledDeltaTime"/>.</summary>
    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        CheckThread("Updating tweens");
        if (!float.IsFinite(deltaTime) || deltaTime < 0) throw new ArgumentOutOfRangeException(nameof(deltaTime));
        if (!float.IsFinite(unscaledDeltaTime) || unscaledDeltaTime < 0) throw new ArgumentOutOfRangeException(nameof(unscaledDeltaTime));
        if (updating) throw new InvalidOperationException("Tweens are already being updated.");
        updating = true;
        try
        {
            int count = tweens.Count;
            for (int i = 0; i < count; i++)
            {
                var t = tweens[i];
                if (t.state is TweenState.Dead or TweenState.Complete || t.parent is not null) continue;
                if (t.BoundObjectDied)
                {
                    t.Die();
                    continue;
                }
                if (t.IsPausedRoot) continue;
                try
                {
                    t.Tick(t.IsUnscaled ? unscaledDeltaTime : deltaTime);
                }
                catch (Exception e)
                {
                    // A tween whose getter or setter throws is broken; the others still play this frame.
                    Logger.Write(LogLevel.LogAlert, "Tween failed and was killed:", e);
                    t.Die();
                }
            }
            for (int i = 0; i < count; i++)
            {
                var t = tweens[i];
                if (t.state == TweenState.Complete && t.parent is null && !t.KeepsWhenComplete) t.Die();
            }
            Compact();
        }
        finally
        {
            updating = false;
        }
    }

    /// <summary>Kills every free tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int KillTarget(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        CheckThread("Killing tweens");
        return ForEachFree(static (t, target) => Equals(t.Target, target), target, static t => t.Die());
    }

    /// <summary>Kills every free tween with id <paramref name="id"/>; returns how many.</summary>
    public int KillId(object id)
    {
        ArgumentNullException.ThrowIfNull(id);
        CheckThread("Killing tweens");
        return ForEachFree(static (t, id) => Equals(t.Id, id), id, static t => t.Die());
    }

    /// <summary>Restarts every free tween with id <paramref name="id"/> (completed ones that were kept included); returns how many.</summary>
    public int RestartId(object id, bool includeDelay = true)
    {
        ArgumentNullException.ThrowIfNull(id);
        CheckThread("Restarting tweens");
        return ForEachFree(static (t, id) => Equals(t.Id, id), id, includeDelay ? static t => t.Restart(true) : static t => t.Restart(false));
    }

    private int ForEachFree(Func<Tween, object, bool> match, object key, Action<Tween> act)
    {
        int n = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.state == TweenState.Dead || t.parent is not null || !match(t, key)) continue;
            act(t);
            n++;
        }
        return n;
    }

    internal void Add(Tween tween)
    {
        CheckThread("Making a tween");
        tweens.Add(tween);
    }

    internal void CheckThread(string operation)
    {
        if (Environment.CurrentManagedThreadId != ownerThread) throw new WrongThreadException(operation);
    }

    // Drops dead and nested entries, keeping the creation order of the rest.
    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < tweens.Count; r++)
        {
            var t = tweens[r];
            if (t.state == TweenState.Dead || t.parent is not null) continue;
            tweens[w++] = t;
        }
        if (w < tweens.Count) tweens.RemoveRange(w, tweens.Count - w);
    }

    private sealed class Scope(TweenEngine engine, TweenEngine? previous) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done) return;
            engine.CheckThread("Releasing a tween engine");
            done = true;
            if (current == engine) current = previous;
        }
    }
}
