using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.StandIn;
using Orvalen.StandIn.Assets;
using Orvalen.StandIn.Battle;
using Card = Orvalen.Models.Card;

namespace Orvalen.Tests.Battle;

/// <summary>A logged-in returning player for the stand-in's sample duels, with the sample master data's cards.</summary>
internal static class SampleDuelLogin
{
    public const string Key = "ffeeddccbbaa99887766554433221100";

    /// <summary>Registers an account with the sample player's avatar and gives the harness its credentials; returns the user id.</summary>
    public static int Prepare(BattleSessionHarness h, StandInServers servers)
    {
        Assert.True(servers.Accounts.Register("duelist", "salt", "verifier"));
        int uid = servers.Accounts.Find("duelist")!.Uid;
        Assert.True(servers.Accounts.SetAvatar(uid, servers.Accounts.Sample.Player.Copy()));
        servers.Accounts.SetSessionKey(uid, Key);
        h.Server.Credentials = () => (uid, Key);
        // The duel's cards from the sample master data, in the harness's world.
        Card.InitData(EngineJson.Deserialize<CardParamSet>(SampleMasterData.ReadTable("", "card"))!.Array);
        DuelCards.Lookup = Card.ID;
        return uid;
    }

    /// <summary>Logs in to the stand-in's battle server and enters the duel's room until the duel is built; returns the wait for the scenario's end.</summary>
    public static Task<bool> EnterDuel(BattleSessionHarness h, StandInServers servers, BattleScenarios.SampleDuel duel)
    {
        h.Connect(servers.Battle);
        h.Server.Negotiation();
        h.WaitFor("the login", () => h.Server.IsLogin);
        var played = servers.BattleEndpoint.NextScenarioPlayed();
        h.Server.CsBattleStart(duel.Room);
        h.WaitFor("the room record", () => h.Player.GetState() == PlayerState.OtherAvatarChecking);
        h.Player.SetState(PlayerState.Battle);
        h.RunUntil(() => Game.Instance.Going, "the duel");
        return played;
    }

    /// <summary>Logs in to the stand-in's battle server, enters the duel's room and plays to its first play phase; returns the wait for the scenario's end.</summary>
    public static Task<bool> EnterPlayPhase(BattleSessionHarness h, StandInServers servers, BattleScenarios.SampleDuel duel)
    {
        var played = EnterDuel(h, servers, duel);
        // The table view's opening has played: the client says so, as its StartOk does.
        h.Server.CsBattleOk();
        h.RunUntilWoken(() => Game.Instance.IsPlaying, "the play phase");
        return played;
    }
}
