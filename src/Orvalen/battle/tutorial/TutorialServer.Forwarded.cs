/*
 * Relays duel events by name: each method asks Forward for a sink under its own name and calls the
 * operation of that name with the same arguments in the same order. A null from Forward drops that
 * one event, and the caller gets no exception or result to tell it so. The lookup is repeated for
 * every call, so a scripted sequence is not all or nothing. Arguments are neither checked, copied
 * nor stored here; running totals and the order of events belong to the callers.
 */
namespace Orvalen.Battle;

// The server events the tutorial hands on unchanged: each goes to the same operation of the battle session, which
// queues the duel state's update on the duel screen as it does for a server message.
public sealed partial class TutorialServer
{
    /// <summary>
    /// The name comes from nameof, so renaming the method carries the lookup name along. The
    /// pattern tests and binds the sink in one step, and Forward runs once per event.
    /// </summary>
    public void ScNegoCert(string cryptedSign, string ok)
    {
        if (Forward(nameof(ScNegoCert)) is { } sink) sink.ScNegoCert(cryptedSign, ok);
    }

    /// <summary>
    /// Both arguments are strings, so exchanging them would still compile; the message goes first
    /// and the key second.
    /// </summary>
    public void ScLoginCert(string msg, string key)
    {
        if (Forward(nameof(ScLoginCert)) is { } sink) sink.ScLoginCert(msg, key);
    }

    public void ScLoginFail()
    {
        if (Forward(nameof(ScLoginFail)) is { } sink) sink.ScLoginFail();
    }

    /// <summary>
    /// Twenty-three positional arguments, with long runs of int[] side by side. Two neighbours
    /// exchanged, such as avatarHps and avatarMaxHps, would compile and reach the session in the
    /// wrong place. The avatar names travel as one string while the other avatar values are arrays.
    /// </summary>
    public void ScMatchOk(int entrantSize, int[] avatarIds, string avatarNames, int[] avatarHps, int[] avatarMaxHps, int[] avatarAiIndex, int stageId, int maxTurn, int turn, int tableCardMax, int[] tableCards, int tableCardNum, int[] tableHp, int[] allCard0, int[] allCard1, int[] allCard2, int[] allCard3, int graveNum, int yourNo, int[] supplyCards, int[] handCards, int handDecksNum, int usedNum)
    {
        if (Forward(nameof(ScMatchOk)) is { } sink) sink.ScMatchOk(entrantSize, avatarIds, avatarNames, avatarHps, avatarMaxHps, avatarAiIndex, stageId, maxTurn, turn, tableCardMax, tableCards, tableCardNum, tableHp, allCard0, allCard1, allCard2, allCard3, graveNum, yourNo, supplyCards, handCards, handDecksNum, usedNum);
    }

    public void ScGameStart()
    {
        if (Forward(nameof(ScGameStart)) is { } sink) sink.ScGameStart();
    }

    /// <summary>
    /// Carries the result of the whole duel and is not the close of a single turn, which goes
    /// through ScGameFinishTurn.
    /// </summary>
    public void ScGameFinish(int[] result)
    {
        if (Forward(nameof(ScGameFinish)) is { } sink) sink.ScGameFinish(result);
    }

    /// <summary>
    /// Two arrays of one type, kinds before ids.
    /// </summary>
    public void ScGameDrawPhase(int[] kind_set, int[] id_set)
    {
        if (Forward(nameof(ScGameDrawPhase)) is { } sink) sink.ScGameDrawPhase(kind_set, id_set);
    }

    /// <summary>
    /// Takes the absolute turn number. EndTurn sends 2 to 5 here, after the old turn has been
    /// cleared and finished.
    /// </summary>
    public void ScGameTurnStart(int turn)
    {
        if (Forward(nameof(ScGameTurnStart)) is { } sink) sink.ScGameTurnStart(turn);
    }

    /// <summary>
    /// The finishes of turns 2, 3 and 4 send this after EndTurn, so the dice belong to the turn
    /// just started.
    /// </summary>
    public void ScGameOpenCommonDice(int[] dice_set)
    {
        if (Forward(nameof(ScGameOpenCommonDice)) is { } sink) sink.ScGameOpenCommonDice(dice_set);
    }

    /// <summary>
    /// The seconds are only handed on; no timer is started here.
    /// </summary>
    public void ScGameStartPlay(int waitSec)
    {
        if (Forward(nameof(ScGameStartPlay)) is { } sink) sink.ScGameStartPlay(waitSec);
    }

    /// <summary>
    /// Follows the cancel event in CsEntrantOnCancelAction, before the phase moves on.
    /// </summary>
    public void ScGameEndPlay()
    {
        if (Forward(nameof(ScGameEndPlay)) is { } sink) sink.ScGameEndPlay();
    }

    /// <summary>
    /// Closes a purchase: both purchase scripts send it after their last card and point events and
    /// before Next.
    /// </summary>
    public void ScGamePurchaseResult()
    {
        if (Forward(nameof(ScGamePurchaseResult)) is { } sink) sink.ScGamePurchaseResult();
    }

