/*
 * Casts rays at box colliders and checks which are hit, in what order and at what distance. The
 * Box helper builds each collider inside a TestHost that lives as long as the test. Hits come
 * nearest first, and equal distances go by creation order. Both forms of RaycastAll are covered,
 * the one returning a new result and the one filling a caller's list.
 */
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
        // Pitched down by 45 degrees, the camera at (0, 10, -10) looks straight at the origin,
        // where card2 lies.
        cam.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, MathF.PI / 4, 0);
        for (int i = 0; i < 5; i++) Box("card" + i, new Vector3(-2 + i, 0, 0), new Vector3(0.9f, 0.02f, 1.3f), DrawFixture.Card);
        // The strip hangs above the cards, and the ray passes y = 0.5 at z = -0.5, within the
        // strip's depth of 2. It therefore meets the strip before the card.
        var strip = Box("strip", new Vector3(0, 0.5f, 0), new Vector3(6, 0.01f, 2));
        var ray = cam.ScreenPointToRay(cam.WorldToScreenPoint(new Vector3(0, 0, 0)).AsVector2());

        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Equal("strip", hit.SceneObject.Name);
        Assert.Equal(["strip", "card2"], Physics.RaycastAll(ray).Select(h => h.SceneObject.Name).ToArray());
        // With only the card layer in the mask, the strip on layer 0 no longer blocks the ray.
        Assert.True(Physics.Raycast(ray, out hit, layerMask: 1 << DrawFixture.Card));
        Assert.Equal("card2", hit.SceneObject.Name);
        Assert.False(Physics.Raycast(ray, out _, maxDistance: 1));

        strip.Enabled = false;
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Equal("card2", hit.SceneObject.Name);
        // The hit is on the card's top face, half its thickness of 0.02 above its centre.
        Assert.Equal(0.01f, hit.Point.Y, 3);
    }

    [Fact]
    public void EqualDistancesGoByCreationAndInactiveObjectsAreNotHit()
    {
        using var t = new TestHost();
        var first = Box("first", Vector3.Zero, Vector3.One);
        Box("second", Vector3.Zero, Vector3.One);
        // If it were active, this box would be hit first, as it stands 3 units nearer to the ray's
        // start.
        Box("gone", new Vector3(0, 0, -3), Vector3.One).SceneObject.SetActive(false);
        var ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);
        Assert.Equal(["first", "second"], Physics.RaycastAll(ray).Select(h => h.SceneObject.Name).ToArray());
        Assert.Equal(first, Physics.RaycastAll(ray)[0].Collider);
        Assert.True(Physics.Raycast(ray, out var hit));
        // Distance runs to the surface and not to the centre: from z = -10 to the front face at
        // -0.5 is 9.5.
        Assert.Equal((first, 9.5f), (hit.Collider, hit.Distance));
    }

    [Fact]
    public void TheBufferedCastGivesTheSameHitsNearestFirstAndAllocatesNothingOnceGrown()
    {
        using var t = new TestHost();
        // Created far to near, so creation order is not the answer.
        Box("far", new Vector3(0, 0, 6), Vector3.One);
        // "tie b" is created before "tie a", so the expected order shows that creation and not the
        // name settles a tie.
        Box("tie b", new Vector3(0, 0, 3), Vector3.One);
        Box("tie a", new Vector3(0, 0, 3), Vector3.One);
        Box("near", new Vector3(0, 0, 0), Vector3.One);
        Box("off", new Vector3(0, 0, 9), Vector3.One, layer: DrawFixture.Card);
        var ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);
        // The list starts with a stale entry, which must be gone after the cast for the names and
        // the count of 4 to match.
        var buffer = new List<RaycastHit> { default };

        int count = Physics.RaycastAll(ray, buffer, layerMask: ~(1 << DrawFixture.Card));

        Assert.Equal(4, count);
        Assert.Equal(["near", "tie b", "tie a", "far"], buffer.Select(h => h.SceneObject.Name).ToArray());
        Assert.Equal(Physics.RaycastAll(ray, layerMask: ~(1 << DrawFixture.Card)), buffer);
        // Front faces are at 9.5, 12.5 twice and 15.5, so a reach of 13 keeps three. The shorter
        // result also has to replace the four hits already in the list.
        Assert.Equal(3, Physics.RaycastAll(ray, buffer, maxDistance: 13));
        // Warmed up (the first calls compile), a cast into the grown list allocates nothing.
        for (int i = 0; i < 3; i++) Physics.RaycastAll(ray, buffer);
        // The warm-up casts use no mask, so the list has already held all five boxes, as many as
        // the measured casts put in it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Physics.RaycastAll(ray, buffer);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
