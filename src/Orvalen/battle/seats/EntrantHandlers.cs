/*
 * Turns the model events of the local seat into changes of the duel view. Subscribe attaches one
 * handler per event; prompts and their replies mostly go straight to the hand, while card moves
 * are built as tweens and handed to AddTween or AddFunc. Handlers that move cards first take them
 * out of the supply, table or hand, or fetch a view from CardPoolManager, and then build the
 * flight. So the lists change when the event arrives, and a view that has left its list must end
 * in a flight or back in the pool. The hand, supply, table and trash may each be null, which the
 * handlers check.
 */
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;
using SeatModel = Orvalen.Models.Entrant;

namespace Orvalen.Battle;

// The handlers of the own seat's events, each named after its event.
public sealed partial class Entrant
{
    /// <summary>
    /// Each += adds one more call, so running this twice for the same seat would run the handlers
    /// twice per event and, for instance, take two cards for one removal. Call it once per seat
    /// model.
    /// </summary>
    private void Subscribe(SeatModel seat)
    {
        seat.StartAddChosenDiceEvent += StartAddChosenDiceHandler;
        seat.StartThrowFromDeckEvent += StartThrowFromDeckHandler;
        seat.StartSelectPowerTextEvent += StartSelectPowerTextHandler;
        seat.StartBuryFromHandEvent += StartBuryFromHandHandler;
        seat.StartSelectDiceEvent += StartSelectDiceHandler;
        seat.StartTmpSelectFromHandEvent += StartTmpSelectFromHandHandler;
        seat.SelectTmpCardSuccessEvent += SelectTmpCardSuccessHandler;
        seat.SelectTmpCardFailureEvent += SelectTmpCardFailureHandler;
        seat.ClearTmpCardSuccessEvent += ClearTmpCardSuccessHandler;
        seat.ClearTmpCardFailureEvent += ClearTmpCardFailureHandler;
        seat.SelectTmpDiceSuccessEvent += SelectTmpDiceSuccessHandler;
        seat.SelectTmpDiceFailureEvent += SelectTmpDiceFailureHandler;
        seat.ClearTmpDiceSuccessEvent += ClearTmpDiceSuccessHandler;
        seat.ClearTmpDiceFailureEvent += ClearTmpDiceFailureHandler;
        seat.SelectTmpChoiceSuccessEvent += SelectTmpChoiceSuccessHandler;
        seat.SelectTmpChoiceFailureEvent += SelectTmpChoiceFailureHandler;
        seat.ClearTmpChoiceSuccessEvent += ClearTmpChoiceSuccessHandler;
        seat.ClearTmpChoiceFailureEvent += ClearTmpChoiceFailureHandler;
        seat.FinishTmpActionEvent += FinishTmpActionHandler;
        seat.FinishTmpDiceActionEvent += FinishTmpDiceActionHandler;
        seat.FinalizeTmpSelectEvent += FinalizeTmpSelectHandler;

        seat.GotActionEvent += GotActionHandler;
        seat.FailedGotActionEvent += FailedGotActionHandler;
        seat.GotArtifactEvent += GotArtifactHandler;
        seat.FailedGotArtifactEvent += FailedGotArtifactHandler;
        seat.GotArtifactFromOtherEvent += GotArtifactFromOtherHandler;
        seat.GotCardEvent += GotCardHandler;
        seat.GotCardToDeckEvent += GotCardToDeckHandler;
        seat.GotCardToHandEvent += GotCardToHandHandler;
        seat.AddNextBackCardEvent += AddNextBackCardHandler;
        seat.AddNextBackCardFromHandEvent += AddNextBackCardFromHandHandler;
        seat.DrawNextBackCardEvent += DrawNextBackCardHandler;
        seat.AddDirectHandCardEvent += AddDirectHandCardHandler;
        seat.DrawCardSetEvent += DrawCardSetHandler;

        seat.DefeatMonsterEvent += DefeatMonsterHandler;
        seat.DefeatMonsterFromOtherEvent += DefeatMonsterFromOtherHandler;
        seat.FailedDefeatMonsterEvent += FailedDefeatMonsterHandler;

        seat.ThrowCardsFromDeckEvent += ThrowCardsFromDeckHandler;
        seat.BuryFromDeckCardsEvent += BuryFromDeckCardsHandler;
        seat.BuryFromHandCardsEvent += BuryFromHandCardsHandler;
        seat.ThrowCardsFromHandEvent += ThrowCardsFromHandHandler;
        seat.ClearHandEvent += ClearHandHandler;
        seat.VanishCardEvent += VanishCardHandler;

        seat.UpdateCanGetSupplyEvent += UpdateCanGetSupplyHandler;
        seat.UpdateCanGetTableEvent += UpdateCanGetTableHandler;
        seat.UpdateSupplyCardPriceEvent += UpdateSupplyCardPriceHandler;
        seat.UpdateCardViewEvent += UpdateCardViewHandler;
        seat.TurnEndEvent += TurnEndHandler;
        seat.DeadEvent += DeadHandler;
    }

