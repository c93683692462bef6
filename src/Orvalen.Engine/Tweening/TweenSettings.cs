namespace Orvalen.Engine.Tweening;

/// <summary>Chainable settings; each returns the tween it was given.</summary>
public static class TweenSettings
{
    /// <summary>Waits before starting; free tweens only (a sequence refuses a delayed tween).</summary>
    public static T WithDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.SetDelay(seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="count"/> loops, or for ever with -1.</summary>
    public static T WithLoops<T>(this T tween, int count, LoopMode mode = LoopMode.Restart) where T : Tween
    {
        tween.SetLoops(count, mode);
        return tween;
    }

    public static T WithId<T>(this T tween, object? id) where T : Tween
    {
        tween.engine.CheckThread("Setting a tween id");
        tween.Id = id;
        return tween;
    }

    public static T WithTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.engine.CheckThread("Setting a tween target");
        tween.Target = target;
        return tween;
    }

    /// <summary>Kills the tween when <paramref name="obj"/> dies (null unbinds).</summary>
    public static T BindTo<T>(this T tween, SceneObject? obj) where T : Tween
    {
        tween.Bind(obj);
        return tween;
    }

    /// <summary>Plays on unscaled time, ignoring the time scale.</summary>
    public static T Unscaled<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.SetUnscaled(unscaled);
        return tween;
    }

    /// <summary>Keeps the tween after it completes, so it can be restarted.</summary>
    public static T KeepWhenComplete<T>(this T tween, bool keep = true) where T : Tween
    {
        tween.SetKeep(keep);
        return tween;
    }

    /// <summary>Does not start by itself until <see cref="Tween.Play"/> or a restart.</summary>
    public static T Paused<T>(this T tween) where T : Tween
    {
        tween.SetPausedAtStart(true);
        return tween;
    }

    /// <summary>Runs after the last loop ends (already complete), never when killed.</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.SetOnComplete(callback);
        return tween;
    }

    /// <summary>Runs on every update of the tween, after its value was written.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween.SetOnUpdate(callback);
        return tween;
    }

    /// <summary>Runs at the end of each loop, the last one included (before the completion callback).</summary>
    public static T OnLoopEnd<T>(this T tween, Action? callback) where T : Tween
    {
        tween.SetOnLoopEnd(callback);
        return tween;
    }

    public static T WithEase<T>(this T tween, Ease ease) where T : Tweener
    {
        tween.SetEase(ease, Easing.DefaultOvershoot, Easing.DefaultPeriod);
        return tween;
    }

    /// <summary>An ease with its overshoot (back curves) or amplitude (elastic), and the elastic period.</summary>
    public static T WithEase<T>(this T tween, Ease ease, float overshoot, float period = Easing.DefaultPeriod) where T : Tweener
    {
        tween.SetEase(ease, overshoot, period);
        return tween;
    }

    public static T WithEase<T>(this T tween, EaseCurve curve) where T : Tweener
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween.SetCurve(curve.Evaluate);
        return tween;
    }

    public static T WithEase<T>(this T tween, Func<float, float> curve) where T : Tweener
    {
        tween.SetCurve(curve);
        return tween;
    }

    /// <summary>The end value is added to the start value read when the tween starts.</summary>
    public static ValueTween<TValue> Relative<TValue>(this ValueTween<TValue> tween, bool relative = true) where TValue : struct
    {
        tween.SetRelative(relative);
        return tween;
    }
}
