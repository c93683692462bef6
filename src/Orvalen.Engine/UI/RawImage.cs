namespace Orvalen.Engine;

/// <summary>A texture or render texture over the rect, through a UV rectangle.</summary>
public sealed class RawImage : Graphic
{
    private ITexture? _texture;
    private Rect _uv = new(0, 0, 1, 1);

    public ITexture? Texture
    {
        get => _texture;
        set
        {
            _texture = value;
            Version++;
        }
    }

    public Rect UvRect
    {
        get => _uv;
        set
        {
            _uv = value;
            Version++;
        }
    }

    internal override void Populate(List<DrawItem> into) => into.Add(Quad(RectTransform.Rect, _texture, _uv));
}
