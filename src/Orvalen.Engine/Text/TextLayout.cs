/*
 * Turns parsed text into positioned glyph boxes in three passes. Build first measures each item,
 * then BreakLines cuts the items into half-open index ranges, and finally Build aligns each range
 * and emits its glyphs. The passes share the instance's lists, so their order matters and each
 * build overwrites the last result.
 */
namespace Orvalen.Engine;

/// <summary>
/// Lines and glyph boxes of a parsed text. Lines wrap at spaces and between two CJK characters (icons count
/// as CJK); a word longer than the width breaks where it overflows. Reuses its buffers across builds.
/// </summary>
public sealed class TextLayout
{
    private readonly List<PlacedGlyph> glyphs = [];
    private readonly List<(int Start, int End)> lines = [];
    /// <summary>
    /// Parallel to the text's items: BreakLines and VisibleWidth index it by item, so it must be
    /// full before either runs.
    /// </summary>
    private readonly List<float> advances = [];

    /// <summary>
    /// The live buffer, refilled by the next Build. Truncated lines add nothing, so match glyphs to
    /// items by Item, not by position.
    /// </summary>
    public IReadOnlyList<PlacedGlyph> Glyphs => glyphs;
    public int LineCount { get; private set; }
    /// <summary>Width of the widest line (trailing spaces left out).</summary>
    public float Width { get; private set; }
    /// <summary>Height of all lines, including the ones a truncating rect drops.</summary>
    public float Height { get; private set; }

    public void Build(RichText text, in TextSettings s, ITextMeasurer measurer)
    {
        glyphs.Clear();
        lines.Clear();
        advances.Clear();
        var items = text.Items;
        float lineHeight = measurer.LineHeight(s.Font, s.FontSize) * s.LineSpacing;
        bool wrap = s.HorizontalOverflow == HorizontalWrapMode.Wrap && s.Width > 0;

        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            advances.Add(it.IsLineBreak ? 0 : it.IsIcon ? s.FontSize : measurer.Advance(s.Font, it.Rune, it.Bold, s.FontSize));
        }
        BreakLines(items, wrap, s.Width);

        Width = 0;
        LineCount = lines.Count;
        Height = LineCount * lineHeight;
        float h = Height;
        // Relies on TextAnchor's order, rows of three: MiddleRight is 5, so 5 / 3 gives row 1
        // (0.5) and 5 % 3 gives column 2 (1.0).
        float vAlign = (int)s.Alignment / 3 * 0.5f, hAlign = (int)s.Alignment % 3 * 0.5f;
        float blockTop = s.Height - (s.Height - h) * vAlign;

        for (int l = 0; l < lines.Count; l++)
        {
            var (start, end) = lines[l];
            float lineWidth = VisibleWidth(items, start, end);
            Width = Math.Max(Width, lineWidth);
            float y = blockTop - (l + 1) * lineHeight;
            // Y points up, so a negative y means the line's bottom is below the rect. Width has
            // already counted the line.
            if (s.VerticalOverflow == VerticalWrapMode.Truncate && y < -0.01f && s.Height > 0) continue;
            float x = (s.Width - lineWidth) * hAlign;
            if (!wrap && s.Width <= 0) x = -lineWidth * hAlign;
            for (int i = start; i < end; i++)
            {
                glyphs.Add(new PlacedGlyph(i, x, y, advances[i], lineHeight));
                x += advances[i];
            }
        }
    }

    /// <summary>
    /// Trailing spaces keep their glyphs but must not shift centred or right-aligned lines.
    /// </summary>
    private float VisibleWidth(IReadOnlyList<RichTextItem> items, int start, int end)
    {
        while (end > start && (items[end - 1].IsSpace || items[end - 1].IsLineBreak)) end--;
        float w = 0;
        for (int i = start; i < end; i++) w += advances[i];
        return w;
    }

    private void BreakLines(IReadOnlyList<RichTextItem> items, bool wrap, float maxWidth)
    {
        int lineStart = 0, breakAt = -1;
        float width = 0, widthAtBreak = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.IsLineBreak)
            {
                lines.Add((lineStart, i + 1));
                lineStart = i + 1;
                breakAt = -1;
                width = 0;
                continue;
            }
            // Runs before the overflow test so that a line can break right before the current
            // item.
            if (i > lineStart && items[i - 1].IsCjk && it.IsCjk)
            {
                breakAt = i;
                widthAtBreak = width;
            }
            float w = advances[i];
            // Spaces may hang past the edge, and a line's first item stays even if it is too wide,
            // so no line is cut empty.
            if (wrap && i > lineStart && width + w > maxWidth + 0.001f && !it.IsSpace)
            {
                if (breakAt > lineStart)
                {
                    lines.Add((lineStart, breakAt));
                    lineStart = breakAt;
                    // With advances of 5 and a width of 22, "ab cde" overflows at d: width 20 less
                    // 15 at the break leaves 5 for c.
                    width -= widthAtBreak;
                }
                else
                {
                    lines.Add((lineStart, i));
                    lineStart = i;
                    width = 0;
                }
                breakAt = -1;
            }
            width += w;
            if (it.IsSpace)
            {
                breakAt = i + 1;
                widthAtBreak = width;
            }
        }
        // Empty text still gets one line, and a final line break opens an empty last line: "a\n"
        // gives (0,2) and (2,2).
        if (lineStart < items.Count || lines.Count == 0 || items[^1].IsLineBreak) lines.Add((lineStart, items.Count));
    }
}
