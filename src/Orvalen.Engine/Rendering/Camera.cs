using System.Numerics;

namespace Orvalen.Engine;

/// <summary>
/// Draws the layers in its mask from its object's pose, looking along local +Z, into its target texture
/// or the window. Lower depth draws first; ties go by creation.
/// </summary>
public sealed class Camera : Component
{
    private float fieldOfView = 60, near = 0.3f, far = 1000, orthographicSize = 5;

    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Math.Clamp(value, 0.01f, 179f);
    }

    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = value;
    }

    public float NearClipPlane
    {
        get => near;
        set => near = value;
    }

    public float FarClipPlane
    {
        get => far;
        set => far = value;
    }

    public float Depth { get; set; }
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 0);
    public int CullingMask { get; set; } = Layers.Everything;
    /// <summary>Null draws into the window.</summary>
    public RenderTexture? TargetTexture { get; set; }

    public int PixelWidth => TargetTexture?.Width ?? Screen.Width;
    public int PixelHeight => TargetTexture?.Height ?? Screen.Height;
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>
    /// The main camera: the one set here while it is alive and enabled, else the enabled window camera of
    /// lowest depth.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            var host = GameHost.CurrentOrNull;
            if (host is null) return null;
            var world = RenderWorld.Of(host);
            if (world.MainCamera is { IsActiveAndEnabled: true } set) return set;
            // The first of the depth order, found without sorting a new list: views ask every frame.
            Camera? best = null;
            foreach (var c in world.Cameras)
            {
                if (!c.IsActiveAndEnabled || c.TargetTexture is not null) continue;
                if (best is null || c.Depth < best.Depth || (c.Depth == best.Depth && c.CreationIndex < best.CreationIndex)) best = c;
            }
            return best;
        }
        set => RenderWorld.Of(GameHost.Current).MainCamera = value;
    }

    public CameraProjection Projection
    {
        get
        {
            var t = Transform;
            return new CameraProjection(t.Position, t.Rotation, Orthographic, fieldOfView, orthographicSize, near, far, PixelWidth, PixelHeight);
        }
    }

    /// <summary>Takes clear, background, mask and lens from another camera (a second view of the same scene).</summary>
    public void CopyFrom(Camera other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Orthographic = other.Orthographic;
        fieldOfView = other.fieldOfView;
        orthographicSize = other.orthographicSize;
        near = other.near;
        far = other.far;
        ClearFlags = other.ClearFlags;
        BackgroundColor = other.BackgroundColor;
        CullingMask = other.CullingMask;
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => Projection.WorldToScreen(world);
    public Vector3 ScreenToWorldPoint(Vector3 screen) => Projection.ScreenToWorld(screen);
    public Vector3 WorldToViewportPoint(Vector3 world) => Projection.WorldToViewport(world);
    public Vector3 ViewportToWorldPoint(Vector3 viewport) => Projection.ViewportToWorld(viewport);
    public Ray ScreenPointToRay(Vector2 screen) => Projection.ScreenPointToRay(screen);

    protected internal override void OnEnabled() => RenderWorld.Add(RenderWorld.Of(Host).Cameras, this);

    protected internal override void OnDisabled() => RenderWorld.Of(Host).Cameras.Remove(this);

    protected internal override void OnDestroyed()
    {
        var world = RenderWorld.Of(Host);
        world.Cameras.Remove(this);
        if (world.MainCamera == this) world.MainCamera = null;
    }
}
