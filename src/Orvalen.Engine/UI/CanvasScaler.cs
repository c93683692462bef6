namespace Orvalen.Engine;

/// <summary>Scales its canvas so a reference resolution fills the screen, matching width, height or between.</summary>
public sealed class CanvasScaler : Component
{
    public float ReferenceWidth { get; set; } = 1280;
    public float ReferenceHeight { get; set; } = 720;
    /// <summary>0 matches width, 1 height.</summary>
    public float MatchWidthOrHeight { get; set; }

    public float ScaleFor(float width, float height)
    {
        if (ReferenceWidth <= 0 || ReferenceHeight <= 0 || width <= 0 || height <= 0) return 1;
        if (MatchWidthOrHeight <= 0) return RectMath.CanvasScale(width, ReferenceWidth);
        float lw = MathF.Log2(width / ReferenceWidth), lh = MathF.Log2(height / ReferenceHeight);
        return MathF.Pow(2, lw + (lh - lw) * Math.Clamp(MatchWidthOrHeight, 0, 1));
    }
}
