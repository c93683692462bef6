using Orvalen.Engine;

namespace Orvalen.Desktop.Tests.Sandbox;

/// <summary>
/// The duel's selection prompts in the window: the script "prompts" through the sandbox's command against the
/// stand-ins, its pictures read at the places the duel scene puts the prompt panel, the dialog and the overlay at
/// 1280 × 720 (points given from the top left).
/// </summary>
public sealed class PromptsWindowTests
{
    private const int Height = 720;

    private static Color Pixel(Texture picture, int x, int yFromTop) => picture.GetPixel(x, Height - 1 - yFromTop).ToColor();

    private static bool Green(Color c) => c.G > c.R + 0.2f && c.G > c.B + 0.15f;

    [WindowFact]
    public void The_prompts_show_a_raised_die_check_marks_the_count_a_dimmed_OK_and_the_lists_single_last_thumbnail()
    {
        using var window = new DesktopWindow("orvalen-prompts-");
        var run = window.RunScriptThroughSandbox("prompts", "prompts.script", TimeSpan.FromMinutes(5), "--fixed-step", "0.0333333");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Errors}\n{run.Output}");

        // The second of three dice (green, colour 2) stands a unit above its neighbours' row; its place in the row is empty.
        var die = run.Screenshots["prompts-die.png"];
        Assert.True(Green(Pixel(die, 640, 270)), $"the raised die is {Pixel(die, 640, 270)}");
        Assert.False(Green(Pixel(die, 640, 408)), $"the row under it is {Pixel(die, 640, 408)}");

        // The checked prompt card carries its mark above it.
        var card = run.Screenshots["prompts-card.png"];
        Assert.True(Green(Pixel(card, 640, 252)), $"the prompt card's mark is {Pixel(card, 640, 252)}");
        Assert.False(Green(Pixel(card, 478, 252)), $"above the unchecked card is {Pixel(card, 478, 252)}");

        // The dialog on page 1: one checked, OK dimmed; then two checked with the count changed and OK lit.
        var one = run.Screenshots["prompts-dialog-one.png"];
        var two = run.Screenshots["prompts-dialog.png"];
        Assert.True(Green(Pixel(one, 360, 257)) && !Green(Pixel(one, 500, 257)), "one check mark, on the first slot");
        Assert.True(Green(Pixel(two, 360, 257)) && Green(Pixel(two, 500, 257)), "two check marks");
        Assert.False(Green(Pixel(two, 640, 257)), "the third slot unchecked");
        Assert.True(Pixel(two, 600, 508).G > Pixel(one, 600, 508).G + 0.15f, $"OK {Pixel(one, 600, 508)} dimmed, then {Pixel(two, 600, 508)}");
        int changed = 0;
        for (int x = 900; x < 960; x++)
            for (int y = 148; y < 174; y++)
                if (MathF.Abs(Pixel(one, x, y).Luma - Pixel(two, x, y).Luma) > 0.3f) changed++;
        Assert.True(changed > 10, $"the counter did not change ({changed} pixels)");

        // The list's last page: the one thumbnail enlarged over the first slot, the other slots empty, no Right arrow.
        var list = run.Screenshots["prompts-list.png"];
        Assert.True(Pixel(list, 340, 300).Luma > 0.3f, $"the thumbnail is {Pixel(list, 340, 300)}");
        Assert.True(Pixel(list, 640, 340).Luma < 0.2f, $"the third slot is {Pixel(list, 640, 340)}");
        var right = Pixel(list, 1024, 340);
        Assert.False(right.R > 0.7f && right.G > 0.55f && right.B < 0.5f, $"the Right arrow shows: {right}");
    }
}
