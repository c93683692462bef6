/*
 * Drives labels through series of texts and compares each result with a parse and layout built
 * from nothing. NewLabel makes a label under its own canvas, and AssertLikeFresh does the
 * comparing after each step. The remaining tests cover when Version moves, whether a copied label
 * is independent of its source, and whether steady frames allocate memory. The tests rely on the
 * TestHost field, which exists before any label is made and is disposed after the test.
 */
using System.Numerics;

namespace Orvalen.Engine.Tests.Draw;

/// <summary>
/// A label reparses a changed text into the parsed form it already has and can take its text as characters:
/// whatever came before, the result must equal a fresh parse and layout of the same text.
/// </summary>
public sealed class LabelTextChangeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees scene objects
    /// left in another's host.
    /// </summary>
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    private static Label NewLabel(Vector2 size)
    {
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        var so = new SceneObject("label");
        so.Transform.SetParent(canvas.Transform, keepWorldPose: false);
        so.AddComponent<RectTransform>().SizeDelta = size;
        return so.AddComponent<Label>();
    }

    /// <summary>
    /// Takes font size, rect size and the rich text switch from the label itself. Anchor and wrap
    /// modes are not passed to the first TextSettings, so the comparison holds only for labels
    /// whose modes match the defaults there.
    /// </summary>
    private static void AssertLikeFresh(Label label, string text)
    {
        var parsed = RichText.Parse(text, label.SupportRichText);
        var layout = new TextLayout();
        var size = label.RectTransform.Size;
        layout.Build(parsed, new TextSettings(label.FontSize, size.X, size.Y), FixedAdvanceTextMeasurer.Instance);
        Assert.Equal(text, label.Text);
        Assert.Equal(text, label.Parsed.Source);
        Assert.Equal(parsed.Items, label.Parsed.Items);
        Assert.Equal(parsed.PlainText, label.Parsed.PlainText);
        Assert.Equal(layout.Glyphs, label.Layout.Glyphs);
        Assert.Equal(layout.LineCount, label.Layout.LineCount);
        // The preferred width is that of the text with no wrapping, so it is checked against a
        // second layout with both modes on overflow, whatever width the label has.
        var unwrapped = new TextLayout();
        unwrapped.Build(parsed, new TextSettings(label.FontSize, 0, 0, TextAnchor.UpperLeft, HorizontalWrapMode.Overflow,
            VerticalWrapMode.Overflow), FixedAdvanceTextMeasurer.Instance);
        Assert.Equal(unwrapped.Width, label.PreferredWidth);
    }

    // Each step changes the text of the same label, through the string setter or as characters.
    public static TheoryData<string, bool, string[]> Sequences() => new()
    {
        { "longer, then shorter", true, ["HP 9", "HP 100000 of 100000", "a", ""] },
        { "tags, then none: no style left over", true, ["<b><color=red>open tags", "plain", "<u>x</u> <sprite index=2> y", "z"] },
        { "unclosed tag, then closing tags alone", true, ["<color=#ff0000>red", "</color>left</b>", "<b>a</b><b>b"] },
        { "CJK, pairs and line breaks", true, ["手札 3 枚", "a\r\nb\n\nc", "𠀋𠀋 wide words that wrap around", "手"] },
        { "markup shown as it stands", false, ["<b>shown</b>", "<color=red>x", "plain"] },
        { "same text again", true, ["Card 7", "Card 7", "Card 8", "Card 7"] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void A_changed_text_lays_out_as_a_fresh_one(string what, bool rich, string[] texts)
    {
        // Two passes swap the roles of the setters. With false, texts 0 and 2 go through the Text
        // setter and 1 and 3 through SetText; with true it is the other way round, so each text is
        // tried both ways.
        foreach (var asChars in new[] { false, true })
        {
            // A new label for each pass, so the first text meets a label without earlier content
            // while the later ones meet leftovers.
            var label = NewLabel(new Vector2(60, 200));
            label.SupportRichText = rich;
            label.FontSize = 10;
            for (int i = 0; i < texts.Length; i++)
            {
                // Alternate the two ways so each follows the other too.
                if ((i % 2 == 0) == asChars) label.SetText(texts[i].AsSpan());
                else label.Text = texts[i];
                AssertLikeFresh(label, texts[i]);
            }
            // Assert.True takes a message, which lets the name of the sequence appear if this
            // fails.
            Assert.True(label.Text == texts[^1], what);
        }
    }

    [Fact]
    public void Only_a_real_change_counts_as_one()
    {
        var label = NewLabel(new Vector2(100, 30));
        label.Text = "HP 10";
        int version = label.Version;
        label.SetText("HP 10".AsSpan());
        // A new string instance with equal characters: the version stays put only if texts are
        // compared by content and not by reference.
        label.Text = new string("HP 10".AsSpan());
        Assert.Equal(version, label.Version);
        label.SetText("HP 11".AsSpan());
        Assert.NotEqual(version, label.Version);
        version = label.Version;
        label.Text = "HP 11";
        Assert.Equal(version, label.Version);
        // Two reads must give the same instance, so reading Text does not build a string each
        // time.
        Assert.Same(label.Text, label.Text);
    }

    [Fact]
    public void A_copied_label_keeps_its_own_characters()
    {
        var label = NewLabel(new Vector2(100, 30));
        label.SetText("abc".AsSpan());
        // The copy is made after SetText, when the label already holds characters. Both then get
        // texts of the same length, and the source is written last: with a shared buffer the copy
        // would read "abd".
        var copy = SceneObject.Instantiate(label);
        copy.SetText("xyz".AsSpan());
        label.SetText("abd".AsSpan());
        Assert.Equal(("abd", "xyz"), (label.Text, copy.Text));
        AssertLikeFresh(copy, "xyz");
        AssertLikeFresh(label, "abd");
    }

    [Fact]
    public void A_steady_frame_of_the_bench_scene_allocates_nothing()
    {
        host.Host.Scenes.Register("bench", _ => DrawBenchScene.Build(host.Host));
        host.Host.Scenes.LoadAdditive("bench");
        RenderSystem.Install(host.Host).Backend = new RecordingBackend { Record = false };
        // Past starts, first layouts and the label buffers growing to their size.
        host.Step(150, 1 / 60.0);
        // The counter covers the current thread only, so this measures what the 20 steps allocate
        // on the test's own thread. The 150 steps before it are 2.5 seconds of scene time.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Two card faces change their text every frame and twenty cards tween.
        host.Step(20, 1 / 60.0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
