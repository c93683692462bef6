using System.Collections;
using Orvalen.Shell;

namespace Orvalen.Models;

/// <summary>
/// One seat of a duel as the server reports it: identity, points, the two face-down pile counts, its
/// card lists, the cards it piled this turn and whether it is still in. Every operation applies its few
/// list changes first and then raises one event; the seat decides nothing.
/// </summary>
public class Entrant : BaseModel
{
    // Table places are filed apart from supply places, whose indexes stay below this.
    private const int TablePlaceKey = 100;

    private readonly List<Card> supplyList = [];
    private readonly List<Card> handList = [];
    private readonly List<Card> trashList = [];
    private readonly List<Card> allCardList = [];
    private readonly Dictionary<int, List<int>> piledCardList = [];

    private readonly string name;
    private readonly int id;
    private readonly int serverIndex;
    private readonly int maxHP;
    private readonly bool user;
    private readonly BaseDeck supplyDeck;
    private readonly BaseDeck handDeck;

    private int hp;
    private int sherdPoint;
    private int battlePoint;

    // Read by the battle session's inactivity check on the network thread.
    private volatile bool isAlive;

    public Entrant(int id, string name, int hp, int maxHP, int serverIndex, bool user,
        int[]? supplyCards, int supplyDeckNum, int[]? handCards, int handDeckNum, int[]? allCards)
    {
        this.id = id;
        this.name = name;
        this.hp = hp;
        this.maxHP = maxHP;
        this.serverIndex = serverIndex;
        this.user = user;

        AppendRecords(supplyList, supplyCards);
        supplyDeck = new BaseDeck(supplyDeckNum);
        AppendRecords(handList, handCards);
        handDeck = new BaseDeck(handDeckNum);

        foreach (var cardId in allCards ?? [])
        {
            allCardList.Add(DuelCards.Record(cardId));
            PushCount(static (c, n) => c.DeckCountInfo = n, allCardList.Count);
        }

        isAlive = true;
    }

    public event EventHandler? UpdateHpEvent;
    public event EventHandler? UpdateSherdPointEvent;
    public event EventHandler? UpdateBattlePointEvent;
    public event EventHandler? DeadEvent;
    public event EventHandler? UpdateCardViewEvent;
    public event EventHandler<ChangePlayerEventArgs>? ChangePlayerEvent;

    public event EventHandler? TurnEndEvent;
    public event EventHandler? FinishTmpActionEvent;
    public event EventHandler? FinishTmpDiceActionEvent;
    public event EventHandler? FinalizeTmpSelectEvent;

    public event EventHandler<CardSetEventArgs>? DrawCardSetEvent;
    public event EventHandler<CardSetEventArgs>? DrawSupplyCardSetEvent;
    public event EventHandler<CardSetEventArgs>? AddDirectHandCardEvent;
    public event EventHandler<CardSetEventArgs>? DrawNextBackCardEvent;
    public event EventHandler<CardSetEventArgs>? ThrowCardsFromDeckEvent;
    public event EventHandler<CardSetEventArgs>? ThrowCardsFromHandEvent;
    public event EventHandler<CardSetEventArgs>? BuryFromHandCardsEvent;
    public event EventHandler<CardSetEventArgs>? BuryFromDeckCardsEvent;
    public event EventHandler<CardSetEventArgs>? UpdateCanGetTableEvent;
    public event EventHandler<CardSetEventArgs>? UpdateCanGetSupplyEvent;
    public event EventHandler<CardSetEventArgs>? UpdateHandEnablementEvent;

