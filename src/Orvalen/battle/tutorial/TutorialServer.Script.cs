/*
 * Drives the guided match as a table of phase commands: InitTutorialState ties the phases of state
 * to their actions, and the methods below it supply the larger ones. An action may end its phase
 * through Next, as talks, panels and the scripted draw, dice and item steps do. Pointer, mark and
 * AllOn commands do not advance, so a phase made only of these stays open until something else
 * moves it on. TutorialReady has to run before the talks, because it finds the balloon they speak
 * through and opens the match with the script's fixed cards.
 */
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;
using P = Orvalen.Battle.TutorialState.Phase;
using T = Orvalen.Shell.ConstPhrase.TutorialPhraseManager.Timing;

namespace Orvalen.Battle;

// The script: the actions of every phase, the set-up and the simple draw, dice and item phases.
public sealed partial class TutorialServer
{
    /// <summary>Seconds before the first talk and before the closing talk.</summary>
    public const float FirstTalkWait = 2f;
    public const float ClosingTalkWait = 5.5f;

    private void InitTutorialState()
    {
        // The routine is created inside the lambda, so each run of the phase gets a fresh
        // iterator. TalkManage calls Next after its last line, so no other command of a talk phase
        // may advance as well. A wait of 0 skips its pause.
        void Talk(P p, T timing, float wait = 0f) => state.AddCommand(p, () => QueueRoutine(TalkManage(timing, wait)));
        // Phase names count panels from 1, the index here from 0: ShowInfo1 shows panel 0. The
        // panels share one canvas group, so each needs its Hide before the next Show; otherwise
        // the old panel is still active when the canvas fades back in.
        void Show(P p, int panel) => state.AddCommand(p, () => StartRoutine(ShowTutorialInfo(panel)));
        void Hide(P p, int panel) => state.AddCommand(p, () => StartRoutine(HideTutorialInfo(panel)));
        // The card's position is looked up when the phase runs, so hand is an index into the cards
        // held at that moment. For example 0, 1, 2 points from hand card 0 to table frame 2, while
        // 0, 2, 1 points to supply frame 1.
        void Point(P p, int hand, int dist, int index) => state.AddCommand(p, () => PlayTargetCardEffect(hand, dist, index));
        void PointOff(P p) => state.AddCommand(p, StopTargetCardEffect);
        void On(P p) => state.AddCommand(p, AllOn);
        void Do(P p, Action action) => state.AddCommand(p, action);

        Do(P.Ready, ScEntrantUntouchableOnEvent);
        Do(P.Ready, TutorialReady);
        Show(P.ShowInfo1, 0);
        Do(P.WaitTap, () => StartRoutine(WaitTap()));
        // This is where a skip takes effect: if the skip button was pressed by the time panel 0
        // has faded out, HideTutorialInfo jumps to ShowInfo6 instead of calling Next, passing over
        // the turns.
        Hide(P.HideInfo1, 0);
        Talk(P.Turn1Talk1, T.Timing1_1, FirstTalkWait);
        Do(P.Turn1PopTable, Turn1PopTable);
        Talk(P.Turn1Talk2, T.Timing1_2);
        // The panel is shown and hidden in phases of its own, so the talk between them plays while
        // it is up.
        Show(P.ShowInfo2, 1);
        Talk(P.Turn1Talk2_, T.Timing1_2_);
        Hide(P.HideInfo2, 1);
        Show(P.ShowInfo3, 2);
        Talk(P.Turn1Talk2__, T.Timing1_2__);
        Hide(P.HideInfo3, 2);
        Do(P.Turn1Dice, Turn1Dice);
        Talk(P.Turn1Talk3, T.Timing1_3);
        Do(P.Turn1DrawHand, Turn1DrawHand);
        Talk(P.Turn1Talk4, T.Timing1_4);
        On(P.Turn1DropCrystal1);
        // Lifts the block set in Ready, at the first phase that lets the player act. Later drop
        // phases need only AllOn, which the next talk undoes by calling AllOff.
        Do(P.Turn1DropCrystal1, ScEntrantUntouchableOffEvent);
        Point(P.Turn1DropCrystal1, 0, 1, 2);
        PointOff(P.Turn1Talk5);
        Talk(P.Turn1Talk5, T.Timing1_5);
        Point(P.Turn1DropKnife1, 0, 1, 0);
        On(P.Turn1DropKnife1);
        PointOff(P.Turn1Talk6);
        Talk(P.Turn1Talk6, T.Timing1_6);
        // Only the first turn marks the turn-end button; the later PushEndTurn phases just call
        // AllOn. The marker stays until Turn1Talk7 stops it.
        Do(P.Turn1PushEndTurn, PlayTargetMarkEffectEndTurn);
        On(P.Turn1PushEndTurn);
        Do(P.Turn1Talk7, StopTargetMarkEffect);
        Talk(P.Turn1Talk7, T.Timing1_7);
        Do(P.Turn1LongSwordPurchase, Turn1LongSwordPurchase);
        Talk(P.Turn1Talk8, T.Timing1_8);
        Do(P.Turn1MonsterBattle, Turn1MonsterBattle);
        Talk(P.Turn1Talk9, T.Timing1_9);
        Do(P.Turn1Finish, Turn1Finish);

        Talk(P.Turn2Talk1, T.Timing2_1);
        Do(P.Turn2Dice, Turn2Dice);
        Talk(P.Turn2Talk2, T.Timing2_2);
        Do(P.Turn2Draw, Turn2Draw);
        Talk(P.Turn2Talk3, T.Timing2_3);
        Point(P.Turn2DropCrystal1, 0, 2, 0);
        On(P.Turn2DropCrystal1);
        PointOff(P.Turn2ItemGet);
        Do(P.Turn2ItemGet, Turn2ItemGet);
        Talk(P.Turn2Talk4, T.Timing2_4);
        Point(P.Turn2DropLongSword, 2, 1, 0);
        On(P.Turn2DropLongSword);
        PointOff(P.Turn2Talk5);
        Talk(P.Turn2Talk5, T.Timing2_5);
        On(P.Turn2DropKnife2);
        Point(P.Turn2DropKnife2, 0, 1, 2);
        PointOff(P.Turn2Talk6);
        Talk(P.Turn2Talk6, T.Timing2_6);
        On(P.Turn2PushEndTurn);
        Do(P.Turn2MonsterBattle, Turn2MonsterBattle);
        Talk(P.Turn2Talk7, T.Timing2_7);
        Show(P.ShowInfo4, 3);
        Talk(P.Turn2Talk7_, T.Timing2_7_);
        Hide(P.HideInfo4, 3);
        Do(P.Turn2Finish, Turn2Finish);

        Talk(P.Turn3Talk1, T.Timing3_1);
        Do(P.Turn3PoPAI, Turn3PoPAI);
        Talk(P.Turn3Talk2, T.Timing3_2);
        Show(P.ShowInfo5, 4);
        Talk(P.Turn3Talk2_, T.Timing3_2_);
        Hide(P.HideInfo5, 4);
        Talk(P.Turn3Talk3, T.Timing3_3);
        Point(P.Turn3DropBash, 4, 1, 2);
        On(P.Turn3DropBash);
        PointOff(P.Turn3Talk4);
        Talk(P.Turn3Talk4, T.Timing3_4);
        Point(P.Turn3DropPoison, 4, 2, 1);
        On(P.Turn3DropPoison);
        PointOff(P.Turn3Talk5);
        Talk(P.Turn3Talk5, T.Timing3_5);
        Point(P.Turn3DropRump1, 0, 1, 0);
        On(P.Turn3DropRump1);
        PointOff(P.Turn3Talk6);
        Talk(P.Turn3Talk6, T.Timing3_6);
        On(P.Turn3PushEndTurn);
        Talk(P.Turn3Talk7, T.Timing3_7);
        Do(P.Turn3PurchaseBoth, Turn3PurchaseBoth);
        Talk(P.Turn3Talk8, T.Timing3_8);
        Do(P.Turn3LongSwordPurchase, Turn3LongSwordPurchase);
        Talk(P.Turn3Talk9, T.Timing3_9);
        Do(P.Turn3MonsterBattle, Turn3MonsterBattle);
        Talk(P.Turn3Talk10, T.Timing3_10);
        Do(P.Turn3Finish, Turn3Finish);

        Talk(P.Turn4Talk1, T.Timing4_1);
        Point(P.Turn4DropCrystal1, 0, 2, 1);
        On(P.Turn4DropCrystal1);
        PointOff(P.Turn4ItemGet);
        Do(P.Turn4ItemGet, Turn4ItemGet);
        Talk(P.Turn4Talk2, T.Timing4_2);
        Do(P.Turn4Finish, Turn4Finish);

        Talk(P.Turn5Talk1, T.Timing5_1);
        Point(P.Turn5DropT, 4, 2, 2);
        On(P.Turn5DropT);
        PointOff(P.Turn5Talk2);
        Talk(P.Turn5Talk2, T.Timing5_2);
        Point(P.Turn5DropBash, 3, 1, 1);
        On(P.Turn5DropBash);
        PointOff(P.Turn5Talk3);
        Talk(P.Turn5Talk3, T.Timing5_3);
        Point(P.Turn5DropLongSword, 3, 1, 1);
        On(P.Turn5DropLongSword);
        PointOff(P.Turn5Talk4);
        Talk(P.Turn5Talk4, T.Timing5_4);
        On(P.Turn5PushEndTurn);
        Do(P.Turn5MonsterBattle, Turn5MonsterBattle);
        Talk(P.Turn5Talk5, T.Timing5_5);
        Do(P.Turn5Finish, Turn5Finish);
        Talk(P.Turn5Talk6, T.Timing5_6, ClosingTalkWait);
        Show(P.ShowInfo6, 5);
        Talk(P.Turn5Talk6_, T.Timing5_6_);
        // OnDeck ignores the deck buttons before this phase, even with the panel already visible.
        // The routine ends only once a deck is picked and confirmed; answering no resets the pick
        // to -1 and the wait goes on.
        Do(P.WaitDeckSelect, () => StartRoutine(WaitDeckSelect()));
        Talk(P.Turn5Talk6__, T.Timing5_6__);
        Do(P.End, TutorialEnd);
        Hide(P.HideInfo6, 5);
    }

