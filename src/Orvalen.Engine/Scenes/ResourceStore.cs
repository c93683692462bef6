namespace Orvalen.Engine;

/// <summary>
/// Object templates by resource path ("Prefabs/Card"). A template is built once, on first load, into
/// a hidden scene: it is never updated or found and runs no hooks; copies of it are live objects.
/// </summary>
public sealed class ResourceStore
{
    private readonly GameHost host;
    private readonly Dictionary<string, Func<SceneObject>> factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> built = new(StringComparer.Ordinal);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    internal ResourceStore(GameHost host)
    {
        this.host = host;
        // The generated effect templates ("Effects/DefeatMonster" ...) are there from the start, as shipped resources would be.
        ParticlePresets.Register(this);
    }

    /// <summary>Registers (or replaces) the factory of a path; the factory makes and returns the template's root.</summary>
    public void RegisterTemplate(string path, Func<SceneObject> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(factory);
        factories[path] = factory;
        built.Remove(path);
    }

    /// <summary>Shipped files read through the same facade; the executable's content folder unless replaced.</summary>
    public ContentStore Content { get; set; } = ContentStore.Shared;

    /// <summary>A shipped text resource, or null (logged).</summary>
    public string? LoadText(string path) => Content.LoadText(path);

    /// <summary>A shipped sprite set, or an empty list (logged).</summary>
    public IReadOnlyList<Sprite> LoadSprites(string path) => Content.LoadSprites(path);

    public bool HasTemplate(string path) => path is not null && factories.ContainsKey(path);

    /// <summary>The template at the path, or null (with one LogAlert per unknown path). Copy it with <see cref="SceneObject.Instantiate(SceneObject, Transform?)"/>.</summary>
    public SceneObject? Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        host.CheckThread("Loading a template");
        if (built.TryGetValue(path, out var template)) return template;
        if (!factories.TryGetValue(path, out var factory))
        {
            if (reported.Add(path)) Logger.Alert("Resources: no template at", path);
            return null;
        }
        template = host.Scenes.BuildInto(host.Scenes.Templates, factory);
        if (template.Scene != host.Scenes.Templates) template.MoveToScene(host.Scenes.Templates, asRoot: template.Transform.Parent is null);
        built[path] = template;
        return template;
    }

    /// <summary>Loads the template and returns a live copy, or null when the path is unknown.</summary>
    public SceneObject? Instantiate(string path, Transform? parent = null)
    {
        var template = Load(path);
        return template is null ? null : SceneObject.Instantiate(template, parent);
    }
}
