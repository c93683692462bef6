/*
 * Checks layer names and masks, the fallback for unknown sorting layers, screen capture without a
 * device, and the handover of fonts to a callback. The state behind these calls is static, so
 * tests use random names where a report depends on a name not having been seen before.
 * Logger.Capture is opened before the calls whose reports are checked.
 */
namespace Orvalen.Engine.Tests.Draw;

public class LayerTests
{
    [Fact]
    public void LayerNamesAndNumbers()
    {
        DrawFixture.Init();
        Assert.Equal((0, 5, 8), (Layers.NameToLayer("Default"), Layers.NameToLayer("UI"), Layers.NameToLayer("Card")));
        Assert.Equal(-1, Layers.NameToLayer("Nowhere"));
        Assert.Equal(-1, Layers.NameToLayer(null));
        Assert.Equal("Dice", Layers.LayerToName(9));
        // An unknown name adds no bit: the mask is 32 + 512 = 544.
        Assert.Equal((1 << 5) | (1 << 9), Layers.GetMask("UI", "Dice", "Nowhere"));
        // Layers run from 0 to 31, one for each bit of an int mask, so 32 is the first number
        // refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.LayerToName(32));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Define(-1, "x"));
        using var t = new TestHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => new SceneObject("x").Layer = 32);
    }

    [Fact]
    public void AnUnknownSortingLayerDrawsAsDefaultAndIsReportedOnce()
    {
        DrawFixture.Init();
        using var log = Logger.Capture();
        string name = "Nowhere " + Guid.NewGuid();
        Assert.Equal(SortingLayers.IndexOf("Default"), SortingLayers.IndexOf(name));
        // Looks the same name up again; the single entry expected below shows that the repeat
        // stays silent.
        SortingLayers.IndexOf(name);
        Assert.Single(log.At(LogLevel.LogAlert), e => e.Text.Contains(name));
        Assert.True(SortingLayers.IndexOf("Figure") > SortingLayers.IndexOf("Default"));
    }

    [Fact]
    public void CaptureWithoutADeviceGivesNothingAndSaysSo()
    {
        using var log = Logger.Capture();
        Assert.Null(ScreenCapture.CaptureScreen());
        Assert.True(log.Contains("CaptureScreen"));
    }
}

public class BundleFontTests
{
    [Fact]
    public void FontsAddedBeforeTheWindowReachItWhenItAttaches()
    {
        var got = new List<string>();
        string name = "font " + Guid.NewGuid();
        Fonts.Add(name, [1, 2, 3]);
        Assert.True(Fonts.Has(name));
        using var log = Logger.Capture();
        // Attach hands over fonts that were added earlier. An exception from the callback does not
        // leave Attach but ends up in the log with the font's name.
        Fonts.Attach((n, _) =>
        {
            if (n == name) throw new InvalidOperationException("not a font");
            got.Add(n);
        });
        // Clears the static callback so that it does not outlive this test.
        Fonts.Attach(null);
        Assert.True(log.Contains(name));
    }
}
