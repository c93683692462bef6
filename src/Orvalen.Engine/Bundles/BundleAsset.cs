namespace Orvalen.Engine;

/// <summary>One loaded asset of a bundle: its name, kind and the engine object it became.</summary>
public sealed record BundleAsset(string Name, BundleAssetKind Kind, object Value)
{
    public T? As<T>() where T : class => Value as T;
}
