/*
 * Supplies the two-component arithmetic that the base value tween calls when it begins and on its
 * writes.
 */
using System.Numerics;

namespace Orvalen.Engine.Tweening;

public sealed class Vector2Tween : ValueTween<Vector2>
{
    public Vector2Tween(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) : base(new(getter, setter), end, duration)
    {
        Ready();
    }

    internal Vector2Tween(object owner, Func<object, Vector2> getter, Action<object, Vector2> setter, Vector2 end, float duration)
        : base(new(owner, getter, setter), end, duration)
    {
        Ready();
    }

    /// <summary>
    /// Progress is not clamped, so overshooting eases pass the end: from 0 to 10, t = 1.1 gives 11.
    /// </summary>
    private protected override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;

    private protected override Vector2 Add(Vector2 a, Vector2 b) => a + b;

    private protected override bool HasNaN(Vector2 value) => float.IsNaN(value.X) || float.IsNaN(value.Y);
}
