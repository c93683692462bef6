/*
 * Supplies the colour arithmetic that the generic value tween needs, over either a getter and
 * setter pair or an owner with static accessors.
 */
namespace Orvalen.Engine.Tweening;

/// <summary>Tweens all four channels of a colour.</summary>
public sealed class ColorTween : ValueTween<Color>
{
    public ColorTween(Func<Color> getter, Action<Color> setter, Color end, float duration) : base(new(getter, setter), end, duration)
    {
        Ready();
    }

    internal ColorTween(object owner, Func<object, Color> getter, Action<object, Color> setter, Color end, float duration)
        : base(new(owner, getter, setter), end, duration)
    {
        Ready();
    }

    /// <summary>
    /// Unclamped, so an ease that overshoots, such as OutBack, can carry channels past the end
    /// colour.
    /// </summary>
    private protected override Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);

    private protected override Color Add(Color a, Color b) => a + b;

    private protected override bool HasNaN(Color value) =>
        float.IsNaN(value.R) || float.IsNaN(value.G) || float.IsNaN(value.B) || float.IsNaN(value.A);
}
