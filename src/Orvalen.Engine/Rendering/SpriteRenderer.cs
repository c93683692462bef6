using System.Numerics;

namespace Orvalen.Engine;

/// <summary>
/// A sprite as an upright double-sided quad in the object's XY plane, sized pixels / pixels-per-unit around
/// the sprite's pivot. It does not turn towards the camera.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;

    internal bool TryItem(out DrawItem item, DepthMode depth)
    {
        item = default;
        if (Sprite is not { } s) return false;
        Fill(ref item, s, depth);
        return true;
    }

    private void Fill(ref DrawItem item, Sprite s, DepthMode depth)
    {
        var m = EffectiveMaterial;
        Vector2 size = s.UnitSize;
        item.Kind = DrawItemKind.Quad;
        item.Source = this;
        item.World = Transform.LocalToWorld;
        item.Rect = new Rect(-s.Pivot.X * size.X, -s.Pivot.Y * size.Y, size.X, size.Y);
        item.Uv = s.UvRect;
        item.Texture = s.Texture;
        item.Mask = m.MaskTexture;
        item.Look = m.Look;
        item.AlphaReference = m.GetFloat(Material.RangeProperty);
        item.Color = Color * m.Color;
        item.DoubleSided = true;
        item.Depth = depth;
    }

    internal override void Collect(RenderCollector sink)
    {
        // Filled where it lies in the list, not built and copied in.
        if (Sprite is { } s) Fill(ref sink.NewTransparent(SortingLayerIndex, SortingOrder, Transform.Position, CreationIndex), s, DepthMode.Test);
    }
}
