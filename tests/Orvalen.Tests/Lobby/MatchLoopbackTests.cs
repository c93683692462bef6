/*
 * Runs the matchmaking screen and its session against a match server on loopback, from login to
 * the switch to the duel. Two kinds of progress are kept apart: screen steps need frames from the
 * driver, which also move the manual clock, while server answers are awaited through matchReads,
 * which pulses after each chunk the session has handled. Open builds the screen, and UntilDeckPage
 * takes it through one login. Fades, screen switches and sent commands land in queues that the
 * tests read afterwards.
 */
using System.Collections.Concurrent;
using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.StandIn;
using Orvalen.StandIn.Match;
using Orvalen.StandIn.Net;
using Orvalen.TestSupport;
using Orvalen.Tests.Network;
using static Orvalen.Tests.Models.AvatarFixture;
using static Orvalen.Tests.Network.WireHarness;

namespace Orvalen.Tests.Lobby;

/// <summary>
/// The matchmaking screen built from its scene against the stand-in's match server over loopback: the start step
/// connects and logs in, the deck page follows the login, and a duel-type press finds the room. Frames of 1/3 s on
/// the manual clock; waits for the server go by the session's reads.
/// </summary>
public sealed class MatchLoopbackTests : IDisposable
{
    private const int Uid = 1002;
    private const string Key = "99887766554433221100ffeeddccbbaa99887766";
    private const double Frame = 1.0 / 3;

    private readonly ManualClock clock = new();
    private readonly GameHost host;
    private readonly FrameDriver driver;
    private readonly StandInServers servers = new();
    private readonly RootListProbe root = new();
    /// <summary>
    /// Concurrent queues, because callbacks may add entries while the test is counting them.
    /// </summary>
    private readonly ConcurrentQueue<string> events = new();
    private readonly ConcurrentQueue<(string Line, double At)> matchLog = new();
    private readonly Signal matchReads = new();
    private readonly MatchServer match;

    public MatchLoopbackTests()
    {
        host = new GameHost(clock, clock);
        driver = new FrameDriver(host, clock, frameSeconds: Frame);
        LoadMasterData();
        Player.Instance.Avatar = new Avatar(Record());
        // The server must know the same id and key that Credentials returns below, or the login
        // would be refused.
        servers.Accounts.SetSessionKey(Uid, Key);
        servers.MatchEndpoint.AnswerDelay = TimeSpan.Zero;
        // MetaScreen's hooks are static, so each new fixture points them at its own queue. The
        // texts built here, such as "fade 1", are what the tests look for.
        MetaScreen.SwitchState = (s, fade) => events.Enqueue($"switch {s} {fade}");
        MetaScreen.FadeOut = t => events.Enqueue($"fade {t}");
        MetaScreen.PlaySe = _ => { };
        match = new MatchServer { Reports = root.Reports, Credentials = () => (Uid, Key) };
        match.Battle = () => null;
        // Stamps each command with the manual clock, which lets the keep-alive test measure in
        // exact seconds.
        match.Codec.CommandLog = line => matchLog.Enqueue((line, clock.Seconds));
        match.Host.ChunkHandled = _ => matchReads.Pulse();
        match.SetEndpoint(servers.Match.Host, servers.Match.Port);
    }

    public void Dispose()
    {
        match.Close();
        servers.Dispose();
        host.Dispose();
    }

    private int Count(string line) => matchLog.Count(e => e.Line == line);

    private MatchController Open()
    {
        var screen = MatchScene.Build();
        // Must be set before the first frame, because that frame runs the start step, which
        // connects through the session.
        screen.Session = match;
        driver.RunFrame();
        return screen;
    }

    // The login on connection n, then the frame after it that builds the deck page and uncovers the screen.
    private void UntilDeckPage(int connection) => driver.Step("the deck page after login " + connection, () =>
    {
        Assert.True(Await(match.Connecting), "the match connection");
        // Counts run over the whole test, so the second login waits for the second negotiation and
        // the second fade, not for one of each.
        driver.Until("the negotiation goes out", () => Count("Match:CsNegotiation") == connection, maxFrames: 4);
        matchReads.Until(() => match.IsLogin, "the match login");
        driver.Until("the deck page", () => events.Count(e => e == "fade 1") == connection, maxFrames: 8);
    });

