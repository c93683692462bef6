using Orvalen.Models;

namespace Orvalen.Battle;

/// <summary>
/// The battle server the duel talks to right now: the tutorial server while the player is in the
/// tutorial, else the battle session. Decided at every call from the player state, so a state change
/// between two messages of one read routes the second one anew.
/// </summary>
public static class BattleServerSwitcher
{
    // Until the tutorial server exists its branch logs and drops.
    private static readonly IBattleServer UnattachedTutorial = UnattachedBattleServer.For("tutorial");

    private static volatile IBattleServer? battleOverride;
    private static volatile IBattleServer? tutorialOverride;

    public static IBattleServer Instance =>
        Player.Instance.IsTutorial ? tutorialOverride ?? UnattachedTutorial : battleOverride ?? BattleServer.Instance;

    /// <summary>Puts other servers behind both branches until the result is disposed.</summary>
    internal static IDisposable Override(IBattleServer battle, IBattleServer tutorial)
    {
        var restore = new Restore(battleOverride, tutorialOverride);
        battleOverride = battle;
        tutorialOverride = tutorial;
        return restore;
    }

    private sealed class Restore(IBattleServer? battle, IBattleServer? tutorial) : IDisposable
    {
        public void Dispose()
        {
            battleOverride = battle;
            tutorialOverride = tutorial;
        }
    }
}
