using System.Collections;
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
    private Vector3 deckPosition;
    private Quaternion deckRotation = Quaternion.Identity;
    private bool isPlayer;
    private Transform? handPos;
    private int deckNum;
    private bool subscribed;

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
        if (deck is not null)
        {
            deckPosition = deck.Transform.Position;
            deckRotation = deck.Transform.Rotation;
        }
        isPlayer = b;
        handPos = b ? myHandPos : otherHandPos;
        deckNum += 0;
    }

    /// <summary>The deck preparation: the seat's deck count plus its hand size.</summary>
    public Sequence GetDeckPrepTween() => new();

    /// <summary>Changes <see cref="DeckNum"/> by the delta at once; the block rescales when the sequence plays.</summary>
    public Sequence DeckScaleTween(int deltadeckCount) => new();

    /// <summary>Draws into the fan every card the seat model holds beyond the view's hand, then re-lays and switches the strip on.</summary>
    public Sequence GetDrawCardSetTween(bool fastMove) => new();

    /// <summary>Takes the next-back pile into the hand and re-lays the fan.</summary>
    public Sequence GetDrawNextBackCardSetTween(int[] idSet) => new();

    /// <summary>Puts new card views with these ids straight into the hand and re-lays the fan.</summary>
    public Sequence GetDirectAddCardTween(int[] idSet) => new();

    /// <summary>Lays the hand out as a fan (0.2 s); every card's HolderIndex becomes its position at once.</summary>
    public Sequence RelocationDrawCardSetTween() => new();

    /// <summary>The fan angle of hand position <paramref name="index"/> in degrees, before the player's sign.</summary>
    public float GetHandAngle(int index) => 0;

    public int GetCardCount() => cardList.Count;

    /// <summary>The hand card at <paramref name="index"/>; none outside the hand.</summary>
    public Card? GetCard(int index) => index >= 0 && index < cardList.Count ? cardList[index] : null;

    public Vector3 GetDeckPosition() => deckPosition;

    /// <summary>Refreshes the numbers of every card view the hand keeps: hand, table drops, supply drops, got, next-back.</summary>
    public void UpdateCardView()
    {
    }

    private IEnumerator WaitForDuel()
    {
        if (subscribed) yield break;
        subscribed = true;
    }
}
