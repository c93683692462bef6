using System.Collections;
using System.Globalization;
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>
/// The local player's hand: the fan of card views, the face-down deck block and the turn's piles (dropped, got and
/// next-back cards). Every Get...Tween builds its sequence and returns it unqueued; building already changes the
/// lists, the counts and the pivot, only moves, sounds and callbacks wait for playback. The prompts live in a second
/// part of this class. Card views come from the pool and go back to it. Main thread only.
/// </summary>
public sealed partial class Hand : Component
{
    /// <summary>The scene object name the hand is found by.</summary>
    public const string ObjectName = "Hand";

    /// <summary>Step between the cards of the in-place card prompt.</summary>
    public const float FrameWidthSpace = 1.2f;

    /// <summary>Seconds of one re-lay of the fan.</summary>
    public const float RelayoutSeconds = 0.2f;

    /// <summary>Flight of one drawn card, fast and slow.</summary>
    public const float FastDrawSeconds = 0.12f;

    public const float SlowDrawSeconds = 0.28f;

    /// <summary>Seconds of one deck block step.</summary>
    public const float DeckStepSeconds = 0.1f;

#pragma warning disable IDE1006 // kept: the scene's anchors and objects under the names the views use
    public Transform? myHandPos;
    public Transform? otherHandPos;
    public SceneObject? deck;
    public Transform? dropTarget;
    public Transform? gotTarget;
    public Transform? nextBackTarget;
    public Transform? selectView;
    public Transform? selectCardBasePos;
    public HandTouchArea? handTouchArea;
    public DiceManager? diceManager;
    public float diceWidthSpace = 0.7f;
#pragma warning restore IDE1006

    // The local rotation of a card entering the hand's frame, and of a card flying back to the deck.
    private static readonly Quaternion q = Rotation.Euler(0, 180, 180);

    private static readonly ContextSlot<Action<Sound.SE>> playSe = new(static _ => static se => Sound.PlaySe(se));

    private readonly List<Card?> cardList = [];
    private readonly List<float> handRotList = [];
    private readonly List<List<Card>> dropTableCardList = [];
    private readonly List<List<Card>> dropSupplyCardList = [];
    private readonly List<Card> gotCardList = [];
    private readonly List<Card> nextBackCardList = [];
    private readonly List<Card> selectCardList = [];
    private readonly List<bool> selectedCardFlagList = [];
    private readonly List<Dice> selectDiceList = [];
    private readonly List<bool> selectedDiceFlagList = [];
    private IEntrantView? seatView;
    private Vector3 deckPosition;
    private Quaternion deckRotation = Quaternion.Identity;
    private bool isPlayer;
    private Transform? handPos;
    private int deckNum;
    private bool subscribed;

    /// <summary>Plays the hand's sound effects; tests put a recorder here.</summary>
    internal static Action<Sound.SE> PlaySe
    {
        get => playSe.Value;
        set => playSe.Value = value ?? (static se => Sound.PlaySe(se));
    }

    /// <summary>The deck count as this view knows it; changes when a deck step is built.</summary>
    public int DeckNum => deckNum;

    /// <summary>The hand's card views in fan order.</summary>
    internal IReadOnlyList<Card?> CardList => cardList;

    internal IReadOnlyList<IReadOnlyList<Card>> DropTableCards => dropTableCardList;

    internal IReadOnlyList<IReadOnlyList<Card>> DropSupplyCards => dropSupplyCardList;

    internal IReadOnlyList<Card> GotCards => gotCardList;

    internal IReadOnlyList<Card> NextBackCards => nextBackCardList;

    /// <summary>The fan's pivot: the parent of the anchor in use.</summary>
    internal Transform? Pivot => handPos?.Parent;

    internal Transform? HandPos => handPos;

    internal bool IsPlayer => isPlayer;

    protected override void OnStart() => StartRoutine(WaitForDuel());

    /// <summary>Captures the deck's pose, takes the player's anchor when <paramref name="b"/>, and plays the deck preparation.</summary>
    public void SetMyIndex(int index, bool b)
    {
        // The view always shows the local seat; the index is the caller's.
        if (deck is not null)
        {
            deckPosition = deck.Transform.Position;
            deckRotation = deck.Transform.Rotation;
        }
        isPlayer = b;
        handPos = b ? myHandPos : otherHandPos;
        GetDeckPrepTween();
    }

    /// <summary>The deck preparation: the seat's deck count plus its hand size.</summary>
    public Sequence GetDeckPrepTween()
    {
        var seat = Game.Instance.PlayerEntrant;
        return DeckScaleTween(seat is null ? 0 : seat.HandDeck.Num + seat.HandList.Count);
    }

