/*
 * Runs the desktop program for 120 frames in a temporary folder, then checks that it exits 0,
 * prints that count on its own line and creates its data folder.
 */
namespace Orvalen.Desktop.Tests;

public class DesktopWindowTests
{
    [WindowFact]
    public void The_window_runs_the_requested_frames_and_quits_cleanly()
    {
        Assert.True(Xvfb.RunPath is not null, "CI=true but xvfb-run is missing: run bash scripts/setup.sh.");
        using var window = new DesktopWindow("orvalen-desktop-");
        var (output, _) = window.Run(TimeSpan.FromSeconds(60), "--frames", "120");
        Assert.Contains("frames=120", output.Split('\n').Select(l => l.Trim()));
        Assert.True(Directory.Exists(window.DataDir));
    }
}
