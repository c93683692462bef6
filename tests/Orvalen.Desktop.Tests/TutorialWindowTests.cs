using Orvalen.Engine;

namespace Orvalen.Desktop.Tests;

/// <summary>The run command for a new player: the title's touch starts the tutorial duel with its first info panel.</summary>
public class TutorialWindowTests
{
    // The run builds (up to date, but still checked), starts the stand-ins and the client.
    private static readonly TimeSpan runTimeout = TimeSpan.FromSeconds(240);

    [WindowFact]
    public void A_new_players_title_touch_opens_the_tutorials_first_panel_with_its_skip_button_over_the_table()
    {
        using var window = new DesktopWindow("orvalen-tutorial-");
        var run = window.RunScriptThroughRunCommand("tutorial-start.script", runTimeout);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Errors}\n{Tail(run.Output)}");

        var picture = run.Screenshots["tutorial-start.png"];
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        // Row 0 is the bottom. The board's dark blue, centred, 900 by 460, left of and under its title.
        foreach (var (x, y) in new[] { (300, 720 - 450), (640, 720 - 420), (1000, 720 - 200), (250, 720 - 560) })
        {
            var p = picture.GetPixel(x, y);
            Assert.True(p.R < 45 && p.G < 50 && p.B is > 38 and < 80 && p.B > p.R + 15, $"board at {x},{y}: {p}");
        }
        // The title's white text at the board's top.
        var title = Count(picture, 540, 740, 720 - 200, 720 - 160, p => p.R > 200 && p.G > 200 && p.B > 200);
        Assert.True(title >= 150, $"title: {title} white pixels");
        // The orange skip button at the board's lower right.
        var button = Count(picture, 885, 1055, 720 - 570, 720 - 520, p => p.R > 180 && p.G is > 55 and < 125 && p.B < 90);
        Assert.True(button >= 4000, $"skip button: {button} orange pixels");
    }

    [WindowFact]
    public void The_mouse_plays_turn_one_through_the_talks_panels_pointers_drops_turn_end_and_battle_into_turn_two()
    {
        using var window = new DesktopWindow("orvalen-tutorial-run-");
        var run = window.RunScriptThroughRunCommand("tutorial.script", runTimeout, "--fixed-step", "0.1");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Errors}\n{Tail(run.Output)}");

        // The script's last wait is turn 2's first drop phase, so every drop and the turn end were taken on the way.
        // Row 0 is the bottom. The second info panel's dark blue over the table, the guide's white balloon at the upper left.
        var panel = run.Screenshots["tutorial-panel.png"];
        Assert.Equal((1280, 720), (panel.Width, panel.Height));
        var blue = Count(panel, 400, 1000, 720 - 560, 720 - 320, p => p.R < 45 && p.G < 50 && p.B is > 38 and < 90 && p.B > p.R + 15);
        Assert.True(blue >= 100_000, $"info panel: {blue} dark blue pixels");
        var balloon = Count(panel, 20, 260, 720 - 190, 720 - 80, p => p.R > 240 && p.G > 240 && p.B > 240);
        Assert.True(balloon >= 15_000, $"balloon: {balloon} white pixels");

        // The pointer's glow between the hand and the long sword, and no balloon while it shows.
        var pointer = run.Screenshots["tutorial-pointer.png"];
        var glow = Count(pointer, 450, 820, 720 - 600, 720 - 280, p => p.R > 200 && p.G is > 110 and < 215 && p.B < 110);
        Assert.True(glow >= 300, $"pointer: {glow} orange pixels");
        var noBalloon = Count(pointer, 20, 260, 720 - 190, 720 - 80, p => p.R > 240 && p.G > 240 && p.B > 240);
        Assert.True(noBalloon < 500, $"a balloon while the pointer shows: {noBalloon} white pixels");

        // The battle's resolution window: the player's blue column under the monster's picture row.
        var battle = run.Screenshots["tutorial-battle.png"];
        var column = Count(battle, 535, 615, 720 - 245, 720 - 45, p => p.B > 110 && p.R < 50 && p.G < 70);
        Assert.True(column >= 5_000, $"resolution column: {column} blue pixels");
    }

    private static int Count(Texture picture, int x0, int x1, int y0, int y1, Func<Color32, bool> match)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (match(picture.GetPixel(x, y))) n++;
        return n;
    }

    private static string Tail(string text) => text.Length <= 4000 ? text : text[^4000..];
}
