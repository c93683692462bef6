namespace Orvalen.Engine.Tweening;

/// <summary>
/// The standard easing formulas on a normalised time t in [0, 1]. Every built-in curve gives exactly
/// 0 at t = 0 and exactly 1 at t = 1, so a finished tween lands on its end value.
/// </summary>
public static class Easing
{
    /// <summary>The back curves' overshoot, also the elastic curve's amplitude, when none is given.</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>The elastic curve's period when none is given.</summary>
    public const float DefaultPeriod = 0.3f;

    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot, float period = DefaultPeriod)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        double x = t;
        double v = ease switch
        {
            Ease.Linear => x,
            Ease.InQuad => x * x,
            Ease.OutQuad => 1 - (1 - x) * (1 - x),
            Ease.InCubic => x * x * x,
            Ease.InQuart => x * x * x * x,
            Ease.InOutQuart => x < 0.5 ? 8 * x * x * x * x : 1 - Math.Pow(-2 * x + 2, 4) / 2,
            Ease.InExpo => Math.Pow(2, 10 * (x - 1)),
            Ease.OutExpo => 1 - Math.Pow(2, -10 * x),
            Ease.InCirc => 1 - Math.Sqrt(1 - x * x),
            Ease.OutCirc => Math.Sqrt(1 - (x - 1) * (x - 1)),
            Ease.InOutCirc => x < 0.5
                ? (1 - Math.Sqrt(1 - 4 * x * x)) / 2
                : (Math.Sqrt(1 - Math.Pow(-2 * x + 2, 2)) + 1) / 2,
            Ease.InBack => (overshoot + 1) * x * x * x - overshoot * x * x,
            Ease.OutBack => 1 + (overshoot + 1) * Math.Pow(x - 1, 3) + overshoot * Math.Pow(x - 1, 2),
            Ease.OutBounce => OutBounce(x),
            Ease.OutElastic => OutElastic(x, overshoot, period),
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease."),
        };
        return (float)v;
    }

    private static double OutBounce(double x)
    {
        const double n = 7.5625, d = 2.75;
        if (x < 1 / d) return n * x * x;
        if (x < 2 / d) return n * (x -= 1.5 / d) * x + 0.75;
        if (x < 2.5 / d) return n * (x -= 2.25 / d) * x + 0.9375;
        return n * (x -= 2.625 / d) * x + 0.984375;
    }

    // Penner's elastic out: the amplitude never drops below 1, the phase shift makes it start at 0.
    private static double OutElastic(double x, double amplitude, double period)
    {
        if (period <= 0) period = DefaultPeriod;
        double shift;
        if (amplitude < 1)
        {
            amplitude = 1;
            shift = period / 4;
        }
        else
        {
            shift = period / (2 * Math.PI) * Math.Asin(1 / amplitude);
        }
        return amplitude * Math.Pow(2, -10 * x) * Math.Sin((x - shift) * (2 * Math.PI) / period) + 1;
    }
}
