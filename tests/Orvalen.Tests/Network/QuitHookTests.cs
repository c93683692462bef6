/*
 * Opens three sessions in two contexts, closes those of one context with Server.CloseAll and
 * checks both groups. The server's ends of the connections show which sessions really went down,
 * and a keep-alive shows that the third still works.
 */
using Orvalen.Models;
using Orvalen.StandIn;
using static Orvalen.Tests.Network.WireHarness;

namespace Orvalen.Tests.Network;

/// <summary>Closing every session closes the sessions of the calling context, and only those.</summary>
public class QuitHookTests
{
    [Fact]
    public void The_quit_hook_closes_every_session_of_its_context_without_a_report_and_leaves_another_contexts_up()
    {
        using var servers = new StandInServers();
        var root = new RootListProbe();
        var mine = new ClientContext();
        var other = new ClientContext();
        TestSession Made(ClientContext context, int uid)
        {
            // The context is bound just while the session is built, so the session belongs to it
            // from then on.
            using (ClientContext.Bind(context))
                return new TestSession(uid, "", root.Reports);
        }
        var sessions = new[] { Made(mine, 1), Made(mine, 2), Made(other, 3) };
        for (var i = 0; i < sessions.Length; i++)
        {
            sessions[i].Connect(servers.Session.Host, servers.Session.Port);
            Assert.True(Await(sessions[i].Connecting), "the connection");
            sessions[i].EnableCloseAction();
        }
        var connections = Enumerable.Range(0, 3).Select(i => Await(servers.Session.Connection(i))).ToArray();
        var ends = connections.Select(c => c.Ended).ToArray();
        // CloseAll works on the context bound at the time of the call, hence the binding around
        // it.
        using (ClientContext.Bind(mine))
            Orvalen.Network.Server.CloseAll();
        Await(Task.WhenAll(ends[0], ends[1]).ContinueWith(_ => true));
        Assert.False(sessions[0].Connected);
        Assert.False(sessions[1].Connected);
        // The other context's connection still carries a message sent after the close.
        var frames = new Signal();
        // Hooked up before the keep-alive is sent, so its arrival cannot be missed.
        connections[2].Handled += _ => frames.Pulse();
        sessions[2].CsKeepAlive();
        frames.Until(() => connections[2].Received.Count == 1, "the keep-alive of the other context");
        Assert.True(sessions[2].Connected);
        Assert.False(ends[2].IsCompleted);
        // The close action was enabled on all three sessions, yet closing through the hook must
        // leave no report.
        Assert.Empty(root.RunMain());
        sessions[2].Close();
    }
}