    // Prompts and replies: handed to the hand's prompts.

    public void StartAddChosenDiceHandler(object? sender, SelectCardEventArgs e) =>
        hand?.StartAddChosenDice(e.IDSet ?? [], e.MayNum, e.MustNum, e.PowerID);

    /// <summary>
    /// A null id list reaches the hand as an empty one here and in the other card and dice prompts,
    /// so the hand's prompt methods need no null check for it.
    /// </summary>
    public void StartThrowFromDeckHandler(object? sender, SelectCardEventArgs e) =>
        hand?.StartThrowFromDeck(e.IDSet ?? [], e.MayNum, e.MustNum, e.PowerID);

    /// <summary>
    /// Unlike the card and dice prompts, this one passes no ids: the hand gets the kinds of title,
    /// caption and button, the default index and the replacement text instead.
    /// </summary>
    public void StartSelectPowerTextHandler(object? sender, SelectCardEventArgs e) =>
        hand?.StartSelectPowerText(e.TitleKind, e.CaptionKind, e.ButtonKind, e.MayNum, e.MustNum, e.PowerID, e.DefaultIndex, e.ReplaceText);

    public void StartBuryFromHandHandler(object? sender, SelectCardEventArgs e) =>
        hand?.StartBuryFromHand(e.IDSet ?? [], e.MayNum, e.MustNum, e.PowerID);

    public void StartSelectDiceHandler(object? sender, SelectCardEventArgs e) =>
        hand?.StartSelectDice(e.IDSet ?? [], e.MayNum, e.MustNum, e.PowerID);

    /// <summary>
    /// Pauses the timer before the prompt opens; ThrowCardsFromHandHandler resumes it. The cast is
    /// needed because the timer is reached through the concrete HUD, and with another IEntrantUI
    /// the prompt still opens but no timer is touched.
    /// </summary>
    public void StartTmpSelectFromHandHandler(object? sender, SelectCardEventArgs e)
    {
        (entrantUI as EntrantUI)?.timer.Pause(false);
        hand?.StartTmpSelectFromHand(e.IDSet ?? [], e.MayNum, e.MustNum, e.PowerID);
    }

    public void SelectTmpCardSuccessHandler(object? sender, CardEventArgs e) => hand?.SelectTmpCardSuccess(e.ID, e.Index);

    public void SelectTmpCardFailureHandler(object? sender, CardEventArgs e) => hand?.SelectTmpCardFailure(e.ID, e.Index);

    public void ClearTmpCardSuccessHandler(object? sender, CardEventArgs e) => hand?.ClearTmpCardSuccess(e.ID, e.Index);

    public void ClearTmpCardFailureHandler(object? sender, CardEventArgs e) => hand?.ClearTmpCardFailure(e.ID, e.Index);

    public void SelectTmpDiceSuccessHandler(object? sender, CardEventArgs e) => hand?.SelectTmpDiceSuccess(e.ID, e.Index);

    public void SelectTmpDiceFailureHandler(object? sender, CardEventArgs e) => hand?.SelectTmpDiceFailure(e.ID, e.Index);

    public void ClearTmpDiceSuccessHandler(object? sender, CardEventArgs e) => hand?.ClearTmpDiceSuccess(e.ID, e.Index);

    public void ClearTmpDiceFailureHandler(object? sender, CardEventArgs e) => hand?.ClearTmpDiceFailure(e.ID, e.Index);

    /// <summary>
    /// The choice replies pass only the index, since a choice is identified by its place in the
    /// prompt and not by a card id.
    /// </summary>
    public void SelectTmpChoiceSuccessHandler(object? sender, CardEventArgs e) => hand?.SelectTmpChoiceSuccess(e.Index);