    public event EventHandler<CardEventArgs>? DropCardFailureEvent;
    public event EventHandler<CardEventArgs>? GotCardToDeckEvent;
    public event EventHandler<CardEventArgs>? GotCardToHandEvent;
    public event EventHandler<CardEventArgs>? AddNextBackCardEvent;
    public event EventHandler<CardEventArgs>? AddNextBackCardFromHandEvent;
    public event EventHandler<CardEventArgs>? IncCardEvent;
    public event EventHandler<CardEventArgs>? DefeatMonsterEvent;
    public event EventHandler<CardEventArgs>? DefeatMonsterFromOtherEvent;
    public event EventHandler<CardEventArgs>? FailedDefeatMonsterEvent;
    public event EventHandler<CardEventArgs>? GotArtifactEvent;
    public event EventHandler<CardEventArgs>? FailedGotArtifactEvent;
    public event EventHandler<CardEventArgs>? GotActionEvent;
    public event EventHandler<CardEventArgs>? FailedGotActionEvent;
    public event EventHandler<CardEventArgs>? SelectTmpCardSuccessEvent;
    public event EventHandler<CardEventArgs>? SelectTmpCardFailureEvent;
    public event EventHandler<CardEventArgs>? ClearTmpCardSuccessEvent;
    public event EventHandler<CardEventArgs>? ClearTmpCardFailureEvent;
    public event EventHandler<CardEventArgs>? SelectTmpChoiceSuccessEvent;
    public event EventHandler<CardEventArgs>? SelectTmpChoiceFailureEvent;
    public event EventHandler<CardEventArgs>? ClearTmpChoiceSuccessEvent;
    public event EventHandler<CardEventArgs>? ClearTmpChoiceFailureEvent;
    public event EventHandler<CardEventArgs>? SelectTmpDiceSuccessEvent;
    public event EventHandler<CardEventArgs>? SelectTmpDiceFailureEvent;
    public event EventHandler<CardEventArgs>? ClearTmpDiceSuccessEvent;
    public event EventHandler<CardEventArgs>? ClearTmpDiceFailureEvent;

    public event EventHandler<OtherCardEventArgs>? GotArtifactFromOtherEvent;
    public event EventHandler<SelectCardEventArgs>? StartTmpSelectFromHandEvent;
    public event EventHandler<SelectCardEventArgs>? StartThrowFromDeckEvent;
    public event EventHandler<SelectCardEventArgs>? StartBuryFromHandEvent;
    public event EventHandler<SelectCardEventArgs>? StartAddChosenDiceEvent;
    public event EventHandler<SelectCardEventArgs>? StartSelectDiceEvent;
    public event EventHandler<SelectCardEventArgs>? StartSelectPowerTextEvent;
    public event EventHandler<DropCardSucsessArgs>? DropCardSucsessEvent;
    public event EventHandler<GotCardEventArgs>? GotCardEvent;
    public event EventHandler<ClearHandArgs>? ClearHandEvent;
    public event EventHandler<EntrantDamageArgs>? DamageEvent;
    public event EventHandler<SupplyUpdateCardPriceArgs>? UpdateSupplyCardPriceEvent;
    public event EventHandler<VanishCardEventArgs>? VanishCardEvent;
    public event EventHandler<PowerOnEventArgs>? PowerOnEvent;
    public event EventHandler<HandCardsTmpDataUpdateEventArgs>? HandCardsTmpDataUpdateEvent;

    public string Name => name;

    public int ID => id;

    public int ServerIndex => serverIndex;

    public int MaxHP => maxHP;

    public int HP
    {
        get => hp;
        set
        {
            hp = value;
            DispatchEvent(UpdateHpEvent);
        }
    }

    public int SherdPoint
    {
        get => sherdPoint;
        set
        {
            sherdPoint = value;
            DispatchEvent(UpdateSherdPointEvent);
        }
    }

    public int BattlePoint
    {
        get => battlePoint;
        set
        {
            battlePoint = value;
            DispatchEvent(UpdateBattlePointEvent);
        }
    }

    public int ActionPoint { get; set; }

    public BaseDeck SupplyDeck => supplyDeck;

    public BaseDeck HandDeck => handDeck;

    public IReadOnlyList<Card> SupplyList => supplyList;

    public IReadOnlyList<Card> HandList => handList;

    public IReadOnlyList<Card> TrashList => trashList;

    /// <summary>Every card the seat owns in this duel, as a new array.</summary>
    public Card[] AllCardList => [.. allCardList];

    public bool IsAlive => isAlive;

