namespace Orvalen.Engine;

/// <summary>The calendar clock with its time zone; every read is fresh, not fixed per frame.</summary>
public interface IWallClock
{
    DateTime UtcNow { get; }

    TimeZoneInfo TimeZone { get; }

    /// <summary>The local time in <see cref="TimeZone"/> (kind Unspecified unless the zone is the machine's).</summary>
    DateTime LocalNow => TimeZoneInfo.ConvertTimeFromUtc(UtcNow, TimeZone);
}
