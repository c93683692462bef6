/*
 * Checks wrapping, alignment, clipping and measured size in TextLayout against fixed character
 * widths, so expected positions can be worked out by hand. Both helpers parse the text and build a
 * fresh layout at size 10: Lay returns it for position and size checks, while Lines turns its
 * glyphs back into strings for the wrapping checks. Y grows upwards from the bottom of the rect,
 * so the first line has the greatest Y.
 */
namespace Orvalen.Engine.Tests.Draw;

public class TextLayoutTests
{
    // Fixed metrics: Latin 5 px, CJK 10 px at size 10; lines 12.5 px.
    private static TextLayout Lay(string text, float width, TextAnchor anchor = TextAnchor.UpperLeft, float height = 100,
        HorizontalWrapMode h = HorizontalWrapMode.Wrap, VerticalWrapMode v = VerticalWrapMode.Truncate)
    {
        var layout = new TextLayout();
        layout.Build(RichText.Parse(text), new TextSettings(10, width, height, anchor, h, v), FixedAdvanceTextMeasurer.Instance);
        return layout;
    }

    private static string[] Lines(string text, float width)
    {
        var parsed = RichText.Parse(text);
        var layout = new TextLayout();
        layout.Build(parsed, new TextSettings(10, width, 1000), FixedAdvanceTextMeasurer.Instance);
        // Glyphs with equal Y form one line, and Item leads back to the parsed character. A blank
        // line appears because its newline has a glyph too, trimmed away afterwards.
        return layout.Glyphs.GroupBy(g => g.Y).OrderByDescending(g => g.Key)
            .Select(g => string.Concat(g.Select(x => parsed.Items[x.Item].Rune.ToString())).TrimEnd(' ', '\n')).ToArray();
    }

    /// <summary>
    /// A line may fill the width exactly: six Latin letters take all 30 px, and two letters plus
    /// one CJK character take all 20.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 40, new[] { "aaa bbb", "ccc" })]         // 7 chars = 35 px fit
    [InlineData("aaa bbb ccc", 30, new[] { "aaa", "bbb", "ccc" })]
    [InlineData("aaaaaaaaaaaa", 30, new[] { "aaaaaa", "aaaaaa" })]     // one long word breaks where it overflows
    [InlineData("日本語テキスト", 30, new[] { "日本語", "テキス", "ト" })]     // between any two CJK characters
    [InlineData("ab日本", 20, new[] { "ab日", "本" })]
    [InlineData("a\n\nb", 100, new[] { "a", "", "b" })]
    [InlineData("<b>aaa</b> <color=red>bbb</color>", 30, new[] { "aaa", "bbb" })]
    public void WrapsAtSpacesAndBetweenCjkCharacters(string text, float width, string[] lines) =>
        Assert.Equal(lines, Lines(text, width));

    /// <summary>
    /// The block leaves 70 px free across and 87.5 px up. Centring takes half of each, 35 and
    /// 43.75.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 87.5f)]
    [InlineData(TextAnchor.MiddleCenter, 35, 43.75f)]
    [InlineData(TextAnchor.LowerRight, 70, 0)]
    public void AlignmentPlacesTheBlockInTheRect(TextAnchor anchor, float x, float y)
    {
        var g = Lay("abcdef", 100, anchor).Glyphs[0]; // 30 px wide, one 12.5 px line in a 100 x 100 rect
        Assert.Equal((x, y), (g.X, g.Y));
    }

    [Fact]
    public void TruncateDropsLinesBelowTheRectAndOverflowKeepsThem()
    {
        // Each pair of letters fills the 10 px width, giving three lines. Two need 25 px and fit
        // in 30; a third would need 37.5.
        Assert.Equal(2, Lay("aa bb cc", 10, height: 30).Glyphs.Select(g => g.Y).Distinct().Count());
        Assert.Equal(3, Lay("aa bb cc", 10, height: 30, v: VerticalWrapMode.Overflow).Glyphs.Select(g => g.Y).Distinct().Count());
        // Without wrapping, all 8 characters count, spaces included: 8 x 5 = 40 px.
        var runOn = Lay("aa bb cc", 10, h: HorizontalWrapMode.Overflow);
        Assert.Equal((1, 40f), (runOn.LineCount, runOn.Width));
    }

    [Fact]
    public void PreferredSizeIsTheWidestLineAndAllLines()
    {
        // The second line is widest at 6 x 5 = 30 px, and two lines make 25. Empty text still
        // counts as one line.
        var l = Lay("abc   \nabcdef ", 1000);
        Assert.Equal((30f, 25f), (l.Width, l.Height)); // trailing spaces do not count
        Assert.Equal(0f, Lay("", 100).Width);
        Assert.Equal(1, Lay("", 100).LineCount);
    }

    [Fact]
    public void InlineIconsTakeTheFontSize()
    {
        // The icon is 10 px wide, so the letter after it starts at x 10.
        var l = Lay("<sprite index=1>a", 100);
        Assert.Equal((0f, 10f), (l.Glyphs[0].X, l.Glyphs[1].X));
    }
}
