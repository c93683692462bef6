/*
 * Counts seconds from the moment the instance is constructed, using Stopwatch's high-resolution
 * timestamps.
 */
using System.Diagnostics;

namespace Orvalen.Engine;

/// <summary>The machine's monotonic clock.</summary>
public sealed class SystemClock : IClock
{
    private readonly long origin = Stopwatch.GetTimestamp();

    public double Seconds => Stopwatch.GetElapsedTime(origin).TotalSeconds;
}
