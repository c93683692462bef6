using System.Text.Json;

namespace Orvalen.Engine;

/// <summary>
/// The device's key-value store, kept as "prefs.json" in a folder. Each key holds one typed value
/// (int, float or string); setting another type replaces it, and a get of another type gives the
/// default. Changes live in memory until <see cref="Save"/>, which replaces the file atomically.
/// Thread-safe.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "prefs.json";

    private static readonly Lock sharedGate = new();
    private static Preferences? shared;

    private readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);
    private readonly Lock gate = new();
    private readonly Func<DateTime> utcNow;

    /// <summary>Opens the store in the folder; an unreadable file is set aside and the store starts empty.</summary>
    public Preferences(string folder) : this(folder, () => DateTime.UtcNow)
    {
    }

    internal Preferences(string folder, Func<DateTime> utcNow)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = folder;
        FilePath = System.IO.Path.Combine(folder, FileName);
        this.utcNow = utcNow;
        Load();
    }

    /// <summary>The process-wide store in the data folder, opened on first use.</summary>
    public static Preferences Shared
    {
        get
        {
            lock (sharedGate) return shared ??= new Preferences(DataFolder.Path);
        }
    }

    public string Folder { get; }

    public string FilePath { get; }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) values.Remove(key);
    }

    public void DeleteAll()
    {
        lock (gate) values.Clear();
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceKind.Int, out var value) ? value.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceKind.Float, out var value) ? value.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceKind.String, out var value) ? value.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    /// <summary>Stores the float exactly; NaN and infinities are refused.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Only finite floats can be stored.");
        Set(key, PreferenceValue.Of(value));
    }

    /// <summary>Stores the text; texts that are not valid UTF-16 (lone surrogates) are refused.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        RequireValidText(value, nameof(value));
        Set(key, PreferenceValue.Of(value));
    }

    /// <summary>Stores the value as JSON text under the key (the shared JSON configuration).</summary>
    public void SetJson<T>(string key, T value) => SetString(key, EngineJson.Serialize(value));

    /// <summary>
    /// The value under the key read from its JSON text, or the default when the key holds no string.
    /// Throws <see cref="PreferenceFormatException"/> when the text does not fit <typeparamref name="T"/>.
    /// </summary>
    public T? GetJson<T>(string key)
    {
        if (!TryGet(key, PreferenceKind.String, out var stored)) return default;
        try
        {
            return EngineJson.Deserialize<T>(stored.String!);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            throw new PreferenceFormatException(key, typeof(T), e);
        }
    }

    /// <summary>False when the key holds no string or its JSON does not fit <typeparamref name="T"/>.</summary>
    public bool TryGetJson<T>(string key, out T? value)
    {
        value = default;
        if (!TryGet(key, PreferenceKind.String, out var stored)) return false;
        try
        {
            value = EngineJson.Deserialize<T>(stored.String!);
            return value is not null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>
    /// Writes every value to a temporary file, flushes it to disk and renames it over "prefs.json".
    /// On failure throws <see cref="IOException"/>; the old file and the values in memory stay as they were.
    /// </summary>
    public void Save()
    {
        byte[] bytes;
        lock (gate) bytes = PreferenceFile.Write(values);
        var temporary = FilePath + ".tmp";
        try
        {
            DataFolder.Prepare(Folder);
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var file = new FileStream(temporary, options))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            throw e as IOException ?? new IOException($"Could not save {FilePath}: {e.Message}", e);
        }
    }

    /// <summary>Saves the shared store if it was ever opened; the host calls it on quit. Never throws.</summary>
    internal static void SaveSharedOnQuit()
    {
        Preferences? store;
        lock (sharedGate) store = shared;
        if (store is null) return;
        try
        {
            store.Save();
        }
        catch (IOException e)
        {
            Logger.Alert("Preferences: saving on quit failed:", e.Message);
        }
    }

    private bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out value) && value.Kind == kind) return true;
        }
        value = default;
        return false;
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        RequireValidText(key, nameof(key));
        lock (gate) values[key] = value;
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var read = PreferenceFile.Read(File.ReadAllBytes(FilePath));
            foreach (var (key, value) in read) values[key] = value;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            SetAside(e);
        }
    }

    private void SetAside(Exception reason)
    {
        var target = $"{FilePath}.corrupt-{utcNow():yyyyMMdd'T'HHmmss'Z'}";
        try
        {
            File.Move(FilePath, target, overwrite: true);
            Logger.Alert("Preferences: unreadable file moved to", target, "-", reason.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Alert("Preferences: unreadable file", FilePath, "could not be moved aside:", e.Message);
        }
    }

    private static void RequireValidText(string text, string parameter)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            if (char.IsSurrogate(c)) throw new ArgumentException($"The text holds a lone surrogate at {i}.", parameter);
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next save overwrites it.
        }
    }
}
