/*
 * Starts each avatar demo against a local asset server with a frame budget too small to reach its
 * screenshot, and checks that the program reports this instead of ending as if it had succeeded.
 */
using Orvalen.StandIn.Assets;

namespace Orvalen.Desktop.Tests;

public class DemoFramesTests
{
    public static TheoryData<string[]> Demos => new()
    {
        new[] { "--avatar-demo" },
        new[] { "--demo", "register", "--avatar-demo" },
    };

    [WindowTheory]
    [MemberData(nameof(Demos))]
    public void A_demo_given_too_few_frames_for_its_screenshot_says_so_and_exits_non_zero(string[] demo)
    {
        using var window = new DesktopWindow("orvalen-demo-frames-");
        using var server = new AssetServer();
        SampleMasterData.ServeOn(server, 1, 0);
        StandInBundles.Sample.ServeOn(server.Serve, 1, 0);
        var shot = window.File("shot.png");
        var (exitCode, _, errors) = window.Launch(new Dictionary<string, string> { ["ORVALEN_AUDIO"] = "null" }, TimeSpan.FromSeconds(120),
            [.. demo, server.BaseAddress, "--frames", "5", "--screenshot", shot]);
        // The exit code, the message and the absent file are checked together, so neither a silent
        // failure nor a picture taken too early passes.
        Assert.NotEqual(0, exitCode);
        Assert.Contains("before writing its screenshot " + shot, errors);
        Assert.False(File.Exists(shot));
    }
}
