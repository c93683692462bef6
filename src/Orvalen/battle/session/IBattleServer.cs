/*
 * Defines the two-way contract between the duel and whichever server is behind it: Cs members and
 * Negotiation go out to the server, Sc members bring its messages back in.
 * BattleServerSwitcher.Instance hands out the implementation, choosing the tutorial or the battle
 * branch from the player state at the moment of the call, so a held reference can outlive that
 * choice. UnattachedBattleServer implements the contract through a DispatchProxy that answers each
 * call with null, which works because the members all return void. It also logs the method name,
 * so renaming a member changes the log text.
 */
namespace Orvalen.Battle;

/// <summary>
/// What every battle server offers the duel: the requests the duel screen and the player's seat send,
/// then the events the battle codec delivers. Requests return nothing; every answer comes back later as
/// an event. Four events have no wire message (charge back, supply and table selection, get card) and are
/// never raised by the codec.
/// </summary>
public interface IBattleServer
{
    // Requests.
    void Negotiation();
    void CsBattleStart(int roomId);
    void CsBattleOk();
    void CsEntrantOnCancelAction();
    /// <summary>
    /// The card is named by id and by hand position, because a hand can hold several copies of one
    /// id. The arguments are four plain ints, so a swapped pair still compiles.
    /// </summary>
    void CsEntrantDropCardAction(int card_id, int card_index, int dist_type, int dist_index);
    void CsEntrantGetTableAction(int id, int index);
    void CsEntrantBattleTableAction(int id, int index);
    void CsEntrantGetSupplyAction(int id, int index);
    void CsEntrantSelectTmpCard(int id, int index);
    void CsEntrantClearTmpCard(int id, int index);
    void CsEntrantFinishTmpSelectCard();
    void CsEntrantSelectTmpDice(int id, int index);
    void CsEntrantClearTmpDice(int id, int index);
    void CsEntrantFinishTmpSelectDice();
    /// <summary>
    /// A choice has no id, only its position. Entrant fills the id of the matching answer events
    /// with 0, so listeners must read the index.
    /// </summary>
    void CsEntrantSelectTmpChoice(int index);
    void CsEntrantClearTmpChoice(int index);
    void CsEntrantFinishTmpSelectChoice();
    /// <summary>
    /// Entrant.CsSetReady holds its ready report back until the player state is Battle or Tutorial,
    /// and drops it if the seat no longer belongs to the current game.
    /// </summary>
    void CsSetReady();
    /// <summary>
    /// BattleServer clears IsLogin before it sends the logout, so the session already counts as
    /// logged out while the message is under way.
    /// </summary>
    void CsLogOut();

