namespace Orvalen.Engine;

/// <summary>Image bytes of a bundle, kept encoded until the texture decoder takes them.</summary>
internal sealed record EncodedImage(string Name, byte[] Data);
