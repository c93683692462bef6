/*
 * Checks the lobby and match sessions against in-process servers over real loopback connections,
 * from login and relogin to the replies that open screens take. Two kinds of progress are kept
 * apart: what arrives on a connection wakes a Signal that the test waits on, while screens and
 * routines advance only when FrameDriver runs frames on the manual clock. Reports that the
 * handlers queue stay in the root probe until RunMain runs them. A typical test connects, calls
 * Negotiation, waits for the last login message in the command log, then sends its request. The
 * frames recorded at the server show the ids, the order and the enciphering.
 */
using System.Collections.Concurrent;
using Orvalen.Battle;
using Orvalen.Deck;
using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;
using Orvalen.StandIn;
using Orvalen.StandIn.Lobby;
using Orvalen.StandIn.Net;
using Orvalen.TestSupport;
using Orvalen.Tests.Network;
using static Orvalen.Tests.Network.WireHarness;

namespace Orvalen.Tests.Lobby;

/// <summary>
/// The lobby and match sessions against the stand-in's lobby and match servers over loopback, on a host of their
/// own: the sessions are made on its context, and the screens open on its router.
/// </summary>
public sealed class LobbyLoopbackTests : IDisposable
{
    private const int Uid = 1001;
    private const string Key = "00112233445566778899aabbccddeeff00112233";

    private readonly string folder = Directory.CreateTempSubdirectory("orvalen-lobby-wire-").FullName;
    private readonly ManualClock clock = new();
    private readonly GameHost host;
    private readonly FrameDriver driver;
    private readonly StandInServers servers = new();
    private readonly RootListProbe root = new();
    private readonly ConcurrentQueue<string> lobbyLog = new();
    private readonly ConcurrentQueue<string> matchLog = new();
    private readonly ConcurrentQueue<string> dataConnects = new();
    private readonly Signal lobbyReads = new();
    private readonly Signal matchReads = new();
    private readonly Signal serverFrames = new();
    private readonly MatchServer match;
    private readonly LobbyServer lobby;

    public LobbyLoopbackTests()
    {
        // The host first: the sessions below are made on its context.
        host = new GameHost(clock, clock);
        // One frame stands for a whole second, so the screens' one-second polls come due within a
        // frame or two and limits such as maxFrames: 3 are enough.
        driver = new FrameDriver(host, clock, frameSeconds: 1.0);
        // The server must know the same key that Credentials returns below, because the two ends
        // share no other source for it.
        servers.Accounts.SetSessionKey(Uid, Key);
        var player = new Player(folder, () => new Preferences(folder));
        match = new MatchServer();
        lobby = new LobbyServer(player)
        {
            Reports = root.Reports,
            Credentials = () => (Uid, Key),
            DataConnect = (h, p) => dataConnects.Enqueue($"{h}:{p}"),
            Match = () => match,
        };
        // The log takes entries for sent and received commands alike, in one sequence, which lets
        // a test assert the order of a whole exchange. It is a concurrent queue because the test
        // thread reads it while the session's read thread adds to it.
        lobby.Codec.CommandLog = lobbyLog.Enqueue;
        // Pulsed once a chunk has been handled, so a waiting test looks at its condition again
        // after the handlers have run.
        lobby.Host.ChunkHandled = _ => lobbyReads.Pulse();
        match.Reports = root.Reports;
        match.Credentials = () => (Uid, Key);
        match.Codec.CommandLog = matchLog.Enqueue;
        match.Host.ChunkHandled = _ => matchReads.Pulse();
        // The lobby server hands this address out at login. Nothing has to listen there, since the
        // DataConnect callback above only records it.
        servers.LobbyEndpoint.Data = ("127.0.0.1", 5555);
    }

