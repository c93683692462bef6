using System.Numerics;

namespace Orvalen.Engine;

/// <summary>
/// A camera's pose and lens with the conversions between world, viewport and screen. Left-handed, Y up,
/// looking along local +Z. Screen pixels start at the bottom left; depth is the distance along forward.
/// </summary>
public readonly record struct CameraProjection(
    Vector3 Position,
    Quaternion Rotation,
    bool Orthographic,
    float FieldOfView,
    float OrthographicSize,
    float Near,
    float Far,
    int PixelWidth,
    int PixelHeight)
{
    public float Aspect => PixelHeight <= 0 ? 1f : (float)PixelWidth / PixelHeight;
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    private float HalfHeightAt(float depth) =>
        Orthographic ? OrthographicSize : depth * MathF.Tan(FieldOfView * MathF.PI / 360f);

    public Matrix4x4 View
    {
        get
        {
            Matrix4x4 world = Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
            Matrix4x4.Invert(world, out Matrix4x4 view);
            return view;
        }
    }

    /// <summary>Left-handed projection with depth 0..1 from near to far.</summary>
    public Matrix4x4 Projection => Orthographic
        ? Matrix4x4.CreateOrthographicLeftHanded(2 * OrthographicSize * Aspect, 2 * OrthographicSize, Near, Far)
        : Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfView * MathF.PI / 180f, Aspect, Near, Far);

    public Vector3 WorldToCamera(Vector3 world) => Vector3.Transform(world - Position, Quaternion.Conjugate(Rotation));

    public Vector3 CameraToWorld(Vector3 local) => Position + Vector3.Transform(local, Rotation);

    /// <summary>(0..1 across, 0..1 up, distance along forward); points behind the camera mirror through it.</summary>
    public Vector3 WorldToViewport(Vector3 world)
    {
        Vector3 c = WorldToCamera(world);
        float hh = HalfHeightAt(c.Z);
        if (hh == 0) return new Vector3(0.5f, 0.5f, c.Z);
        return new Vector3(0.5f + c.X / (hh * Aspect) * 0.5f, 0.5f + c.Y / hh * 0.5f, c.Z);
    }

    public Vector3 ViewportToWorld(Vector3 viewport)
    {
        float hh = HalfHeightAt(viewport.Z);
        var c = new Vector3((viewport.X - 0.5f) * 2 * hh * Aspect, (viewport.Y - 0.5f) * 2 * hh, viewport.Z);
        return CameraToWorld(c);
    }

    public Vector3 WorldToScreen(Vector3 world)
    {
        Vector3 v = WorldToViewport(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>The world point at screen (x, y) and distance z along forward.</summary>
    public Vector3 ScreenToWorld(Vector3 screen) =>
        ViewportToWorld(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    /// <summary>The ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        Vector3 origin = ScreenToWorld(new Vector3(screen, Near));
        return Orthographic ? new Ray(origin, Forward) : new Ray(origin, origin - Position);
    }
}
