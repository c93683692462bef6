namespace Orvalen.Engine;

/// <summary>Sizes its own rect to its content's minimum or preferred size on each axis.</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    internal void Fit(int axis)
    {
        var mode = axis == 0 ? HorizontalFit : VerticalFit;
        if (mode == FitMode.Unconstrained) return;
        var rt = SceneObject.GetComponent<RectTransform>();
        if (rt is null) return;
        var s = Layout.SizesOf(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, mode == FitMode.MinSize ? s.Min : s.Preferred);
    }
}
