/*
 * Called on the component being left, or else its nearest ancestor handler.
 */
namespace Orvalen.Engine;

public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
