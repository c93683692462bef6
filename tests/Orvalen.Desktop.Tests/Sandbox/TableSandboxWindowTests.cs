using Orvalen.Engine;

namespace Orvalen.Desktop.Tests.Sandbox;

/// <summary>
/// The sandbox's table in the window: the script "table" through the sandbox's command against the stand-ins, at 1/30 s
/// a frame, and its pictures read where the duel scene puts the table's row, the grave, the table deck, the supply row
/// and the discard stack as the seat camera sees them (places from the top left of a 1280 × 720 picture).
/// </summary>
public sealed class TableSandboxWindowTests
{
    // The row's four frames: a small monster, a middle one, an artifact, the large boss; each column's figure colours.
    private static readonly (string What, (int X0, int X1, int Y0, int Y1) Area, Func<Color32, bool> Colour)[] figures =
    [
        ("the small monster's teal figure", (385, 440, 345, 420), static p => p.B > 125 && p.G > 115 && p.R < 110),
        ("the middle monster's olive figure", (510, 565, 345, 420), Olive),
        ("the artifact's olive figure", (645, 700, 345, 420), Olive),
        ("the boss's figure", (800, 865, 345, 420), Olive),
    ];

    // The price boxes at the top left of the three supply cards, on the row behind the table's frames.
    private static readonly (int X0, int X1, int Y0, int Y1)[] priceBoxes = [(665, 679, 229, 243), (728, 742, 229, 243), (791, 805, 229, 243)];

    [WindowFact]
    public void The_table_shows_its_figures_on_the_frames_the_grave_the_deck_the_supply_prices_and_the_discards()
    {
        using var window = new DesktopWindow("orvalen-table-");
        var run = window.RunScriptThroughSandbox("table", "table.script", TimeSpan.FromMinutes(5), "--fixed-step", "0.0333333");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Errors}\n{Tail(run.Output)}");
        Assert.Contains("player returning scenario table", run.Output);
        var opening = run.Screenshots["table-opening.png"];
        var supply = run.Screenshots["table-supply.png"];
        var discards = run.Screenshots["table-discards.png"];
        Assert.Equal((1280, 720), (opening.Width, opening.Height));
        foreach (var name in new[] { "table-pile.png", "table-damage.png", "table-burial.png" }) Assert.True(run.Screenshots.ContainsKey(name), name);

        foreach (var (what, area, colour) in figures)
            Assert.True(Count(opening, area, colour) >= 150, $"{what}: {Count(opening, area, colour)} pixels");
        // Between the frames and in front of them the cloth shows no figure.
        Assert.True(Count(opening, (120, 300, 480, 600), Olive) < 20, "no figure off the row");

        // The grave slab's light stone top, left of the row; the table deck's cream box and purple back, right of it.
        Assert.True(Count(opening, (300, 385, 335, 370), static p => p.R is > 140 and < 215 && p.B >= p.R && p.G > 130) >= 800, "the grave slab");
        Assert.True(Count(opening, (905, 975, 300, 380), static p => p.R > 220 && p.G > 200 && p.B > 120) >= 500, "the table deck's box");
        Assert.True(Count(opening, (905, 975, 300, 380), static p => p.R is > 50 and < 90 && p.G < 65 && p.B > 95) >= 150, "the table deck's back");

        // Three navy price boxes; only the second, whose price was lowered, shows its number in the left price's colour.
        for (int i = 0; i < priceBoxes.Length; i++)
        {
            Assert.True(Count(supply, priceBoxes[i], Navy) >= 60, $"price box {i}: {Count(supply, priceBoxes[i], Navy)} navy pixels");
            // The left price's salmon (255, 140, 114) and its edges over the navy.
            int left = Count(supply, priceBoxes[i], static p => p.R > 130 && p.G < 150 && p.B < 125 && p.R > p.G + 40);
            Assert.True(i == 1 ? left >= 4 : left == 0, $"price box {i}: {left} pixels of the left price");
        }

        // Four cards on the stack: the top three faces lie there, turned apart.
        Assert.True(Count(discards, (300, 460, 480, 600), Navy) + Count(discards, (300, 460, 480, 600), Card) >= 1500, "the discard stack");
    }

    private static bool Olive(Color32 p) => p.R is > 110 and < 180 && p.G > 135 && p.B < 90;

    private static bool Navy(Color32 p) => p.R < 45 && p.G < 45 && p.B is > 40 and < 70;

    // A card face's saturated frame colours: the blue, green and red of the sample cards.
    private static bool Card(Color32 p) => Math.Max(p.R, Math.Max(p.G, p.B)) - Math.Min(p.R, Math.Min(p.G, p.B)) > 90;

    private static Color32 At(Texture picture, int x, int y) => picture.GetPixel(x, picture.Height - 1 - y);

    private static int Count(Texture picture, (int X0, int X1, int Y0, int Y1) area, Func<Color32, bool> match) =>
        Enumerable.Range(area.Y0, area.Y1 - area.Y0).Sum(y => Enumerable.Range(area.X0, area.X1 - area.X0).Count(x => match(At(picture, x, y))));

    private static string Tail(string output) => output.Length <= 4000 ? output : output[^4000..];
}
