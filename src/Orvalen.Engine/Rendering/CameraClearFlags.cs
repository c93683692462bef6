namespace Orvalen.Engine;

/// <summary>What a camera does to its target before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour (transparent allowed) and depth.</summary>
    SolidColor,
    DepthOnly,
    Nothing,
}
