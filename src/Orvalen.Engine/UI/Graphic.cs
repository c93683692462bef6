using System.Numerics;

namespace Orvalen.Engine;

/// <summary>
/// Something a canvas draws in its rect. A disabled graphic neither draws nor is hit; one that is not a
/// raycast target draws but is never hit.
/// </summary>
public abstract class Graphic : Component
{
    private Color color = Color.White;
    private Material? material;
    private RectTransform? rect;

    public Color Color
    {
        get => color;
        set
        {
            if (color == value) return;
            color = value;
            Version++;
        }
    }

    /// <summary>Whether pointer hit-testing sees this graphic.</summary>
    public bool IsRaycastTarget
    {
        get => raycastTarget;
        set
        {
            raycastTarget = value;
            Recount();
        }
    }

    private bool raycastTarget = true;

    // Whether this graphic is in its object's raycast-target count, and whether it has left the hierarchy the count
    // is kept in (taken off its object, or its dead object detached): then it never counts again.
    private bool counted, uncountable;

    /// <summary>The material as given; null draws with the default look.</summary>
    public Material? Material
    {
        get => material;
        set
        {
            material = value;
            Version++;
        }
    }

    public RectTransform RectTransform => rect ??= SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The state tint a selectable lays over the colour (hover, press, not interactable).</summary>
    internal Color Tint
    {
        get => tint;
        set
        {
            if (tint == value) return;
            tint = value;
            Version++;
        }
    }

    private Color tint = Color.White;

    /// <summary>The colour drawn: own colour, state tint and material colour.</summary>
    internal Color DrawColor => material is null ? color * tint : color * tint * material.Color;

    // The last world matrix hit-testing inverted, and its inverse.
    internal Matrix4x4 InverseOf, Inverse;
    internal bool InverseValid;

    /// <summary>Moves with every change that alters the picture; world canvases compare it.</summary>
    internal int Version { get; set; }

    /// <summary>Added to an object: counted from its own flags (a copy brings its original's bookkeeping).</summary>
    internal void Attached()
    {
        counted = false;
        uncountable = false;
        Recount();
    }

    /// <summary>Brings the raycast-target counts up the hierarchy in line with the enabled and raycast-target flags.</summary>
    internal void Recount()
    {
        if (Owner is not { } owner || uncountable) return;
        var wanted = Enabled && raycastTarget;
        if (wanted == counted) return;
        counted = wanted;
        owner.Transform.AddRaycastTargets(wanted ? 1 : -1);
    }

    /// <summary>
    /// Leaves the counts for good: taken off its object (<paramref name="drop"/>: the counts above drop by it), or
    /// detached with its dead object's subtree, whose whole count was taken off above already.
    /// </summary>
    internal void Uncount(bool drop)
    {
        if (uncountable) return;
        if (drop && counted) Owner!.Transform.AddRaycastTargets(-1);
        counted = false;
        uncountable = true;
    }

    /// <summary>Adds this graphic's items, in world space, with its own colour.</summary>
    internal abstract void Populate(List<DrawItem> into);

    /// <summary>Whether a point in the object's own space hits this graphic.</summary>
    internal virtual bool HitLocal(System.Numerics.Vector2 local) => RectTransform.Rect.Contains(local);

    /// <summary>Material-derived parts of a quad: mask, look, fade reference, tint.</summary>
    /// <summary>Adds this graphic's quad to <paramref name="into"/>, written in place: a draw item is large, and copying it costs.</summary>
    internal void AddQuad(List<DrawItem> into, Rect rect, ITexture? texture, Rect uv)
    {
        var m = material;
        ref var item = ref DrawItems.Append(into);
        item.Kind = DrawItemKind.Quad;
        item.Source = this;
        item.World = Transform.LocalToWorld;
        item.Rect = rect;
        item.Uv = uv;
        item.Texture = texture;
        item.Mask = m?.MaskTexture;
        item.Look = m?.Look ?? Look.Default;
        item.AlphaReference = m?.GetFloat(Engine.Material.RangeProperty) ?? 0;
        item.Color = DrawColor;
        item.Depth = DepthMode.None;
    }

    protected internal override void OnCreated() => _ = RectTransform;
}
