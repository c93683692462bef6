using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Battle;

// The hand's answers to the player's drops and its per-turn piles: dropped, got and next-back cards, and cards
// going back to the deck.
public sealed partial class Hand
{
    /// <summary>How far in front of the camera a got card shows its effect.</summary>
    public const float CameraFront = 10f;

    // The deck top rises by this share of a card's thickness per card in the deck.
    private const float DeckTopStep = 0.41f;

    /// <summary>The server accepted one of the player's drops: the card leaves the hand for its frame's pile.</summary>
    public void DropCardSucsessHandler(object? sender, DropCardSucsessArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        ResetHandoffTime();
        PlaySe(Sound.SE.CardSteal1);
        bool table = args.DistType == Card.DIST_TABLE;
        if (DroppedCard(args.CardID, args.HandIndex) is not { } c)
        {
            Logger.Write(LogLevel.LogRed, "Hand: dropped card not in the hand", args.CardID, args.HandIndex);
            Game.Instance.PlayerEntrant?.AddPiledCard(args.DistIndex, table, args.CardID);
            return;
        }
        c.TouchMode = Card.CardTouchMode.Ignore;
        c.ResetEffect();
        c.Transform.SetParent(dropTarget, keepWorldPose: true);
        cardList.Remove(c);
        if (DropPlace(args.DistType, args.DistIndex) is { } target)
        {
            var piles = table ? dropTableCardList : dropSupplyCardList;
            while (piles.Count <= args.DistIndex) piles.Add([]);
            c.DropPile(target + PileLift(piles[args.DistIndex].Count));
            c.SetCard(args.CardID);
            c.SetShowParamNon();
            piles[args.DistIndex].Add(c);
        }
        else
        {
            // No such frame: nothing to pile it on, and no list may grow to a server's index.
            Logger.Write(LogLevel.LogRed, "Hand: drop place outside its row", args.DistType, args.DistIndex);
            CardPoolManager.Instance.RestitutionCard(c);
        }
        Game.Instance.PlayerEntrant?.AddPiledCard(args.DistIndex, table, args.CardID);
        if (cardList.Count > 0) BattleController.Instance?.AddTween(RelocationDrawCardSetTween());
    }

