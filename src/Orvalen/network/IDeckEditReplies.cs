namespace Orvalen.Network;

/// <summary>The deck editor's replies and error hand-overs.</summary>
public interface IDeckEditReplies : IScreenReplies
{
    /// <summary>OK of the alert for a deck name the server refused.</summary>
    void DeckNameErrorCallback();

    /// <summary>One card broken down; the five totals are the avatar's chaosium after it.</summary>
    void DecompositionResult(int cardId, int cardInvId, int white, int green, int blue, int red, int yellow);

    /// <summary>One card composed; the five totals are the avatar's chaosium after it.</summary>
    void CompositionResult(int cardId, int cardInvId, int white, int green, int blue, int red, int yellow);

    /// <summary>What breaking down the surplus cards would yield, to confirm.</summary>
    void SurplusDecompositionConfirm(int chaosiumWhite, int chaosiumGreen, int chaosiumBlue, int chaosiumRed, int chaosiumYelllow);

    /// <summary>The surplus breakdown, carried out or refused, with the totals after it and the copies it removed.</summary>
    void SurplusDecompositionResult(bool success, int chaosiumWhite, int chaosiumGreen, int chaosiumBlue, int chaosiumRed, int chaosiumYelllow, int[] cardInvIds);
}
