/*
 * Called as a drag passes the threshold, on an IDragHandler implementing this too.
 */
namespace Orvalen.Engine;

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
