using System.Globalization;
using System.Numerics;
using System.Text;

namespace Orvalen.Engine;

/// <summary>What a script step does.</summary>
public enum ScriptStepKind
{
    WaitScene,
    WaitObject,
    WaitLog,
    WaitFrames,
    Tap,
    LongPress,
    Drag,
    Type,
    Press,
    PointerDown,
    PointerMove,
    PointerUp,
    Screenshot,
    Quit,
}

/// <summary>Where a pointer step acts: a named object (its centre on screen) or a screen point.</summary>
public readonly record struct ScriptTarget(string? Name, Vector2 Point)
{
    public override string ToString() => Name is { } n ? $"\"{n}\"" : $"{Point.X.ToString(CultureInfo.InvariantCulture)},{Point.Y.ToString(CultureInfo.InvariantCulture)}";
}

/// <summary>How long a wait may take: seconds of unscaled game time, or frames.</summary>
public readonly record struct ScriptBound(double Seconds, int Frames)
{
    public static ScriptBound Default => new(10, 0);

    public override string ToString() => Frames > 0 ? $"{Frames} frames" : $"{Seconds.ToString(CultureInfo.InvariantCulture)} s";
}

/// <summary>One line of a script, parsed.</summary>
public sealed record ScriptStep(int Line, string Source, ScriptStepKind Kind, ScriptBound Bound)
{
    /// <summary>The scene state, object name, log text, typed text or screenshot path.</summary>
    public string Text { get; init; } = "";
    public int Frames { get; init; }
    public Key Key { get; init; }
    public ScriptTarget From { get; init; }
    public ScriptTarget To { get; init; }
    /// <summary>How long a long press holds, in unscaled game seconds.</summary>
    public double Hold { get; init; } = 1;

    public override string ToString() => $"line {Line} \"{Source}\"";
}

/// <summary>
/// A script of input steps, one a line; blank lines and lines starting with # are skipped. Words are split
/// at spaces; "double quotes" keep spaces (\" and \\ inside them). Screen points are <c>x,y</c> in pixels from
/// the bottom left. Waits end after <c>within 5s</c> or <c>within 90 frames</c> (10 s when not given).
/// <code>
/// wait scene Title            wait object StartButton     wait log "entered the lobby"    wait frames 30
/// tap StartButton             tap 640,360                 long-press Card [for 1.5s]     drag Card to Slot
/// type "some text"            key Enter                   screenshot title.png            quit
/// press Card                  move 640,500                release
/// </code>
/// <c>press</c>, <c>move</c> and <c>release</c> hold the pointer down across the steps between them (a screenshot
/// of a card held up, say): <c>press</c> goes down on its target and stays down, <c>move</c> goes to its target in
/// the frames a drag takes, pressed or not, and <c>release</c> lifts the pointer where it is.
/// Pointer steps on a named object first wait for it to be shown and hit-testable; <c>type</c> waits for a
/// focused text field.
/// </summary>
public sealed class InputScript
{
    private InputScript(IReadOnlyList<ScriptStep> steps) => Steps = steps;

    public IReadOnlyList<ScriptStep> Steps { get; }

