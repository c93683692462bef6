/*
 * Tests the two process-wide switches of Logger, Enabled and FaultsOnly. Each test registers a
 * memory sink and opens a capture, sets a switch, writes lines and compares what both received.
 * The finally blocks restore the switch and remove the sink, since that state would otherwise leak
 * into other tests.
 */
namespace Orvalen.Engine.Tests.Diagnostics;

/// <summary>
/// Classes in this collection do not run in parallel with other tests, whose log lines would vanish
/// while a switch is flipped.
/// </summary>
[CollectionDefinition(nameof(GlobalLogSwitch), DisableParallelization = true)]
public sealed class GlobalLogSwitch;

/// <summary>Flips the process-wide switch, so it runs alone.</summary>
[Collection(nameof(GlobalLogSwitch))]
public class LoggerSwitchTests
{
    [Fact]
    public void Disabled_logger_writes_nothing_anywhere()
    {
        var memory = new MemoryLogSink();
        Logger.AddSink(memory);
        using var log = Logger.Capture();
        try
        {
            Logger.Enabled = false;
            foreach (var level in Enum.GetValues<LogLevel>()) Logger.Write(level, "quiet", null, new[] { 1 });
            // Asserted while logging is still off; the line written after the finally block shows
            // that the same capture works again.
            Assert.Empty(log.Entries);
            Assert.Empty(memory.Entries);
        }
        finally
        {
            Logger.Enabled = true;
            Logger.RemoveSink(memory);
        }
        Logger.Log("loud");
        Assert.True(log.Contains("loud"));
    }

    [Fact]
    public void Faults_only_keeps_the_fault_levels_and_traced_steps_in_every_sink_and_capture()
    {
        var memory = new MemoryLogSink();
        Logger.AddSink(memory);
        using var log = Logger.Capture();
        try
        {
            Logger.FaultsOnly = true;
            // Enum.GetValues returns the levels in order of their values, and the first three
            // expected lines rely on that order.
            foreach (var level in Enum.GetValues<LogLevel>()) Logger.Write(level, "line", level);
            // Alert writes at LogAlert and Fatal at LogFatalError. Trace writes at the plain Log
            // level and is still kept, whereas Log at that same level is dropped.
            Logger.Alert("alert");
            Logger.Fatal("fatal");
            Logger.Log("dropped");
            Logger.Trace("step");
        }
        finally
        {
            Logger.FaultsOnly = false;
            Logger.RemoveSink(memory);
        }
        string[] expected =
        [
            "[LogAlert] line LogAlert", "[LogFatal] line LogFatal", "[LogFatalError] line LogFatalError",
            "[LogAlert] alert", "[LogFatalError] fatal", "[Log] step",
        ];
        // The sink receives lines from the whole process, so it is first narrowed to the entries
        // that the capture holds too.
        foreach (var entries in new[] { log.Entries, memory.Entries.Where(e => log.Entries.Contains(e)).ToList() })
            Assert.Equal(expected, entries.Select(e => $"[{e.Level}] {e.Text}"));
        Logger.Log("loud again");
        Assert.True(log.Contains("loud again"));
    }
}
