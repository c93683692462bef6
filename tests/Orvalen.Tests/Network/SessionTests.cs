using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.StandIn;
using Orvalen.StandIn.Net;
using Orvalen.StandIn.Session;
using static Orvalen.Tests.Network.WireHarness;

namespace Orvalen.Tests.Network;

public sealed class SessionTests : IDisposable
{
    private readonly IDisposable world = ClientContext.Bind(new ClientContext());

    public void Dispose() => world.Dispose();

    private const int Uid = 1001;
    private const string Key = "0123456789abcdef0123456789abcdef01234567";

    private sealed class Rig : IDisposable
    {
        public Rig(string acknowledgement = Handshake.DefaultAcknowledgement)
        {
            Servers = new StandInServers(acknowledgement: acknowledgement);
            Servers.Accounts.SetSessionKey(Uid, Key);
            Session = new TestSession(Uid, Key, Root.Reports);
        }

        public StandInServers Servers { get; }
        public RootListProbe Root { get; } = new();
        public TestSession Session { get; }

        /// <summary>Pulsed whenever the stand-in has handled a client frame on a connection made here.</summary>
        public Signal ServerFrames { get; } = new();

        public StandInConnection Connect(int index)
        {
            Session.Connect(Servers.Session.Host, Servers.Session.Port);
            Assert.True(Await(Session.Connecting), "the connection");
            Session.EnableCloseAction();
            var connection = Await(Servers.Session.Connection(index));
            connection.Handled += _ => ServerFrames.Pulse();
            return connection;
        }

        /// <summary>Waits until the client has handled reads enough for <paramref name="condition"/>.</summary>
        public void Until(Func<bool> condition, string what) => Session.Handled.Until(condition, what);

        public List<string> RunMain() => Root.RunMain();

        public void Dispose()
        {
            // The client closes first, so the servers' shutdown does not reach a session that is
            // still open.
            Session.Close();
            Servers.Dispose();
        }
    }

    [Fact]
    public void The_handshake_sends_the_negotiation_clear_and_everything_after_it_enciphered()
    {
        using var rig = new Rig();
        var server = rig.Connect(0);
        rig.Session.Negotiation();
        rig.Until(() => rig.Session.IsLogin, "the login");
        rig.Session.CsKeepAlive();
        rig.Until(() => rig.Session.KeepAlives == 1, "the keep-alive answer");

        var received = server.Received;
        Assert.Equal([0, 1, 3], received.Select(f => f.Id));
        Assert.Equal([false, true, true], received.Select(f => f.Enciphered));
        // The slice leaves out the two bytes ahead of the payload and the one behind it. Equality
        // means this frame went out clear.
        Assert.Equal(received[0].Payload, received[0].Wire[2..^1]);
        // A fresh cipher with the same key turns the payload into the wire bytes of the login, the
        // first enciphered frame.
        Assert.Equal(new StandInCipher(Key).Apply(received[1].Payload), received[1].Wire[2..^1]);
        var login = new ClientMessageReader(received[1].Payload);
        Assert.Equal(WireSettings.Current.LoginAcknowledgement, login.ReadText());
        Assert.Equal(8, WireSettings.Current.LoginAcknowledgement.Length);
        Assert.All(server.Sent, f => Assert.True(f.Enciphered));
        // The keep-alive answer was counted above but is expected to leave no line here, unlike
        // the other replies.
        Assert.Equal(["Test:CsNegotiation", "Test:ScNegoCert", "Test:CsLogin", "Test:ScLoginCert", "Test:CsKeepAlive"], rig.Session.CommandLog);
        Assert.Empty(rig.RunMain());
    }

    [Fact]
    public void A_reconnect_starts_clear_and_the_relogin_turns_the_cipher_on_before_the_answer()
    {
        using var rig = new Rig();
        rig.Connect(0);
        rig.Session.Negotiation();
        rig.Until(() => rig.Session.IsLogin, "the first login");

        // The same session connects again after its cipher was on, so the clear keep-alive below
        // shows that connecting switches the cipher off.
        var second = rig.Connect(1);
        rig.Session.CsKeepAlive();
        // Waits on the server's signal, because the assertion is about what the server received.
        rig.ServerFrames.Until(() => second.Received.Count == 1, "the keep-alive");
        Assert.Equal(second.Received[0].Payload, second.Received[0].Wire[2..^1]);

        rig.Session.Relogin();
        rig.Until(() => rig.Session.ReloginOk, "the relogin answer");
        var relogin = second.Received[1];
        Assert.Equal(HandshakeIds.Generic.CsRelogin, relogin.Id);
        // The relogin carries the user id and key in clear, while the last frame sent back is
        // enciphered: the switch falls between the two.
        Assert.False(relogin.Enciphered);
        var r = new ClientMessageReader(relogin.Payload);
        Assert.Equal(Uid, r.ReadInt());
        Assert.Equal(Key, r.ReadText());
        Assert.True(second.Sent[^1].Enciphered);
    }

