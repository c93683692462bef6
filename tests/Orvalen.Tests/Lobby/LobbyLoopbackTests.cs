using System.Collections.Concurrent;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;
using Orvalen.StandIn;
using Orvalen.StandIn.Net;
using Orvalen.Tests.Network;
using Orvalen.Tests.Models;
using static Orvalen.Tests.Network.WireHarness;

namespace Orvalen.Tests.Lobby;

/// <summary>The lobby and match sessions against the stand-in's lobby and match servers over loopback.</summary>
[Collection(MasterDataCollection.Name)]
public sealed class LobbyLoopbackTests : IDisposable
{
    private const int Uid = 1001;
    private const string Key = "00112233445566778899aabbccddeeff00112233";

    private readonly string folder = Directory.CreateTempSubdirectory("orvalen-lobby-wire-").FullName;
    private readonly StandInServers servers = new();
    private readonly RootListProbe root = new();
    private readonly ConcurrentQueue<string> lobbyLog = new();
    private readonly ConcurrentQueue<string> matchLog = new();
    private readonly ConcurrentQueue<string> dataConnects = new();
    private readonly MatchServer match = new();
    private readonly LobbyServer lobby;

    public LobbyLoopbackTests()
    {
        servers.Accounts.SetSessionKey(Uid, Key);
        var player = new Player(folder, () => new Preferences(folder));
        lobby = new LobbyServer(player)
        {
            Reports = root.Reports,
            Credentials = () => (Uid, Key),
            DataConnect = (h, p) => dataConnects.Enqueue($"{h}:{p}"),
            Match = () => match,
        };
        lobby.Codec.CommandLog = lobbyLog.Enqueue;
        match.Reports = root.Reports;
        match.Credentials = () => (Uid, Key);
        match.Codec.CommandLog = matchLog.Enqueue;
        servers.LobbyEndpoint.Data = ("127.0.0.1", 5555);
    }

    public void Dispose()
    {
        lobby.Close();
        match.Close();
        servers.Dispose();
        Directory.Delete(folder, true);
    }

    private StandInConnection ConnectLobby(int index)
    {
        lobby.Connect(servers.Lobby.Host, servers.Lobby.Port);
        Eventually(() => lobby.Connected, "the lobby connection");
        lobby.EnableCloseAction();
        return Await(servers.Lobby.Connection(index));
    }

    [Fact]
    public void A_lobby_login_is_clear_then_enciphered_and_opens_the_data_session_and_keeps_the_match_address()
    {
        var server = ConnectLobby(0);
        lobby.Negotiation();
        Eventually(() => !dataConnects.IsEmpty, "the data server address");
        Assert.Equal(["127.0.0.1:5555"], dataConnects);
        Eventually(() => match.Endpoint.Address is not null, "the match server address");
        Assert.Equal((servers.Match.Host, servers.Match.Port), match.Endpoint);
        Assert.False(match.Connected);

        var received = server.Received;
        Assert.Equal([0, 1], received.Select(f => f.Id));
        Assert.Equal([false, true], received.Select(f => f.Enciphered));
        Assert.All(server.Sent, f => Assert.True(f.Enciphered));
        Assert.Equal(["Lobby:CsNegotiation", "Lobby:ScNegoCert", "Lobby:CsLogin", "Lobby:ScLoginCert", "Lobby:ScDataServerInfo", "Lobby:ScMatchServerInfo"], lobbyLog);
    }

    [Fact]
    public void A_relogin_leaves_in_the_clear_and_everything_after_it_is_enciphered_both_ways()
    {
        ConnectLobby(0);
        lobby.Negotiation();
        Eventually(() => lobbyLog.Contains("Lobby:ScMatchServerInfo"), "the first login");
        lobby.Close();

        var second = ConnectLobby(1);
        lobby.CsKeepAlive();
        lobby.Relogin();
        lobby.CsKeepAlive();
        lobby.CsUpdateNotice();
        Eventually(() => lobbyLog.Contains("Lobby:ScUpdateNoticeData"), "the notice list");

        Assert.Equal([3, 4, 31], second.Received.Select(f => f.Id));
        Assert.Equal([false, true, true], second.Received.Select(f => f.Enciphered));
        Assert.Equal(second.Received[0].Payload, second.Received[0].Wire[2..^1]);
        Assert.Equal([3, 27, 28], second.Sent.Select(f => f.Id));
        Assert.All(second.Sent, f => Assert.True(f.Enciphered));
        Assert.Empty(root.RunMain());
    }

    [Fact]
    public void The_reconnect_routine_relogs_in_before_its_first_keep_alive()
    {
        ConnectLobby(0);
        lobby.Negotiation();
        Eventually(() => lobbyLog.Contains("Lobby:ScMatchServerInfo"), "the first login");
        lobby.Close();

        var clock = new ManualClock();
        using var host = new GameHost(clock, clock);
        var rootScreen = new SceneObject("root").AddComponent<BaseController>();
        host.RunFrame();
        rootScreen.StartRoutine(lobby.ReLoginRoutine(rootScreen));
        StandInConnection? second = null;
        var until = DateTime.UtcNow + Patience;
        while (second is not { Received.Count: 2 })
        {
            Assert.True(DateTime.UtcNow < until, "timed out waiting for the relogin and the keep-alive");
            clock.Advance(0.5);
            host.RunFrame();
            if (servers.Lobby.Connections.Count > 1)
                second = servers.Lobby.Connections[1];
            Thread.Sleep(2);
        }
        Assert.Equal([(3, false), (4, true)], second.Received.Select(f => (f.Id, f.Enciphered)));
        Eventually(() => second.Sent.Count == 2, "the answers");
        Assert.Equal([3, 27], second.Sent.Select(f => f.Id));
    }