    // Events.
    void ScNegoCert(string cryptedSign, string ok);
    /// <summary>
    /// BattleServer sets IsLogin here, and it stays set until CsLogOut.
    /// </summary>
    void ScLoginCert(string msg, string key);
    void ScLoginFail();
    /// <summary>
    /// Seat data arrives as arrays, except for the names, which share one string. The owned cards
    /// come as four separate arrays, so a fifth seat's cards would need a new parameter here and in
    /// ScRentoryOk, which has the same list.
    /// </summary>
    void ScMatchOk(int entrantSize, int[] avatarIds, string avatarNames, int[] avatarHps, int[] avatarMaxHps, int[] avatarAiIndex,
        int stageId, int maxTurn, int turn, int tableCardMax, int[] tableCards, int tableCardNum, int[] tableHp,
        int[] allCard0, int[] allCard1, int[] allCard2, int[] allCard3, int graveNum, int yourNo,
        int[] supplyCards, int[] handCards, int handDecksNum, int usedNum);
    void ScGameStart();
    void ScGameFinish(int[] result);
    void ScGameDrawPhase(int[] kind_set, int[] id_set);
    void ScGameTurnStart(int turn);
    void ScGameOpenCommonDice(int[] dice_set);
    void ScGameStartPlay(int waitSec);
    void ScGameEndPlay();
    void ScGamePurchaseResult();
    void ScGameBattleResult();
    void ScGameClearEntrantsCards();
    void ScGameDrawEntrantsCards();
    void ScGameFinishTurn();
    void ScGameDetermineEntrantStep(string can_select_done);
    void ScTableDrawCardsEvent(int[] card_ids, int[] index_set, int[] boss_flag);
    void ScTableUpdateCardsIndexEvent(int[] indexSet, int[] cardIds);
    void ScTableUpdateDiceEvent(int[] base_dices, int[] additional_dices, int[] additinalDicesType);
    void ScTableChangeDiceEvent(int dice_index, int dice_num);
    /// <summary>
    /// This and the six prompts below share one shape: offered ids, mayNum, mustNum, powerId.
    /// Entrant's CardPrompt takes the same order and fills the title, caption, button and default
    /// fields with 1 and the replacement text with an empty string.
    /// </summary>
    void ScEntrantStartThrowAndAddTmpAttackCardsFromHandEvent(int[] cardIds, int mayNum, int mustNum, int powerId);
    void ScEntrantStartBuryFromHandAndGiveCardOtherEvent(int[] cardIds, int mayNum, int mustNum, int powerId);
    void ScEntrantStartGetFromWasteCardsEvent(int[] cardIds, int mayNum, int mustNum, int powerId);
    void ScEntrantStartCopyFromHandEvent(int[] cardIds, int mayNum, int mustNum, int powerId);
    void ScEntrantStartThrowFromDeckEvent(int[] cardIds, int mayNum, int mustNum, int powerId);
    void ScEntrantStartAddNextBackCardEvent(int[] cardIds, int mayNum, int mustNum, int powerId);
    void ScEntrantStartDrawAndThrowCardEvent(int[] cardIds, int mayNum, int mustNum, int powerId);
    /// <summary>
    /// The pile index comes before the seat here, while the ScEntrant events that carry a seat put
    /// it first. Both are ints, so the compiler won't catch a mix-up.
    /// </summary>
    void ScTableAddPileCardEvent(int pileIndex, int entrantIndex);
    void ScTableStartPileCardEvent(int pileIndex);
    void ScTableOpenPileCardEvent(int pileIndex, int cardId, int entrantIndex, int point);
    void ScTableEndPileCardEvent(int pileIndex);
    void ScTableDamageCardEvent(int targetPileIndex, int damage, int damageType, int fromType, int attackPileIndex);
    void ScTableUpdateCardHpEvent(int pileIndex, int changedHp);
    void ScSupplyUpdateCardPriceEvent(int pileIndex, int changedPrice);
    void ScEntrantBuryFromDeckEvent(int[] cardIds, int[] cardIndex);
    void ScEntrantStartAddChosenDiceEvent(int[] diceColors, int mayNum, int mustNum, int powerId);
    void ScEntrantCopyFromHandCardsEvent();
    void ScEntrantGetFromWasteCardsEvent();
    void ScEntrantChangeHandCardEvent();
    void ScEntrantChargeBackEvent();
    void ScEntrantAddNextBackCardEvent(int entrantIndex, int cardId);
    /// <summary>
    /// The index is the hand position to remove; Entrant.AddNextBackCardFromHand leaves the hand as
    /// it is when the index lies outside it. ScEntrantAddNextBackCardEvent has no position, and
    /// Entrant reports -1 for it.
    /// </summary>
    void ScEntrantHandToNextBackCardEvent(int entrantIndex, int cardId, int index);
    void ScEntrantGotCardEvent(int entrantIndex, int cardId, int pileType, int pileIndex, int to);
    void ScEntrantGotCardToDeckEvent(int cardId, int index);
    /// <summary>
    /// Entrant.GotCardToHand appends the card at the end of the hand whatever the index says; the
    /// index only travels on to listeners.
    /// </summary>
    void ScEntrantGotCardToHandEvent(int cardId, int index);
    void ScEntrantThrowCardsFromDeckEvent(int entrantIndex, int[] cardIds);
    void ScEntrantAddHandCardsEvent(int entrantIndex, int[] cardIds);
    void ScEntrantDrawNextBackCardsEvent(int entrantIndex, int[] cardIds);
    /// <summary>
    /// Entrant.Dead clears IsAlive before raising its event, so listeners already see the seat as
    /// out.
    /// </summary>
    void ScEntrantDeadEvent(int entrantIndex);
    void ScEntrantOnModEvent(int entrantIndex, int powerId);
    void ScEntrantOffModEvent(int entrantIndex, int powerId);
    void ScEntrantActiveModEvent(int entrantIndex, int powerId);
    void ScEntrantIncCardEvent(int entrantIndex, int cardId);
    void ScEntrantDecCardEvent(int entrantIndex, int cardId);
    void ScEntrantBuriedCardEvent(int entrantIndex, int cardId);
    /// <summary>
    /// The destination pair comes before the card pair, the reverse of
    /// ScEntrantDropCardSuccessEvent.
    /// </summary>
    void ScEntrantVanishCardEvent(int entrantIndex, int dist, int distIndex, int cardId, int cardIndex);
    void ScEntrantFinalizeTmpSelect();
    void ScEntrantSelectSupplyAction(int entrant_index, int card_id, int index);
    void ScEntrantSelectTableAction(int entrant_index, int card_kind, int card_id, int index);
    void ScEntrantOnCancelAction(int entrant_index);
    /// <summary>
    /// Entrant.ClearHand empties the hand and then discards the three sets in this order. Sets of
    /// 3, 2 and 1 ids grow the discard pile by 6, however many cards the hand held.
    /// </summary>
    void ScEntrantClearHandEvent(int entrant_index, int[] hand_ids, int[] dropped_ids, int[] got_ids);
    /// <summary>
    /// Positions refer to the hand before any removal. For positions 0 and 2, Entrant removes 2
    /// first and then 0, so the first removal does not shift the second.
    /// </summary>
    void ScEntrantThrowCardsFromHandEvent(int entrant_index, int[] card_ids, int[] index_set);
    void ScEntrantFinishPhaseEvent(int entrant_index);
    void ScEntrantCardPowerOnEvent(int entrantIndex, int cardId, int args, int uid);
    void ScEntrantCardPowerOffEvent(int entrantIndex, int cardId, int args);
    void ScTableCardPowerOnEvent(int cardId, int args, int uid);
    void ScEntrantDrawCardEvent(int[] card_ids);
    /// <summary>
    /// The three sets are matched by position. With 3 ids, 3 slots and 2 prices,
    /// Entrant.DrawSupplyCardSet replaces and prices only the first two slots and logs the
    /// mismatch.
    /// </summary>
    void ScEntrantDrawSupplyCardEvent(int[] card_ids, int[] index_set, int[] price_set);
    void ScEntrantGetCardEvent(int entrant_index, int dice_pow, int kind, int card_id);
    void ScEntrantDefeatMonsterEvent(int entrantIndex, int totalSharedPoint, int cardId, int index);
    void ScEntrantFailedDefeatMonsterEvent(int entrantIndex, int cardId, int index);
    void ScEntrantGotArtifactEvent(int entrantIndex, int cardId, int index);
    void ScEntrantFailedGotArtifactEvent(int entrantIndex, int cardId, int index);
    void ScEntrantGotActionEvent(int entrantIndex, int cardId, int index);
    void ScEntrantFailedGotActionEvent(int entrantIndex, int cardId, int index);
    void ScEntrantUpdateHandEnablementEvent(int[] card_ids);
    void ScUpdateGem(int point);
    void ScEntrantUpdateAttackPointEvent(int entrant_index, int point);
    void ScEntrantUpdateActionPointEvent(int entrant_index, int point);
    void ScEntrantUpdateSherdPointEvent(int entrant_index, int point);
    void ScEntrantUpdateHitPointEvent(int entrant_index, int hp);
    /// <summary>
    /// Entrant.Damage only notifies listeners. The hit points change through the HP setter, so the
    /// new total has to come from ScEntrantUpdateHitPointEvent.
    /// </summary>
    void ScEntrantDamageEvent(int entrantIndex, int damageNum, int damageType, int damageFrom, int fromIndex);
    void ScEntrantDropCardSuccessEvent(int entrantIndex, int cardId, int index, int distType, int distIndex, int tmpPoint);
    void ScEntrantDropCardFailureEvent(int entrant_index, int card_id, int index);
    void ScEntrantStartOtherSelectWaitingEvent();
    void ScEntrantFinishOtherSelectWaitingEvent();
    /// <summary>
    /// Unlike thrown cards, buried ones are not added to the seat's discard pile; Entrant only
    /// takes them out of the hand.
    /// </summary>
    void ScEntrantBuryFromHandCardsEvent(int entrant_index, int[] card_ids, int[] index_set);
    void ScEntrantStartTmpSelectFromHandEvent(int[] card_id, int mayNum, int mustNum, int powerId);
    void ScEntrantUpdateCanGetTableEvent(int[] card_id);
    void ScEntrantUpdateCanGetSupplyEvent(int[] card_id);
    void ScEntrantStartBuryFromHandEvent(int[] card_id, int mayNum, int mustNum, int powerId);
    void ScEntrantSelectTmpCardSuccessEvent(int card_id, int index);
    void ScEntrantSelectTmpCardFailureEvent(int card_id, int index);
    void ScEntrantClearTmpCardSuccessEvent(int card_id, int index);
    void ScEntrantClearTmpCardFailureEvent(int card_id, int index);
    void ScEntrantSelectTmpChoiceSuccessEvent(int index);
    void ScEntrantSelectTmpChoiceFailureEvent(int index);
    void ScEntrantClearTmpChoiceSuccessEvent(int index);
    void ScEntrantClearTmpChoiceFailureEvent(int index);
    /// <summary>
    /// Only the seat is named, not the kind of prompt that ended. Entrant keeps no prompt state and
    /// has separate FinishTmpAction and FinishTmpDiceAction calls, so the caller must know which
    /// prompt was open.
    /// </summary>
    void ScEntrantFinishTmpAction(int entrant_index);
    void ScToAi(int entrantIndex);
    void ScToPlayer(int entrantIndex);
    void ScRentoryOk(int entrantSize, int[] avatarIds, string avatarNames, int[] avatarHps, int[] avatarMaxHps, int[] avatarAiIndex,
        int stageId, int maxTurn, int turn, int tableCardMax, int[] tableCards, int tableCardNum, int[] tableHp,
        int[] allCard0, int[] allCard1, int[] allCard2, int[] allCard3, int graveNum, int yourNo,
        int[] supplyCards, int[] handCards, int handDecksNum, int usedNum);
    /// <summary>
    /// No powerId comes with a dice selection; Entrant.StartSelectDice puts -1 in its place.
    /// </summary>
    void ScEntrantStartSelectDiceEvent(int[] dice_ids, int mayNum, int mustNum);
    void ScEntrantSelectTmpDiceSuccessEvent(int dice_id, int index);
    void ScEntrantSelectTmpDiceFailureEvent(int dice_id, int index);
    void ScEntrantClearTmpDiceSuccessEvent(int dice_id, int index);
    void ScEntrantClearTmpDiceFailureEvent(int dice_id, int index);
    void ScEntrantUntouchableOnEvent();
    void ScEntrantUntouchableOffEvent();
    void ScMatchStartFailed(int matchId);
    void ScKeepAlive();
    void ScErrorNo(int errorType);
    void ScWasteDecCardEvent(int cardId);
    void ScUpdateAchievementData(int[] achievementInvId, int[] achievementId, int[] achievementProgress, string achievementEndAt);
    void ScUpdateAchievementProgress(int achivementInvId, int state, int progress);
    void ScHandCardsTmpDataUpdate(int[] cardsId, int[] cardsDropType, int[] cardsBp, int[] cardsGp);
    void ScTableUpdateCardBpEvent(int pileIndex, int changedBp);
    /// <summary>
    /// No ids are offered, so Entrant.StartSelectPowerText passes null for them and 0 as the power
    /// id; listeners must not read the id list of a text prompt.
    /// </summary>
    void ScEntrantStartSelectPowerTextEvent(int titleKind, int captionKind, int buttonKind, int mayNum, int mustNum, int defaultIndex, string replaceText);
    void ScTableWinPileCardEvent(int pileIndex, int entrantIndex);
}
