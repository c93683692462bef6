using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using Xna = Microsoft.Xna.Framework;

namespace Orvalen.Engine.Backend;

/// <summary>
/// Draws the engine's draw lists with MonoGame. The window's frame is drawn straight into the back buffer, which
/// keeps its pixels between passes and can be read back (captured with its UI) until the frame is presented.
/// Everything is batched into one vertex stream, broken where the texture or a render state changes; in flat 2D
/// passes items that do not overlap are grouped by texture and state first. Small pictures share texture
/// pages, small depthless targets share target pages. Engine space is left-handed; here positions get their Z
/// flipped and the matrices the same flip, so the clip result is unchanged.
/// </summary>
public sealed class MonoGameRenderer : IRenderBackend, IFontStashRenderer2, IDisposable
{
    private const int MaxVertices = 30000;

    private readonly GraphicsDevice gd;
    private readonly FontLibrary fonts;
    private readonly BasicEffect basic;
    private readonly AlphaTestEffect alphaTest;
    private readonly SpriteBatch present;
    private readonly ConditionalWeakTable<Texture, GpuTexture> textures = new();
    private readonly ConditionalWeakTable<RenderTexture, RenderTarget2D> targets = new();
    private readonly RasterizerState[] rasterizers = new RasterizerState[4];
    private readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[MaxVertices];
    private readonly short[] indices = new short[MaxVertices / 4 * 6 * 2];
    private readonly StringBuilder run = new();
    private int vertexCount, indexCount, generation;
    private RenderTarget2D? frame;

    // Batch state.
    private Texture2D? batchTexture;
    private DepthMode batchDepth;
    private bool batchOpaque, batchReplace, batchDoubleSided, batchClipped, batchAlphaTest, batchFromTarget;
    private RectInt batchClip;
    private float batchReference;
    private DrawPass? pass;

    // Text being drawn through the glyph callback.
    private Matrix4x4 textWorld;
    private Vector2 textOffset;

    // The fade cover replaces the colour where it passes its alpha test and leaves the target's alpha as it was.
    private static readonly BlendState coverBlend = new()
    {
        ColorSourceBlend = Blend.One,
        ColorDestinationBlend = Blend.Zero,
        AlphaSourceBlend = Blend.Zero,
        AlphaDestinationBlend = Blend.One,
    };

    private sealed class GpuTexture
    {
        public Texture2D? Gpu;
        public int Version = -1;
        public int Generation = -1;
        /// <summary>Where the texture sits in its GPU texture (a shared page, or all of its own).</summary>
        public Rect Sub = new(0, 0, 1, 1);
        public bool InPage;
        public int PageX, PageY;
    }

    /// <summary>
    /// A small depthless target (a world canvas's picture) lives in a rectangle of a shared target page, so
    /// the quads showing many of them batch into one draw and redrawing several binds one target. Each
    /// sits in a transparent one-pixel frame that is never drawn into.
    /// </summary>
    private sealed class Region(RenderTarget2D page, TargetPageSpace<RenderTexture>.Slot slot)
    {
        public readonly RenderTarget2D Page = page;
        public readonly int X = slot.X, Y = slot.Y, W = slot.W, H = slot.H;
        public Rect Sub => new((float)X / TargetPageSide, (float)Y / TargetPageSide, (float)W / TargetPageSide, (float)H / TargetPageSide);
    }

    private const int TargetPageSide = 2048, MaxPagedTargetSide = 512;
    private readonly ConditionalWeakTable<RenderTexture, Region> regions = new();
    private readonly TargetPageSpace<RenderTexture> targetSpace = new(TargetPageSide);
    private readonly List<RenderTarget2D> targetPages = [];
    private Region? passRegion;

    // Small pictures share 2048-pixel pages so neighbouring items of different pictures batch together.
    // Each sits in a one-pixel frame copied from its edges, so bilinear sampling at its border stays inside.
    private const int PageSide = 2048, MaxPagedSide = 256;
    private readonly List<Texture2D> pages = [];
    private int pageX, pageY, pageRow, pagesGeneration = -1;
    private readonly Texture whitePixel = CreateWhite();

    private static Texture CreateWhite()
    {
        var t = new Texture(1, 1) { Name = "white" };
        t.Fill(new Color32(255, 255, 255, 255));
        return t;
    }

    public MonoGameRenderer(GraphicsDevice device, FontLibrary fonts)
    {
        gd = device;
        this.fonts = fonts;
        basic = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        alphaTest = new AlphaTestEffect(device) { VertexColorEnabled = true, AlphaFunction = CompareFunction.GreaterEqual };
        present = new SpriteBatch(device);
        for (int i = 0; i < 4; i++)
            rasterizers[i] = new RasterizerState
            {
                CullMode = (i & 1) != 0 ? CullMode.None : CullMode.CullCounterClockwiseFace,
                ScissorTestEnable = (i & 2) != 0,
            };
        for (int q = 0, v = 0; q < indices.Length; q += 6, v += 4)
        {
            indices[q] = (short)v; indices[q + 1] = (short)(v + 1); indices[q + 2] = (short)(v + 2);
            indices[q + 3] = (short)v; indices[q + 4] = (short)(v + 2); indices[q + 5] = (short)(v + 3);
        }
        device.DeviceReset += (_, _) =>
        {
            // Textures come back from their CPU pixels on next use; targets are drawn again.
            generation++;
            Graphics.DeviceResets++;
        };
    }

