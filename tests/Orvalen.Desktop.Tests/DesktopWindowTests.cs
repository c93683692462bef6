namespace Orvalen.Desktop.Tests;

public class DesktopWindowTests
{
    [WindowFact]
    public void The_window_runs_the_requested_frames_and_quits_cleanly()
    {
        Assert.True(Xvfb.RunPath is not null, "CI=true but xvfb-run is missing: run bash scripts/setup.sh.");
        var data = Directory.CreateTempSubdirectory("orvalen-desktop-");
        try
        {
            var result = Xvfb.Run(TimeSpan.FromSeconds(60), "--frames", "120", "--data-dir", Path.Combine(data.FullName, "data"));
            Assert.True(result is not null, "the desktop client did not quit within 60 s");
            var (exitCode, output, errors) = result.Value;
            Assert.True(exitCode == 0, $"exit code {exitCode}: {errors}");
            Assert.Contains("frames=120", output.Split('\n').Select(l => l.Trim()));
            Assert.True(Directory.Exists(Path.Combine(data.FullName, "data")));
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }
}
