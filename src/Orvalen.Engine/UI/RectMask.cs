namespace Orvalen.Engine;

/// <summary>Clips drawing and pointer hits of everything below it to its rect (a scroll view's viewport).</summary>
public sealed class RectMask : Component
{
    public RectTransform RectTransform => SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
}
