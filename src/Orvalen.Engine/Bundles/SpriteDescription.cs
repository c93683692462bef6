using System.Numerics;

namespace Orvalen.Engine;

/// <summary>A sprite as a bundle stores it: a texture of the same bundle, a pixel rect (origin bottom left), pivot and scale.</summary>
public sealed record SpriteDescription(string Texture, float X, float Y, float Width, float Height, Vector2 Pivot, float PixelsPerUnit = 100f);
