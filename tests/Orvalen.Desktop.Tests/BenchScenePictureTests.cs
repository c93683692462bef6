using Orvalen.Engine;

namespace Orvalen.Desktop.Tests;

/// <summary>
/// The benchmark scene, held still, against a picture of it kept from before the renderer's shortcuts
/// (shared target pages, drawing straight into the window, batching): the same picture up to the
/// sampling differences of anti-aliased edges. The picture is taken again when the scene's make-up changes:
/// it now holds the registered duel views alone (the stage, HUD and banners, the card sheet, the dice and
/// figures, the table, the hand, the seat area, the piles and the selection dialog, whose turn on screen it is
/// at the still frame), without the stand-ins that were there before the views existed.
/// </summary>
public class BenchScenePictureTests
{
    // A channel may move this far where edges are sampled differently; more counts as a changed pixel.
    private const int ChannelTolerance = 40;
    private const double ChangedShare = 0.002;

    [WindowFact]
    public void TheBenchmarkSceneLooksAsItDidBefore()
    {
        var dir = Directory.CreateTempSubdirectory("orvalen-bench-picture-");
        try
        {
            string shot = Path.Combine(dir.FullName, "out.png");
            var result = Xvfb.Run(TimeSpan.FromSeconds(90), "--bench-render", "--frames", "45", "--uncapped", "--screenshot", shot,
                "--data-dir", Path.Combine(dir.FullName, "data"));
            Assert.True(result is not null, "the benchmark did not quit within 90 s");
            Assert.True(result.Value.ExitCode == 0, result.Value.Errors);

            var picture = Texture.Decode(File.ReadAllBytes(shot));
            var reference = Texture.Decode(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "bench-scene.png")));
            Assert.Equal((reference.Width, reference.Height), (picture.Width, picture.Height));
            var (changed, worst, at) = Compare(reference, picture);
            Assert.True(changed <= reference.Width * reference.Height * ChangedShare,
                $"{changed} pixels differ by more than {ChannelTolerance} in a channel (worst {worst} at {at})");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void TheComparisonCountsChangedPixelsAndIgnoresSmallShifts()
    {
        var a = new Texture(4, 2);
        a.Fill(new Color32(100, 100, 100, 255));
        var b = new Texture(4, 2);
        b.Fill(new Color32(100, 100, 100, 255));
        b.SetPixel(1, 0, new Color32(100 + ChannelTolerance, 100, 100, 255));
        b.SetPixel(3, 1, new Color32(100, 100, 100 - ChannelTolerance - 1, 255));
        b.SetPixel(0, 1, new Color32(255, 0, 100, 255));
        var (changed, worst, at) = Compare(a, b);
        Assert.Equal(2, changed);
        Assert.Equal(155, worst);
        Assert.Equal((0, 1), at);
    }

    private static (int Changed, int Worst, (int X, int Y) At) Compare(Texture a, Texture b)
    {
        int changed = 0, worst = 0;
        (int, int) at = (0, 0);
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                Color32 p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                int d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                if (d > ChannelTolerance) changed++;
                if (d > worst)
                {
                    worst = d;
                    at = (x, y);
                }
            }
        return (changed, worst, at);
    }
}
