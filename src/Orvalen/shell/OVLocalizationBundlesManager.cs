using Orvalen.Engine;

namespace Orvalen.Shell;

/// <summary>
/// The font assets the localisation look-up asks for by path; the first asset of a name stays. A
/// component of the persistent root.
/// </summary>
public sealed class OVLocalizationBundlesManager : Component
{
    private readonly Dictionary<string, object> _poolFont = new(StringComparer.Ordinal);

    protected override void OnEnabled() => Localization.AddSource(this);

    protected override void OnDisabled() => Localization.RemoveSource(this);

    public void SetData(string key, object asset) => _poolFont.TryAdd(key, asset);

    /// <summary>The asset pooled under the path when it is of the requested kind; otherwise none.</summary>
    public T? LoadFromBundle<T>(string? path) where T : class =>
        !string.IsNullOrEmpty(path) && _poolFont.TryGetValue(path, out var asset) ? asset as T : null;
}