    /// <summary>Changes <see cref="DeckNum"/> by the delta at once; the block rescales when the sequence plays.</summary>
    public Sequence DeckScaleTween(int deltadeckCount)
    {
        deckNum += deltadeckCount;
        bool shown = deckNum > 0;
        var sequence = new Sequence();
        if (deck is not { } block) return sequence.AppendInterval(DeckStepSeconds);
        block.SetActive(block.Transform.LocalScale.Y != 0);
        sequence.Append(block.Transform.ScaleAxisTo(1, deckNum * Card.Thickness, DeckStepSeconds));
        sequence.AppendCallback(() => block.SetActive(shown));
        return sequence;
    }

    /// <summary>Draws into the fan every card the seat model holds beyond the view's hand, then re-lays and switches the strip on.</summary>
    public Sequence GetDrawCardSetTween(bool fastMove)
    {
        var sequence = new Sequence();
        int k = cardList.Count;
        var held = Game.Instance.PlayerEntrant?.HandList ?? [];
        while (cardList.Count < held.Count) cardList.Add(null);
        for (int p = k; p < held.Count; p++)
        {
            if (deckNum <= 0 && RefreshDeckFromSeat() is { } refresh) sequence.Append(refresh);
            sequence.Append(GetDrawCardTween(held[p].Id, p, fastMove));
        }
        if (cardList.Count > 0) sequence.Append(RelocationDrawCardSetTween());
        sequence.AppendCallback(SwitchStripOn);
        return sequence;
    }

    /// <summary>Takes the next-back pile into the hand and re-lays the fan.</summary>
    public Sequence GetDrawNextBackCardSetTween(int[] idSet)
    {
        var sequence = new Sequence().AppendCallback(static () => PlaySe(Sound.SE.CardDealShort1));
        while (nextBackCardList.Count > 0)
        {
            var card = nextBackCardList[0];
            nextBackCardList.RemoveAt(0);
            card.Holder = Card.CardHolder.Hand;
            card.TouchMode = Card.CardTouchMode.Pickup;
            cardList.Add(card);
        }
        if (cardList.Count > 0) sequence.Append(RelocationDrawCardSetTween());
        return sequence;
    }

    /// <summary>Puts new card views with these ids straight into the hand and re-lays the fan.</summary>
    public Sequence GetDirectAddCardTween(int[] idSet)
    {
        var sequence = new Sequence().AppendCallback(static () => PlaySe(Sound.SE.CardDealShort1));
        foreach (int id in idSet ?? [])
        {
            var card = CardPoolManager.Instance.GetFreeCard(false);
            card.TouchMode = Card.CardTouchMode.Pickup;
            card.HolderIndex = cardList.Count;
            cardList.Add(card);
            card.Holder = Card.CardHolder.Hand;
            card.Transform.SetParent(Transform, keepWorldPose: true);
            card.Transform.LocalRotation = q;
            card.SetCard(id);
            card.SetShowParamHand();
        }
        sequence.Append(RelocationDrawCardSetTween());
        return sequence;
    }

    /// <summary>Lays the hand out as a fan (0.2 s); every card's HolderIndex becomes its position at once.</summary>
    public Sequence RelocationDrawCardSetTween()
    {
        var sequence = new Sequence();
        foreach (var card in cardList)
            if (card is not null) sequence.AppendCallback(card.OffGesture);
        var anchor = handPos ?? myHandPos;
        var pivot = anchor?.Parent;
        var moves = new Sequence();
        for (int i = 0; i < cardList.Count; i++)
        {
            if (cardList[i] is not { } card) continue;
            float a = SignedAngle(i);
            card.HolderIndex = i;
            card.SceneObject.Name = string.Concat("Hand:", i.ToString(CultureInfo.InvariantCulture), ":angle:", a.ToString(CultureInfo.InvariantCulture));
            if (anchor is null || pivot is null) continue;
            pivot.LocalRotation = Rotation.Euler(0, a, 0);
            moves.Join(card.Transform.MoveTo(FanTarget(anchor, pivot, i, a), RelayoutSeconds));
            moves.Join(card.Transform.RotateTo(anchor.Rotation, RelayoutSeconds));
        }
        sequence.Append(moves);
        foreach (var card in cardList)
        {
            if (card is null) continue;
            sequence.AppendCallback(card.SetBasePosition);
            sequence.AppendCallback(card.OnGesture);
        }
        return sequence;
    }

    /// <summary>The fan angle of hand position <paramref name="index"/> in degrees, before the player's sign; 0 outside the hand.</summary>
    public float GetHandAngle(int index)
    {
        int n = cardList.Count;
        if (handRotList.Count != n)
        {
            handRotList.Clear();
            handRotList.AddRange(AlignCenter.GetRotate(n, Math.Min(6f * n, 45f)));
        }
        if (index < 0 || index >= n) return 0;
        return (handRotList[index] + 180f) % 360f - 180f;
    }

    public int GetCardCount() => cardList.Count;

