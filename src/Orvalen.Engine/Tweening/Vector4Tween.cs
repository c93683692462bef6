/*
 * Supplies the four-component arithmetic for the base value tween, which handles timing, reading
 * and writing.
 */
using System.Numerics;

namespace Orvalen.Engine.Tweening;

public sealed class Vector4Tween : ValueTween<Vector4>
{
    public Vector4Tween(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) : base(new(getter, setter), end, duration)
    {
        Ready();
    }

    internal Vector4Tween(object owner, Func<object, Vector4> getter, Action<object, Vector4> setter, Vector4 end, float duration)
        : base(new(owner, getter, setter), end, duration)
    {
        Ready();
    }

    private protected override Vector4 Lerp(Vector4 a, Vector4 b, float t) => a + (b - a) * t;

    private protected override Vector4 Add(Vector4 a, Vector4 b) => a + b;

    /// <summary>
    /// The base constructor calls this before the constructor body here runs, so it must depend on
    /// its argument alone. Infinities pass.
    /// </summary>
    private protected override bool HasNaN(Vector4 value) => float.IsNaN(value.X) || float.IsNaN(value.Y) || float.IsNaN(value.Z) || float.IsNaN(value.W);
}
