namespace Orvalen.Engine;

public enum ImageType
{
    Simple,
    /// <summary>Shows the part of the picture from the left up to <see cref="Image.FillAmount"/>.</summary>
    Filled,
}
