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

    private static readonly string[] textExtensions = ["", ".txt", ".json", ".xml"];

    private static readonly Lazy<ContentStore> sharedStore = new(() => new ContentStore(Path.Combine(AppContext.BaseDirectory, FolderName)));

    private readonly string rootPrefix;

    public ContentStore(string root)
    {
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        rootPrefix = Root + Path.DirectorySeparatorChar;
    }

    /// <summary>The store over the executable's content folder.</summary>
    public static ContentStore Shared => sharedStore.Value;

    public string Root { get; }

    /// <summary>The text of a shipped file (UTF-8, byte-order mark dropped), or null.</summary>
    public string? LoadText(string path)
    {
        var file = Find(path, textExtensions);
        return file is null ? null : HttpOperation.DecodeText(File.ReadAllBytes(file));
    }

    /// <summary>The bytes of a shipped file, or null.</summary>
    public byte[]? LoadBytes(string path)
    {
        var file = Find(path, [""]);
        return file is null ? null : File.ReadAllBytes(file);
    }

    /// <summary>
    /// A sprite set: the PNG at the path and, beside it, an optional JSON list of named rects
    /// (<c>[{"name":"match_forest","x":0,"y":0,"width":256,"height":128,"pivot":[0.5,0.5]}]</c>, pixels from the
    /// bottom left). Without the list the whole picture is one sprite named after the file. Empty on failure.
    /// </summary>
    public IReadOnlyList<Sprite> LoadSprites(string path)
    {
        var stem = path?.EndsWith(".png", StringComparison.OrdinalIgnoreCase) == true ? path[..^4] : path;
        var file = Find(stem, [".png"]);
        if (file is null)
            return [];
        Texture texture;
        try
        {
            texture = Texture.Decode(File.ReadAllBytes(file), Path.GetFileNameWithoutExtension(file));
        }
        catch (TextureDecodeException e)
        {
            Logger.Alert($"content: \"{path}\" is not a readable picture: {e.Message}");
            return [];
        }
        var list = Path.ChangeExtension(file, ".json");
        if (!File.Exists(list))
            return [Sprite.Create(texture, texture.Name)];
        try
        {
            var rects = System.Text.Json.JsonSerializer.Deserialize<List<SpriteRect>>(File.ReadAllBytes(list), EngineJson.Options) ?? [];
            var sprites = new List<Sprite>(rects.Count);
            foreach (var r in rects)
            {
                if (r.width <= 0 || r.height <= 0 || r.x < 0 || r.y < 0 || r.x + r.width > texture.Width || r.y + r.height > texture.Height)
                {
                    Logger.Alert($"content: sprite \"{r.name}\" of \"{path}\" lies outside its {texture.Width}x{texture.Height} picture; skipped");
                    continue;
                }
                var pivot = r.pivot is { Length: 2 } p ? new System.Numerics.Vector2(p[0], p[1]) : new System.Numerics.Vector2(0.5f);
                sprites.Add(Sprite.Create(texture, new Rect(r.x, r.y, r.width, r.height), pivot, r.pixelsPerUnit ?? Sprite.DefaultPixelsPerUnit, r.name ?? ""));
            }
            return sprites;
        }
        catch (System.Text.Json.JsonException e)
        {
            Logger.Alert($"content: sprite list of \"{path}\" is not valid: {e.Message}");
            return [];
        }
    }

    #pragma warning disable IDE1006 // kept: file keys of the sprite sheets' JSON
    private sealed record SpriteRect(string? name, float x, float y, float width, float height, float[]? pivot, float? pixelsPerUnit);
    #pragma warning restore IDE1006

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
            if (!full.StartsWith(rootPrefix, StringComparison.Ordinal))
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
