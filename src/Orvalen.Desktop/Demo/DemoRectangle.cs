using System.Numerics;
using Orvalen.Engine;

namespace Orvalen.Desktop.Demo;

/// <summary>A plain coloured rectangle centred on its object, in window pixels (x right, y up).</summary>
public sealed class DemoRectangle : Component
{
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Red, green, blue, alpha, each 0 to 1.</summary>
    public Vector4 Colour { get; set; } = Vector4.One;
}
