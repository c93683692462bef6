namespace Orvalen.StandIn.Battle;

/// <summary>
/// The stand-in battle server's rooms. The wire-test rooms (3001 to 3008) have two seats: the player on seat 0
/// (avatar 501, "Ann") with the hand [10, 11, 12] and the supply row [31, 32, 33], the opponent on seat 1 (avatar
/// 502, "Bob"); their card ids are bare numbers that only the session tests read. The sample duels (<see cref="Duels"/>),
/// which the match server announces, use stages, cards and characters of the sample master data, seat the
/// logged-in player and name an opponent whose profile the data server answers.
/// </summary>
public static class BattleScenarios
{
    /// <summary>One duel the match server can announce: its room, its opponent and the stage ids of the period.</summary>
    public sealed record SampleDuel(string Name, int Room, int OpponentId, string OpponentName, int OpponentLevel, string OpponentParts,
        (int Rank, int Casual, int Event) Stages, string Text);

    public const string DefaultDuel = "duel";

    // The sample player's first deck and the rival's, 24 cards in three segments of characters 3, 11, 15 and 15, 11, 3.
    private const string PlayerDeck = "[301,301,302,302,303,303,304,305,1101,1101,1102,1102,1103,1103,1104,1105,1501,1501,1502,1502,1503,1503,1504,1505]";
    private const string RivalDeck = "[1501,1501,1502,1502,1503,1504,1504,1505,1101,1101,1101,1102,1103,1103,1104,1105,301,301,302,303,304,304,305,306]";

    /// <summary>The duels by name; the first is the default.</summary>
    public static IReadOnlyList<SampleDuel> Duels { get; } =
    [
        new(DefaultDuel, 4001, 77, "Rival", 9, "2,4,5,7,8,9,10", (1, 1, 0), $$"""
            # A short two-seat duel in the grey cave: one turn of the player (dice, a draw and a play phase that ends
            # when the player ends the turn or after 20 s), then the rival falls and the result names the player first.
            room ScMatchOk 2 [1001,77] "Sample Player,Rival" [20,20] [20,20] [-1,-1] 1 6 1 3 [9001,9002,9001] 12 [] {{PlayerDeck}} {{RivalDeck}} [] [] 0 0 [302,1102,1503] [301,303,1101,1501,304] 19 0
            expect CsBattleOk
            send ScGameStart
            send ScGameTurnStart 1
            send ScGameOpenCommonDice [3,5,2]
            expect CsSetReady
            send ScEntrantDrawCardEvent [1103]
            send ScGameStartPlay 20
            until 20000 CsEntrantOnCancelAction
            send ScEntrantOnCancelAction 0
            send ScGameEndPlay
            send ScEntrantUpdateSherdPointEvent 0 10
            send ScEntrantUpdateHitPointEvent 1 0
            send ScEntrantDeadEvent 1
            send ScGameFinishTurn
            send ScGameFinish [0,0,10,120,3,11,15,40,30,20,1,2,60,15,11,3,10,10,10]
            wait 1000
            close
            """),
        new("defeat", 4002, 78, "Warden", 14, "1,4,5,7,8,9,10,12", (1, 1, 0), $$"""
            # The same cave, lost: the rival's points reach the goal in the first turn and the result names the rival first.
            room ScMatchOk 2 [1001,78] "Sample Player,Warden" [20,20] [20,20] [-1,-1] 1 6 1 3 [9002,9001,9002] 12 [] {{PlayerDeck}} {{RivalDeck}} [] [] 0 0 [302,1102,1503] [301,303,1101,1501,304] 19 0
            expect CsBattleOk
            send ScGameStart
            send ScGameTurnStart 1
            send ScGameOpenCommonDice [1,1,2]
            expect CsSetReady
            send ScGameStartPlay 20
            until 20000 CsEntrantOnCancelAction
            send ScEntrantOnCancelAction 0
            send ScGameEndPlay
            send ScEntrantUpdateSherdPointEvent 1 10
            send ScEntrantUpdateHitPointEvent 0 0
            send ScEntrantDeadEvent 0
            send ScGameFinishTurn
            send ScGameFinish [2,1,10,90,15,11,3,30,20,10,0,1,20,3,11,15,5,5,5]
            wait 1000
            close
            """),
        new(CardDrop, 4003, 79, "Keeper", 11, "2,4,5,7,8,9,10", (1, 1, 0), $$"""
            # The cave's play phase with one drop: the first hand card (an attack card) onto the middle table monster,
            # which the server takes; then the turn end and the rival's fall, as in the default duel.
            room ScMatchOk 2 [1001,79] "Sample Player,Keeper" [20,20] [20,20] [-1,-1] 1 6 1 3 [9001,9002,9001] 12 [] {{PlayerDeck}} {{RivalDeck}} [] [] 0 0 [302,1102,1503] [301,303,1101,1501,304] 19 0
            expect CsBattleOk
            send ScGameStart
            send ScGameTurnStart 1
            send ScGameOpenCommonDice [3,5,2]
            expect CsSetReady
            send ScGameStartPlay 20
            until 20000 CsEntrantDropCardAction 301 0 1 1
            send ScEntrantDropCardSuccessEvent 0 301 0 1 1 2
            send ScTableAddPileCardEvent 1 0
            until 20000 CsEntrantOnCancelAction
            send ScEntrantOnCancelAction 0
            send ScGameEndPlay
            send ScEntrantUpdateSherdPointEvent 0 10
            send ScEntrantUpdateHitPointEvent 1 0
            send ScEntrantDeadEvent 1
            send ScGameFinishTurn
            send ScGameFinish [0,0,10,120,3,11,15,40,30,20,1,2,60,15,11,3,10,10,10]
            wait 1000
            close
            """),
    ];

