namespace Orvalen.Engine;

/// <summary>One loaded instance of a registered scene (or one of the host's own: boot, persistent, templates).</summary>
public sealed class Scene
{
    private readonly List<Transform> roots = [];

    internal Scene(string name, int handle, SceneKind kind)
    {
        Name = name;
        Handle = handle;
        Kind = kind;
    }

    public string Name { get; }

    /// <summary>Tells apart two instances of one name.</summary>
    public int Handle { get; }

    public bool IsLoaded { get; internal set; } = true;

    public bool IsPersistent => Kind == SceneKind.Persistent;

    /// <summary>The root objects in order (a copy).</summary>
    public List<SceneObject> GetRootObjects()
    {
        var list = new List<SceneObject>(roots.Count);
        foreach (var root in roots)
            if (root.SceneObject.IsAlive()) list.Add(root.SceneObject);
        return list;
    }

    public override string ToString() => $"{Name}#{Handle}";

    internal SceneKind Kind { get; }

    internal bool IsTemplateStore => Kind == SceneKind.Templates;

    internal List<Transform> RootList => roots;

    internal int RootIndex(Transform root) => roots.IndexOf(root);
}

internal enum SceneKind
{
    Boot,
    Loaded,
    Persistent,
    Templates,
}
