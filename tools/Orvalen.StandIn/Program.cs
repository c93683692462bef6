using Orvalen.StandIn.Net;

namespace Orvalen.StandIn;

public static class Program
{
    /// <summary>Runs the stand-in servers on 127.0.0.1 until Ctrl+C: [--auth-port N] [--session-port N] [--asset-port N] [--data-port N] [--stall-seconds N].</summary>
    public static int Main(string[] args)
    {
        int authPort = 0, sessionPort = 0, assetPort = 0, dataPort = 0;
        var config = Assets.ConfigDocument.Answer.Open;
        var stall = StandInListener.DefaultStallBound;
        for (var i = 0; i < args.Length; i++)
        {
            var ok = i + 1 < args.Length && int.TryParse(args[i + 1], out var port) && port is >= 0 and <= 65535;
            switch (args[i])
            {
                case "--auth-port" when ok:
                    authPort = int.Parse(args[++i]);
                    break;
                case "--session-port" when ok:
                    sessionPort = int.Parse(args[++i]);
                    break;
                case "--asset-port" when ok:
                    assetPort = int.Parse(args[++i]);
                    break;
                case "--data-port" when ok:
                    dataPort = int.Parse(args[++i]);
                    break;
                case "--stall-seconds" when i + 1 < args.Length && int.TryParse(args[i + 1], out var seconds) && seconds > 0:
                    stall = TimeSpan.FromSeconds(seconds);
                    i++;
                    break;
                case "--config" when i + 1 < args.Length && Enum.TryParse(args[i + 1], ignoreCase: true, out config):
                    i++;
                    break;
                default:
                    Console.Error.WriteLine("usage: Orvalen.StandIn [--auth-port N] [--session-port N] [--asset-port N] [--data-port N] [--stall-seconds N] [--config open|maintenance|outofdate]");
                    return 2;
            }
        }

        using var servers = new StandInServers(authPort, sessionPort, assetPort: assetPort, dataPort: dataPort);
        // Running until stopped, nobody reads what closed connections saw: keep none of it.
        foreach (var listener in servers.Listeners)
        {
            listener.StallBound = stall;
            listener.KeepClosed = false;
        }
        Console.WriteLine($"auth {servers.Auth.Host}:{servers.Auth.Port}");
        Console.WriteLine($"session {servers.Session.Host}:{servers.Session.Port}");
        Console.WriteLine($"data {servers.Data.Host}:{servers.Data.Port}");
        servers.Config.Mode = config;
        Console.WriteLine($"assets {servers.Assets.BaseAddress}");
        Console.WriteLine($"lobby {servers.Lobby.Host}:{servers.Lobby.Port}");
        Console.WriteLine($"match {servers.Match.Host}:{servers.Match.Port}");
        Console.WriteLine($"battle {servers.Battle.Host}:{servers.Battle.Port}");
        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Set();
        };
        stop.Wait();
        return 0;
    }
}
