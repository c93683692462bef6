namespace Orvalen.Engine.Tweening;

/// <summary>The built-in easing curves. A tween eases <see cref="OutQuad"/> unless told otherwise.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InCubic,
    InQuart,
    InOutQuart,
    InExpo,
    OutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    OutBounce,
    OutElastic,
}
