namespace Orvalen.Engine;

/// <summary>
/// A clock that moves only when told: tests step frames on it. <see cref="Advance"/> moves the
/// monotonic seconds and the calendar time together.
/// </summary>
public sealed class ManualClock : IClock, IWallClock
{
    private readonly Lock gate = new();
    private double seconds;
    private DateTime utcNow;

    public ManualClock(DateTime? utcStart = null, TimeZoneInfo? zone = null)
    {
        utcNow = DateTime.SpecifyKind(utcStart ?? new DateTime(2026, 1, 1, 0, 0, 0), DateTimeKind.Utc);
        TimeZone = zone ?? TimeZoneInfo.Utc;
    }

    public double Seconds
    {
        get
        {
            lock (gate) return seconds;
        }
    }

    public DateTime UtcNow
    {
        get
        {
            lock (gate) return utcNow;
        }
        set
        {
            lock (gate) utcNow = DateTime.SpecifyKind(value, DateTimeKind.Utc);
        }
    }

    public TimeZoneInfo TimeZone { get; set; }

    public void Advance(double deltaSeconds)
    {
        if (!double.IsFinite(deltaSeconds) || deltaSeconds < 0) throw new ArgumentOutOfRangeException(nameof(deltaSeconds), deltaSeconds, "Clocks only move forward.");
        lock (gate)
        {
            seconds += deltaSeconds;
            utcNow = utcNow.AddTicks((long)Math.Round(deltaSeconds * TimeSpan.TicksPerSecond));
        }
    }
}
