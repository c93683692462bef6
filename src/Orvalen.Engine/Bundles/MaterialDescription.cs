using System.Numerics;

namespace Orvalen.Engine;

/// <summary>A material as a bundle stores it; texture properties name textures of the same bundle.</summary>
public sealed record MaterialDescription(string Shader, Vector4 Color)
{
    public IReadOnlyDictionary<string, string> Textures { get; init; } = new Dictionary<string, string>();
    public IReadOnlyDictionary<string, float> Floats { get; init; } = new Dictionary<string, float>();
}