    /// <summary>The ids piled per place this turn; table places are keyed by their index plus 100.</summary>
    public IReadOnlyDictionary<int, List<int>> PiledCardList => piledCardList;

    public void Dead()
    {
        isAlive = false;
        DispatchEvent(DeadEvent);
    }

    public void ToAI() => DispatchEvent(ChangePlayerEvent, new ChangePlayerEventArgs(true));

    public void ToPlayer() => DispatchEvent(ChangePlayerEvent, new ChangePlayerEventArgs(false));

    public void UpdateCardView() => DispatchEvent(UpdateCardViewEvent);

    /// <summary>
    /// Tells the server this seat has seen the turn's dice, as soon as the player is in the duel proper
    /// (Battle or Tutorial): at once when it already is, else at the first frame it is. A report whose
    /// duel has gone meanwhile ends unsent, so it can never land in the next duel.
    /// </summary>
    public void CsSetReady() => ReadyReport.StartRoutine(ReadyRoutine());

    private IEnumerator ReadyRoutine()
    {
        while (true)
        {
            if (Game.Current is not { } game || !game.EntrantSet.Contains(this))
            {
                Debugger.Log("Entrant: ready report of a duel that has ended, not sent");
                yield break;
            }
            if (Game.ReadPlayerState() is PlayerState.Battle or PlayerState.Tutorial)
            {
                ReadyReport.Send();
                yield break;
            }
            yield return null;
        }
    }

    public void AddHandCard(int[]? hand) => AppendRecords(handList, hand);

    public void DeleteHandCard(int index)
    {
        if (index >= 0 && index < handList.Count) handList.RemoveAt(index);
    }

    /// <summary>
    /// Removes the named positions that lie inside the hand, each once, all read against the hand as it
    /// was: removing by card instead would leave the hand in another order than the server's whenever a
    /// later copy of an id is named, and a later removal by position would then take the wrong card.
    /// </summary>
    public void DeleteHandCard(int[]? indexSet)
    {
        if (indexSet is null) return;
        int count = handList.Count;
        foreach (var index in indexSet.Where(i => i >= 0 && i < count).Distinct().OrderDescending())
            handList.RemoveAt(index);
    }

    /// <summary>Replaces one supply slot; the row never grows.</summary>
    public void ChangeSupplyCard(int cardId, int index)
    {
        if (index >= 0 && index < supplyList.Count) supplyList[index] = DuelCards.Record(cardId);
    }

    public void AddTrashCard(int[]? cards)
    {
        foreach (var cardId in cards ?? [])
        {
            trashList.Add(DuelCards.Record(cardId));
            PushCount(static (c, n) => c.DiscardCountInfo = n, trashList.Count);
        }
    }

    public void ClearTrashCard()
    {
        trashList.Clear();
        PushCount(static (c, n) => c.DiscardCountInfo = n, 0);
    }

    public void AddPiledCard(int placeIdx, bool table, int cardId) => PiledCards(placeIdx, table).Add(cardId);

    /// <summary>The ids piled on a place, in piling order, as a new array.</summary>
    public int[] GetPiledCards(int placeIdx, bool table) => [.. PiledCards(placeIdx, table)];

    public void ClearPiledCard(int placeIdx, bool table) => PiledCards(placeIdx, table).Clear();

    /// <summary>Empties every place's list; the places stay known for the rest of the duel.</summary>
    public void ClearAllPiledCard()
    {
        foreach (var piled in piledCardList.Values) piled.Clear();
    }

    // Hand movements.

    public void DrawCardSet(int[] idSet)
    {
        AddHandCard(idSet);
        DispatchEvent(DrawCardSetEvent, new CardSetEventArgs(idSet, []));
    }

    public void AddDirectHandCard(int[] cardIds)
    {
        AddHandCard(cardIds);
        DispatchEvent(AddDirectHandCardEvent, new CardSetEventArgs(cardIds, []));
    }

    public void DrawNextBackCard(int[] cardIds)
    {
        AddHandCard(cardIds);
        DispatchEvent(DrawNextBackCardEvent, new CardSetEventArgs(cardIds, []));
    }