    public void SelectTmpChoiceFailureHandler(object? sender, CardEventArgs e) => hand?.SelectTmpChoiceFailure(e.Index);

    public void ClearTmpChoiceSuccessHandler(object? sender, CardEventArgs e) => hand?.ClearTmpChoiceSuccess(e.Index);

    public void ClearTmpChoiceFailureHandler(object? sender, CardEventArgs e) => hand?.ClearTmpChoiceFailure(e.Index);

    public void FinishTmpActionHandler(object? sender, EventArgs e)
    {
        // Goes through AddTween, unlike the select and clear replies above, which call the hand
        // directly.
        if (hand is { } h) AddTween(h.FinishTmpActionTween());
    }

    public void FinishTmpDiceActionHandler(object? sender, EventArgs e)
    {
        if (hand is { } h) AddTween(h.FinishTmpDiceActionTween());
    }

    public void FinalizeTmpSelectHandler(object? sender, EventArgs e)
    {
    }

    // Getting cards.

    public void GotActionHandler(object? sender, CardEventArgs e)
    {
        // Runs before the supply is looked up, so the model's piled card at this index is cleared
        // even when the view has no card on that frame.
        Game.Instance.PlayerEntrant?.ClearPiledCard(e.Index, false);
        if (supply?.GetCard(e.Index) is not { } card)
        {
            Problem("no supply card on frame", e.Index, "for the got action card", e.ID);
            return;
        }
        // The view is looked up by index and stays referenced here, so it can be removed from the
        // supply row first and then flown to the got cards by the tween.
        card.TouchMode = Card.CardTouchMode.Feature;
        supply.RemoveAt(e.Index);
        if (hand is { } h) AddTween(h.GoToGotTween(card));
    }

    /// <summary>
    /// A refusal moves nothing: the card stays on its supply frame and only gets its touch mode set
    /// to Feature, the same mode a successful get leaves it with.
    /// </summary>
    public void FailedGotActionHandler(object? sender, CardEventArgs e)
    {
        if (supply?.GetCard(e.Index) is { } card) card.TouchMode = Card.CardTouchMode.Feature;
        else Problem("no supply card on frame", e.Index, "for the failed action", e.ID);
        Debugger.Log("Entrant: failed to get the action card", e.ID, "on frame", e.Index);
    }

    public void GotArtifactHandler(object? sender, CardEventArgs e)
    {
        // An index at or above OffTableIndex names no table frame, so no figure is looked for and
        // a pooled card flies in from the camera instead.
        if (e.Index >= OffTableIndex)
        {
            var flown = FlyIn(e.ID, got: true);
            if (hand is { } h) AddTween(h.GoToGotTween(flown));
            return;
        }
        // Must come before TakeFrame, which empties the frame; afterwards the table could no
        // longer find this card by its index. A missing card is only reported here, and the figure
        // is still taken.
        if (table?.GetCard(e.Index) is { } shown) shown.TouchMode = Card.CardTouchMode.Feature;
        else Problem("no table card on frame", e.Index, "for the got artifact", e.ID);
        Debugger.Log("Entrant: got the artifact", e.ID, "of frame", e.Index);
        if (TakeFrame(e.Index) is not { } figure)
        {
            Problem("no figure on frame", e.Index, "for the got artifact", e.ID);
            return;
        }
        // Read now, because the next step hands the figure back to the pool and its attached card
        // should not be asked for after that.
        var card = figure.AttachedCard;
        // The figure's return, the showing of the card and its flight are handed over in this
        // order, so the card view appears in the figure's place before it starts to move. A figure
        // without a card is still returned.
        AddFunc(() => CardPoolManager.Instance.RestitutionFigure(figure));
        if (card is null) return;
        AddFunc(() => card.cardObject?.SetActive(true));
        if (hand is { } got) AddTween(got.GoToGotTween(card));
    }

    public void FailedGotArtifactHandler(object? sender, CardEventArgs e)
    {
        if (table?.GetCard(e.Index) is { } card) card.TouchMode = Card.CardTouchMode.Feature;
        else Problem("no table card on frame", e.Index, "for the failed artifact", e.ID);
        Debugger.Log("Entrant: failed to get the artifact", e.ID, "of frame", e.Index);
    }

