/*
 * Called on the pressed handler at release, or earlier if another handler takes the drag.
 */
namespace Orvalen.Engine;

public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
