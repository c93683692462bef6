using System.Numerics;

namespace Orvalen.Engine;

/// <summary>A sprite, or a plain rectangle without one, stretched over the rect.</summary>
public sealed class Image : Graphic, ILayoutElement
{
    private Sprite? _sprite;
    private float _fill = 1;
    private ImageType _type;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (_sprite == value) return;
            _sprite = value;
            Version++;
        }
    }

    public ImageType Type
    {
        get => _type;
        set
        {
            _type = value;
            Version++;
        }
    }

    /// <summary>0..1, the shown fraction from the left when <see cref="Type"/> is filled.</summary>
    public float FillAmount
    {
        get => _fill;
        set
        {
            float v = Math.Clamp(value, 0, 1);
            if (_fill == v) return;
            _fill = v;
            Version++;
        }
    }

    /// <summary>Sizes the rect to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (_sprite is not null) RectTransform.SetSize(_sprite.NativeSize);
    }

    internal override void Populate(List<DrawItem> into)
    {
        Rect r = RectTransform.Rect;
        Rect uv = _sprite?.UvRect ?? new Rect(0, 0, 1, 1);
        if (_type == ImageType.Filled)
        {
            if (_fill <= 0) return;
            r = r with { Width = r.Width * _fill };
            uv = uv with { Width = uv.Width * _fill };
        }
        into.Add(Quad(r, _sprite?.Texture, uv));
    }

    LayoutSizes ILayoutElement.GetSizes(int axis)
    {
        float native = _sprite is null ? 0 : axis == 0 ? _sprite.NativeSize.X : _sprite.NativeSize.Y;
        return new LayoutSizes(0, native, -1);
    }
}
