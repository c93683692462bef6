using Orvalen.Engine;

namespace Orvalen.Desktop.Tests.Sandbox;

/// <summary>
/// The sandbox's hand in the window: the script "hand" through the sandbox's command against the stand-ins, its
/// pictures read where the duel scene puts the fan (bottom centre, above the HUD's bar) and the lifted card.
/// </summary>
public sealed class HandWindowTests
{
    // The fan's band on screen, from the top left: the cards' middle row.
    private const int FanRow = 500;

    [WindowFact]
    public void The_hand_draws_five_lifts_the_picked_card_and_lays_the_got_and_next_back_cards_beside_it()
    {
        using var window = new DesktopWindow("orvalen-hand-");
        var run = window.RunScriptThroughSandbox("hand", "hand.script", TimeSpan.FromMinutes(5), "--fixed-step", "0.0333333");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Errors}\n{Tail(run.Output)}");
        var drawn = run.Screenshots["hand-draw.png"];
        var picked = run.Screenshots["hand-pick.png"];
        var piles = run.Screenshots["hand-piles.png"];

        // Five card faces across the fan: each slot's column holds frame colours (red, blue or green), not the table.
        int[] slots = [552, 595, 640, 685, 730];
        foreach (int x in slots)
            Assert.True(Count(drawn, (x - 12, x + 12, FanRow - 30, FanRow + 30), Vivid) >= 150, $"no card face at x {x}");

        // The picked card (the middle one, red) lifted 100 pixels out of the fan, and its text in the card panel.
        Assert.True(Count(picked, (610, 670, 330, 380), Red) >= 400, "the lifted card above the fan");
        Assert.True(Count(picked, (30, 540, 150, 180), Light) >= 80, "the card's name in the text panel");

        // After the drop, two got cards at the left and the next-back card at the right, face-on; the strip's outline on:
        // its pick border across the band.
        Assert.True(Count(piles, (270, 360, 400, 500), Vivid) >= 2000, "the got pile");
        Assert.True(Count(piles, (970, 1060, 370, 440), Vivid) >= 1500, "the next-back card");
        Assert.True(Count(piles, (460, 820, 405, 425), Yellow) >= 200, "the strip's pick border");
    }

    [WindowFact]
    public void A_card_the_server_refuses_springs_back_into_its_place_in_the_fan()
    {
        using var window = new DesktopWindow("orvalen-hand-drops-");
        var run = window.RunScriptThroughSandbox("hand-drops", "hand-drops.script", TimeSpan.FromMinutes(5), "--fixed-step", "0.0333333");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Errors}\n{Tail(run.Output)}");
        var taken = run.Screenshots["drops-taken.png"];
        var held = run.Screenshots["drops-held.png"];
        var refused = run.Screenshots["drops-refused.png"];

        // The first of the four cards left after the taken drop (red) in its slot; held over the middle monster it leaves
        // the slot and is drawn over the monster, in front of the table; refused, it is back in its slot.
        var slot = (530, 565, 480, 530);
        var overMonster = (620, 660, 335, 385);
        Assert.True(Count(taken, slot, Red) >= 300, "the first card in its slot after the taken drop");
        Assert.True(Count(held, slot, Red) <= 50, "the held card still in its slot");
        Assert.True(Count(held, overMonster, Red) >= 400, "the held card over the monster");
        Assert.True(Count(refused, slot, Red) >= 300, "the refused card back in its slot");
        Assert.True(Count(refused, overMonster, Red) <= 50, "the refused card left over the monster");
    }

    private static bool Vivid(Color32 p) => Math.Max(p.R, Math.Max(p.G, p.B)) - Math.Min(p.R, Math.Min(p.G, p.B)) > 90;

    private static bool Red(Color32 p) => p.R > 170 && p.G < 90 && p.B < 90;

    private static bool Yellow(Color32 p) => p.R > 200 && p.G > 170 && p.B < 100;

    // The panel's name is a pale gold.
    private static bool Light(Color32 p) => p.R > 180 && p.G > 160 && p.B > 90;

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
