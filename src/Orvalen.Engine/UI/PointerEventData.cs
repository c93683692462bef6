using System.Numerics;

namespace Orvalen.Engine;

/// <summary>The pointer as the handlers of one event see it (screen pixels from the bottom left).</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>The topmost graphic under the pointer when the event was sent, or null.</summary>
    public Graphic? Hit { get; internal set; }
    /// <summary>The camera of the canvas hit (null for overlays): screen points convert through it.</summary>
    public Camera? EventCamera { get; internal set; }
    public Component? PressHandler { get; internal set; }
    public Component? DragHandler { get; internal set; }
}
