/*
 * Replaces real time in tests with a tick count that only Advance raises. Code under test reads
 * that count through the TimeProvider overrides and arms timers through CreateTimer, which puts
 * them on the clock's list by way of Change. Advance picks the due timers off that list and runs
 * their callbacks on the calling thread. The count and the list are guarded by one lock, which the
 * nested timers take as well.
 */
namespace Orvalen.StandIn.Tests.Net;

/// <summary>A clock that moves only when the test advances it; timers due by then fire inside <see cref="Advance"/>.</summary>
internal sealed class ManualClock : TimeProvider
{
    private static readonly DateTimeOffset start = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private readonly Lock gate = new();
    private readonly List<ManualTimer> timers = [];
    private long now;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp()
    {
        lock (gate)
            return now;
    }

    public override DateTimeOffset GetUtcNow() => start + TimeSpan.FromTicks(GetTimestamp());

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new ManualTimer(this, callback, state);
        // Change does the arming, so a timer made with an infinite due time never joins the list.
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Timers made and neither fired nor disposed.</summary>
    public int Pending
    {
        get { lock (gate) return timers.Count; }
    }

    public void Advance(TimeSpan by)
    {
        List<ManualTimer> due;
        lock (gate)
        {
            now += by.Ticks;
            due = timers.FindAll(t => t.Due <= now);
            foreach (var t in due)
            {
                // A periodic timer is re-armed from the new time, so a jump over several periods
                // fires it once: period 10, advanced by 35, gives one call and a next due time of
                // 45.
                if (t.Period > 0)
                    t.Due = now + t.Period;
                else
                    timers.Remove(t);
            }
        }
        // Callbacks run after the lock is released, so one that waits on another thread using this
        // clock cannot deadlock.
        foreach (var t in due)
            t.Fire();
    }

    private sealed class ManualTimer(ManualClock clock, TimerCallback callback, object? state) : ITimer
    {
        public long Due;
        public long Period;

        public void Fire() => callback(state);

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (clock.gate)
            {
                // Removing first keeps a re-armed timer from being listed twice.
                clock.timers.Remove(this);
                if (dueTime == Timeout.InfiniteTimeSpan)
                    return true;
                Due = clock.now + dueTime.Ticks;
                Period = period == Timeout.InfiniteTimeSpan ? 0 : period.Ticks;
                clock.timers.Add(this);
            }
            return true;
        }

        public void Dispose()
        {
            lock (clock.gate)
                clock.timers.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
