using Orvalen.Engine;
using Orvalen.StandIn;

namespace Orvalen.Desktop.Tests;

public class TitleWindowTests
{
    [WindowFact]
    public void The_client_pointed_at_the_stand_ins_reaches_the_title_screen()
    {
        using var servers = new StandInServers();
        using var window = new DesktopWindow("orvalen-title-");
        var environment = new Dictionary<string, string> { ["ORVALEN_ASSET_SERVER"] = servers.Assets.BaseAddress, ["ORVALEN_AUDIO"] = "null" };
        // 360 frames are 12 s at the client's 30 frames a second; the title comes within about three.
        window.RunWith(environment, TimeSpan.FromSeconds(120), "--frames", "360", "--screenshot", window.File("title.png"));

        var picture = window.Picture("title.png");
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        // The backdrop, and the gold logo letters across the upper middle (row 0 is the bottom).
        var backdrop = picture.GetPixel(40, 40);
        Assert.True(backdrop.R < 30 && backdrop.G < 30 && backdrop.B < 45, $"backdrop {backdrop}");
        int gold = 0;
        for (int y = 720 - 300; y < 720 - 190; y++)
            for (int x = 340; x < 940; x++)
            {
                var p = picture.GetPixel(x, y);
                if (p.R > 200 && p.G > 180 && p.B is > 100 and < 180) gold++;
            }
        Assert.True(gold >= 2000, $"logo: {gold} gold pixels");
        // A first run registers the device's new account.
        Assert.NotNull(servers.Accounts.Find(AccountName(Path.Combine(window.DataDir, "ovcod.data"))));
    }

    // The account file: a 16-bit big-endian length, then the name in UTF-8.
    private static string AccountName(string path)
    {
        var bytes = File.ReadAllBytes(path);
        return System.Text.Encoding.UTF8.GetString(bytes, 2, bytes[0] << 8 | bytes[1]);
    }
}
