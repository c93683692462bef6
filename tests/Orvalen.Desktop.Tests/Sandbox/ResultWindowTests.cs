using Orvalen.Engine;
using static Orvalen.Desktop.Tests.ScreenPixels;

namespace Orvalen.Desktop.Tests.Sandbox;

/// <summary>
/// The result screen in the window, through the duel sandbox's scenarios "result4" (four seats, a win) and "result2"
/// (two seats, the player second), each with its script at 1/30 s a frame. Places are read from the top left, as the
/// pictures show them; the boards' gold lower edges lie 128 pixels further right per rank.
/// </summary>
public sealed class ResultWindowTests
{
    private static readonly TimeSpan runTimeout = TimeSpan.FromMinutes(5);

    [WindowFact]
    public void Four_seats_rank_in_a_staircase_then_the_players_board_levels_up_ranks_up_and_opens_both_ways_out()
    {
        using var window = new DesktopWindow("orvalen-result4-");
        var run = window.RunScriptThroughSandbox("result4", "result4.script", runTimeout, "--fixed-step", "0.0333333");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Errors}\n{Tail(run.Output)}");
        var ranking = run.Screenshots["result4-ranking.png"];
        var levelUp = run.Screenshots["result4-levelup.png"];
        var rankUp = run.Screenshots["result4-rankup.png"];
        var waysOut = run.Screenshots["result4-waysout.png"];
        Assert.Equal((1280, 720), (ranking.Width, ranking.Height));

        // Four boards, each 112 lower and 128 further right, with their gold edge, rank digit and name.
        for (var i = 0; i < 4; i++)
        {
            int left = 148 + 128 * i, edge = 236 + 112 * i;
            Assert.True(Count(ranking, (left + 10, left + 590, edge - 1, edge + 1), Gold) >= 800, $"board {i}: its edge");
            Assert.True(Count(ranking, (left + 20, left + 60, edge - 70, edge - 25), Gold) >= 40, $"board {i}: its rank");
            Assert.True(Count(ranking, (left + 175, left + 400, edge - 75, edge - 45), White) >= 60, $"board {i}: its name");
        }
        Assert.False(Is(At(ranking, 130, 572), Gold), "no board left of the staircase's fourth step");
        Assert.True(Is(At(ranking, 1140, 640), Blue), $"next {At(ranking, 1140, 640)}");

        // Mid-level-up: the second gauge's bar is full and its mark is in.
        Assert.True(Count(levelUp, (552, 690, 255, 278), Gold) >= 150, "the level-up mark");
        Assert.True(Count(levelUp, (412, 828, 292, 308), p => p.B > 150 && p.G > 150) >= 5000, "the second bar is full");
        Assert.True(Count(levelUp, (600, 828, 182, 198), p => p.B > 150 && p.G > 150) == 0, "the first bar is not");

        // The rank panel: the new rank 4 in white and the green up mark, nothing of the down mark.
        Assert.True(Count(rankUp, (540, 640, 330, 410), White) >= 400, "the rank number");
        Assert.True(Count(rankUp, (700, 800, 330, 410), p => p.G > 150 && p.R < 120 && p.B < 140) >= 2000, "the up mark");
        Assert.Equal(0, Count(rankUp, (700, 800, 330, 410), p => p.R > 180 && p.G < 100));

        // Both ways out, blue, once every gauge has written; the rank label now reads 4.
        Assert.True(Is(At(waysOut, 900, 640), Blue) && Is(At(waysOut, 1140, 640), Blue), $"ways out {At(waysOut, 900, 640)} {At(waysOut, 1140, 640)}");
        Assert.False(Is(At(ranking, 900, 640), Blue), "the ways out were not shown with the ranking");
    }

    [WindowFact]
    public void Two_seats_rank_in_the_middle_and_a_nameless_post_writes_the_picture_and_the_share()
    {
        using var window = new DesktopWindow("orvalen-result2-");
        var run = window.RunScriptThroughSandbox("result2", "result2.script", runTimeout, "--fixed-step", "0.0333333");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Errors}\n{Tail(run.Output)}");
        var ranking = run.Screenshots["result2-ranking.png"];
        var share = run.Screenshots["result2-share.png"];
        var shared = run.Screenshots["result2-shared.png"];

        // Two boards at x 128 and 256 of the staircase, nothing below them.
        Assert.True(Count(ranking, (290, 860, 235, 237), Gold) >= 800, "first board's edge");
        Assert.True(Count(ranking, (420, 990, 347, 349), Gold) >= 800, "second board's edge");
        Assert.Equal(0, Count(ranking, (560, 1100, 459, 461), Gold));

        // The share panel over the blocker: its gold edge, the toggle off, the post and cancel controls.
        Assert.True(Count(share, (370, 910, 506, 510), Gold) >= 1500, "share panel's edge");
        Assert.Equal(0, Count(share, (460, 480, 320, 340), Gold));
        Assert.True(Is(At(share, 520, 440), Blue), $"post {At(share, 520, 440)}");
        Assert.True(Darker(At(share, 100, 690), At(ranking, 100, 690)), $"blocker {At(share, 100, 690)} over {At(ranking, 100, 690)}");
        Assert.True(Count(shared, (270, 1010, 330, 370), White) >= 300, "the alert names the share");

        // The picture: the rival's name hidden, the player's shown; the share file links the top page and names it.
        var picture = Texture.Decode(File.ReadAllBytes(Path.Combine(window.DataDir, "Result.png")));
        Assert.Equal(0, Count(picture, (450, 700, 165, 190), White));
        Assert.True(Count(picture, (580, 780, 278, 300), White) >= 60, "the player's name");
        var shareFile = Assert.Single(Directory.GetFiles(Path.Combine(window.DataDir, "shared")));
        Assert.Equal(["text: ", "link:  https://orvalen.example/ #ov_vantrel", "image: " + Path.Combine(window.DataDir, "Result.png")],
            File.ReadAllLines(shareFile));
    }

    private static bool Gold(Color32 p) => p.R > 200 && p.G > 160 && p.B < 120;

    private static bool White(Color32 p) => p.R > 200 && p.G > 200 && p.B > 200;

    private static bool Blue(Color32 p) => p.B > 180 && p.R < 90 && p.G is > 80 and < 150;

    private static bool Darker(Color32 a, Color32 b) => a.R + a.G + a.B < b.R + b.G + b.B - 30;
}
