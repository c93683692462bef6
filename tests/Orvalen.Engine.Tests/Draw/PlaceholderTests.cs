/*
 * Pins down the pictures that Placeholders makes from nothing but a name or an index and a size.
 * The tests call its static methods directly, with no host and no order to keep. They hold that
 * equal input gives equal pixels, that odd names and sizes still yield a picture, and that name,
 * fill and border can be told apart.
 */
namespace Orvalen.Engine.Tests.Draw;

public class PlaceholderTests
{
    /// <summary>
    /// .NET seeds string.GetHashCode afresh in each process, so fixed expected values are what
    /// catch a switch to it.
    /// </summary>
    [Theory]
    [InlineData("", 0x811C9DC5u)]
    [InlineData("a", 0xE40C292Cu)]
    [InlineData("foobar", 0xBF9CF968u)]
    public void HashIsFnv1aSoEveryProcessAgrees(string name, uint hash) => Assert.Equal(hash, Placeholders.Fnv1a(name));

    public static TheoryData<string?> OddNames => new()
    {
        null, "", new string('x', 10_000), "\0\u0001\n\t\u007F", "\uD800 lone surrogate", "日本語の名前", "card_frame_base",
    };

    [Theory]
    [MemberData(nameof(OddNames))]
    public void OddNamesGiveADeterministicPictureWithoutThrowing(string? name)
    {
        var a = Placeholders.Texture(name, 96, 64);
        var b = Placeholders.Texture(name, 96, 64);
        Assert.Equal(a.Pixels.ToArray(), b.Pixels.ToArray());
        Assert.NotNull(Placeholders.Sprite(name, 1, 1));
        // A zero or negative side must still give a sprite; its size is left open here.
        Assert.NotNull(Placeholders.Sprite(name, 0, -3));
        Assert.Equal(255, Placeholders.Mask(name, 4, 4).GetPixel(2, 2).A);
        var m = Placeholders.Material(name);
        Assert.Equal((Look.MaskPremultiplied, Color.White), (m.Look, m.Color));
    }

    [Fact]
    public void PictureHasAFillADarkerBorderAndLegibleText()
    {
        var t = Placeholders.Texture("Lobby", 200, 80);
        Color fill = Placeholders.ColorOf("Lobby");
        // (0, 0) lies in the border; (4, 40) is past it at half height, still left of the name.
        Color32 border = t.GetPixel(0, 0), inside = t.GetPixel(4, 40);
        Assert.Equal(fill.ToColor32(), inside);
        Assert.True(border.ToColor().Luma < fill.Luma);
        // Exactly three colours also rules out smoothed text edges, since one blended pixel would
        // add a fourth key and make Single throw below.
        var colours = t.Pixels.ToArray().GroupBy(p => p).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(3, colours.Count); // fill, border, ink
        var ink = colours.Keys.Single(c => c != border && c != inside);
        Assert.True(Math.Abs(ink.ToColor().Luma - fill.Luma) > 0.3f, "ink contrasts with the fill");
        Assert.True(colours[ink] > 100, "the name is drawn large enough to read");
    }

    [Fact]
    public void DifferentNamesUsuallyDifferInColour()
    {
        var colours = Enumerable.Range(0, 50).Select(i => Placeholders.ColorOf("sprite" + i)).Distinct().Count();
        Assert.Equal(50, colours);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(33)]
    [InlineData(-7)]
    public void IconsAreDiscsWithTransparentCorners(int index)
    {
        var icon = Placeholders.Icon(index, 32);
        Assert.Equal(0, icon.Texture.GetPixel(0, 0).A);
        // On the vertical centre line, 14 pixels below the middle, so the disc must nearly fill
        // the 32-pixel square while the corner stays clear.
        Assert.Equal(255, icon.Texture.GetPixel(16, 2).A);
        Assert.Equal(icon.Texture.Pixels.ToArray(), Placeholders.Icon(index, 32).Texture.Pixels.ToArray());
    }
}
