using Orvalen.Engine;

namespace Orvalen.Shell;

/// <summary>Helpers on scene objects.</summary>
public static class SceneObjectExtension
{
    /// <summary>
    /// Puts <paramref name="go"/> in render layer <paramref name="layerNo"/>, and with
    /// <paramref name="needSetChildrens"/> its whole subtree, depth-first in child order. A missing
    /// object is ignored.
    /// </summary>
    public static void SetLayer(this SceneObject? go, int layerNo, bool needSetChildrens)
    {
        if (go is null) return;
        go.Layer = layerNo;
        if (!needSetChildrens) return;
        foreach (var child in go.Transform.Children) child.SceneObject.SetLayer(layerNo, true);
    }
}
