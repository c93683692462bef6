namespace Orvalen.Engine;

/// <summary>
/// One host's enabled cameras, renderers, canvases and colliders, kept by the components themselves as
/// they are enabled and disabled, so a frame walks only what can draw or be hit.
/// </summary>
public sealed class RenderWorld
{
    internal readonly List<Camera> Cameras = [];
    internal readonly List<Renderer> Renderers = [];
    internal readonly List<Canvas> Canvases = [];
    internal readonly List<BoxCollider> Colliders = [];

    internal RenderWorld(GameHost host) => Host = host;

    internal Camera? MainCamera { get; set; }

    public GameHost Host { get; }

    public static RenderWorld Of(GameHost host) => host.GetService(h => new RenderWorld(h));

    internal static void Add<T>(List<T> list, T item) where T : Component
    {
        if (!list.Contains(item)) list.Add(item);
    }

    /// <summary>Enabled cameras by depth, ties by creation.</summary>
    public List<Camera> CamerasByDepth()
    {
        var list = new List<Camera>(Cameras.Count);
        CamerasByDepth(list);
        return list;
    }

    internal void CamerasByDepth(List<Camera> into)
    {
        into.Clear();
        foreach (var c in Cameras)
            if (c.IsActiveAndEnabled) into.Add(c);
        into.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.CreationIndex.CompareTo(b.CreationIndex));
    }
}
