using System.Numerics;

namespace Orvalen.Engine;

/// <summary>A sprite, or a plain rectangle without one, stretched over the rect.</summary>
public sealed class Image : Graphic, ILayoutElement
{
    private Sprite? sprite;
    private float fill = 1;
    private ImageType type;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (sprite == value) return;
            sprite = value;
            Version++;
        }
    }

    public ImageType Type
    {
        get => type;
        set
        {
            type = value;
            Version++;
        }
    }

    /// <summary>0..1, the shown fraction from the left when <see cref="Type"/> is filled.</summary>
    public float FillAmount
    {
        get => fill;
        set
        {
            float v = Math.Clamp(value, 0, 1);
            if (fill == v) return;
            fill = v;
            Version++;
        }
    }

    /// <summary>Sizes the rect to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite is not null) RectTransform.SetSize(sprite.NativeSize);
    }

    internal override void Populate(List<DrawItem> into)
    {
        Rect r = RectTransform.Rect;
        Rect uv = sprite?.UvRect ?? new Rect(0, 0, 1, 1);
        if (type == ImageType.Filled)
        {
            if (fill <= 0) return;
            r = r with { Width = r.Width * fill };
            uv = uv with { Width = uv.Width * fill };
        }
        AddQuad(into, r, sprite?.Texture, uv);
    }

    LayoutSizes ILayoutElement.GetSizes(int axis)
    {
        float native = sprite is null ? 0 : axis == 0 ? sprite.NativeSize.X : sprite.NativeSize.Y;
        return new LayoutSizes(0, native, -1);
    }
}
