using System.Numerics;
using System.Runtime.InteropServices;

namespace Orvalen.Engine;

/// <summary>
/// One thing to draw. Quads are a rectangle in local XY; meshes use their own vertices; texts their glyph
/// boxes. <see cref="World"/> takes local space to the pass's space (world, or canvas pixels for overlays).
/// </summary>
public struct DrawItem
{
    public DrawItemKind Kind;
    /// <summary>The component that produced it (for tests and diagnostics).</summary>
    public object? Source;
    public Matrix4x4 World;
    public DepthMode Depth;
    public bool DoubleSided;
    /// <summary>Straight-alpha tint, canvas-group alpha already multiplied in.</summary>
    public Color Color;
    public Rect Rect;
    public Rect Uv;
    /// <summary>Null draws plain colour.</summary>
    public ITexture? Texture;
    public Texture? Mask;
    public Look Look;
    /// <summary>For <see cref="Look.FadeWipe"/>: the "_Range" the mask must reach.</summary>
    public float AlphaReference;
    /// <summary>Scissor rectangle in target pixels (bottom-left origin) when <see cref="Clipped"/>.</summary>
    public RectInt Clip;
    public bool Clipped;
    public Mesh? Mesh;
    public ITextDraw? Text;
}

internal static class DrawItems
{
    /// <summary>
    /// A new empty item at the end of <paramref name="into"/>, to be filled in place: an item is large, and
    /// building one and then adding it copies it twice.
    /// </summary>
    public static ref DrawItem Append(List<DrawItem> into)
    {
        CollectionsMarshal.SetCount(into, into.Count + 1);
        ref var item = ref CollectionsMarshal.AsSpan(into)[^1];
        item = default;
        return ref item;
    }
}
