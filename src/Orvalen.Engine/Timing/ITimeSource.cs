namespace Orvalen.Engine;

/// <summary>
/// Frame time as gameplay code sees it. Every value is fixed for the whole frame; the scaled values
/// follow <see cref="TimeScale"/>, the unscaled twins ignore it.
/// </summary>
public interface ITimeSource
{
    /// <summary>Scaled seconds since the first scene was loaded.</summary>
    double Time { get; }

    /// <summary>Scaled seconds since the previous frame: 0 in the first frame, at most 1/3 s before scaling.</summary>
    float DeltaTime { get; }

    double UnscaledTime { get; }

    float UnscaledDeltaTime { get; }

    /// <summary>1 by default; 0 freezes scaled time. Takes effect from the next frame.</summary>
    float TimeScale { get; set; }

    /// <summary>Frames begun so far: 1 during the first frame.</summary>
    long FrameCount { get; }
}
