/*
 * Carries the font, rect and overflow choices into TextLayout.Build, where a Width of zero or less
 * disables wrapping and such a Height disables truncation.
 */
namespace Orvalen.Engine;

/// <summary>Everything a text layout depends on besides the characters.</summary>
public readonly record struct TextSettings(
    float FontSize,
    float Width,
    float Height,
    TextAnchor Alignment = TextAnchor.UpperLeft,
    HorizontalWrapMode HorizontalOverflow = HorizontalWrapMode.Wrap,
    VerticalWrapMode VerticalOverflow = VerticalWrapMode.Truncate,
    float LineSpacing = 1f,
    string Font = TextSettings.DefaultFont)
{
    public const string DefaultFont = "Default";
}
