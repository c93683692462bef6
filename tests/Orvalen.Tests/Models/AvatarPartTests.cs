/*
 * Checks how a part's master row becomes its icon name, equip layers, colour and material, and how
 * parts are offered at registration. Most tests go through Load, which feeds one row to
 * AvatarPart.InitData and reads the finished part back by id. Each test runs in its own bound
 * client context, so the reused ids do not clash.
 */
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Tests.Models;

public class AvatarPartTests : IDisposable
{
    // Registries, inventories and seams of this class's own client world.
    private readonly IDisposable world = ClientContext.Bind(new ClientContext());

    public void Dispose() => world.Dispose();

    private static AvatarPart Load(string image, int type = Const.AptBHair, int color = 0, string material = "")
    {
        AvatarPart.InitData([new AvatarPartParam { id = 9301, image = image, parts_type = type, color = color, material = material }]);
        return AvatarPart.ID(9301)!;
    }

    /// <summary>
    /// Pieces are split at "+" or "|", and the number after the last "_p" of a piece is its layer;
    /// the last valid piece names the icon. In "x_p1+y_pz+z_p_p3" the middle piece has no number
    /// and drops out, leaving layers 1 and 3 and the icon z_p. Skin is named after its inverted
    /// colour in unpadded hex: 245255255 becomes 10, 0, 0 and so "#a00".
    /// </summary>
    [Theory]
    [InlineData("hair_a001_p18+hair_a001_p70", Const.AptBHair, 0, "icon_hair_a001", new[] { 18, 70 })]
    [InlineData("a_p1|b_p2", Const.AptCTops, 0, "icon_b", new[] { 1, 2 })]
    [InlineData("body_a000_p59", Const.AptBSkin, 0, "icon_#ffffff", new[] { 59 })]
    [InlineData("body_a000_p59", Const.AptBSkin, 255000255, "icon_#0ff0", new[] { 59 })]
    [InlineData("body_a000_p59", Const.AptBSkin, 245255255, "icon_#a00", new[] { 59 })]
    [InlineData("nolayer", Const.AptBHair, 0, "icon_", new int[0])]
    [InlineData("", Const.AptBSkin, 255255255, "icon_#000", new int[0])]
    [InlineData("x_p1+y_pz+z_p_p3", Const.AptBHair, 0, "icon_z_p", new[] { 1, 3 })]
    public void IconAndLayers(string image, int type, int color, string icon, int[] layers)
    {
        var part = Load(image, type, color);
        Assert.Equal(icon, part.IconImage);
        Assert.Equal(layers, part.EquipLayers);
    }

    /// <summary>
    /// The number packs red, green and blue as three decimal digits each, and each is stored as 1 -
    /// value / 255. 51102153 reads as 051, 102, 153 and gives 0.8, 0.6, 0.4.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 1f, 1f)]
    [InlineData(255255255, 0f, 0f, 0f)]
    [InlineData(255255, 1f, 0f, 0f)]
    [InlineData(51102153, 0.8f, 0.6f, 0.4f)]
    public void ColourIsStoredInverted(int color, float r, float g, float b)
    {
        var c = Load("a_p1", color: color).Color;
        Assert.Equal(new Vector4(r, g, b, 1f), c, new Vector4Tolerance());
    }

    /// <summary>
    /// Repeated endings go as well, so "a.mat.mat" ends as "a".
    /// </summary>
    [Theory]
    [InlineData("hair.mat", "hair")]
    [InlineData("a.mat.mat", "a")]
    [InlineData("plain", "plain")]
    public void MaterialLosesItsMatEnding(string material, string stored) => Assert.Equal(stored, Load("a_p1", material: material).Material);

    /// <summary>
    /// Rows with the same id do not merge: name, icon and layers all come from the second one.
    /// </summary>
    [Fact]
    public void OffsetsChangeNothingAndLaterRowWins()
    {
        AvatarPart.InitData([
            new AvatarPartParam { id = 9302, name = "first", image = "a_p1" },
            new AvatarPartParam { id = 9302, name = "second", image = "b_p2", offset_x = 99, offset_y = -4, offset_scale = 3.5f },
        ]);
        var part = AvatarPart.ID(9302)!;
        Assert.Equal(("second", "icon_b", 1), (part.Name, part.IconImage, part.EquipLayers.Count));
    }

    [Fact]
    public void RegistrationOfferSkipsUnknownParts()
    {
        AvatarPart.InitData([new AvatarPartParam { id = 9303, image = "a_p1" }, new AvatarPartParam { id = 9304, image = "b_p2" }]);
        using var log = Logger.Capture();
        // SetRegisterParts appends, so the test looks only at what follows the earlier length. The
        // given order is kept, and the unknown id is logged and skipped.
        int before = AvatarPart.GetRegisterParts().Length;
        AvatarPart.SetRegisterParts([9304, 999_999, 9303]);
        Assert.Equal([9304, 9303], AvatarPart.GetRegisterParts()[before..].Select(p => p.PartsID));
        Assert.Null(AvatarPart.ID(999_999));
        Assert.True(log.Contains("AvatarPart: no part 999999"));
    }

    /// <summary>
    /// Division by 255 gives inexact floats, so colours are compared by distance.
    /// </summary>
    private sealed class Vector4Tolerance : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 x, Vector4 y) => Vector4.Distance(x, y) < 1e-5f;
        /// <summary>
        /// Nearly equal vectors could hash differently, so one constant keeps the hash consistent
        /// with Equals.
        /// </summary>
        public int GetHashCode(Vector4 obj) => 0;
    }
}
