using System.Numerics;

namespace Orvalen.Engine.Tests.Draw;

public class PhysicsTests
{
    private static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var c = DrawFixture.Obj(name, position: position, layer: layer).AddComponent<BoxCollider>();
        c.Size = size;
        return c;
    }

    [Fact]
    public void TheTouchStripInFrontOfTheHandIsTheFirstHit()
    {
        using var t = new TestHost();
        var cam = DrawFixture.Camera("cam", 0, new Vector3(0, 10, -10));
        cam.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, MathF.PI / 4, 0);
        for (int i = 0; i < 5; i++) Box("card" + i, new Vector3(-2 + i, 0, 0), new Vector3(0.9f, 0.02f, 1.3f), DrawFixture.Card);
        var strip = Box("strip", new Vector3(0, 0.5f, 0), new Vector3(6, 0.01f, 2));
        var ray = cam.ScreenPointToRay(cam.WorldToScreenPoint(new Vector3(0, 0, 0)).AsVector2());

        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Equal("strip", hit.SceneObject.Name);
        Assert.Equal(["strip", "card2"], Physics.RaycastAll(ray).Select(h => h.SceneObject.Name).ToArray());
        Assert.True(Physics.Raycast(ray, out hit, layerMask: 1 << DrawFixture.Card));
        Assert.Equal("card2", hit.SceneObject.Name);
        Assert.False(Physics.Raycast(ray, out _, maxDistance: 1));

        strip.Enabled = false;
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Equal("card2", hit.SceneObject.Name);
        Assert.Equal(0.01f, hit.Point.Y, 3);
    }

    [Fact]
    public void EqualDistancesGoByCreationAndInactiveObjectsAreNotHit()
    {
        using var t = new TestHost();
        var first = Box("first", Vector3.Zero, Vector3.One);
        Box("second", Vector3.Zero, Vector3.One);
        Box("gone", new Vector3(0, 0, -3), Vector3.One).SceneObject.SetActive(false);
        var ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);
        Assert.Equal(["first", "second"], Physics.RaycastAll(ray).Select(h => h.SceneObject.Name).ToArray());
        Assert.Equal(first, Physics.RaycastAll(ray)[0].Collider);
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Equal((first, 9.5f), (hit.Collider, hit.Distance));
    }
}
