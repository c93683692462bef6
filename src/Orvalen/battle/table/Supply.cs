using System.Collections;
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;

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
    public const float DrawSeconds = 0.9f;

    /// <summary>Where a slot's character figure stands from its frame.</summary>
    public static readonly Vector3 FigureOffset = new(-1, -1, 0.2f);

#pragma warning disable IDE1006 // kept: the view's field names
    public List<SceneObject> frameList = [];
    public Dictionary<int, Card?> cardList = [];
    public Vector3 deckPosition;
    public Quaternion deckRotation = Quaternion.Identity;
    public Quaternion q = Rotation.Euler(0, 180, 180);
    public float DrowTop = 2f;
    public SceneObject? deck;
    public int deckNum;
    public Transform? drawBasePoint;
    public List<int> CanGetIDs = [];
    public List<Figure> figureList = [];
    public int myIndex;
#pragma warning restore IDE1006

    private readonly List<Quaternion> frameRestRotations = [];

    protected override void OnStart() => StartRoutine(WaitGoing());

    private IEnumerator WaitGoing()
    {
        while (!Game.Instance.Going) yield return new WaitForSeconds(1f);
        if (Game.Instance.PlayerEntrant is { } seat) seat.DrawSupplyCardSetEvent += DrawCardsHandler;
    }

    /// <summary>Seat <paramref name="index"/>'s row: lays the slots out once and builds the deck's height, which starts at once.</summary>
    public void SetMyIndex(int index)
    {
        myIndex = index;
        if (deck is { } d)
        {
            deckPosition = d.Transform.Position;
            deckRotation = d.Transform.Rotation;
        }
        UpdateMaxCardFrame(Game.Instance.Entrant(index)?.SupplyList.Count ?? 0);
        GetDeckPrepTween();
    }

    /// <summary>The draws of every card of the seat's supply list, one after another; the seat view queues it.</summary>
    public Sequence GetDrawCardSetTween()
    {
        var seq = new Sequence();
        var list = Game.Instance.Entrant(myIndex)?.SupplyList ?? [];
        for (int i = 0; i < list.Count; i++) seq.Append(GetDrawCardTween(list[i].Id, i));
        return seq;
    }

    /// <summary>The 0.9 s draw of card <paramref name="cardIDs"/> onto slot <paramref name="index"/>, out of the slot's figure.</summary>
    public Sequence GetDrawCardTween(int cardIDs, int index)
    {
        var seq = new Sequence();
        if (index < 0 || index >= frameList.Count || index >= figureList.Count)
        {
            BattleTable.Problem("no supply slot", index, "for card", cardIDs);
            return seq;
        }
        var f = figureList[index];
        var frame = frameList[index].Transform;
        if (GetCard(index) is { } old)
        {
            // Else the old view would stay on the row, out of the pool.
            BattleTable.Problem("supply slot", index, "still holds a card; it goes back to the pool");
            RemoveAt(index);
            CardPoolManager.Instance.RestitutionCard(old);
        }
        var c = CardPoolManager.Instance.GetFreeCard(false);
        cardList[index] = c;
        c.TouchMode = Card.CardTouchMode.SpecialFeature;
        c.Transform.Position = (f.CardPopPosition ?? f.Transform).Position;
        c.cardObject?.Transform.LocalScale = Vector3.Zero;
        c.Transform.SetParent(Transform, keepWorldPose: true);
        c.Transform.LocalRotation = q;
        c.Holder = Card.CardHolder.Supply;
        c.HolderIndex = index;
        c.SetCard(cardIDs);
        c.SetShowParamSupply();
        f.SetData(c);
        var charas = Player.Instance.CurrentSupplyCharaIDs;
        if (index < charas.Length) f.SetSupplyChara(charas[index]);
        else BattleTable.Problem("no deck character for supply slot", index, "of", charas.Length);

        var from = f.Transform.Position;
        var to = frame.Position;
        var middle = (from + to) * 0.5f + new Vector3(0, DrowTop, 1);
        seq.AppendCallback(c.OffGesture);
        seq.Append(DeckScaleTween(-1));
        seq.Append(c.Transform.PathTo([from, middle, to], 0.8f, PathMode.CatmullRom));
        seq.InsertCallback(0.6f, static () => Sound.PlaySe(Sound.SE.CardDealShort2));
        seq.Insert(0.2f, c.Transform.RotateBy(new Vector3(-80, 0, 180), 0.3f));
        if (c.cardObject is { } body) seq.Insert(0.2f, body.Transform.ScaleTo(1, 0.3f));
        seq.AppendCallback(c.OnGesture);
        seq.AppendCallback(c.SetBasePosition);
        seq.AppendCallback(CheckCanGet);
        return seq;
    }

    /// <summary>Takes the card view off slot <paramref name="i"/>; none when the slot is empty.</summary>
    public Card? RemoveAt(int i)
    {
        var card = GetCard(i);
        if (cardList.ContainsKey(i)) cardList[i] = null;
        if (i >= 0 && i < figureList.Count) figureList[i].AttachedCard = null;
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
    public void UpdateSupplyCardPrice(int pileIndex, int changedPrice)
    {
        if (GetCard(pileIndex) is not { } c) return;
        BattleController.Instance?.AddFunc(() => c.LeftPrice = changedPrice);
    }

    /// <summary>Every card on the row back to its printed price, at once.</summary>
    public void ResetSupplyCardPrice()
    {
        foreach (var card in cardList.Values) card?.ResetCardPrice();
    }

    /// <summary>
    /// Refreshes the numbers of every card on the row, at once: the seat view calls it from a queued callback with
    /// steps after it, where a callback queued here would be lost.
    /// </summary>
    public void UpdateCardView()
    {
        foreach (var card in cardList.Values) card?.UpdateAppPoint();
    }

    /// <summary>The drop-target highlight on every slot figure carrying a card, started at once.</summary>
    public void PlayPurchaseCardDroppableEffect()
    {
        foreach (var figure in figureList)
            if (figure.AttachedCard is not null) figure.GetPlayDroppableCardEffect();
    }

    /// <summary>Stops the drop-target highlight on those figures.</summary>
    public void StopCardDroppableEffect()
    {
        foreach (var figure in figureList)
            if (figure.AttachedCard is not null) figure.GetStopDroppableCardEffect();
    }

    /// <summary>New supply cards, drawn one after another, queued.</summary>
    public void DrawCardsHandler(object? sender, CardSetEventArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var ids = args.IDSet ?? [];
        var indexes = args.IndexSet ?? [];
        int n = Math.Min(ids.Length, indexes.Length);
        if (ids.Length != indexes.Length)
            BattleTable.Problem("a supply draw of", ids.Length, "ids and", indexes.Length, "indexes draws", n);
        var seq = new Sequence();
        for (int i = 0; i < n; i++) seq.Append(GetDrawCardTween(ids[i], indexes[i]));
        BattleController.Instance?.AddTween(seq);
    }

    /// <summary>The deck's height changes by <paramref name="deltadeckCount"/> cards in 0.1 s.</summary>
    public Sequence DeckScaleTween(int deltadeckCount)
    {
        deckNum += deltadeckCount;
        var seq = new Sequence();
        if (deck is not { } d) return seq;
        d.SetActive((Game.Instance.PlayerEntrant?.SupplyDeck.Num ?? 0) != 0);
        int shown = deckNum;
        seq.Append(d.Transform.ScaleAxisTo(1, shown * Card.Thickness, 0.1f));
        seq.AppendCallback(() => d.SetActive(shown > 0));
        return seq;
    }

    /// <summary>The deck first shows the face-down cards and the cards still to be drawn onto the row.</summary>
    public Sequence GetDeckPrepTween()
    {
        var seat = Game.Instance.PlayerEntrant;
        return DeckScaleTween((seat?.SupplyDeck.Num ?? 0) + (seat?.SupplyList.Count ?? 0) - deckNum);
    }

    internal void UpdateMaxCardFrame(int max)
    {
        if (max > BattleTable.MaxFrames)
        {
            BattleTable.Problem("a supply row of", max, "slots is cut to", BattleTable.MaxFrames);
            max = BattleTable.MaxFrames;
        }
        int n = max - frameList.Count;
        if (n < 1) return;
        var xs = AlignCenter.GetXSet(FrameWidthSpace, max);
        var resources = Host.Resources;
        for (int i = 0; i < n; i++)
        {
            var frame = resources.Instantiate(BattleTable.FrameTemplatePath)
                ?? throw new InvalidOperationException("the duel scene registers " + BattleTable.FrameTemplatePath);
            frame.SetActive(false);
            frame.Transform.SetParent(Transform, keepWorldPose: true);
            frameRestRotations.Add(frame.Transform.Rotation);
            frameList.Add(frame);
            var figure = resources.Instantiate(FigureTemplatePath)?.GetComponent<Figure>()
                ?? throw new InvalidOperationException("the duel scene registers " + FigureTemplatePath);
            figure.Transform.SetParent(Transform, keepWorldPose: false);
            figureList.Add(figure);
        }
        var basePoint = drawBasePoint?.LocalPosition ?? Vector3.Zero;
        for (int i = 0; i < max; i++)
        {
            var frame = frameList[i].Transform;
            var rest = frame.LocalScale;
            frame.LocalScale = Vector3.Zero;
            frame.LocalPosition = basePoint + Vector3.UnitY * Card.HalfHight + new Vector3(xs[i], 0, 0);
            frame.LocalRotation = Rotation.AngleAxis(-80, Vector3.UnitX) * frameRestRotations[i];
            frame.ScaleTo(rest, 0.2f).WithEase(Ease.OutQuad);
            var figure = figureList[i].Transform;
            figure.Position = frame.Position + FigureOffset;
            figure.ScaleTo(1, 0.2f).WithEase(Ease.OutQuad);
        }
    }

    private void CheckCanGet() { }
}
