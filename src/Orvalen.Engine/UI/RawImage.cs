namespace Orvalen.Engine;

/// <summary>A texture or render texture over the rect, through a UV rectangle.</summary>
public sealed class RawImage : Graphic
{
    private ITexture? texture;
    private Rect uv = new(0, 0, 1, 1);

    public ITexture? Texture
    {
        get => texture;
        set
        {
            texture = value;
            Version++;
        }
    }

    public Rect UvRect
    {
        get => uv;
        set
        {
            uv = value;
            Version++;
        }
    }

    internal override void Populate(List<DrawItem> into) => AddQuad(into, RectTransform.Rect, texture, uv);
}
