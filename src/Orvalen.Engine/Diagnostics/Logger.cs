namespace Orvalen.Engine;

/// <summary>
/// The engine's log. Every call is thread-safe and never throws, whatever the arguments:
/// a value whose <c>ToString</c> fails is written as a marker, a sink that fails is skipped.
/// <see cref="Enabled"/> silences every sink, captures included; <see cref="FaultsOnly"/> keeps only the fault
/// levels and <see cref="Trace"/> lines, as the shipped build does.
/// </summary>
public static class Logger
{
    private static ILogSink[] sinks = [new StderrLogSink()];
    private static volatile bool enabled = true;
    private static volatile bool faultsOnly;
    private static readonly AsyncLocal<MemoryLogSink?> capture = new();

    /// <summary>False silences every sink for the rest of the run (or until set back).</summary>
    public static bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    /// <summary>
    /// True lets through only <see cref="LogLevel.LogAlert"/>, <see cref="LogLevel.LogFatal"/>,
    /// <see cref="LogLevel.LogFatalError"/> and <see cref="Trace"/> lines, to every sink and capture.
    /// </summary>
    public static bool FaultsOnly
    {
        get => faultsOnly;
        set => faultsOnly = value;
    }

    /// <summary>The levels that report a fault; the others are kept only while <see cref="FaultsOnly"/> is off.</summary>
    public static bool IsFault(LogLevel level) => level is LogLevel.LogAlert or LogLevel.LogFatal or LogLevel.LogFatalError;

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        ILogSink[] seen, next;
        do
        {
            seen = sinks;
            next = [.. seen, sink];
        }
        while (Interlocked.CompareExchange(ref sinks, next, seen) != seen);
    }

    public static void RemoveSink(ILogSink sink)
    {
        ILogSink[] seen, next;
        do
        {
            seen = sinks;
            next = Array.FindAll(seen, s => !ReferenceEquals(s, sink));
        }
        while (Interlocked.CompareExchange(ref sinks, next, seen) != seen);
    }

    /// <summary>
    /// Also sends the lines written in the current async flow (this thread and the tasks it starts)
    /// to a fresh memory sink until the result is disposed. Tests use it to read their own lines
    /// while other tests log in parallel.
    /// </summary>
    public static LogCapture Capture()
    {
        var sink = new MemoryLogSink(10_000);
        var previous = capture.Value;
        capture.Value = sink;
        return new LogCapture(sink, () => capture.Value = previous);
    }

    /// <summary>Writes the values joined by spaces at the given level.</summary>
    public static void Write(LogLevel level, params object?[]? values)
    {
        if (faultsOnly && !IsFault(level)) return;
        Emit(level, values);
    }

    /// <summary>
    /// A step worth keeping in every build (a server reached, a table loaded, the version): written at
    /// <see cref="LogLevel.Log"/> even while <see cref="FaultsOnly"/> is on. Never pass a secret.
    /// </summary>
    public static void Trace(params object?[]? values) => Emit(LogLevel.Log, values);

    private static void Emit(LogLevel level, object?[]? values)
    {
        if (!enabled) return;
        try
        {
            var entry = new LogEntry(level, DateTime.UtcNow, LogFormat.Join(values));
            foreach (var sink in sinks) Deliver(sink, entry);
            if (capture.Value is { } own) Deliver(own, entry);
        }
        catch
        {
            // Logging must never take the caller down.
        }
    }

    public static void Log(params object?[]? values) => Write(LogLevel.Log, values);

    public static void Alert(params object?[]? values) => Write(LogLevel.LogAlert, values);

    public static void Fatal(params object?[]? values) => Write(LogLevel.LogFatalError, values);

    private static void Deliver(ILogSink sink, in LogEntry entry)
    {
        try
        {
            sink.Write(entry);
        }
        catch
        {
            // A broken sink loses its line; the others still get it.
        }
    }
}
