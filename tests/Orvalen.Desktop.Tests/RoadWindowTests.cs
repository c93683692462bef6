using Orvalen.Engine;
using Orvalen.StandIn.Players;

namespace Orvalen.Desktop.Tests;

/// <summary>The run command twice on one data folder: a new player at the title, then the returning player in the lobby.</summary>
public class RoadWindowTests
{
    // Each run builds (up to date, but still checked), starts the stand-ins and the client.
    private static readonly TimeSpan runTimeout = TimeSpan.FromSeconds(240);

    [WindowFact]
    public void A_new_player_reaches_the_title_and_the_second_run_as_the_returning_player_reaches_the_lobby()
    {
        using var window = new DesktopWindow("orvalen-road-");

        var first = window.RunScriptThroughRunCommand("new-player.script", runTimeout);
        Assert.True(first.ExitCode == 0, $"first run: exit code {first.ExitCode}: {first.Errors}\n{Tail(first.Output)}");
        Assert.Contains($"run: stand-in state {Path.Combine(window.DataDir, StateFile.FileName)} player remembered", first.Output);
        AssertTitle(first.Screenshots["new-title.png"], "new player's title");
        // The first run registered the device's account at the stand-ins, and it has no avatar yet.
        var name = AccountName(Path.Combine(window.DataDir, "ovcod.data"));
        var afterFirst = StateFile.In(window.DataDir).Load();
        Assert.NotNull(afterFirst);
        var account = Assert.Single(afterFirst.Accounts);
        Assert.Equal(name, account.Name);
        Assert.Empty(afterFirst.Avatars);

        var second = window.RunScriptThroughRunCommand("returning-player.script", runTimeout, "--player", "returning");
        Assert.True(second.ExitCode == 0, $"second run: exit code {second.ExitCode}: {second.Errors}\n{Tail(second.Output)}");
        Assert.Contains("player returning", second.Output);
        AssertTitle(second.Screenshots["returning-title.png"], "returning player's title");
        AssertLobby(second.Screenshots["lobby.png"]);
        // The same account logged in again (no second registration) and now has the sample player's avatar.
        Assert.Equal(name, AccountName(Path.Combine(window.DataDir, "ovcod.data")));
        var afterSecond = StateFile.In(window.DataDir).Load();
        Assert.NotNull(afterSecond);
        Assert.Equal(account, Assert.Single(afterSecond.Accounts));
        Assert.True(afterSecond.Avatars.ContainsKey(account.Uid), "the returning player has no avatar in the state file");
    }

    // Row 0 is the bottom. The title: its dark blue backdrop, the gold logo across the upper middle and the
    // band of six colours under it (red first, blue third).
    internal static void AssertTitle(Texture picture, string what)
    {
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        var backdrop = picture.GetPixel(40, 40);
        Assert.True(backdrop.R < 30 && backdrop.G < 30 && backdrop.B is > 25 and < 45, $"{what}: backdrop {backdrop}");
        var gold = Count(picture, 340, 940, 720 - 300, 720 - 190, p => p.R > 200 && p.G > 180 && p.B is > 100 and < 180);
        Assert.True(gold >= 2000, $"{what}: logo has {gold} gold pixels");
        var red = picture.GetPixel(340, 350);
        Assert.True(red.R > 180 && red.G < 100 && red.B < 100, $"{what}: first band stripe {red}");
        var blue = picture.GetPixel(580, 350);
        Assert.True(blue.B > 180 && blue.R < 100 && blue.G is > 80 and < 150, $"{what}: third band stripe {blue}");
    }

    // The lobby: its dark green background where the title had its backdrop and logo, the heading's white
    // text at the top middle and the grey options button at the top right; nothing gold is left.
    private static void AssertLobby(Texture picture)
    {
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        foreach (var (x, y) in new[] { (640, 100), (640, 360), (640, 460), (640, 560) })
        {
            var p = picture.GetPixel(x, y);
            Assert.True(p.R is > 20 and < 45 && p.G is > 30 and < 55 && p.B is > 25 and < 50 && p.G > p.B, $"lobby background at {x},{y}: {p}");
        }
        // Right of the avatar, whose fair hair reaches into the logo's old place.
        var gold = Count(picture, 640, 940, 720 - 300, 720 - 190, p => p.R > 200 && p.G > 180 && p.B is > 100 and < 180);
        Assert.True(gold == 0, $"lobby: {gold} gold pixels where the title's logo was");
        var heading = Count(picture, 540, 740, 720 - 75, 720 - 15, p => p.R > 200 && p.G > 200 && p.B > 200);
        Assert.True(heading >= 100, $"lobby heading: {heading} white pixels");
        var button = picture.GetPixel(1075, 720 - 30);
        Assert.True(button.R is > 75 and < 110 && button.G is > 80 and < 115 && button.B is > 100 and < 135, $"options button {button}");
    }

    private static int Count(Texture picture, int x0, int x1, int y0, int y1, Func<Color32, bool> match)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (match(picture.GetPixel(x, y))) n++;
        return n;
    }

    // The account file: a 16-bit big-endian length, then the name in UTF-8.
    internal static string AccountName(string path)
    {
        var bytes = File.ReadAllBytes(path);
        return System.Text.Encoding.UTF8.GetString(bytes, 2, bytes[0] << 8 | bytes[1]);
    }

    private static string Tail(string output) => output.Length <= 4000 ? output : output[^4000..];
}
