using Orvalen.Engine;

namespace Orvalen.Shell;

/// <summary>
/// The client's logging facade: eight levels that name a category, not a severity. Debug builds write
/// through the engine's log (console and the data folder's log file); the shipped build writes nothing
/// through them, and a <see cref="Debugger"/> component narrows the engine's own log to its fault levels and
/// traced steps for the rest of the run, so a failure still leaves a trace.
/// </summary>
public sealed class Debugger : Component
{
    // Tests swap this so that narrowing the process-wide log does not reach other tests. Process-wide, like
    // the engine log switch it throws: a test sets it before it has a host to hold a per-context value.
    internal static Action SilenceEngineLog = static () => Logger.FaultsOnly = true;

    protected override void OnCreated()
    {
#if !DEBUG
        SilenceEngineLog();
#endif
    }

    public static void Log(params object?[]? values) => Write(LogLevel.Log, values);

    public static void LogRed(params object?[]? values) => Write(LogLevel.LogRed, values);

    public static void LogYellow(params object?[]? values) => Write(LogLevel.LogYellow, values);

    public static void LogBlue(params object?[]? values) => Write(LogLevel.LogBlue, values);

    public static void LogGreen(params object?[]? values) => Write(LogLevel.LogGreen, values);

    public static void LogAlert(params object?[]? values) => Write(LogLevel.LogAlert, values);

    public static void LogFatal(params object?[]? values) => Write(LogLevel.LogFatal, values);

    public static void LogFatalError(params object?[]? values) => Write(LogLevel.LogFatalError, values);

    /// <summary>True in builds where the levels write (Debug builds).</summary>
    public static bool Writes =>
#if DEBUG
        true;
#else
        false;
#endif

    private static void Write(LogLevel level, object?[]? values)
    {
#if DEBUG
        Logger.Write(level, values);
#endif
    }
}
