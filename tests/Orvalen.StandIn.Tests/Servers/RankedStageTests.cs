using Orvalen.StandIn.Battle;

namespace Orvalen.StandIn.Tests.Servers;

/// <summary>The ranked-stage setting replaces only the ranked stage id of the duel's period.</summary>
public sealed class RankedStageTests
{
    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 0)]
    [InlineData(-3, -3)]
    [InlineData(4, 4)]
    public void The_match_server_reports_the_set_ranked_stage_and_the_duel_s_others(int? setting, int ranked)
    {
        using var servers = new StandInServers(settings: new StandInSettings { RankedStage = setting });
        var duel = BattleScenarios.Duel(BattleScenarios.DefaultDuel)!.Stages;
        Assert.Equal((ranked, duel.Casual, duel.Event), servers.MatchEndpoint.Stages);
    }
}
