/*
 * Accepts every IBattleServer call and returns at once, reading no argument. The class has no
 * fields, so calls may come in any order and any number of times, and one instance can be reused
 * between runs without a reset. Arguments are still evaluated by the caller, so the cost of
 * building arrays and strings stays in what is measured. A body that did work here would add its
 * own time to every benchmark using it.
 */
using Orvalen.Battle;

namespace Orvalen.Benchmarks;

/// <summary>A battle server that does nothing, so a benchmark measures only decoding and dispatch.</summary>
internal sealed class NoOpBattleServer : IBattleServer
{
    public void Negotiation() { }
    /// <summary>
    /// The Cs methods call no Sc method in return, so a request made here gets no success or
    /// failure answer, and a caller must not wait for one.
    /// </summary>
    public void CsBattleStart(int roomId) { }
    public void CsBattleOk() { }
    public void CsEntrantOnCancelAction() { }
    /// <summary>
    /// Four ints in a row: the compiler can't catch swapped arguments, so the order card, card
    /// index, dist type, dist index must match the interface.
    /// </summary>
    public void CsEntrantDropCardAction(int card_id, int card_index, int dist_type, int dist_index) { }
    public void CsEntrantGetTableAction(int id, int index) { }
    public void CsEntrantBattleTableAction(int id, int index) { }
    public void CsEntrantGetSupplyAction(int id, int index) { }
    public void CsEntrantSelectTmpCard(int id, int index) { }
    public void CsEntrantClearTmpCard(int id, int index) { }
    public void CsEntrantFinishTmpSelectCard() { }
    public void CsEntrantSelectTmpDice(int id, int index) { }
    public void CsEntrantClearTmpDice(int id, int index) { }
    public void CsEntrantFinishTmpSelectDice() { }
    public void CsEntrantSelectTmpChoice(int index) { }
    public void CsEntrantClearTmpChoice(int index) { }
    public void CsEntrantFinishTmpSelectChoice() { }
    public void CsSetReady() { }
    public void CsLogOut() { }
    /// <summary>
    /// Both strings are dropped unread: nothing is decrypted or checked, so any text, even empty or
    /// null, passes through without an exception.
    /// </summary>
    public void ScNegoCert(string cryptedSign, string ok) { }
    public void ScLoginCert(string msg, string key) { }
    public void ScLoginFail() { }
    /// <summary>
    /// Takes 23 arguments, 12 of them int arrays, which makes it one of the heaviest calls to
    /// decode. ScRentoryOk has the same parameter list in the same order, so a change to one
    /// signature is worth checking against the other. avatarNames is a single string beside the
    /// per-avatar arrays, and it is not split here.
    /// </summary>
    public void ScMatchOk(int entrantSize, int[] avatarIds, string avatarNames, int[] avatarHps, int[] avatarMaxHps, int[] avatarAiIndex, int stageId, int maxTurn, int turn, int tableCardMax, int[] tableCards, int tableCardNum, int[] tableHp, int[] allCard0, int[] allCard1, int[] allCard2, int[] allCard3, int graveNum, int yourNo, int[] supplyCards, int[] handCards, int handDecksNum, int usedNum) { }
    public void ScGameStart() { }
    public void ScGameFinish(int[] result) { }
    public void ScGameDrawPhase(int[] kind_set, int[] id_set) { }
    public void ScGameTurnStart(int turn) { }
    public void ScGameOpenCommonDice(int[] dice_set) { }
    /// <summary>
    /// Starts no timer from waitSec, so no later call follows from this one.
    /// </summary>
    public void ScGameStartPlay(int waitSec) { }
    public void ScGameEndPlay() { }
    public void ScGamePurchaseResult() { }
    public void ScGameBattleResult() { }
    public void ScGameClearEntrantsCards() { }
    public void ScGameDrawEntrantsCards() { }
    public void ScGameFinishTurn() { }
    /// <summary>
    /// The argument is a string and not a bool; it is not parsed here, so any value is accepted.
    /// </summary>
    public void ScGameDetermineEntrantStep(string can_select_done) { }
    public void ScTableDrawCardsEvent(int[] card_ids, int[] index_set, int[] boss_flag) { }
    /// <summary>
    /// Here the indexes come before the card ids, while ScTableDrawCardsEvent takes the ids first.
    /// Both are int arrays, so a swap would compile and this class would not reveal it.
    /// </summary>
    public void ScTableUpdateCardsIndexEvent(int[] indexSet, int[] cardIds) { }
    public void ScTableUpdateDiceEvent(int[] base_dices, int[] additional_dices, int[] additinalDicesType) { }
    public void ScTableChangeDiceEvent(int dice_index, int dice_num) { }
    /// <summary>
    /// This and the next six methods share one shape: card ids, mayNum, mustNum, powerId. Only the
    /// method name tells them apart, so a dispatcher that calls the wrong one still compiles and
    /// still runs without an error here.
    /// </summary>
    public void ScEntrantStartThrowAndAddTmpAttackCardsFromHandEvent(int[] cardIds, int mayNum, int mustNum, int powerId) { }
    public void ScEntrantStartBuryFromHandAndGiveCardOtherEvent(int[] cardIds, int mayNum, int mustNum, int powerId) { }
    public void ScEntrantStartGetFromWasteCardsEvent(int[] cardIds, int mayNum, int mustNum, int powerId) { }
    public void ScEntrantStartCopyFromHandEvent(int[] cardIds, int mayNum, int mustNum, int powerId) { }
    public void ScEntrantStartThrowFromDeckEvent(int[] cardIds, int mayNum, int mustNum, int powerId) { }
    public void ScEntrantStartAddNextBackCardEvent(int[] cardIds, int mayNum, int mustNum, int powerId) { }
    public void ScEntrantStartDrawAndThrowCardEvent(int[] cardIds, int mayNum, int mustNum, int powerId) { }
    public void ScTableAddPileCardEvent(int pileIndex, int entrantIndex) { }
    public void ScTableStartPileCardEvent(int pileIndex) { }
    public void ScTableOpenPileCardEvent(int pileIndex, int cardId, int entrantIndex, int point) { }
    public void ScTableEndPileCardEvent(int pileIndex) { }
    /// <summary>
    /// Five ints that line up with ScEntrantDamageEvent: target, damage, damage type, source kind,
    /// source index. No hit points are kept, so nothing is subtracted.
    /// </summary>
    public void ScTableDamageCardEvent(int targetPileIndex, int damage, int damageType, int fromType, int attackPileIndex) { }
    public void ScTableUpdateCardHpEvent(int pileIndex, int changedHp) { }
    public void ScSupplyUpdateCardPriceEvent(int pileIndex, int changedPrice) { }
    public void ScEntrantBuryFromDeckEvent(int[] cardIds, int[] cardIndex) { }
    /// <summary>
    /// Same shape as the card selections above, but the array holds dice colors instead of card
    /// ids.
    /// </summary>
    public void ScEntrantStartAddChosenDiceEvent(int[] diceColors, int mayNum, int mustNum, int powerId) { }
    public void ScEntrantCopyFromHandCardsEvent() { }
    public void ScEntrantGetFromWasteCardsEvent() { }
    public void ScEntrantChangeHandCardEvent() { }
    public void ScEntrantChargeBackEvent() { }
    public void ScEntrantAddNextBackCardEvent(int entrantIndex, int cardId) { }
    public void ScEntrantHandToNextBackCardEvent(int entrantIndex, int cardId, int index) { }
    /// <summary>
    /// Has five ints, while the two methods below take only a card id and an index, without an
    /// entrant.
    /// </summary>
    public void ScEntrantGotCardEvent(int entrantIndex, int cardId, int pileType, int pileIndex, int to) { }
    public void ScEntrantGotCardToDeckEvent(int cardId, int index) { }
    public void ScEntrantGotCardToHandEvent(int cardId, int index) { }
    public void ScEntrantThrowCardsFromDeckEvent(int entrantIndex, int[] cardIds) { }
    public void ScEntrantAddHandCardsEvent(int entrantIndex, int[] cardIds) { }
    public void ScEntrantDrawNextBackCardsEvent(int entrantIndex, int[] cardIds) { }
    public void ScEntrantDeadEvent(int entrantIndex) { }
    public void ScEntrantOnModEvent(int entrantIndex, int powerId) { }
    public void ScEntrantOffModEvent(int entrantIndex, int powerId) { }
    public void ScEntrantActiveModEvent(int entrantIndex, int powerId) { }
    public void ScEntrantIncCardEvent(int entrantIndex, int cardId) { }
    public void ScEntrantDecCardEvent(int entrantIndex, int cardId) { }
    public void ScEntrantBuriedCardEvent(int entrantIndex, int cardId) { }
    /// <summary>
    /// The dist pair stands before the card pair here; CsEntrantDropCardAction and
    /// ScEntrantDropCardSuccessEvent put the card pair first.
    /// </summary>
    public void ScEntrantVanishCardEvent(int entrantIndex, int dist, int distIndex, int cardId, int cardIndex) { }
    public void ScEntrantFinalizeTmpSelect() { }
    public void ScEntrantSelectSupplyAction(int entrant_index, int card_id, int index) { }
    public void ScEntrantSelectTableAction(int entrant_index, int card_kind, int card_id, int index) { }
    public void ScEntrantOnCancelAction(int entrant_index) { }
    public void ScEntrantClearHandEvent(int entrant_index, int[] hand_ids, int[] dropped_ids, int[] got_ids) { }
    /// <summary>
    /// The two arrays are not compared, so a length mismatch between ids and indexes passes
    /// unnoticed.
    /// </summary>
    public void ScEntrantThrowCardsFromHandEvent(int entrant_index, int[] card_ids, int[] index_set) { }
    public void ScEntrantFinishPhaseEvent(int entrant_index) { }
    /// <summary>
    /// The on event carries a uid as its last argument and the off event does not. The table
    /// version below has the uid but no entrant index. args is one int, not an array.
    /// </summary>
    public void ScEntrantCardPowerOnEvent(int entrantIndex, int cardId, int args, int uid) { }
    public void ScEntrantCardPowerOffEvent(int entrantIndex, int cardId, int args) { }
    public void ScTableCardPowerOnEvent(int cardId, int args, int uid) { }
    public void ScEntrantDrawCardEvent(int[] card_ids) { }
    public void ScEntrantDrawSupplyCardEvent(int[] card_ids, int[] index_set, int[] price_set) { }
    public void ScEntrantGetCardEvent(int entrant_index, int dice_pow, int kind, int card_id) { }
    public void ScEntrantDefeatMonsterEvent(int entrantIndex, int totalSharedPoint, int cardId, int index) { }
    public void ScEntrantFailedDefeatMonsterEvent(int entrantIndex, int cardId, int index) { }
    public void ScEntrantGotArtifactEvent(int entrantIndex, int cardId, int index) { }
    public void ScEntrantFailedGotArtifactEvent(int entrantIndex, int cardId, int index) { }
    public void ScEntrantGotActionEvent(int entrantIndex, int cardId, int index) { }
    public void ScEntrantFailedGotActionEvent(int entrantIndex, int cardId, int index) { }
    public void ScEntrantUpdateHandEnablementEvent(int[] card_ids) { }
    /// <summary>
    /// Takes only the point value, while the point updates below put an entrant index first.
    /// </summary>
    public void ScUpdateGem(int point) { }
    public void ScEntrantUpdateAttackPointEvent(int entrant_index, int point) { }
    public void ScEntrantUpdateActionPointEvent(int entrant_index, int point) { }
    public void ScEntrantUpdateSherdPointEvent(int entrant_index, int point) { }
    public void ScEntrantUpdateHitPointEvent(int entrant_index, int hp) { }
    public void ScEntrantDamageEvent(int entrantIndex, int damageNum, int damageType, int damageFrom, int fromIndex) { }
    public void ScEntrantDropCardSuccessEvent(int entrantIndex, int cardId, int index, int distType, int distIndex, int tmpPoint) { }
    public void ScEntrantDropCardFailureEvent(int entrant_index, int card_id, int index) { }
    public void ScEntrantStartOtherSelectWaitingEvent() { }
    public void ScEntrantFinishOtherSelectWaitingEvent() { }
    public void ScEntrantBuryFromHandCardsEvent(int entrant_index, int[] card_ids, int[] index_set) { }
    /// <summary>
    /// Another selection start with ids, mayNum, mustNum and powerId; its array is named card_id
    /// but holds several ids.
    /// </summary>
    public void ScEntrantStartTmpSelectFromHandEvent(int[] card_id, int mayNum, int mustNum, int powerId) { }
    public void ScEntrantUpdateCanGetTableEvent(int[] card_id) { }
    public void ScEntrantUpdateCanGetSupplyEvent(int[] card_id) { }
    public void ScEntrantStartBuryFromHandEvent(int[] card_id, int mayNum, int mustNum, int powerId) { }
    public void ScEntrantSelectTmpCardSuccessEvent(int card_id, int index) { }
    public void ScEntrantSelectTmpCardFailureEvent(int card_id, int index) { }
    public void ScEntrantClearTmpCardSuccessEvent(int card_id, int index) { }
    public void ScEntrantClearTmpCardFailureEvent(int card_id, int index) { }
    public void ScEntrantSelectTmpChoiceSuccessEvent(int index) { }
    public void ScEntrantSelectTmpChoiceFailureEvent(int index) { }
    public void ScEntrantClearTmpChoiceSuccessEvent(int index) { }
    public void ScEntrantClearTmpChoiceFailureEvent(int index) { }
    public void ScEntrantFinishTmpAction(int entrant_index) { }
    public void ScToAi(int entrantIndex) { }
    public void ScToPlayer(int entrantIndex) { }
    /// <summary>
    /// Keep this list equal to the interface in order and types; parameter names may differ,
    /// because C# matches an implementation by types alone.
    /// </summary>
    public void ScRentoryOk(int entrantSize, int[] avatarIds, string avatarNames, int[] avatarHps, int[] avatarMaxHps, int[] avatarAiIndex, int stageId, int maxTurn, int turn, int tableCardMax, int[] tableCards, int tableCardNum, int[] tableHp, int[] allCard0, int[] allCard1, int[] allCard2, int[] allCard3, int graveNum, int yourNo, int[] supplyCards, int[] handCards, int handDecksNum, int usedNum) { }
    /// <summary>
    /// Unlike ScEntrantStartAddChosenDiceEvent, this dice selection has no powerId.
    /// </summary>
    public void ScEntrantStartSelectDiceEvent(int[] dice_ids, int mayNum, int mustNum) { }
    public void ScEntrantSelectTmpDiceSuccessEvent(int dice_id, int index) { }
    public void ScEntrantSelectTmpDiceFailureEvent(int dice_id, int index) { }
    public void ScEntrantClearTmpDiceSuccessEvent(int dice_id, int index) { }
    public void ScEntrantClearTmpDiceFailureEvent(int dice_id, int index) { }
    public void ScEntrantUntouchableOnEvent() { }
    public void ScEntrantUntouchableOffEvent() { }
    public void ScMatchStartFailed(int matchId) { }
    public void ScKeepAlive() { }
    /// <summary>
    /// An error number is swallowed like any other argument: no exception is thrown, so a benchmark
    /// run goes on after it.
    /// </summary>
    public void ScErrorNo(int errorType) { }
    public void ScWasteDecCardEvent(int cardId) { }
    public void ScUpdateAchievementData(int[] achievementInvId, int[] achievementId, int[] achievementProgress, string achievementEndAt) { }
    public void ScUpdateAchievementProgress(int achivementInvId, int state, int progress) { }
    /// <summary>
    /// Four int arrays in a row, where only position separates card ids, drop types, bp and gp.
    /// Their lengths are not checked.
    /// </summary>
    public void ScHandCardsTmpDataUpdate(int[] cardsId, int[] cardsDropType, int[] cardsBp, int[] cardsGp) { }
    public void ScTableUpdateCardBpEvent(int pileIndex, int changedBp) { }
    /// <summary>
    /// Six ints come first and the only string last. A null replaceText does no harm here, because
    /// it is not read.
    /// </summary>
    public void ScEntrantStartSelectPowerTextEvent(int titleKind, int captionKind, int buttonKind, int mayNum, int mustNum, int defaultIndex, string replaceText) { }
    public void ScTableWinPileCardEvent(int pileIndex, int entrantIndex) { }
}
