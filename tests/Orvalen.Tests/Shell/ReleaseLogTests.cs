using Orvalen.Engine;
using Orvalen.Shell;

namespace Orvalen.Tests.Shell;

[CollectionDefinition(nameof(LogSwitch), DisableParallelization = true)]
public sealed class LogSwitch;

/// <summary>What the shipped build's log file keeps of a full start-up. Narrows the process-wide log, so it runs alone.</summary>
[Collection(nameof(LogSwitch))]
public class ReleaseLogTests(StartUpBundles bundles) : IClassFixture<StartUpBundles>
{
    private static readonly string[] steps =
    [
        "StartUp: build version",
        "StartUp: configuration read from",
        "StartUp: game data ready",
        "StartUp: connecting to the authentication server",
        "StartUp: authentication server reached",
        "StartUp: logged in",
        "StartUp: table loaded",
        "StartUp: lobby server reached",
        "StartUp: data server reached",
    ];

    // The shipped build narrows the log; a debug build writes every line. Neither may hold a secret.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_full_start_up_leaves_its_steps_in_the_log_file_and_no_secret(bool shipped)
    {
        using var w = new StartUpWorld(bundles: bundles);
        var path = Path.Combine(w.Folder.FullName, "log.txt");
        var file = new FileLogSink(path);
        Logger.AddSink(file);
        try
        {
            // The switch the shipped build's logging facade throws.
            if (shipped) Debugger.SilenceEngineLog();
            Assert.True(w.RunUntil(() => w.OnTitle && w.Data.Connected), "the start-up never reached the title");
            // The start-up's data login follows the title; wait for the line it leaves.
            Assert.True(w.RunUntil(() => File.Exists(path) && File.ReadAllText(path).Contains("StartUp: data server reached", StringComparison.Ordinal)));
        }
        finally
        {
            // The sink goes first: lines of the sessions still running must not reach it unfiltered.
            Logger.RemoveSink(file);
            Logger.FaultsOnly = false;
            file.Dispose();
        }

        var log = File.ReadAllText(path);
        var (a, m) = w.Auth.SecretExchange;
        var exchange = w.Auth.Exchange;
        (string What, string? Value)[] secrets =
        [
            ("the account password", w.Player.Password),
            ("the session key", w.Player.SessionKey),
            ("SRP a", a),
            ("SRP A", exchange.ClientPublicKey),
            ("SRP B", exchange.ServerPublicKey),
            ("SRP M", m),
            ("SRP K", w.Player.SessionKey),
        ];
        foreach (var (what, value) in secrets)
        {
            Assert.False(string.IsNullOrEmpty(value), what + " was never set: the start-up did not exchange it");
            Assert.False(log.Contains(value, StringComparison.OrdinalIgnoreCase), what + " is in the log");
        }
        foreach (var step in steps) Assert.Contains(step, log, StringComparison.Ordinal);
        if (!shipped) return;
        // Only fault lines and traced steps pass the switch.
        var kept = new[] { "[LogAlert]", "[LogFatal]", "[LogFatalError]", "[Log] StartUp: " };
        foreach (var line in log.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            Assert.True(kept.Any(k => line.Contains(k, StringComparison.Ordinal)), "a line the shipped build drops: " + line);
    }
}
