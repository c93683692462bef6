/*
 * Checks the fader, the sorting component and the bitmap font scaling on a host whose time moves
 * only when a test says so. Each test makes a Rig first, because scene objects are created without
 * naming a host, then adds components and steps a frame to start them where the test depends on
 * that. Fades are measured by counting steps, ten to the second, while the font scaling is called
 * directly and needs no frame.
 */
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Shell;

namespace Orvalen.Tests.Shell;

/// <summary>The UI helpers on a headless host, 0.1 s a frame.</summary>
public class UiUtilityTests
{
    private sealed class Rig : IDisposable
    {
        private readonly ManualClock clock = new();

        public Rig()
        {
            Host = new GameHost(clock, clock);
            Host.RunFrame();
        }

        public GameHost Host { get; }

        /// <summary>
        /// The clock moves before the frame runs, so each frame already sees its 0.1 s.
        /// </summary>
        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                clock.Advance(0.1);
                Host.RunFrame();
            }
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_default_fade_follows_the_straight_curve_and_lands_exactly_after_its_duration()
    {
        using var rig = new Rig();
        var panel = new SceneObject("panel");
        var group = panel.AddComponent<CanvasGroup>();
        group.Alpha = 0.25f;
        var fader = panel.AddComponent<AlphaFader>();
        rig.Step();
        fader.FadeIn();
        rig.Step(5);
        // The fade starts from the alpha it finds: half of the 1 s duration gives 0.25 + 0.75 *
        // 0.5 = 0.625.
        Assert.Equal(0.625f, group.Alpha, 4);
        rig.Step(4);
        // Nine steps are 0.9 s, just short of the end; two more pass it at 1.1 s, where alpha must
        // equal 1 with no tolerance.
        Assert.True(group.Alpha < 1f);
        rig.Step(2);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void Overlapping_fades_all_write_and_the_last_to_end_leaves_its_target()
    {
        using var rig = new Rig();
        var panel = new SceneObject("panel");
        var group = panel.AddComponent<CanvasGroup>();
        var fader = panel.AddComponent<AlphaFader>();
        rig.Step();
        fader.FadeOut();
        rig.Step(5);
        // Starts 0.5 s into the fade-out, so both routines write alpha for a while. The fade-in
        // ends last, and the 2 s stepped afterwards outlast both, which leaves 1.
        fader.StartRoutine(fader.StartFadePanel(true));
        rig.Step(20);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void A_fader_without_a_canvas_group_does_nothing()
    {
        using var rig = new Rig();
        var fader = new SceneObject("bare").AddComponent<AlphaFader>();
        rig.Step();
        // Started as a routine of its own so that its end can be inspected: it must finish within
        // one frame, and without an exception.
        var routine = fader.StartRoutine(fader.StartFadePanel(false));
        rig.Step();
        Assert.True(routine.IsDone);
        Assert.False(routine.Failed);
    }

    [Fact]
    public void The_sorting_component_sets_its_renderer_once_at_start()
    {
        using var rig = new Rig();
        using var log = Logger.Capture();
        var sprite = new SceneObject("sprite");
        var renderer = sprite.AddComponent<SpriteRenderer>();
        var sorting = sprite.AddComponent<RendererSortingLayer>();
        // Set before the first step, since the values are copied to the renderer at start; the 9
        // assigned later must therefore not reach it.
        sorting.SortLayerOrder = 7;
        sorting.SortingLayerName = "UI";
        var bare = new SceneObject("bare").AddComponent<RendererSortingLayer>();
        rig.Step();
        Assert.Equal(7, renderer.SortingOrder);
        Assert.Equal("UI", renderer.SortingLayerName);
        sorting.SortLayerOrder = 9;
        rig.Step();
        Assert.Equal(7, renderer.SortingOrder);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.LogFatalError); // the one without a renderer started quietly
    }

    [Theory]
    [InlineData(24, 48f, 0.5f)]
    [InlineData(30, 0f, 1f)] // a line height of 0 cannot divide (labels keep sizes of at least 1)
    public void Bitmap_font_texts_are_scaled_by_size_over_line_height(int size, float lineHeight, float scale)
    {
        using var rig = new Rig();
        // The rig's host's own look-up; it goes with the host.
        BitmapFontScaling.BitmapFontLineHeight = font => font == "Pixel" ? lineHeight : null;
        var text = new SceneObject("text");
        var label = text.AddComponent<Label>();
        label.Font = "Pixel";
        label.FontSize = size;
        var scaling = text.AddComponent<BitmapFontScaling>();
        scaling.OnValidate();
        // The scale is the same on all three axes: 24 / 48 = 0.5, and 1 when the line height is 0.
        Assert.Equal(new Vector3(scale), text.Transform.LocalScale);
        Assert.Equal(size, scaling.textSize);
    }

    [Fact]
    public void A_text_without_a_bitmap_font_is_left_alone_with_a_warning()
    {
        using var rig = new Rig();
        using var log = Logger.Capture();
        var text = new SceneObject("text");
        text.AddComponent<Label>().Font = "DejaVu Sans";
        // A scale other than 1 shows that the component leaves it untouched and does not reset it.
        text.Transform.LocalScale = new Vector3(2);
        text.AddComponent<BitmapFontScaling>().OnValidate();
        new SceneObject("empty").AddComponent<BitmapFontScaling>().OnValidate();
        Assert.Equal(new Vector3(2), text.Transform.LocalScale);
        // One warning comes from the label whose font has no bitmap line height, the other from
        // the object that has no label at all.
        Assert.Equal(2, log.Entries.Count(e => e.Text.Contains(BitmapFontScaling.MissingFontWarning, StringComparison.Ordinal)));
    }
}
