using System.Text;

namespace Orvalen.Engine;

/// <summary>
/// One displayed unit of a text: a character (a line break included) or an inline icon. Each counts one
/// towards a text's visible-character count; markup makes no items.
/// </summary>
public readonly record struct RichTextItem(Rune Rune, int IconIndex, Color? Color, bool Bold, bool Underline, Color? IconTint = null)
{
    public bool IsIcon => IconIndex >= 0;
    public bool IsLineBreak => !IsIcon && Rune.Value == '\n';
    public bool IsSpace => !IsIcon && (Rune.Value == ' ' || Rune.Value == '\u3000' || Rune.Value == '\t');

    /// <summary>Han, kana, Hangul, full-width forms and CJK punctuation: a line may break between two of these.</summary>
    public bool IsCjk => IsIcon || IsCjkRune(Rune.Value);

    internal static bool IsCjkRune(int v) =>
        v is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;
}