    /// <summary>The hand card at <paramref name="index"/>; none (logged) outside the hand.</summary>
    public Card? GetCard(int index)
    {
        if (index >= 0 && index < cardList.Count) return cardList[index];
        Logger.Write(LogLevel.LogYellow, "Hand: no hand card at", index.ToString(CultureInfo.InvariantCulture));
        return null;
    }

    public Vector3 GetDeckPosition() => deckPosition;

    // The strip's look-up: quiet, a slot outside the hand is no fault.
    internal Card? GetCardAt(int index) => index >= 0 && index < cardList.Count ? cardList[index] : null;

    /// <summary>
    /// Refreshes the numbers of every card view the hand keeps: hand, table drops, supply drops, got, next-back.
    /// At once rather than queued: the seat view runs this from a queued callback, and callbacks queued from there
    /// would be lost behind the steps that follow it.
    /// </summary>
    public void UpdateCardView()
    {
        foreach (var card in cardList) card?.UpdateAppPoint();
        foreach (var pile in dropTableCardList)
            foreach (var card in pile) card.UpdateAppPoint();
        foreach (var pile in dropSupplyCardList)
            foreach (var card in pile) card.UpdateAppPoint();
        foreach (var card in gotCardList) card.UpdateAppPoint();
        foreach (var card in nextBackCardList) card.UpdateAppPoint();
    }

    // The angle a card at position i takes: the local player's fan runs from left to right.
    private float SignedAngle(int i) => GetHandAngle(i) * (isPlayer ? -1f : 1f);

    // The pivot turned to a: later cards lie higher along its up axis, outer cards pushed forward.
    private static Vector3 FanTarget(Transform anchor, Transform pivot, int i, float a)
    {
        float push = a / 45f;
        return anchor.Position + pivot.Up * (1 + i * Card.Thickness) + pivot.Forward * (push * push / 2);
    }

    // One card from the deck into hand position index.
    private Sequence GetDrawCardTween(int cardIDs, int index, bool fastMove)
    {
        var card = CardPoolManager.Instance.GetFreeCard(false);
        card.TouchMode = Card.CardTouchMode.Pickup;
        cardList[index] = card;
        card.Holder = Card.CardHolder.Hand;
        card.HolderIndex = index;
        card.Transform.SetParent(Transform, keepWorldPose: true);
        card.Transform.Position = deckPosition;
        card.Transform.LocalRotation = q;
        card.SetCard(cardIDs);
        card.SetShowParamHand();
        card.SceneObject.SetActive(false);

        float d = fastMove ? FastDrawSeconds : SlowDrawSeconds;
        var sequence = new Sequence();
        sequence.AppendCallback(card.OffGesture);
        sequence.Append(DeckScaleTween(-1));
        sequence.AppendCallback(() => card.SceneObject.SetActive(true));
        sequence.AppendCallback(static () => PlaySe(Sound.SE.CardDeal2));
        var anchor = handPos ?? myHandPos;
        if (anchor?.Parent is { } pivot)
        {
            float a = SignedAngle(index);
            pivot.LocalRotation = Rotation.Euler(0, a, 0);
            Vector3[] path = [deckPosition + Vector3.UnitY, anchor.Position + pivot.Right, FanTarget(anchor, pivot, index, a)];
            sequence.Append(card.Transform.PathTo(path, d, PathMode.CatmullRom, resolution: 10));
            sequence.Insert(d / 4, card.Transform.RotateTo(anchor.Rotation, d / 4));
        }
        sequence.AppendCallback(card.OnGesture);
        sequence.AppendCallback(card.SetBasePosition);
        return sequence;
    }

    private void SwitchStripOn() => handTouchArea?.SceneObject.SetActive(true);

    // The seat view's deck refresh: the discard stack back into the deck.
    private Sequence? RefreshDeckFromSeat() => SeatView()?.RefreshPlayerDeck();

    /// <summary>The local seat's view, found on the seat manager's object "Entrants" and kept once found.</summary>
    internal IEntrantView? SeatView() =>
        seatView ??= SceneObject.Find(EntrantManager.ObjectName)?.GetComponent<IEntrantManager>()?.Entrant;

    // The duel's start is polled at once and then once a second; the three drop events are then heard for good.
    private IEnumerator WaitForDuel()
    {
        while (!Game.Instance.Going) yield return new WaitForSeconds(1);
        SubscribeSeat();
    }

    /// <summary>Hears the local seat's drop results and drop data, once; the duel's start does it by itself.</summary>
    internal void SubscribeSeat()
    {
        if (subscribed) return;
        subscribed = true;
        // By type: the stage's table plane is named "Table" as well.
        if (Host.FindOfType<BattleTable>()?.DiceManager is { } dice) diceManager = dice;
        if (Game.Instance.PlayerEntrant is not { } seat) return;
        seat.DropCardSucsessEvent += DropCardSucsessHandler;
        seat.DropCardFailureEvent += DropCardFailureHandler;
        seat.HandCardsTmpDataUpdateEvent += HandCardsTmpDataUpdateHandler;
    }
}
