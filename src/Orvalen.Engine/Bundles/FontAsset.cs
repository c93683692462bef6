namespace Orvalen.Engine;

/// <summary>A TrueType font carried by a bundle; the text system registers it by name.</summary>
public sealed record FontAsset(string Name, byte[] Data);
