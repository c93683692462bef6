/*
 * Checks how LookCompositor combines a picture and a mask into premultiplied pixels for each look,
 * and how Material picks its look from a shader name. ComposeUncached is used where the pixels
 * matter, and Compose where the cache itself is tested. Most pixel cases use textures of one
 * pixel, so pixel (0, 0) is the whole result. The last tests cover copying materials and the
 * report about unknown shader names.
 */
namespace Orvalen.Engine.Tests.Draw;

public class LookTests
{
    /// <summary>
    /// Apply is not called here. ComposeUncached reads the set pixel all the same, while the cached
    /// Compose notices a change only after Apply.
    /// </summary>
    private static Texture One(Color32 c)
    {
        var t = new Texture(1, 1);
        t.SetPixel(0, 0, c);
        return t;
    }

    /// <summary>
    /// For the premultiplied look, alpha is picture alpha x mask red x mask alpha, and the colour
    /// is scaled by it: with mask red 128, 200 x 128 / 255 gives 100. The grey cases weigh the
    /// channels, as in 255 x 0.299 = 76. The old blue look lowers red (100 to 94) and raises green
    /// and blue, which stop at 255 for white.
    /// </summary>
    public static TheoryData<string, Color32, Color32, Color32> MaskCases => new()
    {
        // look, picture pixel, mask pixel, composed (premultiplied)
        { Looks.MaskPremultiplied, new(200, 100, 50, 255), new(255, 0, 0, 255), new(200, 100, 50, 255) },
        { Looks.MaskPremultiplied, new(200, 100, 50, 255), new(128, 0, 0, 255), new(100, 50, 25, 128) },
        { Looks.MaskPremultiplied, new(200, 100, 50, 255), new(255, 0, 0, 0), new(0, 0, 0, 0) },      // red x alpha
        { Looks.MaskPremultiplied, new(200, 100, 50, 128), new(255, 0, 0, 255), new(100, 50, 25, 128) }, // own alpha too
        { Looks.MaskGrayScale, new(255, 0, 0, 255), new(255, 255, 255, 255), new(76, 76, 76, 255) },   // 0.299
        { Looks.MaskGrayScale, new(0, 255, 0, 255), new(255, 255, 255, 255), new(150, 150, 150, 255) }, // 0.587
        { Looks.MaskOldBlue, new(255, 255, 255, 255), new(255, 255, 255, 255), new(239, 255, 255, 255) },
        { Looks.MaskOldBlue, new(100, 100, 100, 255), new(255, 255, 255, 255), new(94, 120, 135, 255) },
        { Looks.Default, new(200, 100, 50, 128), new(0, 0, 0, 0), new(100, 50, 25, 128) },             // mask ignored
    };

    [Theory]
    [MemberData(nameof(MaskCases))]
    public void MaskLooksComposePremultipliedPixels(string shader, Color32 picture, Color32 mask, Color32 expected)
    {
        var m = new Material(shader);
        Assert.Equal(expected, LookCompositor.ComposeUncached(One(picture), new RectInt(0, 0, 1, 1), One(mask), m.Look).GetPixel(0, 0));
    }

    [Fact]
    public void ComposedLooksAreCachedUntilAVersionMoves()
    {
        var pic = Placeholders.Texture("pic", 8, 8);
        var mask = Placeholders.Mask("picAlpha", 8, 8);
        // Picture, mask and look together decide which cached texture is returned, so another look
        // on the same pair gives another texture.
        var first = LookCompositor.Compose(pic, mask, Look.MaskPremultiplied);
        Assert.Same(first, LookCompositor.Compose(pic, mask, Look.MaskPremultiplied));
        Assert.NotSame(first, LookCompositor.Compose(pic, mask, Look.MaskGrayScale));

        mask.SetPixel(0, 0, Color32.Transparent);
        Assert.Same(first, LookCompositor.Compose(pic, mask, Look.MaskPremultiplied)); // not applied yet
        // Apply moves the mask's version, which makes the cached result out of date; SetPixel
        // alone does not.
        mask.Apply();
        var second = LookCompositor.Compose(pic, mask, Look.MaskPremultiplied);
        Assert.NotSame(first, second);
        Assert.Equal(Color32.Transparent, second.GetPixel(0, 0));
    }