    public GraphicsDevice GraphicsDevice => gd;
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Draw the window's frame off-screen and copy it to the window at the end (for an effect that needs the
    /// whole frame as a texture); off, the frame is drawn straight into the window's back buffer, which
    /// saves a full-screen copy.
    /// </summary>
    public bool OffScreenFrame { get; set; }

    private int frameWidth, frameHeight;
    private bool framed;

    public void Submit(DrawList list)
    {
        DrawCalls = 0;
        int w = gd.PresentationParameters.BackBufferWidth, h = gd.PresentationParameters.BackBufferHeight;
        RenderTarget2D? frame = null;
        if (OffScreenFrame)
        {
            if (this.frame is null || this.frame.Width != w || this.frame.Height != h || this.frame.IsDisposed)
            {
                this.frame?.Dispose();
                this.frame = new RenderTarget2D(gd, w, h, false, SurfaceFormat.Color, DepthFormat.Depth24, 0, RenderTargetUsage.PreserveContents);
            }
            frame = this.frame;
        }
        else if (this.frame is not null)
        {
            this.frame.Dispose();
            this.frame = null;
        }
        (frameWidth, frameHeight, framed) = (w, h, true);
        gd.SetRenderTarget(frame);
        // Black behind everything, unless the first pass into the window clears it anyway.
        bool cleared = false;
        for (int i = 0; i < list.Count && !cleared; i++)
            if (list[i].Target is null)
            {
                cleared = list[i].Clear == CameraClearFlags.SolidColor && list[i].ClearColor.A >= 1;
                break;
            }
        if (!cleared)
        {
            gd.Viewport = new Viewport(0, 0, w, h);
            gd.RasterizerState = rasterizers[0];
            gd.Clear(Xna.Color.Black);
        }
        RenderTarget2D? bound = frame;
        for (int i = 0; i < list.Count; i++)
        {
            var pass = list[i];
            passRegion = pass.Target is null ? null : RegionOf(pass.Target);
            var target = pass.Target is null ? frame : passRegion?.Page ?? TargetOf(pass.Target);
            if (!ReferenceEquals(target, bound))
            {
                gd.SetRenderTarget(target);
                bound = target;
            }
            int before = DrawCalls;
            DrawPass(pass, target?.Width ?? w, target?.Height ?? h);
            if (pass.Target is not null) pass.Target.Version++;
            // The rasteriser shades this pass while the next ones are built (the present flushes the last one).
            else if (DrawCalls > before && i < list.Count - 1) GlFlush.Now();
        }
        passRegion = null;
        if (bound is not null) gd.SetRenderTarget(null);
        if (frame is null) return;
        present.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        present.Draw(frame, Xna.Vector2.Zero, Xna.Color.White);
        present.End();
        DrawCalls++;
    }

