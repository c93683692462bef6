using Orvalen.Engine;

namespace Orvalen.Shell;

/// <summary>Gives the renderer on its object a sorting layer and order when it starts (later changes do nothing).</summary>
public sealed class RendererSortingLayer : Component
{
    public int SortLayerOrder;

    public string SortingLayerName = "Default";

    protected override void OnStart()
    {
        var renderer = SceneObject.GetComponent<Renderer>();
        if (renderer is null) return;
        renderer.SortingOrder = SortLayerOrder;
        renderer.SortingLayerName = SortingLayerName;
    }
}
