using Orvalen.StandIn;

namespace Orvalen.Desktop.Tests;

public class DamagedAccountWindowTests
{
    [WindowFact]
    public void A_damaged_account_file_is_kept_and_Yes_leads_to_the_title_as_a_new_player()
    {
        using var servers = new StandInServers();
        using var window = new DesktopWindow("orvalen-damaged-");
        Directory.CreateDirectory(window.DataDir);
        // The first two bytes are a big-endian length, so 0, 40 promises a 40-byte name while only
        // three bytes follow.
        byte[] damaged = [0, 40, 1, 2, 3];
        File.WriteAllBytes(Path.Combine(window.DataDir, "ovcod.data"), damaged);
        var environment = new Dictionary<string, string> { ["ORVALEN_ASSET_SERVER"] = servers.Assets.BaseAddress, ["ORVALEN_AUDIO"] = "null" };
        var run = window.RunScriptWith(environment, "damaged-account.script", TimeSpan.FromSeconds(150));
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Errors}");

        // Exactly one set-aside copy may exist, with its bytes unchanged and its file name
        // reported on standard error.
        var kept = Assert.Single(Directory.GetFiles(window.DataDir, "ovcod.data.damaged-*"));
        Assert.Equal(damaged, File.ReadAllBytes(kept));
        Assert.Contains(Path.GetFileName(kept), run.Errors);

        // The alert: the panel's blue Yes button right of the centre, on the dimmed screen (row 0 is the bottom).
        var alert = run.Screenshots["damaged-alert.png"];
        Assert.Equal((1280, 720), (alert.Width, alert.Height));
        var yes = alert.GetPixel(640 + 150, 360 - 190 + 60);
        Assert.True(yes.B > 150 && yes.B > yes.R + 60, $"Yes button {yes}");
        var panel = alert.GetPixel(640 - 340, 360 + 100);
        Assert.True(panel.B > panel.R && panel.R < 60, $"panel {panel}");

        // The title, with the new player's account registered on the stand-in.
        var title = run.Screenshots["new-title.png"];
        var backdrop = title.GetPixel(40, 40);
        Assert.True(backdrop.R < 30 && backdrop.G < 30 && backdrop.B < 45, $"backdrop {backdrop}");
        var bytes = File.ReadAllBytes(Path.Combine(window.DataDir, "ovcod.data"));
        // The shift binds tighter than the or: leading bytes 0, 32 give (0 << 8) | 32 = 32, the
        // length the pattern below requires.
        var name = System.Text.Encoding.UTF8.GetString(bytes, 2, bytes[0] << 8 | bytes[1]);
        Assert.Matches("^[0-9a-f]{32}$", name);
        Assert.NotNull(servers.Accounts.Find(name));
    }

    [WindowFact]
    public void A_data_folder_that_is_a_file_gets_its_message_on_standard_error_and_in_the_window_instead_of_a_crash()
    {
        using var window = new DesktopWindow("orvalen-datafile-");
        // A file at this path means no folder of the same name can be created or opened there.
        File.WriteAllText(window.DataDir, "not a folder");
        var shot = window.File("alert.png");
        var (exitCode, _, errors) = window.Launch(new Dictionary<string, string> { ["ORVALEN_AUDIO"] = "null" }, TimeSpan.FromSeconds(120),
            "--frames", "90", "--screenshot", shot);
        Assert.True(exitCode == 0, $"exit code {exitCode}: {errors}");
        Assert.Contains("Orvalen: データフォルダ " + window.DataDir, errors);
        Assert.Contains("--data-dir", errors);
        var panel = window.Picture("alert.png").GetPixel(640 - 340, 360 + 100);
        Assert.True(panel.B > panel.R && panel.R < 60, $"no alert panel: {panel}");
    }
}
