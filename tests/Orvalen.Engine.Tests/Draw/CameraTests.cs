/*
 * Checks the conversions of CameraProjection between world, screen and viewport points, its
 * picking rays and its matrices against values worked out by hand. Two builders make the cameras,
 * both at z = -10 with a 1280 x 720 screen; the perspective one stands off the axis and can be
 * turned, so a lost translation or rotation shows. The z of a screen point is its depth along the
 * camera's forward axis. The tests share no state.
 */
using System.Numerics;

namespace Orvalen.Engine.Tests.Draw;

public class CameraTests
{
    private static CameraProjection Perspective(Quaternion? rotation = null) =>
        new(new Vector3(1, 2, -10), rotation ?? Quaternion.Identity, false, 60, 5, 0.3f, 1000, 1280, 720);

    /// <summary>
    /// A half height of 3.6 at 16:9 gives a half width of 6.4, so one world unit covers 100 pixels.
    /// </summary>
    private static CameraProjection Ortho() =>
        new(new Vector3(0, 0, -10), Quaternion.Identity, true, 60, 3.6f, 0.3f, 1000, 1280, 720);

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void ScreenPixelsStartAtTheBottomLeft()
    {
        var cam = Ortho();
        Near(new Vector3(640, 360, 10), cam.WorldToScreen(Vector3.Zero));
        Near(new Vector3(0, 0, 10), cam.WorldToScreen(new Vector3(-6.4f, -3.6f, 0)));  // left and down
        Near(new Vector3(1280, 720, 10), cam.WorldToScreen(new Vector3(6.4f, 3.6f, 0)));
        // Viewport x and y run from 0 to 1 across the screen, while z stays the depth in world
        // units.
        Near(new Vector3(0.5f, 1, 10), cam.WorldToViewport(new Vector3(0, 3.6f, 0)));
    }

    [Fact]
    public void PerspectiveShrinksWithDistanceByTheVerticalFieldOfView()
    {
        var cam = Perspective();
        // At distance d the half height is d * tan(30 degrees).
        float d = 20, half = d * MathF.Tan(MathF.PI / 6);
        Near(new Vector3(640, 720, d), cam.WorldToScreen(new Vector3(1, 2 + half, 10)));
        // Half the width is half the height times the aspect ratio: 11.55 * 1280 / 720 = 20.53 at
        // depth 20.
        Near(new Vector3(1280, 360, d), cam.WorldToScreen(new Vector3(1 + half * 1280 / 720f, 2, 10)));
    }

    public static TheoryData<bool, float, float, float> RoundTrips => new()
    {
        { false, 0, 0, 5 }, { false, 1280, 720, 50 }, { false, 100, 650, 0.5f },
        { true, 0, 0, 5 }, { true, 1280, 720, 50 }, { true, 333, 21, 2 },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void ScreenToWorldAndBackIsTheSamePoint(bool ortho, float x, float y, float z)
    {
        var cam = ortho ? Ortho() : Perspective(Quaternion.CreateFromYawPitchRoll(0.3f, 0.5f, 0.1f));
        var world = cam.ScreenToWorld(new Vector3(x, y, z));
        Near(new Vector3(x, y, z), cam.WorldToScreen(world), 2e-2f);
        // Depth is measured along forward, not along the slanted line to the point, so the dot
        // product gives z back even at a screen corner.
        Assert.Equal(z, Vector3.Dot(world - cam.Position, cam.Forward), 3);
    }

    [Fact]
    public void RaysGoFromTheNearPlaneThroughTheScreenPoint()
    {
        var persp = Perspective(Quaternion.CreateFromYawPitchRoll(0.4f, 0, 0));
        var centre = persp.ScreenPointToRay(new Vector2(640, 360));
        Near(persp.Forward, centre.Direction);
        Near(persp.Position + persp.Forward * 0.3f, centre.Origin);
        var corner = persp.ScreenPointToRay(new Vector2(1280, 0));
        // The corner ray slants away from forward, so the depth still to go, 77 - 0.3, is divided
        // by the cosine between them to get the length along the ray.
        Near(new Vector3(1280, 0, 77), persp.WorldToScreen(corner.GetPoint((77 - 0.3f) / Vector3.Dot(corner.Direction, persp.Forward))), 2e-2f);

        var ortho = Ortho().ScreenPointToRay(new Vector2(0, 720));
        Near(Vector3.UnitZ, ortho.Direction);
        Near(new Vector3(-6.4f, 3.6f, -9.7f), ortho.Origin);
    }

    [Fact]
    public void ProjectionMatrixAgreesWithTheConversions()
    {
        var cam = Perspective(Quaternion.CreateFromYawPitchRoll(-0.2f, 0.3f, 0));
        var world = cam.ScreenToWorld(new Vector3(300, 500, 40));
        // System.Numerics transforms row vectors, so the view matrix comes before the projection.
        var clip = Vector4.Transform(new Vector4(world, 1), cam.View * cam.Projection);
        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
        Near(new Vector3(300, 500, 0), new Vector3((ndc.X + 1) / 2 * 1280, (ndc.Y + 1) / 2 * 720, 0), 2e-2f);
        Assert.InRange(clip.Z / clip.W, 0, 1);
    }
}
