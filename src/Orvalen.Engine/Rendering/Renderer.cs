namespace Orvalen.Engine;

/// <summary>
/// Something a camera draws in the scene. Its material is shared until <see cref="Material"/> is read,
/// which gives this renderer its own copy.
/// </summary>
public abstract class Renderer : Component
{
    private Material? _shared;
    private Material? _own;
    private string _sortingLayerName = SortingLayers.Default;

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            _sortingLayerName = value ?? SortingLayers.Default;
            SortingLayerIndex = SortingLayers.IndexOf(_sortingLayerName);
        }
    }

    internal int SortingLayerIndex { get; private set; }

    public int SortingOrder { get; set; }

    public Material? SharedMaterial
    {
        get => _own ?? _shared;
        set
        {
            _shared = value;
            _own = null;
        }
    }

    /// <summary>This renderer's own material, copied from the shared one on first access.</summary>
    public Material Material
    {
        get
        {
            if (_own is null)
            {
                _own = (_shared ?? DefaultMaterial).Copy();
                _own.Name = (_shared?.Name ?? "Default") + " (Instance)";
            }
            return _own;
        }
        set
        {
            _own = value;
            _shared = value;
        }
    }

    internal static Material DefaultMaterial { get; } = new(Looks.Default, "Default");

    internal Material EffectiveMaterial => _own ?? _shared ?? DefaultMaterial;

    /// <summary>Adds this renderer's items to a camera pass; <paramref name="sink"/> sorts them.</summary>
    internal abstract void Collect(RenderCollector sink);

    protected internal override void OnEnabled() => RenderWorld.Add(RenderWorld.Of(Host).Renderers, this);

    protected internal override void OnDisabled() => RenderWorld.Of(Host).Renderers.Remove(this);

    protected internal override void OnDestroyed() => RenderWorld.Of(Host).Renderers.Remove(this);
}
