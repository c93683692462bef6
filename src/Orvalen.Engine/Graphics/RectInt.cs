namespace Orvalen.Engine;

/// <summary>Integer rectangle in pixels, lower-left corner and size.</summary>
public readonly record struct RectInt(int X, int Y, int Width, int Height)
{
    public int XMax => X + Width;
    public int YMax => Y + Height;
}
