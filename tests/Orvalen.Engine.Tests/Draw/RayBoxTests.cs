/*
 * Checks whether RayBox.Intersect hits a box placed by a world matrix, and how far away. The
 * theory reads Cases and keeps the box at centre zero and size one, so that just the ray and the
 * matrix vary; a separate fact varies the box's centre. Distances are compared to three decimals,
 * and in the theory just for expected hits.
 */
using System.Numerics;

namespace Orvalen.Engine.Tests.Draw;

public class RayBoxTests
{
    /// <summary>
    /// The unit box reaches 0.5 each way, so from z -5 the near face is 4.5 away; a depth scale of
    /// 4 moves it to z -2, distance 3. Turned 45 degrees, a corner reaches about 0.707, so x 0.8
    /// misses. A start inside the box counts as a miss, and so does a flattened box, whose matrix
    /// has no inverse. The slanted direction is not unit length, yet the distance is in world
    /// units.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Matrix4x4, bool, float> Cases => new()
    {
        // name, ray origin, direction, box placement (unit box at origin), hit, distance
        { "straight", new(0, 0, -5), Vector3.UnitZ, Matrix4x4.Identity, true, 4.5f },
        { "miss beside", new(2, 0, -5), Vector3.UnitZ, Matrix4x4.Identity, false, 0 },
        { "behind", new(0, 0, 5), Vector3.UnitZ, Matrix4x4.Identity, false, 0 },
        { "inside", new(0, 0, 0), Vector3.UnitZ, Matrix4x4.Identity, false, 0 },
        { "scaled wide", new(2, 0, -5), Vector3.UnitZ, Matrix4x4.CreateScale(6, 1, 1), true, 4.5f },
        { "scaled deep", new(0, 0, -5), Vector3.UnitZ, Matrix4x4.CreateScale(1, 1, 4), true, 3f },
        { "rotated corner", new(0, 0, -5), Vector3.UnitZ, Matrix4x4.CreateRotationY(MathF.PI / 4), true, 5 - MathF.Sqrt(0.5f) },
        { "rotated miss", new(0.8f, 0, -5), Vector3.UnitZ, Matrix4x4.CreateRotationY(MathF.PI / 4), false, 0 },
        { "moved", new(10, 0, -5), Vector3.UnitZ, Matrix4x4.CreateTranslation(10, 0, 3), true, 7.5f },
        { "flat zero scale", new(0, 0, -5), Vector3.UnitZ, Matrix4x4.CreateScale(1, 0, 1), false, 0 },
        { "slanted", new(-5, 0, -5), new(1, 0, 1), Matrix4x4.Identity, true, MathF.Sqrt(2) * 4.5f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void RayAgainstOrientedBox(string name, Vector3 origin, Vector3 direction, Matrix4x4 world, bool hit, float distance)
    {
        bool got = RayBox.Intersect(new Ray(origin, direction), world, Vector3.Zero, Vector3.One, out float d);
        Assert.True(hit == got, name);
        if (hit) Assert.Equal(distance, d, 3);
    }

    [Fact]
    public void BoxCentreAndSizeAreInTheBoxSpace()
    {
        // A collider offset by its centre and scaled by its object: centre (0, 0, 1) x scale 2 = world z 2.
        var world = Matrix4x4.CreateScale(2);
        // The size doubles too: the box spans z 1 to 3, so from -10 the near face is 11 away.
        Assert.True(RayBox.Intersect(new Ray(new Vector3(0, 0, -10), Vector3.UnitZ), world, new Vector3(0, 0, 1), new Vector3(1, 1, 1), out float d));
        Assert.Equal(11f, d, 3);
    }
}
