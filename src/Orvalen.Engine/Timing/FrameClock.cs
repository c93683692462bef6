namespace Orvalen.Engine;

/// <summary>
/// Turns a monotonic <see cref="IClock"/> into per-frame time: <see cref="Tick"/> reads the clock once
/// at the start of a frame and fixes every value until the next tick.
/// </summary>
public sealed class FrameClock(IClock source) : ITimeSource
{
    /// <summary>Longest frame step counted, so a stall (debugger, swap-out) does not fling animations.</summary>
    public const float MaxDelta = 1f / 3f;

    private readonly IClock source = source ?? throw new ArgumentNullException(nameof(source));
    private double lastRead;
    private float timeScale = 1f;

    public double Time { get; private set; }

    public float DeltaTime { get; private set; }

    public double UnscaledTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be finite and not negative.");
            timeScale = value;
        }
    }

    /// <summary>Starts a frame: reads the clock and fixes this frame's values.</summary>
    public void Tick()
    {
        var now = source.Seconds;
        var raw = FrameCount == 0 ? 0.0 : Math.Max(0.0, now - lastRead);
        lastRead = now;
        FrameCount++;
        UnscaledDeltaTime = (float)Math.Min(raw, MaxDelta);
        DeltaTime = UnscaledDeltaTime * timeScale;
        UnscaledTime += UnscaledDeltaTime;
        Time += DeltaTime;
    }

    /// <summary>Scene time counts from here (the host calls it when the first scene is built).</summary>
    internal void RestartSceneTime()
    {
        Time = 0;
        UnscaledTime = 0;
    }
}
