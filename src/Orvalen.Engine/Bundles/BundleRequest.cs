namespace Orvalen.Engine;

/// <summary>A bundle asked of the cache: polled once per frame; ends with a bundle or an error text, never an exception.</summary>
public sealed class BundleRequest
{
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile bool _isDone;

    internal BundleRequest(string path, BundleHash hash)
    {
        Path = path;
        Hash = hash;
    }

    public string Path { get; }
    public BundleHash Hash { get; }

    public bool IsDone => _isDone;

    /// <summary>This request's own handle on the bundle; null on failure.</summary>
    public Bundle? Bundle { get; private set; }

    /// <summary>Why no bundle came, or null.</summary>
    public string? Error { get; private set; }

    public Task Completion => _done.Task;

    internal void Finish(Bundle? bundle, string? error)
    {
        Bundle = bundle;
        Error = error;
        _isDone = true;
        _done.TrySetResult();
    }
}
