namespace Orvalen.Network;

/// <summary>The deck editor's replies and error hand-overs.</summary>
public interface IDeckEditReplies : IScreenReplies
{
    /// <summary>OK of the alert for a deck name the server refused.</summary>
    void DeckNameErrorCallback();
}