    public void GotArtifactFromOtherHandler(object? sender, OtherCardEventArgs e)
    {
        // Without a figure on the frame the handler stops here, so the other seat's panel shows no
        // artifact effect either.
        if (!RemoveFigure(e.Index, "GotArtifactFromOther " + e.ID)) return;
        // With 4 seats the indexes 0 to 3 pass, while -1 and 4 are reported. The table frame has
        // been emptied by then in both cases, so a bad seat index costs only the panel's effect.
        if (e.EntrantIdx < 0 || e.EntrantIdx >= Game.Instance.EntrantNum)
        {
            Problem("no seat", e.EntrantIdx, "took the artifact", e.ID);
            return;
        }
        entrantUI?.GetEntrantAvatar(e.EntrantIdx)?.GotArtifact(e.ID);
    }

    public void GotCardHandler(object? sender, GotCardEventArgs e)
    {
        var card = FlyIn(e.CardId, got: true);
        if (hand is not { } h) return;
        // The destination comes from the event: ToDeckTop sends the card to the top of the deck,
        // and any other value sends it to the got cards.
        AddTween(e.To == ToDeckTop ? h.GoToGotDeckTopTween(card) : h.GoToGotTween(card));
    }

    public void GotCardToDeckHandler(object? sender, CardEventArgs e)
    {
        // The hand is asked first whether its got card matches this id and index. On a mismatch,
        // or without a hand, the command is reported and no tween is built.
        if (hand is { } h && h.CanTweenFromGotCard(e.ID, e.Index)) AddTween(h.GoGotCardToTopDeckTween(e.ID, e.Index));
        else Fatal("ERROR, Invalid Command", e.ID, e.Index);
    }

    public void GotCardToHandHandler(object? sender, CardEventArgs e)
    {
        if (hand is { } h && h.CanTweenFromGotCard(e.ID, e.Index)) AddTween(h.GoGotCardToHandDeckTween(e.ID, e.Index));
        else Fatal("ERROR, Invalid Command", e.ID, e.Index);
    }

    public void AddNextBackCardHandler(object? sender, CardEventArgs e)
    {
        var card = FlyIn(e.ID, got: false);
        if (hand is { } h) AddTween(h.GoToNextBackTween(card));
    }

    public void AddNextBackCardFromHandHandler(object? sender, CardEventArgs e)
    {
        if (hand is { } h) AddTween(h.GoToNextBackFromHandTween(e.ID, e.Index));
    }

    public void DrawNextBackCardHandler(object? sender, CardSetEventArgs e)
    {
        // A null or empty set fails the Length pattern, so no empty tween is handed over.
        if (e.IDSet is { Length: > 0 } ids && hand is { } h) AddTween(h.GetDrawNextBackCardSetTween(ids));
    }

    public void AddDirectHandCardHandler(object? sender, CardSetEventArgs e)
    {
        if (e.IDSet is { Length: > 0 } ids && hand is { } h) AddTween(h.GetDirectAddCardTween(ids));
    }

    public void DrawCardSetHandler(object? sender, CardSetEventArgs e)
    {
        // The id list only decides whether there is a draw at all; the ids themselves are not
        // passed on to the hand's tween.
        if (e.IDSet is { Length: > 0 } && hand is { } h) AddTween(h.GetDrawCardSetTween(true));
    }

    // Defeats.

    public void DefeatMonsterHandler(object? sender, CardEventArgs e)
    {
        Debugger.Log("Entrant: defeated the monster", e.ID, "of frame", e.Index);
        RemoveFigure(e.Index, "DefeatMonster " + e.ID);
    }

    public void DefeatMonsterFromOtherHandler(object? sender, CardEventArgs e) => RemoveFigure(e.Index, "DefeatMonsterFromOther " + e.ID);

    public void FailedDefeatMonsterHandler(object? sender, CardEventArgs e)
    {
        // A failed attack changes nothing in the view. The lookup only checks that a figure still
        // stands on the frame, and reports it when the table disagrees.
        if (table?.GetFigure(e.Index) is null) FigureMissing("FailedDefeatMonster " + e.ID);
    }

    // Deck, hand, discard and bury moves.

