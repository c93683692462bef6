namespace Orvalen.Engine;

/// <summary>One formatted log line as the sinks receive it.</summary>
public readonly record struct LogEntry(LogLevel Level, DateTime TimeUtc, string Text)
{
    public override string ToString() => $"{TimeUtc:yyyy-MM-dd HH:mm:ss.fff} [{Level}] {Text}";
}
