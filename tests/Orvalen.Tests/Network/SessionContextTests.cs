using Orvalen.Battle;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.StandIn;
using static Orvalen.Tests.Network.WireHarness;

namespace Orvalen.Tests.Network;

/// <summary>Each client context has sessions of its own, and a session works on the context it was made on.</summary>
public sealed class SessionContextTests
{
    private const int Uid = 1001;
    private const string Key = "0123456789abcdef0123456789abcdef01234567";

    // Who connects: the flow the session was made on, a flow bound to another context, or a flow bound to none.
    [Theory]
    [InlineData("its own")]
    [InlineData("another")]
    [InlineData("none")]
    public void A_read_thread_decodes_on_the_context_that_made_the_session_whoever_connects(string caller)
    {
        using var servers = new StandInServers();
        servers.Accounts.SetSessionKey(Uid, Key);
        var root = new RootListProbe();
        var made = new ClientContext();
        TestSession session;
        // Only the construction happens under this binding. It ends before the session connects,
        // so a session that looked up its context later would find the caller's or none.
        using (ClientContext.Bind(made))
            session = new TestSession(Uid, Key, root.Reports);
        try
        {
            var callerContext = caller switch
            {
                "its own" => made,
                "another" => new ClientContext(),
                _ => null,
            };
            // A using statement accepts null, so the "none" case connects with nothing bound.
            using (callerContext is null ? null : ClientContext.Bind(callerContext))
            {
                session.Connect(servers.Session.Host, servers.Session.Port);
                Assert.True(Await(session.Connecting), "the connection");
                session.Negotiation();
                session.Handled.Until(() => session.IsLogin, "the login");
                session.CsKeepAlive();
                // KeepAliveContext is read only after the answer has been counted, which makes
                // sure that a reply has been decoded by then.
                session.Handled.Until(() => session.KeepAlives == 1, "the keep-alive answer");
            }
            Assert.Same(made, session.KeepAliveContext);
            Assert.Same(made, session.Context);
        }
        finally
        {
            session.Close();
        }
    }

    [Fact]
    public void Sessions_settings_reports_and_the_command_log_belong_to_their_context()
    {
        var first = new ClientContext();
        var second = new ClientContext();
        (AuthServer, LobbyServer, MatchServer, DataServer, WireSettings, SessionReports) Of(ClientContext c)
        {
            // Each accessor is evaluated while c is bound; the tuple carries the instances out of
            // the binding so they can be compared afterwards.
            using (ClientContext.Bind(c))
                return (AuthServer.Instance, LobbyServer.Instance, MatchServer.Instance, DataServer.Instance, WireSettings.Current, SessionReports.Main);
        }
        var a = Of(first);
        var b = Of(second);
        // A second lookup has to give equal items, so binding a context again does not start it
        // afresh.
        Assert.Equal(a, Of(first));
        Assert.NotSame(a.Item1, b.Item1);
        Assert.NotSame(a.Item2, b.Item2);
        Assert.NotSame(a.Item3, b.Item3);
        Assert.NotSame(a.Item4, b.Item4);
        Assert.NotSame(a.Item6, b.Item6);
        Assert.Same(first, a.Item2.Context);
        Assert.Same(second, b.Item4.Context);

        using (ClientContext.Bind(first))
        {
            // The data session is where this context's duel models ask for profiles.
            Assert.Same(a.Item4, ProfileRequests.Current);
            WireSettings.Current = new WireSettings { LoginAcknowledgement = "FIRSTONE" };
        }
        using (ClientContext.Bind(second))
        {
            Assert.Same(b.Item4, ProfileRequests.Current);
            // Settings are compared by value: the second context must still have the default text
            // after the first one's was replaced.
            Assert.Equal(new WireSettings().LoginAcknowledgement, WireSettings.Current.LoginAcknowledgement);
        }

        var firstLog = new List<string>();
        var secondLog = new List<string>();
        BareCodec codec;
        using (ClientContext.Bind(first))
        {
            // The sink's target is set per context as well. The codec is made under this binding
            // and used under the other, so its line shows which of the two contexts it follows.
            CommandLogSink.Target = firstLog.Add;
            codec = new BareCodec();
        }
        using (ClientContext.Bind(second))
        {
            CommandLogSink.Target = secondLog.Add;
            // Encoded from the second context's flow, recorded in the first's, where the codec was made.
            codec.CsHello();
        }
        Assert.Empty(secondLog);
        Assert.Equal(["Bare:CsHello"], firstLog);
    }

    /// <summary>
    /// The name passed to the base class becomes the prefix of the log line, giving "Bare:CsHello".
    /// </summary>
    private sealed class BareCodec() : Command("Bare")
    {
        public byte[] CsHello() => Payload(nameof(CsHello), 0);
    }
}
