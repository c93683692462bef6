namespace Orvalen.Engine;

/// <summary>Anything a raw image or material can show: a CPU texture or a render texture.</summary>
public interface ITexture
{
    int Width { get; }
    int Height { get; }
}
