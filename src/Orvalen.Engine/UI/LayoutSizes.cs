namespace Orvalen.Engine;

/// <summary>What an element asks of a layout on one axis.</summary>
public readonly record struct LayoutSizes(float Min, float Preferred, float Flexible)
{
    public static readonly LayoutSizes Zero = new(0, 0, 0);
}