    /// <summary>
    /// Should be reached once per phase, by the action that finishes it; a second call would step
    /// past the phase that follows.
    /// </summary>
    private void Next() => state.NextPhase(true);

    // Phase Ready, inside the first Instance: the balloon, the player's supply characters and the room.
    private void TutorialReady()
    {
        // Without a balloon the talks do not stall the script: Talk logs each line and returns
        // without waiting for a tap, and TalkManage still reaches Next.
        charaTalk = Scene.FindTalk();
        var player = Player.Instance;
        player.CurrentSupplyCharaIDs = initSupplyChara;
        player.MatchRoomID = 1;
        ScMatchOk(2, [1, 2, 3, 4], ConstPhrase.TutorialCharaNames[0] + ", " + ConstPhrase.TutorialCharaNames[1],
            [50, 50, 50, 50], [50, 50, 50, 50], [-1, -1, -1, -1], 1, 5, 0, 3, [], 12, [],
            initAllCard, initAllCard, initAllCard, initAllCard, 0, 0, initSupply, [], 8, 8);
        ScGameStart();
        for (var seat = 1; seat <= 3; seat++)
        {
            // A for loop's variable is shared by the lambdas that capture it, so a queued action
            // run after the loop would see 4. The copy keeps 1, 2 and 3 apart.
            var idx = seat;
            Queue(() =>
            {
                if (entrant is { } view) view.HideEntrantUI(idx, 0.01f);
                else Logger.Write(LogLevel.LogYellow, "TutorialServer: no seat view to hide panel", idx);
            });
        }
    }

