namespace Orvalen.Engine;

/// <summary>
/// Scenes registered as builders by name and loaded additively. Requests are carried out in the next
/// phase 2, in request order. The first scene loaded is the active one (new parentless objects go
/// there); a scene of persistent objects is never unloaded.
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost host;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = [];
    private readonly List<SceneOperation> requests = [];
    private readonly List<Action> appLoad = [];
    private readonly Scene boot;
    private Scene? building;
    private int nextHandle;
    private bool appLoaded;

    internal SceneManager(GameHost host)
    {
        this.host = host;
        boot = new Scene("", ++nextHandle, SceneKind.Boot);
        Persistent = new Scene("Persistent", ++nextHandle, SceneKind.Persistent);
        Templates = new Scene("Templates", ++nextHandle, SceneKind.Templates);
    }

    /// <summary>The scene whose objects survive every unload.</summary>
    public Scene Persistent { get; }

    /// <summary>The earliest loaded scene still loaded; before any load, a nameless boot scene.</summary>
    public Scene ActiveScene => loaded.Count > 0 ? loaded[0] : boot;

    /// <summary>Loaded scenes in load order.</summary>
    public IReadOnlyList<Scene> Loaded => loaded;

    public IEnumerable<string> RegisteredNames => builders.Keys;

    internal Scene Templates { get; }

    internal Scene SceneForNewObjects => building ?? ActiveScene;

    /// <summary>How many scenes <see cref="SearchAt"/> gives: the searches that run every frame go through these, not an iterator.</summary>
    internal int SearchCount => loaded.Count + 2;

    /// <summary>Scene <paramref name="i"/> of <see cref="SearchOrder"/>.</summary>
    internal Scene SearchAt(int i) => i == 0 ? boot : i <= loaded.Count ? loaded[i - 1] : Persistent;

    /// <summary>Every scene that holds live objects, in search order: boot, loaded in load order, persistent.</summary>
    internal IEnumerable<Scene> SearchOrder
    {
        get
        {
            for (int i = 0; i < SearchCount; i++) yield return SearchAt(i);
        }
    }

    /// <summary>Registers (or replaces) the builder of a scene name.</summary>
    public void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        builders[name] = builder;
    }

    /// <summary>Runs once before the first scene is built; registered after that, it runs at once.</summary>
    public void OnAppLoad(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        host.CheckThread("OnAppLoad");
        if (appLoaded) Run(action, "app load");
        else appLoad.Add(action);
    }

    /// <summary>Asks for a new instance of the scene; it is built in the next phase 2. Loading a loaded name makes a second instance.</summary>
    public SceneOperation LoadAdditive(string name)
    {
        host.CheckThread("LoadAdditive");
        RequireRegistered(name);
        var operation = new SceneOperation(name, isLoad: true);
        requests.Add(operation);
        return operation;
    }

    /// <summary>Asks to unload the earliest loaded instance of the name in the next phase 2. Not loaded: a failed operation.</summary>
    public SceneOperation Unload(string name)
    {
        host.CheckThread("Unload");
        RequireRegistered(name);
        var operation = new SceneOperation(name, isLoad: false);
        var instances = loaded.Count(s => s.Name == name);
        foreach (var pending in requests)
            if (pending.SceneName == name) instances += pending.IsLoad ? 1 : -1;
        if (instances <= 0)
        {
            Logger.Alert("Scene", name, "is not loaded; nothing to unload.");
            operation.Refuse($"The scene \"{name}\" is not loaded.");
            return operation;
        }
        requests.Add(operation);
        return operation;
    }

    public bool IsLoaded(string name) => loaded.Exists(s => s.Name == name);

    /// <summary>The earliest loaded instance of the name, or null.</summary>
    public Scene? GetScene(string name) => loaded.Find(s => s.Name == name);

    /// <summary>Moves a root object (with its subtree) into the persistent scene; a child moves its root.</summary>
    public void MakePersistent(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        sceneObject.CheckMutable("MakePersistent");
        var root = sceneObject.Transform.Root.SceneObject;
        if (root != sceneObject) Logger.Alert("MakePersistent:", sceneObject.Path, "is not a root; its root is kept instead.");
        if (root.Scene == Persistent) return;
        root.MoveToScene(Persistent, asRoot: true);
    }

    /// <summary>Phase 2: carries out the requests made since the last one, in order.</summary>
    internal void RunRequests()
    {
        if (requests.Count == 0) return;
        var batch = requests.ToArray();
        requests.Clear();
        foreach (var operation in batch)
        {
            if (operation.IsLoad) Build(operation);
            else Remove(operation);
        }
    }

    /// <summary>Builds objects for the given scene (templates use it).</summary>
    internal T BuildInto<T>(Scene scene, Func<T> build)
    {
        var previous = building;
        building = scene;
        try
        {
            return build();
        }
        finally
        {
            building = previous;
        }
    }

    private void Build(SceneOperation operation)
    {
        if (!appLoaded)
        {
            appLoaded = true;
            foreach (var action in appLoad) Run(action, "app load");
            appLoad.Clear();
        }
        var scene = new Scene(operation.SceneName, ++nextHandle, SceneKind.Loaded);
        if (loaded.Count == 0 && !host.SceneTimeStarted) host.StartSceneTime();
        loaded.Add(scene);
        var builder = builders[operation.SceneName];
        BuildInto(scene, () =>
        {
            Run(() => builder(scene), $"building scene {scene.Name}");
            return 0;
        });
        operation.Scene = scene;
        operation.Finish();
    }

    private void Remove(SceneOperation operation)
    {
        var scene = loaded.Find(s => s.Name == operation.SceneName);
        if (scene is null)
        {
            Logger.Alert("Scene", operation.SceneName, "is no longer loaded; nothing to unload.");
            operation.Refuse($"The scene \"{operation.SceneName}\" is not loaded.");
            return;
        }
        loaded.Remove(scene);
        scene.IsLoaded = false;
        foreach (var root in scene.RootList.ToArray())
            if (root.SceneObject.IsAlive()) host.Objects.Kill(root.SceneObject);
        operation.Scene = scene;
        operation.Finish();
    }

    private void RequireRegistered(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!builders.ContainsKey(name)) throw new UnknownSceneException(name, builders.Keys);
    }

    private static void Run(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Logger.Write(LogLevel.LogFatalError, $"Scene: {what} threw", e);
        }
    }
}