    /// <summary>
    /// Sent once per battle step and not once per pile: Turn2MonsterBattle resolves frames 0 and 2
    /// and then reports a single result.
    /// </summary>
    public void ScGameBattleResult()
    {
        if (Forward(nameof(ScGameBattleResult)) is { } sink) sink.ScGameBattleResult();
    }

    /// <summary>
    /// First of the three events of EndTurn; it must go out while the old turn is still open.
    /// </summary>
    public void ScGameClearEntrantsCards()
    {
        if (Forward(nameof(ScGameClearEntrantsCards)) is { } sink) sink.ScGameClearEntrantsCards();
    }

    public void ScGameDrawEntrantsCards()
    {
        if (Forward(nameof(ScGameDrawEntrantsCards)) is { } sink) sink.ScGameDrawEntrantsCards();
    }

    /// <summary>
    /// Sits between the clearing of the seats' cards and ScGameTurnStart in EndTurn.
    /// </summary>
    public void ScGameFinishTurn()
    {
        if (Forward(nameof(ScGameFinishTurn)) is { } sink) sink.ScGameFinishTurn();
    }

    public void ScGameDetermineEntrantStep(string can_select_done)
    {
        if (Forward(nameof(ScGameDetermineEntrantStep)) is { } sink) sink.ScGameDetermineEntrantStep(can_select_done);
    }

    /// <summary>
    /// Card ids come first and frame indices second. The turn finishes pass their script arrays
    /// with an empty boss_flag, and the sink receives those same array objects, so a change made to
    /// one would show in the script's data.
    /// </summary>
    public void ScTableDrawCardsEvent(int[] card_ids, int[] index_set, int[] boss_flag)
    {
        if (Forward(nameof(ScTableDrawCardsEvent)) is { } sink) sink.ScTableDrawCardsEvent(card_ids, index_set, boss_flag);
    }

    /// <summary>
    /// Takes the indices first and the card ids second, the reverse of ScTableDrawCardsEvent. Both
    /// are int[], so the compiler does not notice a mix-up.
    /// </summary>
    public void ScTableUpdateCardsIndexEvent(int[] indexSet, int[] cardIds)
    {
        if (Forward(nameof(ScTableUpdateCardsIndexEvent)) is { } sink) sink.ScTableUpdateCardsIndexEvent(indexSet, cardIds);
    }

    /// <summary>
    /// Three parallel-looking int arrays told apart by position only. Turn5MonsterBattle sends the
    /// common dice with one additional die, [4] and [0], after starting the pile and before opening
    /// its first card.
    /// </summary>
    public void ScTableUpdateDiceEvent(int[] base_dices, int[] additional_dices, int[] additinalDicesType)
    {
        if (Forward(nameof(ScTableUpdateDiceEvent)) is { } sink) sink.ScTableUpdateDiceEvent(base_dices, additional_dices, additinalDicesType);
    }

    /// <summary>
    /// Names one die by index, then its new number; the whole set goes through
    /// ScTableUpdateDiceEvent.
    /// </summary>
    public void ScTableChangeDiceEvent(int dice_index, int dice_num)
    {
        if (Forward(nameof(ScTableChangeDiceEvent)) is { } sink) sink.ScTableChangeDiceEvent(dice_index, dice_num);
    }

    /// <summary>
    /// Shares the shape cardIds, mayNum, mustNum, powerId with the other Start events that offer
    /// cards. Only the name tells them apart, so in each of them the name given to Forward and the
    /// operation called must agree; a copied line with one of the two left unchanged would still
    /// compile.
    /// </summary>
    public void ScEntrantStartThrowAndAddTmpAttackCardsFromHandEvent(int[] cardIds, int mayNum, int mustNum, int powerId)
    {
        if (Forward(nameof(ScEntrantStartThrowAndAddTmpAttackCardsFromHandEvent)) is { } sink) sink.ScEntrantStartThrowAndAddTmpAttackCardsFromHandEvent(cardIds, mayNum, mustNum, powerId);
    }

    /// <summary>
    /// Keeps mayNum ahead of mustNum as its siblings do; the two limits are plain ints and are not
    /// compared here.
    /// </summary>
    public void ScEntrantStartBuryFromHandAndGiveCardOtherEvent(int[] cardIds, int mayNum, int mustNum, int powerId)
    {
        if (Forward(nameof(ScEntrantStartBuryFromHandAndGiveCardOtherEvent)) is { } sink) sink.ScEntrantStartBuryFromHandAndGiveCardOtherEvent(cardIds, mayNum, mustNum, powerId);
    }

    public void ScEntrantStartGetFromWasteCardsEvent(int[] cardIds, int mayNum, int mustNum, int powerId)
    {
        if (Forward(nameof(ScEntrantStartGetFromWasteCardsEvent)) is { } sink) sink.ScEntrantStartGetFromWasteCardsEvent(cardIds, mayNum, mustNum, powerId);
    }

    public void ScEntrantStartCopyFromHandEvent(int[] cardIds, int mayNum, int mustNum, int powerId)
    {
        if (Forward(nameof(ScEntrantStartCopyFromHandEvent)) is { } sink) sink.ScEntrantStartCopyFromHandEvent(cardIds, mayNum, mustNum, powerId);
    }

