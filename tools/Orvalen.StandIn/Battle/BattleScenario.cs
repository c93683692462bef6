namespace Orvalen.StandIn.Battle;

/// <summary>
/// What the stand-in battle server plays in one room: the room record it answers the battle start with, then
/// readable steps, one a line: <c>send &lt;message line&gt;</c>, <c>expect &lt;command line&gt;</c> (the next
/// command other than a keep-alive must read exactly so), <c>wait &lt;ms&gt;</c> and <c>close</c>. Blank lines and
/// lines starting with # are skipped. Every step is checked when the scenario is read.
/// </summary>
public sealed class BattleScenario
{
    public const int MaxWaitMs = 5000;

    public enum StepKind
    {
        Send,
        Expect,
        Wait,
        Close,
    }

    public sealed record Step(StepKind Kind, string Text, byte[]? Payload, int Ms);

    private BattleScenario(string name, byte[] room, IReadOnlyList<Step> steps)
    {
        Name = name;
        Room = room;
        Steps = steps;
    }

    public string Name { get; }

    /// <summary>The <c>ScMatchOk</c> payload.</summary>
    public byte[] Room { get; }

    public IReadOnlyList<Step> Steps { get; }

    /// <summary>Reads a scenario; its first step line must be <c>room ScMatchOk ...</c>. A bad line throws with its number.</summary>
    public static BattleScenario Parse(string name, string text)
    {
        byte[]? room = null;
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
                        var (roomName, _) = BattleScriptLine.Parse(rest);
                        if (roomName != "ScMatchOk")
                            throw new FormatException("the room line must be a ScMatchOk");
                        room = BattleEncoder.EncodeLine(rest);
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
        return new BattleScenario(name, room ?? throw new FormatException($"scenario {name} has no room line"), steps);
    }
}
