/*
 * Runs the draw demo once for 60 frames and judges it by the two pictures left in the run's
 * folder: the screenshot named on the command line and capture.png, which the demo writes there
 * itself. Checks go from the whole frame to single elements placed by DrawDemoScene's rectangles,
 * so the scene's layout can move without edits here.
 */
using Orvalen.Desktop.Demo;
using Orvalen.Engine;

namespace Orvalen.Desktop.Tests;

public class DrawDemoTests
{
    [WindowFact]
    public void TheDemoSceneDrawsEverythingItShows()
    {
        using var window = new DesktopWindow("orvalen-draw-");
        window.Run(TimeSpan.FromSeconds(90), "--demo", "draw", "--frames", "60", "--screenshot", window.File("out.png"));

        var picture = window.Picture("out.png");
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        var counts = new Dictionary<Color32, int>();
        foreach (var p in picture.Pixels.ToArray()) counts[p] = counts.GetValueOrDefault(p) + 1;
        // Guards against an empty frame: at 1280 x 720, one colour may cover at most 829,440 of
        // the 921,600 pixels.
        Assert.True(counts.Count >= 64, $"only {counts.Count} colours");
        Assert.True(counts.Values.Max() <= picture.Width * picture.Height * 0.9, "one colour covers more than 90 % of the frame");

        var red = DrawDemoScene.RedSquare;
        for (int y = red.Y; y < red.YMax; y++)
            for (int x = red.X; x < red.XMax; x++)
                Assert.Equal(new Color32(255, 0, 0, 255), picture.GetPixel(x, y));
        // Two pixels diagonally outside the corner, so a square drawn too large fails too.
        Assert.NotEqual(new Color32(255, 0, 0, 255), picture.GetPixel(red.X - 2, red.Y - 2));

        foreach (var (name, box) in new[] { ("Japanese", DrawDemoScene.JapaneseLabel), ("Chinese", DrawDemoScene.ChineseLabel) })
        {
            // Counts bright pixels per label, so a failure names the script whose glyphs are
            // missing.
            int text = 0;
            for (int y = box.Y; y < box.YMax; y++)
                for (int x = box.X; x < box.XMax; x++)
                    if (picture.GetPixel(x, y).ToColor().Luma > 0.6f) text++;
            Assert.True(text >= 200, $"{name} label: {text} text pixels");
        }

        // The fade wipe at half cover: its colour on the right half of its rect only.
        var wipe = DrawDemoScene.FadeWipe;
        var cover = picture.GetPixel(wipe.X + wipe.Width * 3 / 4, wipe.Y + wipe.Height / 2);
        Assert.True(cover.R > 200 && cover.G is > 100 and < 180 && cover.B < 60, $"cover colour {cover}");
        Assert.Equal(picture.GetPixel(wipe.X - 4, wipe.Y + 4), picture.GetPixel(wipe.X + wipe.Width / 4, wipe.Y + wipe.Height / 2));

        var capture = window.Picture("capture.png");
        Assert.Equal((600, 600), (capture.Width, capture.Height));
        // Opposite corners must stay fully transparent while a point inside is opaque, so the
        // capture keeps its alpha.
        Assert.Equal(0, capture.GetPixel(5, 5).A);
        Assert.Equal(0, capture.GetPixel(594, 594).A);
        Assert.Equal(255, capture.GetPixel(300, 220).A);
    }
}
