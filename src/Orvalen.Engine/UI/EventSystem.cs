using System.Numerics;

namespace Orvalen.Engine;

/// <summary>
/// One host's pointer and keyboard routing. In phase 1 it samples the input once, finds what is under
/// the mouse and sends down, up, click, drag, enter, exit and scroll events, then hands the keys to the
/// focused text field. UI hits swallow nothing: world gestures read the raw input themselves.
/// </summary>
public sealed class EventSystem
{
    /// <summary>Pixels the pointer must move while pressed before a drag begins.</summary>
    public const float DragThreshold = 8;

    private readonly GameHost host;
    private readonly RenderWorld world;
    private readonly List<Canvas> canvases = [];
    private readonly List<(Graphic Graphic, Camera? Camera)> hits = [];
    private readonly List<Graphic> drawOrder = [];
    private readonly PointerEventData pointer = new();
    private Component? hovered;
    private Component? clickHandler;
    private bool pressed;
    private IDisposable? registration;

    private EventSystem(GameHost host)
    {
        this.host = host;
        world = RenderWorld.Of(host);
    }

    public static EventSystem Of(GameHost host) => host.GetService(h => new EventSystem(h));

    /// <summary>Registers the input step in phase 1 (once per host) and makes its state the one <see cref="Input"/> reads.</summary>
    public static EventSystem Install(GameHost host, IInputSource? source = null)
    {
        var system = Of(host);
        if (source is not null) system.Source = source;
        system.registration ??= host.AddPhaseHandler(FramePhase.PlatformEvents, system.Frame, order: -100);
        Input.Current = system.State;
        return system;
    }

    public IInputSource? Source { get; set; }
    public InputState State { get; } = new();

    /// <summary>The text field receiving keys and typed text.</summary>
    public InputField? Focused { get; internal set; }

    /// <summary>False stops all pointer events (the keys still reach the focused field).</summary>
    public bool PointerEventsEnabled { get; set; } = true;

    internal void Frame()
    {
        if (Source is not null) State.Sample(Source.Poll());
        Process();
    }

    /// <summary>Sends this frame's events from <see cref="State"/> (tests sample it by hand).</summary>
    public void Process()
    {
        if (PointerEventsEnabled) ProcessPointer();
        if (Focused is { } f)
        {
            if (!f.IsActiveAndEnabled) Focused = null;
            else f.ProcessKeys(State);
        }
    }

    /// <summary>Every raycast-target graphic under a screen point, topmost first.</summary>
    public List<Graphic> RaycastAll(Vector2 screen)
    {
        Raycast(screen);
        var list = new List<Graphic>(hits.Count);
        foreach (var h in hits) list.Add(h.Graphic);
        return list;
    }

    /// <summary>
    /// Overlay canvases first (highest sort order first), then camera canvases (highest camera depth first);
    /// within a canvas the reverse of drawing order. Disabled, inactive, clipped and non-blocking-group
    /// graphics are left out; rotated and scaled rects count by their true shape.
    /// </summary>
    private void Raycast(Vector2 screen)
    {
        hits.Clear();
        canvases.Clear();
        foreach (var c in world.Canvases)
            if (c.IsActiveAndEnabled && c.IsRoot && c.EffectiveMode != RenderMode.WorldSpace) canvases.Add(c);
        canvases.Sort(static (a, b) =>
        {
            bool ao = a.EffectiveMode == RenderMode.ScreenSpaceOverlay, bo = b.EffectiveMode == RenderMode.ScreenSpaceOverlay;
            if (ao != bo) return ao ? -1 : 1;
            if (!ao && a.WorldCamera!.Depth != b.WorldCamera!.Depth) return b.WorldCamera.Depth.CompareTo(a.WorldCamera.Depth);
            if (a.SortingOrder != b.SortingOrder) return b.SortingOrder.CompareTo(a.SortingOrder);
            return b.CreationIndex.CompareTo(a.CreationIndex);
        });
        foreach (var canvas in canvases)
        {
            Camera? cam = canvas.EffectiveMode == RenderMode.ScreenSpaceCamera ? canvas.WorldCamera : null;
            Ray ray = cam?.ScreenPointToRay(screen) ?? new Ray(new Vector3(screen, -100000), Vector3.UnitZ);
            drawOrder.Clear();
            Collect(canvas.Transform, canvas, ray);
            for (int i = drawOrder.Count - 1; i >= 0; i--) hits.Add((drawOrder[i], cam));
        }
    }

