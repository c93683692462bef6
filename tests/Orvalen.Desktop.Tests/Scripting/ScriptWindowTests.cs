using Orvalen.Engine;
using Orvalen.StandIn;

namespace Orvalen.Desktop.Tests.Scripting;

public class ScriptWindowTests
{
    [WindowFact]
    public void A_script_drives_the_input_demo_through_the_window_and_leaves_its_screenshot()
    {
        using var window = new DesktopWindow("orvalen-script-");
        var run = window.RunScript("input-demo.script", TimeSpan.FromSeconds(120), "--demo", "input", "--fixed-step", "0.05");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Errors}");
        var shot = Assert.Single(run.Screenshots);
        Assert.Equal("shots/done.png", shot.Key);
        var picture = shot.Value;
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        // The chip was dropped on the zone: its yellow is at the zone's centre (row 0 is the bottom).
        var zone = picture.GetPixel(640 - 150, 360 - 150);
        Assert.True(zone.R > 200 && zone.G > 180 && zone.B < 90, $"drop zone centre {zone}");
        // The field holds the typed name: dark text on its light face.
        int ink = 0;
        // The picture's centre is 640,360, so the field's centre is 890,560 and the area is 380 by
        // 60, 22,800 pixels. An empty light face has hardly any dark ones, so 40 is enough to show
        // text.
        for (var y = 360 + 200 - 30; y < 360 + 200 + 30; y++)
            for (var x = 640 + 250 - 190; x < 640 + 250 + 190; x++)
                if (picture.GetPixel(x, y).ToColor().Luma < 0.4f) ink++;
        Assert.True(ink >= 40, $"name field: {ink} text pixels");
    }

    [WindowFact]
    public void A_wait_that_cannot_end_exits_non_zero_naming_its_step_with_a_screenshot()
    {
        using var window = new DesktopWindow("orvalen-script-");
        var run = window.RunScript("never.script", TimeSpan.FromSeconds(120), "--demo", "input", "--fixed-step", "0.05");
        Assert.Equal(3, run.ExitCode);
        // At 0.05 s a frame the 2 s bound is 40 frames. The message must repeat the step as
        // written, with its line.
        Assert.Contains("line 3 \"wait object Nowhere within 2s\" timed out after 2 s waiting for object \"Nowhere\"", run.Errors);
        var shot = Assert.Single(run.Screenshots);
        Assert.Equal("never.failed.png", shot.Key);
        Assert.Equal((1280, 720), (shot.Value.Width, shot.Value.Height));
        Assert.Contains(window.File("never.failed.png"), run.Errors);
    }

    [WindowFact]
    public void A_script_waits_for_the_root_controllers_scene_state()
    {
        // Declared before the window and so disposed after it: the servers outlast the client that
        // uses them.
        using var servers = new StandInServers();
        using var window = new DesktopWindow("orvalen-script-");
        var environment = new Dictionary<string, string> { ["ORVALEN_ASSET_SERVER"] = servers.Assets.BaseAddress, ["ORVALEN_AUDIO"] = "null" };
        var run = window.RunScriptWith(environment, "title.script", TimeSpan.FromSeconds(120));
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Errors}");
        var title = Assert.Single(run.Screenshots).Value;
        // The title's backdrop (the title window test reads the logo).
        var backdrop = title.GetPixel(40, 40);
        Assert.True(backdrop.R < 30 && backdrop.G < 30 && backdrop.B < 45, $"backdrop {backdrop}");
    }
}
