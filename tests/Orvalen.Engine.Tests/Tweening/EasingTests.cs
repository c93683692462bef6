/*
 * Pins the easing functions and keyframe curves to values known in advance. Each test passes a
 * time fraction straight to Easing.Evaluate or EaseCurve.Evaluate, with no rig or running tween,
 * so the tests share no state and can run in any order. End points are compared exactly, inner
 * points to five decimals.
 */
using Orvalen.Engine.Tweening;

namespace Orvalen.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Built from the enum itself, so a newly added ease is held to the end-point rule without
    /// editing this test.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_is_exactly_0_at_0_and_1_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    // Expected values worked out by hand from the textbook curves.
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3)]
    [InlineData(Ease.InQuad, 0.5f, 0.25)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75)]
    [InlineData(Ease.InCubic, 0.5f, 0.125)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875)]
    [InlineData(Ease.InCirc, 0.6f, 0.2)]
    [InlineData(Ease.OutCirc, 0.4f, 0.8)]
    [InlineData(Ease.InOutCirc, 0.3f, 0.1)]
    [InlineData(Ease.InOutCirc, 0.7f, 0.9)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025)]
    public void Standard_curves_match_hand_values(Ease ease, float t, double expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    [Fact]
    public void Elastic_uses_its_amplitude_and_period()
    {
        // Amplitude 1, period 0.3: the phase shift is a quarter period, so t = 0.5 sits on sin = 0.5.
        Assert.Equal(1.015625, Easing.Evaluate(Ease.OutElastic, 0.5f, 1f, 0.3f), 5);
        // A larger amplitude swings farther past 1 on the first overshoot.
        float small = MaxOver(1f), large = MaxOver(1.2f);
        // Comparing two peaks avoids fixing either one. The samples run from 0.01 to 0.99, leaving
        // out both ends.
        Assert.True(large > small, $"{large} vs {small}");

        static float MaxOver(float amplitude)
        {
            float max = 0;
            for (int i = 1; i < 100; i++) max = Math.Max(max, Easing.Evaluate(Ease.OutElastic, i / 100f, amplitude, 0.3f));
            return max;
        }
    }

    [Fact]
    public void Back_overshoot_can_be_given()
    {
        // With overshoot s the curve is (s + 1)t³ - s·t², so s = 0.5 at t = 0.5 gives 0.1875 -
        // 0.125 = 0.0625.
        Assert.Equal(1.5 * 0.125 - 0.5 * 0.25, Easing.Evaluate(Ease.InBack, 0.5f, 0.5f), 5);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(2f, 0f)]
    public void Keyframe_curves_interpolate_straight_and_hold_at_the_ends(float t, float expected)
    {
        // The keys are given out of time order on purpose: 0.25 yields 0.5 only if the curve
        // orders them as 0, 0.5, 1 first. At t = 2, past the last key, the last value 0 holds.
        var curve = new EaseCurve((0.5f, 1f), (0f, 0f), (1f, 0f));
        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    [Fact]
    public void The_default_curve_is_the_identity()
    {
        Assert.Equal(0.37f, EaseCurve.Identity.Evaluate(0.37f), 5);
    }
}
