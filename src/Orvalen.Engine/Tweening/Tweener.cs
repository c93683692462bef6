namespace Orvalen.Engine.Tweening;

/// <summary>
/// A tween that plays one thing over a fixed duration with an ease: a value, a path, a rotation, a
/// punch, a shake or nothing at all. Eases <see cref="Ease.OutQuad"/> unless told otherwise.
/// </summary>
public abstract class Tweener : Tween
{
    private readonly double duration;
    private Ease ease = Ease.OutQuad;
    private float overshoot = Easing.DefaultOvershoot;
    private float period = Easing.DefaultPeriod;
    private Func<float, float>? curve;

    private protected Tweener(float duration)
    {
        RequireDuration(duration, nameof(duration));
        this.duration = duration;
    }

    internal override double LoopTime => duration;

    public Ease Ease => ease;

    internal void SetEase(Ease value, float overshootOrAmplitude, float periodValue)
    {
        engine.CheckThread("Setting an ease");
        if (!float.IsFinite(overshootOrAmplitude) || !float.IsFinite(periodValue)) throw new ArgumentOutOfRangeException(nameof(overshootOrAmplitude), "Ease parameters must be finite.");
        ease = value;
        overshoot = overshootOrAmplitude;
        period = periodValue;
        curve = null;
    }

    internal void SetCurve(Func<float, float> value)
    {
        engine.CheckThread("Setting an ease");
        curve = value ?? throw new ArgumentNullException(nameof(value));
    }

    internal override void Traverse(double from, double to, bool includeFrom, bool finalEnd)
    {
        // A nested step whose object died keeps its place in time but writes nothing.
        if (BoundObjectDied) return;
        float t = duration <= 0 ? 1f : (float)Math.Clamp(to / duration, 0, 1);
        Apply(EaseAt(t), t);
    }

    internal override void RewindContent()
    {
        if (HasBegun && !BoundObjectDied) Apply(EaseAt(0f), 0f);
    }

    private float EaseAt(float t)
    {
        if (curve is null) return Easing.Evaluate(ease, t, overshoot, period);
        float v = curve(t);
        return float.IsFinite(v) ? v : t;
    }

    /// <summary>Writes the value at eased progress <paramref name="eased"/> (raw progress <paramref name="raw"/>).</summary>
    private protected abstract void Apply(float eased, float raw);
}
