using System.Numerics;
using Orvalen.Engine;

namespace Orvalen.Shell;

/// <summary>
/// Turns the single pointer (the primary mouse button on the desktop) into gestures for touch targets. The
/// target is chosen once, when the pointer goes down: the first registered target, in <see cref="IInputGesture.Order"/>,
/// that wants the gesture and whose object the camera's ray hit first; it then gets every drag of that
/// gesture and its lift, and a flick when the last moves kept on the first ones' course. Positions come
/// from the engine with the origin at the bottom left, as targets expect them. Main thread only.
/// </summary>
public sealed class InputGestureManager : Component
{
    public const int TRACE_QUE_COUNT = 20;

    /// <summary>Samples back from the newest that make the recent stretch of the flick test.</summary>
    private const int RecentSamples = 5;

    private const double FlickAlignment = 0.9;

    private static readonly HostInstance<InputGestureManager> instance = new();

    private readonly List<IInputGesture> gestures = [];
    private readonly GestureInfo gesture_info = new();
    // The trace as a ring: oldest at traceStart, traceCount entries.
    private readonly Vector3[] trace_position_queue = new Vector3[TRACE_QUE_COUNT];
    private readonly float[] trace_time_queue = new float[TRACE_QUE_COUNT];
    private IInputGesture[] snapshot = [];
    private int traceStart, traceCount;
    private SceneObject? hitObject;
    private bool isAllOff;
    private Camera? currentCamera;

    /// <summary>The live manager; none until one is created.</summary>
    public static InputGestureManager? Instance => instance.Alive;

    /// <summary>The frame's pointer input; the engine's unless a test sets its own.</summary>
    internal Func<InputState> InputSource { get; set; } = static () => Input.Current;

    public bool IsAllOff => isAllOff;

    public Camera? CurrentCamera
    {
        set => currentCamera = value;
    }

    /// <summary>The target that owns the current gesture.</summary>
    public IInputGesture? ProcessingGesture { get; private set; }

    internal IReadOnlyList<IInputGesture> Gestures => gestures;

    protected override void OnCreated()
    {
        if (Instance is { } other && other != this)
        {
            SceneObject.Destroy(this);
            return;
        }
        instance.Set(this);
        if (Transform.Parent is null) Host.Scenes.MakePersistent(SceneObject);
    }

    protected override void OnStart() => currentCamera = Camera.Main;

    protected override void OnDestroyed()
    {
        instance.Clear(this);
    }

    /// <summary>Ignored when already registered; otherwise placed after every target of the same or lower order.</summary>
    public void RegisterGesture(IInputGesture g)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (gestures.Contains(g)) return;
        var index = gestures.FindIndex(other => other.Order > g.Order);
        if (index < 0) gestures.Add(g);
        else gestures.Insert(index, g);
    }

    /// <summary>Removes the target; a gesture it is handling goes on until it ends.</summary>
    public void UnregisterGesture(IInputGesture g) => gestures.Remove(g);

    /// <summary>Switches dispatch off and ends the current gesture at once; <paramref name="tag"/> only labels the caller.</summary>
    public void AllOff(string tag)
    {
        isAllOff = true;
        Up();
    }

    public void AllOn(string tag) => isAllOff = false;

    protected override void OnUpdate()
    {
        var info = gesture_info;
        info.IsDown = info.IsUp = info.IsDrag = false;
        ReadMouse(InputSource());
        if (isAllOff) return;
        if (info.IsDown) Down();
        if (info.IsDrag) Drag();
        if (info.IsUp) Up();
    }

    private void ReadMouse(InputState input)
    {
        var info = gesture_info;
        var mouse = new Vector3(input.MousePosition, 0);
        if (input.GetMouseButtonDown(0))
        {
            info.IsDown = true;
            info.DeltaPosition = Vector3.Zero;
            info.ScreenPosition = mouse;
        }
        if (input.GetMouseButtonUp(0))
        {
            info.IsUp = true;
            info.DeltaPosition = mouse - info.ScreenPosition;
            info.ScreenPosition = mouse;
        }
        if (input.GetMouseButton(0))
        {
            info.IsDrag = true;
            info.DeltaPosition = mouse - info.ScreenPosition;
            info.ScreenPosition = mouse;
        }
    }

    private void Down()
    {
        if (currentCamera is null || !currentCamera.IsAlive()) return;
        var info = gesture_info;
        var ray = currentCamera.ScreenPointToRay(new Vector2(info.ScreenPosition.X, info.ScreenPosition.Y));
        hitObject = Physics.Raycast(ray, out var hit) ? hit.SceneObject : null;
        ProcessingGesture = null;
        // A target may register or leave while it is asked.
        if (snapshot.Length != gestures.Count) snapshot = new IInputGesture[gestures.Count];
        gestures.CopyTo(snapshot);
        foreach (var g in snapshot)
        {
            if (!g.IsGestureProcess(info) || !ReferenceEquals(g.SceneObject, hitObject)) continue;
            ProcessingGesture = g;
            break;
        }
        Array.Clear(snapshot);
        if (ProcessingGesture is not { } owner) return;
        traceStart = traceCount = 0;
        info.DeltaTime = 0;
        info.DragDistance = Vector3.Zero;
        owner.OnGestureDown(info);
    }

    private void Drag()
    {
        if (ProcessingGesture is not { } owner) return;
        AddTrace(gesture_info.ScreenPosition, Host.Time.DeltaTime);
        MeasureTrace();
        owner.OnGestureDrag(gesture_info);
    }

    private void Up()
    {
        if (ProcessingGesture is not { } owner) return;
        try
        {
            MeasureTrace();
            owner.OnGestureUp(gesture_info);
            if (IsFlick()) owner.OnGestureFlick(gesture_info);
        }
        finally
        {
            ProcessingGesture = null;
        }
    }

    private void AddTrace(Vector3 position, float seconds)
    {
        if (traceCount == TRACE_QUE_COUNT)
        {
            traceStart = (traceStart + 1) % TRACE_QUE_COUNT;
            traceCount--;
        }
        int slot = (traceStart + traceCount) % TRACE_QUE_COUNT;
        trace_position_queue[slot] = position;
        trace_time_queue[slot] = seconds;
        traceCount++;
    }

    private Vector3 Trace(int index) => trace_position_queue[(traceStart + index) % TRACE_QUE_COUNT];

    private void MeasureTrace()
    {
        double seconds = 0;
        for (var i = 0; i < traceCount; i++) seconds += trace_time_queue[(traceStart + i) % TRACE_QUE_COUNT];
        gesture_info.DeltaTime = seconds;
        gesture_info.DragDistance = traceCount < 2 ? Vector3.Zero : Trace(traceCount - 1) - Trace(0);
    }

    private bool IsFlick()
    {
        if (traceCount == 0) return false;
        var newest = Trace(traceCount - 1);
        var whole = Normalised(newest - Trace(0));
        var recent = Normalised(newest - Trace(Math.Max(0, traceCount - RecentSamples)));
        return (double)Vector3.Dot(whole, recent) > FlickAlignment;
    }

    private static Vector3 Normalised(Vector3 v) => v == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(v);
}
