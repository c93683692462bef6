/*
 * Drives the input widgets with simulated pointer and key input on an overlay canvas and checks
 * their values, events and drawing. xUnit makes a new instance of the class for each test case, so
 * the host, pointer and canvas built in the constructor are not shared between cases, and Dispose
 * closes the host afterwards. A test usually adds its widgets, steps one frame so that they start,
 * and then sends input. Pointer coordinates are screen pixels with Y pointing up, and the canvas
 * centre is at (640, 360), so a widget placed at (x, y) is hit at (640 + x, 360 + y).
 */
using System.Numerics;

namespace Orvalen.Engine.Tests.Draw;

public class WidgetTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// pointer fixture and the canvas are made on it.
    /// </summary>
    private readonly TestHost t = new();
    private readonly PointerFixture pointer;
    private readonly Canvas canvas;

    public WidgetTests()
    {
        pointer = new PointerFixture(t.Host);
        DrawFixture.Record(t.Host);
        canvas = DrawFixture.Overlay("screen", 0);
    }

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Builds a 300 by 40 field around the canvas centre with its label as a child. Label, limit
    /// and hook are set before the step, so the field has them when it starts. A limit of 0 means
    /// no limit.
    /// </summary>
    private InputField Field(int limit = 0, Func<char, char>? hook = null)
    {
        var bg = DrawFixture.Ui<Image>("field", canvas.Transform, Vector2.Zero, new Vector2(300, 40));
        var label = DrawFixture.Ui<Label>("text", bg.Transform, Vector2.Zero, new Vector2(300, 40));
        var field = bg.SceneObject.AddComponent<InputField>();
        field.TextComponent = label;
        field.CharacterLimit = limit;
        field.OnValidateInput = hook;
        t.Step();
        return field;
    }

    /// <summary>
    /// The hook sees one UTF-16 unit at a time and refuses it by returning '\0'. An emoji arrives
    /// as two surrogates, neither of which is a letter, so they need their own test here.
    /// </summary>
    private static char NoLetters(char c) => char.IsLetter(c) || char.IsSurrogate(c) ? '\0' : c;

    /// <summary>
    /// The limit counts UTF-16 units: "ab" plus an emoji is 4 units, so a limit of 3 has room for
    /// half of the pair, and the field drops it whole.
    /// </summary>
    [Theory]
    [InlineData("abc", 0, null, "abc")]
    [InlineData("ab1c2", 0, "digits", "12")]
    [InlineData("12345", 3, null, "123")]
    [InlineData("a😀b", 0, null, "a😀b")]
    [InlineData("a😀b", 0, "digits", "")]            // surrogates refused unit by unit
    [InlineData("ab😀", 3, null, "ab")]              // the limit would split the pair: both halves go
    [InlineData("x\ny\tz", 0, null, "xyz")]          // control characters never go in
    public void TypedAndPastedTextGoesThroughTheHookAndTheLimit(string input, int limit, string? hook, string expected)
    {
        // Runs the same row through typing and through pasting, with a fresh field for each, since
        // both ways must end in the same text.
        foreach (bool paste in new[] { false, true })
        {
            var field = Field(limit, hook == "digits" ? NoLetters : null);
            field.ActivateInputField();
            if (paste)
            {
                // The backend has to be in place before SetText, so that the paste reads the text
                // from the same clipboard it was put in.
                Clipboard.Backend = new InProcessClipboard();
                Clipboard.SetText(input);
                // The empty text means that only the key chord is sent, so whatever reaches the
                // field comes from the paste.
                pointer.Keys("", Key.LeftControl, Key.V);
            }
            else pointer.Keys(input);
            Assert.Equal(expected, field.Text);
            Assert.Equal(expected, field.TextComponent!.Text);
            SceneObject.Destroy(field.SceneObject);
            // Lets the destroy take effect, so the first field is gone before the second is built
            // in the same spot.
            t.Step();
        }
    }

    [Fact]
    public void EditingKeysMoveTheCaretAndEnterEndsTheEdit()
    {
        var field = Field();
        var changes = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);
        // Hits the field's centre, so this also checks that a click gives focus, where other tests
        // activate the field in code.
        pointer.Click(640, 360);
        Assert.True(field.IsFocused);
        pointer.Keys("abcd");
        pointer.Keys("", Key.Left);
        pointer.Keys("", Key.Left);
        // The caret was after "abcd" and moved left twice, so it stands between b and c.
        pointer.Keys("", Key.Backspace);   // a[b]cd -> acd, caret after a
        pointer.Keys("", Key.Delete);      // acd -> ad
        pointer.Keys("", Key.Home);
        pointer.Keys("X");
        pointer.Keys("", Key.End);
        pointer.Keys("Y");
        Assert.Equal("XadY", field.Text);
        pointer.Keys("", Key.Enter);
        Assert.False(field.IsFocused);
        // The four letters arrive in one call and raise one change. Moving the caret raises none,
        // because the text stays the same.
        Assert.Equal(["abcd", "acd", "ad", "Xad", "XadY"], changes);
        Assert.Equal(["XadY"], ends);
        pointer.Keys("ignored");
        Assert.Equal("XadY", field.Text);
    }

    /// <summary>
    /// Counts events rather than looking at values, since a repeated or silent set leaves a correct
    /// value even when it raises an event too many.
    /// </summary>
    [Fact]
    public void CodeSetsRaiseChangedOnlyOnChangeAndTheSilentSetterNever()
    {
        var field = Field(limit: 4);
        int changed = 0;
        field.OnValueChanged.AddListener(_ => changed++);
        field.Text = "ab";
        field.Text = "ab";
        field.SetTextWithoutNotify("cd");
        field.Text = "abcdef";
        // The first "ab" counts, its repeat and the silent "cd" do not, and "abcdef" counts once
        // after being cut to the limit of 4.
        Assert.Equal((2, "abcd"), (changed, field.Text));

        var toggleObj = DrawFixture.Ui<Image>("t", canvas.Transform, Vector2.Zero, new Vector2(10, 10));
        var toggle = toggleObj.SceneObject.AddComponent<Toggle>();
        int toggled = 0;
        toggle.OnValueChanged.AddListener(_ => toggled++);
        toggle.IsOn = true;
        toggle.IsOn = true;
        toggle.SetIsOnWithoutNotify(false);
        // The toggle starts off, so just the first set to true is a change; the silent set back to
        // false adds nothing.
        Assert.Equal(1, toggled);
    }

    [Fact]
    public void AClickElsewhereEndsTheEdit()
    {
        var field = Field();
        field.ActivateInputField();
        // The field covers 490 to 790 across and 340 to 380 up, so this point is well outside it.
        pointer.Click(10, 10);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void ToggleGroupKeepsExactlyOneOn()
    {
        var group = DrawFixture.Obj("group").AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            // The toggles are 100 wide with centres at 440, 640 and 840 on screen, so the clicks
            // at 640 + 200 hit the last one.
            var img = DrawFixture.Ui<Image>("toggle" + i, canvas.Transform, new Vector2(-200 + i * 200, 0), new Vector2(100, 100));
            toggles[i] = img.SceneObject.AddComponent<Toggle>();
            toggles[i].Group = group;
        }
        toggles[0].IsOn = true;
        t.Step();
        pointer.Click(640 + 200, 360);
        // The click turns the third toggle on, and the group turns the first one off in return.
        Assert.Equal([false, false, true], toggles.Select(x => x.IsOn).ToArray());
        pointer.Click(640 + 200, 360); // clicking the one that is on cannot switch it off
        Assert.Equal([false, false, true], toggles.Select(x => x.IsOn).ToArray());
        group.AllowSwitchOff = true;
        // The same click as before now gets through, which leaves the group with none on.
        pointer.Click(640 + 200, 360);
        Assert.Equal([false, false, false], toggles.Select(x => x.IsOn).ToArray());
    }

    /// <summary>
    /// The slider is 200 wide around 640, so it runs from 540 to 740 and a press at 590 is 50 / 200
    /// = 0.25.
    /// </summary>
    [Fact]
    public void SliderFollowsThePressAndTheDragClamped()
    {
        var bg = DrawFixture.Ui<Image>("slider", canvas.Transform, Vector2.Zero, new Vector2(200, 20));
        var slider = bg.SceneObject.AddComponent<Slider>();
        var fill = DrawFixture.Ui<Image>("fill", bg.Transform, Vector2.Zero, Vector2.Zero).RectTransform;
        slider.FillRect = fill;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        t.Step();
        pointer.At(590, 360);
        pointer.Down(590, 360);   // a quarter along
        pointer.At(690, 360);     // three quarters
        pointer.At(900, 360);     // past the end
        pointer.Up(900, 360);
        // The press itself sets a value, before any drag. The point past the end is held at 1, and
        // the release there raises no further event.
        Assert.Equal([0.25f, 0.75f, 1f], values);
        // The fill shows the value through its right anchor; the vertical anchor keeps its default
        // of 0.5.
        Assert.Equal(new Vector2(1, 0.5f), fill.AnchorMax);
        slider.Value = -3;
        Assert.Equal(0, slider.Value);
    }

    [Fact]
    public void DropdownOpensAboveEverythingAndAnOutsideClickClosesIt()
    {
        var bg = DrawFixture.Ui<Image>("dropdown", canvas.Transform, new Vector2(0, 200), new Vector2(200, 40));
        var caption = DrawFixture.Ui<Label>("caption", bg.Transform, Vector2.Zero, new Vector2(200, 40));
        var dropdown = bg.SceneObject.AddComponent<Dropdown>();
        dropdown.CaptionText = caption;
        dropdown.AddOptions(["one", "two", "three"]);
        var chosen = new List<int>();
        dropdown.OnValueChanged.AddListener(chosen.Add);
        // A full-screen panel on a canvas of order 1000 covers the dropdown's own canvas, so the
        // list can be hit only if it opens above that.
        var alert = DrawFixture.Overlay("alert", 1000);
        DrawFixture.Ui<Image>("alert panel", alert.Transform, Vector2.Zero, new Vector2(1280, 720));
        t.Step();

        dropdown.Show();
        t.Step();
        // Rows of 40 px below the caption (its bottom edge is at 540): "two" is at 540 - 60.
        Assert.Equal("Item 1", EventSystem.Of(t.Host).RaycastAll(new Vector2(600, 480))[0].Name);
        // Indices start at 0: the first row spans 540 to 500 and the second 500 to 460, so this
        // point picks index 1.
        pointer.Click(600, 480);
        Assert.Equal([1], chosen);
        Assert.Equal(("two", false), (caption.Text, dropdown.IsExpanded));

        dropdown.Show();
        t.Step();
        // The point also lies on the alert panel, so the click has to be caught above that panel
        // to close the list.
        pointer.Click(100, 100); // outside the list: the blocker closes it, nothing is chosen
        t.Step();
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([1], chosen);

        // An index past the end is held at the last option, 2 of the three, and the caption
        // follows it.
        dropdown.Value = 7;
        Assert.Equal((2, "three"), (dropdown.Value, caption.Text));
        dropdown.ClearOptions();
        dropdown.AddOptions(["only"]);
        // The old index 2 no longer fits the new list, so the value must be back at 0 and the
        // caption must show the new option.
        Assert.Equal((0, "only"), (dropdown.Value, caption.Text));
    }

    [Fact]
    public void ScrollViewClampsItsPositionAndClipsItsContent()
    {
        var view = DrawFixture.Ui<Image>("view", canvas.Transform, Vector2.Zero, new Vector2(200, 100));
        view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        var content = DrawFixture.Ui<Image>("content", view.Transform, Vector2.Zero, new Vector2(200, 500)).RectTransform;
        // Anchors and pivot at the top edge make an anchored Y of 0 mean scrolled to the top. The
        // content can then move up by 500 - 100 = 400 px.
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        t.Step();
        // The normalized position is 1 at the top and 0 at the bottom.
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);

        pointer.Down(640, 360);
        pointer.At(640, 380);
        pointer.At(640, 560);  // dragged up by 200 of the 400 px range
        pointer.Up(640, 560);
        // The distance counts from the press point, 560 - 360 = 200, including the short first
        // move, so 1 - 200 / 400 = 0.5.
        Assert.Equal(0.5f, scroll.VerticalNormalizedPosition, 3);
        pointer.Wheel(640, 360, -100); // far past the bottom: clamped
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 3);
        scroll.VerticalNormalizedPosition = 1;
        Assert.Equal(0, content.AnchoredPosition.Y, 3);

        // Draws a frame at the final scroll position, so that the draw list holds the content as
        // it is now.
        t.Step();
        var items = RenderSystem.Of(t.Host).DrawList[0].Items;
        var drawn = items.Single(i => i.Source == content.SceneObject.GetComponent<Image>());
        Assert.True(drawn.Clipped);
        // The clip is the view's own rect, 640 - 100 by 360 - 50 for the corner, although the
        // content is 500 high.
        Assert.Equal(new RectInt(540, 310, 200, 100), drawn.Clip);
    }

    [Fact]
    public void Buttons_under_a_canvas_group_keep_their_tint_each_frame_without_garbage()
    {
        // The buttons are children of the group, so switching the group off must reach them
        // without a change on the buttons.
        var group = DrawFixture.Ui<Image>("group", canvas.Transform, Vector2.Zero, new Vector2(400, 200)).SceneObject.AddComponent<CanvasGroup>();
        var buttons = new List<Button>();
        for (var i = 0; i < 3; i++)
        {
            var face = DrawFixture.Ui<Image>("button" + i, group.Transform, new Vector2(0, 60 * i), new Vector2(200, 50));
            buttons.Add(face.SceneObject.AddComponent<Button>());
        }
        // Drawn without keeping the draws, so what is measured is the widgets' own frame.
        RenderSystem.Install(t.Host).Backend = new RecordingBackend { Record = false };
        t.Step();
        group.Interactable = false;
        // Half a second of frames lets the change of tint play out and one-time allocations happen
        // before the measuring starts.
        t.Step(30, 1 / 60.0);
        // The counter covers the current thread only, which is the one that runs the frames here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        t.Step(30, 1 / 60.0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(buttons, b => Assert.False(b.IsInteractable()));
    }
}
