using System.Text;

namespace Orvalen.Engine;

/// <summary>Font metrics for layout, in pixels at a font size. The window uses the real fonts, tests a fixed advance.</summary>
public interface ITextMeasurer
{
    float Advance(string font, Rune rune, bool bold, float size);
    float LineHeight(string font, float size);
}