    /// <summary>
    /// Same shape as the waste and hand variants above, so the choice of source lies in the
    /// operation's name and not in an argument.
    /// </summary>
    public void ScEntrantStartThrowFromDeckEvent(int[] cardIds, int mayNum, int mustNum, int powerId)
    {
        if (Forward(nameof(ScEntrantStartThrowFromDeckEvent)) is { } sink) sink.ScEntrantStartThrowFromDeckEvent(cardIds, mayNum, mustNum, powerId);
    }

    public void ScEntrantStartAddNextBackCardEvent(int[] cardIds, int mayNum, int mustNum, int powerId)
    {
        if (Forward(nameof(ScEntrantStartAddNextBackCardEvent)) is { } sink) sink.ScEntrantStartAddNextBackCardEvent(cardIds, mayNum, mustNum, powerId);
    }

    public void ScEntrantStartDrawAndThrowCardEvent(int[] cardIds, int mayNum, int mustNum, int powerId)
    {
        if (Forward(nameof(ScEntrantStartDrawAndThrowCardEvent)) is { } sink) sink.ScEntrantStartDrawAndThrowCardEvent(cardIds, mayNum, mustNum, powerId);
    }

    /// <summary>
    /// The pile comes before the seat, while most seat events start with the seat. A player's drop
    /// sends seat 0 here, and the script adds seat 1's cards in groups of three.
    /// </summary>
    public void ScTableAddPileCardEvent(int pileIndex, int entrantIndex)
    {
        if (Forward(nameof(ScTableAddPileCardEvent)) is { } sink) sink.ScTableAddPileCardEvent(pileIndex, entrantIndex);
    }

    /// <summary>
    /// Opens the resolution of one pile; the scripts send it before any card of that pile is
    /// opened.
    /// </summary>
    public void ScTableStartPileCardEvent(int pileIndex)
    {
        if (Forward(nameof(ScTableStartPileCardEvent)) is { } sink) sink.ScTableStartPileCardEvent(pileIndex);
    }

    /// <summary>
    /// Order is pile, card, seat, point. Row and Open pass their values in that order, for example
    /// 2, Crystal, 0, 3 for the third Crystal of turn 1.
    /// </summary>
    public void ScTableOpenPileCardEvent(int pileIndex, int cardId, int entrantIndex, int point)
    {
        if (Forward(nameof(ScTableOpenPileCardEvent)) is { } sink) sink.ScTableOpenPileCardEvent(pileIndex, cardId, entrantIndex, point);
    }

    /// <summary>
    /// Ends the pile started earlier. In turn 3 the start and the end lie in two different steps,
    /// with a phase change between them.
    /// </summary>
    public void ScTableEndPileCardEvent(int pileIndex)
    {
        if (Forward(nameof(ScTableEndPileCardEvent)) is { } sink) sink.ScTableEndPileCardEvent(pileIndex);
    }

    /// <summary>
    /// Carries the loss alone; Row sets the last three arguments to 0 and sends the remaining hit
    /// points in a separate event right after.
    /// </summary>
    public void ScTableDamageCardEvent(int targetPileIndex, int damage, int damageType, int fromType, int attackPileIndex)
    {
        if (Forward(nameof(ScTableDamageCardEvent)) is { } sink) sink.ScTableDamageCardEvent(targetPileIndex, damage, damageType, fromType, attackPileIndex);
    }

    /// <summary>
    /// Takes the hit points left, not the change: after a hit of 2 on 10, Row sends 8.
    /// </summary>
    public void ScTableUpdateCardHpEvent(int pileIndex, int changedHp)
    {
        if (Forward(nameof(ScTableUpdateCardHpEvent)) is { } sink) sink.ScTableUpdateCardHpEvent(pileIndex, changedHp);
    }

    /// <summary>
    /// The price is the new value and not a difference. Over the crystal drops of turns 2 and 4 it
    /// reaches 0 on the last one.
    /// </summary>
    public void ScSupplyUpdateCardPriceEvent(int pileIndex, int changedPrice)
    {
        if (Forward(nameof(ScSupplyUpdateCardPriceEvent)) is { } sink) sink.ScSupplyUpdateCardPriceEvent(pileIndex, changedPrice);
    }

    public void ScEntrantBuryFromDeckEvent(int[] cardIds, int[] cardIndex)
    {
        if (Forward(nameof(ScEntrantBuryFromDeckEvent)) is { } sink) sink.ScEntrantBuryFromDeckEvent(cardIds, cardIndex);
    }

    /// <summary>
    /// Offers dice colours where its siblings offer card ids; the array type is the same, so the
    /// values are not told apart by the compiler.
    /// </summary>
    public void ScEntrantStartAddChosenDiceEvent(int[] diceColors, int mayNum, int mustNum, int powerId)
    {
        if (Forward(nameof(ScEntrantStartAddChosenDiceEvent)) is { } sink) sink.ScEntrantStartAddChosenDiceEvent(diceColors, mayNum, mustNum, powerId);
    }

    public void ScEntrantCopyFromHandCardsEvent()
    {
        if (Forward(nameof(ScEntrantCopyFromHandCardsEvent)) is { } sink) sink.ScEntrantCopyFromHandCardsEvent();
    }

