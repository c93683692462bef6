using Orvalen.Engine;

namespace Orvalen.Desktop.Tests;

/// <summary>The run command's returning player buys ten card packs from the lobby: the gem-pack tab, a dealt pack, the draw viewer.</summary>
public class CardPacksWindowTests
{
    private static readonly TimeSpan runTimeout = TimeSpan.FromSeconds(300);

    // Where the five dealt cards' pictures stand in the row, and the page dots under the viewer's cards.
    private static readonly int[] cardX = [311, 475, 640, 805, 969];
    private static readonly int[] dotX = [572, 606, 640, 674, 708];

    private static int Count(Texture shot, int x0, int x1, int top0, int top1, Func<Color32, bool> take)
    {
        var n = 0;
        for (var top = top0; top < top1; top++)
            for (var x = x0; x < x1; x++)
                if (take(shot.GetPixel(x, 720 - top))) n++;
        return n;
    }

    private static bool White(Color32 c) => c is { R: > 200, G: > 200, B: > 200 };

    [WindowFact]
    public void The_returning_player_buys_ten_packs_sees_a_pack_dealt_and_skips_to_the_list()
    {
        using var window = new DesktopWindow("orvalen-card-packs-");
        var run = window.RunScriptThroughRunCommand("card-packs.script", runTimeout, "--player", "returning");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Errors}");

        // Coordinates from the top; row 0 of a screenshot is the bottom. The gem tab: the gold highlight round the
        // first tab, the green second tab, the sample player's gems in white at the top right.
        var tab = run.Screenshots["packs-gem-tab.png"];
        var highlight = tab.GetPixel(27, 720 - 120);
        Assert.True(highlight is { R: > 200, G: > 170, B: < 140 }, $"highlight {highlight}");
        var second = tab.GetPixel(485, 720 - 100);
        Assert.True(second.G > second.R + 60, $"second tab {second}");
        var gems = Count(tab, 1060, 1125, 25, 55, White);
        Assert.True(gems >= 40, $"the gem counter has {gems} white pixels");

        // The first pack: five card faces in the row over the dark stage, and "1/10 Packs" at the top left.
        var dealt = run.Screenshots["packs-dealt.png"];
        foreach (var x in cardX)
        {
            var face = dealt.GetPixel(x, 720 - 330);
            Assert.True(Math.Max(face.R, Math.Max(face.G, face.B)) > 150, $"card face at {x}: {face}");
        }
        var stage = dealt.GetPixel(120, 720 - 420);
        Assert.True(Math.Max(stage.R, Math.Max(stage.G, stage.B)) < 90, $"stage {stage}");
        var counter = Count(dealt, 60, 230, 45, 78, White);
        Assert.True(counter >= 60, $"the pack counter has {counter} white pixels");

        // The viewer: five page dots for fifty cards, the first lit, the others dim, nothing beyond them.
        var viewer = run.Screenshots["packs-viewer.png"];
        Assert.True(White(viewer.GetPixel(dotX[0], 720 - 622)), $"first dot {viewer.GetPixel(dotX[0], 720 - 622)}");
        foreach (var x in dotX.Skip(1))
        {
            var dot = viewer.GetPixel(x, 720 - 622);
            Assert.True(dot is { R: > 40 and < 140, G: > 40 and < 140 }, $"dot at {x}: {dot}");
        }
        var beyond = viewer.GetPixel(dotX[^1] + 34, 720 - 622);
        Assert.True(beyond is { R: < 30, G: < 30, B: < 30 }, $"beyond the dots {beyond}");
        foreach (var x in new[] { 240, 440, 640, 840, 1040 })
        {
            var card = viewer.GetPixel(x, 720 - 232);
            Assert.True(Math.Max(card.R, Math.Max(card.G, card.B)) > 110, $"viewer card at {x}: {card}");
        }
    }
}
