using System.Text;

namespace Orvalen.Engine;

/// <summary>
/// The bundle hash list: one "path,hash" per LF-ended line. Paths end up in addresses and cache keys, so a
/// path that is not plain relative segments is rejected rather than trusted.
/// </summary>
public sealed class HashList
{
    private HashList(IReadOnlyList<HashListEntry> entries, IReadOnlyList<HashListRejection> rejected)
    {
        Entries = entries;
        Rejected = rejected;
    }

    /// <summary>The accepted entries, in list order.</summary>
    public IReadOnlyList<HashListEntry> Entries { get; }

    public IReadOnlyList<HashListRejection> Rejected { get; }

    public static HashList Parse(string? text)
    {
        var entries = new List<HashListEntry>();
        var rejected = new List<HashListRejection>();
        var rest = (text ?? "").AsSpan();
        for (var number = 1; !rest.IsEmpty; number++)
        {
            var end = rest.IndexOf('\n');
            var line = end < 0 ? rest : rest[..end];
            rest = end < 0 ? default : rest[(end + 1)..];
            if (line.EndsWith('\r'))
                line = line[..^1];
            var comma = line.IndexOf(',');
            if (comma < 0)
                continue;
            var path = line[..comma];
            var after = line[(comma + 1)..];
            var next = after.IndexOf(',');
            var hashText = next < 0 ? after : after[..next];
            var reason = PathProblem(path);
            if (reason is null && !BundleHash.TryParse(hashText, out _))
                reason = "hash is not 32 hexadecimal digits";
            if (reason is not null)
            {
                var rejection = new HashListRejection(number, line.ToString(), reason);
                rejected.Add(rejection);
                Logger.Alert($"hash list line {number} rejected ({reason}): {rejection.Text}");
                continue;
            }
            BundleHash.TryParse(hashText, out var hash);
            entries.Add(new HashListEntry(path.ToString(), hashText.ToString(), hash));
        }
        return new HashList(entries, rejected);
    }

    /// <summary>Writes one "path,hash" line per entry, LF-ended, hashes in lower case.</summary>
    public static string Write(IEnumerable<(string Path, BundleHash Hash)> entries)
    {
        var text = new StringBuilder();
        foreach (var (path, hash) in entries)
        {
            if (PathProblem(path) is { } problem)
                throw new ArgumentException($"bundle path \"{path}\": {problem}", nameof(entries));
            text.Append(path).Append(',').Append(hash.ToString()).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>Why a bundle path is unsafe, or null: relative "/"-separated segments of [A-Za-z0-9_.-], no "." or "..".</summary>
    public static string? PathProblem(ReadOnlySpan<char> path) => SafePath.Problem(path);
}
