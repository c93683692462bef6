namespace Orvalen.Engine;

/// <summary>
/// One axis of a horizontal or vertical layout group. Positions are measured from the group's start edge
/// (left, or top for the vertical axis), sizes along the axis.
/// </summary>
public static class LayoutMath
{
    /// <summary>
    /// A child as the group sees it: its own sizes when the group controls them, else its current size fixed;
    /// force-expand makes every child at least flexible 1.
    /// </summary>
    public static LayoutSizes ChildSizes(LayoutSizes element, float currentSize, bool controlSize, bool forceExpand)
    {
        var s = controlSize
            ? new LayoutSizes(element.Min, Math.Max(element.Min, element.Preferred), element.Flexible)
            : new LayoutSizes(currentSize, currentSize, 0);
        return forceExpand ? s with { Flexible = Math.Max(s.Flexible, 1) } : s;
    }

    public static LayoutSizes TotalAlong(ReadOnlySpan<LayoutSizes> children, float spacing, float padding)
    {
        float min = padding, pref = padding, flex = 0;
        for (int i = 0; i < children.Length; i++)
        {
            if (i > 0) { min += spacing; pref += spacing; }
            min += children[i].Min;
            pref += children[i].Preferred;
            flex += children[i].Flexible;
        }
        return new LayoutSizes(min, Math.Max(min, pref), flex);
    }

    public static LayoutSizes TotalAcross(ReadOnlySpan<LayoutSizes> children, float padding)
    {
        float min = 0, pref = 0, flex = 0;
        foreach (var c in children)
        {
            min = Math.Max(min, c.Min);
            pref = Math.Max(pref, c.Preferred);
            flex = Math.Max(flex, c.Flexible);
        }
        return new LayoutSizes(min + padding, Math.Max(min, pref) + padding, flex);
    }

    /// <summary>
    /// Shares <paramref name="size"/> among the children along the axis: from minimum towards preferred while
    /// space is short, then extra space by flexibility; with no flexible child the row is aligned instead.
    /// </summary>
    public static void PlaceAlong(ReadOnlySpan<LayoutSizes> children, ReadOnlySpan<float> current, float size,
        float padStart, float padEnd, float spacing, float alignment, bool controlSize, Span<float> pos, Span<float> outSize)
    {
        var total = TotalAlong(children, spacing, padStart + padEnd);
        float p = padStart, flexMultiplier = 0;
        float surplus = size - total.Preferred;
        if (surplus > 0)
        {
            if (total.Flexible == 0) p = padStart + (size - total.Preferred) * alignment;
            else flexMultiplier = surplus / total.Flexible;
        }
        float lerp = 0;
        if (total.Min != total.Preferred) lerp = Math.Clamp((size - total.Min) / (total.Preferred - total.Min), 0, 1);

        for (int i = 0; i < children.Length; i++)
        {
            var c = children[i];
            float slot = c.Min + (c.Preferred - c.Min) * lerp + c.Flexible * flexMultiplier;
            if (controlSize)
            {
                pos[i] = p;
                outSize[i] = slot;
            }
            else
            {
                pos[i] = p + (slot - current[i]) * alignment;
                outSize[i] = current[i];
            }
            p += slot + spacing;
        }
    }

    /// <summary>Each child across the axis: stretched to the inner size when flexible, else its preferred size, aligned.</summary>
    public static void PlaceAcross(ReadOnlySpan<LayoutSizes> children, ReadOnlySpan<float> current, float size,
        float padStart, float padEnd, float alignment, bool controlSize, Span<float> pos, Span<float> outSize)
    {
        float inner = size - padStart - padEnd;
        for (int i = 0; i < children.Length; i++)
        {
            var c = children[i];
            float required = Math.Clamp(inner, c.Min, c.Flexible > 0 ? Math.Max(c.Min, size) : c.Preferred);
            float start = padStart + (inner - required) * alignment;
            if (controlSize)
            {
                pos[i] = start;
                outSize[i] = required;
            }
            else
            {
                pos[i] = start + (required - current[i]) * alignment;
                outSize[i] = current[i];
            }
        }
    }
}
