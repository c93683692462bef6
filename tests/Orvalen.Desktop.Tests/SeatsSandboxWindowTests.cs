using Orvalen.Engine;

namespace Orvalen.Desktop.Tests;

/// <summary>
/// The seat area in the window: scripts/duel-sandbox.sh seats plays the script "seats" at 1/30 s a frame through the found
/// match into a three-seat duel, and its screenshots show the panels, the timer and the select-end button.
/// </summary>
public class SeatsSandboxWindowTests
{
    private static readonly TimeSpan runTimeout = TimeSpan.FromSeconds(300);

    [WindowFact]
    public void The_seat_area_shows_its_panels_timer_and_select_end_button()
    {
        using var window = new DesktopWindow("orvalen-seats-");

        var run = window.RunScriptThroughSandbox("seats", "seats.script", runTimeout, "--fixed-step", "0.0333333");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Errors}\n{Tail(run.Output)}");
        var panels = run.Screenshots["seats-panels.png"];
        var timer = run.Screenshots["seats-timer.png"];
        var select = run.Screenshots["seats-select.png"];
        Assert.Equal((1280, 720), (panels.Width, panels.Height));

        // The name plates at the right edge: the player's gold, the rival's slate blue, the dead seat's grey.
        Assert.True(Is(At(panels, 1050, 70), p => p.R > 180 && p.G > 130 && p.B < 90), $"own plate {At(panels, 1050, 70)}");
        Assert.True(Is(At(panels, 1050, 180), p => p.B > p.R + 40 && p.B > 110), $"rival's plate {At(panels, 1050, 180)}");
        Assert.True(Is(At(panels, 1050, 290), Grey), $"dead seat's plate {At(panels, 1050, 290)}");
        // The player's face in the middle of its well: the blond hair along the top, the chin above the well's lower
        // edge (set too high, the face showed only its eyes at the top, with the shirt below them).
        Assert.True(Is(At(panels, 1217, 78), p => p.R > 200 && p.G > 180 && p.B < 170), $"own face's hair {At(panels, 1217, 78)}");
        Assert.True(Is(At(panels, 1217, 138), p => p.R > 230 && p.G > 200 && p.B > 170), $"own face's chin {At(panels, 1217, 138)}");
        // The dead seat's face: the computer's, greyed with its well.
        Assert.True(Is(At(panels, 1217, 325), Grey), $"dead seat's face {At(panels, 1217, 325)}");

        // The timer past 70 %: the bars end about a fifth of the way along, gold before the end, dark after.
        int end = BarEnd(timer, 454);
        Assert.InRange(end, 930, 1010);
        Assert.True(Count(timer, (860, 885, 440, 470), Red) >= 150, "the hurry-up badge");

        // The select-end button, green, with its caption above it.
        Assert.True(Is(At(select, 760, 510), p => p.G > p.R + 40 && p.G > p.B + 30), $"select-end button {At(select, 760, 510)}");
        Assert.True(Count(select, (680, 940, 465, 485), White) >= 150, "the caption");
    }

    // The first x from the bars' left edge where the upper bar's gold stops.
    private static int BarEnd(Texture picture, int y)
    {
        for (int x = 906; x < 1180; x++)
            if (!(At(picture, x, y) is { R: > 180, G: > 140, B: < 120 })) return x;
        return 1180;
    }

    private static bool Grey(Color32 p) => Math.Abs(p.R - p.G) < 16 && Math.Abs(p.G - p.B) < 16 && p.R is > 60 and < 200;

    private static bool Red(Color32 p) => p.R > 180 && p.G < 80 && p.B < 80;

    private static bool White(Color32 p) => p.R > 200 && p.G > 200 && p.B > 200;

    private static bool Is(Color32 p, Func<Color32, bool> match) => match(p);

    // Pictures are read with row 0 at the bottom; these places are given from the top left, as the screenshot shows them.
    private static Color32 At(Texture picture, int x, int y) => picture.GetPixel(x, picture.Height - 1 - y);

    private static int Count(Texture picture, (int X0, int X1, int Y0, int Y1) area, Func<Color32, bool> match)
    {
        var n = 0;
        for (var y = area.Y0; y < area.Y1; y++)
            for (var x = area.X0; x < area.X1; x++)
                if (match(At(picture, x, y))) n++;
        return n;
    }

    private static string Tail(string output) => output.Length <= 4000 ? output : output[^4000..];
}