    public void ThrowCardsFromDeckHandler(object? sender, CardSetEventArgs e)
    {
        var ids = e.IDSet ?? [];
        if (ids.Length == 0 || hand is not { } h) return;
        var s = new Sequence();
        // Cards start at fixed offsets rather than one after another: with three ids the flights
        // begin at 0, 1 and 2 times ThrowStepSeconds and may overlap. The deck shrinks by one card
        // at the same moment each flight starts.
        for (int i = 0; i < ids.Length; i++)
        {
            var card = FromDeck(h, ids[i]);
            s.Insert(i * ThrowStepSeconds, h.DeckScaleTween(-1));
            if (trash is { } t) s.Insert(i * ThrowStepSeconds, t.GoToTween(card));
        }
        AddTween(s);
    }

    public void BuryFromDeckCardsHandler(object? sender, CardSetEventArgs e)
    {
        var ids = e.IDSet ?? [];
        if (ids.Length == 0 || hand is not { } h) return;
        var s = new Sequence();
        foreach (var id in ids)
        {
            var card = FromDeck(h, id);
            // The deck count is read while the sequence is being built, not while it plays. When
            // it is zero or less, the refresh is placed ahead of this card's deck step and flight.
            // These steps are appended, so each card finishes before the next begins.
            if (h.DeckNum <= 0) s.Append(RefreshPlayerDeck());
            s.Append(h.DeckScaleTween(-1));
            s.Append(table?.GoToBuryTween(card) ?? ToPool(card));
        }
        AddTween(s);
    }

    /// <summary>
    /// The fallback covers a missing table: the cards have already left the hand by the time the
    /// flight is chosen, so they must at least reach the pool.
    /// </summary>
    public void BuryFromHandCardsHandler(object? sender, CardSetEventArgs e) =>
        FromHand(e, card => table?.GoToBuryTween(card) ?? ToPool(card), "bury");

    /// <summary>
    /// Resumes the timer that StartTmpSelectFromHandHandler paused. This happens before the list is
    /// looked at, so the timer runs on even when the event carries no cards.
    /// </summary>
    public void ThrowCardsFromHandHandler(object? sender, CardSetEventArgs e)
    {
        (entrantUI as EntrantUI)?.timer.Resume(false);
        FromHand(e, card => trash?.GoToTween(card) ?? ToPool(card), "throw");
    }

    public void ClearHandHandler(object? sender, ClearHandArgs e)
    {
        // Stays null until Sweep finds a first card, so clearing an empty hand hands over no
        // sequence.
        Sequence? s = null;
        int k = 0;
        if (hand is { } h && trash is { } t)
        {
            // The step counter k runs on through the three sweeps. With 2 dropped, 1 got and 3
            // hand cards, the dropped cards leave at steps 0 and 1, the got card at 2 and the hand
            // cards at 3 to 5, in one unbroken row.
            Sweep(ref s, ref k, h.RemoveDropAll, e.DroppedIds, "本来は無いはず remove drop all", t);
            Sweep(ref s, ref k, h.RemoveGotAll, e.GotIds, "本来は無いはず remove got all", t);
            Sweep(ref s, ref k, h.RemoveHandAll, e.HandIds, "本来は無いはず remove hand all", t);
        }
        // Done at once and regardless of the hand, so the supply prices are reset even when there
        // was nothing to clear.
        supply?.ResetSupplyCardPrice();
        if (s is not null) AddTween(s);
    }

    public void VanishCardHandler(object? sender, VanishCardEventArgs e)
    {
        if (hand is not { } p) return;
        // Dist selects the place the card vanishes from. Only 1 and 2 also need DistIndex, because
        // those places have several piles or frames; a value without a case leaves the view
        // unchanged.
        switch (e.Dist)
        {
            case 1: p.VanishCardDroppedTable(e.DistIndex, e.CardId, e.CardIndex); break;
            case 2: p.VanishCardDroppedSupply(e.DistIndex, e.CardId, e.CardIndex); break;
            case 3: p.VanishCardhand(e.CardId, e.CardIndex); break;
            case 5: p.VanishCardGot(e.CardId, e.CardIndex); break;
            case 6: p.VanishCardNextGot(e.CardId, e.CardIndex); break;
        }
    }

    // Supply, table and turn state.

