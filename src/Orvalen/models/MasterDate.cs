using System.Globalization;
using Orvalen.Engine;

namespace Orvalen.Models;

/// <summary>
/// Reads the "... UTC" date texts of master data and server records: fixed formats in the invariant
/// culture, never the user's, read as universal time and held in the clock's local zone.
/// </summary>
internal static class MasterDate
{
    private static readonly string[] formats =
    [
        "yyyy/MM/dd HH:mm:ss", "yyyy/M/d H:mm:ss", "yyyy/MM/dd HH:mm", "yyyy/M/d H:mm", "yyyy/MM/dd", "yyyy/M/d",
        "yyyy-MM-dd HH:mm:ss", "yyyy-MM-dd'T'HH:mm:ss", "yyyy-M-d H:mm:ss", "yyyy-MM-dd HH:mm", "yyyy-MM-dd",
        "yyyy/MM/dd HH:mm:ss.FFFFFFF", "yyyy-MM-dd HH:mm:ss.FFFFFFF", "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF",
    ];

    private static readonly string[] timeFormats = ["HH:mm:ss", "H:mm:ss", "HH:mm", "H:mm"];

    private static readonly ContextSlot<IWallClock> clock = new(static _ => SystemWallClock.Instance);

    /// <summary>The calendar clock and zone; the current day of a time-only text is its universal day.</summary>
    internal static IWallClock Clock
    {
        get => clock.Value;
        set => clock.Value = value;
    }

    /// <summary>True when the text is a date; the date is then in local time, else the minimum value.</summary>
    public static bool TryParse(string? text, out DateTime date)
    {
        date = DateTime.MinValue;
        if (text == null) return false;
        var bare = text.Replace("UTC", "", StringComparison.Ordinal).Trim();
        const DateTimeStyles styles = DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal;
        var clock = Clock;
        if (!DateTime.TryParseExact(bare, formats, CultureInfo.InvariantCulture, styles, out var utc))
        {
            if (!DateTime.TryParseExact(bare, timeFormats, CultureInfo.InvariantCulture, styles | DateTimeStyles.NoCurrentDateDefault, out var time))
                return false;
            utc = clock.UtcNow.Date + time.TimeOfDay;
        }
        date = TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), clock.TimeZone);
        return true;
    }
}
