namespace Orvalen.StandIn.Battle;

/// <summary>
/// The stand-in battle server's rooms. The wire-test rooms (3001 to 3008) have two seats: the player on seat 0
/// (avatar 501, "Ann") with the hand [10, 11, 12] and the supply row [31, 32, 33], the opponent on seat 1 (avatar
/// 502, "Bob"); their card ids are bare numbers that only the session tests read. The sample duels (<see cref="Duels"/>),
/// which the match server announces, use stages, cards and characters of the sample master data, seat the
/// logged-in player and name an opponent whose profile the data server answers; each is a file under Battle/ beside the
/// stand-in (<see cref="Read"/>).
/// </summary>
public static class BattleScenarios
{
    /// <summary>One duel the match server can announce: its room, its opponent and the stage ids of the period.</summary>
    public sealed record SampleDuel(string Name, int Room, int OpponentId, string OpponentName, int OpponentLevel, string OpponentParts,
        (int Rank, int Casual, int Event) Stages, string Text);

    public const string DefaultDuel = "duel";

    /// <summary>The folder beside the stand-in that holds the sample duels, one <c>NAME.scenario</c> file each.</summary>
    public const string FolderName = "Battle";

    public const string FileExtension = ".scenario";

    /// <summary>A duel file larger than this is not read.</summary>
    public const int MaxFileBytes = 64 * 1024;

    private static readonly Lazy<(IReadOnlyList<SampleDuel> Duels, IReadOnlyList<string> Problems)> files = new(() => ReadFolder(Folder));

    public static string Folder => Path.Combine(AppContext.BaseDirectory, FolderName);

    /// <summary>The duels by name, read from <see cref="Folder"/> once; the default first, then by name.</summary>
    public static IReadOnlyList<SampleDuel> Duels => files.Value.Duels;

    /// <summary>The duel files that could not be read, one line each naming the file; they are left out of <see cref="Duels"/>.</summary>
    public static IReadOnlyList<string> FileProblems => files.Value.Problems;

    /// <summary>True for a duel name: lower-case letters, digits and inner hyphens, as a file name without any path.</summary>
    public static bool IsDuelName(string name) =>
        name.Length is > 0 and <= 40 && name.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-') && name[0] != '-' && name[^1] != '-';

    /// <summary>
    /// Reads one duel file: its first step line is <c>match ROOM OPPONENT "NAME" LEVEL "PARTS" [RANK,CASUAL,EVENT]</c> (the room
    /// the match server announces, the opponent's profile and the period's stage ids), the rest a scenario in the step format of
    /// <see cref="BattleScenario"/>. A bad file throws a <see cref="FormatException"/> naming the duel and the line.
    /// </summary>
    public static SampleDuel Read(string name, string text)
    {
        var lines = text.Split('\n');
        int at = Array.FindIndex(lines, l => l.Trim().Length > 0 && !l.TrimStart().StartsWith('#'));
        if (at < 0 || !lines[at].TrimStart().StartsWith("match ", StringComparison.Ordinal))
            throw new FormatException($"scenario {name}: the first step line must be a match line");
        object[] v;
        try
        {
            v = BattleScriptLine.Parse(lines[at].Trim()).Values;
        }
        catch (FormatException e)
        {
            throw new FormatException($"scenario {name} line {at + 1}: {e.Message}", e);
        }
        if (v is not [int room, int opponent, string opponentName, int level, string parts, int[] { Length: 3 } stages])
            throw new FormatException($"scenario {name} line {at + 1}: a match line is: match ROOM OPPONENT \"NAME\" LEVEL \"PARTS\" [RANK,CASUAL,EVENT]");
        // The match line leaves a blank one behind, so the scenario's line numbers stay those of the file.
        lines[at] = "";
        var duel = new SampleDuel(name, room, opponent, opponentName, level, parts, (stages[0], stages[1], stages[2]), string.Join('\n', lines));
        _ = Scenario(duel);
        return duel;
    }

    /// <summary>The duels of a folder's scenario files, the default first, and a line for each file left out.</summary>
    internal static (IReadOnlyList<SampleDuel> Duels, IReadOnlyList<string> Problems) ReadFolder(string folder)
    {
        var duels = new List<SampleDuel>();
        var problems = new List<string>();
        string[] paths;
        try
        {
            paths = Directory.GetFiles(folder, "*" + FileExtension);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (duels, [$"{folder}: {e.Message}"]);
        }
        // By duel name: "hand-drops.scenario" sorts before "hand.scenario", its name after "hand".
        foreach (var path in paths.OrderBy(Path.GetFileNameWithoutExtension, StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            var file = Path.GetFileName(path);
            try
            {
                if (!IsDuelName(name))
                    throw new FormatException("a duel's name is lower-case letters, digits and hyphens");
                var info = new FileInfo(path);
                if (info.LinkTarget is not null || info.Length > MaxFileBytes)
                    throw new FormatException($"not a plain file of at most {MaxFileBytes} bytes");
                duels.Add(Read(name, File.ReadAllText(path, System.Text.Encoding.UTF8)));
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                problems.Add($"{file}: {e.Message}");
            }
        }
        int first = duels.FindIndex(d => d.Name == DefaultDuel);
        if (first < 0)
            problems.Add($"{DefaultDuel}{FileExtension}: the default duel is missing");
        else
        {
            var duel = duels[first];
            duels.RemoveAt(first);
            duels.Insert(0, duel);
        }
        return (duels, problems);
    }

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