    public void ScEntrantGetFromWasteCardsEvent()
    {
        if (Forward(nameof(ScEntrantGetFromWasteCardsEvent)) is { } sink) sink.ScEntrantGetFromWasteCardsEvent();
    }

    public void ScEntrantChangeHandCardEvent()
    {
        if (Forward(nameof(ScEntrantChangeHandCardEvent)) is { } sink) sink.ScEntrantChangeHandCardEvent();
    }

    public void ScEntrantChargeBackEvent()
    {
        if (Forward(nameof(ScEntrantChargeBackEvent)) is { } sink) sink.ScEntrantChargeBackEvent();
    }

    /// <summary>
    /// Puts one card aside for a seat. Turn3LongSwordPurchase sends a Gem for seat 0, and
    /// ScEntrantDrawNextBackCardsEvent brings it back at the end of that turn.
    /// </summary>
    public void ScEntrantAddNextBackCardEvent(int entrantIndex, int cardId)
    {
        if (Forward(nameof(ScEntrantAddNextBackCardEvent)) is { } sink) sink.ScEntrantAddNextBackCardEvent(entrantIndex, cardId);
    }

    /// <summary>
    /// Adds the hand index to what ScEntrantAddNextBackCardEvent takes, since the card leaves the
    /// hand.
    /// </summary>
    public void ScEntrantHandToNextBackCardEvent(int entrantIndex, int cardId, int index)
    {
        if (Forward(nameof(ScEntrantHandToNextBackCardEvent)) is { } sink) sink.ScEntrantHandToNextBackCardEvent(entrantIndex, cardId, index);
    }

    /// <summary>
    /// Five ints in a row: seat, card, pile type, pile index, then the destination. Nothing but the
    /// position distinguishes them.
    /// </summary>
    public void ScEntrantGotCardEvent(int entrantIndex, int cardId, int pileType, int pileIndex, int to)
    {
        if (Forward(nameof(ScEntrantGotCardEvent)) is { } sink) sink.ScEntrantGotCardEvent(entrantIndex, cardId, pileType, pileIndex, to);
    }

    /// <summary>
    /// Has no seat argument, unlike ScEntrantGotCardEvent, and neither has the hand variant below.
    /// </summary>
    public void ScEntrantGotCardToDeckEvent(int cardId, int index)
    {
        if (Forward(nameof(ScEntrantGotCardToDeckEvent)) is { } sink) sink.ScEntrantGotCardToDeckEvent(cardId, index);
    }

    public void ScEntrantGotCardToHandEvent(int cardId, int index)
    {
        if (Forward(nameof(ScEntrantGotCardToHandEvent)) is { } sink) sink.ScEntrantGotCardToHandEvent(cardId, index);
    }

    public void ScEntrantThrowCardsFromDeckEvent(int entrantIndex, int[] cardIds)
    {
        if (Forward(nameof(ScEntrantThrowCardsFromDeckEvent)) is { } sink) sink.ScEntrantThrowCardsFromDeckEvent(entrantIndex, cardIds);
    }

    public void ScEntrantAddHandCardsEvent(int entrantIndex, int[] cardIds)
    {
        if (Forward(nameof(ScEntrantAddHandCardsEvent)) is { } sink) sink.ScEntrantAddHandCardsEvent(entrantIndex, cardIds);
    }

    /// <summary>
    /// Takes a list, so several cards set aside can return in one event; Turn3Finish sends a list
    /// of one Gem after the new hand is drawn.
    /// </summary>
    public void ScEntrantDrawNextBackCardsEvent(int entrantIndex, int[] cardIds)
    {
        if (Forward(nameof(ScEntrantDrawNextBackCardsEvent)) is { } sink) sink.ScEntrantDrawNextBackCardsEvent(entrantIndex, cardIds);
    }

    public void ScEntrantDeadEvent(int entrantIndex)
    {
        if (Forward(nameof(ScEntrantDeadEvent)) is { } sink) sink.ScEntrantDeadEvent(entrantIndex);
    }

    /// <summary>
    /// The On, Off and Active events take the same seat and power id, so the operation's name alone
    /// carries the change of state.
    /// </summary>
    public void ScEntrantOnModEvent(int entrantIndex, int powerId)
    {
        if (Forward(nameof(ScEntrantOnModEvent)) is { } sink) sink.ScEntrantOnModEvent(entrantIndex, powerId);
    }

    public void ScEntrantOffModEvent(int entrantIndex, int powerId)
    {
        if (Forward(nameof(ScEntrantOffModEvent)) is { } sink) sink.ScEntrantOffModEvent(entrantIndex, powerId);
    }

    public void ScEntrantActiveModEvent(int entrantIndex, int powerId)
    {
        if (Forward(nameof(ScEntrantActiveModEvent)) is { } sink) sink.ScEntrantActiveModEvent(entrantIndex, powerId);
    }

    /// <summary>
    /// No amount is given: one call stands for one card, and two cards need two calls. Turn 1 sends
    /// it for the LongSword before the artifact event.
    /// </summary>
    public void ScEntrantIncCardEvent(int entrantIndex, int cardId)
    {
        if (Forward(nameof(ScEntrantIncCardEvent)) is { } sink) sink.ScEntrantIncCardEvent(entrantIndex, cardId);
    }

