namespace Orvalen.Engine;

/// <summary>Keeps the most recent lines in memory, oldest first.</summary>
public sealed class MemoryLogSink(int capacity = 1000) : ILogSink
{
    private readonly Queue<LogEntry> lines = new();
    private readonly Lock gate = new();

    public int Capacity { get; } = capacity > 0 ? capacity : throw new ArgumentOutOfRangeException(nameof(capacity));

    /// <summary>A snapshot of the lines kept.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate) return [.. lines];
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (gate)
        {
            if (lines.Count == Capacity) lines.Dequeue();
            lines.Enqueue(entry);
        }
    }

    public void Clear()
    {
        lock (gate) lines.Clear();
    }
}
