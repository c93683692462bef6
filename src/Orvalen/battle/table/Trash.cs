using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;

namespace Orvalen.Battle;

/// <summary>
/// The player seat's discard stack: discarded card views lie face up, each turned to one of three angles, and only
/// the top three faces show. The seat view queues the tweens it builds and takes every card back at a deck refresh.
/// </summary>
public sealed class Trash : Component
{
#pragma warning disable IDE1006 // kept: the view's field names
    public List<Card> cardList = [];
    public float[] trashRots = new float[3];
    public int myIndex;
#pragma warning restore IDE1006

    public void SetMyIndex(int index) => myIndex = index;

    /// <summary>Draws the three angles afresh.</summary>
    public void ResetTrashRot() { }

    /// <summary>Puts <paramref name="c"/> on the stack; the caller queues the tween.</summary>
    public Sequence GoToTween(Card c) => new();

    /// <summary>Settles the top three of the first <paramref name="count"/> cards and hides the bodies under them.</summary>
    public Sequence FlashTrashCardPosition(int count) => new();

    /// <summary>New angles; returns the stack's card views bottom first and empties it. The caller animates them back.</summary>
    public Card[] ClearTrash()
    {
        Card[] cards = [.. cardList];
        cardList.Clear();
        return cards;
    }

    /// <summary>Refreshes the numbers of every card on the stack, hidden ones too, at once (the seat view queues this call).</summary>
    public void UpdateCardView() { }
}
