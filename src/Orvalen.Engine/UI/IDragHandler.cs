/*
 * Called each frame the held pointer moves, once dragging has begun.
 */
namespace Orvalen.Engine;

public interface IDragHandler { void OnDrag(PointerEventData e); }
