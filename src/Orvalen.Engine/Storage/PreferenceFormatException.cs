namespace Orvalen.Engine;

/// <summary>The JSON stored under a preference key does not fit the type asked for.</summary>
public sealed class PreferenceFormatException(string key, Type type, Exception? inner = null)
    : Exception($"The preference \"{key}\" does not hold JSON of {type.Name}.", inner)
{
    public string Key { get; } = key;
}
