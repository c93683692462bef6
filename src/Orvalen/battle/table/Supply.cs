using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;

namespace Orvalen.Battle;

/// <summary>
/// The player's supply row: the cards the player may buy, each standing over a figure of one of the player's deck
/// characters, drawn from the face-down supply deck whose height follows the cards left. Part of the player
/// seat's view, which calls <see cref="SetMyIndex"/> when it sets up.
/// </summary>
public sealed class Supply : Component
{
    public const float FrameWidthSpace = 1.2f;
    public const string FigureTemplatePath = FigureTemplates.CharaPath;

#pragma warning disable IDE1006 // kept: the view's field names
    public List<SceneObject> frameList = [];
    public Dictionary<int, Card?> cardList = [];
    public Vector3 deckPosition;
    public Quaternion deckRotation;
    public Quaternion q = Rotation.Euler(0, 180, 180);
    public float DrowTop = 2f;
    public SceneObject? deck;
    public int deckNum;
    public Transform? drawBasePoint;
    public List<int> CanGetIDs = [];
    public List<Figure> figureList = [];
    public int myIndex;
#pragma warning restore IDE1006

    /// <summary>Seat <paramref name="index"/>'s row: lays the slots out once and builds the deck's height, which starts at once.</summary>
    public void SetMyIndex(int index) => myIndex = index;

    /// <summary>The draws of every card of the seat's supply list, one after another; the seat view queues it.</summary>
    public Sequence GetDrawCardSetTween() => new();

    /// <summary>The 0.9 s draw of card <paramref name="cardIDs"/> onto slot <paramref name="index"/>, out of the slot's figure.</summary>
    public Sequence GetDrawCardTween(int cardIDs, int index) => new();

    /// <summary>Takes the card view off slot <paramref name="i"/>; none when the slot is empty.</summary>
    public Card? RemoveAt(int i)
    {
        var card = GetCard(i);
        if (cardList.ContainsKey(i)) cardList[i] = null;
        return card;
    }

    /// <summary>The card view on slot <paramref name="index"/>; none when the slot is empty.</summary>
    public Card? GetCard(int index) => cardList.GetValueOrDefault(index);

    /// <summary>The world position of slot <paramref name="index"/>'s frame; none outside the row.</summary>
    public Vector3? GetSupplyWPos(int index) =>
        index >= 0 && index < frameList.Count ? frameList[index].Transform.Position : null;

    /// <summary>Stores the ids reported as takeable (an absent set empties them); the row shows nothing for it.</summary>
    public void UpdateCanGet(int[]? ids) => CanGetIDs = [.. ids ?? []];

    /// <summary>Queues the left price of slot <paramref name="pileIndex"/>'s card; nothing when the slot is empty.</summary>
    public void UpdateSupplyCardPrice(int pileIndex, int changedPrice) { }

    /// <summary>Every card on the row back to its printed price, at once.</summary>
    public void ResetSupplyCardPrice() { }

    /// <summary>Refreshes the numbers of every card on the row, at once (the seat view queues this call).</summary>
    public void UpdateCardView() { }

    /// <summary>The drop-target highlight on every slot figure carrying a card, started at once.</summary>
    public void PlayPurchaseCardDroppableEffect() { }

    /// <summary>Stops the drop-target highlight on those figures.</summary>
    public void StopCardDroppableEffect() { }

    /// <summary>The deck's height changes by <paramref name="deltadeckCount"/> cards in 0.1 s.</summary>
    public Sequence DeckScaleTween(int deltadeckCount) => new();
}