    /// <summary>The server refused a drop: the card springs back into the fan.</summary>
    public void DropCardFailureHandler(object? sender, CardEventArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Index < 0 || args.Index >= cardList.Count || cardList[args.Index] is not { } card)
        {
            Logger.Write(LogLevel.LogYellow, "Hand: refused drop outside the hand", args.ID, args.Index);
            return;
        }
        card.BattleDropJudge(false, 0);
        card.ResetEffect();
    }

    /// <summary>The server's drop types and points of the hand cards, entry by entry.</summary>
    public void HandCardsTmpDataUpdateHandler(object? sender, HandCardsTmpDataUpdateEventArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        int[] ids = args.cardsId ?? [], types = args.cardsDropType ?? [], bps = args.cardsBp ?? [], gps = args.cardsGp ?? [];
        int n = Math.Min(Math.Min(ids.Length, types.Length), Math.Min(bps.Length, gps.Length));
        if (n != ids.Length || n != types.Length || n != bps.Length || n != gps.Length)
            Logger.Write(LogLevel.LogYellow, "Hand: drop data lists of unequal length", ids.Length, types.Length, bps.Length, gps.Length);
        for (int i = 0; i < n; i++)
        {
            if (i >= cardList.Count || cardList[i] is not { } card || card.CardData is not { } data || data.Id != ids[i])
            {
                Logger.Write(LogLevel.LogYellow, "Hand: drop data skipped", i, ids[i]);
                continue;
            }
            card.SetTmpDropType(types[i]);
            card.SetTmpPoint(bps[i], gps[i]);
        }
    }

    /// <summary>Adds the card to the got pile: past the camera with the get-card effect, then staggered beside the hand.</summary>
    public Sequence GoToGotTween(Card card)
    {
        ArgumentNullException.ThrowIfNull(card);
        int n = gotCardList.Count;
        var settle = PilePlace(card, gotTarget, n, -0.1f);
        gotCardList.Add(card);
        return PileFlight(card, settle, 0.17f, 0.22f, 0.07f);
    }

    /// <summary>Adds the card to the next-back pile, which the next next-back draw takes into the hand.</summary>
    public Sequence GoToNextBackTween(Card card)
    {
        ArgumentNullException.ThrowIfNull(card);
        int n = nextBackCardList.Count;
        var settle = PilePlace(card, nextBackTarget, n, 0.1f);
        nextBackCardList.Add(card);
        return PileFlight(card, settle, 0.15f, 0.13f, 0.06f);
    }

    /// <summary>
    /// Moves the hand card showing <paramref name="id"/> to the next-back pile and re-lays the fan: the card at
    /// <paramref name="index"/> when it shows the id, else the first that does; with none only the re-lay.
    /// </summary>
    public Sequence GoToNextBackFromHandTween(int id, int index)
    {
        var sequence = new Sequence();
        if (HandCardFor(id, index) is { } card)
        {
            cardList.Remove(card);
            sequence.Append(GoToNextBackTween(card));
        }
        else
        {
            Logger.Write(LogLevel.LogRed, "Hand: next-back card not in the hand", id, index);
        }
        if (cardList.Count > 0) sequence.Append(RelocationDrawCardSetTween());
        return sequence;
    }

    /// <summary>A card the server gives straight onto the deck: past the camera, onto the deck, back to the pool.</summary>
    public Sequence GoToGotDeckTopTween(Card card)
    {
        ArgumentNullException.ThrowIfNull(card);
        card.Holder = Card.CardHolder.Ignore;
        card.TouchMode = Card.CardTouchMode.Ignore;
        card.Transform.SetParent(gotTarget, keepWorldPose: true);
        var sequence = new Sequence()
            .AppendCallback(card.ChangeLayerDice)
            .AppendCallback(static () => PlaySe(Sound.SE.CardDeal1));
        AppendPastCamera(sequence, card, 0.3f, 0.3f);
        sequence.Append(card.GetPlayGetCardEffectTween());
        sequence.Append(card.Transform.MoveTo(deckPosition, 0.12f));
        sequence.Join(card.Transform.RotateTo(deckRotation, 0.12f));
        sequence.AppendCallback(card.ChangeLayerCard);
        sequence.Append(DeckScaleTween(1));
        sequence.AppendCallback(() => CardPoolManager.Instance.RestitutionCard(card));
        return sequence;
    }

    /// <summary>True when got card <paramref name="index"/> exists and shows <paramref name="id"/>.</summary>
    public bool CanTweenFromGotCard(int id, int index) => index >= 0 && index < gotCardList.Count && gotCardList[index].ID == id;

    /// <summary>Puts got card <paramref name="index"/> on top of the deck; an empty sequence (logged) outside the got pile.</summary>
    public Sequence GoGotCardToTopDeckTween(int id, int index)
    {
        if (index < 0 || index >= gotCardList.Count)
        {
            Logger.Write(LogLevel.LogRed, "Hand: no got card to put on the deck", id, index);
            return new Sequence();
        }
        var card = gotCardList[index];
        gotCardList.RemoveAt(index);
        return GoToDeckTopTween(card);
    }

    /// <summary>Takes got card <paramref name="index"/> into the hand, when there is one, and returns the re-lay.</summary>
    public Sequence GoGotCardToHandDeckTween(int id, int index)
    {
        if (index >= 0 && index < gotCardList.Count)
        {
            var card = gotCardList[index];
            gotCardList.RemoveAt(index);
            card.Holder = Card.CardHolder.Hand;
            card.TouchMode = Card.CardTouchMode.Pickup;
            cardList.Add(card);
        }
        return RelocationDrawCardSetTween();
    }

    /// <summary>The card flies onto the deck top, the deck grows by one and the view goes back to the pool.</summary>
    public Sequence GoToDeckTopTween(Card card)
    {
        ArgumentNullException.ThrowIfNull(card);
        card.Holder = Card.CardHolder.Ignore;
        card.TouchMode = Card.CardTouchMode.Ignore;
        var target = deckPosition + new Vector3(0, deckNum * Card.Thickness * DeckTopStep, 0);
        var sequence = new Sequence()
            .Append(card.Transform.MoveTo(target, 0.2f))
            .Join(card.Transform.RotateTo(deckRotation, 0.2f));
        sequence.Append(DeckScaleTween(1));
        sequence.AppendCallback(() => CardPoolManager.Instance.RestitutionCard(card));
        return sequence;
    }

    /// <summary>The discard stack's cards fly into the deck, the last card first, 0.1 s apart; (count + 2) × 0.1 s in all.</summary>
    public Sequence GoToDeckTween(Card[] cards)
    {
        var sequence = new Sequence();
        var order = (cards ?? []).Where(static c => c is not null).Reverse().ToArray();
        for (int i = 0; i < order.Length; i++)
        {
            var card = order[i];
            float at = i * 0.1f;
            sequence.InsertCallback(at, () => card.cardObject?.SetActive(true));
            sequence.Insert(at, card.Transform.MoveTo(deckPosition, 0.2f));
            sequence.Insert(at, card.Transform.RotateTo(q, 0.1f, local: true));
            sequence.Append(DeckScaleTween(1));
            sequence.AppendCallback(() => CardPoolManager.Instance.RestitutionCard(card));
            sequence.AppendCallback(static () => PlaySe(Sound.SE.CardCut1));
        }
        return sequence;
    }

    /// <summary>Takes out the first hand card, or none.</summary>
    public Card? RemoveHandAll() => TakeFirst(cardList);

    /// <summary>Takes out the first dropped card, table frames before supply frames, or none.</summary>
    public Card? RemoveDropAll()
    {
        foreach (var pile in dropTableCardList)
            if (TakeFirst(pile) is { } card) return card;
        foreach (var pile in dropSupplyCardList)
            if (TakeFirst(pile) is { } card) return card;
        return null;
    }

    /// <summary>Takes out the first got card, or none.</summary>
    public Card? RemoveGotAll() => TakeFirst(gotCardList);

    /// <summary>Takes out the first next-back card, or none.</summary>
    public Card? RemoveNexkBackAll() => TakeFirst(nextBackCardList);

    private static T? TakeFirst<T>(List<T> list) where T : class?
    {
        while (list.Count > 0)
        {
            var first = list[0];
            list.RemoveAt(0);
            if (first is not null) return first;
        }
        return null;
    }

    // The hand card at index when it shows id, else the first that shows id (server data may be off), else none.
    private Card? HandCardFor(int id, int index)
    {
        if (index >= 0 && index < cardList.Count && cardList[index] is { } at && at.ID == id) return at;
        return FirstShowing(id);
    }

    // The drop's hand card: the one at a valid index whatever it shows (it is shown as the drop's id afterwards),
    // else the first showing the id.
    private Card? DroppedCard(int id, int index) =>
        index >= 0 && index < cardList.Count && cardList[index] is { } at ? at : FirstShowing(id);

    private Card? FirstShowing(int id)
    {
        foreach (var card in cardList)
            if (card is not null && card.ID == id) return card;
        return null;
    }

    // A got or next-back card joins its pile: untouchable as a hand card, tappable to enlarge, stopped where it is.
    private static Vector3 PilePlace(Card card, Transform? target, int n, float stepX)
    {
        card.Holder = Card.CardHolder.Ignore;
        card.TouchMode = Card.CardTouchMode.Feature;
        card.Transform.SetParent(target, keepWorldPose: true);
        card.GestureUpDontMoveHandler();
        var anchor = target?.Position ?? Vector3.Zero;
        return anchor + new Vector3(stepX * n, -0.15f * n, -3 * Card.Thickness * (n + 1));
    }

    private static Sequence PileFlight(Card card, Vector3 settle, float toCamera, float turn, float settleSeconds)
    {
        var sequence = new Sequence()
            .AppendCallback(card.ChangeLayerDice)
            .AppendCallback(static () => PlaySe(Sound.SE.CardDeal1));
        AppendPastCamera(sequence, card, toCamera, turn);
        sequence.Append(card.GetPlayGetCardEffectTween());
        sequence.Append(card.Transform.MoveTo(settle, settleSeconds));
        sequence.AppendCallback(card.ChangeLayerCard);
        sequence.AppendCallback(card.SetBasePosition);
        sequence.AppendCallback(card.GestureUpHandler);
        return sequence;
    }

    // Up to the camera's front, turning face-on.
    private static void AppendPastCamera(Sequence sequence, Card card, float move, float turn)
    {
        if (Camera.Main is not { } camera) return;
        var front = camera.Transform.Position + camera.Transform.Forward * CameraFront;
        sequence.Append(card.Transform.MoveTo(front, move));
        sequence.Join(card.Transform.RotateTo(Card.FacingCamera(camera), turn));
    }

    // The card view lays a dropped card 0.8 below (and 0.8 in front of) the place it is given, but the frames lie on
    // the cloth: given the place raised by that much, the card lies on the cloth in front of its frame, each later
    // card of the pile a card's thickness above the one before (two on one plane would flicker).
    internal static Vector3 PileLift(int below) => new(0, 0.8f + (below + 1) * Card.Thickness, 0);

    // The world place of a drop's frame: a supply frame for type 2, else a table frame; none outside the row.
    private Vector3? DropPlace(int distType, int distIndex)
    {
        var seat = SeatView();
        return distType == Card.DIST_SUPPLY ? seat?.GetSupply()?.GetSupplyWPos(distIndex) : seat?.GetTable()?.GetTableWPos(distIndex);
    }

    private void ResetHandoffTime() => PromptHud?.ResetHandoffTime();
}
