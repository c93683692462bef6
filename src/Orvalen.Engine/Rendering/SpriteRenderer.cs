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
        var s = Sprite;
        if (s is null) return false;
        var m = EffectiveMaterial;
        Vector2 size = s.UnitSize;
        item = new DrawItem
        {
            Kind = DrawItemKind.Quad,
            Source = this,
            World = Transform.LocalToWorld,
            Rect = new Rect(-s.Pivot.X * size.X, -s.Pivot.Y * size.Y, size.X, size.Y),
            Uv = s.UvRect,
            Texture = s.Texture,
            Mask = m.MaskTexture,
            Look = m.Look,
            AlphaReference = m.GetFloat(Material.RangeProperty),
            Color = Color * m.Color,
            DoubleSided = true,
            Depth = depth,
        };
        return true;
    }

    internal override void Collect(RenderCollector sink)
    {
        if (TryItem(out var item, DepthMode.Test))
            sink.AddTransparent(item, SortingLayerIndex, SortingOrder, Transform.Position, CreationIndex);
    }
}
