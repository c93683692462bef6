using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Shell;

/// <summary>
/// The font assets the localisation look-up asks for by path; the first asset of a name stays. A
/// component of the persistent root.
/// </summary>
public sealed class OVLocalizationBundlesManager : Component, ILocalizationSource
{
    private readonly Dictionary<string, object> poolFont = new(StringComparer.Ordinal);

    protected override void OnEnabled() => Localization.AddSource(ClientContext.For(Host), this);

    protected override void OnDisabled()
    {
        if (Host.FindService<ClientContext>() is { } context) Localization.RemoveSource(context, this);
    }

    public void SetData(string key, object asset) => poolFont.TryAdd(key, asset);

    /// <summary>The asset pooled under the path when it is of the requested kind; otherwise none.</summary>
    public T? LoadFromBundle<T>(string? path) where T : class =>
        !string.IsNullOrEmpty(path) && poolFont.TryGetValue(path, out var asset) ? asset as T : null;
}
