using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;
using Orvalen.StandIn;
using Orvalen.StandIn.Assets;
using Orvalen.StandIn.Battle;
using Orvalen.TestSupport;
using Orvalen.Tests.Battle;
using Orvalen.Tests.Network;
using Card = Orvalen.Models.Card;

namespace Orvalen.Tests.Lobby;

/// <summary>
/// The returning player's road headless, end to end against the stand-ins over loopback: the lobby and data sessions
/// log in and bring the avatar, the root controller switches to the real lobby, its match button to the real
/// matchmaking screen, which logs in, offers the verified decks and finds the default duel's room; the duel screen
/// plays that duel to its result, and the result's way out brings the lobby back. Every screen is the one the client
/// registers; only the root's start-up pipeline (title and downloads) is left out.
/// </summary>
public sealed class LobbyToDuelEndToEndTests : IDisposable
{
    private const string Key = "a1b2c3d4e5f60718293a4b5c6d7e8f90";
    private const double Frame = 1.0 / 30;

    private readonly ManualClock clock = new();
    private readonly GameHost host;
    private readonly FrameDriver driver;
    private readonly IDisposable bound;
    private readonly StandInServers servers;
    private readonly RootListProbe root = new();
    private readonly List<string> battleLog = [];
    private readonly LobbyServer lobby;
    private readonly DataServer data;
    private readonly int uid;

    public LobbyToDuelEndToEndTests()
    {
        // The host first: its context is the world the sessions, the master tables and the seams below belong to.
        host = new GameHost(clock, clock);
        driver = new FrameDriver(host, clock, Frame);
        bound = ClientContext.Bind(ClientContext.For(host));
        servers = new StandInServers(settings: new StandInSettings { MatchDelay = TimeSpan.Zero });
        SandboxDuelHost.LoadDuelTables();
        Library.InitData(EngineJson.Deserialize<LibraryParamSet>(SampleMasterData.ReadTable("", "library"))!.Array);

        Assert.True(servers.Accounts.Register("walker", "salt", "verifier"));
        uid = servers.Accounts.Find("walker")!.Uid;
        Assert.True(servers.Accounts.SetAvatar(uid, servers.Accounts.Sample.Player.Copy()));
        servers.Accounts.SetSessionKey(uid, Key);
        (int, string?) credentials() => (uid, Key);

        // The screens read the context's player; the root uses the same one.
        var player = Player.Instance;
        // Logged in: the authentication server's part is done.
        player.SetState(PlayerState.Login);
        MainController.PlayerSource = () => player;
        MainController.AttachCommandLog = false;
        MainController.Reports = root.Reports;
        MainController.StartUpPipeline = null;
        data = new DataServer(player) { Reports = root.Reports, Credentials = credentials };
        data.Host.ChunkHandled = _ => driver.Wake();
        lobby = new LobbyServer(player) { Reports = root.Reports, Credentials = credentials, DataConnect = Announced };
        lobby.Host.ChunkHandled = _ => driver.Wake();
        MainController.LobbySource = () => lobby;
        MainController.DataSource = () => data;
        MatchServer.Instance.Credentials = credentials;
        MatchServer.Instance.Host.ChunkHandled = _ => driver.Wake();
        BattleServer.Instance.Credentials = credentials;
        BattleServer.Instance.Codec.CommandLog = line => { lock (battleLog) battleLog.Add(line); };
        BattleServer.Instance.Host.ChunkHandled = _ => driver.Wake();
        OtherAvatar.SendProfileRequest = id =>
        {
            var (name, level) = servers.DataConfig.Profiles.TryGetValue(id, out var p) ? (p.Name, p.Level) : ("walker", 1);
            OtherAvatar.UpdateParam(id, name, level, null, true);
        };
        MetaScreen.PlaySe = _ => { };

        host.Scenes.Register(MainScene.Name, _ => MainScene.Build());
        ClientScreens.Register(host);
        host.Scenes.LoadAdditive(MainScene.Name);
        driver.RunFrame();
    }

    public void Dispose()
    {
        BattleServer.Instance.Close();
        MatchServer.Instance.Close();
        lobby.Close();
        data.Close();
        bound.Dispose();
        servers.Dispose();
        host.Dispose();
    }

    private int announced;

    // The lobby's announcement of the data server, on its read thread.
    private void Announced(string address, int port)
    {
        data.Connect(address, port);
        Interlocked.Increment(ref announced);
        driver.Wake();
    }

    private bool Saw(string message)
    {
        lock (battleLog) return battleLog.Contains("Battle:" + message);
    }

    private static MainController Root => MainController.Instance ?? throw new InvalidOperationException("no root controller");