    [Fact]
    public void The_start_step_logs_in_asks_for_the_stages_once_and_a_casual_press_finds_the_room_and_leaves_for_the_duel()
    {
        var screen = Open();
        UntilDeckPage(1);
        matchReads.Until(() => screen.HasStageInfo, "the stage ids");
        Assert.Equal(servers.MatchEndpoint.Stages, screen.StageInfo);
        Assert.False(screen.WaittingScreen!.ActiveSelf);
        // Only the first slot is active, and it holds deck 11, the number the server must receive
        // below.
        Assert.Equal([(0, 11)], screen.DuelSelectDecks.Where(s => s!.SceneObject.ActiveSelf).Select(s => (s!.idx, s.deckInvID)));

        screen.DuelSelectDecks[0]!.OnSelectDeck();
        screen.OnButtonCasual();
        var server = Await(servers.Match.Connection(0));
        driver.Step("the room", () =>
        {
            // The room id arrives with a server answer, but the switch is made by the screen, so
            // frames have to follow.
            matchReads.Until(() => Player.Instance.MatchRoomID == servers.MatchEndpoint.Room, "the room id");
            driver.Until("the switch to the duel", () => events.Contains("switch Battle False"), maxFrames: 3);
        });
        Assert.Equal(1, Count("Match:CsGetStageInfo"));
        // Single also proves that one press sends one request.
        var request = server.Received.Single(f => f.Id == MatchHandler.CsMatchStart);
        var r = new ClientMessageReader(request.Payload);
        // The type byte is 0 for a casual duel, followed by the deck number.
        Assert.Equal((0, 11), (r.ReadByte(), r.ReadInt()));
        Assert.Equal(1, Count("Match:CsLogout"));
    }

    [Fact]
    public void The_first_keep_alive_goes_thirty_seconds_after_the_connection()
    {
        Open();
        UntilDeckPage(1);
        var connected = matchLog.First(e => e.Line == "Match:CsNegotiation").At;
        // Three frames make a second, so the limit of 96 frames is 32 seconds, two more than
        // needed.
        driver.Until("the first keep-alive", () => Count("Match:CsKeepAlive") == 1, maxFrames: 32 * 3);
        var sentAt = matchLog.First(e => e.Line == "Match:CsKeepAlive").At;
        // The command can only go out on a frame, so it may be up to a third of a second late;
        // 0.01 absorbs rounding.
        Assert.InRange(sentAt - connected, 30 - 0.01, 30 + Frame + 0.01);
    }

    [Fact]
    public void After_error_21_and_its_ok_the_screen_logs_in_again_without_asking_for_the_stages_and_rebuilds_the_deck_page()
    {
        // Makes the server answer the first match request with error 21.
        servers.MatchEndpoint.NotEndedRequests = 1;
        var screen = Open();
        UntilDeckPage(1);
        matchReads.Until(() => screen.HasStageInfo, "the stage ids");
        screen.SelectDeck(0, 11);
        screen.OnButtonCasual();
        matchReads.Until(() => root.Main.Count > 0, "the error report");
        // The report only waits in a queue until RunMain executes it, so the error is handled at
        // this point and not on arrival.
        Assert.Equal(["error 21"], root.RunMain());

        // Hidden by hand so that finding it active after the second login proves the deck page was
        // built again.
        screen.DuelSelectDecks[0]!.SceneObject.SetActive(false);
        screen.CloseWaitingHandler();
        UntilDeckPage(2);
        var second = Await(servers.Match.Connection(1));
        // The stage ids from the first login are kept, so the second connection must not request
        // them.
        Assert.DoesNotContain(second.Received, f => f.Id == MatchHandler.CsGetStageInfo);
        Assert.True(screen.DuelSelectDecks[0]!.SceneObject.ActiveSelf);
        Assert.False(screen.WaittingScreen!.ActiveSelf);
        Assert.Equal(-1, Player.Instance.MatchRoomID);
        Assert.DoesNotContain(events, e => e.StartsWith("switch", StringComparison.Ordinal));
    }
}
