namespace Orvalen.Engine;

/// <summary>The lines written in one async flow while it is alive; see <see cref="Logger.Capture"/>.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly MemoryLogSink sink;
    private Action? release;

    internal LogCapture(MemoryLogSink sink, Action release)
    {
        this.sink = sink;
        this.release = release;
    }

    public IReadOnlyList<LogEntry> Entries => sink.Entries;

    /// <summary>The entries of one level, in order.</summary>
    public IReadOnlyList<LogEntry> At(LogLevel level) => sink.Entries.Where(e => e.Level == level).ToList();

    /// <summary>True when some line contains the text.</summary>
    public bool Contains(string text) => sink.Entries.Any(e => e.Text.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        Interlocked.Exchange(ref release, null)?.Invoke();
    }
}
