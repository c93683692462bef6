namespace Orvalen.Engine;

/// <summary>A bundle file that cannot be read; names the bundle and, where one is at fault, the entry.</summary>
public sealed class BundleFormatException(string bundle, string? entry, string reason, Exception? inner = null)
    : Exception(entry is null ? $"bundle \"{bundle}\": {reason}" : $"bundle \"{bundle}\", entry \"{entry}\": {reason}", inner)
{
    public string Bundle { get; } = bundle;
    public string? Entry { get; } = entry;
    public string Reason { get; } = reason;
}
