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
/// The duel sandbox's duel end to end, headless: the duel scene with the real controller and battle session against the
/// stand-ins' battle server playing the scenario "duel" in the room a found match leaves, from the connection through the
/// play phase and its powers, shown by the skill banners, to the result, with no step of the scenario going otherwise
/// than written.
/// </summary>
public sealed class DuelSandboxEndToEndTests : IDisposable
{
    private const string Key = "8899aabbccddeeff0011223344556677";
    private const double FrameSeconds = 1.0 / 30;

    private readonly ManualClock clock = new();
    private readonly GameHost host;
    private readonly FrameDriver driver;
    private readonly IDisposable bound;
    private readonly StandInServers servers = new(settings: new StandInSettings { BattleScenario = "duel" });
    private readonly BattleScenarios.SampleDuel duel = BattleScenarios.Duel("duel")!;
    private readonly ConcurrentQueue<string> commands = new();
    private readonly int uid;

    public DuelSandboxEndToEndTests()
    {
        // The host first: its context is the world the session, the master tables and the seams below belong to.
        host = new GameHost(clock, clock);
        driver = new FrameDriver(host, clock, FrameSeconds);
        bound = ClientContext.Bind(ClientContext.For(host));
        Card.InitData(EngineJson.Deserialize<CardParamSet>(SampleMasterData.ReadTable("", "card"))!.Array);
        Power.InitData(EngineJson.Deserialize<PowerParamSet>(SampleMasterData.ReadTable("", "power"))!.Array);
        Stage.InitData(EngineJson.Deserialize<StageParamSet>(SampleMasterData.ReadTable("", "stage"))!.Array);
        AvatarPart.InitData(EngineJson.Deserialize<AvatarPartParamSet>(SampleMasterData.ReadTable("", "avatar_part"))!.Array);
        DuelCards.Lookup = Card.ID;

        // A returning player the stand-ins know, logged in: the found match left the room id and the battle server's address.
        Assert.True(servers.Accounts.Register("duelist", "salt", "verifier"));
        uid = servers.Accounts.Find("duelist")!.Uid;
        Assert.True(servers.Accounts.SetAvatar(uid, servers.Accounts.Sample.Player.Copy()));
        servers.Accounts.SetSessionKey(uid, Key);
        Player.Instance.SetState(PlayerState.AvatarReady);
        Player.Instance.MatchRoomID = duel.Room;
        var session = BattleServer.Instance;
        session.Credentials = () => (uid, Key);
        session.SetEndpoint(servers.Battle.Host, servers.Battle.Port);
        session.Codec.CommandLog = commands.Enqueue;
        session.Host.ChunkHandled = _ => driver.Wake();
        // The data server's answer to a profile request, as it gives it for the rival and for the player.
        OtherAvatar.SendProfileRequest = id =>
        {
            var (name, level) = servers.DataConfig.Profiles.TryGetValue(id, out var p) ? (p.Name, p.Level) : (servers.Accounts.Sample.Player.Name, 1);
            OtherAvatar.UpdateParam(id, name, level, null, true);
        };
        var steady = new SceneObject("Steady").AddComponent<SteadyRoutines>();
        host.Scenes.MakePersistent(steady.SceneObject);
        ReadyReport.StartRoutine = routine => steady.StartRoutine(routine);
        host.Scenes.Register(BattleScene.Name, _ => BattleScene.Build());
    }

    public void Dispose()
    {
        BattleServer.Instance.Close();
        bound.Dispose();
        servers.Dispose();
        host.Dispose();
    }

    private bool Saw(string message) => commands.Contains("Battle:" + message);

    private int Count(string message) => commands.Count(c => c == "Battle:" + message);

    private int Sends(string message) => duel.Text.Split('\n').Count(l => l.Trim().StartsWith("send " + message + " ", StringComparison.Ordinal));

