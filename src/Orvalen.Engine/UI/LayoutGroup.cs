/*
 * Turns the sizes children ask for into places and, where the group controls an axis, sizes.
 * Layout calls CalculateTotals bottom-up, so a nested group's totals are ready when its parent
 * group measures it, then SetChildren top-down, so a group's own size is settled before it shares
 * it out. The width passes finish before the height passes, which lets heights depend on final
 * widths. LayoutMath does the arithmetic; this class picks the values for the axis and writes the
 * results to the rects.
 */
using System.Numerics;

namespace Orvalen.Engine;

/// <summary>
/// Places its active children in a row (horizontal) or a column (vertical, top to bottom) in sibling order,
/// sharing the space by their minimum, preferred and flexible sizes (see <see cref="LayoutMath"/>).
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement
{
    /// <summary>
    /// Indexed by axis and written by CalculateTotals; GetSizes only reads it back, so it answers
    /// with the last pass's result, or zeros before the first.
    /// </summary>
    private readonly LayoutSizes[] totals = new LayoutSizes[2];

    // Work space kept between passes so a steady layout allocates nothing.
    private LayoutSizes[] sizes = [];
    private float[] current = [], pos = [], size = [];

    public RectPadding Padding { get; set; } = RectPadding.None;
    public float Spacing { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;
    public bool ChildControlWidth { get; set; }
    public bool ChildControlHeight { get; set; }
    public bool ChildForceExpandWidth { get; set; } = true;
    public bool ChildForceExpandHeight { get; set; } = true;

    /// <summary>0 for a row, 1 for a column.</summary>
    internal abstract int MainAxis { get; }

    public RectTransform RectTransform => SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    LayoutSizes ILayoutElement.GetSizes(int axis) => totals[axis];

    private bool Control(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    private bool Expand(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
    private float PadStart(int axis) => axis == 0 ? Padding.Left : Padding.Top;
    private float PadEnd(int axis) => axis == 0 ? Padding.Right : Padding.Bottom;

    internal void CalculateTotals(int axis, List<RectTransform> children)
    {
        // This local hides the work field of the same name; up to 128 children fit on the stack,
        // more take a heap array.
        Span<LayoutSizes> sizes = children.Count <= 128 ? stackalloc LayoutSizes[children.Count] : new LayoutSizes[children.Count];
        for (int i = 0; i < children.Count; i++)
            sizes[i] = LayoutMath.ChildSizes(Layout.SizesOf(children[i], axis), children[i].Size[axis], Control(axis), Expand(axis));
        totals[axis] = axis == MainAxis
            ? LayoutMath.TotalAlong(sizes, Spacing, PadStart(axis) + PadEnd(axis))
            : LayoutMath.TotalAcross(sizes, PadStart(axis) + PadEnd(axis));
    }

    internal void SetChildren(int axis, List<RectTransform> children)
    {
        int n = children.Count;
        if (n == 0) return;
        // The four arrays grow together and never shrink, so they can be longer than n; the slices
        // below hide stale entries.
        if (this.sizes.Length < n)
        {
            this.sizes = new LayoutSizes[n];
            this.current = new float[n];
            this.pos = new float[n];
            this.size = new float[n];
        }
        Span<LayoutSizes> sizes = this.sizes.AsSpan(0, n);
        Span<float> current = this.current.AsSpan(0, n), pos = this.pos.AsSpan(0, n), size = this.size.AsSpan(0, n);
        // Measures all the children before placing any, because sharing the space needs the whole
        // set.
        for (int i = 0; i < n; i++)
        {
            current[i] = children[i].Size[axis];
            sizes[i] = LayoutMath.ChildSizes(Layout.SizesOf(children[i], axis), current[i], Control(axis), Expand(axis));
        }
        float own = RectTransform.Size[axis];
        // Integer division and remainder split the anchor into column and row: value 5 gives 1
        // (far right) across and 0.5 (middle) down.
        float alignment = axis == 0 ? (int)ChildAlignment % 3 * 0.5f : (int)ChildAlignment / 3 * 0.5f;
        if (axis == MainAxis)
            LayoutMath.PlaceAlong(sizes, current, own, PadStart(axis), PadEnd(axis), Spacing, alignment, Control(axis), pos, size);
        else
            LayoutMath.PlaceAcross(sizes, current, own, PadStart(axis), PadEnd(axis), alignment, Control(axis), pos, size);
        for (int i = 0; i < n; i++) Place(children[i], axis, pos[i], size[i], Control(axis));
    }

    /// <summary>Anchors the child at the group's top-left corner and sets one axis from the start edge.</summary>
    private static void Place(RectTransform child, int axis, float pos, float size, bool control)
    {
        var topLeft = new Vector2(0, 1);
        if (child.AnchorMin != topLeft) child.AnchorMin = topLeft;
        if (child.AnchorMax != topLeft) child.AnchorMax = topLeft;
        if (control) child.SetSizeWithCurrentAnchors(axis, size);
        // Read after the anchors and size are set, and written back whole so the other axis keeps
        // its value.
        var ap = child.AnchoredPosition;
        var pivot = child.Pivot;
        // Y grows upwards, so distance down from the top is negated: pos 10, size 40 and pivot.Y
        // 0.25 give -(10 + 30) = -40.
        if (axis == 0) ap.X = pos + size * pivot.X;
        else ap.Y = -(pos + size * (1 - pivot.Y));
        child.AnchoredPosition = ap;
    }
}
