/*
 * Joins log arguments with spaces into one StringBuilder that the methods pass along. Append
 * chooses the form of each value, and AppendItems hands its elements back to Append one level
 * deeper, so nested collections print as nested brackets. Failures while reading a value or a
 * sequence become markers in the text, and the rest of the line is still built.
 */
using System.Collections;
using System.Text;

namespace Orvalen.Engine;

/// <summary>Turns arbitrary log arguments into one line without ever throwing.</summary>
internal static class LogFormat
{
    private const int MaxItems = 64;
    /// <summary>
    /// Collections expand at depths 0 to 2; at depth 3 they print through ToString, which ends the
    /// recursion for a list that contains itself.
    /// </summary>
    private const int MaxDepth = 3;

    public static string Join(object?[]? values)
    {
        if (values is null) return "null";
        if (values.Length == 0) return string.Empty;
        var text = new StringBuilder();
        for (var i = 0; i < values.Length; i++)
        {
            if (i > 0) text.Append(' ');
            Append(text, values[i], 0);
        }
        return text.ToString();
    }

    private static void Append(StringBuilder text, object? value, int depth)
    {
        switch (value)
        {
            case null:
                text.Append("null");
                return;
            // Must stay ahead of the IEnumerable case, since a string is also a sequence of chars.
            case string s:
                text.Append(s);
                return;
            case IEnumerable items when depth < MaxDepth:
                AppendItems(text, items, depth);
                return;
        }
        try
        {
            text.Append(value.ToString() ?? "null");
        }
        catch (Exception e)
        {
            text.Append('<').Append(value.GetType().Name).Append(".ToString failed: ").Append(e.GetType().Name).Append('>');
        }
    }

    private static void AppendItems(StringBuilder text, IEnumerable items, int depth)
    {
        text.Append('[');
        var count = 0;
        try
        {
            foreach (var item in items)
            {
                if (count > 0) text.Append(", ");
                // Tested before the 65th item is added, so 64 items print in full, and an endless
                // sequence still ends.
                if (count == MaxItems)
                {
                    text.Append("...");
                    break;
                }
                Append(text, item, depth + 1);
                count++;
            }
        }
        catch (Exception e)
        {
            if (count > 0) text.Append(", ");
            text.Append("<enumeration failed: ").Append(e.GetType().Name).Append('>');
        }
        text.Append(']');
    }
}