    [Fact]
    public void Requests_get_the_stand_ins_answers()
    {
        ConnectLobby(0);
        lobby.Negotiation();
        Eventually(() => lobbyLog.Contains("Lobby:ScMatchServerInfo"), "the login");
        int[] deck = [.. Enumerable.Repeat(101, 20), 0, 0, 0, 0];
        lobby.CsCreateDeck("mine", 8, 16, deck, 0);
        lobby.CsCompositionCard(101);
        lobby.CsBuyShopItem(302);
        lobby.CsSendPromoCode("NOPE");
        Eventually(() => lobbyLog.Contains("Lobby:ScErrorNo"), "the answers");
        Assert.Equal(["Lobby:ScCreateDeckOk", "Lobby:ScCompositionResult", "Lobby:ScBuyShopItemResult", "Lobby:ScErrorNo"],
            lobbyLog.Where(e => e.StartsWith("Lobby:Sc", StringComparison.Ordinal)).Skip(4));
        Eventually(() => root.RunMain().Count > 0, "the error report");
        Assert.Equal(["error 25"], root.Reported);
    }

    private sealed class MatchScreen : IDisposable
    {
        private readonly ManualClock clock = new();

        public MatchScreen(MatchServer session)
        {
            Host = new GameHost(clock, clock);
            Controller = new SceneObject("match").AddComponent<MatchController>();
            Controller.Session = session;
            Host.RunFrame();
        }

        public GameHost Host { get; }

        public MatchController Controller { get; }

        /// <summary>Runs one-second frames until <paramref name="condition"/> holds.</summary>
        public void RunUntil(Func<bool> condition, string what)
        {
            var until = DateTime.UtcNow + Patience;
            while (!condition())
            {
                Assert.True(DateTime.UtcNow < until, "timed out waiting for " + what);
                clock.Advance(1.0);
                Host.RunFrame();
                Thread.Sleep(2);
            }
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(false, new[] { 0, 1, 2 })]
    [InlineData(true, new[] { 0, 1 })]
    public void A_match_login_asks_for_stage_ids_only_when_the_screen_has_none(bool hasStages, int[] sent)
    {
        using var screen = new MatchScreen(match);
        if (hasStages)
            screen.Controller.SetStageInfo(0, 5, 0);
        match.Screen = () => screen.Controller;
        match.SetEndpoint(servers.Match.Host, servers.Match.Port);
        match.Connect();
        screen.Controller.StartConnectionWait();
        screen.RunUntil(() => screen.Controller.LoggedIn, "the match login");
        var server = Await(servers.Match.Connection(0));
        if (!hasStages)
            Eventually(() => screen.Controller.StageInfo != (0, 0, 0), "the stage ids");
        Assert.Equal(sent, server.Received.Select(f => f.Id));
        Assert.Equal(hasStages ? (0, 5, 0) : (11, 12, 0), screen.Controller.StageInfo);
    }

    [Fact]
    public void A_match_request_stores_the_battle_endpoint_the_room_and_the_opponent_and_error_21_waits_for_the_new_login()
    {
        using var screen = new MatchScreen(match);
        match.Screen = () => screen.Controller;
        servers.MatchEndpoint.Battle = ("127.0.0.1", 4321);
        servers.MatchEndpoint.NotEndedRequests = 1;
        match.SetEndpoint(servers.Match.Host, servers.Match.Port);
        match.Connect();
        screen.Controller.StartConnectionWait();
        screen.RunUntil(() => screen.Controller.LoggedIn, "the first login");

        match.CsMatchStart((int)MatchController.DuelType.Rank, 1234);
        // The command-log line comes before the handler queues the report: wait for the report itself.
        Eventually(() => root.RunMain().Count > 0, "the error report");
        Assert.Equal(["error 21"], root.Reported);
        screen.Controller.CloseWaitingHandler();
        Assert.False(match.IsLogin);
        Assert.False(screen.Controller.LoggedIn);
        screen.RunUntil(() => screen.Controller.LoggedIn, "the login on the new connection");
        var second = Await(servers.Match.Connection(1));
        Assert.Equal([0, 1], second.Received.Select(f => f.Id));

        Player.Instance.MatchRoomID = -1;
        match.CsMatchStart((int)MatchController.DuelType.Rank, 1234);
        Eventually(() => Player.Instance.MatchRoomID > 0, "the room id");
        Assert.Equal("0003" + "01" + "000004D2", Convert.ToHexString(second.Received[^1].Payload));
        Assert.Equal(("127.0.0.1", 4321), BattleServer.Instance.Endpoint);
        Eventually(() => root.Main.Count == 1, "the opponent's profile");
        root.RunMain();
        Assert.Equal("Rival", OtherAvatar.GetOtherAvatar(77)?.Name);
    }
}
