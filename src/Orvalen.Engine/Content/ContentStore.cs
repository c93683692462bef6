using System.Text;

namespace Orvalen.Engine;

/// <summary>
/// Files shipped with the app in the "content" folder next to the executable. A path is "/"-separated segments
/// of [A-Za-z0-9_.-], named with or without its extension, and always resolves below the content root; a
/// path that breaks the rule or names nothing gives null (or an empty list) and a LogAlert line, and callers
/// fall back to placeholders.
/// </summary>
public sealed class ContentStore
{
    public const string FolderName = "content";

    private static readonly string[] TextExtensions = ["", ".txt", ".json", ".xml"];

    private static readonly Lazy<ContentStore> SharedStore = new(() => new ContentStore(Path.Combine(AppContext.BaseDirectory, FolderName)));

    private readonly string _rootPrefix;

    public ContentStore(string root)
    {
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        _rootPrefix = Root + Path.DirectorySeparatorChar;
    }

    /// <summary>The store over the executable's content folder.</summary>
    public static ContentStore Shared => SharedStore.Value;

    public string Root { get; }

    /// <summary>The text of a shipped file (UTF-8, byte-order mark dropped), or null.</summary>
    public string? LoadText(string path)
    {
        var file = Find(path, TextExtensions);
        return file is null ? null : HttpOperation.DecodeText(File.ReadAllBytes(file));
    }

    /// <summary>The bytes of a shipped file, or null.</summary>
    public byte[]? LoadBytes(string path)
    {
        var file = Find(path, [""]);
        return file is null ? null : File.ReadAllBytes(file);
    }

    /// <summary>The first existing file for the path with one of the extensions, checked against the rules.</summary>
    internal string? Find(string? path, IReadOnlyList<string> extensions)
    {
        var problem = path is null ? "no path" : SafePath.Problem(path);
        if (problem is not null)
        {
            Logger.Alert($"content: refused \"{path}\": {problem}");
            return null;
        }
        foreach (var extension in extensions)
        {
            var full = Path.GetFullPath(Path.Combine(Root, path! + extension));
            if (!full.StartsWith(_rootPrefix, StringComparison.Ordinal))
            {
                Logger.Alert($"content: refused \"{path}\": outside the content folder");
                return null;
            }
            if (File.Exists(full))
                return full;
        }
        Logger.Alert($"content: nothing at \"{path}\"");
        return null;
    }
}
