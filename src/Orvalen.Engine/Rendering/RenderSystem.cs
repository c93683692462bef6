using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Orvalen.Engine;

/// <summary>
/// Phase 6 of a host: lays out the canvases, then builds the frame's draw list and hands it to the
/// installed backend. Order: world canvases that changed (each into its own texture), cameras by depth
/// (opaque meshes, then transparent items sorted by sorting layer, order, distance and creation, a
/// camera-space canvas being one such item), then the overlay canvases by sort order.
/// </summary>
public sealed class RenderSystem
{
    private readonly GameHost host;
    private readonly RenderWorld world;
    private readonly RenderCollector collector = new();
    private readonly List<Camera> cameras = [];
    private readonly List<Canvas> canvases = [];
    private readonly List<DrawItem> scratch = [];
    private IDisposable? registration;

    private RenderSystem(GameHost host)
    {
        this.host = host;
        world = RenderWorld.Of(host);
    }

    public static RenderSystem Of(GameHost host) => host.GetService(h => new RenderSystem(h));

    /// <summary>Registers the render step in phase 6 (once per host).</summary>
    public static RenderSystem Install(GameHost host)
    {
        var system = Of(host);
        system.registration ??= host.AddPhaseHandler(FramePhase.Render, system.RenderFrame);
        return system;
    }

    /// <summary>The draw list of the last frame (or of the last <see cref="Build"/>).</summary>
    public DrawList DrawList { get; } = new();

    public int FrameCount { get; private set; }

    /// <summary>Where frames go: this host's own backend when set (tests), else the process's.</summary>
    public IRenderBackend? Backend
    {
        get => backend ?? Graphics.Backend;
        set => backend = value;
    }

    private IRenderBackend? backend;

    internal void RenderFrame()
    {
        LayoutAll();
        Build();
        Backend?.Submit(DrawList);
        FrameCount++;
    }

