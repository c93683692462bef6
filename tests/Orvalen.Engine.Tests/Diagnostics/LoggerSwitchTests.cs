namespace Orvalen.Engine.Tests.Diagnostics;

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
}