    private void DrawPass(DrawPass pass, int targetWidth, int targetHeight)
    {
        this.pass = pass;
        Matrix4x4 flip = Matrix4x4.CreateScale(1, 1, -1);
        Xna.Matrix vp = ToXna(flip * pass.ViewProjection);
        basic.World = alphaTest.World = Xna.Matrix.Identity;
        basic.View = alphaTest.View = Xna.Matrix.Identity;
        basic.Projection = alphaTest.Projection = vp;
        if (passRegion is { } region)
        {
            // Only the pass's own rectangle of the page: its clear is a quad over it, its draws are scissored to it.
            gd.Viewport = new Viewport(region.X, region.Y, region.W, region.H);
            if (pass.Clear == CameraClearFlags.SolidColor) ClearRegion(pass);
        }
        else
        {
            // Never let a previous pass's viewport or scissor limit this one's clear and draws.
            gd.Viewport = new Viewport(0, 0, targetWidth, targetHeight);
            gd.RasterizerState = rasterizers[0];
            gd.ScissorRectangle = new Xna.Rectangle(0, 0, targetWidth, targetHeight);
        }
        switch (passRegion is null ? pass.Clear : CameraClearFlags.Nothing)
        {
            case CameraClearFlags.SolidColor:
                gd.Clear(ClearOptions.Target | ClearOptions.DepthBuffer, Premultiplied(pass.ClearColor), 1f, 0);
                break;
            case CameraClearFlags.DepthOnly:
                gd.Clear(ClearOptions.DepthBuffer, Xna.Color.Transparent, 1f, 0);
                break;
        }

        var items = pass.Items;
        // Flat 2D passes (overlay canvases, world-canvas pictures) draw in pass pixels without depth: there
        // the order of items that do not overlap cannot show, and they are grouped by texture and state.
        staging = pass.Source is null or Canvas { RenderMode: RenderMode.WorldSpace } && pass.Target == (pass.Source as Canvas)?.WorldTarget;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (staging)
            {
                if (item.Depth != DepthMode.None)
                {
                    Drain();
                    staging = false;
                }
                else CloseSegment();
            }
            clipWay = staging && item.Clipped ? ClipWayOf(item) : ClipWay.Scissor;
            if (clipWay == ClipWay.Nothing) continue;
            switch (item.Kind)
            {
                case DrawItemKind.Quad: AddQuad(item); break;
                case DrawItemKind.Mesh: AddMesh(item); break;
                case DrawItemKind.Text: AddText(item); break;
            }
        }
        clipWay = ClipWay.Scissor;
        if (staging) Drain();
        else Flush();
        staging = false;
        this.pass = null;
    }

    /// <summary>
    /// How a clipped item of a flat pass keeps to its clip: the scissor (a state of its own, so a draw of its
    /// own), not at all (it lies inside), by cutting its quads to the clip (screen-aligned quads and text), or
    /// it is left out (it lies outside).
    /// </summary>
    private enum ClipWay { Scissor, Inside, Cut, Nothing }

    private ClipWay clipWay;
    private float clipX0, clipY0, clipX1, clipY1;

    // Less than half a pixel: an edge this far past the clip covers no pixel centre beyond it.
    private const float ClipSlack = 0.25f;

    private ClipWay ClipWayOf(in DrawItem item)
    {
        var c = item.Clip;
        if (c.Width <= 0 || c.Height <= 0) return ClipWay.Nothing;
        (clipX0, clipY0, clipX1, clipY1) = (c.X, c.Y, c.XMax, c.YMax);
        var m = item.World;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        void Bound(Vector2 p, in Matrix4x4 m)
        {
            var q = Vector2.Transform(p, m);
            x0 = MathF.Min(x0, q.X); x1 = MathF.Max(x1, q.X);
            y0 = MathF.Min(y0, q.Y); y1 = MathF.Max(y1, q.Y);
        }
        switch (item.Kind)
        {
            case DrawItemKind.Quad:
                var r = item.Rect;
                Bound(new Vector2(r.X, r.Y), m); Bound(new Vector2(r.X, r.YMax), m);
                Bound(new Vector2(r.XMax, r.Y), m); Bound(new Vector2(r.XMax, r.YMax), m);
                break;
            case DrawItemKind.Mesh when item.Mesh is { } mesh:
                foreach (var v in mesh.Vertices)
                {
                    var q = Vector3.Transform(v, m);
                    x0 = MathF.Min(x0, q.X); x1 = MathF.Max(x1, q.X);
                    y0 = MathF.Min(y0, q.Y); y1 = MathF.Max(y1, q.Y);
                }
                break;
        }
        if (x0 <= x1)
        {
            if (x1 <= clipX0 + ClipSlack || x0 >= clipX1 - ClipSlack || y1 <= clipY0 + ClipSlack || y0 >= clipY1 - ClipSlack) return ClipWay.Nothing;
            if (x0 >= clipX0 - ClipSlack && x1 <= clipX1 + ClipSlack && y0 >= clipY0 - ClipSlack && y1 <= clipY1 + ClipSlack) return ClipWay.Inside;
        }
        // Quads and glyphs stay screen-aligned under a matrix that neither turns nor shears them.
        bool aligned = MathF.Abs(m.M12) <= 1e-6f * MathF.Abs(m.M11) && MathF.Abs(m.M21) <= 1e-6f * MathF.Abs(m.M22);
        return aligned && item.Kind is DrawItemKind.Quad or DrawItemKind.Text ? ClipWay.Cut : ClipWay.Scissor;
    }

    /// <summary>
    /// Cuts the screen-aligned quad just added (bottom-left, top-left, top-right, bottom-right) to the clip,
    /// its texture coordinates taken along; one wholly outside shrinks to nothing.
    /// </summary>
    private void CutQuad(int k)
    {
        ref var a = ref vertices[k];
        ref var b = ref vertices[k + 1];
        ref var c = ref vertices[k + 2];
        ref var d = ref vertices[k + 3];
        float xa = a.Position.X, xc = c.Position.X, ya = a.Position.Y, yb = b.Position.Y;
        if (MathF.Max(xa, xc) <= clipX0 || MathF.Min(xa, xc) >= clipX1 || MathF.Max(ya, yb) <= clipY0 || MathF.Min(ya, yb) >= clipY1)
        {
            b.Position = c.Position = d.Position = a.Position;
            return;
        }
        float nxa = Math.Clamp(xa, clipX0, clipX1), nxc = Math.Clamp(xc, clipX0, clipX1);
        float nya = Math.Clamp(ya, clipY0, clipY1), nyb = Math.Clamp(yb, clipY0, clipY1);
        if (nxa == xa && nxc == xc && nya == ya && nyb == yb) return;
        // Where the new corners fall in the old quad, 0 to 1 across and up; the coordinates follow bilinearly.
        float s0 = xc == xa ? 0 : (nxa - xa) / (xc - xa), s1 = xc == xa ? 1 : (nxc - xa) / (xc - xa);
        float t0 = yb == ya ? 0 : (nya - ya) / (yb - ya), t1 = yb == ya ? 1 : (nyb - ya) / (yb - ya);
        Xna.Vector2 ua = a.TextureCoordinate, ub = b.TextureCoordinate, uc = c.TextureCoordinate, ud = d.TextureCoordinate;
        Xna.Vector2 At(float s, float t) => (ua * (1 - t) + ub * t) * (1 - s) + (ud * (1 - t) + uc * t) * s;
        a.Position = new Xna.Vector3(nxa, nya, a.Position.Z);
        b.Position = new Xna.Vector3(nxa, nyb, b.Position.Z);
        c.Position = new Xna.Vector3(nxc, nyb, c.Position.Z);
        d.Position = new Xna.Vector3(nxc, nya, d.Position.Z);
        a.TextureCoordinate = At(s0, t0);
        b.TextureCoordinate = At(s0, t1);
        c.TextureCoordinate = At(s1, t1);
        d.TextureCoordinate = At(s1, t0);
    }

    private readonly record struct BatchState(Texture2D Texture, DepthMode Depth, bool Opaque, bool Replace, bool DoubleSided, bool Clipped,
        RectInt Clip, bool AlphaTest, float Reference, bool FromTarget);

    /// <summary>Consecutive vertices of one item in one state, and the pass-space box they cover.</summary>
    private struct Segment
    {
        public BatchState State;
        public int VertexStart, VertexCount, IndexStart, IndexCount;
        public float X0, Y0, X1, Y1;
    }

    private readonly VertexPositionColorTexture[] drawVertices = new VertexPositionColorTexture[MaxVertices];
    private readonly short[] drawIndices = new short[MaxVertices / 4 * 6 * 2];
    private readonly List<Segment> segments = new(256);
    private readonly FlatGroups<BatchState> groups = new();
    private bool staging, segmentOpen;
    private Segment open;

    private void OpenSegment(in BatchState state)
    {
        open = new Segment
        {
            State = state,
            VertexStart = vertexCount,
            IndexStart = indexCount,
            X0 = float.MaxValue, Y0 = float.MaxValue, X1 = float.MinValue, Y1 = float.MinValue,
        };
        segmentOpen = true;
    }

    private void CloseSegment()
    {
        if (!segmentOpen) return;
        segmentOpen = false;
        open.VertexCount = vertexCount - open.VertexStart;
        open.IndexCount = indexCount - open.IndexStart;
        if (open.VertexCount > 0) segments.Add(open);
    }

    private void Cover(float x, float y)
    {
        if (clipWay == ClipWay.Cut)
        {
            x = Math.Clamp(x, clipX0, clipX1);
            y = Math.Clamp(y, clipY0, clipY1);
        }
        if (x < open.X0) open.X0 = x;
        if (x > open.X1) open.X1 = x;
        if (y < open.Y0) open.Y0 = y;
        if (y > open.Y1) open.Y1 = y;
    }

    /// <summary>Draws the staged segments, in the groups <see cref="FlatGroups{TState}"/> makes of them.</summary>
    private void Drain()
    {
        CloseSegment();
        var segments = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(this.segments);
        groups.Clear();
        foreach (ref var seg in segments) groups.Add(seg.State, seg.X0, seg.Y0, seg.X1, seg.Y1);
        for (int group = 0; group < groups.Count; group++)
        {
            int vertices = 0, indices = 0;
            for (int i = groups.First(group); i >= 0; i = groups.Next(i))
            {
                ref var seg = ref segments[i];
                Array.Copy(this.vertices, seg.VertexStart, drawVertices, vertices, seg.VertexCount);
                int shift = vertices - seg.VertexStart;
                for (int k = 0; k < seg.IndexCount; k++) drawIndices[indices + k] = (short)(this.indices[seg.IndexStart + k] + shift);
                vertices += seg.VertexCount;
                indices += seg.IndexCount;
            }
            Apply(groups.StateOf(group));
            Draw(drawVertices, drawIndices, vertices, indices);
        }
        this.segments.Clear();
        groups.Clear();
        vertexCount = indexCount = 0;
    }

    /// <summary>The page rectangle of a small depthless target, placed on first use; null for a target of its own.</summary>
    private Region? RegionOf(RenderTexture rt)
    {
        if (rt.DepthBits != 0 || rt.Width > MaxPagedTargetSide || rt.Height > MaxPagedTargetSide) return null;
        if (regions.TryGetValue(rt, out var region) && !region.Page.IsDisposed) return region;
        region = PlaceRegion(rt);
        regions.AddOrUpdate(rt, region);
        return region;
    }

    private Region PlaceRegion(RenderTexture rt)
    {
        if (targetPages.Count > 0 && targetPages[0].IsDisposed)
        {
            targetPages.Clear();
            targetSpace.Clear();
        }
        var slot = targetSpace.Place(rt.Width, rt.Height, rt);
        while (targetPages.Count < targetSpace.PageCount)
        {
            var target = new RenderTarget2D(gd, TargetPageSide, TargetPageSide, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            // A new target's pixels are undefined: clear it once, then give back the target and viewport in use.
            var bound = gd.GetRenderTargets();
            var viewport = gd.Viewport;
            gd.SetRenderTarget(target);
            gd.Clear(Xna.Color.Transparent);
            gd.SetRenderTargets(bound);
            gd.Viewport = viewport;
            targetPages.Add(target);
        }
        return new Region(targetPages[slot.Page], slot);
    }

    private void ClearRegion(DrawPass pass)
    {
        var projection = basic.Projection;
        basic.Projection = ToXna(Matrix4x4.CreateScale(1, 1, -1) * RenderSystem.OverlayProjection(pass.Width, pass.Height));
        var item = new DrawItem
        {
            Kind = DrawItemKind.Quad,
            World = Matrix4x4.Identity,
            Rect = new Rect(0, 0, pass.Width, pass.Height),
            Uv = new Rect(0, 0, 1, 1),
            Color = pass.ClearColor,
            Depth = DepthMode.None,
        };
        AddQuad(item, replace: true);
        Flush();
        basic.Projection = projection;
    }

    private RenderTarget2D TargetOf(RenderTexture rt)
    {
        if (targets.TryGetValue(rt, out var gpu) && !gpu.IsDisposed) return gpu;
        gpu = new RenderTarget2D(gd, rt.Width, rt.Height, false, SurfaceFormat.Color,
            rt.DepthBits == 0 ? DepthFormat.None : rt.DepthBits == 16 ? DepthFormat.Depth16 : DepthFormat.Depth24, 0,
            RenderTargetUsage.PreserveContents);
        targets.AddOrUpdate(rt, gpu);
        return gpu;
    }

    private (Texture2D Texture, Rect Sub) Upload(Texture composed)
    {
        if (pagesGeneration != generation)
        {
            foreach (var page in pages) page.Dispose();
            pages.Clear();
            pagesGeneration = generation;
        }
        var entry = textures.GetValue(composed, _ => new GpuTexture());
        bool paged = composed.Width <= MaxPagedSide && composed.Height <= MaxPagedSide;
        if (entry.Gpu is null || entry.Gpu.IsDisposed || entry.Generation != generation)
        {
            if (!entry.InPage) entry.Gpu?.Dispose();
            entry.InPage = paged;
            if (paged) Place(entry, composed.Width + 2, composed.Height + 2);
            else
            {
                entry.Gpu = new Texture2D(gd, composed.Width, composed.Height, false, SurfaceFormat.Color);
                entry.Sub = new Rect(0, 0, 1, 1);
            }
            entry.Version = -1;
            entry.Generation = generation;
        }
        if (entry.Version != composed.Version)
        {
            // Row 0 of ours (the bottom) goes to texel row 0, so texture v maps straight to the GPU's y.
            if (entry.InPage) entry.Gpu!.SetData(0, new Xna.Rectangle(entry.PageX, entry.PageY, composed.Width + 2, composed.Height + 2), Framed(composed), 0, (composed.Width + 2) * (composed.Height + 2));
            else entry.Gpu!.SetData(composed.Pixels.ToArray());
            entry.Version = composed.Version;
        }
        return (entry.Gpu!, entry.Sub);
    }

    /// <summary>Shelf packing: left to right in rows, a new page when one is full.</summary>
    private void Place(GpuTexture entry, int w, int h)
    {
        if (pages.Count == 0 || pageX + w > PageSide)
        {
            pageX = 0;
            pageY += pageRow;
            pageRow = 0;
        }
        if (pages.Count == 0 || pageY + h > PageSide)
        {
            pages.Add(new Texture2D(gd, PageSide, PageSide, false, SurfaceFormat.Color));
            pageX = pageY = pageRow = 0;
        }
        entry.Gpu = pages[^1];
        entry.PageX = pageX;
        entry.PageY = pageY;
        entry.Sub = new Rect((pageX + 1f) / PageSide, (pageY + 1f) / PageSide, (w - 2f) / PageSide, (h - 2f) / PageSide);
        pageX += w;
        pageRow = Math.Max(pageRow, h);
    }

    /// <summary>The pixels with a one-pixel border repeating the edges.</summary>
    private static Color32[] Framed(Texture t)
    {
        int w = t.Width, h = t.Height, fw = w + 2;
        var framed = new Color32[fw * (h + 2)];
        for (int y = -1; y <= h; y++)
            for (int x = -1; x <= w; x++)
                framed[(y + 1) * fw + x + 1] = t.GetPixel(x, y);
        return framed;
    }

    private (Texture2D Texture, bool FromTarget, Rect Sub) TextureOf(in DrawItem item)
    {
        Texture source;
        switch (item.Texture)
        {
            case Texture t:
                source = t;
                break;
            case RenderTexture rt:
                return RegionOf(rt) is { } region ? (region.Page, true, region.Sub) : (TargetOf(rt), true, new Rect(0, 0, 1, 1));
            default:
                source = item.Mask is not null && item.Look != Look.Default ? WhiteOf(item.Mask) : whitePixel;
                break;
        }
        var (gpu, sub) = Upload(LookCompositor.Compose(source, item.Mask, item.Look));
        return (gpu, false, sub);
    }

    private readonly ConditionalWeakTable<Texture, Texture> whiteOfMask = new();

    // A plain cover shaped by a mask (the fade wipe has a mask but no picture).
    private Texture WhiteOf(Texture mask) => whiteOfMask.GetValue(mask, m =>
    {
        var t = new Texture(m.Width, m.Height);
        t.Fill(new Color32(255, 255, 255, 255));
        return t;
    });

    private void SetBatch(Texture2D texture, in DrawItem item, bool opaque, bool fromTarget, int vertices, bool replace = false)
    {
        bool alphaTest = item.Look == Look.FadeWipe;
        if (staging)
        {
            if (vertexCount + vertices > MaxVertices) Drain();
            bool scissor = item.Clipped && clipWay == ClipWay.Scissor;
            var state = new BatchState(texture, item.Depth, opaque, replace, item.DoubleSided, scissor, scissor ? item.Clip : default,
                alphaTest, alphaTest ? item.AlphaReference : 0, fromTarget);
            if (segmentOpen && state != open.State) CloseSegment();
            if (!segmentOpen) OpenSegment(state);
            return;
        }
        if (vertexCount > 0 && (!ReferenceEquals(texture, batchTexture) || batchDepth != item.Depth || batchOpaque != opaque || batchReplace != replace ||
            batchDoubleSided != item.DoubleSided || batchClipped != item.Clipped || (item.Clipped && batchClip != item.Clip) ||
            batchAlphaTest != alphaTest || (alphaTest && batchReference != item.AlphaReference) || batchFromTarget != fromTarget ||
            vertexCount + vertices > MaxVertices))
            Flush();
        batchTexture = texture;
        batchDepth = item.Depth;
        batchOpaque = opaque;
        batchDoubleSided = item.DoubleSided;
        batchClipped = item.Clipped;
        batchClip = item.Clip;
        batchAlphaTest = alphaTest;
        batchReference = item.AlphaReference;
        batchFromTarget = fromTarget;
        batchReplace = replace;
    }

    private void Apply(in BatchState state)
    {
        batchTexture = state.Texture;
        batchDepth = state.Depth;
        batchOpaque = state.Opaque;
        batchReplace = state.Replace;
        batchDoubleSided = state.DoubleSided;
        batchClipped = state.Clipped;
        batchClip = state.Clip;
        batchAlphaTest = state.AlphaTest;
        batchReference = state.Reference;
        batchFromTarget = state.FromTarget;
    }

    private void Flush()
    {
        Draw(vertices, indices, vertexCount, indexCount);
        vertexCount = indexCount = 0;
    }

    private void Draw(VertexPositionColorTexture[] vertexArray, short[] indexArray, int vertexCount, int indexCount)
    {
        if (vertexCount == 0 || batchTexture is null || pass is null) return;
        gd.DepthStencilState = batchDepth switch
        {
            DepthMode.Write => DepthStencilState.Default,
            DepthMode.Test => DepthStencilState.DepthRead,
            _ => DepthStencilState.None,
        };
        gd.BlendState = batchAlphaTest ? coverBlend : batchOpaque || batchReplace ? BlendState.Opaque : BlendState.AlphaBlend;
        gd.RasterizerState = rasterizers[(batchDoubleSided ? 1 : 0) | (batchClipped || passRegion is not null ? 2 : 0)];
        if (passRegion is { } region)
        {
            // Inside a page the scissor always keeps the pass to its rectangle (and to its clip within it).
            var c = batchClipped ? Intersect(batchClip, new RectInt(0, 0, pass.Width, pass.Height)) : new RectInt(0, 0, pass.Width, pass.Height);
            gd.ScissorRectangle = new Xna.Rectangle(region.X + c.X, region.Y + pass.Height - c.YMax, c.Width, c.Height);
        }
        else if (batchClipped)
        {
            var c = batchClip;
            gd.ScissorRectangle = new Xna.Rectangle(c.X, pass.Height - c.YMax, Math.Max(0, c.Width), Math.Max(0, c.Height));
        }
        gd.SamplerStates[0] = SamplerState.LinearClamp;
        Effect effect;
        if (batchAlphaTest)
        {
            alphaTest.Texture = batchTexture;
            alphaTest.ReferenceAlpha = LookCompositor.AlphaReference(batchReference);
            effect = alphaTest;
        }
        else
        {
            basic.Texture = batchTexture;
            effect = basic;
        }
        foreach (var p in effect.CurrentTechnique.Passes)
        {
            p.Apply();
            gd.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertexArray, 0, vertexCount, indexArray, 0, indexCount / 3);
            DrawCalls++;
        }
    }

    private void Vertex(Vector3 localToWorld, Xna.Color color, float u, float v)
    {
        if (staging) Cover(localToWorld.X, localToWorld.Y);
        vertices[vertexCount++] = new VertexPositionColorTexture(new Xna.Vector3(localToWorld.X, localToWorld.Y, -localToWorld.Z), color, new Xna.Vector2(u, v));
    }

    private void AddQuad(in DrawItem item, bool replace = false)
    {
        var (tex, fromTarget, sub) = TextureOf(item);
        SetBatch(tex, item, opaque: false, fromTarget, 4, replace);
        var color = Premultiplied(item.Color);
        Rect r = item.Rect, uv = item.Uv;
        // A target's rows run from its top: flip v inside its rectangle.
        float v0 = fromTarget ? sub.Y + (1 - uv.Y) * sub.Height : sub.Y + uv.Y * sub.Height;
        float v1 = fromTarget ? sub.Y + (1 - uv.YMax) * sub.Height : sub.Y + uv.YMax * sub.Height;
        uv = new Rect(sub.X + uv.X * sub.Width, 0, uv.Width * sub.Width, 0);
        int start = vertexCount;
        // bottom-left, top-left, top-right, bottom-right: clockwise seen from local −Z.
        Vertex(Vector3.Transform(new Vector3(r.X, r.Y, 0), item.World), color, uv.X, v0);
        Vertex(Vector3.Transform(new Vector3(r.X, r.YMax, 0), item.World), color, uv.X, v1);
        Vertex(Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), item.World), color, uv.XMax, v1);
        Vertex(Vector3.Transform(new Vector3(r.XMax, r.Y, 0), item.World), color, uv.XMax, v0);
        AddQuadIndices(start);
    }

    private void AddQuadIndices(int start)
    {
        if (clipWay == ClipWay.Cut) CutQuad(start);
        indices[indexCount++] = (short)start; indices[indexCount++] = (short)(start + 1); indices[indexCount++] = (short)(start + 2);
        indices[indexCount++] = (short)start; indices[indexCount++] = (short)(start + 2); indices[indexCount++] = (short)(start + 3);
    }

    private void AddMesh(in DrawItem item)
    {
        var mesh = item.Mesh;
        if (mesh is null || mesh.Vertices.Length > MaxVertices) return;
        var (tex, fromTarget, sub) = TextureOf(item);
        SetBatch(tex, item, opaque: item.Depth == DepthMode.Write, fromTarget, mesh.Vertices.Length);
        int start = vertexCount;
        var colors = mesh.Colors;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            Color c = colors is null ? item.Color : colors[i] * item.Color;
            Vector2 uv = mesh.Uv[i];
            float u = sub.X + uv.X * sub.Width, v = sub.Y + (fromTarget ? 1 - uv.Y : uv.Y) * sub.Height;
            Vertex(Vector3.Transform(mesh.Vertices[i], item.World), Premultiplied(c), u, v);
        }
        foreach (int t in mesh.Triangles) indices[indexCount++] = (short)(start + t);
    }

    private void AddText(in DrawItem item)
    {
        var text = item.Text;
        if (text is null) return;
        var items = text.Parsed.Items;
        var glyphs = text.Layout.Glyphs;
        int visible = text.VisibleCount < 0 ? int.MaxValue : text.VisibleCount;
        textWorld = item.World;
        Span<char> utf16 = stackalloc char[2];
        int i = 0;
        while (i < glyphs.Count)
        {
            var g = glyphs[i];
            var it = items[g.Item];
            if (g.Item >= visible) break;
            if (it.IsIcon || it.IsLineBreak)
            {
                i++;
                continue;
            }
            // A run: same line, same style, same fake-bold need.
            bool fake = it.Bold && fonts.NeedsFakeBold(it.Rune.Value);
            run.Clear();
            int j = i;
            float runWidth = 0;
            while (j < glyphs.Count)
            {
                var gj = glyphs[j];
                var ij = items[gj.Item];
                if (gj.Item >= visible || gj.Y != g.Y || ij.IsIcon || ij.IsLineBreak || ij.Color != it.Color ||
                    ij.Bold != it.Bold || ij.Underline != it.Underline || (ij.Bold && fonts.NeedsFakeBold(ij.Rune.Value)) != fake)
                    break;
                run.Append(utf16[..ij.Rune.EncodeToUtf16(utf16)]);
                runWidth += gj.Width;
                j++;
            }
            // A tag's colour replaces the text's, but the text's alpha (fades) still applies.
            Color color = (it.Color is { } tag ? tag with { A = tag.A * text.Color.A } : text.Color) * item.Color;
            var font = fonts.Get(text.Font, it.Bold && !fake, text.FontSize);
            float top = g.Y + g.Height - (g.Height - font.LineHeight) / 2;
            var origin = text.Origin;
            if (text.OutlineWidth > 0)
            {
                float o = text.OutlineWidth;
                Color oc = text.OutlineColor with { A = text.OutlineColor.A * color.A };
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4;
                    DrawRun(item, font, new Vector2(origin.X + g.X + MathF.Cos(a) * o, origin.Y + top + MathF.Sin(a) * o), oc);
                }
            }
            DrawRun(item, font, new Vector2(origin.X + g.X, origin.Y + top), color);
            if (fake) DrawRun(item, font, new Vector2(origin.X + g.X + 1, origin.Y + top), color);
            if (it.Underline)
            {
                float thick = Math.Max(1, text.FontSize / 14f);
                var line = item;
                line.Kind = DrawItemKind.Quad;
                line.Texture = null;
                line.Mask = null;
                line.Look = Look.Default;
                line.Color = color;
                line.Rect = new Rect(origin.X + g.X, origin.Y + top - font.LineHeight * 0.92f, runWidth, thick);
                line.Uv = new Rect(0, 0, 1, 1);
                AddQuad(line);
            }
            i = j;
        }
    }

    private DrawItem textItem;

    private void DrawRun(in DrawItem item, DynamicSpriteFont font, Vector2 topLeft, Color color)
    {
        textItem = item;
        textOffset = topLeft;
        font.DrawText(this, run, Xna.Vector2.Zero, Premultiplied(color));
    }

    // Glyph quads arrive in text space (y down from the run's top-left); ours has y up.
    void IFontStashRenderer2.DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        SetBatch(texture, textItem, opaque: false, fromTarget: false, 4);
        int start = vertexCount;
        GlyphVertex(bottomLeft);
        GlyphVertex(topLeft);
        GlyphVertex(topRight);
        GlyphVertex(bottomRight);
        AddQuadIndices(start);
    }

    private void GlyphVertex(in VertexPositionColorTexture v)
    {
        var local = new Vector3(textOffset.X + v.Position.X, textOffset.Y - v.Position.Y, 0);
        var w = Vector3.Transform(local, textWorld);
        if (staging) Cover(w.X, w.Y);
        vertices[vertexCount++] = new VertexPositionColorTexture(new Xna.Vector3(w.X, w.Y, -w.Z), v.Color, v.TextureCoordinate);
    }

    // The software rasteriser behind a virtual display can hand out a target's pixels before every queued
    // draw has landed in it; a finished query marks the point where all of them have.
    private void WaitForGpu()
    {
        using var query = new OcclusionQuery(gd);
        query.Begin();
        query.End();
        var spin = System.Diagnostics.Stopwatch.StartNew();
        while (!query.IsComplete && spin.ElapsedMilliseconds < 2000) Thread.Yield();
    }

    public Color32[] ReadPixels(RenderTexture? target, RectInt rect)
    {
        WaitForGpu();
        var result = new Color32[rect.Width * rect.Height];
        var data = new Color32[rect.Width * rect.Height];
        if (target is null && frame is null)
        {
            // The window's frame is the back buffer: its pixels hold until the frame is presented.
            if (!framed) return result;
            Texture.CheckInside(rect, frameWidth, frameHeight, nameof(rect));
            gd.GetBackBufferData(new Xna.Rectangle(rect.X, frameHeight - rect.YMax, rect.Width, rect.Height), data, 0, data.Length);
        }
        else
        {
            var region = target is null ? null : RegionOf(target);
            RenderTarget2D source = target is null ? frame! : region?.Page ?? TargetOf(target);
            int x0 = region?.X ?? 0, y0 = region?.Y ?? 0, height = region?.H ?? source.Height;
            Texture.CheckInside(rect, region?.W ?? source.Width, height, nameof(rect));
            source.GetData(0, new Xna.Rectangle(x0 + rect.X, y0 + height - rect.YMax, rect.Width, rect.Height), data, 0, data.Length);
        }
        // Read rows run top to bottom; ours start at the bottom. Targets hold premultiplied colour: give straight
        // alpha back. The window's frame is opaque whatever was written into its alpha.
        for (int y = 0; y < rect.Height; y++)
            for (int x = 0; x < rect.Width; x++)
            {
                var c = data[(rect.Height - 1 - y) * rect.Width + x];
                result[y * rect.Width + x] = target is null ? c with { A = 255 } : Unpremultiply(c);
            }
        return result;
    }

    /// <summary>This frame with its UI (until it is presented), or null before the first one.</summary>
    public Texture? CaptureFrame()
    {
        if (!framed) return null;
        var tex = new Texture(frameWidth, frameHeight) { Name = "screen" };
        ReadPixels(null, new RectInt(0, 0, frameWidth, frameHeight)).CopyTo(tex.Pixels);
        tex.Apply();
        return tex;
    }

    private static RectInt Intersect(RectInt a, RectInt b)
    {
        int x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y), x1 = Math.Min(a.XMax, b.XMax), y1 = Math.Min(a.YMax, b.YMax);
        return new RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static Color32 Unpremultiply(Color32 c)
    {
        if (c.A is 0 or 255) return c.A == 0 ? Color32.Transparent : c;
        return new Color32((byte)Math.Min(255, c.R * 255 / c.A), (byte)Math.Min(255, c.G * 255 / c.A), (byte)Math.Min(255, c.B * 255 / c.A), c.A);
    }

    private static Xna.Color Premultiplied(Color c)
    {
        float a = Math.Clamp(c.A, 0, 1);
        return new Xna.Color(Math.Clamp(c.R, 0, 1) * a, Math.Clamp(c.G, 0, 1) * a, Math.Clamp(c.B, 0, 1) * a, a);
    }

    private static Xna.Matrix ToXna(in Matrix4x4 m) => new(
        m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44);

    public void Dispose()
    {
        frame?.Dispose();
        basic.Dispose();
        alphaTest.Dispose();
        present.Dispose();
        foreach (var r in rasterizers) r.Dispose();
        foreach (var page in pages) page.Dispose();
        foreach (var page in targetPages) page.Dispose();
    }
}
