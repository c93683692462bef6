namespace Orvalen.Engine;

/// <summary>A destination for log lines. Called from any thread; must guard its own state.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
