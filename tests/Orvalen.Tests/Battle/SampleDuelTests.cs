using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.StandIn;
using Orvalen.StandIn.Assets;
using Orvalen.StandIn.Battle;
using Card = Orvalen.Models.Card;

namespace Orvalen.Tests.Battle;

/// <summary>
/// The battle session against the stand-in servers' own battle server, in the room the match server announces
/// by default: the sample duel, its powers triggered in the play phase, played to its result with the sample cards as
/// the client would play it.
/// </summary>
public sealed class SampleDuelTests : IDisposable
{
    private const string Key = "ffeeddccbbaa99887766554433221100";

    private readonly BattleSessionHarness h = new();
    private readonly StandInServers servers = new();
    private readonly int uid;

    public SampleDuelTests()
    {
        // A logged-in returning player: an account with the sample player's avatar.
        Assert.True(servers.Accounts.Register("duelist", "salt", "verifier"));
        uid = servers.Accounts.Find("duelist")!.Uid;
        Assert.True(servers.Accounts.SetAvatar(uid, servers.Accounts.Sample.Player.Copy()));
        servers.Accounts.SetSessionKey(uid, Key);
        h.Server.Credentials = () => (uid, Key);
        // The duel's cards from the sample master data, in the harness's world.
        Card.InitData(EngineJson.Deserialize<CardParamSet>(SampleMasterData.ReadTable("", "card"))!.Array);
        DuelCards.Lookup = Card.ID;
    }

    public void Dispose()
    {
        h.Dispose();
        servers.Dispose();
    }

    [Fact]
    public void The_default_duel_plays_to_its_result_with_the_player_seated_and_the_rival_fallen()
    {
        var duel = BattleScenarios.Duel(servers.Settings.BattleScenario)!;
        Assert.Equal(BattleScenarios.DefaultDuel, duel.Name);
        var ending = Array.ConvertAll(duel.Text.Split('\n').Single(l => l.TrimStart().StartsWith("send ScGameFinish ", StringComparison.Ordinal))
            .Trim()["send ScGameFinish ".Length..].Trim('[', ']').Split(','), int.Parse);
        h.Connect(servers.Battle);
        h.Server.Negotiation();
        h.WaitFor("the login", () => h.Server.IsLogin);

        var played = servers.BattleEndpoint.NextScenarioPlayed();
        h.Server.CsBattleStart(duel.Room);
        h.WaitFor("the room record", () => h.Player.GetState() == PlayerState.OtherAvatarChecking);
        h.Player.SetState(PlayerState.Battle);
        h.RunUntil(() => Game.Instance.Going, "the duel");
        var seats = Game.Instance.EntrantSet;
        var me = Game.Instance.PlayerEntrant!;
        Assert.Equal((2, 0), (Game.Instance.EntrantNum, Game.Instance.MyIndex));
        Assert.Equal((uid, servers.Accounts.Sample.Player.Name), (me.ID, me.Name));
        Assert.Equal((duel.OpponentId, duel.OpponentName), (seats[1].ID, seats[1].Name));
        Assert.All(me.HandList, c => Assert.NotNull(Card.ID(c.Id)));

        // The table view's opening has played: the client says so, as its StartOk does, where the duel waits for it.
        if (duel.Text.Contains("expect CsBattleOk", StringComparison.Ordinal))
            h.Server.CsBattleOk();
        h.RunUntilWoken(() => Game.Instance.IsPlaying, "the play phase");
        // Every power the duel triggers in the play phase reaches its seat's or the table's model, repeats included.
        var powers = duel.Text.Split('\n').Select(l => l.Trim()).Where(l => l.Contains("CardPowerOnEvent ", StringComparison.Ordinal))
            .Select(l => l.Split(' ')[1] == "ScTableCardPowerOnEvent" ? "Table.PowerOnEvent" : $"Seat{l.Split(' ')[2]}.PowerOnEvent").ToList();
        List<string> Triggered() => [.. h.ShownNames().Where(n => n.Contains(".PowerOnEvent", StringComparison.Ordinal)).Select(n => n.Split('(')[0])];
        h.RunUntilWoken(() => Triggered().Count == powers.Count, "the powers");
        Assert.Equal(powers, Triggered());
        Assert.Contains("CsSetReady", servers.BattleEndpoint.Commands);
        Assert.Contains(1103, TestCards.Ids(me.HandList));
        h.Server.CsEntrantOnCancelAction();
        Assert.True(BattleSessionHarness.Await(played), string.Join("; ", servers.BattleEndpoint.Problems));
        h.WaitFor("the close after the result", () => h.ReadEnded);
        h.Settle();

        Assert.Empty(servers.BattleEndpoint.Problems);
        Assert.True(h.Handled("ScGameFinish"), "the result never reached the session");
        Assert.Contains(string.Join(", ", ending), h.CommandLog);
        Assert.Contains("resultLength:" + ending.Length, h.CommandLog);
        Assert.Equal((0, 10), (seats[1].HP, me.SherdPoint));
        Assert.Contains("Seat1.DeadEvent", h.ShownNames());
        Assert.False(Game.Instance.IsPlaying);
        // The duel had ended: the server's close is not reported as a lost connection.
        Assert.DoesNotContain("close Battle", h.Root.RunMain());
        Assert.Empty(h.Alerts);
    }
}
