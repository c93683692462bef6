namespace Orvalen.Engine;

/// <summary>How a draw item meets the depth buffer.</summary>
public enum DepthMode
{
    /// <summary>Opaque meshes: tested and written.</summary>
    Write,
    /// <summary>Transparent items: tested, not written.</summary>
    Test,
    /// <summary>Overlays and canvas contents: neither.</summary>
    None,
}