    public void GotCardToHand(int cardID, int index)
    {
        AddHandCard([cardID]);
        DispatchEvent(GotCardToHandEvent, new CardEventArgs(cardID, index));
    }

    public void DropCardSucsess(int id, int index, int distType, int distIndex, int tmpPoint)
    {
        DeleteHandCard(index);
        DispatchEvent(DropCardSucsessEvent, new DropCardSucsessArgs(id, index, distType, distIndex, tmpPoint));
    }

    public void DropCardFailure(int id, int index) => DispatchEvent(DropCardFailureEvent, new CardEventArgs(id, index));

    public void AddNextBackCardFromHand(int cardId, int index)
    {
        DeleteHandCard(index);
        DispatchEvent(AddNextBackCardFromHandEvent, new CardEventArgs(cardId, index));
    }

    public void AddNextBackCard(int cardId) => DispatchEvent(AddNextBackCardEvent, new CardEventArgs(cardId, -1));

    /// <summary>The thrown cards go to the discard pile as the server names them.</summary>
    public void ThrowCardsFromHand(int[] idSet, int[] indexSet)
    {
        DeleteHandCard(indexSet);
        AddTrashCard(idSet);
        DispatchEvent(ThrowCardsFromHandEvent, new CardSetEventArgs(idSet, indexSet));
    }

    /// <summary>Buried cards leave the hand and go to no pile of the seat.</summary>
    public void BuryFromHandCards(int[] idSet, int[] indexSet)
    {
        DeleteHandCard(indexSet);
        DispatchEvent(BuryFromHandCardsEvent, new CardSetEventArgs(idSet, indexSet));
    }

    // Draw pile and discard movements.

    public void ThrowCardsFromDeck(int[] cardIds)
    {
        AddTrashCard(cardIds);
        DispatchEvent(ThrowCardsFromDeckEvent, new CardSetEventArgs(cardIds, []));
    }

    public void BuryFromDeck(int[] idSet, int[] indexSet) =>
        DispatchEvent(BuryFromDeckCardsEvent, new CardSetEventArgs(idSet, indexSet));

    public void GotCardToDeck(int cardID, int index) => DispatchEvent(GotCardToDeckEvent, new CardEventArgs(cardID, index));

    public void GotCard(int cardId, int pileType, int pileIndex, int to) =>
        DispatchEvent(GotCardEvent, new GotCardEventArgs(cardId, pileType, pileIndex, to));

    public void VanishCard(int dist, int distIndex, int cardId, int cardIndex) =>
        DispatchEvent(VanishCardEvent, new VanishCardEventArgs(dist, distIndex, cardId, cardIndex));

    // Supply row.

    /// <summary>
    /// New cards into the named slots, one draw event, then one price event per slot. Only the positions all
    /// three sets have are used: a short set from the server would otherwise leave a slot without a price.
    /// </summary>
    public void DrawSupplyCardSet(int[] idSet, int[] indexSet, int[] priceSet)
    {
        int count = Math.Min(idSet.Length, Math.Min(indexSet.Length, priceSet.Length));
        if (count != idSet.Length || count != indexSet.Length || count != priceSet.Length)
            Debugger.LogYellow("Entrant: supply draw with", idSet.Length, "ids,", indexSet.Length, "slots and", priceSet.Length, "prices; using", count);
        for (int i = 0; i < count; i++)
            ChangeSupplyCard(idSet[i], indexSet[i]);
        DispatchEvent(DrawSupplyCardSetEvent, new CardSetEventArgs(idSet, indexSet));
        for (int i = 0; i < count; i++)
            UpdateSupplyCardPrice(indexSet[i], priceSet[i]);
    }

    public void UpdateSupplyCardPrice(int pileIndex, int changedPrice) =>
        DispatchEvent(UpdateSupplyCardPriceEvent, new SupplyUpdateCardPriceArgs(pileIndex, changedPrice));

    // End of turn.

