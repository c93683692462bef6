using System.Text;

namespace Orvalen.Engine;

/// <summary>Predictable metrics for headless layout: Latin half the size wide, CJK and icons the full size.</summary>
public sealed class FixedAdvanceTextMeasurer : ITextMeasurer
{
    public static readonly FixedAdvanceTextMeasurer Instance = new();

    public float Advance(string font, Rune rune, bool bold, float size) =>
        rune.Value == '\n' ? 0 : RichTextItem.IsCjkRune(rune.Value) || rune.Value == 0xFFFC ? size : size * 0.5f;

    public float LineHeight(string font, float size) => size * 1.25f;
}
