/*
 * Called on release after a begun drag, following pointer-up and click.
 */
namespace Orvalen.Engine;

public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