    /// <summary>The parsed script; a line it cannot read throws <see cref="FormatException"/> naming the line.</summary>
    public static InputScript Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var steps = new List<ScriptStep>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var source = lines[i].Trim();
            if (source.Length == 0 || source.StartsWith('#')) continue;
            try
            {
                steps.Add(ParseLine(i + 1, source));
            }
            catch (FormatException e)
            {
                throw new FormatException($"line {i + 1} \"{source}\": {e.Message}");
            }
        }
        return new InputScript(steps);
    }

    private static ScriptStep ParseLine(int line, string source)
    {
        var words = Words(source);
        var bound = TakeBound(words);
        var verb = words[0];
        string Arg(int index, string what) => index < words.Count ? words[index] : throw new FormatException($"{verb} needs {what}");
        void NoMore(int count)
        {
            if (words.Count > count) throw new FormatException($"unexpected \"{words[count]}\"");
        }
        ScriptStep Step(ScriptStepKind kind) => new(line, source, kind, bound);

        switch (verb)
        {
            case "wait":
                var what = Arg(1, "scene, object, log or frames");
                var value = Arg(2, "what to wait for");
                NoMore(3);
                return what switch
                {
                    "scene" => Step(ScriptStepKind.WaitScene) with { Text = value },
                    "object" => Step(ScriptStepKind.WaitObject) with { Text = value },
                    "log" => Step(ScriptStepKind.WaitLog) with { Text = value },
                    "frames" => Step(ScriptStepKind.WaitFrames) with { Frames = Count(value) },
                    _ => throw new FormatException($"wait is for scene, object, log or frames, not \"{what}\""),
                };
            case "tap":
                var tapped = Target(Arg(1, "an object name or x,y"));
                NoMore(2);
                return Step(ScriptStepKind.Tap) with { From = tapped };
            case "long-press":
                var pressed = Target(Arg(1, "an object name or x,y"));
                var hold = 1.0;
                if (words.Count > 2)
                {
                    if (words[2] != "for") throw new FormatException($"unexpected \"{words[2]}\"");
                    hold = Seconds(Arg(3, "a hold time such as 1.5s"));
                    NoMore(4);
                }
                return Step(ScriptStepKind.LongPress) with { From = pressed, Hold = hold };
            case "drag":
                var from = Target(Arg(1, "where it starts"));
                if (Arg(2, "\"to\"") != "to") throw new FormatException($"drag needs \"to\", not \"{words[2]}\"");
                var to = Target(Arg(3, "where it ends"));
                NoMore(4);
                return Step(ScriptStepKind.Drag) with { From = from, To = to };
            case "press":
                var down = Target(Arg(1, "an object name or x,y"));
                NoMore(2);
                return Step(ScriptStepKind.PointerDown) with { From = down };
            case "move":
                var moveTo = Target(Arg(1, "an object name or x,y"));
                NoMore(2);
                return Step(ScriptStepKind.PointerMove) with { To = moveTo };
            case "release":
                NoMore(1);
                return Step(ScriptStepKind.PointerUp);
            case "type":
                var typed = Arg(1, "the text");
                NoMore(2);
                return Step(ScriptStepKind.Type) with { Text = typed };
            case "key":
                var name = Arg(1, "a key name");
                NoMore(2);
                if (!Enum.TryParse<Key>(name, ignoreCase: true, out var key) || key == Key.None || !Enum.IsDefined(key) || char.IsDigit(name[0]))
                    throw new FormatException($"no key \"{name}\"");
                return Step(ScriptStepKind.Press) with { Key = key };
            case "screenshot":
                var path = Arg(1, "a file");
                NoMore(2);
                return Step(ScriptStepKind.Screenshot) with { Text = path };
            case "quit":
                NoMore(1);
                return Step(ScriptStepKind.Quit);
            default:
                throw new FormatException($"no step \"{verb}\"");
        }
    }

    // "within 5s" / "within 90 frames" at the end of a line.
    private static ScriptBound TakeBound(List<string> words)
    {
        var at = words.IndexOf("within");
        if (at < 0) return ScriptBound.Default;
        var rest = words.Count - at - 1;
        ScriptBound bound;
        if (rest == 2 && words[at + 2] == "frames") bound = new ScriptBound(0, Count(words[at + 1]));
        else if (rest == 1) bound = new ScriptBound(Seconds(words[at + 1]), 0);
        else throw new FormatException("within needs a time such as 5s or 90 frames, at the end of the line");
        words.RemoveRange(at, words.Count - at);
        if (words.Count == 0) throw new FormatException("within needs a step before it");
        return bound;
    }

    private static int Count(string word) =>
        int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new FormatException($"\"{word}\" is not a positive whole number");

    private static double Seconds(string word) =>
        word.EndsWith('s') && double.TryParse(word.AsSpan(0, word.Length - 1), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) && s > 0
            ? s
            : throw new FormatException($"\"{word}\" is not a time such as 5s or 0.5s");

    private static ScriptTarget Target(string word)
    {
        var comma = word.IndexOf(',');
        if (comma > 0 &&
            float.TryParse(word.AsSpan(0, comma), NumberStyles.Float, CultureInfo.InvariantCulture, out var x) &&
            float.TryParse(word.AsSpan(comma + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
            return new ScriptTarget(null, new Vector2(x, y));
        return new ScriptTarget(word, default);
    }

    private static List<string> Words(string line)
    {
        var words = new List<string>();
        var word = new StringBuilder();
        for (var i = 0; i < line.Length; i++)
        {
            var c = line[i];
            if (char.IsWhiteSpace(c))
            {
                if (word.Length > 0) words.Add(word.ToString());
                word.Clear();
                continue;
            }
            if (c != '"')
            {
                word.Append(c);
                continue;
            }
            var closed = false;
            for (i++; i < line.Length; i++)
            {
                if (line[i] == '\\' && i + 1 < line.Length && line[i + 1] is '"' or '\\') word.Append(line[++i]);
                else if (line[i] == '"')
                {
                    closed = true;
                    break;
                }
                else word.Append(line[i]);
            }
            if (!closed) throw new FormatException("a quote is not closed");
            // An empty quoted word still counts.
            words.Add(word.ToString());
            word.Clear();
        }
        if (word.Length > 0) words.Add(word.ToString());
        return words;
    }
}
