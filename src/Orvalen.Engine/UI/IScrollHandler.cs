namespace Orvalen.Engine;

/// <summary>Mouse-wheel movement over a handler (scroll views).</summary>
public interface IScrollHandler { void OnScroll(PointerEventData e, float wheel); }
