using System.Numerics;

namespace Orvalen.Engine.Tweening;

/// <summary>
/// Shakes a vector value around where it is when the tween starts: <see cref="Vibrato"/> jolts per
/// second, each heading roughly back the way the last one came, turned by up to
/// <see cref="Randomness"/> degrees, shrinking to nothing when <see cref="FadeOut"/> is set. Each
/// component stays within its strength, and the value ends exactly on the start value. Directions come
/// from the engine's random source.
/// </summary>
public sealed class ShakeTween : Tweener
{
    private readonly Accessor<Vector3> access;
    private Vector3 start;
    private Vector3[] offsets = [];

    public ShakeTween(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true)
        : this(duration, strength, vibrato, randomness, fadeOut)
    {
        access = new(getter, setter);
        Ready();
    }

    internal ShakeTween(object owner, Func<object, Vector3> getter, Action<object, Vector3> setter, float duration, Vector3 strength,
        int vibrato, float randomness, bool fadeOut)
        : this(duration, strength, vibrato, randomness, fadeOut)
    {
        access = new(owner, getter, setter);
        Target = owner;
        Ready();
    }

    private ShakeTween(float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut) : base(duration)
    {
        if (!float.IsFinite(strength.X) || !float.IsFinite(strength.Y) || !float.IsFinite(strength.Z)) throw new ArgumentException("The strength must be finite.", nameof(strength));
        if (vibrato < 1) throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "At least one jolt per second.");
        if (!float.IsFinite(randomness)) throw new ArgumentOutOfRangeException(nameof(randomness));
        Strength = Vector3.Abs(strength);
        Vibrato = vibrato;
        Randomness = Math.Clamp(randomness, 0f, 180f);
        FadeOut = fadeOut;
    }

    public Vector3 Strength { get; }

    public int Vibrato { get; }

    public float Randomness { get; }

    public bool FadeOut { get; }

    private protected override void OnBegin()
    {
        start = access.Read();
        var random = engine.Random;
        int jolts = Math.Max(2, (int)Math.Round(Vibrato * LoopTime));
        // Key offsets at even times: 0 at both ends, a jolt at each inner key.
        offsets = new Vector3[jolts + 1];
        var direction = RandomUnit(random);
        for (int i = 1; i < jolts; i++)
        {
            float size = FadeOut ? (jolts - i) / (float)jolts : 1f;
            offsets[i] = direction * Strength * size;
            direction = Turn(-direction, random);
        }
    }

    private protected override void Apply(float eased, float raw)
    {
        Vector3 value = start;
        if (eased > 0f && eased < 1f)
        {
            float at = eased * (offsets.Length - 1);
            int i = Math.Min((int)at, offsets.Length - 2);
            value = start + Vector3.Lerp(offsets[i], offsets[i + 1], at - i);
        }
        access.Write(value);
    }

    private static Vector3 RandomUnit(Random random)
    {
        // Uniform on the sphere: height uniform in [-1, 1], angle uniform around the axis.
        float z = (float)(random.NextDouble() * 2 - 1);
        float a = (float)(random.NextDouble() * 2 * Math.PI);
        float r = MathF.Sqrt(Math.Max(0, 1 - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    // Turns a direction by up to the randomness angle about a random axis across it.
    private Vector3 Turn(Vector3 direction, Random random)
    {
        var axis = Vector3.Cross(direction, RandomUnit(random));
        if (axis.LengthSquared() < 1e-8f) axis = Vector3.Cross(direction, Vector3.UnitX);
        if (axis.LengthSquared() < 1e-8f) axis = Vector3.Cross(direction, Vector3.UnitY);
        axis = Vector3.Normalize(axis);
        float angle = (float)((random.NextDouble() * 2 - 1) * Randomness * Math.PI / 180);
        return Vector3.Normalize(Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(axis, angle)));
    }
}
