using Orvalen.Battle;
using Orvalen.Engine;

namespace Orvalen.Desktop.Tests.Sandbox;

/// <summary>
/// The sandbox's card screen in the window: the script "cards" through the sandbox's command against the stand-ins, and
/// its two pictures read where the sheet puts its cards (<see cref="CardSheet.ViewSlot"/>, 150 pixels wide).
/// </summary>
public sealed class CardsWindowTests
{
    private const int Half = (int)(CardSheet.ViewCardPixels / 2);

    [WindowFact]
    public void The_card_screen_shows_the_frame_rims_the_glow_and_the_held_card_lifted()
    {
        using var window = new DesktopWindow("orvalen-cards-");
        var run = window.RunScriptThroughSandbox("cards", "cards.script", TimeSpan.FromMinutes(4), "--fixed-step", "0.0333333");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Errors}\n{run.Output}");
        var laid = run.Screenshots["cards.png"];
        var held = run.Screenshots["cards-held.png"];

        // Two pixels inside each card's left edge, at its middle height: the frame's rim.
        Color32 Rim(int card, int inset = 2)
        {
            var at = CardSheet.ViewSlot(card);
            return laid.GetPixel((int)at.X - Half + inset, (int)at.Y);
        }
        var silver = Rim(4);
        Assert.True(silver.R > 150 && silver.G > 150 && silver.B > 150, $"the normal frame's rim is {silver}");
        var gold = Rim(1);
        Assert.True(gold.R > 170 && gold.G > 120 && gold.B < 120, $"the rare frame's rim is {gold}");
        // The temporary frame's rim is dashed: along its left edge both the dash and the dark between.
        var temporary = CardSheet.ViewSlot(2);
        var dashes = Enumerable.Range(-60, 120).Select(dy => laid.GetPixel((int)temporary.X - Half + 2, (int)temporary.Y + dy)).ToList();
        Assert.Contains(dashes, c => c.B > 180 && c.G > 160);
        Assert.Contains(dashes, c => c.B < 90);

        // Just outside the hand card's left edge: its cyan glow.
        var hand = CardSheet.ViewSlot(6);
        var glow = laid.GetPixel((int)hand.X - Half - 4, (int)hand.Y);
        Assert.True(glow.G > glow.R + 40 && glow.B > glow.R + 40, $"the glow is {glow}");

        // Held, the far card comes up face-on: where only the background was, its face now is.
        var lifted = CardSheet.ViewSlot(CardSheet.LayoutCount);
        int x = (int)lifted.X + 22, y = (int)lifted.Y + 30;
        Assert.NotEqual(laid.GetPixel(x, y), held.GetPixel(x, y));
    }
}