    /// <summary>Places every root canvas and brings every rect transform under it up to date.</summary>
    public void LayoutAll()
    {
        foreach (var canvas in world.Canvases)
        {
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot) continue;
            canvas.Place();
            Layout.Run(canvas.Transform);
        }
    }

    /// <summary>Builds this frame's draw list without drawing it.</summary>
    public DrawList Build()
    {
        var list = DrawList;
        list.Clear();
        BuildWorldCanvases(list);
        world.CamerasByDepth(cameras);
        foreach (var cam in cameras) BuildCamera(list, cam);
        BuildOverlay(list);
        return list;
    }

    internal void BuildCamera(DrawList list, Camera cam)
    {
        var proj = cam.Projection;
        var pass = list.Begin(cam.Name, cam, cam.TargetTexture, cam.PixelWidth, cam.PixelHeight);
        pass.Clear = cam.ClearFlags;
        pass.ClearColor = cam.BackgroundColor;
        pass.ViewProjection = proj.View * proj.Projection;
        var c = collector;
        c.Reset(proj.Position, proj.Forward, cam.CullingMask);

        foreach (var r in world.Renderers)
        {
            if (!r.IsActiveAndEnabled || !Layers.InMask(r.SceneObject.Layer, c.CullingMask) || UnderCanvas(r.Transform)) continue;
            r.Collect(c);
        }
        foreach (var canvas in world.Canvases)
        {
            if (!canvas.IsActiveAndEnabled || !Layers.InMask(canvas.SceneObject.Layer, c.CullingMask)) continue;
            var mode = canvas.EffectiveMode;
            if (mode == RenderMode.WorldSpace && canvas.WorldDrawn && UnderCanvas(canvas.Transform) is false)
            {
                FillWorldCanvasQuad(ref c.NewTransparent(SortingLayers.IndexOf(canvas.SortingLayerName), canvas.SortingOrder, canvas.Transform.Position, canvas.CreationIndex),
                    canvas, DepthMode.Test);
            }
            else if (mode == RenderMode.ScreenSpaceCamera && canvas.WorldCamera == cam && canvas.IsRoot)
            {
                int start = c.BeginGroup();
                Matrix4x4 toClip = pass.ViewProjection;
                WalkCanvas(canvas, c.Transparent, null, toClip, pass.Width, pass.Height, DepthMode.Test);
                c.EndGroup(start, SortingLayers.IndexOf(canvas.SortingLayerName), canvas.SortingOrder, canvas.PlaneDistance, canvas.CreationIndex);
            }
        }
        c.WriteTo(pass.Items);
    }

    internal void BuildOverlay(DrawList list)
    {
        canvases.Clear();
        foreach (var canvas in world.Canvases)
            if (canvas.IsActiveAndEnabled && canvas.EffectiveMode == RenderMode.ScreenSpaceOverlay && canvas.IsRoot) canvases.Add(canvas);
        if (canvases.Count == 0) return;
        canvases.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.CreationIndex.CompareTo(b.CreationIndex));
        int w = Screen.Width, h = Screen.Height;
        var pass = list.Begin("Overlay", null, null, w, h);
        pass.ViewProjection = OverlayProjection(w, h);
        foreach (var canvas in canvases) WalkCanvas(canvas, pass.Items, null, pass.ViewProjection, w, h, DepthMode.None);
    }

    internal static Matrix4x4 OverlayProjection(int w, int h) => Matrix4x4.CreateOrthographicOffCenterLeftHanded(0, w, 0, h, -100000, 100000);

    private int resetsSeen;

    internal void BuildWorldCanvases(DrawList list)
    {
        bool reset = resetsSeen != Graphics.DeviceResets;
        resetsSeen = Graphics.DeviceResets;
        canvases.Clear();
        foreach (var canvas in world.Canvases)
            if (canvas.IsActiveAndEnabled && canvas.RenderMode == RenderMode.WorldSpace) canvases.Add(canvas);
        // Inner canvases first, so an outer one shows their fresh pictures.
        canvases.Sort(static (a, b) => Depth(b.Transform).CompareTo(Depth(a.Transform)));
        foreach (var canvas in canvases)
        {
            var rect = canvas.RectTransform.Rect;
            float res = canvas.WorldResolution > 0 ? canvas.WorldResolution : 1;
            int w = Math.Clamp((int)MathF.Ceiling(rect.Width * res), 1, 4096), h = Math.Clamp((int)MathF.Ceiling(rect.Height * res), 1, 4096);
            if (reset) canvas.WorldDrawn = false;
            if (canvas.WorldTarget is null || canvas.WorldTarget.Width != w || canvas.WorldTarget.Height != h)
            {
                canvas.WorldTarget = new RenderTexture(w, h, 0) { Name = canvas.Name };
                canvas.WorldDrawn = false;
            }
            if (!Matrix4x4.Invert(canvas.Transform.LocalToWorld, out var toCanvas)) continue;
            Matrix4x4 post = toCanvas * Matrix4x4.CreateTranslation(-rect.X, -rect.Y, 0) * Matrix4x4.CreateScale(res, res, 1);
            Matrix4x4 vp = OverlayProjection(w, h);
            scratch.Clear();
            WalkCanvas(canvas, scratch, post, vp, w, h, DepthMode.None);
            long signature = Signature(scratch, w, h, canvas, rect, res);
            if (canvas.WorldDrawn && signature == canvas.WorldSignature) continue;
            var pass = list.Begin(canvas.Name, canvas, canvas.WorldTarget, w, h);
            pass.Clear = CameraClearFlags.SolidColor;
            pass.ClearColor = Color.Clear;
            pass.ViewProjection = vp;
            pass.Items.AddRange(scratch);
            canvas.WorldSignature = signature;
            canvas.WorldDrawn = true;
        }
    }

    // Filled in place: a draw item is large, and copies of it cost.
    private static void FillWorldCanvasQuad(ref DrawItem item, Canvas canvas, DepthMode depth)
    {
        item.Kind = DrawItemKind.Quad;
        item.Source = canvas;
        item.World = canvas.Transform.LocalToWorld;
        item.Rect = canvas.RectTransform.Rect;
        item.Uv = new Rect(0, 0, 1, 1);
        item.Texture = canvas.WorldTarget;
        item.Color = Color.White;
        item.Depth = depth;
    }

    /// <summary>
    /// Adds a canvas's items in hierarchy order: groups multiply alpha, masks clip, graphics and renderers
    /// draw at their place, a world canvas below shows as its quad. <paramref name="post"/> takes world space
    /// to the pass's space when they differ (world canvases).
    /// </summary>
    private void WalkCanvas(Canvas canvas, List<DrawItem> into, Matrix4x4? post, in Matrix4x4 toClip, int w, int h, DepthMode depth)
    {
        var ctx = new WalkContext(into, post, post is { } p ? p * toClip : toClip, w, h, depth);
        Walk(canvas.Transform, canvas, ref ctx, 1f, null);
    }

    private ref struct WalkContext(List<DrawItem> into, Matrix4x4? post, Matrix4x4 worldToClip, int w, int h, DepthMode depth)
    {
        public readonly List<DrawItem> Into = into;
        public readonly Matrix4x4? Post = post;
        public readonly Matrix4x4 WorldToClip = worldToClip;
        public readonly int Width = w, Height = h;
        public readonly DepthMode Depth = depth;
    }

    /// <summary>What <see cref="Walk"/> will find on an object with these components.</summary>
    internal static DrawRoles RolesOf(List<Component> components)
    {
        var roles = DrawRoles.None;
        foreach (var c in components)
        {
            if (c is CanvasGroup or RectMask or Canvas) roles |= DrawRoles.Frame;
            if (c is Graphic or MeshRenderer or SpriteRenderer or ParticleSystem) roles |= DrawRoles.Drawn;
        }
        return roles;
    }

    private void Walk(Transform t, Canvas root, ref WalkContext ctx, float alpha, RectInt? clip)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy) return;
        var components = so.ComponentList;
        // Most objects only hold a rect and one graphic: the type tests below are skipped where they find nothing.
        var roles = so.DrawRoles;
        int framing = (roles & DrawRoles.Frame) != 0 ? components.Count : 0;
        for (int i = 0; i < framing; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { Enabled: true } g:
                    alpha *= g.Alpha;
                    break;
                case RectMask { Enabled: true } m:
                    var r = PixelRect(m.RectTransform, ctx.WorldToClip, ctx.Width, ctx.Height);
                    clip = clip is { } old ? Intersect(old, r) : r;
                    break;
                case Canvas { Enabled: true, RenderMode: RenderMode.WorldSpace } inner when inner != root:
                    if (inner.WorldDrawn)
                    {
                        FillWorldCanvasQuad(ref DrawItems.Append(ctx.Into), inner, ctx.Depth);
                        Fix(ref ctx, ctx.Into.Count - 1, alpha, clip);
                    }
                    return;
            }
        }
        if (alpha <= 0) return;
        int drawing = (roles & DrawRoles.Drawn) != 0 ? components.Count : 0;
        for (int i = 0; i < drawing; i++)
        {
            switch (components[i])
            {
                case Graphic { Enabled: true } g:
                    int start = ctx.Into.Count;
                    g.Populate(ctx.Into);
                    for (int k = start; k < ctx.Into.Count; k++) Fix(ref ctx, k, alpha, clip);
                    break;
                case MeshRenderer or SpriteRenderer or ParticleSystem:
                    AddRenderer(components[i], root, ref ctx, alpha, clip);
                    break;
            }
        }
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) Walk(children[i], root, ref ctx, alpha, clip);
    }

    // Apart from the walk: the draw items these build by value would make every step of the walk clear a
    // large stack frame.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void AddRenderer(Component component, Canvas root, ref WalkContext ctx, float alpha, RectInt? clip)
    {
        switch (component)
        {
            case MeshRenderer { Enabled: true } mr when mr.TryCanvasItem(out var item):
                Add(ref ctx, item, alpha, clip);
                break;
            case SpriteRenderer { Enabled: true } sr when sr.TryItem(out var item, DepthMode.None):
                Add(ref ctx, item, alpha, clip);
                break;
            case ParticleSystem { Enabled: true } ps:
                int first = ctx.Into.Count;
                ps.AddQuads(ctx.Into, Vector3.Normalize(root.Transform.Forward), DepthMode.None);
                for (int k = first; k < ctx.Into.Count; k++) Fix(ref ctx, k, alpha, clip);
                break;
        }
    }

    private static void Add(ref WalkContext ctx, DrawItem item, float alpha, RectInt? clip)
    {
        ctx.Into.Add(item);
        Fix(ref ctx, ctx.Into.Count - 1, alpha, clip);
    }

    private static void Fix(ref WalkContext ctx, int index, float alpha, RectInt? clip)
    {
        var span = CollectionsMarshal.AsSpan(ctx.Into);
        ref var item = ref span[index];
        if (ctx.Post is { } p) item.World *= p;
        item.Color = item.Color with { A = item.Color.A * alpha };
        item.Depth = ctx.Depth;
        if (clip is { } c)
        {
            item.Clipped = true;
            item.Clip = c;
        }
    }

    /// <summary>The screen-aligned pixel rectangle covering a rect transform in a pass.</summary>
    internal static RectInt PixelRect(RectTransform rt, in Matrix4x4 worldToClip, int w, int h)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            var clip = Vector4.Transform(new Vector4(c, 1), worldToClip);
            if (clip.W <= 0) continue;
            float x = (clip.X / clip.W + 1) / 2 * w, y = (clip.Y / clip.W + 1) / 2 * h;
            x0 = MathF.Min(x0, x); y0 = MathF.Min(y0, y); x1 = MathF.Max(x1, x); y1 = MathF.Max(y1, y);
        }
        if (x1 < x0) return new RectInt(0, 0, 0, 0);
        // A hair of tolerance so float noise on whole pixels does not widen the rect by one.
        int ix = (int)MathF.Floor(x0 + 1e-3f), iy = (int)MathF.Floor(y0 + 1e-3f);
        return new RectInt(ix, iy, Math.Max(0, (int)MathF.Ceiling(x1 - 1e-3f) - ix), Math.Max(0, (int)MathF.Ceiling(y1 - 1e-3f) - iy));
    }

    private static RectInt Intersect(RectInt a, RectInt b)
    {
        int x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y), x1 = Math.Min(a.XMax, b.XMax), y1 = Math.Min(a.YMax, b.YMax);
        return new RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    internal static bool UnderCanvas(Transform t)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
            if (p.SceneObject.GetComponent<Canvas>() is { Enabled: true }) return true;
        return false;
    }

    /// <summary>Adds the local poses from <paramref name="t"/> up to <paramref name="root"/>; false when root is not above it.</summary>
    private static bool AddPoses(ref HashCode hash, Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p == root) return true;
            hash.Add(p.LocalPosition);
            hash.Add(p.LocalRotation);
            hash.Add(p.LocalScale);
        }
        return false;
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    /// <summary>
    /// A hash of what a world canvas would draw; equal hashes mean its texture is still right. A graphic's
    /// place counts by its local poses up to the canvas, not by its matrix into the canvas: that matrix goes
    /// through the canvas's own world pose and picks up float noise whenever the card under it moves.
    /// </summary>
    private static long Signature(List<DrawItem> items, int w, int h, Canvas canvas, Rect rect, float res)
    {
        var hash = new HashCode();
        hash.Add(w);
        hash.Add(h);
        hash.Add(rect);
        hash.Add(res);
        foreach (ref readonly var it in CollectionsMarshal.AsSpan(items))
        {
            hash.Add((int)it.Kind);
            if (it.Source is Graphic { Transform: var placed } && AddPoses(ref hash, placed, canvas.Transform)) { }
            else hash.Add(it.World);
            hash.Add(it.Color);
            hash.Add(it.Rect);
            hash.Add(it.Uv);
            hash.Add((int)it.Look);
            hash.Add(it.AlphaReference);
            hash.Add(it.Clip);
            hash.Add(it.Source is null ? 0 : RuntimeHelpers.GetHashCode(it.Source));
            if (it.Source is Graphic g) hash.Add(g.Version);
            switch (it.Texture)
            {
                case Texture t: hash.Add(RuntimeHelpers.GetHashCode(t)); hash.Add(t.Version); break;
                case RenderTexture rt: hash.Add(RuntimeHelpers.GetHashCode(rt)); hash.Add(rt.Version); break;
            }
            if (it.Mask is { } m) { hash.Add(RuntimeHelpers.GetHashCode(m)); hash.Add(m.Version); }
            if (it.Mesh is { } mesh) { hash.Add(RuntimeHelpers.GetHashCode(mesh)); hash.Add(mesh.Version); }
        }
        return hash.ToHashCode();
    }
}

/// <summary>The kinds of component the draw walk acts on: a frame for what is below (group, mask, canvas), or something drawn.</summary>
[Flags]
internal enum DrawRoles : byte
{
    None = 0,
    Frame = 1,
    Drawn = 2,
}