    public void Dispose()
    {
        // The sessions close before the servers and the host they use, and the folder goes last
        // because the player's preferences are kept in it.
        lobby.Close();
        match.Close();
        servers.Dispose();
        host.Dispose();
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// The index counts the connections the lobby server has accepted: 0 for the first, 1 for the
    /// one made after a close. A wrong index would wait for a connection that isn't coming, or
    /// return the old one.
    /// </summary>
    private StandInConnection ConnectLobby(int index)
    {
        lobby.Connect(servers.Lobby.Host, servers.Lobby.Port);
        Assert.True(Await(lobby.Connecting), "the lobby connection");
        lobby.EnableCloseAction();
        return Watched(Await(servers.Lobby.Connection(index)));
    }

    /// <summary>
    /// The pulse is hooked up only after the connection exists, so frames handled before that give
    /// none. Waits on serverFrames therefore test what the server has received and don't count
    /// pulses.
    /// </summary>
    private StandInConnection Watched(StandInConnection connection)
    {
        connection.Handled += _ => serverFrames.Pulse();
        return connection;
    }

    private void UntilLobby(Func<bool> condition, string what) => lobbyReads.Until(condition, what);

    /// <summary>
    /// The login sends two frames: the negotiation, id 0, in the clear, and the login itself, id 1,
    /// enciphered. The server's replies are all enciphered, the first one included.
    /// </summary>
    [Fact]
    public void A_lobby_login_is_clear_then_enciphered_and_opens_the_data_session_and_keeps_the_match_address()
    {
        var server = ConnectLobby(0);
        lobby.Negotiation();
        UntilLobby(() => !dataConnects.IsEmpty, "the data server address");
        Assert.Equal(["127.0.0.1:5555"], dataConnects);
        // The match address is only stored in the match session at this point; the assertion on
        // Connected below shows that no connection is opened for it.
        UntilLobby(() => match.Endpoint.Address is not null, "the match server address");
        Assert.Equal((servers.Match.Host, servers.Match.Port), match.Endpoint);
        Assert.False(match.Connected);

        var received = server.Received;
        Assert.Equal([0, 1], received.Select(f => f.Id));
        Assert.Equal([false, true], received.Select(f => f.Enciphered));
        Assert.All(server.Sent, f => Assert.True(f.Enciphered));
        // Sent and received names share this log, so the list also proves that CsLogin leaves only
        // after ScNegoCert has come in.
        Assert.Equal(["Lobby:CsNegotiation", "Lobby:ScNegoCert", "Lobby:CsLogin", "Lobby:ScLoginCert", "Lobby:ScDataServerInfo", "Lobby:ScMatchServerInfo"], lobbyLog);
    }

    /// <summary>
    /// The second connection skips the negotiation and starts with Relogin, so the server must
    /// recognise the account from a frame that is not enciphered.
    /// </summary>
    [Fact]
    public void A_relogin_leaves_in_the_clear_and_everything_after_it_is_enciphered_both_ways()
    {
        ConnectLobby(0);
        lobby.Negotiation();
        UntilLobby(() => lobbyLog.Contains("Lobby:ScMatchServerInfo"), "the first login");
        lobby.Close();

        var second = ConnectLobby(1);
        // Called before Relogin, this keep-alive must not reach the server. The ids received below
        // are 3, 4, 31, with a single 4 that follows the relogin's 3, so only the second
        // keep-alive went out.
        lobby.CsKeepAlive();
        lobby.Relogin();
        lobby.CsKeepAlive();
        lobby.CsUpdateNotice();
        UntilLobby(() => lobbyLog.Contains("Lobby:ScUpdateNoticeData"), "the notice list");

        Assert.Equal([3, 4, 31], second.Received.Select(f => f.Id));
        Assert.Equal([false, true, true], second.Received.Select(f => f.Enciphered));
        // On the wire a frame has two bytes before its payload and one after it. Finding the
        // payload unchanged between them proves from the bytes themselves, not just from the
        // Enciphered flag, that the relogin is in the clear.
        Assert.Equal(second.Received[0].Payload, second.Received[0].Wire[2..^1]);
        // One answer for each request, in order: 3 to the relogin, 27 to the keep-alive and 28 to
        // the notice request.
        Assert.Equal([3, 27, 28], second.Sent.Select(f => f.Id));
        Assert.All(second.Sent, f => Assert.True(f.Enciphered));
        // An empty result means that the relogin queued no error report for the root.
        Assert.Empty(root.RunMain());
    }

    [Fact]
    public void The_reconnect_routine_relogs_in_before_its_first_keep_alive()
    {
        ConnectLobby(0);
        lobby.Negotiation();
        UntilLobby(() => lobbyLog.Contains("Lobby:ScMatchServerInfo"), "the first login");
        lobby.Close();

        var rootScreen = new SceneObject("root").AddComponent<BaseController>();
        driver.RunFrame();
        // The finished task of the first connection is kept, because a different task in
        // lobby.Connecting is the sign that the routine has begun a new connect.
        var first = lobby.Connecting;
        // The routine gets the screen's own time-out check and a callback that sets its counter
        // back to zero, so the wait is measured on that screen.
        rootScreen.StartRoutine(lobby.ReLoginRoutine(rootScreen, rootScreen.TimeOutCheck, () => rootScreen.timeoutCounter = 0));
        driver.Step("the reconnect", () =>
        {
            // Without this wait, the Await below could return at once with the first connection's
            // completed task, before the routine had started its own connect.
            driver.Until("the reconnect's connect starts", () => lobby.Connecting != first, maxFrames: 5, seconds: 0.5);
            Assert.True(Await(lobby.Connecting), "the new lobby connection");
            driver.Until("the relogin and the keep-alive go out", () => lobbyLog.Contains("Lobby:CsKeepAlive"), maxFrames: 10, seconds: 0.5);
        });
        var second = Watched(Await(servers.Lobby.Connection(1)));
        // The client logs a command on its own side, so the keep-alive's log entry doesn't show
        // that the server has it yet. The test waits for both frames there before it compares
        // them.
        serverFrames.Until(() => second.Received.Count == 2, "the relogin and the keep-alive");
        Assert.Equal([(3, false), (4, true)], second.Received.Select(f => (f.Id, f.Enciphered)));
        // Each is answered before the stand-in reports it handled.
        Assert.Equal([3, 27], second.Sent.Select(f => f.Id));
    }

    [Fact]
    public void Requests_get_the_stand_ins_answers()
    {
        ConnectLobby(0);
        lobby.Negotiation();
        UntilLobby(() => lobbyLog.Contains("Lobby:ScMatchServerInfo"), "the login");
        // A deck of 24 entries: card 301 twice, then 22 zeros for empty places.
        int[] deck = [301, 301, .. new int[22]];
        lobby.CsCreateDeck("mine", 2, 2, deck, 0);
        lobby.CsCompositionCard(301);
        lobby.CsBuyShopItem(302);
        lobby.CsSendPromoCode("NOPE");
        // The error number's report is queued while its read is handled.
        UntilLobby(() => root.Main.Count > 0, "the error report");
        // The login accounts for the first four server messages: ScNegoCert, ScLoginCert,
        // ScDataServerInfo and ScMatchServerInfo. Skipping them leaves one answer per request, in
        // the order the requests were made, with ScErrorNo for the unknown promo code.
        Assert.Equal(["Lobby:ScCreateDeckOk", "Lobby:ScCompositionResult", "Lobby:ScBuyShopItemResult", "Lobby:ScErrorNo"],
            lobbyLog.Where(e => e.StartsWith("Lobby:Sc", StringComparison.Ordinal)).Skip(4));
        // The report has only been queued so far; RunMain runs it on the test's thread and returns
        // its text.
        Assert.Equal(["error 25"], root.RunMain());
    }

    /// <summary>Opens the matchmaking screen on this host; it opens itself on the host's router.</summary>
    private MatchController OpenMatchScreen()
    {
        var controller = new SceneObject("match").AddComponent<MatchController>();
        controller.Session = match;
        driver.RunFrame();
        return controller;
    }

    /// <summary>
    /// The screen's connection wait, one-second polls: the connect and the login are waited for on the match
    /// session's events, the polls that notice them on frames.
    /// </summary>
    private void UntilLoggedIn(MatchController screen, string what, int negotiation = 1) => driver.Step(what, () =>
    {
        // A connect is waited for in real time, since running frames would only use up the
        // screen's simulated time-out.
        Assert.True(Await(match.Connecting), "the match connection");
        // The log keeps the entries of earlier logins, so the expected total grows with each one.
        // A second login passes 2, and with 1 the count could no longer match once the new
        // negotiation had gone out.
        driver.Until("the negotiation goes out", () => matchLog.Count(e => e == "Match:CsNegotiation") == negotiation, maxFrames: 3);
        // No frames run here: the login is completed by the session's reads, and the screen
        // notices it in the step after.
        matchReads.Until(() => match.IsLogin, "the match login");
        driver.Until("the screen sees the login", () => screen.LoggedIn, maxFrames: 3);
    });

    /// <summary>
    /// Id 2 is the request for stage ids. A screen that already holds (0, 5, 0) sends only 0 and 1
    /// and keeps its value, while one at (0, 0, 0) also sends 2 and takes (1, 1, 0) from the
    /// answer.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 0, 1, 2 })]
    [InlineData(true, new[] { 0, 1 })]
    public void A_match_login_asks_for_stage_ids_only_when_the_screen_has_none(bool hasStages, int[] sent)
    {
        var screen = OpenMatchScreen();
        if (hasStages)
            screen.SetStageInfo(0, 5, 0);
        match.SetEndpoint(servers.Match.Host, servers.Match.Port);
        match.Connect();
        screen.StartConnectionWait();
        UntilLoggedIn(screen, "the match login");
        var server = Await(servers.Match.Connection(0));
        // Waiting for the answer also makes sure that the server has received the third frame
        // before the ids are compared. The other case has no answer to wait for.
        if (!hasStages)
            matchReads.Until(() => screen.StageInfo != (0, 0, 0), "the stage ids");
        Assert.Equal(sent, server.Received.Select(f => f.Id));
        Assert.Equal(hasStages ? (0, 5, 0) : (1, 1, 0), screen.StageInfo);
    }

    [Fact]
    public void A_match_request_stores_the_battle_endpoint_the_room_and_the_opponent_and_error_21_waits_for_the_new_login()
    {
        var screen = OpenMatchScreen();
        servers.MatchEndpoint.Battle = ("127.0.0.1", 4321);
        // One match request is refused with error 21 as if an earlier match were still open; the
        // next one is accepted.
        servers.MatchEndpoint.NotEndedRequests = 1;
        match.SetEndpoint(servers.Match.Host, servers.Match.Port);
        match.Connect();
        screen.StartConnectionWait();
        UntilLoggedIn(screen, "the first login");

        match.CsMatchStart((int)MatchController.DuelType.Rank, 1234);
        // The command-log line comes before the handler queues the report: wait for the report itself.
        matchReads.Until(() => root.Main.Count > 0, "the error report");
        Assert.Equal(["error 21"], root.RunMain());
        // Closing the waiting screen ends the login on both the session and the screen, and the
        // screen's wait then logs in again over a new connection, which is why index 1 and a
        // negotiation count of 2 are expected below.
        screen.CloseWaitingHandler();
        Assert.False(match.IsLogin);
        Assert.False(screen.LoggedIn);
        UntilLoggedIn(screen, "the login on the new connection", negotiation: 2);
        var second = Await(servers.Match.Connection(1));
        Assert.Equal([0, 1], second.Received.Select(f => f.Id));

        // Set to a value the server doesn't give, so a positive room id can only come from the
        // second request.
        Player.Instance.MatchRoomID = -1;
        match.CsMatchStart((int)MatchController.DuelType.Rank, 1234);
        // The earlier RunMain emptied the queue, so one entry is the report that brings the
        // opponent's profile.
        matchReads.Until(() => Player.Instance.MatchRoomID > 0 && root.Main.Count == 1, "the room id and the opponent's profile");
        // The last four bytes are the second argument, high byte first: 0x000004D2 is 1234.
        Assert.Equal("0003" + "01" + "000004D2", Convert.ToHexString(second.Received[^1].Payload));
        Assert.Equal(("127.0.0.1", 4321), BattleServer.Instance.Endpoint);
        // The opponent can be looked up only after this call, because the profile is stored by the
        // queued report.
        root.RunMain();
        Assert.Equal("Rival", OtherAvatar.GetOtherAvatar(77)?.Name);
    }

    // Each case: the screen, the request that the stand-in answers with a reply for it, and what the reply does there.
    public static TheoryData<string> RoutedReplies => new() { "composition to the deck editor", "promo code to the lobby screen" };

    [Theory]
    [MemberData(nameof(RoutedReplies))]
    public void A_lobby_reply_reaches_the_open_screen_through_the_router_and_is_dropped_once_it_has_closed(string what)
    {
        using var log = Logger.Capture();
        var alerts = new List<string>();
        // The hook is static and would outlive this test, so the finally block clears it even when
        // an assertion fails.
        BaseController.ShowAlert = alerts.Add;
        try
        {
            ConnectLobby(0);
            lobby.Negotiation();
            UntilLobby(() => lobbyLog.Contains("Lobby:ScMatchServerInfo"), "the login");
            // The reply again, as the read thread hands it over, for the screen once it has closed.
            var (open, request, reply, arrived, again) = what switch
            {
                "composition to the deck editor" => Case<DeckEditController>(() => lobby.CsCompositionCard(301), "ScCompositionResult",
                    editor => editor.chaosiumShown.SequenceEqual([30, 25, 40, 20, 80]), () => lobby.ScCompositionResult(301, 1, 1, 1, 1, 1, 1)),
                _ => Case<LobbyController>(() => lobby.CsSendPromoCode("WELCOME"), "ScPromoCodeSuccess",
                    _ => alerts.SequenceEqual([LobbyController.PromoCodeSuccessText]), lobby.ScPromoCodeSuccess),
            };
            var screen = open();
            // Counted before the request, so that only a reply that comes in afterwards ends the
            // wait.
            var replies = lobbyLog.Count(e => e == "Lobby:" + reply);
            request();
            UntilLobby(() => lobbyLog.Count(e => e == "Lobby:" + reply) > replies, "the reply");
            // The read thread only hands the reply over; the screen takes it on a later frame.
            driver.Until("the screen takes the reply", () => arrived(screen), maxFrames: 4);

            SceneObject.Destroy(screen.SceneObject);
            // The destroyed screen leaves the router during a frame. Without one, the repeated
            // reply could still find it open.
            driver.RunFrame();
            // Entries up to here are skipped, so the dropped line must come from the repeated
            // reply.
            var before = log.Entries.Count;
            again();
            Assert.Contains(log.Entries.Skip(before), e => e.Text.StartsWith("ScreenRouter: dropped " + reply + ", no open screen takes", StringComparison.Ordinal));
            // Two more frames give any wrongly delivered reply time to show, in the screen's
            // values or as a second alert.
            driver.Frames(2);
            Assert.True(arrived(screen), what + ": the closed screen changed");
            // The promo code case has had its one proper alert by now and the deck editor case
            // none, so one is the upper limit for both.
            Assert.True(alerts.Count <= 1, what + ": the closed lobby screen alerted");
        }
        finally
        {
            BaseController.ShowAlert = null;
        }
    }

    /// <summary>
    /// Hides the screen type T behind BaseController, which lets cases for different screens share
    /// one tuple type. Arrived casts back to T and so must be given the screen that Open returned.
    /// Nothing is opened or sent until the test calls the delegates.
    /// </summary>
    private (Func<BaseController> Open, Action Request, string Reply, Func<BaseController, bool> Arrived, Action Again) Case<T>(
        Action request, string reply, Func<T, bool> arrived, Action again)
        where T : BaseController, new() =>
        (() =>
        {
            var screen = new SceneObject(typeof(T).Name).AddComponent<T>();
            driver.RunFrame();
            return screen;
        }, request, reply, screen => arrived((T)screen), again);

    // A connect that the test holds back, or that is refused: the frames go on meanwhile, and the screen's wait
    // sees the connection once it is up, or gives up with the time-out alert as it always did.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_connect_runs_off_the_frame_loop_and_the_wait_sees_its_outcome(bool comesUp)
    {
        using var log = Logger.Capture();
        var alerts = new List<string>();
        BaseController.ShowAlert = alerts.Add;
        // Bound but never set to listen: the port stays taken for the whole test, and a connect to
        // it is refused. Port 0 lets the system choose a free one.
        using var refusing = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        refusing.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        try
        {
            // With this option, SetResult below doesn't run the held connect's continuation on the
            // test thread, so the connect goes on elsewhere.
            var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            // Stays 0 while the connect is held and becomes 1 when the hold ends. It is written on
            // another thread, hence the Volatile calls.
            var held = 0;
            // Released by the test; the fallback only ends a connect that was (wrongly) waited for on this thread.
            match.Host.HoldConnect = async () =>
            {
                await Task.WhenAny(release.Task, Task.Delay(Patience)).ConfigureAwait(false);
                Volatile.Write(ref held, 1);
            };
            var screen = OpenMatchScreen();
            var port = comesUp ? servers.Match.Port : ((System.Net.IPEndPoint)refusing.LocalEndPoint!).Port;
            match.SetEndpoint("127.0.0.1", port);
            match.Connect();
            // Had Connect blocked this thread, the hold would have ended through its fallback
            // delay and this would read 1.
            Assert.Equal(0, Volatile.Read(ref held));
            screen.StartConnectionWait();
            driver.Step("frames run while the connect is held", () => driver.Frames(5));
            Assert.False(match.Connected);
            Assert.False(screen.LoggedIn);
            Assert.Equal(0, Volatile.Read(ref held));

            release.SetResult();
            // The task yields true for a connection and false for a refusal; a refused connect
            // doesn't throw here.
            Assert.Equal(comesUp, Await(match.Connecting));
            if (comesUp)
            {
                UntilLoggedIn(screen, "the login once the connect is up");
                Assert.Empty(alerts);
                return;
            }
            Assert.True(log.Contains("Host:SocketError"));
            // The limit grows with the screen's own time-out, so the test still fits if that
            // constant changes.
            driver.Until("the wait gives up", () => alerts.Count > 0, maxFrames: 4 * (int)BaseController.ServerTimeOut + 10);
            Assert.Equal([BaseController.TimeOutAlertText], alerts);
            Assert.False(screen.LoggedIn);
        }
        finally
        {
            BaseController.ShowAlert = null;
        }
    }

    // Each row: the operation, the command id the server reads, its arguments as read back, and the sound.
    public static TheoryData<string, int, string, Sound.SE?> Relays => new()
    {
        { "ReadNoice", LobbyIds.CsReadNotice, "901 2", Sound.SE.Select2 },
        { "RecieveAchievementReward", LobbyIds.CsRecieveAchievementReward, "77", Sound.SE.Select2 },
        { "UpdateNotice", LobbyIds.CsUpdateNotice, "", null },
        { "BuyRealMoneyItem", LobbyIds.CsBuyRealMoneyItem, "3", null },
        { "DecompositionCard", LobbyIds.CsDecompositionCard, "601", null },
        { "CompositionCard", LobbyIds.CsCompositionCard, "301", null },
        { "SurplusDecomposition", LobbyIds.CsDecompositionSurplusCards, "1", null },
        { "SurplusDecompositionConfirmed", LobbyIds.CsDecompositionSurplusCardsConfirmed, "", null },
        { "SellSurplusPartsPre", LobbyIds.CsSellSurplusPartsPre, "", null },
        { "SellSurplusPartsOk", LobbyIds.CsSellSurplusPartsOk, "", null },
        { "ChangeAvatarPart three", LobbyIds.CsChangeAvatarPart, "'1,2,3,'", null },
        { "ChangeAvatarPart none", LobbyIds.CsChangeAvatarPart, "''", null },
    };

    [Theory]
    [MemberData(nameof(Relays))]
    public void A_relay_sends_its_request_with_no_lobby_screen_open(string operation, int id, string arguments, Sound.SE? sound)
    {
        var sounds = new List<Sound.SE>();
        // The static relays find their session through this source, since no lobby screen exists
        // to supply one.
        MainController.LobbySource = () => lobby;
        MetaScreen.PlaySe = sounds.Add;
        var server = ConnectLobby(0);
        lobby.Negotiation();
        UntilLobby(() => lobbyLog.Contains("Lobby:ScMatchServerInfo"), "the login");
        Assert.Null(LobbyController.Instance);
        // The count is also the index of the next frame. The login leaves two frames, so the
        // request is read from Received[2].
        var before = server.Received.Count;
        Action send = operation switch
        {
            "ReadNoice" => () => LobbyController.ReadNoice(901, 2),
            "RecieveAchievementReward" => () => LobbyController.RecieveAchievementReward(77),
            "UpdateNotice" => LobbyController.UpdateNotice,
            "BuyRealMoneyItem" => () => LobbyController.BuyRealMoneyItem(3),
            "DecompositionCard" => () => LobbyController.DecompositionCard(601),
            "CompositionCard" => () => LobbyController.CompositionCard(301),
            "SurplusDecomposition" => () => LobbyController.SurplusDecomposition(true),
            "SurplusDecompositionConfirmed" => LobbyController.SurplusDecompositionConfirmed,
            "SellSurplusPartsPre" => LobbyController.SellSurplusPartsPre,
            "SellSurplusPartsOk" => LobbyController.SellSurplusPartsOk,
            "ChangeAvatarPart three" => () => LobbyController.ChangeAvatarPart([1, 2, 3]),
            _ => () => LobbyController.ChangeAvatarPart([]),
        };
        send();
        serverFrames.Until(() => server.Received.Count > before, "the request at the server");

        var frame = server.Received[before];
        Assert.Equal(id, frame.Id);
        Assert.Equal(arguments, Read(id, new ClientMessageReader(frame.Payload)));
        // A row with a sound expects it exactly once; a row without one expects an empty list.
        Assert.Equal(sound is { } played ? [played] : [], sounds);
    }

    /// <summary>
    /// Reads the arguments in the order they were written, as the reader moves on with each call.
    /// Commands without arguments fall to the last arm and give an empty text, while the quotes
    /// around an avatar part list make an empty list visible as ''.
    /// </summary>
    private static string Read(int id, ClientMessageReader r) => id switch
    {
        LobbyIds.CsReadNotice => $"{r.ReadInt()} {r.ReadInt()}",
        LobbyIds.CsRecieveAchievementReward or LobbyIds.CsBuyRealMoneyItem or LobbyIds.CsDecompositionCard or LobbyIds.CsCompositionCard => $"{r.ReadInt()}",
        LobbyIds.CsDecompositionSurplusCards => $"{r.ReadByte()}",
        LobbyIds.CsChangeAvatarPart => $"'{r.ReadText()}'",
        _ => "",
    };
}
