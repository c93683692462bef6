using System.Numerics;

namespace Orvalen.Engine;

/// <summary>A pixel rectangle of a texture with a pivot; its native size is the rectangle's size.</summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 100f;

    private Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, string name)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Name = name;
        // Asked for by every image of the sprite in every frame; the texture and the rect never change.
        UvRect = new(rect.X / texture.Width, rect.Y / texture.Height, rect.Width / texture.Width, rect.Height / texture.Height);
    }

    public Texture Texture { get; }
    /// <summary>Pixel rectangle inside <see cref="Texture"/>, from its lower-left corner.</summary>
    public Rect Rect { get; }
    /// <summary>Normalised pivot inside <see cref="Rect"/>; (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public string Name { get; set; }

    public Vector2 NativeSize => Rect.Size;
    /// <summary>Size in world units for a sprite renderer.</summary>
    public Vector2 UnitSize => Rect.Size / PixelsPerUnit;
    /// <summary>The rectangle in texture coordinates (0..1).</summary>
    public Rect UvRect { get; }

    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = DefaultPixelsPerUnit, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), rect, $"outside the {texture.Width} x {texture.Height} texture");
        if (!(pixelsPerUnit > 0)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "must be positive");
        return new Sprite(texture, rect, pivot, pixelsPerUnit, name ?? texture.Name);
    }

    /// <summary>The whole texture with its pivot in the centre.</summary>
    public static Sprite Create(Texture texture, string? name = null) =>
        Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), DefaultPixelsPerUnit, name);

    public override string ToString() => $"Sprite {Name} {Rect.Width}x{Rect.Height}";
}
