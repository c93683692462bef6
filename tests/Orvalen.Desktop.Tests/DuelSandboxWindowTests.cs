using Orvalen.Engine;
using static Orvalen.Desktop.Tests.ScreenPixels;

namespace Orvalen.Desktop.Tests;

/// <summary>
/// The duel sandbox in the window: scripts/duel-sandbox.sh duel plays the script "duel" at 1/30 s a frame, from the title
/// through the lobby's match button and matchmaking's casual match to the duel screen's play phase with its banners.
/// </summary>
public class DuelSandboxWindowTests
{
    // The command builds (up to date, but still checked), starts the stand-ins and the client.
    private static readonly TimeSpan runTimeout = TimeSpan.FromSeconds(300);

    [WindowFact]
    public void The_sandbox_reaches_the_duel_screen_through_a_found_match_and_shows_the_hud_the_sun_and_both_banners()
    {
        using var window = new DesktopWindow("orvalen-duel-");

        var run = window.RunScriptThroughSandbox("duel", "duel.script", runTimeout, "--fixed-step", "0.0333333");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Errors}\n{Tail(run.Output)}");
        Assert.Contains("player returning scenario duel", run.Output);
        var banners = run.Screenshots["duel-banners.png"];
        var sun = run.Screenshots["duel-sun.png"];
        Assert.Equal((1280, 720), (banners.Width, banners.Height));

        // The HUD bar across the bottom: its gold top line and its purple body, in both pictures.
        foreach (var (picture, what) in new[] { (banners, "first"), (sun, "second") })
        {
            Assert.True(Is(At(picture, 640, 572), p => p.R > 180 && p.G > 140 && p.B < 130), $"{what} picture: HUD bar's line {At(picture, 640, 572)}");
            Assert.True(Is(At(picture, 640, 590), p => p.R is > 30 and < 80 && p.G is > 25 and < 70 && p.B is > 55 and < 110 && p.B > p.R), $"{what} picture: HUD bar {At(picture, 640, 590)}");
        }

        // The sun: behind the hills of its window a second into the play phase, half risen 15 s later, not yet at the top.
        Assert.Equal(0, Count(banners, sunWindow, Yellow));
        Assert.True(Count(sun, sunWindow, Yellow) >= 300, $"sun: {Count(sun, sunWindow, Yellow)} yellow pixels in its window");
        Assert.Equal(0, Count(sun, (1150, 1242, 490, 505), Yellow));

        // The player's banner, lower left: the gold edge, the card picture, the name, and the caption typed in as far as
        // its yellow trigger part, whose end is not shown yet.
        Assert.True(Is(At(banners, 200, 362), Gold), $"player's banner edge {At(banners, 200, 362)}");
        Assert.True(Is(At(banners, 58, 420), p => p.G > 110 && p.G > p.R + 40 && p.G > p.B + 40), $"player's banner picture {At(banners, 58, 420)}");
        Assert.True(Count(banners, (106, 200, 374, 392), White) >= 100, "player's banner: the card's name");
        Assert.True(Count(banners, (106, 200, 395, 415), Yellow) >= 60, "player's banner: the trigger part typed in");
        Assert.Equal(0, Count(banners, (250, 520, 395, 415), Yellow));
        // The table's banner, top centre: the gold edge, the pink monster picture and the name.
        Assert.True(Is(At(banners, 640, 22), Gold), $"table's banner edge {At(banners, 640, 22)}");
        Assert.True(Is(At(banners, 428, 80), p => p.R > 140 && p.B > 80 && p.G < 100), $"table's banner picture {At(banners, 428, 80)}");
        Assert.True(Count(banners, (476, 550, 34, 52), White) >= 100, "table's banner: the card's name");
        // Each banner lasts 2.3 s: 15 s on, both are gone.
        Assert.False(Is(At(sun, 200, 362), Gold), $"player's banner still shown: {At(sun, 200, 362)}");
        Assert.False(Is(At(sun, 640, 22), Gold), $"table's banner still shown: {At(sun, 640, 22)}");
        Assert.Equal(0, Count(sun, (106, 200, 374, 392), White));
    }

    private static readonly (int X0, int X1, int Y0, int Y1) sunWindow = (1146, 1246, 488, 560);

    private static bool Yellow(Color32 p) => p.R > 200 && p.G > 180 && p.B < 120;

    private static bool White(Color32 p) => p.R > 200 && p.G > 200 && p.B > 200;

    private static bool Gold(Color32 p) => p.R > 180 && p.G > 140 && p.B < 110;
}