    public void UpdateCanGetSupplyHandler(object? sender, CardSetEventArgs e)
    {
        Debugger.Log("Entrant: gettable supply ids", string.Join(",", e.IDSet ?? []));
        // A null list is passed on as an empty one, which names no card as gettable.
        supply?.UpdateCanGet(e.IDSet ?? []);
    }

    public void UpdateCanGetTableHandler(object? sender, CardSetEventArgs e)
    {
        Debugger.Log("Entrant: gettable table ids", string.Join(",", e.IDSet ?? []));
        table?.UpdateCanGet(e.IDSet ?? []);
    }

    public void UpdateSupplyCardPriceHandler(object? sender, SupplyUpdateCardPriceArgs e) =>
        supply?.UpdateSupplyCardPrice(e.PileIndex, e.ChangedPrice);

    public void UpdateCardViewHandler(object? sender, EventArgs e)
    {
        // Wrapped in AddFunc so the refresh keeps its order with the moves handed over before it.
        // The null checks sit inside the lambdas and are made when they run, not when the event
        // arrives.
        AddFunc(() => supply?.UpdateCardView());
        AddFunc(() => hand?.UpdateCardView());
        AddFunc(() => trash?.UpdateCardView());
    }

    public void TurnEndHandler(object? sender, EventArgs e)
    {
        // Uses JoinTween rather than AddTween, so the hand's hiding is joined to the downward move
        // of the player's panel instead of following it.
        if (Queue is not { } q) return;
        q.JoinTween(q.MoveDownPlayerUI());
        if (hand is { } h) q.JoinTween(h.GetHidHandCardTween());
    }

    public void DeadHandler(object? sender, EventArgs e)
    {
        if (hand is { } h && h.GetCardCount() > 0) AddTween(h.GetHidHandCardTween());
    }

    /// <summary>A pooled card view showing <paramref name="id"/> 10 units up from the main camera, for a flight in.</summary>
    private static Card FlyIn(int id, bool got)
    {
        var card = CardPoolManager.Instance.GetFreeCard(false);
        card.SetCard(id);
        if (got) card.TouchMode = Card.CardTouchMode.Feature;
        if (Camera.Main is { } cam)
        {
            // The camera's own up direction, not the world's: for an unrotated camera it is (0, 1,
            // 0), and for a tilted one it tilts along, so the start point keeps its place relative
            // to the view. Without a main camera the position is left as the pool gave it.
            var up = Vector3.Transform(Vector3.UnitY, cam.Transform.Rotation);
            card.Transform.Position = cam.Transform.Position + FlyInHeight * up;
        }
        if (got) card.SetShowParamGet();
        else card.SetShowParamNon();
        return card;
    }

    /// <summary>
    /// Gives a pooled view the id and starts it at the deck's current position. Each call takes one
    /// view from the pool, so call it once per card that is to fly.
    /// </summary>
    private static Card FromDeck(Hand h, int id)
    {
        var card = CardPoolManager.Instance.GetFreeCard(false);
        card.SetCard(id);
        card.Transform.Position = h.GetDeckPosition();
        card.SetShowParamNon();
        return card;
    }

    /// <summary>A card with nowhere to fly goes back to the pool when its turn in the sequence comes.</summary>
    private static Sequence ToPool(Card card) => new Sequence().AppendCallback(() => CardPoolManager.Instance.RestitutionCard(card));

