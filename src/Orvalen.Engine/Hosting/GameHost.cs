using System.Collections.Concurrent;

namespace Orvalen.Engine;

/// <summary>
/// The frame loop. The thread that makes a host becomes its main thread; objects, routines and tweens
/// may be changed only there (<see cref="WrongThreadException"/> otherwise). Each <see cref="RunFrame"/>
/// runs, in order:
/// <list type="number">
/// <item>platform events: registered handlers (input snapshot), posted work, lifecycle notices;</item>
/// <item>scene requests in request order, then starts of enabled, active, unstarted components in creation order;</item>
/// <item>per-frame hooks by <see cref="Component.UpdateOrder"/>, then creation order;</item>
/// <item>routines whose wait is over;</item>
/// <item>tweens (registered handlers: the tween engine at order 0, timelines and particles after);</item>
/// <item>render (registered handlers; nothing when headless);</item>
/// <item>routines waiting for the end of the frame;</item>
/// <item>deferred destroys completed.</item>
/// </list>
/// Engine subsystems plug into a phase with <see cref="AddPhaseHandler"/>; in phases 2 to 4, 7 and 8 the
/// handlers run after the engine's own work of the phase, in phase 1 before it. A headless host (tests,
/// benchmarks) is just a host stepped by hand on a <see cref="ManualClock"/>.
/// </summary>
public sealed class GameHost : IDisposable
{
    [ThreadStatic]
    private static GameHost? current;

    private readonly PhaseHandlers[] handlers = new PhaseHandlers[9];
    private readonly ConcurrentQueue<LifecycleNotice> notices = new();
    private readonly ConcurrentDictionary<Type, object> services = new();
    private readonly FrameClock frameClock;
    private readonly IDisposable mainThreadClaim;
    private readonly int mainThreadId;
    private readonly GameHost? previous;
    private bool disposed;
    private bool frameOpen;

    /// <summary>
    /// Whether the frame now in its end ran its render phase: a frame closed without its draw (the platform catching
    /// up on updates) drew nothing, into the window or into any camera's target. False until a frame ends.
    /// </summary>
    public bool FrameRendered { get; private set; }

