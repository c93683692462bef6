using Orvalen.Engine;
using static Orvalen.Desktop.Tests.ScreenPixels;

namespace Orvalen.Desktop.Tests;

/// <summary>
/// The run command's returning player in the deck editor on a verified deck: a tile held and moved down its segment
/// with the insert indicator, the drop, craft mode's twelve cards, a card's information with its craft buttons, and
/// the surplus panel slid in over the binder, whose cards its blocker darkens.
/// </summary>
public class DeckCraftWindowTests
{
    private static readonly TimeSpan runTimeout = TimeSpan.FromSeconds(300);

    private static bool White(Color32 p) => p is { R: > 200, G: > 200, B: > 200 };

    private static bool Yellow(Color32 p) => p is { R: > 200, G: > 170, B: < 110 };

    private static bool Blue(Color32 p) => p is { B: > 180, R: < 80 };

    private static bool Red(Color32 p) => p is { R: > 180, G: < 60 };

    [WindowFact]
    public void A_tile_drag_craft_mode_the_card_information_and_the_surplus_panel_show_in_the_window()
    {
        using var window = new DesktopWindow("orvalen-deck-craft-");
        var run = window.RunScriptThroughRunCommand("deck-craft.script", runTimeout, "--player", "returning");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Errors}\n{Tail(run.Output)}");

        // The verified deck's first segment: eight tile rows, the first tile's face in its character's colour.
        var editor = run.Screenshots["deck-craft-editor.png"];
        var face = At(editor, 928, 152);
        Assert.True(face.R > 180 && face.R > face.B + 60, $"first tile's face {face}");
        Assert.True(Blue(At(editor, 560, 690)), $"craft mode button {At(editor, 560, 690)}");

        // Held: the pressed tile greyed, its copy under the pointer left of the rows, the indicator under the fifth tile.
        var held = run.Screenshots["deck-craft-held.png"];
        var greyed = At(held, 928, 152);
        Assert.True(greyed.R < face.R - 50, $"pressed tile {greyed}, before {face}");
        var copy = At(held, 884, 383);
        Assert.True(copy.R > 180 && copy.R > copy.B + 60, $"dragging copy's face {copy}");
        var line = Count(held, (905, 1230, 411, 419), Yellow);
        Assert.True(line >= 300, $"the indicator has {line} yellow pixels");

        // Dropped: the grey and the indicator gone.
        var dropped = run.Screenshots["deck-craft-dropped.png"];
        var back = At(dropped, 928, 152);
        Assert.True(back.R > 180 && back.R > back.B + 60, $"first tile after the drop {back}");
        var left = Count(dropped, (905, 1230, 411, 419), Yellow);
        Assert.True(left < 20, $"{left} yellow pixels where the indicator was");

        // Craft mode: a fifth card in the first row where the deck list stood, the mode button quiet, the surplus button blue.
        var mode = run.Screenshots["deck-craft-mode.png"];
        Assert.True(Red(At(mode, 895, 225)), $"fifth card's picture {At(mode, 895, 225)}");
        var quiet = At(mode, 560, 690);
        Assert.False(Blue(quiet), $"mode button {quiet}");
        Assert.True(Blue(At(mode, 940, 690)), $"surplus button {At(mode, 940, 690)}");

        // The information: the dark panel, the card's red picture, the counters' white gem, the two craft buttons.
        var info = run.Screenshots["deck-craft-info.png"];
        var panel = At(info, 600, 450);
        Assert.True(panel.R < 25 && panel.B < 35, $"information panel {panel}");
        Assert.True(Red(At(info, 160, 330)), $"information card's picture {At(info, 160, 330)}");
        Assert.True(White(At(info, 404, 147)), $"white chaosium gem {At(info, 404, 147)}");
        Assert.False(Blue(At(info, 360, 565)), $"decomposition button {At(info, 360, 565)}");
        Assert.True(Blue(At(info, 360, 645)), $"composition button {At(info, 360, 645)}");

        // The surplus panel in front of the binder's cards: its face over a card's picture, OK over another card, the red gain.
        var surplus = run.Screenshots["deck-craft-surplus.png"];
        var body = At(surplus, 535, 260);
        Assert.True(body.B is > 40 and < 75 && body.R < 40, $"panel over the third card {body}");
        Assert.True(Blue(At(surplus, 480, 470)), $"OK button {At(surplus, 480, 470)}");
        var gain = Count(surplus, (735, 795, 288, 312), White);
        Assert.True(gain >= 30, $"the red gain has {gain} white pixels");
        var title = Count(surplus, (565, 715, 218, 244), White);
        Assert.True(title >= 60, $"the panel's title has {title} white pixels");
        // The blocker under the panel darkens the binder's cards to well under half: the first card's red picture.
        var lit = At(mode, 200, 182);
        var dimmed = At(surplus, 200, 182);
        Assert.True(lit.R > 200 && dimmed.R < lit.R / 2, $"first card's picture {dimmed} under the blocker, {lit} without it");
    }
}
