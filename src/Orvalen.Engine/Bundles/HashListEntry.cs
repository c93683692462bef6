namespace Orvalen.Engine;

/// <summary>One accepted line of a bundle hash list: the path and hash text exactly as written, and the parsed hash.</summary>
public sealed record HashListEntry(string Path, string HashText, BundleHash Hash);
