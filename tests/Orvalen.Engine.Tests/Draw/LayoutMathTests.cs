/*
 * Checks the arithmetic of anchored rectangles, canvas scale and layout groups on plain numbers,
 * with no scene objects. The group tests go through ChildSizes, which adjusts each child's sizes,
 * and PlaceAlong, which fills position and size arrays, both wrapped in the Along helper.
 * PlaceAcross and the two totals are called directly.
 */
using System.Numerics;

namespace Orvalen.Engine.Tests.Draw;

public class LayoutMathTests
{
    [Theory]
    // anchor min, anchor max, pivot, size delta -> size, anchor reference in a parent rect (-640, -360, 1280, 720)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 100, 50, 0, 0)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, 1280, 720, 0, 0)]            // stretched
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -20, -40, 1260, 680, 0, 0)]        // stretched with a margin
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 200, 30, 200, 30, -640, 360)]          // top-left corner
    [InlineData(1f, 0f, 1f, 1f, 1f, 0.5f, 10, 0, 10, 720, 640, 0)]             // right edge, full height
    public void AnchorsGiveSizeAndReferencePoint(float aminX, float aminY, float amaxX, float amaxY, float px, float py,
        float dx, float dy, float w, float h, float rx, float ry)
    {
        var parent = new Rect(-640, -360, 1280, 720);
        // Size is the parent's size times the anchor span, plus the delta. Stretched with a
        // margin, the width is 1280 x 1 - 20 = 1260; with equal anchors the span is 0 and the
        // delta alone remains.
        Assert.Equal(new Vector2(w, h), RectMath.Size(parent, new(aminX, aminY), new(amaxX, amaxY), new(dx, dy)));
        // The reference lies between the two anchors at the fraction given by the pivot. For the
        // right edge, x = -640 + 1280 x 1 = 640 and y = -360 + 720 x 0.5 = 0.
        Assert.Equal(new Vector2(rx, ry), RectMath.AnchorReference(parent, new(aminX, aminY), new(amaxX, amaxY), new(px, py)));
    }

    /// <summary>
    /// The scale is the width divided by 1280.
    /// </summary>
    [Theory]
    [InlineData(1280, 1f)]
    [InlineData(1920, 1.5f)]
    [InlineData(640, 0.5f)]
    public void CanvasMatchesTheReferenceWidth(float width, float scale) => Assert.Equal(scale, RectMath.CanvasScale(width));

    /// <summary>
    /// Lays children out with padding 10 at both ends and spacing 5. Each child's current size is
    /// 7, an amount that shows in the results only when the group does not control sizes.
    /// </summary>
    private static (float[] Pos, float[] Size) Along(LayoutSizes[] kids, float size, bool control, bool expand, float alignment = 0)
    {
        var adjusted = kids.Select(k => LayoutMath.ChildSizes(k, 7, control, expand)).ToArray();
        var current = kids.Select(_ => 7f).ToArray();
        float[] pos = new float[kids.Length], outSize = new float[kids.Length];
        LayoutMath.PlaceAlong(adjusted, current, size, 10, 10, 5, alignment, control, pos, outSize);
        return (pos, outSize);
    }

    [Fact]
    public void AlongTheAxisSpaceGoesFromMinimumToPreferredThenByFlexibility()
    {
        // The arguments are minimum, preferred and flexible size.
        LayoutSizes[] kids = [new(10, 30, 0), new(10, 50, 1), new(0, 20, 3)];
        // padding 10 + 10, spacing 5 x 2: minimum 50, preferred 130.
        var least = Along(kids, 40, true, false);
        // 40 is less than the minimum total of 50, yet children are not squeezed below their
        // minimum: they run past the end instead.
        Assert.Equal(new[] { 10f, 25f, 40f }, least.Pos);
        Assert.Equal(new[] { 10f, 10f, 0f }, least.Size);
        // (90 - 50) / (130 - 50) = 0.5, so the first child gets 10 + 0.5 x (30 - 10) = 20.
        var half = Along(kids, 90, true, false); // half-way from minimum to preferred
        Assert.Equal(new[] { 20f, 30f, 10f }, half.Size);
        var extra = Along(kids, 170, true, false); // 40 extra px over flexibility 4
        // Each unit of flexibility is worth 10 px on top of the preferred size: 30 + 0, 50 + 10
        // and 20 + 30.
        Assert.Equal(new[] { 30f, 60f, 50f }, extra.Size);
        Assert.Equal(new[] { 10f, 45f, 110f }, extra.Pos);
    }

    [Fact]
    public void WithoutFlexibilityTheRowIsAlignedAndUncontrolledChildrenKeepTheirSize()
    {
        LayoutSizes[] kids = [new(0, 30, 0), new(0, 30, 0)];
        Assert.Equal(new[] { 45f, 80f }, Along(kids, 155, true, false, alignment: 0.5f).Pos); // 70 spare px, centred
        var fixedKids = Along(kids, 155, false, true, alignment: 0.5f); // force-expand: slots of 65
        Assert.Equal(new[] { 7f, 7f }, fixedKids.Size);
        // A child of 7 in a slot of 65 leaves 58, and half of that is the offset of 29. The second
        // slot starts after the first slot and the spacing.
        Assert.Equal(new[] { 10f + 29f, 10f + 65f + 5f + 29f }, fixedKids.Pos);
    }

    [Fact]
    public void AcrossTheAxisFlexibleChildrenStretchAndOthersTakeTheirPreferredSize()
    {
        LayoutSizes[] kids = [new(0, 20, 0), new(0, 20, 1), new(50, 60, 0)];
        float[] pos = new float[3], size = new float[3];
        // Padding leaves 30 of the 40. The flexible child fills it, the first keeps its preferred
        // 20, and the third cannot go below its minimum of 50. Alignment 1 puts children at the
        // far end, so the third starts at 5 + (30 - 50) = -15.
        LayoutMath.PlaceAcross(kids, [7, 7, 7], 40, 5, 5, 1f, true, pos, size);
        Assert.Equal(new[] { 20f, 30f, 50f }, size);
        Assert.Equal(new[] { 15f, 5f, -15f }, pos);
    }

    [Fact]
    public void GroupTotalsIncludePaddingAndSpacing()
    {
        LayoutSizes[] kids = [new(10, 30, 0), new(5, 50, 2)];
        // Along the axis sizes and flexibility add up, with one gap between two children. Across
        // it, the largest child decides: 10 + 4 and 50 + 4.
        Assert.Equal(new LayoutSizes(10 + 5 + 3 + 4, 30 + 50 + 3 + 4, 2), LayoutMath.TotalAlong(kids, 3, 4));
        Assert.Equal(new LayoutSizes(14, 54, 2), LayoutMath.TotalAcross(kids, 4));
    }
}