    /// <summary>The discard pile takes the server's id sets, not the cards the hand held.</summary>
    public void ClearHand(int[] hand_ids, int[] dropped_ids, int[] got_ids)
    {
        handList.Clear();
        AddTrashCard(hand_ids);
        AddTrashCard(dropped_ids);
        AddTrashCard(got_ids);
        ClearAllPiledCard();
        DispatchEvent(ClearHandEvent, new ClearHandArgs(hand_ids, dropped_ids, got_ids));
    }

    public void TurnEnd() => DispatchEvent(TurnEndEvent);

    // Table results.

    public void DefeatMonster(int id, int index, bool bSelf) =>
        DispatchEvent(bSelf ? DefeatMonsterEvent : DefeatMonsterFromOtherEvent, new CardEventArgs(id, index));

    public void FailedDefeatMonster(int id, int index) => DispatchEvent(FailedDefeatMonsterEvent, new CardEventArgs(id, index));

    public void GotArtifact(int id, int index, int eIdx, bool bSelf)
    {
        if (bSelf) DispatchEvent(GotArtifactEvent, new CardEventArgs(id, index));
        else DispatchEvent(GotArtifactFromOtherEvent, new OtherCardEventArgs(eIdx, id, index));
    }

    public void FailedGotArtifact(int id, int index) => DispatchEvent(FailedGotArtifactEvent, new CardEventArgs(id, index));

    public void GotAction(int id, int index) => DispatchEvent(GotActionEvent, new CardEventArgs(id, index));

    public void FailedGotAction(int id, int index) => DispatchEvent(FailedGotActionEvent, new CardEventArgs(id, index));

    public void PowerOn(int cardID, int timing, int uid) => DispatchEvent(PowerOnEvent, new PowerOnEventArgs(cardID, timing, uid));

    /// <summary>Hit points change only through <see cref="HP"/>.</summary>
    public void Damage(int damageNum, int damageType, int damageFrom, int fromIndex) =>
        DispatchEvent(DamageEvent, new EntrantDamageArgs(damageNum, damageType, damageFrom, fromIndex));

    // Owned cards, marks and hand data.

    /// <summary>The event comes first; the list and the HUD follow.</summary>
    public void IncCard(int cardID)
    {
        DispatchEvent(IncCardEvent, new CardEventArgs(cardID, 0));
        allCardList.Add(DuelCards.Record(cardID));
        PushCount(static (c, n) => c.DeckCountInfo = n, allCardList.Count);
    }

    /// <summary>Removes the first copy; a card not owned changes nothing, yet the HUD is told the count again.</summary>
    public void DecCard(int cardID)
    {
        int at = allCardList.FindIndex(c => c.Id == cardID);
        if (at >= 0) allCardList.RemoveAt(at);
        PushCount(static (c, n) => c.DeckCountInfo = n, allCardList.Count);
    }

    public void UpdateCanGetTable(int[] ids) => DispatchEvent(UpdateCanGetTableEvent, new CardSetEventArgs(ids, []));

    public void UpdateCanGetSupply(int[] ids) => DispatchEvent(UpdateCanGetSupplyEvent, new CardSetEventArgs(ids, []));

    public void UpdateHandEnablement(int[] ids) => DispatchEvent(UpdateHandEnablementEvent, new CardSetEventArgs(ids, []));

    public void HandCardsTmpDataUpdate(int[] cId, int[] cDropType, int[] cBp, int[] cGp) =>
        DispatchEvent(HandCardsTmpDataUpdateEvent, new HandCardsTmpDataUpdateEventArgs(cId, cDropType, cBp, cGp));

    // Selection prompts. The seat keeps no prompt state: every prompt and answer is passed on as it comes.

    public void StartTmpSelectFromHand(int[] ids, int mayNum, int mustNum, int powerID) =>
        DispatchEvent(StartTmpSelectFromHandEvent, CardPrompt(ids, mayNum, mustNum, powerID));

    public void StartThrowFromDeck(int[] ids, int mayNum, int mustNum, int powerID) =>
        DispatchEvent(StartThrowFromDeckEvent, CardPrompt(ids, mayNum, mustNum, powerID));

    public void StartBuryFromHand(int[] ids, int mayNum, int mustNum, int powerID) =>
        DispatchEvent(StartBuryFromHandEvent, CardPrompt(ids, mayNum, mustNum, powerID));

