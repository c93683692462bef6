/*
 * Checks that asking a renderer or mesh filter for its own material or mesh gives it a private
 * copy and leaves the shared one alone. Both tests hand one object to two components, change it
 * through the first and look at the second. The canvas scaler theory stands apart and needs no
 * host.
 */
using System.Numerics;

namespace Orvalen.Engine.Tests.Draw;

public class RendererMaterialTests
{
    [Fact]
    public void TheSharedMaterialIsCopiedOnFirstAccessAndTheCopyKept()
    {
        using var t = new TestHost();
        var shared = new Material(Looks.MaskPremultiplied, "cardmat");
        var a = DrawFixture.Box("a", Vector3.Zero);
        var b = DrawFixture.Box("b", Vector3.Zero);
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        // Reading Material makes the copy, and from then on SharedMaterial on a returns that copy
        // as well.
        var own = a.Material;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        own.Color = Color.Red;
        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Look.MaskPremultiplied, own.Look);
        a.SharedMaterial = shared; // giving a shared one again drops the copy
        Assert.Same(shared, a.SharedMaterial);
    }

    [Fact]
    public void EditingAMeshFiltersMeshLeavesTheSharedOneAlone()
    {
        using var t = new TestHost();
        var quad = Mesh.CardQuad(1, 1);
        var first = DrawFixture.Obj("first").AddComponent<MeshFilter>();
        var second = DrawFixture.Obj("second").AddComponent<MeshFilter>();
        first.SharedMesh = second.SharedMesh = quad;
        // The Mesh getter copies before Uv is assigned, so the quad keeps its old corner.
        first.Mesh!.Uv = [Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero];
        Assert.Equal(new Vector2(1, 1), quad.Uv[0]);
        Assert.Same(quad, second.SharedMesh);
        Assert.NotSame(quad, first.SharedMesh);
    }

    /// <summary>
    /// The reference size is 1280 x 720. For 1280 x 1024 the width ratio is 1 and the height ratio
    /// about 1.422; half-way gives their geometric mean, 1.1926, not the plain average 1.211.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0f, 1.5f)]
    [InlineData(1920, 1080, 1f, 1.5f)]
    [InlineData(1280, 1024, 1f, 1024f / 720)]
    [InlineData(1280, 1024, 0.5f, 1.1925696f)]
    public void CanvasScalerMatchesWidthHeightOrBetween(float w, float h, float match, float scale) =>
        Assert.Equal(scale, new CanvasScaler { MatchWidthOrHeight = match }.ScaleFor(w, h), 4);
}