    /// <summary>
    /// Counterpart of ScEntrantIncCardEvent. The finishes of turns 3 and 4 send it after the vanish
    /// events of the same card.
    /// </summary>
    public void ScEntrantDecCardEvent(int entrantIndex, int cardId)
    {
        if (Forward(nameof(ScEntrantDecCardEvent)) is { } sink) sink.ScEntrantDecCardEvent(entrantIndex, cardId);
    }

    public void ScEntrantBuriedCardEvent(int entrantIndex, int cardId)
    {
        if (Forward(nameof(ScEntrantBuriedCardEvent)) is { } sink) sink.ScEntrantBuriedCardEvent(entrantIndex, cardId);
    }

    /// <summary>
    /// The place type and the frame come before the card id. Turn4Finish passes 0, 2, 1, Gem and
    /// then card index 0 to 3.
    /// </summary>
    public void ScEntrantVanishCardEvent(int entrantIndex, int dist, int distIndex, int cardId, int cardIndex)
    {
        if (Forward(nameof(ScEntrantVanishCardEvent)) is { } sink) sink.ScEntrantVanishCardEvent(entrantIndex, dist, distIndex, cardId, cardIndex);
    }

    public void ScEntrantFinalizeTmpSelect()
    {
        if (Forward(nameof(ScEntrantFinalizeTmpSelect)) is { } sink) sink.ScEntrantFinalizeTmpSelect();
    }

    /// <summary>
    /// Takes no card kind, whereas the table variant below has card_kind between the seat and the
    /// card id.
    /// </summary>
    public void ScEntrantSelectSupplyAction(int entrant_index, int card_id, int index)
    {
        if (Forward(nameof(ScEntrantSelectSupplyAction)) is { } sink) sink.ScEntrantSelectSupplyAction(entrant_index, card_id, index);
    }

    public void ScEntrantSelectTableAction(int entrant_index, int card_kind, int card_id, int index)
    {
        if (Forward(nameof(ScEntrantSelectTableAction)) is { } sink) sink.ScEntrantSelectTableAction(entrant_index, card_kind, card_id, index);
    }

    /// <summary>
    /// Answers the player's turn end with seat 0, ahead of ScGameEndPlay.
    /// </summary>
    public void ScEntrantOnCancelAction(int entrant_index)
    {
        if (Forward(nameof(ScEntrantOnCancelAction)) is { } sink) sink.ScEntrantOnCancelAction(entrant_index);
    }

    /// <summary>
    /// Three lists follow the seat: cards still in hand, cards dropped, cards gained. An empty list
    /// is sent for a part with nothing in it, as in Turn4Finish with [5, 6], [1, 1, 1] and the one
    /// gained card.
    /// </summary>
    public void ScEntrantClearHandEvent(int entrant_index, int[] hand_ids, int[] dropped_ids, int[] got_ids)
    {
        if (Forward(nameof(ScEntrantClearHandEvent)) is { } sink) sink.ScEntrantClearHandEvent(entrant_index, hand_ids, dropped_ids, got_ids);
    }

    /// <summary>
    /// Card ids and indices are two separate arrays; their lengths are not compared here.
    /// </summary>
    public void ScEntrantThrowCardsFromHandEvent(int entrant_index, int[] card_ids, int[] index_set)
    {
        if (Forward(nameof(ScEntrantThrowCardsFromHandEvent)) is { } sink) sink.ScEntrantThrowCardsFromHandEvent(entrant_index, card_ids, index_set);
    }

    public void ScEntrantFinishPhaseEvent(int entrant_index)
    {
        if (Forward(nameof(ScEntrantFinishPhaseEvent)) is { } sink) sink.ScEntrantFinishPhaseEvent(entrant_index);
    }

    /// <summary>
    /// Carries a uid that the Off event below does not take.
    /// </summary>
    public void ScEntrantCardPowerOnEvent(int entrantIndex, int cardId, int args, int uid)
    {
        if (Forward(nameof(ScEntrantCardPowerOnEvent)) is { } sink) sink.ScEntrantCardPowerOnEvent(entrantIndex, cardId, args, uid);
    }

    public void ScEntrantCardPowerOffEvent(int entrantIndex, int cardId, int args)
    {
        if (Forward(nameof(ScEntrantCardPowerOffEvent)) is { } sink) sink.ScEntrantCardPowerOffEvent(entrantIndex, cardId, args);
    }

    /// <summary>
    /// Has no seat, as the card lies on the table. Three turn finishes send 10004, 3, 0 after
    /// opening the dice.
    /// </summary>
    public void ScTableCardPowerOnEvent(int cardId, int args, int uid)
    {
        if (Forward(nameof(ScTableCardPowerOnEvent)) is { } sink) sink.ScTableCardPowerOnEvent(cardId, args, uid);
    }

    /// <summary>
    /// No seat is passed. The script uses it for the player's new hand and for the cards drawn
    /// after a drop, such as LongSword and Knife in turn 5.
    /// </summary>
    public void ScEntrantDrawCardEvent(int[] card_ids)
    {
        if (Forward(nameof(ScEntrantDrawCardEvent)) is { } sink) sink.ScEntrantDrawCardEvent(card_ids);
    }

