using System.Collections.Concurrent;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.StandIn;
using Orvalen.StandIn.Assets;
using Orvalen.StandIn.Battle;
using Orvalen.TestSupport;
using Card = Orvalen.Models.Card;

namespace Orvalen.Tests.Battle;

/// <summary>
/// A duel sandbox headless: a host of its own with the sample master tables, the stand-ins playing one scenario in the room a
/// found match leaves, a returning player logged in, the battle session pointed at them with its commands logged, profiles
/// answered as the data server would, and the duel scene registered. <see cref="Connect"/> loads the scene and walks the
/// start-up up to the ready report.
/// </summary>
internal sealed class SandboxDuelHost : IDisposable
{
    private const string Key = "8899aabbccddeeff0011223344556677";
    public const double FrameSeconds = 1.0 / 30;

    private readonly IDisposable bound;
    private readonly ConcurrentQueue<string> commands = new();

    public SandboxDuelHost(string scenario)
    {
        // The host first: its context is the world the session, the master tables and the seams below belong to.
        Host = new GameHost(Clock, Clock);
        Driver = new FrameDriver(Host, Clock, FrameSeconds);
        bound = ClientContext.Bind(ClientContext.For(Host));
        Servers = new StandInServers(settings: new StandInSettings { BattleScenario = scenario });
        Duel = BattleScenarios.Duel(scenario)!;
        LoadDuelTables();

        // A returning player the stand-ins know, logged in: the found match left the room id and the battle server's address.
        Assert.True(Servers.Accounts.Register("duelist", "salt", "verifier"));
        int uid = Servers.Accounts.Find("duelist")!.Uid;
        Assert.True(Servers.Accounts.SetAvatar(uid, Servers.Accounts.Sample.Player.Copy()));
        Servers.Accounts.SetSessionKey(uid, Key);
        Player.Instance.SetState(PlayerState.AvatarReady);
        Player.Instance.MatchRoomID = Duel.Room;
        var session = BattleServer.Instance;
        session.Credentials = () => (uid, Key);
        session.SetEndpoint(Servers.Battle.Host, Servers.Battle.Port);
        session.Codec.CommandLog = commands.Enqueue;
        session.Host.ChunkHandled = _ => Driver.Wake();
        // The data server's answer to a profile request, as it gives it for the rivals and for the player.
        OtherAvatar.SendProfileRequest = id =>
        {
            var (name, level) = Servers.DataConfig.Profiles.TryGetValue(id, out var p) ? (p.Name, p.Level) : (Servers.Accounts.Sample.Player.Name, 1);
            OtherAvatar.UpdateParam(id, name, level, null, true);
        };
        var steady = new SceneObject("Steady").AddComponent<SteadyRoutines>();
        Host.Scenes.MakePersistent(steady.SceneObject);
        ReadyReport.StartRoutine = routine => steady.StartRoutine(routine);
        Host.Scenes.Register(BattleScene.Name, _ => BattleScene.Build());
    }

    public ManualClock Clock { get; } = new();

    public GameHost Host { get; }

    public FrameDriver Driver { get; }

    public StandInServers Servers { get; }

    public BattleScenarios.SampleDuel Duel { get; }

    /// <summary>The command log's entries, "Battle:" and the message or command name, in order.</summary>
    public IReadOnlyCollection<string> Commands => commands;

    public bool Saw(string message) => commands.Contains("Battle:" + message);

    public int Count(string message) => commands.Count(c => c == "Battle:" + message);

    /// <summary>How many times the scenario sends <paramref name="message"/>.</summary>
    public int Sends(string message) => Duel.Text.Split('\n').Count(l => l.Trim().StartsWith("send " + message + " ", StringComparison.Ordinal));

    /// <summary>Loads the duel scene and walks its start-up: connection, login, room, the table's opening and ready signal, the ready report.</summary>
    public void Connect(int seats)
    {
        EnterRoom();
        // The table's opening plays by frames alone, then the client says it has.
        Driver.Step("the table's opening and the ready signal", () => Driver.Until("the ready signal", () => Saw("CsBattleOk"), maxFrames: 400));
        Driver.Step("the room, the turn and the dice, then the ready report", () =>
        {
            Driver.UntilWoken("the common dice", () => Saw("ScGameOpenCommonDice"), maxFrames: 60);
            Driver.Until("the ready report", () => Saw("CsSetReady"), maxFrames: 600);
            Assert.Equal(PlayerState.Battle, Player.Instance.GetState());
            Assert.Equal((seats, 0), (Game.Instance.EntrantNum, Game.Instance.MyIndex));
        });
    }

    /// <summary>Loads the duel scene and plays its start-up until the room record has built the duel.</summary>
    public void EnterRoom()
    {
        var connection = Servers.Battle.Connection(0);
        Driver.Step("the duel screen connects", () =>
        {
            Host.Scenes.LoadAdditive(BattleScene.Name);
            Driver.RunFrame();
            Assert.NotNull(BattleController.Instance);
            Assert.True(Await(BattleServer.Instance.Connecting), "the battle connection");
            Await(connection).Handled += _ => Driver.Wake();
        });
        // The start-up's waits poll once a second; between the network's answers they go on by frames alone.
        Driver.Step("it logs in and asks for the found room", () =>
        {
            Driver.Until("the negotiation", () => Saw("CsNegotiation"), maxFrames: 60);
            Driver.UntilWoken("the login", () => BattleServer.Instance.IsLogin, maxFrames: 60);
            Driver.Until("the battle start", () => Saw("CsBattleStart"), maxFrames: 60);
        });
        Driver.Step("the room", () => Driver.UntilWoken("the room", () => Game.Instance.Going, maxFrames: 60));
    }

    /// <summary>The sample master tables a duel reads, in the calling flow's context, and the duel's card lookup.</summary>
    public static void LoadDuelTables()
    {
            Card.InitData(EngineJson.Deserialize<CardParamSet>(SampleMasterData.ReadTable("", "card"))!.Array);
            Power.InitData(EngineJson.Deserialize<PowerParamSet>(SampleMasterData.ReadTable("", "power"))!.Array);
            Stage.InitData(EngineJson.Deserialize<StageParamSet>(SampleMasterData.ReadTable("", "stage"))!.Array);
            AvatarPart.InitData(EngineJson.Deserialize<AvatarPartParamSet>(SampleMasterData.ReadTable("", "avatar_part"))!.Array);
            DuelCards.Lookup = Card.ID;
    }

    public static T Await<T>(Task<T> task)
    {
        Assert.True(task.Wait(TimeSpan.FromSeconds(20)), "timed out");
        return task.Result;
    }

    public void Dispose()
    {
        BattleServer.Instance.Close();
        bound.Dispose();
        Servers.Dispose();
        Host.Dispose();
    }

    private sealed class SteadyRoutines : Component
    {
    }
}
