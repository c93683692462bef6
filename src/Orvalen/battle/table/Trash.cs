using System.Collections;
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>
/// The player seat's discard stack: discarded card views lie face up, each turned to one of three angles, and only
/// the top three faces show. The seat view queues the tweens it builds and takes every card back at a deck refresh.
/// </summary>
public sealed class Trash : Component
{
    public const float FlightSeconds = 0.15f;

#pragma warning disable IDE1006 // kept: the view's field names
    public List<Card> cardList = [];
    public float[] trashRots = new float[3];
    public int myIndex;
#pragma warning restore IDE1006

    protected override void OnStart() => StartRoutine(WaitGoing());

    private IEnumerator WaitGoing()
    {
        while (!Game.Instance.Going) yield return new WaitForSeconds(1f);
        ResetTrashRot();
    }

    public void SetMyIndex(int index) => myIndex = index;

    /// <summary>Draws the three angles afresh.</summary>
    public void ResetTrashRot()
    {
        for (int i = 0; i < trashRots.Length; i++) trashRots[i] = Host.Random.NextSingle() * 360f;
    }

    /// <summary>Puts <paramref name="c"/> on the stack; the caller queues the tween.</summary>
    public Sequence GoToTween(Card c)
    {
        ArgumentNullException.ThrowIfNull(c);
        c.ResetEffect();
        c.Holder = Card.CardHolder.Trash;
        c.TouchMode = Card.CardTouchMode.ListUp;
        c.Transform.SetParent(Transform, keepWorldPose: true);
        int k = Math.Min(cardList.Count, 2);
        cardList.Add(c);
        int n = cardList.Count;
        var from = c.Transform.Position;
        var stack = Transform.Position;
        var middle = (from + stack) * 0.5f + Vector3.UnitY * (k * Card.Thickness + 1);
        var to = stack + Vector3.UnitY * (k * Card.Thickness);
        return new Sequence()
            .AppendCallback(static () => Sound.PlaySe(Sound.SE.CardDealShort2))
            .Append(c.Transform.PathTo([from, middle, to], FlightSeconds, PathMode.CatmullRom))
            .Join(c.Transform.RotateTo(new Vector3(0, trashRots[n % 3], 0), FlightSeconds, RotateMode.Fast))
            .AppendCallback(c.SetBasePosition)
            .Append(FlashTrashCardPosition(n));
    }

    /// <summary>Settles the top three of the first <paramref name="count"/> cards and hides the bodies under them.</summary>
    public Sequence FlashTrashCardPosition(int count)
    {
        var seq = new Sequence();
        var stack = Transform.Position;
        for (int i = 0; i < count && i < cardList.Count; i++)
        {
            var card = cardList[i];
            int j = i + 3 - count;
            if (j < 0)
                seq.AppendCallback(() =>
                {
                    if (card.SceneObject.ActiveSelf) card.cardObject?.SetActive(false);
                });
            else seq.Append(card.Transform.MoveTo(stack + Vector3.UnitY * (j * Card.Thickness), 0.01f));
        }
        return seq;
    }

    /// <summary>New angles; returns the stack's card views bottom first and empties it. The caller animates them back.</summary>
    public Card[] ClearTrash()
    {
        ResetTrashRot();
        Card[] cards = [.. cardList];
        cardList.Clear();
        return cards;
    }

    /// <summary>
    /// Refreshes the numbers of every card on the stack, hidden ones too, at once: the seat view calls it from a queued
    /// callback with steps after it, where a callback queued here would be lost.
    /// </summary>
    public void UpdateCardView()
    {
        foreach (var card in cardList) card.UpdateAppPoint();
    }
}
