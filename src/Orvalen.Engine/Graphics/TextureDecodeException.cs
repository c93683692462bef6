namespace Orvalen.Engine;

/// <summary>Image bytes that could not become a texture; the message gives the reason.</summary>
public sealed class TextureDecodeException(string message, Exception? inner = null) : Exception(message, inner);
