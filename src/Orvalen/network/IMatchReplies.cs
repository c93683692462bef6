namespace Orvalen.Network;

/// <summary>
/// The matchmaking screen's replies and error hand-overs. The stage ids and the found room are taken at once
/// on the match session's read thread (<see cref="ScreenRouter.Call{T}"/>), so they are safe from any thread.
/// </summary>
public interface IMatchReplies : IScreenReplies
{
    /// <summary>OK of the alert for a match that has not ended: closes the waiting panel.</summary>
    void CloseWaitingHandler();

    /// <summary>True when the screen holds stage ids of the current period. Any thread.</summary>
    bool HasStageInfo { get; }

    /// <summary>The stage ids of the match period. Any thread.</summary>
    void SetStageInfo(int rankStageId, int casualStageId, int eventStageId);

    /// <summary>The room of a found match. Any thread.</summary>
    void ScMatchOk(int matchRoomId);
}
