/*
 * Checks measuring text with the installed fonts, the choice of fake bold, and how FontLibrary
 * takes or refuses font files. Tests that only measure share one lazily loaded library; tests that
 * add fonts load their own, so nothing they add is seen elsewhere. The font files are read from
 * fixed system paths and must be installed there.
 */
using System.Text;
using Orvalen.Engine.Backend;

namespace Orvalen.Engine.Tests.Draw;

public class FontLibraryTests
{
    private static readonly Lazy<FontLibrary> fonts = new(() => FontLibrary.Load());

    [Fact]
    public void MeasuresLatinAndCjkFromTheRealFontsWithoutAGpu()
    {
        var f = fonts.Value;
        float a = f.Advance(TextSettings.DefaultFont, new Rune('A'), false, 20);
        float han = f.Advance(TextSettings.DefaultFont, new Rune('日'), false, 20);
        Assert.InRange(a, 8, 18);
        Assert.InRange(han, 12, 24); // from the fallback font
        Assert.True(f.Advance(TextSettings.DefaultFont, new Rune('W'), true, 20) >= f.Advance(TextSettings.DefaultFont, new Rune('W'), false, 20));
        Assert.InRange(f.LineHeight(TextSettings.DefaultFont, 20), 18, 30);
    }

    [Fact]
    public void OnlyGlyphsMissingFromTheBoldFaceNeedFakeBold()
    {
        var f = fonts.Value;
        Assert.False(f.NeedsFakeBold('A'));
        Assert.True(f.NeedsFakeBold('獲'));
        Assert.True(f.NeedsFakeBold('繁'));
    }

    [Fact]
    public void AMissingFontFileNamesThePathAndThePackage()
    {
        // The new Guid makes sure the folder does not exist.
        string dir = Path.Combine(Path.GetTempPath(), "orvalen-nofonts-" + Guid.NewGuid());
        var e = Assert.Throws<FileNotFoundException>(() => FontLibrary.Load(dir));
        Assert.Contains(Path.Combine(dir, FontLibrary.RegularFile), e.Message);
        // The message must also tell which package to install, not just which file is absent.
        Assert.Contains("fonts-dejavu-core", e.Message);
    }

    [Fact]
    public void BundleFontsAreAddedByNameAndBadBytesAreRefused()
    {
        var f = FontLibrary.Load();
        f.AddFont("Shipped", File.ReadAllBytes("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"));
        Assert.True(f.HasFont("Shipped"));
        Assert.True(f.Advance("Shipped", new Rune('W'), false, 20) > 0);
        Assert.ThrowsAny<Exception>(() => f.AddFont("Broken", [1, 2, 3, 4, 5]));
        var cut = File.ReadAllBytes("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf")[..4000]; // tables run past the end
        Assert.ThrowsAny<Exception>(() => f.AddFont("Broken", cut));
        Assert.False(f.HasFont("Broken"));
        // Assert.Throws wants the exact type. Damaged bytes give an InvalidDataException, so an
        // ArgumentException shows that the name already in use is what is refused.
        Assert.Throws<ArgumentException>(() => f.AddFont(TextSettings.DefaultFont, [1]));
        f.Dispose();
    }

    public static TheoryData<string, byte[]> DamagedFonts()
    {
        var real = File.ReadAllBytes("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf");
        // A font file starts with a 12-byte header and 16-byte table records, so 64 bytes end
        // inside the fourth record.
        var cut = real[..64];
        var tableOutside = (byte[])real.Clone();
        // First table record's length field, made to run past the end of the file.
        tableOutside[12 + 12] = 0x7F;
        return new()
        {
            { "five bytes", [1, 2, 3, 4, 5] },
            { "a header and nothing else", [0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0] },
            { "a collection", [.. "ttcf"u8, 0, 1, 0, 0, 0, 0, 0, 0] },
            { "cut after 64 bytes", cut },
            { "a table past the end", tableOutside },
        };
    }

    /// <summary>
    /// The cases are read when the test runs, not when tests are discovered, so discovery does not
    /// need the font file.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFonts), DisableDiscoveryEnumeration = true)]
    public void DamagedFontBytesAreRefusedBeforeTheRasterizerReadsThem(string what, byte[] bytes)
    {
        // Problem returns null when it finds nothing wrong, otherwise a value saying what is.
        Assert.NotNull(FontFileCheck.Problem(bytes));
        var f = FontLibrary.Load();
        Assert.Throws<InvalidDataException>(() => f.AddFont("Broken", bytes));
        Assert.False(f.HasFont("Broken"), what);
        f.Dispose();
    }

    /// <summary>
    /// The counterpart to the damaged cases: a check that is too strict would refuse the fonts the
    /// engine itself loads.
    /// </summary>
    [Fact]
    public void TheShippedFontsPassTheCheck()
    {
        foreach (var path in new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf" })
            Assert.Null(FontFileCheck.Problem(File.ReadAllBytes(path)));
    }
}
