namespace Orvalen.Engine;

/// <summary>
/// Draws its object's mesh with its material. Opaque (depth written, drawn first) when the material has
/// the default look, full alpha and is not marked transparent; otherwise sorted with the transparent items.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    internal override void Collect(RenderCollector sink)
    {
        filter ??= SceneObject.GetComponent<MeshFilter>();
        var mesh = filter?.SharedMesh;
        if (mesh is null) return;
        var m = EffectiveMaterial;
        bool opaque = IsOpaque(m);
        // Filled where it lies in the list: building it first and adding it would copy a large item twice.
        ref var item = ref opaque ? ref sink.NewOpaque() : ref sink.NewTransparent(SortingLayerIndex, SortingOrder, Transform.Position, CreationIndex);
        item.Kind = DrawItemKind.Mesh;
        item.Source = this;
        item.Mesh = mesh;
        item.World = Transform.LocalToWorld;
        item.Color = m.Color;
        item.Texture = m.MainTexture;
        item.Mask = m.MaskTexture;
        item.Look = m.Look;
        item.AlphaReference = m.GetFloat(Material.RangeProperty);
        item.Uv = new Rect(0, 0, 1, 1);
        item.Depth = opaque ? DepthMode.Write : DepthMode.Test;
    }

    internal static bool IsOpaque(Material m) => m.Look == Look.Default && m.Color.A >= 1f && !m.Transparent;

    /// <summary>The item as drawn inside a canvas, where hierarchy order decides.</summary>
    internal bool TryCanvasItem(out DrawItem item)
    {
        filter ??= SceneObject.GetComponent<MeshFilter>();
        item = default;
        var mesh = filter?.SharedMesh;
        if (mesh is null) return false;
        var m = EffectiveMaterial;
        item = new DrawItem
        {
            Kind = DrawItemKind.Mesh, Source = this, Mesh = mesh, World = Transform.LocalToWorld, Color = m.Color,
            Texture = m.MainTexture, Mask = m.MaskTexture, Look = m.Look, AlphaReference = m.GetFloat(Material.RangeProperty),
            Uv = new Rect(0, 0, 1, 1), Depth = DepthMode.None,
        };
        return true;
    }
}
