namespace Orvalen.StandIn.Battle;

/// <summary>
/// What the stand-in battle server plays in one room: the room record it answers the battle start with, then
/// readable steps, one a line: <c>send &lt;message line&gt;</c>, <c>expect &lt;command line&gt;</c> (the next
/// command other than a keep-alive must read exactly so), <c>until &lt;ms&gt; &lt;command line&gt;</c> (commands are
/// taken until that one arrives or the time is up, whichever comes first), <c>wait &lt;ms&gt;</c> and <c>close</c>.
/// Blank lines and lines starting with # are skipped. Every step is checked when the scenario is read.
/// </summary>
public sealed class BattleScenario
{
    public const int MaxWaitMs = 5000;

    /// <summary>The longest an <c>until</c> step waits: a whole play phase.</summary>
    public const int MaxUntilMs = 60000;

    public enum StepKind
    {
        Send,
        Expect,
        Wait,
        Close,
        Until,
    }

    public sealed record Step(StepKind Kind, string Text, byte[]? Payload, int Ms);

    private BattleScenario(string name, byte[] room, object[] roomValues, IReadOnlyList<Step> steps)
    {
        Name = name;
        Room = room;
        this.roomValues = roomValues;
        Steps = steps;
    }

    private readonly object[] roomValues;

    public string Name { get; }

    /// <summary>The <c>ScMatchOk</c> payload.</summary>
    public byte[] Room { get; }

    public IReadOnlyList<Step> Steps { get; }

    /// <summary>True when the room's own seat is the logged-in player's avatar (see <see cref="RoomFor"/>).</summary>
    public bool SeatsThePlayer { get; private init; }

    /// <summary>The room's ids: the stage, the seats' avatars and every card id it names.</summary>
    public int StageId => (int)roomValues[6];

    public IReadOnlyList<int> AvatarIds => (int[])roomValues[1];

    /// <summary>Every card id of the room record (table, decks, supply, hand) and of the steps' card fields.</summary>
    public IEnumerable<int> RoomCardIds => new[] { 10, 13, 14, 15, 16, 19, 20 }.SelectMany(i => (int[])roomValues[i]);

    /// <summary>
    /// The room record with the own seat (<c>yourNo</c>) given this avatar's id and name, and, when a 24-card deck is
    /// given, that deck as the seat's cards with an opening hand from the start of each of its three segments.
    /// </summary>
    public byte[] RoomFor(int avatarId, string avatarName, int[]? deck = null)
    {
        var values = (object[])roomValues.Clone();
        int seat = (int)values[18];
        var ids = ((int[])values[1]).ToArray();
        var names = ((string)values[2]).Split(',');
        if (seat < 0 || seat >= ids.Length || seat >= names.Length)
            return Room;
        ids[seat] = avatarId;
        names[seat] = avatarName.Replace(",", "", StringComparison.Ordinal);
        values[1] = ids;
        values[2] = string.Join(",", names);
        if (deck is { Length: 24 } && seat < 4 && !deck.Contains(0))
        {
            values[13 + seat] = deck.ToArray();
            var hand = (int[])values[20];
            values[20] = new[] { 0, 8, 16, 1, 9, 17, 2, 10 }.Take(hand.Length).Select(i => deck[i]).ToArray();
        }
        return BattleEncoder.Encode("ScMatchOk", values);
    }

    /// <summary>Reads a scenario; its first step line must be <c>room ScMatchOk ...</c>. A bad line throws with its number.</summary>
    public static BattleScenario Parse(string name, string text, bool seatsThePlayer = false)
    {
        byte[]? room = null;
        object[] roomValues = [];
        var steps = new List<Step>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            int space = line.IndexOf(' ');
            string verb = space < 0 ? line : line[..space];
            string rest = space < 0 ? "" : line[(space + 1)..].Trim();
            try
            {
                switch (verb)
                {
                    case "room":
                        var (roomName, parsed) = BattleScriptLine.Parse(rest);
                        if (roomName != "ScMatchOk")
                            throw new FormatException("the room line must be a ScMatchOk");
                        room = BattleEncoder.EncodeLine(rest);
                        roomValues = parsed;
                        break;
                    case "until":
                        int untilSpace = rest.IndexOf(' ');
                        if (untilSpace < 0 || !int.TryParse(rest[..untilSpace], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int limit)
                            || limit > MaxUntilMs)
                            throw new FormatException($"an until step is 0 to {MaxUntilMs} ms, then a command");
                        var (awaited, awaitedValues) = BattleScriptLine.Parse(rest[(untilSpace + 1)..]);
                        if (BattleLayouts.Client(awaited).Fields.Count != awaitedValues.Length)
                            throw new FormatException($"{awaited} takes {BattleLayouts.Client(awaited).Fields.Count} values");
                        steps.Add(new Step(StepKind.Until, BattleScriptLine.Format(awaited, awaitedValues), null, limit));
                        break;
                    case "send":
                        steps.Add(new Step(StepKind.Send, rest, BattleEncoder.EncodeLine(rest), 0));
                        break;
                    case "expect":
                        var (command, values) = BattleScriptLine.Parse(rest);
                        var layout = BattleLayouts.Client(command);
                        if (layout.Fields.Count != values.Length)
                            throw new FormatException($"{command} takes {layout.Fields.Count} values");
                        steps.Add(new Step(StepKind.Expect, BattleScriptLine.Format(command, values), null, 0));
                        break;
                    case "wait":
                        int ms = int.Parse(rest, System.Globalization.CultureInfo.InvariantCulture);
                        if (ms is < 0 or > MaxWaitMs)
                            throw new FormatException($"a wait is 0 to {MaxWaitMs} ms");
                        steps.Add(new Step(StepKind.Wait, rest, null, ms));
                        break;
                    case "close":
                        steps.Add(new Step(StepKind.Close, "", null, 0));
                        break;
                    default:
                        throw new FormatException($"unknown step {verb}");
                }
            }
            catch (Exception e) when (e is FormatException or ArgumentException)
            {
                throw new FormatException($"scenario {name} line {n + 1}: {e.Message}", e);
            }
        }
        return new BattleScenario(name, room ?? throw new FormatException($"scenario {name} has no room line"), roomValues, steps)
        {
            SeatsThePlayer = seatsThePlayer,
        };
    }
}