    /// <summary>
    /// Three int arrays in the order ids, frames, prices.
    /// </summary>
    public void ScEntrantDrawSupplyCardEvent(int[] card_ids, int[] index_set, int[] price_set)
    {
        if (Forward(nameof(ScEntrantDrawSupplyCardEvent)) is { } sink) sink.ScEntrantDrawSupplyCardEvent(card_ids, index_set, price_set);
    }

    /// <summary>
    /// The card id is the last of the four ints here, not the second as in many seat events.
    /// </summary>
    public void ScEntrantGetCardEvent(int entrant_index, int dice_pow, int kind, int card_id)
    {
        if (Forward(nameof(ScEntrantGetCardEvent)) is { } sink) sink.ScEntrantGetCardEvent(entrant_index, dice_pow, kind, card_id);
    }

    /// <summary>
    /// The point total stands between the seat and the card id. Turn 5 sends 0, 5, 10004, 1, where
    /// the final 1 is the frame just fought over.
    /// </summary>
    public void ScEntrantDefeatMonsterEvent(int entrantIndex, int totalSharedPoint, int cardId, int index)
    {
        if (Forward(nameof(ScEntrantDefeatMonsterEvent)) is { } sink) sink.ScEntrantDefeatMonsterEvent(entrantIndex, totalSharedPoint, cardId, index);
    }

    /// <summary>
    /// Takes no point total, so its arguments cannot be copied from the success event unchanged.
    /// </summary>
    public void ScEntrantFailedDefeatMonsterEvent(int entrantIndex, int cardId, int index)
    {
        if (Forward(nameof(ScEntrantFailedDefeatMonsterEvent)) is { } sink) sink.ScEntrantFailedDefeatMonsterEvent(entrantIndex, cardId, index);
    }

    /// <summary>
    /// Seat, card and frame: turn 1 sends 0, LongSword, 2, the frame whose pile was just won.
    /// </summary>
    public void ScEntrantGotArtifactEvent(int entrantIndex, int cardId, int index)
    {
        if (Forward(nameof(ScEntrantGotArtifactEvent)) is { } sink) sink.ScEntrantGotArtifactEvent(entrantIndex, cardId, index);
    }

    public void ScEntrantFailedGotArtifactEvent(int entrantIndex, int cardId, int index)
    {
        if (Forward(nameof(ScEntrantFailedGotArtifactEvent)) is { } sink) sink.ScEntrantFailedGotArtifactEvent(entrantIndex, cardId, index);
    }

    public void ScEntrantGotActionEvent(int entrantIndex, int cardId, int index)
    {
        if (Forward(nameof(ScEntrantGotActionEvent)) is { } sink) sink.ScEntrantGotActionEvent(entrantIndex, cardId, index);
    }

    public void ScEntrantFailedGotActionEvent(int entrantIndex, int cardId, int index)
    {
        if (Forward(nameof(ScEntrantFailedGotActionEvent)) is { } sink) sink.ScEntrantFailedGotActionEvent(entrantIndex, cardId, index);
    }

    public void ScEntrantUpdateHandEnablementEvent(int[] card_ids)
    {
        if (Forward(nameof(ScEntrantUpdateHandEnablementEvent)) is { } sink) sink.ScEntrantUpdateHandEnablementEvent(card_ids);
    }

    public void ScUpdateGem(int point)
    {
        if (Forward(nameof(ScUpdateGem)) is { } sink) sink.ScUpdateGem(point);
    }

    public void ScEntrantUpdateAttackPointEvent(int entrant_index, int point)
    {
        if (Forward(nameof(ScEntrantUpdateAttackPointEvent)) is { } sink) sink.ScEntrantUpdateAttackPointEvent(entrant_index, point);
    }

    public void ScEntrantUpdateActionPointEvent(int entrant_index, int point)
    {
        if (Forward(nameof(ScEntrantUpdateActionPointEvent)) is { } sink) sink.ScEntrantUpdateActionPointEvent(entrant_index, point);
    }

    /// <summary>
    /// Takes the seat's total after the change. Points updates TutorialSP first, and that total
    /// moves on even if no sink takes the event.
    /// </summary>
    public void ScEntrantUpdateSherdPointEvent(int entrant_index, int point)
    {
        if (Forward(nameof(ScEntrantUpdateSherdPointEvent)) is { } sink) sink.ScEntrantUpdateSherdPointEvent(entrant_index, point);
    }

    /// <summary>
    /// Sent by Hurt right after the damage event with the total already reduced; sending the loss
    /// here would set the wrong hit points.
    /// </summary>
    public void ScEntrantUpdateHitPointEvent(int entrant_index, int hp)
    {
        if (Forward(nameof(ScEntrantUpdateHitPointEvent)) is { } sink) sink.ScEntrantUpdateHitPointEvent(entrant_index, hp);
    }

    /// <summary>
    /// Carries the loss for one seat. Hurt fills the three arguments after the amount with 0.
    /// </summary>
    public void ScEntrantDamageEvent(int entrantIndex, int damageNum, int damageType, int damageFrom, int fromIndex)
    {
        if (Forward(nameof(ScEntrantDamageEvent)) is { } sink) sink.ScEntrantDamageEvent(entrantIndex, damageNum, damageType, damageFrom, fromIndex);
    }

