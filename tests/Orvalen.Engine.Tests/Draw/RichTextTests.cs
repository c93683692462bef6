/*
 * Checks how RichText.Parse turns markup into a row of shown characters, each with its own colour,
 * bold, underline or icon. The tests read the result as PlainText, as Count, or item by item where
 * style matters. Markup that Parse does not accept stays in the text as written and raises no
 * error.
 */
namespace Orvalen.Engine.Tests.Draw;

public class RichTextTests
{
    /// <summary>
    /// The count is in characters, not UTF-16 units. In the icon case it is 1 for the icon, 3 for
    /// the colon, digit and space, and 5 for the bracketed word: 9. When an opening tag is refused,
    /// its closing tag stays as text too, which is how the purple case reaches 23.
    /// </summary>
    [Theory]
    // source, shown text (icons as U+FFFC), reveal count
    [InlineData("plain", "plain", 5)]
    [InlineData("<color=red>red</color> text", "red text", 8)]
    [InlineData("<b>bold</b><u>under</u>", "boldunder", 9)]
    [InlineData("<color=#FF8800>a</color><color=#11223344>b</color>", "ab", 2)]
    [InlineData("<sprite index=33>:3 <color=yellow><u>[獲得時]</u></color>", "\uFFFC:3 [獲得時]", 9)]
    [InlineData("<sprite index=1 color=#FFFFFF80>x", "\uFFFCx", 2)]
    [InlineData("a\nb", "a\nb", 3)]
    [InlineData("a\r\nb", "a\nb", 3)]
    [InlineData("<i>x</i>", "<i>x</i>", 8)]                    // unknown tag
    [InlineData("<color=purple>x</color>", "<color=purple>x</color>", 23)] // unknown colour: malformed
    [InlineData("<color=#12345>x", "<color=#12345>x", 15)]
    [InlineData("x</b>", "x</b>", 5)]                          // unmatched closing tag
    [InlineData("<b>open to the end", "open to the end", 15)]  // unclosed tag ends with the text
    [InlineData("a < b > c", "a < b > c", 9)]
    [InlineData("<b", "<b", 2)]
    [InlineData("<sprite index=x>", "<sprite index=x>", 16)]
    [InlineData("<sprite name=a>", "<sprite name=a>", 15)]
    [InlineData("<<b>x</b>", "<x", 2)]
    [InlineData("😀", "😀", 1)]                                  // a surrogate pair is one character
    public void ParsesShownTextAndRevealCount(string source, string shown, int count)
    {
        var text = RichText.Parse(source);
        Assert.Equal(shown, text.PlainText);
        Assert.Equal(count, text.Count);
    }

    [Fact]
    public void TagsNestAndCloseTheInnermostOfTheirKind()
    {
        // The first closing colour tag arrives while bold is the innermost open tag. It must end
        // blue and leave bold on, so R is red and bold. The last n is outside all tags and has no
        // colour of its own.
        var t = RichText.Parse("<color=red>r<color=#0000FF>b<b>B</color>R</b>r</color>n");
        var items = t.Items;
        Assert.Equal("rbBRrn", t.PlainText);
        Assert.Equal(Color.Red, items[0].Color);
        Assert.Equal(Color.Blue, items[1].Color);
        Assert.Equal((Color.Blue, true), (items[2].Color!.Value, items[2].Bold));
        Assert.Equal((Color.Red, true), (items[3].Color!.Value, items[3].Bold));
        Assert.Equal((Color.Red, false), (items[4].Color!.Value, items[4].Bold));
        Assert.Null(items[5].Color);
    }

    [Fact]
    public void InlineIconsCarryTheirIndexAndTint()
    {
        // Hex 80 is 128, hence the alpha of 128 / 255. The second icon has no colour attribute,
        // and its tint must be null rather than white.
        var t = RichText.Parse("<u><sprite index=28 color=#FF000080></u><sprite index=31>");
        Assert.Equal((28, true), (t.Items[0].IconIndex, t.Items[0].Underline));
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), t.Items[0].IconTint);
        Assert.Equal((31, (Color?)null), (t.Items[1].IconIndex, t.Items[1].IconTint));
    }

    [Fact]
    public void RichTextOffShowsMarkupLiterally()
    {
        Assert.Equal("<b>x</b>", RichText.Parse("<b>x</b>", richText: false).PlainText);
    }
}
