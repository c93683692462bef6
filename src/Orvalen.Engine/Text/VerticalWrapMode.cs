namespace Orvalen.Engine;

/// <summary>Vertical: drop lines that do not fit inside the rect, or draw them anyway.</summary>
public enum VerticalWrapMode { Truncate, Overflow }
