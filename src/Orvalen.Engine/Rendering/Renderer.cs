namespace Orvalen.Engine;

/// <summary>
/// Something a camera draws in the scene. Its material is shared until <see cref="Material"/> is read,
/// which gives this renderer its own copy.
/// </summary>
public abstract class Renderer : Component
{
    private Material? shared;
    private Material? own;
    private string sortingLayerName = SortingLayers.Default;

    public string SortingLayerName
    {
        get => sortingLayerName;
        set
        {
            sortingLayerName = value ?? SortingLayers.Default;
            SortingLayerIndex = SortingLayers.IndexOf(sortingLayerName);
        }
    }

    internal int SortingLayerIndex { get; private set; }

    public int SortingOrder { get; set; }

    public Material? SharedMaterial
    {
        get => own ?? shared;
        set
        {
            shared = value;
            own = null;
        }
    }

    /// <summary>This renderer's own material, copied from the shared one on first access.</summary>
    public Material Material
    {
        get
        {
            if (own is null)
            {
                own = (shared ?? DefaultMaterial).Copy();
                own.Name = (shared?.Name ?? "Default") + " (Instance)";
            }
            return own;
        }
        set
        {
            own = value;
            shared = value;
        }
    }

    internal static Material DefaultMaterial { get; } = new(Looks.Default, "Default");

    internal Material EffectiveMaterial => own ?? shared ?? DefaultMaterial;

    /// <summary>Adds this renderer's items to a camera pass; <paramref name="sink"/> sorts them.</summary>
    internal abstract void Collect(RenderCollector sink);

    protected internal override void OnEnabled() => RenderWorld.Add(RenderWorld.Of(Host).Renderers, this);

    protected internal override void OnDisabled() => RenderWorld.Of(Host).Renderers.Remove(this);

    protected internal override void OnDestroyed() => RenderWorld.Of(Host).Renderers.Remove(this);
}