    private void Collect(Transform t, Canvas root, in Ray ray)
    {
        // No raycast target here or below: nothing to find, and whatever would stop the pass here stops nothing else.
        if (t.RaycastTargets == 0) return;
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy) return;
        var components = so.ComponentList;
        // One pass: a group, mask or inner world canvas anywhere on the object rules out its graphics too.
        Graphic? first = null;
        bool more = false;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { Enabled: true, IsRaycastTarget: true } g)
            {
                if (first is null) first = g;
                else more = true;
            }
            else if (Stops(components[i], root, ray)) return;
        }
        if (more)
        {
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Graphic { Enabled: true, IsRaycastTarget: true } g && HitsGraphic(g, ray)) drawOrder.Add(g);
        }
        else if (first is not null && HitsGraphic(first, ray)) drawOrder.Add(first);
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) Collect(children[i], root, ray);
    }

    // What rules out an object and all below it for the pointer: a group letting touches through, a mask the ray
    // misses, an inner world canvas (cast on its own, never as part of another).
    private static bool Stops(Component c, Canvas? root, in Ray ray) => c switch
    {
        CanvasGroup { Enabled: true, BlocksRaycasts: false } => true,
        RectMask { Enabled: true } m => !Hits(m.RectTransform, ray),
        Canvas { Enabled: true, RenderMode: RenderMode.WorldSpace } inner => inner != root,
        _ => false,
    };

    /// <summary>
    /// Whether the pointer pass reaches into <paramref name="from"/> along a ray: nothing on it or above it up to its
    /// root canvas rules it out (the pass's own rules), for a caller that tests a few known graphics below it.
    /// </summary>
    public static bool RayReaches(Transform from, in Ray ray)
    {
        ArgumentNullException.ThrowIfNull(from);
        for (var t = from; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.ComponentList;
            bool root = false;
            for (int i = 0; i < components.Count; i++)
            {
                if (Stops(components[i], null, ray)) return false;
                root |= components[i] is Canvas { Enabled: true } c && c.IsRoot;
            }
            if (root) return true;
        }
        return true;
    }

    internal static bool LocalPoint(Transform t, in Ray ray, out Vector2 local)
    {
        local = default;
        if (!Matrix4x4.Invert(t.LocalToWorld, out var inv)) return false;
        return LocalPoint(inv, ray, out local);
    }

    private static bool LocalPoint(in Matrix4x4 inv, in Ray ray, out Vector2 local)
    {
        local = default;
        var o = Vector3.Transform(ray.Origin, inv);
        var d = Vector3.TransformNormal(ray.Direction, inv);
        if (MathF.Abs(d.Z) < 1e-9f) return false;
        float k = -o.Z / d.Z;
        if (k < 0) return false;
        var p = o + d * k;
        local = new Vector2(p.X, p.Y);
        return true;
    }

    private static bool Hits(RectTransform rt, in Ray ray) => LocalPoint(rt.Transform, ray, out var local) && rt.Rect.Contains(local);

    private static bool HitsGraphic(Graphic g, in Ray ray)
    {
        // Comparing matrices is far cheaper than inverting one; most graphics do not move between queries.
        var world = g.Transform.LocalToWorld;
        if (!g.InverseValid || world != g.InverseOf)
        {
            g.InverseValid = Matrix4x4.Invert(world, out g.Inverse);
            g.InverseOf = world;
            if (!g.InverseValid) return false;
        }
        return LocalPoint(g.Inverse, ray, out var local) && g.HitLocal(local);
    }

    /// <summary>A screen point in a rect's own space, through the camera of its canvas (null: overlay).</summary>
    public static bool ScreenPointToLocalPoint(RectTransform rt, Vector2 screen, Camera? camera, out Vector2 local)
    {
        Ray ray = camera?.ScreenPointToRay(screen) ?? new Ray(new Vector3(screen, -100000), Vector3.UnitZ);
        return LocalPoint(rt.Transform, ray, out local);
    }

    /// <summary>
    /// Whether a ray meets a graphic's own shape as the pointer pass tests it, the graphic's inverse kept between queries:
    /// for a caller that tests a few known graphics instead of casting over a whole canvas.
    /// </summary>
    public static bool RayHitsGraphic(Graphic graphic, in Ray ray) => HitsGraphic(graphic ?? throw new ArgumentNullException(nameof(graphic)), ray);

    /// <summary>Whether a screen point falls inside a rect (through the camera of its canvas; null: overlay).</summary>
    public static bool RectContainsScreenPoint(RectTransform rt, Vector2 screen, Camera? camera) =>
        ScreenPointToLocalPoint(rt, screen, camera, out var local) && rt.Rect.Contains(local);

    /// <summary>The nearest enabled component of type <typeparamref name="T"/> from an object up to the root.</summary>
    public static T? HandlerFor<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T handler && components[i].IsActiveAndEnabled) return handler;
        }
        return null;
    }

    private void ProcessPointer()
    {
        var e = pointer;
        Vector2 pos = State.MousePosition;
        e.Delta = pos - e.Position;
        e.Position = pos;
        Raycast(pos);
        var top = hits.Count > 0 ? hits[0] : default;
        e.Hit = top.Graphic;
        e.EventCamera = top.Camera;
        var over = top.Graphic?.SceneObject;

        // Enter and exit follow the nearest enter handler under the pointer.
        var hovered = HandlerFor<IPointerEnterHandler>(over) as Component;
        if (hovered != this.hovered)
        {
            if (this.hovered is IPointerExitHandler exit && this.hovered.IsAlive()) Send(exit, e, static (h, ev) => h.OnPointerExit(ev));
            else if (this.hovered is not null && this.hovered.IsAlive() && HandlerFor<IPointerExitHandler>(this.hovered.SceneObject) is { } up) Send(up, e, static (h, ev) => h.OnPointerExit(ev));
            this.hovered = hovered;
            if (hovered is IPointerEnterHandler enter) Send(enter, e, static (h, ev) => h.OnPointerEnter(ev));
        }

        if (State.GetMouseButtonDown(0))
        {
            pressed = true;
            e.PressPosition = pos;
            e.Dragging = false;
            var press = HandlerFor<IPointerDownHandler>(over);
            e.PressHandler = press as Component ?? HandlerFor<IPointerClickHandler>(over) as Component;
            clickHandler = HandlerFor<IPointerClickHandler>(over) as Component;
            // A press anywhere but on the focused field ends its edit.
            if (Focused is { } f && HandlerFor<InputField>(over) != f) f.DeactivateInputField();
            e.DragHandler = HandlerFor<IDragHandler>(over) as Component;
            if (press is not null) Send(press, e, static (h, ev) => h.OnPointerDown(ev));
        }

        if (pressed && State.GetMouseButton(0) && e.DragHandler is { } drag && drag.IsAlive())
        {
            if (!e.Dragging && Vector2.Distance(pos, e.PressPosition) >= DragThreshold)
            {
                e.Dragging = true;
                if (drag is IBeginDragHandler begin) Send(begin, e, static (h, ev) => h.OnBeginDrag(ev));
                // A drag taken by another handler (a scroll view around a button) cancels the press.
                if (e.PressHandler is { } p && p != drag)
                {
                    if (p is IPointerUpHandler u) Send(u, e, static (h, ev) => h.OnPointerUp(ev));
                    e.PressHandler = null;
                    clickHandler = null;
                }
            }
            if (e.Dragging && e.Delta != Vector2.Zero && drag is IDragHandler d) Send(d, e, static (h, ev) => h.OnDrag(ev));
        }

        if (pressed && State.GetMouseButtonUp(0))
        {
            pressed = false;
            if (e.PressHandler is IPointerUpHandler up && e.PressHandler.IsAlive()) Send(up, e, static (h, ev) => h.OnPointerUp(ev));
            var click = HandlerFor<IPointerClickHandler>(over) as Component;
            if (click is not null && click == clickHandler && click is IPointerClickHandler c) Send(c, e, static (h, ev) => h.OnPointerClick(ev));
            if (e.Dragging && e.DragHandler is IEndDragHandler end && e.DragHandler.IsAlive()) Send(end, e, static (h, ev) => h.OnEndDrag(ev));
            e.Dragging = false;
            e.PressHandler = null;
            e.DragHandler = null;
            clickHandler = null;
        }

        if (State.MouseWheel != 0 && HandlerFor<IScrollHandler>(over) is { } scroll) Send(scroll, e, State.MouseWheel, static (h, ev, wheel) => h.OnScroll(ev, wheel));
    }

    // Handlers are called through static lambdas with their target passed in: a capturing lambda here would
    // make the compiler allocate the captured locals every frame, whether or not anything is sent.
    private static void Send<T>(T target, PointerEventData e, Action<T, PointerEventData> handler)
    {
        try
        {
            handler(target, e);
        }
        catch (Exception ex)
        {
            Logger.Write(LogLevel.LogFatalError, "pointer handler threw", ex);
        }
    }

    private static void Send<T>(T target, PointerEventData e, float wheel, Action<T, PointerEventData, float> handler)
    {
        try
        {
            handler(target, e, wheel);
        }
        catch (Exception ex)
        {
            Logger.Write(LogLevel.LogFatalError, "pointer handler threw", ex);
        }
    }
}