    /// <summary>
    /// Hand cards leaving for the bury place or the discard stack: the pairs of id and position up to the shorter
    /// list; a position outside the hand or given twice is dropped (logged), so each card shows its own id.
    /// </summary>
    private void FromHand(CardSetEventArgs e, Func<Card, Tween> flight, string what)
    {
        var ids = e.IDSet ?? [];
        if (ids.Length == 0 || hand is not { } h) return;
        var positions = e.IndexSet ?? [];
        if (positions.Length != ids.Length) Problem(what, "from the hand:", ids.Length, "ids and", positions.Length, "positions");
        // Only complete pairs count. With ids 7, 8, 9 and positions 2, 2, 0 in a hand of three,
        // the second 2 is dropped, leaving ids 7, 9 at positions 2, 0.
        int n = Math.Min(ids.Length, positions.Length);
        var keptIds = new List<int>(n);
        var keptPositions = new List<int>(n);
        // Counted before any card leaves, because the positions refer to the hand as it stands
        // now; removing cards one by one would shift the later positions.
        int count = h.GetCardCount();
        for (int i = 0; i < n; i++)
        {
            int at = positions[i];
            if (at < 0 || at >= count || keptPositions.Contains(at))
            {
                Problem(what, "from the hand: position", at, "of card", ids[i], "is not a card of the hand's", count);
                continue;
            }
            keptIds.Add(ids[i]);
            keptPositions.Add(at);
        }
        if (keptIds.Count == 0) return;
        // Takes the cards out of the hand for throws as well as burials, whatever its name says;
        // the flight argument decides where they go. The loop below gives card i the kept id i, so
        // the result must be in the order of the positions passed.
        var cards = h.BuryFromHand([.. keptIds], [.. keptPositions]) ?? [];
        var s = new Sequence();
        for (int i = 0; i < cards.Length && i < keptIds.Count; i++)
        {
            var card = cards[i];
            if (card is null) continue;
            card.SetCard(keptIds[i]);
            card.SetShowParamNon();
            s.Append(flight(card));
        }
        // Asked after the removal, so it counts the cards that remain. They close the gaps once
        // the last flight has ended, and an emptied hand needs no such step.
        if (h.GetCardCount() > 0) s.Append(h.RelocationDrawCardSetTween());
        AddTween(s);
    }

    /// <summary>
    /// Takes cards until the source yields null, so the view's own cards set the number of rounds,
    /// not the id list. Both s and k are passed by reference so that successive sweeps share one
    /// sequence and one time line.
    /// </summary>
    private static void Sweep(ref Sequence? s, ref int k, Func<Card?> take, int[]? ids, string missing, Trash t)
    {
        var list = ids ?? [];
        for (int i = 0; take() is { } card; i++)
        {
            s ??= new Sequence();
            if (i < list.Length)
            {
                card.SetCard(list[i]);
                card.SetShowParamNon();
                s.Insert(k * ClearStepSeconds, t.GoToTween(card));
            }
            else
            {
                // Left on screen it would lie outside every list; it goes back to the pool in its turn instead.
                Logger.Write(LogLevel.LogFatal, missing, i);
                // With 3 cards and 2 ids, the third card lands here. It still uses up a step, so
                // the cards after it keep their spacing.
                s.InsertCallback(k * ClearStepSeconds, () => CardPoolManager.Instance.RestitutionCard(card));
            }
            k++;
        }
    }

    /// <summary>Empties table frame <paramref name="index"/>: the figure's defeat queued, its card back to the pool. False when no figure stood there.</summary>
    private bool RemoveFigure(int index, string what)
    {
        if (TakeFrame(index) is not { } figure)
        {
            FigureMissing(what);
            return false;
        }
        // Taken before DefeatMonster, so the card can be returned whatever that call does to the
        // figure. Callers must not use the card of this frame afterwards.
        var card = figure.AttachedCard;
        figure.DefeatMonster();
        if (card is not null) CardPoolManager.Instance.RestitutionCard(card);
        return true;
    }

    /// <summary>
    /// Empties table frame <paramref name="index"/> and yields its figure. A card view the frame held that its figure does
    /// not stand for (or with no figure at all) would lie outside every list once the frame is empty: it goes back to the pool.
    /// </summary>
    private Figure? TakeFrame(int index)
    {
        if (table is null) return null;
        // Has to be read before RemoveAt empties the frame, or a card view that differs from the
        // figure's could no longer be found.
        var shown = table.GetCard(index);
        var figure = table.RemoveAt(index);
        // Compares the view objects, not their card ids. With no figure the right side is null, so
        // a card left alone on the frame also counts as a mismatch. When both are the same object,
        // the caller takes over the card through the figure.
        if (shown is not null && !ReferenceEquals(shown, figure?.AttachedCard))
        {
            Problem("table frame", index, "held a card view its figure does not stand for; it goes back to the pool");
            CardPoolManager.Instance.RestitutionCard(shown);
        }
        return figure;
    }

    /// <summary>
    /// Reports the event that expected a figure and then the table's whole figure list, so the log
    /// shows which frames were filled at that moment. Without a table the list is blank.
    /// </summary>
    private void FigureMissing(string what)
    {
        Fatal("FATAL ERROR figure is null." + what);
        Fatal("FATAL NULL Table Figure is" + (table?.FigureListToString() ?? ""));
    }
}
