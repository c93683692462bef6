namespace Orvalen.Engine;

/// <summary>Space kept free inside a layout group's rect.</summary>
public readonly record struct RectPadding(float Left, float Right, float Top, float Bottom)
{
    public static readonly RectPadding None = new(0, 0, 0, 0);
}
