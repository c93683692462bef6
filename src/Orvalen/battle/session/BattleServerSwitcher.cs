using Orvalen.Models;

namespace Orvalen.Battle;

/// <summary>
/// The battle server the duel talks to right now: the tutorial server while the player is in the
/// tutorial, else the battle session. Decided at every call from the player state, so a state change
/// between two messages of one read routes the second one anew. Each client context has its own branches.
/// </summary>
public static class BattleServerSwitcher
{
    // Until the context has a tutorial server its branch logs and drops.
    private static readonly IBattleServer unattachedTutorial = UnattachedBattleServer.For("tutorial");

    private static readonly ContextSlot<Branches> overrides = new(static _ => Branches.None);

    /// <summary>The context's tutorial server, if it has one; the tutorial server wires it when the client loads.</summary>
    internal static Func<ClientContext, IBattleServer?> TutorialBranch { get; set; } = static _ => null;

    /// <summary>The active server of the calling flow's context.</summary>
    public static IBattleServer Instance => Route(ClientContext.Current, Player.Instance.IsTutorial, null);

    /// <summary>
    /// The active server of <paramref name="context"/> for the given player state: the tutorial branch in the
    /// tutorial, else the battle branch, whose default is <paramref name="online"/> (the context's battle
    /// session when null).
    /// </summary>
    internal static IBattleServer Route(ClientContext context, bool tutorial, IBattleServer? online)
    {
        var branches = overrides.In(context);
        if (tutorial)
            return branches.Tutorial ?? TutorialBranch(context) ?? unattachedTutorial;
        return branches.Battle ?? online ?? BattleServer.In(context);
    }

    /// <summary>Puts other servers behind both branches of the calling flow's context until the result is disposed.</summary>
    internal static IDisposable Override(IBattleServer battle, IBattleServer tutorial)
    {
        var context = ClientContext.Current;
        var restore = new Restore(context, overrides.In(context));
        context.Set(overrides, new Branches(battle, tutorial));
        return restore;
    }

    private sealed record Branches(IBattleServer? Battle, IBattleServer? Tutorial)
    {
        public static readonly Branches None = new(null, null);
    }

    private sealed class Restore(ClientContext context, Branches previous) : IDisposable
    {
        public void Dispose() => context.Set(overrides, previous);
    }
}
