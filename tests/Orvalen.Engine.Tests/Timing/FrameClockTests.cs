/*
 * Checks the clock that turns raw time into frame values. Tick reads the raw clock and fixes the
 * deltas and totals, which then hold until the next Tick, and the tests move a ManualClock by hand
 * to get exact numbers. The last test checks that ManualClock itself.
 */
namespace Orvalen.Engine.Tests.Timing;

public class FrameClockTests
{
    // Each row: seconds the raw clock moves before each tick, the time scale, then the expected
    // scaled delta and unscaled delta of the last tick and the scaled and unscaled totals.
    [Theory]
    [InlineData(new[] { 5.0 }, 1f, 0f, 0f, 0.0, 0.0)]
    [InlineData(new[] { 5.0, 0.1 }, 1f, 0.1f, 0.1f, 0.1, 0.1)]
    [InlineData(new[] { 0.0, 0.1, 0.2 }, 0.5f, 0.1f, 0.2f, 0.15, 0.3)]
    [InlineData(new[] { 0.0, 2.0 }, 1f, 1f / 3f, 1f / 3f, 1.0 / 3.0, 1.0 / 3.0)]
    [InlineData(new[] { 0.0, 2.0 }, 2f, 2f / 3f, 1f / 3f, 2.0 / 3.0, 1.0 / 3.0)]
    [InlineData(new[] { 0.0, 0.1 }, 0f, 0f, 0.1f, 0.0, 0.1)]
    public void Ticks_fix_deltas_and_totals(double[] steps, float scale, float delta, float unscaledDelta, double time, double unscaledTime)
    {
        var raw = new ManualClock();
        var frames = new FrameClock(raw) { TimeScale = scale };
        // The first tick only sets the starting point, so the 5 seconds before it count for
        // nothing. Later steps are capped at 1/3 second before scaling: 2 seconds at scale 2 give
        // an unscaled delta of 1/3 and a scaled one of 2/3.
        foreach (var step in steps)
        {
            raw.Advance(step);
            frames.Tick();
        }
        Assert.Equal(delta, frames.DeltaTime, 5);
        Assert.Equal(unscaledDelta, frames.UnscaledDeltaTime, 5);
        Assert.Equal(time, frames.Time, 5);
        Assert.Equal(unscaledTime, frames.UnscaledTime, 5);
        Assert.Equal(steps.Length, frames.FrameCount);
    }

    [Fact]
    public void Values_stay_fixed_until_the_next_tick_and_scene_time_restarts()
    {
        var raw = new ManualClock();
        var frames = new FrameClock(raw);
        frames.Tick();
        raw.Advance(0.25);
        frames.Tick();
        // No tick follows, so these 10 seconds do not show in the values read below.
        raw.Advance(10);
        Assert.Equal(0.25, frames.Time, 6);
        frames.RestartSceneTime();
        Assert.Equal(0, frames.Time);
        Assert.Equal(0.25f, frames.DeltaTime, 6);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(float.PositiveInfinity)]
    public void Bad_time_scales_are_refused(float scale)
    {
        var frames = new FrameClock(new ManualClock());
        Assert.Throws<ArgumentOutOfRangeException>(() => frames.TimeScale = scale);
        // The refused value is not stored, and the scale stays at its starting value of 1.
        Assert.Equal(1f, frames.TimeScale);
    }

    [Fact]
    public void Manual_clock_moves_both_clocks_and_reads_local_time_in_its_zone()
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("Plus9", TimeSpan.FromHours(9), "Plus9", "Plus9");
        var clock = new ManualClock(new DateTime(2026, 1, 1, 23, 30, 0), zone);
        // 1800.5 seconds is half an hour and half a second, so 23:30 becomes 00:00:00.5 on the
        // next day, or 09:00:00.5 in the zone nine hours ahead.
        clock.Advance(1800.5);
        Assert.Equal(1800.5, clock.Seconds);
        Assert.Equal(new DateTime(2026, 1, 2, 0, 0, 0, 500, DateTimeKind.Utc), clock.UtcNow);
        Assert.Equal(new DateTime(2026, 1, 2, 9, 0, 0, 500), ((IWallClock)clock).LocalNow);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.Advance(-1));
    }
}
