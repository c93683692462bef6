namespace Orvalen.Engine;

/// <summary>
/// The layout pass: rect transforms follow their parents, then for width and then height, layout sizes are
/// gathered bottom-up and groups and fitters set sizes and places top-down.
/// </summary>
public static class Layout
{
    [ThreadStatic] private static List<RectTransform>? children;

    /// <summary>Lays out the subtree now instead of at the next frame's render phase.</summary>
    public static void ForceLayout(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Run(rect.Transform);
    }

    internal static void Run(Transform root)
    {
        // Groups and fitters are few: the size passes and the second follow only go down the branches that
        // hold one, which the first follow marks.
        if (!Follow(root)) return;
        for (int axis = 0; axis < 2; axis++)
        {
            Calculate(root, axis);
            Set(root, axis);
        }
        Refollow(root);
    }

    /// <summary>Moves the subtree's rects after their parents'; true when a group or fitter is in it.</summary>
    private static bool Follow(Transform t)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy) return so.LayoutBelow = false;
        so.LayoutParts.Rect?.FollowParent();
        bool below = so.LaysOut;
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) below |= Follow(children[i]);
        return so.LayoutBelow = below;
    }

    /// <summary>After the size passes: what a group or fitter resized or moved follows again; the rest did not change.</summary>
    private static void Refollow(Transform t)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy || !so.LayoutBelow) return;
        if (so.LaysOut)
        {
            Follow(t);
            return;
        }
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) Refollow(children[i]);
    }

    private static void Calculate(Transform t, int axis)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy || !so.LayoutBelow) return;
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) Calculate(children[i], axis);
        if (so.LayoutParts.Group is { Enabled: true } group)
        {
            var list = ChildrenOf(t);
            group.CalculateTotals(axis, list);
        }
    }

    private static void Set(Transform t, int axis)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy || !so.LayoutBelow) return;
        var parts = so.LayoutParts;
        if (parts.SizeFitter is { Enabled: true } fitter) fitter.Fit(axis);
        if (parts.AspectFitter is { Enabled: true } aspect) aspect.Fit(axis);
        if (parts.Group is { Enabled: true } group) group.SetChildren(axis, ChildrenOf(t));
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) Set(children[i], axis);
    }

    /// <summary>The children a group places: active, with a rect, not ignoring layout, in sibling order.</summary>
    private static List<RectTransform> ChildrenOf(Transform t)
    {
        var list = Layout.children ??= [];
        list.Clear();
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var so = children[i].SceneObject;
            if (!so.ActiveSelf) continue;
            var parts = so.LayoutParts;
            if (parts.Element is { Enabled: true, IgnoreLayout: true }) continue;
            if (parts.Rect is { } rt) list.Add(rt);
        }
        return list;
    }

    /// <summary>
    /// An element's sizes on an axis: the largest its graphics and group ask for, with a layout element's
    /// values (those not −1) taking over.
    /// </summary>
    public static LayoutSizes SizesOf(RectTransform rt, int axis)
    {
        float min = 0, pref = 0, flex = 0;
        var components = rt.SceneObject.Components;
        LayoutElement? element = null;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutElement { Enabled: true } le) element = le;
            else if (components[i] is ILayoutElement source && components[i].Enabled)
            {
                var s = source.GetSizes(axis);
                min = Math.Max(min, s.Min);
                pref = Math.Max(pref, s.Preferred);
                flex = Math.Max(flex, s.Flexible);
            }
        }
        if (element is not null)
        {
            float m = axis == 0 ? element.MinWidth : element.MinHeight;
            float p = axis == 0 ? element.PreferredWidth : element.PreferredHeight;
            float f = axis == 0 ? element.FlexibleWidth : element.FlexibleHeight;
            if (m >= 0) min = m;
            if (p >= 0) pref = p;
            if (f >= 0) flex = f;
        }
        return new LayoutSizes(min, Math.Max(min, pref), flex);
    }
}
