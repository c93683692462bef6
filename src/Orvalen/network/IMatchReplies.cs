namespace Orvalen.Network;

/// <summary>The matchmaking screen's replies and error hand-overs.</summary>
public interface IMatchReplies : IScreenReplies
{
    /// <summary>OK of the alert for a match that has not ended: closes the waiting panel.</summary>
    void CloseWaitingHandler();
}
