namespace Orvalen.Engine;

/// <summary>
/// An object in a scene: a name, a <see cref="Engine.Transform"/>, an active flag, a render layer and
/// components. Made on the main thread of the current <see cref="GameHost"/>; a parentless new object
/// belongs to the scene being built, else to the active scene.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = [];
    private string name;
    private int layer;

    // The layout pass asks every object for the same few components on every frame; found again only when
    // the components change.
    private int componentsVersion, layoutPartsVersion = -1;
    private RectTransform? layoutRect;
    private LayoutGroup? layoutGroup;
    private LayoutElement? layoutElement;
    private ContentSizeFitter? sizeFitter;
    private AspectRatioFitter? aspectFitter;

    /// <summary>Set by the layout pass: a layout group or fitter is on this object or below it.</summary>
    internal bool LayoutBelow;

    // What the draw walk looks for among the components, found again only when they change.
    private int drawRolesVersion = -1;
    private DrawRoles drawRoles;

    public SceneObject(string name = "SceneObject")
        : this(GameHost.Current, name, null)
    {
    }

    internal SceneObject(GameHost host, string name, Scene? scene)
    {
        ArgumentNullException.ThrowIfNull(name);
        host.CheckThread("Creating a scene object");
        Host = host;
        this.name = name;
        Transform = new Transform(this);
        Scene = scene ?? host.Scenes.SceneForNewObjects;
        Scene.RootList.Add(Transform);
        ActiveInHierarchy = true;
    }

    public GameHost Host { get; }

    public string Name
    {
        get => name;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            CheckMutable("Renaming");
            name = value;
        }
    }

    public Transform Transform { get; }

    public Scene Scene { get; private set; }

    /// <summary>The object's own flag.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Its own flag and every parent's.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Render layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            CheckMutable("Setting the layer");
            layer = value;
        }
    }

    public IReadOnlyList<Component> Components => components;

    /// <summary>"Root/Child/Name", for log lines.</summary>
    public string Path
    {
        get
        {
            var parent = Transform.Parent;
            return parent is null ? name : parent.SceneObject.Path + "/" + name;
        }
    }

    internal bool Alive { get; private set; } = true;

    /// <summary>In the template store: never updated, found or given lifecycle hooks.</summary>
    internal bool Dormant => Scene.IsTemplateStore;

    /// <summary>The first live, active object of exactly this name in the current host.</summary>
    public static SceneObject? Find(string name) => GameHost.Current.FindByName(name);

    /// <summary>Marks the object and its subtree dead at once; hooks run and it detaches in phase 8.</summary>
    public static void Destroy(SceneObject? sceneObject)
    {
        if (sceneObject is null) return;
        sceneObject.Host.CheckThread("Destroy");
        if (!sceneObject.Alive) return;
        sceneObject.Host.Objects.Kill(sceneObject);
    }

    /// <summary>Removes one component: dead at once, hooks in phase 8.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null) return;
        component.SceneObject.Host.CheckThread("Destroy");
        if (!component.Alive) return;
        component.SceneObject.Host.Objects.Kill(component);
    }

    /// <summary>A deep copy (see <see cref="ObjectCopier"/>): under <paramref name="parent"/> keeping local values, else a root at the original's world pose.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        return ObjectCopier.Copy(original, parent);
    }

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        var copy = ObjectCopier.Copy(original.SceneObject, parent);
        return (T)copy.Components[original.SceneObject.components.IndexOf(original)];
    }

    public void SetActive(bool active)
    {
        CheckMutable("SetActive");
        if (ActiveSelf == active) return;
        ActiveSelf = active;
        Host.Objects.RefreshHierarchy(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component made by the caller; it must not belong to an object yet.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        CheckMutable("AddComponent");
        if (component.Owner is not null) throw new InvalidOperationException("The component already belongs to an object.");
        component.Attach(this, Host.Objects.NextCreationIndex());
        components.Add(component);
        componentsVersion++;
        (component as Graphic)?.Attached();
        Host.Objects.Refresh(component);
        return component;
    }

    /// <summary>A component was destroyed or taken off: what the layout pass found is to be found again.</summary>
    internal void ComponentsChanged() => componentsVersion++;

    /// <summary>A layout group or fitter is on the object: what the layout pass's size passes act on.</summary>
    internal bool LaysOut
    {
        get
        {
            var parts = LayoutParts;
            return parts.Group is not null || parts.SizeFitter is not null || parts.AspectFitter is not null;
        }
    }

    /// <summary>The components the layout pass looks at, as <see cref="GetComponent{T}"/> finds them.</summary>
    internal (RectTransform? Rect, LayoutGroup? Group, LayoutElement? Element, ContentSizeFitter? SizeFitter, AspectRatioFitter? AspectFitter) LayoutParts
    {
        get
        {
            if (layoutPartsVersion != componentsVersion)
            {
                layoutRect = GetComponent<RectTransform>();
                layoutGroup = GetComponent<LayoutGroup>();
                layoutElement = GetComponent<LayoutElement>();
                sizeFitter = GetComponent<ContentSizeFitter>();
                aspectFitter = GetComponent<AspectRatioFitter>();
                layoutPartsVersion = componentsVersion;
            }
            return (layoutRect, layoutGroup, layoutElement, sizeFitter, aspectFitter);
        }
    }

    /// <summary>Which of the draw walk's kinds of component the object has (live or not).</summary>
    internal DrawRoles DrawRoles
    {
        get
        {
            if (drawRolesVersion != componentsVersion)
            {
                drawRoles = RenderSystem.RolesOf(components);
                drawRolesVersion = componentsVersion;
            }
            return drawRoles;
        }
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c.Alive && c is T match) return match;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class => (component = GetComponent<T>()) is not null;

    public List<T> GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var c in components)
            if (c.Alive && c is T match) found.Add(match);
        return found;
    }

    /// <summary>Depth-first, this object first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Depth-first in hierarchy order, per object in adding order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found;
    }

    /// <summary>This object, then up the parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public override string ToString() => Alive ? name : name + " (destroyed)";

    internal void CheckMutable(string operation)
    {
        Host.CheckThread(operation);
        if (!Alive) throw new ObjectDestroyedException(name, operation);
    }

    internal List<Component> ComponentList => components;

    internal void MarkDead()
    {
        Alive = false;
        componentsVersion++;
    }

    internal void SetActiveInHierarchy(bool value) => ActiveInHierarchy = value;

    internal void SetActiveSelfQuietly(bool value) => ActiveSelf = value;

    internal void SetLayerQuietly(int value) => layer = value;

    internal void ParentChanged(bool force) => Host.Objects.RefreshHierarchy(this, force);

    /// <summary>Moves the subtree to another scene; a root also changes the scene's root list.</summary>
    internal void MoveToScene(Scene target, bool asRoot)
    {
        if (asRoot)
        {
            Scene.RootList.Remove(Transform);
            target.RootList.Add(Transform);
        }
        SetSceneDeep(target);
    }

    private void SetSceneDeep(Scene target)
    {
        Scene = target;
        foreach (var child in Transform.ChildList) child.SceneObject.SetSceneDeep(target);
    }

    private void CollectInChildren<T>(List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (c.Alive && c is T match) found.Add(match);
        foreach (var child in Transform.ChildList) child.SceneObject.CollectInChildren(found, includeInactive);
    }
}
