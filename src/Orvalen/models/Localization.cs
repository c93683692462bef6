using System.Text.Json;
using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Shell;

/// <summary>
/// The look-up of translated texts, keyed by their Japanese source text, in the current language. The
/// translations ship as a JSON table in the app's content ("Localization/Phrases.json": language name to
/// key to text); Japanese needs no entries. A key without a translation comes back as it is. Bundle
/// sources (the localisation asset pools) answer asset requests by path, in the order they joined. The
/// language, the table and the sources are each client's own.
/// </summary>
public static class Localization
{
    public const string Japanese = "Japanese";
    public const string TraditionalChinese = "Chinese (Traditional)";
    public const string TablePath = "Localization/Phrases";

    private static readonly ContextSlot<State> state = new(static _ => new State());

    /// <summary>The language texts come out in; a name the table does not know gives the keys themselves.</summary>
    public static string CurrentLanguage
    {
        get => state.Value.Language;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value != Japanese && !Table(state.Value).ContainsKey(value))
                Logger.Write(LogLevel.LogYellow, "Localization: no translations for", value);
            state.Value.Language = value;
        }
    }

    /// <summary>The text of <paramref name="key"/> in the current language; the key itself when there is none.</summary>
    public static string Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var current = state.Value;
        return Table(current).TryGetValue(current.Language, out var texts) && texts.TryGetValue(key, out var text) ? text : key;
    }

    /// <summary>The first bundle source's asset of that kind under the path; none when no source has one.</summary>
    public static T? LoadAsset<T>(string? path) where T : class
    {
        var current = state.Value;
        ILocalizationSource[] sources;
        lock (current.Gate) sources = [.. current.Sources];
        foreach (var source in sources)
        {
            try
            {
                if (source.LoadFromBundle<T>(path) is { } asset) return asset;
            }
            catch (Exception e)
            {
                Logger.Write(LogLevel.LogAlert, "Localization: a bundle source failed for", path, e.Message);
            }
        }
        return null;
    }

    /// <summary>Lets <paramref name="source"/> answer asset requests in <paramref name="context"/> after those that joined before.</summary>
    public static void AddSource(ClientContext context, ILocalizationSource source)
    {
        var current = state.In(context);
        lock (current.Gate)
            if (!current.Sources.Contains(source)) current.Sources.Add(source);
    }

    public static void RemoveSource(ClientContext context, ILocalizationSource source)
    {
        var current = state.In(context);
        lock (current.Gate) current.Sources.Remove(source);
    }

    /// <summary>Replaces the shipped table (tests, or a table read from elsewhere).</summary>
    internal static void UseTable(string json) => state.Value.Table = Parse(json);

    /// <summary>
    /// Reads a table: an object of language names, each an object of key to text. Entries that are not
    /// texts are skipped with a log line; a table that is not such an object gives no translations.
    /// </summary>
    internal static Dictionary<string, Dictionary<string, string>> Parse(string? json)
    {
        var result = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(json)) return result;
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the table is not an object");
            foreach (var language in document.RootElement.EnumerateObject())
            {
                if (language.Value.ValueKind != JsonValueKind.Object)
                {
                    Logger.Write(LogLevel.LogAlert, "Localization: skipped the language", language.Name);
                    continue;
                }
                var texts = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (var entry in language.Value.EnumerateObject())
                {
                    if (entry.Value.ValueKind == JsonValueKind.String) texts[entry.Name] = entry.Value.GetString()!;
                    else Logger.Write(LogLevel.LogAlert, "Localization: skipped the entry", entry.Name, "of", language.Name);
                }
                result[language.Name] = texts;
            }
        }
        catch (JsonException e)
        {
            Logger.Write(LogLevel.LogAlert, "Localization: unreadable table:", e.Message);
            result.Clear();
        }
        return result;
    }

    private static Dictionary<string, Dictionary<string, string>> Table(State current)
    {
        if (current.Table is { } loaded) return loaded;
        var text = ContentStore.Shared.LoadText(TablePath);
        if (text is null) Logger.Write(LogLevel.LogAlert, "Localization: no shipped table at", TablePath);
        var parsed = Parse(text);
        Interlocked.CompareExchange(ref current.Table, parsed, null);
        return current.Table!;
    }

    private sealed class State
    {
        public readonly Lock Gate = new();
        public readonly List<ILocalizationSource> Sources = [];
        public volatile string Language = Japanese;
        public volatile Dictionary<string, Dictionary<string, string>>? Table;
    }
}
