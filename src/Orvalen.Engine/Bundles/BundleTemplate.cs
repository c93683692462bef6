namespace Orvalen.Engine;

/// <summary>
/// An object template from a bundle. Decoding runs on worker threads, so the scene objects are built on the main
/// thread on first use: <see cref="Template"/> is the hidden original, <see cref="Instantiate"/> a live copy.
/// </summary>
public sealed class BundleTemplate
{
    private readonly Dictionary<string, Sprite> sprites;
    private readonly Dictionary<string, Material> materials;
    private SceneObject? template;

    internal BundleTemplate(string name, TemplateNode root, Dictionary<string, Sprite> sprites, Dictionary<string, Material> materials)
    {
        Name = name;
        Root = root;
        this.sprites = sprites;
        this.materials = materials;
    }

    public string Name { get; }

    /// <summary>The stored object tree.</summary>
    public TemplateNode Root { get; }

    /// <summary>The template object of the current host (built once, in no scene that is updated or searched).</summary>
    public SceneObject Template
    {
        get
        {
            if (template is { Alive: true })
                return template;
            var host = GameHost.Current;
            host.CheckThread("Building a bundle template");
            template = host.Scenes.BuildInto(host.Scenes.Templates, () => Build(Root, null));
            return template;
        }
    }

    /// <summary>A live copy of the template.</summary>
    public SceneObject Instantiate(Transform? parent = null) => SceneObject.Instantiate(Template, parent);

    private SceneObject Build(TemplateNode node, Transform? parent)
    {
        var sceneObject = new SceneObject(node.Name);
        if (parent is not null)
            sceneObject.Transform.SetParent(parent, keepWorldPose: false);
        sceneObject.Transform.LocalPosition = node.Position;
        sceneObject.Transform.LocalEulerAngles = node.Rotation;
        sceneObject.Transform.LocalScale = node.Scale;
        sceneObject.Layer = node.Layer;
        if (node.SpriteRenderer is { } r)
        {
            var renderer = sceneObject.AddComponent<SpriteRenderer>();
            renderer.Sprite = r.Sprite is null ? null : sprites.GetValueOrDefault(r.Sprite);
            renderer.Color = Color.FromVector4(r.Color);
            renderer.SortingLayerName = r.SortingLayer;
            renderer.SortingOrder = r.Order;
            if (r.Material is not null && materials.TryGetValue(r.Material, out var material))
                renderer.SharedMaterial = material;
        }
        foreach (var child in node.Children)
            Build(child, sceneObject.Transform);
        sceneObject.SetActive(node.Active);
        return sceneObject;
    }
}