    private void Turn1PopTable()
    {
        ScTableUpdateCardsIndexEvent([0, 0, 0], [0, 0, 0]);
        ScTableDrawCardsEvent(turn1Table, turn1TableIdx, []);
        Next();
    }

    private void Turn1Dice()
    {
        ScGameTurnStart(1);
        ScGameOpenCommonDice(turn1Dice);
        Next();
    }

    private void Turn1DrawHand()
    {
        ScEntrantDrawCardEvent(turn1Hand);
        ScGameDrawEntrantsCards();
        // Keeps the new hand out of play through the following talk, until Turn1DropCrystal1 calls
        // AllOn.
        AllOff();
        Next();
    }

    private void Turn2Dice()
    {
        ScGameOpenCommonDice(turn2Dice);
        ScTableCardPowerOnEvent(10002, 3, 0);
        ScEntrantIncCardEvent(0, 10);
        ScEntrantGotCardEvent(0, 10, 0, 0, 0);
        Next();
    }

    private void Turn2Draw()
    {
        ScEntrantDrawCardEvent(turn2Hand);
        Next();
    }

    private void Turn2ItemGet()
    {
        ScEntrantIncCardEvent(0, BashCardID);
        // The last argument equals the supply frame that Turn2DropCrystal1 points at, 0;
        // Turn4ItemGet likewise passes 1, the frame of Turn4DropCrystal1. Change each pair
        // together.
        ScEntrantGotActionEvent(0, BashCardID, 0);
        Next();
    }

    private void Turn3PoPAI()
    {
        // Brings back the panel of seat 1, one of the three hidden in TutorialReady. The seat view
        // is read when the queued action runs, not when it is queued.
        Queue(() =>
        {
            if (entrant is { } view) view.ShowEntrantUI(1, 0.3f);
            else Logger.Write(LogLevel.LogYellow, "TutorialServer: no seat view to show the opponent's panel");
        });
        Next();
    }

    private void Turn4ItemGet()
    {
        ScEntrantIncCardEvent(0, TCardID);
        ScEntrantGotActionEvent(0, TCardID, 1);
        Next();
    }

    private void Turn5Finish()
    {
        ScGameFinish(ResultRecord());
        Next();
    }

    /// <summary>The game result: win type 0, then four rows of nine, the points of rows 0 and 1 the script's.</summary>
    internal int[] ResultRecord()
    {
        var record = new List<int> { 0 };
        // Row r starts at index 1 + 9 * r with its own number, and its points follow at 2 + 9 * r:
        // row 1 begins at 10 and has its points at 11. The whole record is 1 + 4 * 9 = 37 long.
        // Rows 2 and 3 take 0 without reading TutorialSP, which therefore needs just two entries.
        for (var row = 0; row < 4; row++)
            record.AddRange([row, row < 2 ? TutorialSP[row] : 0, 0, 1, 2, 3, 0, 0, 0]);
        return [.. record];
    }
}
