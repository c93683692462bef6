/*
 * Derives a rect's size from a width-to-height ratio, one axis per call to Fit: 0 for width, 1 for
 * height. The parent modes set both axes during the width call and do nothing in the height call.
 */
using System.Numerics;

namespace Orvalen.Engine;

/// <summary>Keeps its rect at width / height = <see cref="AspectRatio"/>, from its width, its height or its parent.</summary>
public sealed class AspectRatioFitter : Component
{
    private float ratio = 1;

    public AspectMode AspectMode { get; set; }

    public float AspectRatio
    {
        get => ratio;
        // The lower bound keeps the divisions by the ratio in Fit away from zero.
        set => ratio = Math.Clamp(value, 0.001f, 1000f);
    }

    internal void Fit(int axis)
    {
        var rt = SceneObject.GetComponent<RectTransform>();
        if (rt is null) return;
        switch (AspectMode)
        {
            case AspectMode.WidthControlsHeight when axis == 1:
                rt.SetSizeWithCurrentAnchors(1, rt.Size.X / ratio);
                break;
            case AspectMode.HeightControlsWidth when axis == 0:
                rt.SetSizeWithCurrentAnchors(0, rt.Size.Y * ratio);
                break;
            case AspectMode.FitInParent or AspectMode.EnvelopeParent when axis == 0:
                var parent = rt.ParentRect.Size;
                if (parent.X <= 0 || parent.Y <= 0) return;
                var size = new Vector2(parent.X, parent.X / ratio);
                bool tooTall = size.Y > parent.Y;
                // For a 200 by 100 parent and ratio 1, the full-width size is 200 by 200, too
                // tall: fitting switches to 100 by 100, enveloping keeps it.
                if (AspectMode == AspectMode.FitInParent ? tooTall : !tooTall) size = new Vector2(parent.Y * ratio, parent.Y);
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = Vector2.One;
                rt.AnchoredPosition = Vector2.Zero;
                // With anchors stretched over the parent, the delta is the difference from the
                // parent's size.
                rt.SizeDelta = size - parent;
                break;
        }
    }
}