    public GameHost(IClock? clock = null, IWallClock? wallClock = null)
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        mainThreadClaim = MainThread.Claim();
        previous = current;
        current = this;
        for (var i = 1; i < handlers.Length; i++) handlers[i] = new PhaseHandlers();
        frameClock = new FrameClock(clock ?? new SystemClock());
        WallClock = wallClock ?? (clock as IWallClock) ?? SystemWallClock.Instance;
        Objects = new ObjectLifecycle();
        Routines = new RoutineRunner(this);
        Scenes = new SceneManager(this);
        Resources = new ResourceStore(this);
    }

    /// <summary>The host whose main thread is the calling thread.</summary>
    public static GameHost Current => current ?? throw new WrongThreadException("Using the engine (no game host on this thread)");

    /// <summary>The host of the calling thread, or null.</summary>
    public static GameHost? CurrentOrNull => current;

    /// <summary>Frame time; fixed within a frame.</summary>
    public ITimeSource Time => frameClock;

    /// <summary>Calendar time, read fresh at each call.</summary>
    public IWallClock WallClock { get; }

    /// <summary>The engine's random source (shakes, punches); tests replace it with a seeded one.</summary>
    public Random Random { get; set; } = new();

    public SceneManager Scenes { get; }

    public ResourceStore Resources { get; }

    /// <summary>Work posted from any thread, run in phase 1 of the next frame.</summary>
    public MainThreadQueue MainThreadQueue { get; } = new();

    /// <summary>The status the program ends with once it has quit: 0 unless the quit was asked with another.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Set once a quit request was delivered; the platform loop then stops.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>Raised in phase 1 after the components' quit hooks, before the preferences are saved.</summary>
    public event Action? Quitting;

    /// <summary>Raised as each phase begins (diagnostics and tests).</summary>
    public event Action<FramePhase>? PhaseStarting;

    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Routines currently parked on a wait.</summary>
    public int WaitingRoutines => Routines.WaitingCount;

    internal ObjectLifecycle Objects { get; }

    internal RoutineRunner Routines { get; }

    internal bool SceneTimeStarted { get; private set; }

    /// <summary>
    /// Registers an engine subsystem's handler for a phase: the tween engine uses <see cref="FramePhase.Tweens"/>
    /// with order 0, timelines and particles a higher order, the renderer <see cref="FramePhase.Render"/>,
    /// input <see cref="FramePhase.PlatformEvents"/>. Lower order runs first, ties in registration order.
    /// A handler's exception is logged and the frame goes on. Dispose the result to unregister.
    /// </summary>
    public IDisposable AddPhaseHandler(FramePhase phase, Action handler, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (phase < FramePhase.PlatformEvents || phase > FramePhase.Cleanup) throw new ArgumentOutOfRangeException(nameof(phase));
        CheckThread("AddPhaseHandler");
        return handlers[(int)phase].Add(handler, order);
    }

    /// <summary>
    /// One instance of a subsystem per host (the tween engine, the renderer, ...), made by
    /// <paramref name="create"/> on first use.
    /// </summary>
    public T GetService<T>(Func<GameHost, T> create) where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        if (services.TryGetValue(typeof(T), out var found)) return (T)found;
        CheckThread("Creating a host service");
        var made = create(this);
        services[typeof(T)] = made;
        return made;
    }

    /// <summary>The subsystem instance if one was made.</summary>
    public T? FindService<T>() where T : class => services.TryGetValue(typeof(T), out var found) ? (T)found : null;

    /// <summary>Queues a platform notice (any thread); components hear it in the next phase 1.</summary>
    public void Post(LifecycleNotice notice) => notices.Enqueue(notice);

    /// <summary>Asks the app to quit (any thread): quit hooks and the preference save run in the next phase 1.</summary>
    public void RequestQuit() => Post(LifecycleNotice.QuitRequest);

    /// <summary>Asks the app to quit, ending the program with <paramref name="exitCode"/> (a failure that leaves nothing to go on).</summary>
    public void RequestQuit(int exitCode)
    {
        ExitCode = exitCode;
        RequestQuit();
    }

    /// <summary>The first live, active object of exactly this name: scenes in load order, each depth-first.</summary>
    public SceneObject? FindByName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        for (int i = 0; i < Scenes.SearchCount; i++)
            foreach (var root in Scenes.SearchAt(i).RootList)
            {
                var found = FindIn(root.SceneObject, name);
                if (found is not null) return found;
            }
        return null;
    }

    /// <summary>The first live component of the type on an active object, in the same order as <see cref="FindByName"/>.</summary>
    public T? FindOfType<T>() where T : class
    {
        for (int i = 0; i < Scenes.SearchCount; i++)
            foreach (var root in Scenes.SearchAt(i).RootList)
            {
                var found = root.SceneObject.GetComponentInChildren<T>();
                if (found is not null && root.SceneObject.Alive) return found;
            }
        return null;
    }

    /// <summary>Every live component of the type on active objects, in search order.</summary>
    public List<T> FindAllOfType<T>() where T : class
    {
        var found = new List<T>();
        foreach (var scene in Scenes.SearchOrder)
            foreach (var root in scene.RootList)
                if (root.SceneObject.Alive) found.AddRange(root.SceneObject.GetComponentsInChildren<T>());
        return found;
    }

    /// <summary>Runs one frame: the eight phases in order.</summary>
    public void RunFrame()
    {
        BeginFrame();
        EndFrame();
    }

    /// <summary>
    /// The update half of a frame (a platform's update call): starts the frame clock and runs phases 1 to 5.
    /// A frame left open (the platform skipped its draw) is first closed without rendering.
    /// </summary>
    public void BeginFrame()
    {
        CheckThread("BeginFrame");
        ObjectDisposedException.ThrowIf(disposed, this);
        if (frameOpen) EndFrame(render: false);
        frameOpen = true;
        FrameRendered = false;
        frameClock.Tick();

        Enter(FramePhase.PlatformEvents);
        handlers[1].Run(FramePhase.PlatformEvents);
        MainThreadQueue.RunPending();
        DeliverNotices();

        Enter(FramePhase.SceneOperations);
        Scenes.RunRequests();
        Objects.RunStarts();
        handlers[2].Run(FramePhase.SceneOperations);

        Enter(FramePhase.Update);
        Objects.RunUpdates();
        handlers[3].Run(FramePhase.Update);

        Enter(FramePhase.Routines);
        Routines.RunWaits();
        handlers[4].Run(FramePhase.Routines);

        Enter(FramePhase.Tweens);
        handlers[5].Run(FramePhase.Tweens);
    }

    /// <summary>The draw half of a frame (a platform's draw call): phases 6 to 8. Without <paramref name="render"/> phase 6 is skipped.</summary>
    public void EndFrame(bool render = true)
    {
        CheckThread("EndFrame");
        if (!frameOpen) throw new InvalidOperationException("EndFrame without BeginFrame.");
        frameOpen = false;
        FrameRendered = render;

        if (render)
        {
            Enter(FramePhase.Render);
            handlers[6].Run(FramePhase.Render);
        }

        Enter(FramePhase.EndOfFrame);
        Routines.RunEndOfFrame();
        handlers[7].Run(FramePhase.EndOfFrame);

        Enter(FramePhase.Cleanup);
        Objects.RunDestroys();
        handlers[8].Run(FramePhase.Cleanup);
    }

    /// <summary>
    /// The platform is closing now (window closed): delivers pending notices and the quit hooks at once,
    /// outside any frame. Does nothing after a quit was delivered.
    /// </summary>
    public void QuitNow()
    {
        CheckThread("QuitNow");
        Post(LifecycleNotice.QuitRequest);
        DeliverNotices();
    }

    /// <summary>Releases the main-thread claim (on the main thread).</summary>
    public void Dispose()
    {
        if (disposed) return;
        CheckThread("Disposing the host");
        disposed = true;
        if (current == this) current = previous;
        mainThreadClaim.Dispose();
    }

    internal void CheckThread(string operation)
    {
        if (Environment.CurrentManagedThreadId != mainThreadId) throw new WrongThreadException(operation);
    }

    internal void StartSceneTime()
    {
        SceneTimeStarted = true;
        frameClock.RestartSceneTime();
    }

    private static SceneObject? FindIn(SceneObject sceneObject, string name)
    {
        if (!sceneObject.Alive || !sceneObject.ActiveInHierarchy) return null;
        if (sceneObject.Name == name) return sceneObject;
        foreach (var child in sceneObject.Transform.ChildList)
        {
            var found = FindIn(child.SceneObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    private void Enter(FramePhase phase) => PhaseStarting?.Invoke(phase);

    private void DeliverNotices()
    {
        while (notices.TryDequeue(out var notice))
        {
            switch (notice)
            {
                case LifecycleNotice.Background:
                case LifecycleNotice.Foreground:
                    Objects.Broadcast(Scenes.SearchOrder, ObjectLifecycle.Hook.Pause, notice == LifecycleNotice.Background);
                    break;
                case LifecycleNotice.QuitRequest when !HasQuit:
                    Objects.Broadcast(Scenes.SearchOrder, ObjectLifecycle.Hook.Quit);
                    try
                    {
                        Quitting?.Invoke();
                    }
                    catch (Exception e)
                    {
                        Logger.Write(LogLevel.LogFatalError, "Quit handler threw", e);
                    }
                    Preferences.SaveSharedOnQuit();
                    HasQuit = true;
                    break;
            }
        }
    }
}
