using Orvalen.Network;

namespace Orvalen.Battle;

/// <summary>
/// The duel screen as the battle session sees it: where the duel's events are queued and what the session asks
/// of the screen. The duel screen opens itself on the <see cref="ScreenRouter"/> while it is shown; the session
/// finds it there for every event, so a closed screen takes nothing. Every member may be called from any thread
/// except those marked as main-thread work, which the session calls only from the actions it queues.
/// </summary>
public interface IBattleScreen : IScreenReplies, IAbortableScreen
{
    /// <summary>Appends <paramref name="action"/> to the list that runs while a prompt holds the normal list.</summary>
    void QueuePaused(Action action);

    /// <summary>Queues the switch to the paused list (on) behind the normal list, or back (off) behind the paused one.</summary>
    void SetPause(bool p);

    /// <summary>Hands the game result to the result screen. Main thread.</summary>
    void BeginResult(int[] ranking);

    /// <summary>The server's computer takes over seat <paramref name="index"/>. Main thread.</summary>
    void PlayerToAI(int index);

    /// <summary>Seat <paramref name="index"/>'s player is back. Main thread.</summary>
    void AIToPlayer(int index);

    /// <summary>Back to matchmaking behind the switch cover. Main thread.</summary>
    void GoToMatch();
}
