using Orvalen.Engine;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>
/// Hands a touch on a standing figure to the card it stands for. The figure's collider stands in front of its card,
/// so the pointer's ray meets the figure first and the gesture dispatcher, which asks only the object hit first, would
/// give a press there (a tap for the card's text, a long press for the piled cards) to nobody. Asked only while the
/// card itself takes touches.
/// </summary>
internal sealed class FigureTouch : Component, IInputGesture
{
    private Figure? figure;
    private Card? owner;

    /// <summary>As the card views.</summary>
    public int Order => 100;

    SceneObject? IInputGesture.SceneObject => SceneObject;

    internal bool IsRegistered { get; private set; }

    public bool IsGestureProcess(GestureInfo info)
    {
        owner = (figure ??= SceneObject.GetComponent<Figure>())?.AttachedCard is { IsRegistered: true } card && card.IsGestureProcess(info) ? card : null;
        return owner is not null;
    }

    public void OnGestureDown(GestureInfo info) => owner?.OnGestureDown(info);

    public void OnGestureDrag(GestureInfo info) => owner?.OnGestureDrag(info);

    public void OnGestureUp(GestureInfo info) => owner?.OnGestureUp(info);

    public void OnGestureFlick(GestureInfo info) => owner?.OnGestureFlick(info);

    protected override void OnEnabled()
    {
        if (InputGestureManager.Instance is not { } manager) return;
        manager.RegisterGesture(this);
        IsRegistered = true;
    }

    protected override void OnDisabled()
    {
        InputGestureManager.Instance?.UnregisterGesture(this);
        IsRegistered = false;
    }

    protected override void OnDestroyed() => OnDisabled();
}
