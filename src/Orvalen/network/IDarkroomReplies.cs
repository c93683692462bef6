using Orvalen.Models;

namespace Orvalen.Network;

/// <summary>The card-pack lottery screen's replies.</summary>
public interface IDarkroomReplies : IScreenReplies
{
    /// <summary>The drawn cards, in draw order: the opening show starts.</summary>
    void OnPackOpenButton(Card[] cardSet);
}
