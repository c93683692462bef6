using Orvalen.Engine.Tweening;
using Orvalen.Models;

namespace Orvalen.Battle;

// The hand's answers to the player's drops and its per-turn piles: dropped, got and next-back cards, and cards
// going back to the deck.
public sealed partial class Hand
{
    /// <summary>The server accepted one of the player's drops: the card leaves the hand for its frame's pile.</summary>
    public void DropCardSucsessHandler(object? sender, DropCardSucsessArgs args)
    {
    }

    /// <summary>The server refused a drop: the card springs back into the fan.</summary>
    public void DropCardFailureHandler(object? sender, CardEventArgs args)
    {
    }

    /// <summary>The server's drop types and points of the hand cards.</summary>
    public void HandCardsTmpDataUpdateHandler(object? sender, HandCardsTmpDataUpdateEventArgs args)
    {
    }

    /// <summary>Adds the card to the got pile: past the camera with the get-card effect, then staggered beside the hand.</summary>
    public Sequence GoToGotTween(Card card) => new();

    /// <summary>Adds the card to the next-back pile, which the next next-back draw takes into the hand.</summary>
    public Sequence GoToNextBackTween(Card card) => new();

    /// <summary>Moves hand card <paramref name="index"/> showing <paramref name="id"/> to the next-back pile and re-lays the fan.</summary>
    public Sequence GoToNextBackFromHandTween(int id, int index) => new();

    /// <summary>A card the server gives straight onto the deck: past the camera, onto the deck, back to the pool.</summary>
    public Sequence GoToGotDeckTopTween(Card card) => new();

    /// <summary>True when got card <paramref name="index"/> exists and shows <paramref name="id"/>.</summary>
    public bool CanTweenFromGotCard(int id, int index) => false;

    /// <summary>Puts got card <paramref name="index"/> on top of the deck; empty outside the got pile.</summary>
    public Sequence GoGotCardToTopDeckTween(int id, int index) => new();

    /// <summary>Takes got card <paramref name="index"/> into the hand and returns the re-lay.</summary>
    public Sequence GoGotCardToHandDeckTween(int id, int index) => new();

    /// <summary>The card flies onto the deck top, the deck grows by one and the view goes back to the pool.</summary>
    public Sequence GoToDeckTopTween(Card card) => new();

    /// <summary>The discard stack's cards fly into the deck, the last card first, 0.1 s apart.</summary>
    public Sequence GoToDeckTween(Card[] cards) => new();

    /// <summary>Takes out the first hand card, or none.</summary>
    public Card? RemoveHandAll() => null;

    /// <summary>Takes out the first dropped card, table frames before supply frames, or none.</summary>
    public Card? RemoveDropAll() => null;

    /// <summary>Takes out the first got card, or none.</summary>
    public Card? RemoveGotAll() => null;

    /// <summary>Takes out the first next-back card, or none.</summary>
    public Card? RemoveNexkBackAll() => null;
}
