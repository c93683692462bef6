using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.StandIn;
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
    private readonly SandboxDuelHost screen = new("duel");
    private readonly FrameDriver driver;
    private readonly GameHost host;
    private readonly StandInServers servers;

    public DuelSandboxEndToEndTests() => (driver, host, servers) = (screen.Driver, screen.Host, screen.Servers);

    public void Dispose() => screen.Dispose();

    private bool Saw(string message) => screen.Saw(message);

    private int Count(string message) => screen.Count(message);

    private int Sends(string message) => screen.Sends(message);

    private static T Await<T>(Task<T> task) => SandboxDuelHost.Await(task);

    [Fact]
    public void The_duel_screen_plays_the_sandbox_duel_through_its_powers_to_the_result()
    {
        var played = servers.BattleEndpoint.NextScenarioPlayed();
        screen.EnterRoom();
        // The table's opening plays by frames alone, then the client says it has.
        driver.Step("the table's opening and the ready signal", () => driver.Until("the ready signal", () => Saw("CsBattleOk"), maxFrames: 400));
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

}
