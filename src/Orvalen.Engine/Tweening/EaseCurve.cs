namespace Orvalen.Engine.Tweening;

/// <summary>
/// A custom easing curve: straight lines between keyframes (time, value), held flat before the first and
/// after the last. The default is the identity line from (0, 0) to (1, 1).
/// </summary>
public sealed class EaseCurve
{
    private readonly (float Time, float Value)[] keys;

    public EaseCurve(params (float Time, float Value)[] keyframes)
    {
        ArgumentNullException.ThrowIfNull(keyframes);
        if (keyframes.Length == 0) keyframes = [(0f, 0f), (1f, 1f)];
        foreach (var (time, value) in keyframes)
        {
            if (!float.IsFinite(time) || !float.IsFinite(value)) throw new ArgumentException("Keyframes must be finite.", nameof(keyframes));
        }
        keys = [.. keyframes];
        Array.Sort(keys, (a, b) => a.Time.CompareTo(b.Time));
    }

    public static EaseCurve Identity { get; } = new();

    public IReadOnlyList<(float Time, float Value)> Keyframes => keys;

    public float Evaluate(float t)
    {
        if (t <= keys[0].Time) return keys[0].Value;
        var last = keys[^1];
        if (t >= last.Time) return last.Value;
        int i = 1;
        while (keys[i].Time < t) i++;
        var (t0, v0) = keys[i - 1];
        var (t1, v1) = keys[i];
        float span = t1 - t0;
        return span <= 0f ? v1 : v0 + (v1 - v0) * ((t - t0) / span);
    }
}
