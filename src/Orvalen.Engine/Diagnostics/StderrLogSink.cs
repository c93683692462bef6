namespace Orvalen.Engine;

/// <summary>Writes each line to the process's standard error.</summary>
public sealed class StderrLogSink : ILogSink
{
    private readonly Lock gate = new();

    public void Write(in LogEntry entry)
    {
        var line = entry.ToString();
        lock (gate) Console.Error.WriteLine(line);
    }
}
