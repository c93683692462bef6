using System.Numerics;

namespace Orvalen.Engine;

/// <summary>
/// The root of a UI tree. Overlay and camera canvases place their own transform each frame so their units
/// land on screen pixels (times the scaler's factor); a world canvas stays where the scene put it and is
/// drawn into its own texture, redrawn only when something under it changed.
/// </summary>
public sealed class Canvas : Component
{
    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    /// <summary>Overlay order: higher on top (screens &lt; fade and loading &lt; alert).</summary>
    public int SortingOrder { get; set; }
    public string SortingLayerName { get; set; } = SortingLayers.Default;
    /// <summary>The camera of a camera-space canvas; without one it draws as an overlay.</summary>
    public Camera? WorldCamera { get; set; }
    public float PlaneDistance { get; set; } = 100;
    /// <summary>Texture pixels per canvas unit for a world canvas.</summary>
    public float WorldResolution { get; set; } = 1;

    public RectTransform RectTransform => SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Canvas units to pixels.</summary>
    public float ScaleFactor { get; private set; } = 1;

    internal RenderTexture? WorldTarget;
    internal long WorldSignature;
    internal bool WorldDrawn;

    /// <summary>The mode actually used: a camera canvas without a live camera is an overlay.</summary>
    internal RenderMode EffectiveMode =>
        RenderMode == RenderMode.ScreenSpaceCamera && (WorldCamera is null || !WorldCamera.IsActiveAndEnabled)
            ? RenderMode.ScreenSpaceOverlay : RenderMode;

    /// <summary>A canvas under another one is part of that one, except a world canvas, which draws on its own.</summary>
    internal bool IsRoot
    {
        get
        {
            if (RenderMode == RenderMode.WorldSpace) return true;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true }) return false;
            return true;
        }
    }

    /// <summary>Places an overlay or camera canvas for the current screen or camera.</summary>
    internal void Place()
    {
        var mode = EffectiveMode;
        if (mode == RenderMode.WorldSpace) return;
        var rt = RectTransform;
        var cam = mode == RenderMode.ScreenSpaceCamera ? WorldCamera : null;
        float w = cam?.PixelWidth ?? Screen.Width, h = cam?.PixelHeight ?? Screen.Height;
        ScaleFactor = SceneObject.GetComponent<CanvasScaler>()?.ScaleFor(w, h) ?? 1;
        if (rt.AnchorMin != Vector2.Zero) rt.AnchorMin = Vector2.Zero;
        if (rt.AnchorMax != Vector2.Zero) rt.AnchorMax = Vector2.Zero;
        if (rt.Pivot != new Vector2(0.5f, 0.5f)) rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(w / ScaleFactor, h / ScaleFactor);

        Vector3 position;
        Quaternion rotation;
        float unit;
        if (cam is null)
        {
            position = new Vector3(w / 2, h / 2, 0);
            rotation = Quaternion.Identity;
            unit = ScaleFactor;
        }
        else
        {
            var ct = cam.Transform;
            position = ct.Position + ct.Forward * PlaneDistance;
            rotation = ct.Rotation;
            float halfHeight = cam.Orthographic ? cam.OrthographicSize : PlaneDistance * MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
            unit = 2 * halfHeight / h * ScaleFactor;
        }
        var t = Transform;
        if (t.Position != position) t.Position = position;
        if (t.Rotation != rotation) t.Rotation = rotation;
        Vector3 parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var local = new Vector3(unit / parentScale.X, unit / parentScale.Y, unit / parentScale.Z);
        if (t.LocalScale != local) t.LocalScale = local;
    }

    protected internal override void OnEnabled() => RenderWorld.Add(RenderWorld.Of(Host).Canvases, this);

    protected internal override void OnDisabled() => RenderWorld.Of(Host).Canvases.Remove(this);

    protected internal override void OnDestroyed() => RenderWorld.Of(Host).Canvases.Remove(this);
}
