/*
 * Plays the server's side of a scripted duel: a drop or turn end from the player is tested against
 * the current phase, answered with server events and followed by a step to the next phase. A drop
 * runs from CsEntrantDropCardAction through Accepts to AfterDrop, while the resolution and finish
 * methods replay fixed rounds with literal damage and remaining hit points. Hurt and Points keep
 * the running totals in TutorialHP and TutorialSP. Event order is part of the script: a pile is
 * started, opened card by card, won if a seat takes it, then ended.
 */
using Orvalen.Engine;
using P = Orvalen.Battle.TutorialState.Phase;
using MasterCard = Orvalen.Models.Card;

namespace Orvalen.Battle;

// The player's drops and turn ends checked against the phase, and the scripted resolutions and ends of turns.
public sealed partial class TutorialServer
{
    /// <summary>
    /// Values of dist_type in a drop. The pointer and vanish calls below write them as bare 1 and
    /// 2, so a change here must reach those literals too.
    /// </summary>
    public const int TableFrame = 1;
    public const int SupplyFrame = 2;
    /// <summary>
    /// Card ids the script compares and sends. The finish methods repeat them as plain numbers: [1,
    /// 1, 1, 5, 5] is three Crystals and two Knives.
    /// </summary>
    private const int Crystal = 1;
    private const int Knife = 5;
    private const int LongSword = 6;
    private const int Poison = 10;
    private const int Gem = 19;

    public void CsEntrantDropCardAction(int card_id, int card_index, int dist_type, int dist_index)
    {
        // A stopped duel gives no answer at all, neither success nor failure.
        if (IsStopped)
        {
            Logger.Write(LogLevel.LogYellow, "TutorialServer: a drop after the tutorial duel ended, ignored");
            return;
        }
        var phase = state.phase;
        if (!Accepts(phase, card_id, dist_type, dist_index, out var point))
        {
            Logger.Write(LogLevel.Log, "TutorialServer: drop of card", card_id, "on", dist_type == TableFrame ? "table" : "supply", "frame", dist_index,
                "refused in phase", phase);
            // A refusal leaves the phase alone, so the same drop is still awaited; card_index goes
            // back as it came.
            ScEntrantDropCardFailureEvent(0, card_id, card_index);
            return;
        }
        // The success answer precedes the pile card and whatever AfterDrop adds, since those build
        // on a drop already accepted.
        ScEntrantDropCardSuccessEvent(0, card_id, card_index, dist_type, dist_index, point);
        ScTableAddPileCardEvent(dist_index, 0);
        AfterDrop(phase, card_id);
    }

    // Whether the phase takes this card on this place, and the point the success event carries.
    private static bool Accepts(P phase, int card, int distType, int distIndex, out int point)
    {
        // A missing master card does not refuse the drop; it only makes the point 0.
        var master = MasterCard.ID(card);
        point = 0;
        bool Is(int wanted, int type, int index) => card == wanted && distType == type && distIndex == index;
        switch (phase)
        {
            // The guard covers the whole range of phases. In Turn1DropCrystal2 a Knife on table
            // frame 0 fails it, matches no other label and ends in default as refused.
            case >= P.Turn1DropCrystal1 and <= P.Turn1DropCrystal3 when Is(Crystal, TableFrame, 2):
            case P.Turn2DropCrystal1 or P.Turn2DropCrystal2 when Is(Crystal, SupplyFrame, 0):
                point = master?.GP ?? 0;
                return true;
            case P.Turn1DropKnife1 or P.Turn1DropKnife2 or P.Turn2DropKnife1 when Is(Knife, TableFrame, 0):
            case P.Turn2DropKnife2 when Is(Knife, TableFrame, 2):
            case P.Turn2DropLongSword when Is(LongSword, TableFrame, 0):
            case P.Turn5DropLongSword when Is(LongSword, TableFrame, 1):
            case P.Turn5DropKnife1 or P.Turn5DropKnife2 when Is(Knife, TableFrame, 1):
            // Poison may go on any supply frame, unlike the drops above that name one frame.
            case P.Turn3DropPoison when card == Poison && distType == SupplyFrame:
                point = master?.BP ?? 0;
                return true;
            // The point stays 0 here, which is also the point Turn3MonsterBattle opens this card
            // with.
            case P.Turn3DropBash when Is(BashCardID, TableFrame, 2):
            case P.Turn5DropT when Is(TCardID, SupplyFrame, 2):
                return true;
            case P.Turn5DropBash when Is(BashCardID, TableFrame, 1):
                // A fixed point, equal to the one Turn5MonsterBattle opens this card with.
                point = 2;
                return true;
            // The player chooses the order here: either card on any table frame except 1. DropType
            // 1 scores by BP, any other by GP.
            case >= P.Turn3DropRump1 and <= P.Turn3DropRump4 when card is Crystal or Knife && distType == TableFrame && distIndex != 1:
                point = master is null ? 0 : master.DropType == 1 ? master.BP : master.GP;
                return true;
            case >= P.Turn4DropCrystal1 and <= P.Turn4DropCrystal4 when card is Crystal or Gem && distType == SupplyFrame && distIndex == 1:
                point = master?.GP ?? 0;
                return true;
            default:
                return false;
        }
    }

