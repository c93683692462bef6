namespace Orvalen.Engine;

/// <summary>A scene name that no builder was registered under.</summary>
public sealed class UnknownSceneException(string name, IEnumerable<string> registered)
    : ArgumentException($"No scene is registered as \"{name}\". Registered: {string.Join(", ", registered.Order(StringComparer.Ordinal))}.")
{
    public string SceneName { get; } = name;
}
