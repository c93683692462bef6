namespace Orvalen.Engine;

/// <summary>Down and up on the same handler.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
