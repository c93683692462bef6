/*
 * Called on the nearest active handler at or above the pressed graphic.
 */
namespace Orvalen.Engine;

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
