using Orvalen.Engine;
using static Orvalen.Desktop.Tests.ScreenPixels;

namespace Orvalen.Desktop.Tests;

/// <summary>The run command's returning player dresses up in the closet and shops: a hat put on, a price beyond the holding, a purchase.</summary>
public class ClosetShopWindowTests
{
    private static readonly TimeSpan runTimeout = TimeSpan.FromSeconds(300);

    [WindowFact]
    public void The_returning_player_puts_a_hat_on_in_the_closet_and_buys_in_the_shop()
    {
        using var window = new DesktopWindow("orvalen-closet-shop-");
        var run = window.RunScriptThroughRunCommand("closet-shop.script", runTimeout, "--player", "returning");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Errors}\n{Tail(run.Output)}");

        // The closet: the red felt of the hat just put on, above the avatar's head on the left.
        var closet = run.Screenshots["closet-hat.png"];
        var felt = Count(closet, (120, 320, 160, 265), p => p is { R: > 140, G: < 70, B: > 35 and < 100 });
        Assert.True(felt > 1500, $"{felt} pixels of the hat's felt");
        var head = Count(closet, (170, 290, 280, 340), p => p is { R: > 230, G: > 200, B: > 170 });
        Assert.True(head > 1000, $"{head} pixels of the face under the hat");

        // The shop: a part one red gem beyond the holding, its remainder in red digits on the price panel.
        var shop = run.Screenshots["shop-short.png"];
        var digits = Count(shop, (1080, 1210, 450, 495), p => p is { R: > 200, G: < 40, B: < 40 });
        Assert.True(digits > 40, $"{digits} red pixels of the remainder");

        // After the purchase the tile carries its dark "acquired" band across the icon, which was light before.
        static bool Dark(Color32 p) => p is { R: < 70, G: < 70, B: < 80 };
        var band = Count(run.Screenshots["shop-bought.png"], (545, 645, 340, 365), Dark);
        var before = Count(shop, (545, 645, 340, 365), Dark);
        Assert.True(band > 1000 && band > 2 * before, $"{band} dark pixels where the acquired band is, {before} before the purchase");
    }
}
