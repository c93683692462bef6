using System.Text.Json;
using Orvalen.Engine;

namespace Orvalen.Shell;

/// <summary>
/// The look-up of translated texts, keyed by their Japanese source text, in the current language. The
/// translations ship as a JSON table in the app's content ("Localization/Phrases.json": language name to
/// key to text); Japanese needs no entries. A key without a translation comes back as it is. Bundle
/// sources (the localisation asset pool) answer asset requests by path, in the order they joined.
/// </summary>
public static class Localization
{
    public const string Japanese = "Japanese";
    public const string TraditionalChinese = "Chinese (Traditional)";
    public const string TablePath = "Localization/Phrases";

    private static readonly Lock SourcesGate = new();
    private static readonly List<OVLocalizationBundlesManager> Sources = [];
    private static volatile string currentLanguage = Japanese;
    private static volatile Dictionary<string, Dictionary<string, string>>? table;

    /// <summary>The language texts come out in; a name the table does not know gives the keys themselves.</summary>
    public static string CurrentLanguage
    {
        get => currentLanguage;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value != Japanese && !Table().ContainsKey(value))
                Logger.Write(LogLevel.LogYellow, "Localization: no translations for", value);
            currentLanguage = value;
        }
    }

    /// <summary>The text of <paramref name="key"/> in the current language; the key itself when there is none.</summary>
    public static string Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Table().TryGetValue(currentLanguage, out var texts) && texts.TryGetValue(key, out var text) ? text : key;
    }

    /// <summary>The first bundle source's asset of that kind under the path; none when no source has one.</summary>
    public static T? LoadAsset<T>(string? path) where T : class
    {
        OVLocalizationBundlesManager[] sources;
        lock (SourcesGate) sources = [.. Sources];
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

    internal static void AddSource(OVLocalizationBundlesManager source)
    {
        lock (SourcesGate)
            if (!Sources.Contains(source)) Sources.Add(source);
    }

    internal static void RemoveSource(OVLocalizationBundlesManager source)
    {
        lock (SourcesGate) Sources.Remove(source);
    }

    /// <summary>Replaces the shipped table (tests, or a table read from elsewhere).</summary>
    internal static void UseTable(string json) => table = Parse(json);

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

    private static Dictionary<string, Dictionary<string, string>> Table()
    {
        if (table is { } loaded) return loaded;
        var text = ContentStore.Shared.LoadText(TablePath);
        if (text is null) Logger.Write(LogLevel.LogAlert, "Localization: no shipped table at", TablePath);
        var parsed = Parse(text);
        Interlocked.CompareExchange(ref table, parsed, null);
        return table!;
    }
}