    /// <summary>
    /// The last argument is the point that Accepts worked out; the place type precedes the frame,
    /// as in the player's request.
    /// </summary>
    public void ScEntrantDropCardSuccessEvent(int entrantIndex, int cardId, int index, int distType, int distIndex, int tmpPoint)
    {
        if (Forward(nameof(ScEntrantDropCardSuccessEvent)) is { } sink) sink.ScEntrantDropCardSuccessEvent(entrantIndex, cardId, index, distType, distIndex, tmpPoint);
    }

    /// <summary>
    /// Returns the seat, card and hand index of a refused drop, with no place, because nothing was
    /// laid down.
    /// </summary>
    public void ScEntrantDropCardFailureEvent(int entrant_index, int card_id, int index)
    {
        if (Forward(nameof(ScEntrantDropCardFailureEvent)) is { } sink) sink.ScEntrantDropCardFailureEvent(entrant_index, card_id, index);
    }

    public void ScEntrantStartOtherSelectWaitingEvent()
    {
        if (Forward(nameof(ScEntrantStartOtherSelectWaitingEvent)) is { } sink) sink.ScEntrantStartOtherSelectWaitingEvent();
    }

    public void ScEntrantFinishOtherSelectWaitingEvent()
    {
        if (Forward(nameof(ScEntrantFinishOtherSelectWaitingEvent)) is { } sink) sink.ScEntrantFinishOtherSelectWaitingEvent();
    }

    /// <summary>
    /// The seat is given here, while the Start event that asks for such a choice takes none.
    /// </summary>
    public void ScEntrantBuryFromHandCardsEvent(int entrant_index, int[] card_ids, int[] index_set)
    {
        if (Forward(nameof(ScEntrantBuryFromHandCardsEvent)) is { } sink) sink.ScEntrantBuryFromHandCardsEvent(entrant_index, card_ids, index_set);
    }

    /// <summary>
    /// Names its array card_id in the singular, yet it is a list like those of the other Start
    /// events.
    /// </summary>
    public void ScEntrantStartTmpSelectFromHandEvent(int[] card_id, int mayNum, int mustNum, int powerId)
    {
        if (Forward(nameof(ScEntrantStartTmpSelectFromHandEvent)) is { } sink) sink.ScEntrantStartTmpSelectFromHandEvent(card_id, mayNum, mustNum, powerId);
    }

    public void ScEntrantUpdateCanGetTableEvent(int[] card_id)
    {
        if (Forward(nameof(ScEntrantUpdateCanGetTableEvent)) is { } sink) sink.ScEntrantUpdateCanGetTableEvent(card_id);
    }

    public void ScEntrantUpdateCanGetSupplyEvent(int[] card_id)
    {
        if (Forward(nameof(ScEntrantUpdateCanGetSupplyEvent)) is { } sink) sink.ScEntrantUpdateCanGetSupplyEvent(card_id);
    }

    public void ScEntrantStartBuryFromHandEvent(int[] card_id, int mayNum, int mustNum, int powerId)
    {
        if (Forward(nameof(ScEntrantStartBuryFromHandEvent)) is { } sink) sink.ScEntrantStartBuryFromHandEvent(card_id, mayNum, mustNum, powerId);
    }

    /// <summary>
    /// Success and failure of selecting or clearing a card all take the card id and then its index,
    /// so the outcome is held by the operation's name.
    /// </summary>
    public void ScEntrantSelectTmpCardSuccessEvent(int card_id, int index)
    {
        if (Forward(nameof(ScEntrantSelectTmpCardSuccessEvent)) is { } sink) sink.ScEntrantSelectTmpCardSuccessEvent(card_id, index);
    }

    public void ScEntrantSelectTmpCardFailureEvent(int card_id, int index)
    {
        if (Forward(nameof(ScEntrantSelectTmpCardFailureEvent)) is { } sink) sink.ScEntrantSelectTmpCardFailureEvent(card_id, index);
    }

    public void ScEntrantClearTmpCardSuccessEvent(int card_id, int index)
    {
        if (Forward(nameof(ScEntrantClearTmpCardSuccessEvent)) is { } sink) sink.ScEntrantClearTmpCardSuccessEvent(card_id, index);
    }

    public void ScEntrantClearTmpCardFailureEvent(int card_id, int index)
    {
        if (Forward(nameof(ScEntrantClearTmpCardFailureEvent)) is { } sink) sink.ScEntrantClearTmpCardFailureEvent(card_id, index);
    }

    /// <summary>
    /// A choice has no card id; the index alone identifies it in this event and the three after it.
    /// </summary>
    public void ScEntrantSelectTmpChoiceSuccessEvent(int index)
    {
        if (Forward(nameof(ScEntrantSelectTmpChoiceSuccessEvent)) is { } sink) sink.ScEntrantSelectTmpChoiceSuccessEvent(index);
    }

    public void ScEntrantSelectTmpChoiceFailureEvent(int index)
    {
        if (Forward(nameof(ScEntrantSelectTmpChoiceFailureEvent)) is { } sink) sink.ScEntrantSelectTmpChoiceFailureEvent(index);
    }

