namespace Orvalen.Engine;

/// <summary>A plain rectangle in its colour, placed where an area must catch the pointer (transparent is fine).</summary>
public class CatchGraphic : Graphic
{
    public CatchGraphic() => Color = Color.Clear;

    internal override void Populate(List<DrawItem> into)
    {
        if (Color.A > 0) AddQuad(into, RectTransform.Rect, null, new Rect(0, 0, 1, 1));
    }
}