    [Fact]
    public void The_duel_screen_plays_the_sandbox_duel_through_its_powers_to_the_result()
    {
        var played = servers.BattleEndpoint.NextScenarioPlayed();
        var connection = servers.Battle.Connection(0);
        driver.Step("the duel screen connects", () =>
        {
            host.Scenes.LoadAdditive(BattleScene.Name);
            driver.RunFrame();
            Assert.NotNull(BattleController.Instance);
            Assert.True(Await(BattleServer.Instance.Connecting), "the battle connection");
            Await(connection).Handled += _ => driver.Wake();
        });
        // The start-up's waits poll once a second; between the network's answers they go on by frames alone.
        driver.Step("it logs in and asks for the found room", () =>
        {
            driver.Until("the negotiation", () => Saw("CsNegotiation"), maxFrames: 60);
            driver.UntilWoken("the login", () => BattleServer.Instance.IsLogin, maxFrames: 60);
            driver.Until("the battle start", () => Saw("CsBattleStart"), maxFrames: 60);
        });
        // The room builds the duel; the table's opening plays by frames alone, then the client says it has.
        driver.Step("the room, then the table's opening and the ready signal", () =>
        {
            driver.UntilWoken("the room", () => Game.Instance.Going, maxFrames: 60);
            driver.Until("the ready signal", () => Saw("CsBattleOk"), maxFrames: 400);
        });
        driver.Step("the room, the turn and the dice, then the ready report", () =>
        {
            driver.UntilWoken("the common dice", () => Saw("ScGameOpenCommonDice"), maxFrames: 60);
            driver.Until("the ready report", () => Saw("CsSetReady"), maxFrames: 600);
            Assert.Equal(PlayerState.Battle, Player.Instance.GetState());
            Assert.Equal((2, 0), (Game.Instance.EntrantNum, Game.Instance.MyIndex));
        });
        driver.Step("the play phase and every power of the duel arrive", () =>
            driver.UntilWoken("the powers", () => Count("ScEntrantCardPowerOnEvent") == Sends("ScEntrantCardPowerOnEvent")
                && Count("ScTableCardPowerOnEvent") == Sends("ScTableCardPowerOnEvent"), maxFrames: 120));
        var shown = WatchBanners();
        driver.Step("the banners play in the play phase", () =>
        {
            driver.Until("the play phase", () => Game.Instance.IsPlaying, maxFrames: 600);
            // The player's two banners one after the other on the banner lane, then the rival's; the table's beside them.
            driver.Frames(330);
            Assert.True(Game.Instance.IsPlaying);
        });
        // The player's power sent twice shows once; the rival's power without EffectOther shows nothing during play.
        Assert.Equal([Name(301), Name(302)], shown["PlayerPowerOn"]);
        Assert.Equal([Name(9002)], shown["MonsterPowerOn"]);
        Assert.Equal([Name(1102)], shown["OtherPlayerPowerOn"]);
        // A hidden banner is not found by name: none is shown any more.
        Assert.All(shown.Keys, banner => Assert.Null(SceneObject.Find(banner)));
        driver.Step("the player ends the turn and the duel plays to its result", () =>
        {
            BattleServer.Instance.CsEntrantOnCancelAction();
            Assert.True(Await(played), string.Join(" / ", servers.BattleEndpoint.Problems));
            driver.UntilWoken("the result", () => Saw("ScGameFinish"), maxFrames: 120);
        });
        Assert.Empty(servers.BattleEndpoint.Problems);
    }

    private static string Name(int cardId) => Card.ID(cardId)!.Name;

    // Each banner's card names in the order the banner came up with them, read every frame.
    private Dictionary<string, List<string>> WatchBanners()
    {
        var shown = new Dictionary<string, List<string>> { ["PlayerPowerOn"] = [], ["MonsterPowerOn"] = [], ["OtherPlayerPowerOn"] = [] };
        var up = new HashSet<string>();
        host.AddPhaseHandler(FramePhase.EndOfFrame, () =>
        {
            foreach (var (banner, names) in shown)
            {
                // Only a shown object is found by name.
                var panel = SceneObject.Find(banner);
                if (panel is null)
                {
                    up.Remove(banner);
                    continue;
                }
                if (up.Add(banner))
                    names.Add(panel.Transform.Find("Name")?.SceneObject.GetComponent<Label>()?.Text ?? "?");
            }
        });
        return shown;
    }

    private static T Await<T>(Task<T> task)
    {
        Assert.True(task.Wait(TimeSpan.FromSeconds(20)), "timed out");
        return task.Result;
    }

    private sealed class SteadyRoutines : Component
    {
    }
}
