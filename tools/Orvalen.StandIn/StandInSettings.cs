using Orvalen.StandIn.Battle;

namespace Orvalen.StandIn;

/// <summary>How a run of the stand-in servers behaves beyond its ports.</summary>
public sealed record StandInSettings
{
    /// <summary>The client's data folder: accounts and avatars are kept in the state file there. None: nothing outlives the run.</summary>
    public string? DataFolder { get; init; }

    public PlayerMode Player { get; init; } = PlayerMode.Remembered;

    /// <summary>The sample duel the match server finds for every request (<see cref="BattleScenarios.Duels"/>).</summary>
    public string BattleScenario { get; init; } = BattleScenarios.DefaultDuel;

    /// <summary>How long the match server takes to find a match.</summary>
    public TimeSpan MatchDelay { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>The ranked stage id the match server reports instead of the duel's (0 or less: no ranked match this period); none: the duel's.</summary>
    public int? RankedStage { get; init; }
}
