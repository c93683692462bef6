namespace Orvalen.Engine.Tweening;

/// <summary>Takes time and does nothing: a placeholder step or a timer with callbacks.</summary>
public sealed class WaitTween : Tweener
{
    public WaitTween(float duration) : base(duration)
    {
        Ready();
    }

    private protected override void Apply(float eased, float raw)
    {
    }
}