    // What follows an accepted drop: the row's events, the pointer and the next phase.
    private void AfterDrop(P phase, int card)
    {
        switch (phase)
        {
            case P.Turn1DropCrystal1 or P.Turn1DropCrystal2:
                StopTargetCardEffect();
                NextPointer(0, 1, 2);
                break;
            case P.Turn1DropKnife1:
                StopTargetCardEffect();
                NextPointer(0, 1, 0);
                break;
            case P.Turn1DropCrystal3 or P.Turn1DropKnife2 or P.Turn2DropKnife1:
                StopTargetCardEffect();
                break;
            case P.Turn2DropCrystal1 or P.Turn2DropCrystal2:
                // Enum subtraction gives the number sent: the last crystal phase yields 0 and an
                // earlier one its distance to it, so reordering the phases changes the prices.
                ScSupplyUpdateCardPriceEvent(0, P.Turn2DropCrystal2 - phase);
                StopTargetCardEffect();
                if (phase == P.Turn2DropCrystal1) NextPointer(0, 2, 0);
                break;
            case P.Turn2DropLongSword:
                StopTargetCardEffect();
                NextPointer(0, 1, 0);
                break;
            case P.Turn3DropBash:
                ScEntrantDrawCardEvent([Poison]);
                break;
            case P.Turn3DropPoison:
                Hurt(0, 1);
                break;
            case >= P.Turn3DropRump1 and <= P.Turn3DropRump4:
                // The count includes this drop, so the third Crystal makes it 3 and moves the
                // pointer from frame 0 to frame 2.
                if (card == Crystal) turn3DropedCrystalCount++;
                if (phase == P.Turn3DropRump4) StopTargetCardEffect();
                else NextPointer(0, 1, turn3DropedCrystalCount <= 2 ? 0 : 2);
                break;
            case >= P.Turn4DropCrystal1 and <= P.Turn4DropCrystal4:
                ScSupplyUpdateCardPriceEvent(1, P.Turn4DropCrystal4 - phase);
                if (card == Crystal) turn4DropedCrystalCount++;
                // Here the count picks the hand position, 0 up to two Crystals and then 2, while
                // the target stays supply frame 1.
                if (phase == P.Turn4DropCrystal4) StopTargetCardEffect();
                else NextPointer(turn4DropedCrystalCount <= 2 ? 0 : 2, 2, 1);
                break;
            case P.Turn5DropT:
                Hurt(0, 1);
                ScEntrantDrawCardEvent([LongSword, Knife]);
                break;
            case P.Turn5DropBash:
                ScEntrantDrawCardEvent([Knife]);
                // Seat 1's three cards on frame 1 are the three seat 1 rows that
                // Turn5MonsterBattle opens.
                for (var i = 0; i < 3; i++) ScTableAddPileCardEvent(1, 1);
                break;
            case P.Turn5DropLongSword or P.Turn5DropKnife1:
                NextPointer(3, 1, 1);
                break;
            case P.Turn5DropKnife2:
                StopTargetCardEffect();
                break;
        }
        Next();
    }

    // The pointer moves to its next target once the animations queued before have played.
    private void NextPointer(int hand, int dist, int index) => Queue(() => PlayTargetCardEffect(hand, dist, index));

    /// <summary>
    /// The player's turn end: ignored without an answer when the duel is stopped or the phase does
    /// not allow it.
    /// </summary>
    public void CsEntrantOnCancelAction()
    {
        if (IsStopped || !IsEndTurnEnable()) return;
        if (state.phase == P.Turn3PushEndTurn)
        {
            // Seat 1 places its cards only now, before the cancel and end of play are announced.
            for (var i = 0; i < 3; i++) ScTableAddPileCardEvent(0, 1);
            for (var i = 0; i < 3; i++) ScTableAddPileCardEvent(2, 1);
        }
        ScEntrantOnCancelAction(0);
        ScGameEndPlay();
        Next();
    }

    // Short forms of the resolutions.

