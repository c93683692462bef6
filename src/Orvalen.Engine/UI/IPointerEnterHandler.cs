/*
 * Called when this becomes the nearest enter handler under the pointer.
 */
namespace Orvalen.Engine;

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
