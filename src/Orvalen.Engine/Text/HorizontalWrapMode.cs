namespace Orvalen.Engine;

/// <summary>Horizontal: wrap inside the rect width, or run on past it.</summary>
public enum HorizontalWrapMode { Wrap, Overflow }
