namespace Orvalen.Engine;

/// <summary>A hash-list line left out, with the 1-based line number and why.</summary>
public sealed record HashListRejection(int Line, string Text, string Reason);