    private void Hurt(int seat, int n)
    {
        // The damage event carries the loss, the hit point event the new total, so the subtraction
        // must sit between them. Nothing clamps the total at zero.
        ScEntrantDamageEvent(seat, n, 0, 0, 0);
        TutorialHP[seat] -= n;
        ScEntrantUpdateHitPointEvent(seat, TutorialHP[seat]);
    }

    /// <summary>
    /// Adds before sending, because the event carries the seat's new total and not the gain.
    /// </summary>
    private void Points(int seat, int n)
    {
        TutorialSP[seat] += n;
        ScEntrantUpdateSherdPointEvent(seat, TutorialSP[seat]);
    }

    private void Open(int pile, int card, int seat, int point) => ScTableOpenPileCardEvent(pile, card, seat, point);

    // One opened card of a battle: the card, its damage to the monster, the points it gives and the hurt it costs.
    private void Row(int pile, int card, int seat, int point, int damage, int hpLeft, int points, int hurt)
    {
        Open(pile, card, seat, point);
        // Zero damage skips both events and hpLeft is then ignored. hpLeft is not computed, so
        // each row's value must be the previous one less its damage.
        if (damage > 0)
        {
            ScTableDamageCardEvent(pile, damage, 0, 0, 0);
            ScTableUpdateCardHpEvent(pile, hpLeft);
        }
        if (points > 0) Points(seat, points);
        if (hurt > 0) Hurt(seat, hurt);
    }

    /// <summary>
    /// The three Crystals open with a running point of 1, 2, 3; the LongSword is handed over once
    /// the pile has ended.
    /// </summary>
    private void Turn1LongSwordPurchase()
    {
        ScTableStartPileCardEvent(2);
        for (var v = 1; v <= 3; v++) Open(2, Crystal, 0, v);
        ScTableWinPileCardEvent(2, 0);
        ScTableEndPileCardEvent(2);
        Points(0, 1);
        ScEntrantIncCardEvent(0, LongSword);
        ScEntrantGotArtifactEvent(0, LongSword, 2);
        ScGamePurchaseResult();
        Next();
    }

    /// <summary>
    /// Two Knives take the monster to 1 and then 0. Seat 0 gains 1 + 1 + 2 = 4 points and loses 1
    /// hit point.
    /// </summary>
    private void Turn1MonsterBattle()
    {
        ScTableStartPileCardEvent(0);
        Row(0, Knife, 0, 1, 1, 1, 1, 1);
        Row(0, Knife, 0, 2, 1, 0, 1, 0);
        ScEntrantDefeatMonsterEvent(0, 1, 10000, 0);
        ScTableWinPileCardEvent(0, 0);
        ScTableEndPileCardEvent(0);
        Points(0, 2);
        ScGameBattleResult();
        Next();
    }

    /// <summary>
    /// Frame 0 falls from 3 to 1 to 0. Frame 2 ends without a winner at 3 hit points, and
    /// Turn3MonsterBattle goes on from there.
    /// </summary>
    private void Turn2MonsterBattle()
    {
        ScTableStartPileCardEvent(0);
        Row(0, LongSword, 0, 2, 2, 1, 2, 1);
        Row(0, Knife, 0, 3, 1, 0, 1, 0);
        ScEntrantDefeatMonsterEvent(0, 1, 10001, 0);
        Points(0, 2);
        ScTableWinPileCardEvent(0, 0);
        ScTableEndPileCardEvent(0);
        ScTableStartPileCardEvent(2);
        Row(2, Knife, 0, 1, 1, 3, 1, 1);
        ScTableEndPileCardEvent(2);
        ScGameBattleResult();
        Next();
    }

    /// <summary>
    /// Stops with the pile won but not ended; Turn3LongSwordPurchase ends it, so that step has to
    /// follow.
    /// </summary>
    private void Turn3PurchaseBoth()
    {
        ScTableStartPileCardEvent(0);
        for (var v = 1; v <= 3; v++)
        {
            Open(0, Crystal, 1, v);
            Open(0, Crystal, 0, v);
        }
        ScTableWinPileCardEvent(0, 1);
        Next();
    }

    /// <summary>
    /// Seat 1 gets the LongSword and seat 0 a Gem set aside, which Turn3Finish draws into the next
    /// turn.
    /// </summary>
    private void Turn3LongSwordPurchase()
    {
        ScTableEndPileCardEvent(0);
        ScEntrantIncCardEvent(1, LongSword);
        ScEntrantGotArtifactEvent(1, LongSword, 0);
        Points(1, 1);
        ScEntrantAddNextBackCardEvent(0, Gem);
        ScEntrantIncCardEvent(0, Gem);
        ScGamePurchaseResult();
        Next();
    }

