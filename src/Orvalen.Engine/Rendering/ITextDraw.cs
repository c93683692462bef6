namespace Orvalen.Engine;

/// <summary>A laid-out text as the backend draws it; glyph boxes are relative to <see cref="Origin"/>.</summary>
public interface ITextDraw
{
    RichText Parsed { get; }
    TextLayout Layout { get; }
    string Font { get; }
    float FontSize { get; }
    /// <summary>The text's own colour; tags override it per item.</summary>
    Color Color { get; }
    /// <summary>Outline colour and width in pixels; width 0 draws none.</summary>
    Color OutlineColor { get; }
    float OutlineWidth { get; }
    /// <summary>Items from this index on are not drawn (reveal); the count of all items shows everything.</summary>
    int VisibleCount { get; }
    /// <summary>The lower-left corner of the text rect in the item's local space.</summary>
    System.Numerics.Vector2 Origin { get; }
}
