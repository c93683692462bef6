using Orvalen.StandIn;
using static Orvalen.Tests.Network.WireHarness;

namespace Orvalen.Tests.Network;

// Closing every session touches every session in the process, so this runs alone.
[CollectionDefinition(nameof(QuitHookTests), DisableParallelization = true)]
public class QuitHookCollection;

[Collection(nameof(QuitHookTests))]
public class QuitHookTests
{
    [Fact]
    public void The_quit_hook_closes_every_session_without_a_report()
    {
        using var servers = new StandInServers();
        var root = new RootListProbe();
        var sessions = new[] { new TestSession(1, "", root.Reports), new TestSession(2, "", root.Reports) };
        foreach (var s in sessions)
        {
            s.Connect(servers.Session.Host, servers.Session.Port);
            Eventually(() => s.Connected, "the connection");
            s.EnableCloseAction();
        }
        var ends = new[] { Await(servers.Session.Connection(0)).Ended, Await(servers.Session.Connection(1)).Ended };
        Orvalen.Network.Server.CloseAll();
        Await(Task.WhenAll(ends).ContinueWith(_ => true));
        Assert.All(sessions, s => Assert.False(s.Connected));
        Assert.Empty(root.RunMain());
    }
}
