namespace Orvalen.Engine;

/// <summary>The eight trace levels; the names are categories, not severities to filter on.</summary>
public enum LogLevel
{
    Log,
    LogRed,
    LogYellow,
    LogBlue,
    LogGreen,
    LogAlert,
    LogFatal,
    LogFatalError,
}
