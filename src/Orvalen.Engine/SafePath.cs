namespace Orvalen.Engine;

/// <summary>
/// The one rule for names that outside data turns into addresses or files: "/"-separated segments of
/// [A-Za-z0-9_.-], none empty, none "." or "..".
/// </summary>
internal static class SafePath
{
    public static string? Problem(ReadOnlySpan<char> path)
    {
        if (path.IsEmpty)
            return "empty path";
        if (path[0] == '/')
            return "leading \"/\"";
        foreach (var c in path)
        {
            if (c == '\\')
                return "contains \"\\\"";
            if (c == ':')
                return "contains \":\"";
            if (c != '/' && !IsSegmentChar(c))
                return $"character U+{(int)c:X4} outside [A-Za-z0-9_.-]";
        }
        foreach (var range in path.Split('/'))
        {
            var segment = path[range];
            if (segment.IsEmpty)
                return "empty segment";
            if (segment is "." or "..")
                return $"\"{segment}\" segment";
        }
        return null;
    }

    private static bool IsSegmentChar(char c) =>
        c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '_' or '.' or '-';
}
