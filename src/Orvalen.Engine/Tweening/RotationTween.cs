/*
 * Animates a quaternion in one of four ways, chosen at construction by the kind value. Each public
 * constructor checks its input, sets the kind through the private constructor, stores the accessor
 * and calls Ready last. OnBegin captures the start rotation and, for an Euler target, the
 * difference per axis. Apply computes each step from that captured start and not from the previous
 * step, so rounding errors do not build up.
 */
using System.Numerics;

namespace Orvalen.Engine.Tweening;

/// <summary>
/// Turns a rotation: to a quaternion by the shortest way, to Euler angles axis by axis
/// (<see cref="RotateMode"/>), or by added Euler angles about its own or the world's axes.
/// The start rotation is read when the tween starts.
/// </summary>
public sealed class RotationTween : Tweener
{
    private readonly Accessor<Quaternion> access;
    private readonly Kind kind;
    private readonly Quaternion endRotation;
    private readonly Vector3 angles;
    private readonly RotateMode mode;
    private Quaternion start;
    private Vector3 startAngles;
    /// <summary>
    /// Degrees each axis travels from startAngles; set only for ToAngles.
    /// </summary>
    private Vector3 delta;

    /// <summary>To <paramref name="end"/> by the shortest way.</summary>
    public RotationTween(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration)
        : this(Kind.ToRotation, Check(end), default, RotateMode.Fast, duration)
    {
        access = new(getter, setter);
        Ready();
    }

    /// <summary>To the Euler angles <paramref name="end"/> (degrees).</summary>
    public RotationTween(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 end, float duration, RotateMode mode)
        : this(Kind.ToAngles, default, Check(end), mode, duration)
    {
        access = new(getter, setter);
        Ready();
    }

    /// <summary>By the Euler angles <paramref name="by"/> (degrees) added about <paramref name="axes"/>.</summary>
    public RotationTween(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 by, float duration, RotateAxes axes)
        : this(axes == RotateAxes.Own ? Kind.ByOwn : Kind.ByWorld, default, Check(by), RotateMode.Fast, duration)
    {
        access = new(getter, setter);
        Ready();
    }

    /// <summary>
    /// Both values are checked whatever the kind, so the unused one must be finite too; a default
    /// of zeros passes.
    /// </summary>
    internal RotationTween(object owner, Func<object, Quaternion> getter, Action<object, Quaternion> setter, Kind kind,
        Quaternion end, Vector3 angles, RotateMode mode, float duration)
        : this(kind, Check(end), Check(angles), mode, duration)
    {
        access = new(owner, getter, setter);
        Target = owner;
        Ready();
    }

    private RotationTween(Kind kind, Quaternion end, Vector3 angles, RotateMode mode, float duration) : base(duration)
    {
        this.kind = kind;
        // A quaternion shorter than about 1e-6 cannot be normalised reliably and becomes identity,
        // as does the unused end of the other kinds.
        endRotation = kind == Kind.ToRotation && end.LengthSquared() > 1e-12f ? Quaternion.Normalize(end) : Quaternion.Identity;
        this.angles = angles;
        this.mode = mode;
    }

    internal enum Kind
    {
        ToRotation,
        ToAngles,
        ByOwn,
        ByWorld,
    }

    private protected override void OnBegin()
    {
        start = access.Read();
        if (kind != Kind.ToAngles) return;
        startAngles = Rotation.ToEuler(start);
        delta = angles - startAngles;
        if (mode == RotateMode.Fast) delta = new Vector3(Shortest(delta.X), Shortest(delta.Y), Shortest(delta.Z));
    }

    /// <summary>
    /// Wraps degrees into [-180, 180): 270 becomes 270 - 360 * floor(1.25) = -90, and exactly 180
    /// becomes -180.
    /// </summary>
    private static float Shortest(float d) => d - 360f * MathF.Floor((d + 180f) / 360f);

    private protected override void Apply(float eased, float raw)
    {
        Quaternion q;
        // Writes back the exact rotation read, with no round trip through Euler angles.
        if (eased == 0f) q = start;
        else
        {
            // At 1 the target itself is used, free of interpolation error. The added kinds scale
            // the angles before building the quaternion, so 720 degrees makes two full turns,
            // which a slerp to the finished rotation would lose.
            q = kind switch
            {
                Kind.ToRotation => eased == 1f ? endRotation : Quaternion.Slerp(start, endRotation, eased),
                Kind.ToAngles => eased == 1f ? Rotation.Euler(angles) : Rotation.Euler(startAngles + delta * eased),
                Kind.ByOwn => start * Rotation.Euler(angles * eased),
                _ => Rotation.Euler(angles * eased) * start,
            };
        }
        access.Write(q);
    }

    private static Quaternion Check(Quaternion q)
    {
        if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W)) throw new ArgumentException("The rotation must be finite.", nameof(q));
        return q;
    }

    private static Vector3 Check(Vector3 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) throw new ArgumentException("The angles must be finite.", nameof(v));
        return v;
    }
}
