/*
 * Supplies the float arithmetic for the generic value tween; both constructors call Ready last,
 * once the base has its accessor.
 */
namespace Orvalen.Engine.Tweening;

public sealed class FloatTween : ValueTween<float>
{
    public FloatTween(Func<float> getter, Action<float> setter, float end, float duration) : base(new(getter, setter), end, duration)
    {
        Ready();
    }

    internal FloatTween(object owner, Func<object, float> getter, Action<object, float> setter, float end, float duration)
        : base(new(owner, getter, setter), end, duration)
    {
        Ready();
    }

    /// <summary>
    /// The factor is not clamped: from 2 to 10, an eased 1.1 gives 10.8.
    /// </summary>
    private protected override float Lerp(float a, float b, float t) => a + (b - a) * t;

    private protected override float Add(float a, float b) => a + b;

    private protected override bool HasNaN(float value) => float.IsNaN(value);
}