    /// <summary>The duel where the player drops a hand card on a table monster.</summary>
    public const string CardDrop = "card-drop";

    /// <summary>The duel of that name, or none.</summary>
    public static SampleDuel? Duel(string name) => Duels.FirstOrDefault(d => d.Name == name);

    /// <summary>A sample duel read as the battle server plays it.</summary>
    public static BattleScenario Scenario(SampleDuel duel) => BattleScenario.Parse(duel.Name, duel.Text, seatsThePlayer: true);

    public const int Turn = 3001, CardPrompt = 3002, DiceThenCard = 3003, ComputerPlay = 3004, Missions = 3005,
        Finish = 3006, Idle = 3007, CloseMidDuel = 3008;

    public const string RoomLine =
        "room ScMatchOk 2 [501,502] \"Ann,Bob\" [20,20] [20,20] [] 3 15 1 6 [1,2,3,4,5,6] 20 [] [10,11,12,13] [20,21] [] [] 0 0 [31,32,33] [10,11,12] 7 0";

    /// <summary>The 19 values of the turn room's result: win type, then two rows of nine.</summary>
    public static readonly int[] Result = [1, 0, 30, 12, 3, 11, 15, 4, 4, 4, 1, 10, 8, 5, 6, 7, 2, 2, 2];

    private static readonly (int Room, string Name, string Steps)[] texts =
    [
        (Turn, "turn", """
            # One turn of the player: dice, a draw, a drop the server takes and one it refuses, the turn end,
            # the pile resolved in the player's favour and both hands cleared.
            send ScGameStart
            send ScGameTurnStart 1
            send ScGameOpenCommonDice [1,2,3]
            expect CsSetReady
            send ScEntrantDrawCardEvent [13]
            send ScGameStartPlay 30
            expect CsEntrantDropCardAction 11 1 1 2
            send ScEntrantDropCardSuccessEvent 0 11 1 1 2 4
            send ScTableAddPileCardEvent 2 0
            expect CsEntrantDropCardAction 12 1 1 7
            send ScEntrantDropCardFailureEvent 0 12 1
            expect CsEntrantOnCancelAction
            send ScEntrantOnCancelAction 0
            send ScGameEndPlay
            send ScTableStartPileCardEvent 2
            send ScTableOpenPileCardEvent 2 11 0 4
            send ScTableWinPileCardEvent 2 0
            send ScEntrantDefeatMonsterEvent 0 5 2 2
            send ScEntrantUpdateSherdPointEvent 0 5
            send ScTableEndPileCardEvent 2
            send ScEntrantClearHandEvent 0 [10,12,13] [11] []
            send ScEntrantClearHandEvent 1 [20] [] [21]
            send ScEntrantFinishPhaseEvent 0
            send ScEntrantUpdateHitPointEvent 1 17
            """),
        (CardPrompt, "card prompt", """
            # A card prompt: the opponent's points wait behind it until its finish.
            send ScGameStart
            send ScEntrantStartBuryFromHandEvent [10,11] 1 1 300
            send ScEntrantUpdateSherdPointEvent 1 3
            expect CsEntrantSelectTmpCard 10 0
            send ScEntrantSelectTmpCardSuccessEvent 10 0
            expect CsEntrantFinishTmpSelectCard
            send ScEntrantFinishTmpAction 0
            """),
        (DiceThenCard, "dice then card", """
            # A dice prompt, which does not pause, ends before a card prompt that stays open until its own finish.
            send ScGameStart
            send ScEntrantStartSelectDiceEvent [1,2,3] 1 1
            expect CsEntrantSelectTmpDice 2 1
            send ScEntrantSelectTmpDiceSuccessEvent 2 1
            expect CsEntrantFinishTmpSelectDice
            send ScEntrantFinishTmpAction 0
            send ScEntrantStartTmpSelectFromHandEvent [10] 1 1 301
            send ScEntrantUpdateSherdPointEvent 1 4
            expect CsEntrantSelectTmpCard 10 0
            send ScEntrantSelectTmpCardSuccessEvent 10 0
            expect CsEntrantFinishTmpSelectCard
            send ScEntrantFinishTmpAction 0
            """),
        (ComputerPlay, "computer play", """
            send ScGameStart
            send ScToAi 1
            wait 50
            send ScToPlayer 1
            """),
        (Missions, "missions", """
            send ScUpdateAchievementData [7001,7002] [12,13] [3,0] "2027-01-31 00:00:00|2027-02-28 00:00:00"
            send ScUpdateAchievementProgress 7001 1 5
            send ScUpdateAchievementProgress 7999 1 5
            """),
        (Finish, "finish", """
            # The result, then the server closes: a close after the result is no loss of the duel.
            send ScGameStart
            send ScGameFinish [1,0,30,12,3,11,15,4,4,4,1,10,8,5,6,7,2,2,2]
            wait 100
            close
            """),
        (Idle, "idle player", """
            # Two turns without a drop or a turn end: the second clearing of the player's hand logs them out.
            send ScGameOpenCommonDice [1,2]
            expect CsSetReady
            send ScEntrantClearHandEvent 0 [10] [] []
            send ScGameOpenCommonDice [3,4]
            expect CsSetReady
            send ScEntrantClearHandEvent 0 [11] [] []
            expect CsLogout
            """),
        (CloseMidDuel, "close mid-duel", """
            send ScGameStart
            send ScGameOpenCommonDice [1,2]
            wait 50
            close
            """),
    ];

    /// <summary>Every wire-test room, read afresh.</summary>
    public static IReadOnlyDictionary<int, BattleScenario> Rooms() =>
        texts.ToDictionary(t => t.Room, t => BattleScenario.Parse(t.Name, RoomLine + "\n" + t.Steps));

    /// <summary>The wire-test rooms and the sample duels, as the stand-in's battle server plays them.</summary>
    public static IReadOnlyDictionary<int, BattleScenario> AllRooms()
    {
        var rooms = Rooms().ToDictionary();
        foreach (var duel in Duels)
            rooms[duel.Room] = Scenario(duel);
        return rooms;
    }
}
