using Orvalen.Engine;
using Orvalen.Shell;
using TextColor.Extensions;

namespace Orvalen.Tests.Shell;

public class SmallUtilityTests
{
    [Theory]
    [InlineData(100f, 3, new[] { -100f, 0f, 100f })]
    [InlineData(100f, 2, new[] { -50f, 50f })]
    [InlineData(100f, 1, new[] { 0f })]
    [InlineData(100f, 0, new float[0])]
    public void Rows_of_equal_items_are_centred_on_zero(float w, int size, float[] expected)
    {
        Assert.Equal(expected, AlignCenter.GetXSet(w, size));
    }

    [Theory]
    [InlineData(new[] { 100f, 50f, 50f }, new[] { -50f, 25f, 75f })]
    [InlineData(new[] { 10f }, new[] { 0f })]
    [InlineData(new float[0], new float[0])]
    public void Rows_of_mixed_widths_are_centred_on_zero(float[] widths, float[] expected)
    {
        Assert.Equal(expected, AlignCenter.GetXSet(widths));
    }

    [Theory]
    [InlineData(3, 30f, new[] { 15f, 0f, 345f })]
    [InlineData(2, 30f, new[] { 15f, 345f })]
    [InlineData(1, 30f, new[] { 0f })]
    [InlineData(0, 30f, new float[0])]
    public void Fans_spread_from_half_the_angle_down_and_wrap_below_zero(int size, float max, float[] expected)
    {
        Assert.Equal(expected, AlignCenter.GetRotate(size, max));
    }

    [Theory]
    [InlineData("x", "<color=red>x</color>", "<color=green>x</color>", "<b>x</b>")]
    [InlineData("", "<color=red></color>", "<color=green></color>", "<b></b>")]
    public void Rich_text_wrappers(string text, string red, string green, string bold)
    {
        Assert.Equal(red, text.Red());
        Assert.Equal(green, text.Green());
        Assert.Equal(bold, text.Bold());
        Assert.Equal("<color=#ff0000>x</color>", "x".Coloring("#ff0000"));
    }

    [Fact]
    public void Debugger_levels_take_any_values_and_write_only_in_debug_builds()
    {
        using var capture = Logger.Capture();
        Action<object?[]?>[] levels =
        [
            v => Debugger.Log(v), v => Debugger.LogRed(v), v => Debugger.LogYellow(v), v => Debugger.LogBlue(v),
            v => Debugger.LogGreen(v), v => Debugger.LogAlert(v), v => Debugger.LogFatal(v), v => Debugger.LogFatalError(v),
        ];
        foreach (var level in levels)
        {
            level(null);
            level([]);
            level([null, new[] { 1, 2 }, "text", 3.5]);
        }
        Assert.Equal(Debugger.Writes ? 24 : 0, capture.Entries.Count);
    }

    [Fact]
    public void A_debugger_object_switches_the_engine_log_off_in_the_shipped_build()
    {
        var original = Debugger.SilenceEngineLog;
        int silenced = 0;
        Debugger.SilenceEngineLog = () => silenced++;
        try
        {
            using var host = new GameHost(new ManualClock());
            new SceneObject("Debugger").AddComponent<Debugger>();
            Assert.Equal(Debugger.Writes ? 0 : 1, silenced);
        }
        finally
        {
            Debugger.SilenceEngineLog = original;
        }
    }
}
