/*
 * Builds tweens by passing the arguments to the constructor of the matching tween type, and
 * returns the tween for chained settings. The value tweens read their start through the getter
 * when they begin, after any delay, not at the call here. Alpha has no tween type of its own: it
 * wraps the colour accessors so that a float tween can drive one channel.
 */
using System.Numerics;

namespace Orvalen.Engine.Tweening;

/// <summary>Builders of the tween kinds that work through a getter and a setter.</summary>
public static class Tweens
{
    public static FloatTween To(Func<float> getter, Action<float> setter, float end, float duration) => new(getter, setter, end, duration);

    /// <summary>Counts in whole numbers, rounding halves to even.</summary>
    public static IntTween To(Func<int> getter, Action<int> setter, int end, float duration) => new(getter, setter, end, duration);

    public static Vector2Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => new(getter, setter, end, duration);

    public static Vector3Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => new(getter, setter, end, duration);

    public static Vector4Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) => new(getter, setter, end, duration);

    public static ColorTween To(Func<Color> getter, Action<Color> setter, Color end, float duration) => new(getter, setter, end, duration);

    /// <summary>Fades the alpha of a colour, keeping whatever its red, green and blue are at each write.</summary>
    public static FloatTween Alpha(Func<Color> getter, Action<Color> setter, float alpha, float duration)
    {
        // Both are checked here because the lambdas below only capture them; a null would
        // otherwise surface when the tween first reads or writes.
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        // Every write reads the colour again and replaces only A, so changes made to the other
        // channels meanwhile survive. Fading from 1 to 0, an eased progress of 0.5 writes A = 0.5
        // over the current red, green and blue.
        return new FloatTween(() => getter().A, a => setter(getter() with { A = a }), alpha, duration);
    }

    public static PathTween Path(Func<Vector3> getter, Action<Vector3> setter, IReadOnlyList<Vector3> points, float duration,
        PathMode mode = PathMode.CatmullRom, int resolution = PathTween.DefaultResolution) =>
        new(getter, setter, points, duration, mode, resolution);

    public static PunchTween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new(getter, setter, punch, duration, vibrato, elasticity);

    /// <summary>
    /// A single strength shakes all three axes alike: 2 becomes (2, 2, 2).
    /// </summary>
    public static ShakeTween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, float strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        new(getter, setter, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static ShakeTween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        new(getter, setter, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Takes time and does nothing.</summary>
    public static WaitTween Wait(float duration) => new(duration);

    public static Sequence Sequence() => new();
}