    /// <summary>
    /// Continues from 3 hit points: 2, then 1, then 0. Seat 0 lands the last hit, but seat 1 dealt
    /// 2 of the 3 damage and takes the pile and its 2 points.
    /// </summary>
    private void Turn3MonsterBattle()
    {
        ScTableStartPileCardEvent(2);
        Row(2, Knife, 1, 1, 1, 2, 1, 1);
        Row(2, BashCardID, 0, 0, 0, 0, 0, 1);
        Row(2, Knife, 1, 1, 1, 1, 1, 1);
        Row(2, Knife, 0, 1, 1, 0, 1, 0);
        ScEntrantDefeatMonsterEvent(0, 1, 10002, 2);
        Points(1, 2);
        ScTableWinPileCardEvent(2, 1);
        ScTableEndPileCardEvent(2);
        ScGameBattleResult();
        Next();
    }

    /// <summary>
    /// The seven damages 2, 2, 1, 2, 1, 1, 1 add up to 10, leaving 8, 6, 5, 3, 2, 1, 0. Each row
    /// but the last costs its seat 6 hit points, 18 for either seat.
    /// </summary>
    private void Turn5MonsterBattle()
    {
        ScTableStartPileCardEvent(1);
        ScTableUpdateDiceEvent(turn5Dice, [4], [0]);
        Row(1, LongSword, 1, 2, 2, 8, 2, 6);
        Row(1, BashCardID, 0, 2, 2, 6, 2, 6);
        Row(1, Knife, 1, 1, 1, 5, 1, 6);
        Row(1, LongSword, 0, 2, 2, 3, 2, 6);
        Row(1, Knife, 1, 1, 1, 2, 1, 6);
        Row(1, Knife, 0, 1, 1, 1, 1, 6);
        Row(1, Knife, 0, 1, 1, 0, 1, 0);
        ScEntrantDefeatMonsterEvent(0, 5, 10004, 1);
        Points(0, 5);
        ScTableWinPileCardEvent(1, 0);
        ScTableEndPileCardEvent(1);
        ScGameBattleResult();
        Next();
    }

    /// <summary>
    /// Clears the five cards dropped this turn and reports the LongSword as gained.
    /// </summary>
    private void Turn1Finish()
    {
        ScTableDrawCardsEvent(turn2Table, turn2TableIdx, []);
        ScEntrantClearHandEvent(0, [], [1, 1, 1, 5, 5], [6]);
        EndTurn(2);
        Next();
    }

    /// <summary>
    /// Dice, table power and the new hand come after EndTurn, so they fall in turn 3.
    /// </summary>
    private void Turn2Finish()
    {
        ScTableDrawCardsEvent(turn3Table, turn3TableIdx, []);
        ScEntrantClearHandEvent(0, [], [1, 1, 6, 5, 5], [10, BashCardID]);
        EndTurn(3);
        ScGameOpenCommonDice(turn3Dice);
        ScTableCardPowerOnEvent(10004, 3, 0);
        ScEntrantDrawCardEvent(turn3Hand);
        Next();
    }

    private void Turn3Finish()
    {
        ScEntrantVanishCardEvent(0, 2, 1, Poison, 0);
        ScEntrantVanishCardEvent(0, 2, 2, Poison, 0);
        ScEntrantDecCardEvent(0, Poison);
        ScEntrantClearHandEvent(0, [], [1, 1, 5, 5, BashCardID], []);
        EndTurn(4);
        ScGameOpenCommonDice(turn4Dice);
        ScTableCardPowerOnEvent(10004, 3, 0);
        ScEntrantDrawCardEvent(turn4Hand);
        ScEntrantDrawNextBackCardsEvent(0, [Gem]);
        Next();
    }

    /// <summary>
    /// Sends a vanish for card index 0 to 3 on supply frame 1, where this turn's four drops went.
    /// Hand ids 5 and 6 are reported apart from the three dropped Crystals.
    /// </summary>
    private void Turn4Finish()
    {
        for (var k = 0; k < 4; k++) ScEntrantVanishCardEvent(0, 2, 1, Gem, k);
        ScEntrantDecCardEvent(0, Gem);
        ScEntrantClearHandEvent(0, [5, 6], [1, 1, 1], [TCardID]);
        EndTurn(5);
        ScGameOpenCommonDice(turn5Dice);
        ScTableCardPowerOnEvent(10004, 3, 0);
        ScEntrantDrawCardEvent(turn5Hand);
        Next();
    }

    /// <summary>
    /// Clears the seats' cards before the turn is closed and the next one opened; nextTurn is the
    /// absolute turn number.
    /// </summary>
    private void EndTurn(int nextTurn)
    {
        ScGameClearEntrantsCards();
        ScGameFinishTurn();
        ScGameTurnStart(nextTurn);
    }
}
