namespace Orvalen.Engine;

/// <summary>A named text resource (build information, help texts, JSON documents).</summary>
public sealed record TextAsset(string Name, string Text);
