namespace Orvalen.Tests.Battle;

/// <summary>Tests that put servers behind the switcher or change the player state share that global state.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BattleRoutingCollection
{
    public const string Name = "Battle routing";
}