    [Fact]
    public void The_returning_player_goes_from_the_lobby_through_matchmaking_and_the_duel_to_the_result_and_back()
    {
        driver.Step("the lobby and data logins bring the avatar", () =>
        {
            lobby.Connect(servers.Lobby.Host, servers.Lobby.Port);
            lobby.EnableCloseAction();
            lobby.Negotiation();
            driver.UntilWoken("the data server's address", () => Volatile.Read(ref announced) > 0, 200);
            data.EnableCloseAction();
            data.Negotiation();
            driver.UntilWoken("the avatar", () => Player.Instance.GetState() == PlayerState.AvatarReady, 200);
        });
        Assert.Empty(root.RunMain());

        LobbyController? first = null;
        driver.Step("the lobby", () =>
        {
            Root.SwitchState(MainController.SceneState.Lobby, true);
            driver.Until("the lobby screen", () => (first = LobbyController.Instance) is not null, 60);
            driver.Frames(2);
        });
        var sample = servers.Accounts.Sample.Player;
        Assert.Equal(sample.Name, first!.avatarInfo!.Name!.Text);
        Assert.Contains("   Lv.", first.charaLevels[0]!.Text);
        Assert.True(first.screenButtons[MainController.SceneState.Match].Interactable);

        MatchController? matchmaking = null;
        driver.Step("the match button leads to matchmaking, which logs in and offers the verified decks", () =>
        {
            first.GoToBattle();
            driver.Until("the matchmaking screen", () => (matchmaking = host.FindOfType<MatchController>()) is not null, 60);
            // The screen's connection and login waits poll once a second of game time: frames carry them, and each
            // frame leaves the sessions' threads a moment, as a busy machine's replies come late.
            driver.UntilWithEvents("the match login", () => MatchServer.Instance.IsLogin, 1800);
            // The stage list is the match server's answer to the login.
            driver.UntilWithEvents("the deck page", () => matchmaking!.DuelSelectDecks[0]!.SceneObject.ActiveSelf && matchmaking.HasStageInfo, 200);
        });
        Assert.Null(LobbyController.Instance);
        var verified = sample.Decks.Where(d => d.Kind == Const.DeckKindBattle && d.Verified).Select(d => d.Id);
        Assert.Equal(verified, matchmaking!.DuelSelectDecks.Where(s => s!.SceneObject.ActiveSelf).Select(s => s!.deckInvID));

        var played = servers.BattleEndpoint.NextScenarioPlayed();
        driver.Step("a casual match is found and the duel screen connects", () =>
        {
            matchmaking.DuelSelectDecks[0]!.OnSelectDeck();
            matchmaking.OnButtonCasual();
            driver.UntilWoken("the room", () => Player.Instance.MatchRoomID == servers.MatchEndpoint.Room, 400);
            driver.Until("the duel screen", () => BattleController.Instance is not null, 200);
        });
        driver.Step("the duel starts and reaches its play phase", () =>
        {
            driver.UntilWithEvents("the battle login", () => BattleServer.Instance.IsLogin, 1500);
            driver.UntilWithEvents("the room record", () => Game.Instance.Going, 1500);
            // The table's opening plays by frames alone.
            driver.Until("the ready report", () => Saw("CsSetReady"), 1500);
            // The server's answer to the ready report starts the play.
            driver.UntilWithEvents("the play phase", () => Game.Instance.IsPlaying, 1500);
        });
        Assert.Equal(PlayerState.Battle, Player.Instance.GetState());

        BattleResult? result = null;
        driver.Step("the turn ends and the duel plays to its result", () =>
        {
            BattleServer.Instance.CsEntrantOnCancelAction();
            Assert.True(played.Wait(TimeSpan.FromSeconds(20)) && played.Result, string.Join(" / ", servers.BattleEndpoint.Problems));
            driver.UntilWithEvents("the result record", () => Saw("ScGameFinish"), 900);
            driver.Until("the result screen", () => (result = host.FindOfType<BattleResult>()) is { } r && r.SceneObject.ActiveInHierarchy, 400);
        });

        LobbyController? back = null;
        driver.Step("the result's way to the lobby", () =>
        {
            result!.GoToLobby();
            driver.Until("the lobby again", () => (back = LobbyController.Instance) is not null, 400);
            driver.Frames(2);
        });
        Assert.NotSame(first, back);
        Assert.Equal(sample.Name, back!.avatarInfo!.Name!.Text);
        Assert.Equal(Const.DeckKindBattle, Player.Instance.Avatar!.DeckEditorKind);
        Assert.Empty(servers.BattleEndpoint.Problems);
    }
}