    [Fact]
    public void Error_numbers_reach_the_root_list_once_each_in_arrival_order()
    {
        using var log = Logger.Capture();
        using var rig = new Rig();
        // The text is appended to the logged number, so 7 logs "Error No.7 seven" and 25 gets no
        // addition.
        rig.Root.Reports.ErrorText = n => n == 7 ? " seven" : "";
        var server = rig.Connect(0);
        rig.Session.Negotiation();
        rig.Until(() => rig.Session.IsLogin, "the login");
        rig.Servers.SessionEndpoint.SendErrorNo(server, 7);
        rig.Servers.SessionEndpoint.SendErrorNo(server, 25);
        // Both reports must be waiting before the list is run, otherwise RunMain could return with
        // only the first.
        rig.Until(() => rig.Root.Main.Count == 2, "two reports");
        Assert.Equal(["error 7", "error 25"], rig.RunMain());
        Assert.True(log.Contains("TestServer: Error No.7 seven"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_server_close_is_reported_by_name_only_once_reports_are_on(bool reportsOn)
    {
        using var rig = new Rig();
        // Connects without Rig.Connect, which would turn the reports on in both cases.
        rig.Session.Connect(rig.Servers.Session.Host, rig.Servers.Session.Port);
        Assert.True(Await(rig.Session.Connecting), "the connection");
        if (reportsOn)
            rig.Session.EnableCloseAction();
        Await(rig.Servers.Session.Connection(0)).Close();
        // The read of the close is handled after its report would have been queued.
        rig.Until(() => rig.Session.Reads.Contains(0), "the close");
        // A read of 0 bytes is how the peer's close arrives, and by then the session must count as
        // disconnected whether or not it reports.
        Assert.False(rig.Session.Connected);
        Assert.Equal(reportsOn ? ["close Test"] : [], rig.RunMain());
    }

    [Fact]
    public void A_refused_login_and_a_missing_session_key_log_and_never_log_the_key()
    {
        using var log = Logger.Capture();
        using (var rig = new Rig(acknowledgement: "SOMEONE2"))
        {
            var server = rig.Connect(0);
            rig.Session.Negotiation();
            rig.Until(() => log.Contains("TestSession:ScLoginFail"), "the refusal");
            // Two frames: the answer to the negotiation and the refusal of the login.
            Assert.Equal(2, server.Sent.Count);
            Assert.False(rig.Session.IsLogin);
        }
        using (var rig = new Rig())
        {
            // A second session with an empty key, since the rig's own was given one. Its log line
            // is checked without waiting, so Negotiation has to write it before returning.
            var keyless = new TestSession(Uid, "", rig.Root.Reports);
            keyless.Connect(rig.Servers.Session.Host, rig.Servers.Session.Port);
            keyless.Negotiation();
            Assert.True(log.Contains("no session key yet"));
            keyless.Close();
        }
        // The capture spans both blocks, so the key must be absent from the refused login's lines
        // and from the keyless session's.
        Assert.False(log.Contains(Key));
    }

    /// <summary>
    /// A null expectation means refusal. Null and empty text give an empty list, ",4,,5" gives 4
    /// and 5, and 99999999999 is refused because it exceeds the int maximum of 2147483647.
    /// </summary>
    public static TheoryData<string?, int[]?> IntLists => new()
    {
        { null, [] },
        { "", [] },
        { "1,2", [1, 2] },
        { "12,-3,", [12, -3] },
        { ",4,,5", [4, 5] },
        { "1,x", null },
        { "1,2.5", null },
        { "99999999999", null },
    };

    [Theory]
    [MemberData(nameof(IntLists))]
    public void Comma_lists_skip_empty_pieces_and_refuse_other_non_numbers(string? text, int[]? expected)
    {
        if (expected is null)
            Assert.Throws<WireFormatException>(() => Server.string2intArray(text));
        else
            Assert.Equal(expected, Server.string2intArray(text));
    }
}