    [Fact]
    public void SubRectComposeSamplesTheMaskAtTheSameTextureCoordinates()
    {
        var pic = new Texture(4, 2);
        pic.Fill(new Color32(255, 255, 255, 255));
        var mask = new Texture(2, 1); // half the resolution: left half hidden, right half shown
        mask.SetPixel(0, 0, new Color32(0, 0, 0, 255));
        mask.SetPixel(1, 0, new Color32(255, 0, 0, 255));
        // Column 3 of 4 has its centre at u = 0.875, which falls in the mask's right pixel; column
        // 0 is at 0.125, in the left one. Taken relative to the one-pixel-wide rect, both would
        // sample the same place and the two results would not differ.
        var right = LookCompositor.ComposeUncached(pic, new RectInt(3, 0, 1, 2), mask, Look.MaskPremultiplied);
        var left = LookCompositor.ComposeUncached(pic, new RectInt(0, 0, 1, 2), mask, Look.MaskPremultiplied);
        Assert.Equal(255, right.GetPixel(0, 1).A);
        Assert.Equal(0, left.GetPixel(0, 1).A);
    }

    /// <summary>
    /// A pixel is covered when mask / 255 is at least the range. At 0.5, 127 / 255 = 0.498 fails
    /// and 128 / 255 = 0.502 passes; at 1 only 255 passes.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, true)]     // Range 1: the whole screen is covered
    [InlineData(0.5f, 127, false)]
    [InlineData(0.5f, 128, true)]
    [InlineData(1f, 254, false)]
    [InlineData(1f, 255, true)]
    public void FadeWipeCoversWhereTheMaskReachesTheRange(float range, byte maskValue, bool covered)
    {
        Assert.Equal(covered, LookCompositor.FadeCovers(maskValue, range));
        // Compose takes no range: the mask value is stored as alpha, so one composed texture
        // serves every range.
        var composed = LookCompositor.ComposeUncached(One(new Color32(0, 0, 0, 255)), new RectInt(0, 0, 1, 1),
            One(new Color32(maskValue, 0, 0, 255)), Look.FadeWipe);
        Assert.Equal(maskValue, composed.GetPixel(0, 0).A); // the alpha test reads the mask from here
    }

    [Fact]
    public void MaterialsFindTheirLookAndMainTextureAndCopyIndependently()
    {
        var a = Placeholders.Texture("a", 2, 2);
        var b = Placeholders.Texture("b", 2, 2);
        var m = new Material(Looks.MaskPremultiplied, "card");
        Assert.Equal(Look.MaskPremultiplied, m.Look);
        // With no texture under the main property, the first one set stands in; setting the main
        // property below takes over from it.
        m.SetTexture("card_frame_base", a);
        Assert.Same(a, m.MainTexture); // the first texture set
        m.SetTexture(Material.MainTextureProperty, b);
        Assert.Same(b, m.MainTexture);
        m.SetFloat(Material.RangeProperty, 0.25f);

        // Colour, floats and shader name belong to each material, so changes to the copy leave the
        // source alone. The texture is shared by reference, and Look follows a later change of
        // ShaderName.
        var copy = m.Copy();
        copy.Color = Color.Red;
        copy.SetFloat(Material.RangeProperty, 1f);
        copy.ShaderName = Looks.MaskOldBlue;
        Assert.Equal(Color.White, m.Color);
        Assert.Equal(0.25f, m.GetFloat(Material.RangeProperty));
        Assert.Equal(Look.MaskPremultiplied, m.Look);
        Assert.Equal(Look.MaskOldBlue, copy.Look);
        Assert.Same(b, copy.MainTexture);
    }

    /// <summary>
    /// An unknown or empty name is accepted and gives the default look instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("Text/DistanceField", Look.TextDistanceField)]
    [InlineData("Legacy/Unknown Shader", Look.Default)]
    [InlineData("", Look.Default)]
    public void OtherShaderNamesFallBackToTheDefaultLook(string shader, Look look) =>
        Assert.Equal(look, new Material(shader).Look);

    [Fact]
    public void AnUnknownShaderNameIsReportedOnce()
    {
        using var log = Logger.Capture();
        string name = "Unknown/" + Guid.NewGuid();
        _ = new Material(name);
        // Neither a second material nor a copy may report the name again. The random name ensures
        // that no other test has already caused its one report.
        _ = new Material(name).Copy();
        Assert.Single(log.Entries, e => e.Level == LogLevel.LogAlert && e.Text.Contains(name));
    }
}
