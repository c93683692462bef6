using System.Globalization;
using Orvalen.StandIn.Battle;
using Orvalen.StandIn.Net;

namespace Orvalen.StandIn;

public static class Program
{
    private const string Usage =
        "usage: Orvalen.StandIn [--auth-port N] [--session-port N] [--asset-port N] [--data-port N] [--config open|maintenance|outofdate] " +
        "[--data-dir PATH] [--player new|returning] [--battle-scenario NAME] [--match-delay SECONDS] [--ranked-stage ID] [--stall-seconds N]";

    /// <summary>Runs the stand-in servers on 127.0.0.1 until Ctrl+C; see <see cref="Usage"/>.</summary>
    public static int Main(string[] args)
    {
        int authPort = 0, sessionPort = 0, assetPort = 0, dataPort = 0;
        var config = Assets.ConfigDocument.Answer.Open;
        var settings = new StandInSettings();
        var stall = StandInListener.DefaultStallBound;
        // Options may come in any order, and a repeated one keeps its last value. A case that
        // takes a value moves i onto it, and the loop's own step then reaches the next option:
        // with "--auth-port 5000 --player new", i goes 0, 1, 2.
        for (var i = 0; i < args.Length; i++)
        {
            // Worked out for every argument but used only by the port cases. "--auth-port 70000"
            // leaves it false, so that case does not match and the default one ends the run.
            var ok = i + 1 < args.Length && int.TryParse(args[i + 1], out var port) && port is >= 0 and <= 65535;
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--auth-port" when ok:
                    authPort = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--session-port" when ok:
                    sessionPort = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--asset-port" when ok:
                    assetPort = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--data-port" when ok:
                    dataPort = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--stall-seconds" when i + 1 < args.Length && int.TryParse(args[i + 1], out var stallSeconds) && stallSeconds > 0:
                    stall = TimeSpan.FromSeconds(stallSeconds);
                    i++;
                    break;
                // A failed parse also overwrites config, which does no harm because the default
                // case then returns.
                case "--config" when i + 1 < args.Length && Enum.TryParse(args[i + 1], ignoreCase: true, out config):
                    i++;
                    break;
                case "--data-dir" when !string.IsNullOrWhiteSpace(value):
                    settings = settings with { DataFolder = Path.GetFullPath(value) };
                    i++;
                    break;
                case "--player" when value is "new" or "returning":
                    settings = settings with { Player = value == "new" ? PlayerMode.New : PlayerMode.Returning };
                    i++;
                    break;
                // Checked here because the StandInServers constructor throws for a scenario name
                // it cannot find.
                case "--battle-scenario" when value is not null && BattleScenarios.Duel(value) is not null:
                    settings = settings with { BattleScenario = value };
                    i++;
                    break;
                // The number style admits a decimal point but no sign or exponent: "2.5" gives two
                // and a half seconds, "-1" is refused.
                case "--match-delay" when double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds) && seconds <= 600:
                    settings = settings with { MatchDelay = TimeSpan.FromSeconds(seconds) };
                    i++;
                    break;
                case "--ranked-stage" when int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var rankedStage):
                    settings = settings with { RankedStage = rankedStage };
                    i++;
                    break;
                // Also reached by a known option whose value is missing or fails its guard.
                default:
                    Console.Error.WriteLine(Usage);
                    Console.Error.WriteLine("battle scenarios: " + string.Join(", ", BattleScenarios.Duels.Select(d => d.Name)));
                    return 2;
            }
        }

        // A duel file that cannot be read is left out; say which, so a misspelt scenario is not silently missing.
        foreach (var problem in BattleScenarios.FileProblems)
            Console.Error.WriteLine("battle scenario file " + problem);
        using var servers = new StandInServers(authPort, sessionPort, assetPort: assetPort, dataPort: dataPort, settings: settings);
        // Running until stopped, nobody reads what closed connections saw: keep none of it.
        foreach (var listener in servers.Listeners)
        {
            listener.StallBound = stall;
            listener.KeepClosed = false;
        }
        Console.WriteLine($"state {servers.Accounts.StatePath ?? "none"} player {settings.Player.ToString().ToLowerInvariant()} scenario {settings.BattleScenario}");
        Console.WriteLine($"auth {servers.Auth.Host}:{servers.Auth.Port}");
        Console.WriteLine($"session {servers.Session.Host}:{servers.Session.Port}");
        Console.WriteLine($"data {servers.Data.Host}:{servers.Data.Port}");
        // Set before the asset address is printed, so whoever waits for that line finds the chosen
        // answer in place.
        servers.Config.Mode = config;
        Console.WriteLine($"assets {servers.Assets.BaseAddress}");
        Console.WriteLine($"lobby {servers.Lobby.Host}:{servers.Lobby.Port}");
        Console.WriteLine($"match {servers.Match.Host}:{servers.Match.Port}");
        Console.WriteLine($"battle {servers.Battle.Host}:{servers.Battle.Port}");
        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            // Keeps the runtime from ending the process at once, so Main can wake, return 0 and
            // dispose the servers on the way out.
            e.Cancel = true;
            stop.Set();
        };
        stop.Wait();
        return 0;
    }
}
