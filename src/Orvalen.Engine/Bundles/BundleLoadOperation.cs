namespace Orvalen.Engine;

/// <summary>Loading every asset of a bundle on worker threads; polled once per frame.</summary>
public sealed class BundleLoadOperation
{
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile bool _isDone;

    public bool IsDone => _isDone;

    /// <summary>The assets in the bundle's order; empty when the load failed.</summary>
    public IReadOnlyList<BundleAsset> Assets { get; private set; } = [];

    /// <summary>Why the load failed, or null.</summary>
    public Exception? Error { get; private set; }

    public Task Completion => _done.Task;

    internal void Finish(IReadOnlyList<BundleAsset>? assets, Exception? error)
    {
        Assets = assets ?? [];
        Error = error;
        _isDone = true;
        _done.TrySetResult();
    }
}
