using System.Globalization;
using System.Text.RegularExpressions;

namespace Orvalen.Desktop.Tests;

/// <summary>The render benchmark reports both scenes of one sitting and their ratio.</summary>
public class BenchRenderReportTests
{
    [WindowFact]
    public void BothScenesAreReportedWithTheirRatio()
    {
        var dir = Directory.CreateTempSubdirectory("orvalen-bench-report-");
        try
        {
            // Warm-up, then at least one stretch of each scene.
            var result = Xvfb.Run(TimeSpan.FromSeconds(90), "--bench-render", "--frames", "200", "--uncapped", "--data-dir", Path.Combine(dir.FullName, "data"));
            Assert.True(result is not null, "the benchmark did not quit within 90 s");
            Assert.True(result.Value.ExitCode == 0, result.Value.Errors);
            var output = result.Value.Output;

            var scenes = Regex.Matches(output, @"bench-render scene=(\w+) frames=(\d+) mean=([\d.]+)ms p95=([\d.]+)ms drawcalls=(\d+) .*allocated=(\d+)B/frame");
            Assert.Equal(["duel", "empty"], scenes.Select(m => m.Groups[1].Value).ToArray());
            foreach (Match m in scenes)
                Assert.True(int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) > 0, m.Value);
            // The empty frame draws nothing: its cameras only clear.
            Assert.Equal("0", scenes[1].Groups[5].Value);
            Assert.True(int.Parse(scenes[0].Groups[5].Value, CultureInfo.InvariantCulture) > 0, scenes[0].Value);
            Assert.Matches(@"bench-render ratio mean=[\d.]+ p95=[\d.]+", output);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
