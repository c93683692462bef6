namespace Orvalen.Tests.Battle;

/// <summary>
/// Tests that put servers behind the switcher or change the player state. The battle session drives the duel
/// models through the switcher, so these run in the duel state's collection, one at a time with it.
/// </summary>
public static class BattleRoutingCollection
{
    public const string Name = DuelStateCollection.Name;
}
