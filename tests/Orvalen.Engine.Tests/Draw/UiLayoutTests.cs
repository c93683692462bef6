/*
 * Checks rect-transform geometry and the layout components by building small trees of objects
 * under an overlay canvas and comparing exact sizes and positions. A test opens its own TestHost
 * first, builds rects through the helpers, changes a size, anchor or component, and calls
 * Layout.ForceLayout on a root before it reads what groups and fitters placed. Plain anchored
 * sizes are read without a pass, since they follow from the parent's rect when asked for.
 * Positions are relative to the parent's pivot with Y pointing up, and rects made here keep
 * centred anchors and pivot unless a test sets others, so the expected values are mostly half
 * sizes plus or minus offsets.
 */
using System.Numerics;

namespace Orvalen.Engine.Tests.Draw;

public class UiLayoutTests
{
    /// <summary>
    /// Sets only SizeDelta and leaves anchors and pivot at their defaults. While both anchors
    /// coincide, SizeDelta is the size itself; once a caller spreads the anchors it is added to the
    /// span between them, so the same argument then means a margin.
    /// </summary>
    private static RectTransform Rect(string name, Transform parent, Vector2 size)
    {
        var rt = DrawFixture.Obj(name, parent).AddComponent<RectTransform>();
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Covers both directions of the link between anchored and local position: a parent's resize
    /// must recompute the local position, and a write to the local position must recompute the
    /// anchored one.
    /// </summary>
    [Fact]
    public void ChildrenFollowTheirParentsRectButKeepTheirAnchoredPosition()
    {
        using var t = new TestHost();
        var canvas = DrawFixture.Overlay("screen", 0);
        var panel = Rect("panel", canvas.Transform, new Vector2(200, 100));
        var corner = Rect("corner", panel.Transform, new Vector2(20, 20));
        // Both anchors sit on the panel's top-right corner, which is (100, 50) from its centre, so
        // an anchored position of (-5, -5) gives a local position of (95, 45).
        corner.AnchorMin = corner.AnchorMax = new Vector2(1, 1);
        corner.AnchoredPosition = new Vector2(-5, -5);
        Assert.Equal(new Vector3(95, 45, 0), corner.Transform.LocalPosition);

        // The corner moves out to (200, 150), so the unchanged offset of (-5, -5) now gives (195,
        // 145).
        panel.SizeDelta = new Vector2(400, 300);
        Layout.ForceLayout(panel);
        Assert.Equal(new Vector2(-5, -5), corner.AnchoredPosition);
        Assert.Equal(new Vector3(195, 145, 0), corner.Transform.LocalPosition);

        // With anchors spread over the whole panel, the negative SizeDelta is an inset: 400 - 20
        // by 300 - 20.
        var stretched = Rect("stretched", panel.Transform, new Vector2(-20, -20));
        stretched.AnchorMin = Vector2.Zero;
        stretched.AnchorMax = Vector2.One;
        Assert.Equal(new Vector2(380, 280), stretched.Size);

        // Moving the transform is moving the anchored position.
        corner.Transform.LocalPosition = new Vector3(100, 100, 0);
        // The anchor is still at (200, 150), so a local position of (100, 100) reads back as 100 -
        // 200 and 100 - 150.
        Assert.Equal(new Vector2(-100, -50), corner.AnchoredPosition);

        // A new parent takes the object where it is.
        var other = Rect("other", canvas.Transform, new Vector2(50, 50));
        var world = corner.Transform.Position;
        corner.Transform.SetParent(other.Transform);
        // A pass after the move must not shift the object either: the anchored position has to
        // have been recomputed against the new parent, or this layout would put it somewhere else.
        Layout.ForceLayout(other);
        Assert.Equal(world, corner.Transform.Position);
    }

    /// <summary>
    /// Two of the four rows drop out for different reasons, one inactive and one marked to be
    /// ignored, so rows 0 and 3 end up as neighbours with a single gap between them.
    /// </summary>
    [Fact]
    public void VerticalGroupStacksActiveChildrenFromTheTopSkippingIgnoredOnes()
    {
        using var t = new TestHost();
        var canvas = DrawFixture.Overlay("screen", 0);
        var list = Rect("list", canvas.Transform, new Vector2(100, 300));
        var group = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        // The first two values take 5 off each side, which leaves rows 100 - 10 = 90 wide; the
        // third is the 10 above the first row.
        group.Padding = new RectPadding(5, 5, 10, 0);
        group.Spacing = 4;
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        // The list has far more height than the rows need. Without this the spare height would be
        // shared out and the rows would not keep their preferred heights.
        group.ChildForceExpandHeight = false;
        var rows = new RectTransform[4];
        for (int i = 0; i < 4; i++)
        {
            rows[i] = Rect("row" + i, list.Transform, new Vector2(10, 10));
            // Gives the rows different heights, 20 to 23, so a row measured with a neighbour's
            // element would show up in the sizes.
            rows[i].SceneObject.AddComponent<LayoutElement>().PreferredHeight = 20 + i;
        }
        rows[1].SceneObject.SetActive(false);
        rows[2].SceneObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        Layout.ForceLayout(list);

        Assert.Equal(new Vector2(90, 20), rows[0].Size);
        Assert.Equal(new Vector2(90, 23), rows[3].Size);
        // Top of the list is at +150; rows go down from there: 10 padding, then 20, 4 spacing.
        Assert.Equal(150 - 10 - 10, rows[0].Transform.LocalPosition.Y);
        // Row 3 starts at 150 - 10 - 20 - 4 = 116, and its centre lies half of its 23 px lower, at
        // 104.5.
        Assert.Equal(150 - 10 - 20 - 4 - 11.5f, rows[3].Transform.LocalPosition.Y);
        Assert.Equal(new Vector2(10, 10), rows[2].Size); // ignored: untouched
    }

    [Fact]
    public void LayoutPartsAddedOrDestroyedAfterALayoutCount()
    {
        // The layout pass remembers which of its components an object has: a group added after the first layout
        // must place the rows by the elements added with it, and a destroyed group must stop placing.
        using var t = new TestHost();
        var canvas = DrawFixture.Overlay("screen", 0);
        var list = Rect("list", canvas.Transform, new Vector2(100, 300));
        var rows = new RectTransform[2];
        for (int i = 0; i < 2; i++) rows[i] = Rect("row" + i, list.Transform, new Vector2(10, 10));
        // This pass must run before the group exists, so that the absence of a group is what gets
        // remembered; the rows stay at their centred anchors.
        Layout.ForceLayout(list);
        Assert.Equal(Vector3.Zero, rows[1].Transform.LocalPosition);

        var group = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.ChildControlHeight = true;
        group.ChildForceExpandHeight = false;
        rows[0].SceneObject.AddComponent<LayoutElement>().PreferredHeight = 30;
        rows[1].SceneObject.AddComponent<LayoutElement>().PreferredHeight = 40;
        Layout.ForceLayout(list);
        // With no padding or spacing set, row 1 starts 30 below the top edge at 150, and its
        // centre is half of 40 further down, at 100.
        Assert.Equal(150 - 30 - 20, rows[1].Transform.LocalPosition.Y);

        SceneObject.Destroy(group);
        // Destroy takes effect during a frame, so the group is still on the object until this step
        // has run.
        t.Step();
        // A group still at work would put the row back at 100, so a surviving 7 shows that nothing
        // places it any more.
        rows[1].Transform.LocalPosition = new Vector3(0, 7, 0);
        Layout.ForceLayout(list);
        Assert.Equal(7, rows[1].Transform.LocalPosition.Y);
    }

    /// <summary>
    /// The fitter and the group work on the same object: the group adds up the slots' preferred
    /// widths and the fitter makes that sum the row's width, which starts at 0.
    /// </summary>
    [Fact]
    public void TweenedPreferredWidthResizesTheRowAndAFitterFollowsItsContent()
    {
        using var t = new TestHost();
        var canvas = DrawFixture.Overlay("screen", 0);
        var row = Rect("row", canvas.Transform, new Vector2(0, 50));
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = false;
        row.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var slots = new LayoutElement[3];
        for (int i = 0; i < 3; i++)
        {
            slots[i] = Rect("slot" + i, row.Transform, new Vector2(10, 10)).SceneObject.AddComponent<LayoutElement>();
            slots[i].PreferredWidth = 140;
        }
        // A slot with preferred width 0 stays in the row but adds nothing, so the sum is 0 + 140 +
        // 140 = 280.
        slots[0].PreferredWidth = 0;
        Layout.ForceLayout(row);
        Assert.Equal(280, row.Size.X);
        slots[0].PreferredWidth = 70; // half-way through a slide
        Layout.ForceLayout(row);
        Assert.Equal(350, row.Size.X);
        // The row is 350 wide, so its left edge is at -175. Slot 1 starts 70 after it and its
        // centre is another 70 along, at -35; adding 175 turns that back into a distance from the
        // left edge.
        Assert.Equal(70 + 70, slots[1].Transform.LocalPosition.X + 175, 3); // slot 1 starts after 70, centred pivot
    }

    [Fact]
    public void LabelsReportTheirPreferredSize()
    {
        using var t = new TestHost();
        var canvas = DrawFixture.Overlay("screen", 0);
        // The rect is much wider than the text, so a preferred width taken from the rect instead
        // of from the glyphs would give 1000.
        var label = DrawFixture.Ui<Label>("label", canvas.Transform, Vector2.Zero, new Vector2(1000, 100));
        label.FontSize = 20;
        label.Text = "<b>abcd</b>";
        // The markup tags take no width and are not counted as characters: four letters at 10 px
        // make 40.
        Assert.Equal(40, label.PreferredWidth); // fixed metrics: 10 px per Latin letter at size 20
        Assert.Equal(4, label.CharacterCount);
        var fitter = label.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        Layout.ForceLayout(label.RectTransform);
        // The fitter replaces both sides of the 1000 by 100 rect with the label's preferred size,
        // where 25 is the height of the one line of text.
        Assert.Equal(new Vector2(40, 25), label.RectTransform.Size);
    }

    /// <summary>
    /// The ratio is width over height, and the picture starts at 200 by 80 in a parent of 500 by
    /// 400. The first two modes keep one side: 200 / 2 = 100 and 80 * 2 = 160. At ratio 0.5,
    /// fitting inside is bound by the parent's height, 400 * 0.5 = 200 wide, while covering it is
    /// bound by the width, 500 / 0.5 = 1000 high.
    /// </summary>
    [Theory]
    [InlineData(AspectMode.WidthControlsHeight, 2f, 200, 100)]
    [InlineData(AspectMode.HeightControlsWidth, 2f, 160, 80)]
    [InlineData(AspectMode.FitInParent, 0.5f, 200, 400)]
    [InlineData(AspectMode.EnvelopeParent, 0.5f, 500, 1000)]
    public void AspectFitterKeepsTheRatio(AspectMode mode, float ratio, float w, float h)
    {
        using var t = new TestHost();
        var canvas = DrawFixture.Overlay("screen", 0);
        var parent = Rect("parent", canvas.Transform, new Vector2(500, 400));
        var pic = Rect("pic", parent.Transform, new Vector2(200, 80));
        var fitter = pic.SceneObject.AddComponent<AspectRatioFitter>();
        fitter.AspectMode = mode;
        fitter.AspectRatio = ratio;
        Layout.ForceLayout(parent);
        Assert.Equal(new Vector2(w, h), pic.Size);
    }

    /// <summary>
    /// Two stretched rects are nested so that the move happens one level above the rect that is
    /// asked. No layout pass runs here: the sizes must come out right on reading alone.
    /// </summary>
    [Fact]
    public void StretchedChildrenTakeTheSizeOfANewParentsRect()
    {
        using var t = new TestHost();
        var canvas = DrawFixture.Overlay("screen", 0);
        var small = Rect("small", canvas.Transform, new Vector2(100, 100));
        var big = Rect("big", canvas.Transform, new Vector2(400, 300));
        var panel = Rect("panel", small.Transform, Vector2.Zero);
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        var inner = Rect("inner", panel.Transform, Vector2.Zero);
        inner.AnchorMin = Vector2.Zero;
        inner.AnchorMax = Vector2.One;
        // Reading the size before the move matters, because it gives both rects an answer from the
        // old parent that the move then has to make stale.
        Assert.Equal(new Vector2(100, 100), inner.Size);
        // Without keeping the world pose, the panel's anchors and zero SizeDelta stay as they are,
        // so it fills the new parent.
        panel.Transform.SetParent(big.Transform, keepWorldPose: false);
        Assert.Equal(new Vector2(400, 300), inner.Size); // asked below the moved object first
        Assert.Equal(new Vector2(400, 300), panel.Size);
    }

    [Fact]
    public void WhatAGroupResizesMovesWhatIsAnchoredDeepInsideIt()
    {
        // The group's slot holds a plain child with a badge pinned to its top-right corner: the slot's new width
        // must reach the badge in the same pass, while a branch without groups beside it follows its own parent.
        using var t = new TestHost();
        var canvas = DrawFixture.Overlay("screen", 0);
        var row = Rect("row", canvas.Transform, new Vector2(400, 50));
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = false;
        var slot = Rect("slot", row.Transform, new Vector2(10, 50));
        var element = slot.SceneObject.AddComponent<LayoutElement>();
        element.PreferredWidth = 100;
        var inner = Rect("inner", slot.Transform, Vector2.Zero);
        inner.AnchorMin = Vector2.Zero;
        inner.AnchorMax = Vector2.One;
        var badge = Rect("badge", inner.Transform, new Vector2(10, 10));
        badge.AnchorMin = badge.AnchorMax = Vector2.One;
        var plain = Rect("plain", canvas.Transform, new Vector2(100, 100));
        var pin = Rect("pin", plain.Transform, new Vector2(10, 10));
        pin.AnchorMin = pin.AnchorMax = Vector2.One;
        // The first pass sets the slot to 100 wide. The stretched inner rect takes that width, and
        // the badge on its right edge lands at half of it, 50.
        Layout.ForceLayout(canvas.RectTransform);
        Assert.Equal(50, badge.Transform.LocalPosition.X);

        element.PreferredWidth = 160;
        // Changed together with the slot's width so that one pass has to serve both branches: the
        // grouped one gives 160 / 2 = 80 for the badge, the plain one 300 / 2 = 150 for the pin.
        plain.SizeDelta = new Vector2(300, 100);
        Layout.ForceLayout(canvas.RectTransform);
        Assert.Equal(new Vector2(160, 50), inner.Size);
        Assert.Equal(80, badge.Transform.LocalPosition.X);
        Assert.Equal(Vector2.Zero, badge.AnchoredPosition);
        Assert.Equal(150, pin.Transform.LocalPosition.X);

        // A group put under the plain branch after it was laid out places its children from the next pass.
        var column = plain.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.ChildControlHeight = true;
        column.ChildForceExpandHeight = false;
        pin.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 30;
        Layout.ForceLayout(canvas.RectTransform);
        Assert.Equal(30, pin.Size.Y);
    }

    /// <summary>
    /// Reads sizes between changes on purpose. A read leaves a remembered answer behind, and the
    /// next change, whether on the rect, above it or by copying, must not let that answer through.
    /// </summary>
    [Fact]
    public void ARememberedSizeAnswersForEveryChangeUpItsChain()
    {
        using var t = new TestHost();
        var canvas = DrawFixture.Overlay("screen", 0);
        var outer = Rect("outer", canvas.Transform, new Vector2(200, 100));
        var middle = Stretched("middle", outer.Transform);
        var inner = Stretched("inner", middle.Transform);
        Assert.Equal(new Vector2(200, 100), inner.Size);
        Assert.Equal(new Vector2(200, 100), inner.Size); // asked again with nothing changed

        outer.SizeDelta = new Vector2(300, 100);
        Assert.Equal(new Vector2(300, 100), middle.Size); // the parent asked first, as the layout pass does
        Assert.Equal(new Vector2(300, 100), inner.Size);
        // The middle rect now spans half of the outer width, 300 * 0.5 = 150, and the inner one,
        // which fills it, must follow although nothing on it changed.
        middle.AnchorMax = new Vector2(0.5f, 1);
        Assert.Equal(new Vector2(150, 100), inner.Size);

        // A copy of stretched rects takes its sizes from where it is put, with or without a parent, even while
        // inactive (its rects not yet started) and asked below its root first; the originals' sizes were just
        // asked for, so the copies start with answers that looked fresh.
        var other = Rect("other", canvas.Transform, new Vector2(40, 30));
        // Refreshes the original's remembered size right before it is copied; without this read
        // the copy would not start with a recent answer to get wrong.
        Assert.Equal(new Vector2(150, 100), inner.Size);
        Assert.Equal(new Vector2(40, 30), SceneObject.Instantiate(inner, other.Transform).Size);
        middle.SceneObject.SetActive(false);
        Assert.Equal(new Vector2(150, 100), inner.Size);
        var copy = SceneObject.Instantiate(middle, other.Transform);
        // The copied middle rect keeps its half-width anchors, so under a 40 by 30 parent it is 20
        // by 30. Its child is asked first and has to reach that through the copied parent.
        Assert.Equal(new Vector2(20, 30), copy.Transform.GetChild(0).SceneObject.GetComponent<RectTransform>()!.Size);
        inner.SceneObject.SetActive(false);
        Assert.Equal(new Vector2(150, 100), inner.Size);
        // Without a parent there is no span to stretch over, so only the SizeDelta of zero is
        // left.
        Assert.Equal(Vector2.Zero, SceneObject.Instantiate(inner).Size);
        // Copying must leave the original's own answer alone.
        Assert.Equal(new Vector2(150, 100), inner.Size);
    }

    /// <summary>
    /// Anchors on the parent's corners with a SizeDelta of zero make the size equal to the
    /// parent's, so changes further up pass straight through to it.
    /// </summary>
    private static RectTransform Stretched(string name, Transform parent)
    {
        var rt = Rect(name, parent, Vector2.Zero);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        return rt;
    }
}