    public void ScEntrantClearTmpChoiceSuccessEvent(int index)
    {
        if (Forward(nameof(ScEntrantClearTmpChoiceSuccessEvent)) is { } sink) sink.ScEntrantClearTmpChoiceSuccessEvent(index);
    }

    public void ScEntrantClearTmpChoiceFailureEvent(int index)
    {
        if (Forward(nameof(ScEntrantClearTmpChoiceFailureEvent)) is { } sink) sink.ScEntrantClearTmpChoiceFailureEvent(index);
    }

    /// <summary>
    /// Takes the seat, unlike ScEntrantFinalizeTmpSelect, which has no arguments.
    /// </summary>
    public void ScEntrantFinishTmpAction(int entrant_index)
    {
        if (Forward(nameof(ScEntrantFinishTmpAction)) is { } sink) sink.ScEntrantFinishTmpAction(entrant_index);
    }

    public void ScToAi(int entrantIndex)
    {
        if (Forward(nameof(ScToAi)) is { } sink) sink.ScToAi(entrantIndex);
    }

    public void ScToPlayer(int entrantIndex)
    {
        if (Forward(nameof(ScToPlayer)) is { } sink) sink.ScToPlayer(entrantIndex);
    }

    /// <summary>
    /// Same twenty-three parameters in the same order as ScMatchOk. A change to one list should be
    /// compared with the other, since a slip between neighbouring ints or arrays does not show at
    /// compile time.
    /// </summary>
    public void ScRentoryOk(int entrantSize, int[] avatarIds, string avatarNames, int[] avatarHps, int[] avatarMaxHps, int[] avatarAiIndex, int stageId, int maxTurn, int turn, int tableCardMax, int[] tableCards, int tableCardNum, int[] tableHp, int[] allCard0, int[] allCard1, int[] allCard2, int[] allCard3, int graveNum, int yourNo, int[] supplyCards, int[] handCards, int handDecksNum, int usedNum)
    {
        if (Forward(nameof(ScRentoryOk)) is { } sink) sink.ScRentoryOk(entrantSize, avatarIds, avatarNames, avatarHps, avatarMaxHps, avatarAiIndex, stageId, maxTurn, turn, tableCardMax, tableCards, tableCardNum, tableHp, allCard0, allCard1, allCard2, allCard3, graveNum, yourNo, supplyCards, handCards, handDecksNum, usedNum);
    }

    /// <summary>
    /// Has no powerId, so it does not fit the four-argument shape of the other Start events.
    /// </summary>
    public void ScEntrantStartSelectDiceEvent(int[] dice_ids, int mayNum, int mustNum)
    {
        if (Forward(nameof(ScEntrantStartSelectDiceEvent)) is { } sink) sink.ScEntrantStartSelectDiceEvent(dice_ids, mayNum, mustNum);
    }

    /// <summary>
    /// The dice answers follow the card answers in shape, a die id and then its index; a swapped
    /// pair would pass as two valid ints.
    /// </summary>
    public void ScEntrantSelectTmpDiceSuccessEvent(int dice_id, int index)
    {
        if (Forward(nameof(ScEntrantSelectTmpDiceSuccessEvent)) is { } sink) sink.ScEntrantSelectTmpDiceSuccessEvent(dice_id, index);
    }

    public void ScEntrantSelectTmpDiceFailureEvent(int dice_id, int index)
    {
        if (Forward(nameof(ScEntrantSelectTmpDiceFailureEvent)) is { } sink) sink.ScEntrantSelectTmpDiceFailureEvent(dice_id, index);
    }

    public void ScEntrantClearTmpDiceSuccessEvent(int dice_id, int index)
    {
        if (Forward(nameof(ScEntrantClearTmpDiceSuccessEvent)) is { } sink) sink.ScEntrantClearTmpDiceSuccessEvent(dice_id, index);
    }

    public void ScEntrantClearTmpDiceFailureEvent(int dice_id, int index)
    {
        if (Forward(nameof(ScEntrantClearTmpDiceFailureEvent)) is { } sink) sink.ScEntrantClearTmpDiceFailureEvent(dice_id, index);
    }

    public void ScEntrantUntouchableOnEvent()
    {
        if (Forward(nameof(ScEntrantUntouchableOnEvent)) is { } sink) sink.ScEntrantUntouchableOnEvent();
    }

    public void ScEntrantUntouchableOffEvent()
    {
        if (Forward(nameof(ScEntrantUntouchableOffEvent)) is { } sink) sink.ScEntrantUntouchableOffEvent();
    }

    public void ScMatchStartFailed(int matchId)
    {
        if (Forward(nameof(ScMatchStartFailed)) is { } sink) sink.ScMatchStartFailed(matchId);
    }

    public void ScKeepAlive()
    {
        if (Forward(nameof(ScKeepAlive)) is { } sink) sink.ScKeepAlive();
    }

    /// <summary>
    /// Carries neither seat nor amount, only the card id.
    /// </summary>
    public void ScWasteDecCardEvent(int cardId)
    {
        if (Forward(nameof(ScWasteDecCardEvent)) is { } sink) sink.ScWasteDecCardEvent(cardId);
    }
}
