using Orvalen.Engine;

namespace Orvalen.Shell;

/// <summary>
/// Holds every asset of the other bundles by name, so they stay loaded for the app's life. A component of
/// the persistent root.
/// </summary>
public sealed class OVAssetBundleManager : Component
{
    private readonly Dictionary<string, object> poolGameObj = new(StringComparer.Ordinal);

    /// <summary>Stores the asset unless the name is already held.</summary>
    public void SetData(string key, object asset) => poolGameObj.TryAdd(key, asset);

    internal int Count => poolGameObj.Count;
}