    public void StartAddChosenDice(int[] colos, int mayNum, int mustNum, int powerID) =>
        DispatchEvent(StartAddChosenDiceEvent, CardPrompt(colos, mayNum, mustNum, powerID));

    public void StartSelectDice(int[] ids, int mayNum, int mustNum) =>
        DispatchEvent(StartSelectDiceEvent, CardPrompt(ids, mayNum, mustNum, -1));

    /// <summary>A text prompt offers no ids.</summary>
    public void StartSelectPowerText(int titleKind, int captionKind, int buttonKindint, int mayNum, int mustNum, int defaultIndex, string replaceText) =>
        DispatchEvent(StartSelectPowerTextEvent,
            new SelectCardEventArgs(null, mayNum, mustNum, 0, titleKind, captionKind, buttonKindint, defaultIndex, replaceText));

    public void SelectTmpCardSuccess(int id, int index) => DispatchEvent(SelectTmpCardSuccessEvent, new CardEventArgs(id, index));

    public void SelectTmpCardFailure(int id, int index) => DispatchEvent(SelectTmpCardFailureEvent, new CardEventArgs(id, index));

    public void ClearTmpCardSuccess(int id, int index) => DispatchEvent(ClearTmpCardSuccessEvent, new CardEventArgs(id, index));

    public void ClearTmpCardFailure(int id, int index) => DispatchEvent(ClearTmpCardFailureEvent, new CardEventArgs(id, index));

    public void SelectTmpDiceSuccess(int id, int index) => DispatchEvent(SelectTmpDiceSuccessEvent, new CardEventArgs(id, index));

    public void SelectTmpDiceFailure(int id, int index) => DispatchEvent(SelectTmpDiceFailureEvent, new CardEventArgs(id, index));

    public void ClearTmpDiceSuccess(int id, int index) => DispatchEvent(ClearTmpDiceSuccessEvent, new CardEventArgs(id, index));

    public void ClearTmpDiceFailure(int id, int index) => DispatchEvent(ClearTmpDiceFailureEvent, new CardEventArgs(id, index));

    public void SelectTmpChoiceSuccess(int index) => DispatchEvent(SelectTmpChoiceSuccessEvent, new CardEventArgs(0, index));

    public void SelectTmpChoiceFailure(int index) => DispatchEvent(SelectTmpChoiceFailureEvent, new CardEventArgs(0, index));

    public void ClearTmpChoiceSuccess(int index) => DispatchEvent(ClearTmpChoiceSuccessEvent, new CardEventArgs(0, index));

    public void ClearTmpChoiceFailure(int index) => DispatchEvent(ClearTmpChoiceFailureEvent, new CardEventArgs(0, index));

    public void FinishTmpAction() => DispatchEvent(FinishTmpActionEvent);

    /// <summary>The end of a dice prompt, which the dice view closes on its own.</summary>
    public void FinishTmpDiceAction() => DispatchEvent(FinishTmpDiceActionEvent);

    public void FinalizeTmpSelect() => DispatchEvent(FinalizeTmpSelectEvent);

    private static SelectCardEventArgs CardPrompt(int[] ids, int mayNum, int mustNum, int powerID) =>
        new(ids, mayNum, mustNum, powerID, 1, 1, 1, 1, "");

    private List<int> PiledCards(int placeIdx, bool table)
    {
        int key = table ? placeIdx + TablePlaceKey : placeIdx;
        if (!piledCardList.TryGetValue(key, out var piled))
            piledCardList[key] = piled = [];
        return piled;
    }

    private static void AppendRecords(List<Card> list, int[]? ids)
    {
        foreach (var cardId in ids ?? []) list.Add(DuelCards.Record(cardId));
    }

    // Only the local player's seat feeds the HUD, and only while a duel screen shows it.
    private void PushCount(Action<IDuelCounters, int> push, int count)
    {
        if (!user) return;
        var counters = DuelCounters.Current();
        if (counters is not null) push(counters, count);
    }
}
