namespace Orvalen.Engine;

/// <summary>Loading every asset of a bundle on worker threads; polled once per frame.</summary>
public sealed class BundleLoadOperation : AsyncOperation
{
    private readonly TaskCompletionSource done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal BundleLoadOperation() => Completed += _ => done.TrySetResult();

    /// <summary>The assets in the bundle's order; empty when the load failed.</summary>
    public IReadOnlyList<BundleAsset> Assets { get; private set; } = [];

    /// <summary>Why the load failed (a <see cref="BundleFormatException"/> for a broken entry), or null.</summary>
    public Exception? Exception { get; private set; }

    public Task Completion => done.Task;

    internal void Finish(IReadOnlyList<BundleAsset>? assets, Exception? error)
    {
        Assets = assets ?? [];
        Exception = error;
        if (error is null)
            Succeed();
        else
            Fail(error.Message);
    }
}
