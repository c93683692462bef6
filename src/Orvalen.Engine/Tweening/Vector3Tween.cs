/*
 * Supplies the three-component arithmetic for the base value tween, which handles timing, reading
 * and writing.
 */
using System.Numerics;

namespace Orvalen.Engine.Tweening;

public sealed class Vector3Tween : ValueTween<Vector3>
{
    public Vector3Tween(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) : base(new(getter, setter), end, duration)
    {
        Ready();
    }

    internal Vector3Tween(object owner, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 end, float duration)
        : base(new(owner, getter, setter), end, duration)
    {
        Ready();
    }

    private protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    /// <summary>
    /// Gives a relative tween its end when it begins: start (1, 2, 3) with a given (0, 5, 0) ends
    /// at (1, 7, 3).
    /// </summary>
    private protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;

    private protected override bool HasNaN(Vector3 value) => float.IsNaN(value.X) || float.IsNaN(value.Y) || float.IsNaN(value.Z);
}
