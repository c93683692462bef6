using System.Numerics;

namespace Orvalen.Engine.Tweening;

/// <summary>
/// Kicks a vector value by <see cref="Punch"/> and lets it swing back: <see cref="Vibrato"/> swings that
/// die away over the duration, the swings past the start scaled by <see cref="Elasticity"/> (0 to 1).
/// It never strays farther than the punch and ends exactly on the start value.
/// </summary>
public sealed class PunchTween : Tweener
{
    private readonly Accessor<Vector3> access;
    private Vector3 start;

    public PunchTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        : this(punch, duration, vibrato, elasticity)
    {
        access = new(getter, setter);
        Ready();
    }

    internal PunchTween(object owner, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
        : this(punch, duration, vibrato, elasticity)
    {
        access = new(owner, getter, setter);
        Target = owner;
        Ready();
    }

    private PunchTween(Vector3 punch, float duration, int vibrato, float elasticity) : base(duration)
    {
        if (!float.IsFinite(punch.X) || !float.IsFinite(punch.Y) || !float.IsFinite(punch.Z)) throw new ArgumentException("The punch must be finite.", nameof(punch));
        if (vibrato < 1) throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "At least one swing.");
        if (!float.IsFinite(elasticity)) throw new ArgumentOutOfRangeException(nameof(elasticity));
        Punch = punch;
        Vibrato = vibrato;
        Elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    public Vector3 Punch { get; }

    public int Vibrato { get; }

    public float Elasticity { get; }

    private protected override void OnBegin() => start = access.Read();

    private protected override void Apply(float eased, float raw)
    {
        Vector3 value = start;
        if (eased > 0f && eased < 1f)
        {
            float wave = MathF.Sin(2 * MathF.PI * Vibrato * eased);
            if (wave < 0) wave *= Elasticity;
            value = start + Punch * (wave * (1 - eased));
        }
        access.Write(value);
    }
}
