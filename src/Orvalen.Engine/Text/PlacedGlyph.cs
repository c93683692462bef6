namespace Orvalen.Engine;

/// <summary>
/// An item's box in the text rect: x from the rect's left edge, y of the line box's bottom from the rect's
/// bottom edge (y up), the advance and the line height.
/// </summary>
public readonly record struct PlacedGlyph(int Item, float X, float Y, float Width, float Height);
