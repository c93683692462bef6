/*
 * Turns one line of battle script into a name with boxed values, and such a pair back into a line.
 * Parse moves one cursor, passed by reference, through the readers: each starts on its token's
 * first character and leaves the cursor just past its end. A value comes out as an int, an int[]
 * or a string, the types that BattleScenarios.Read matches on. Bad input throws a FormatException,
 * to which Read adds the duel and line number.
 */
using System.Globalization;
using System.Text;

namespace Orvalen.StandIn.Battle;

/// <summary>
/// The readable form of one battle message: its name, then its values separated by spaces; an int is
/// decimal, a list is <c>[1,2,3]</c> (<c>[]</c> when empty), a text is double-quoted with <c>\"</c> and
/// <c>\\</c> escapes. For example <c>ScEntrantStartSelectPowerTextEvent 1 2 1 1 1 0 "ok"</c>.
/// </summary>
public static class BattleScriptLine
{
    public static (string Name, object[] Values) Parse(string line)
    {
        int at = 0;
        string name = Word(line, ref at);
        if (name.Length == 0)
            throw new FormatException("empty battle script line");
        var values = new List<object>();
        while (SkipSpaces(line, ref at))
        {
            // The first character alone picks the reader. A list or text ends at its own closing
            // mark, so [1]"a" gives two values, while a number runs to the next space, so 1[2] is
            // refused.
            values.Add(line[at] switch
            {
                '[' => List(line, ref at),
                '"' => Text(line, ref at),
                _ => Number(Word(line, ref at)),
            });
        }
        return (name, values.ToArray());
    }

    public static string Format(string name, IReadOnlyList<object> values)
    {
        var line = new StringBuilder(name);
        foreach (var value in values)
        {
            line.Append(' ');
            switch (value)
            {
                case int i:
                    line.Append(i.ToString(CultureInfo.InvariantCulture));
                    break;
                // The int[] that Parse returns matches this case too, so parsed values can be
                // written again.
                case IReadOnlyList<int> list:
                    line.Append('[').AppendJoin(',', list.Select(v => v.ToString(CultureInfo.InvariantCulture))).Append(']');
                    break;
                case string text:
                    // Backslashes are doubled first; the other way round, those just added before
                    // quotes would be doubled too.
                    line.Append('"').Append(text.Replace("\\", "\\\\").Replace("\"", "\\\"")).Append('"');
                    break;
                default:
                    throw new ArgumentException($"cannot write a {value?.GetType().Name ?? "null"} value");
            }
        }
        return line.ToString();
    }

    private static bool SkipSpaces(string line, ref int at)
    {
        while (at < line.Length && char.IsWhiteSpace(line[at]))
            at++;
        return at < line.Length;
    }

    private static string Word(string line, ref int at)
    {
        SkipSpaces(line, ref at);
        int start = at;
        while (at < line.Length && !char.IsWhiteSpace(line[at]))
            at++;
        return line[start..at];
    }

    private static int Number(string word) =>
        int.TryParse(word, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)
            ? value
            : throw new FormatException($"not an integer: {word}");

    private static int[] List(string line, ref int at)
    {
        int close = line.IndexOf(']', at);
        if (close < 0)
            throw new FormatException("list without ]");
        string inner = line[(at + 1)..close];
        at = close + 1;
        // Blank brackets give an empty array, but [1,,2] throws because an empty part is no
        // integer.
        return inner.Trim().Length == 0 ? [] : inner.Split(',').Select(part => Number(part.Trim())).ToArray();
    }

    private static string Text(string line, ref int at)
    {
        var text = new StringBuilder();
        for (at++; at < line.Length; at++)
        {
            char c = line[at];
            if (c == '"')
            {
                at++;
                return text.ToString();
            }
            // The character after a backslash is taken literally, so \" does not end the text and
            // \n gives a plain n.
            if (c == '\\' && at + 1 < line.Length)
                c = line[++at];
            text.Append(c);
        }
        throw new FormatException("text without closing quote");
    }
}
