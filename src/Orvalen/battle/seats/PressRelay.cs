using Orvalen.Engine;

namespace Orvalen.Battle;

/// <summary>Hands a graphic's pointer presses and releases to a long-press owner (a panel, the bury area).</summary>
public sealed class PressRelay : Component, IPointerDownHandler, IPointerUpHandler
{
    public Action? Down { get; set; }

    public Action? Up { get; set; }

    public void OnPointerDown(PointerEventData e) => Down?.Invoke();

    public void OnPointerUp(PointerEventData e) => Up?.Invoke();
}
