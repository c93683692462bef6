namespace Orvalen.Engine;

/// <summary>A GPU colour target with a depth buffer; cameras draw into it and raw images show it.</summary>
public sealed class RenderTexture : ITexture
{
    public RenderTexture(int width, int height, int depthBits = 24)
    {
        if (width is < 1 or > Texture.MaxSide) throw new ArgumentOutOfRangeException(nameof(width), width, $"must be 1 to {Texture.MaxSide}");
        if (height is < 1 or > Texture.MaxSide) throw new ArgumentOutOfRangeException(nameof(height), height, $"must be 1 to {Texture.MaxSide}");
        if (depthBits is not (0 or 16 or 24)) throw new ArgumentOutOfRangeException(nameof(depthBits), depthBits, "must be 0, 16 or 24");
        Width = width;
        Height = height;
        DepthBits = depthBits;
    }

    public int Width { get; }
    public int Height { get; }
    public int DepthBits { get; }
    public string Name { get; set; } = "";

    /// <summary>Set by whoever draws into it; a raw image showing a world-canvas target redraws only when it moves.</summary>
    public int Version { get; internal set; }

    /// <summary>The target that <see cref="Texture.ReadPixels"/> reads; null is the window's frame.</summary>
    public static RenderTexture? Active { get; set; }
}
