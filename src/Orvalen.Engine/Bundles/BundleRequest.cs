namespace Orvalen.Engine;

/// <summary>A bundle asked of the cache: polled once per frame; ends with a bundle or an error text, never an exception.</summary>
public sealed class BundleRequest : AsyncOperation
{
    private readonly TaskCompletionSource done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal BundleRequest(string path, BundleHash hash)
    {
        Path = path;
        Hash = hash;
        Completed += _ => done.TrySetResult();
    }

    public string Path { get; }
    public BundleHash Hash { get; }

    /// <summary>This request's own handle on the bundle; null on failure.</summary>
    public Bundle? Bundle { get; private set; }

    public Task Completion => done.Task;

    /// <summary>True when the bundle arrived but the cache's folder could not be written: a disk problem, not a download one.</summary>
    public bool StorageFailed { get; private set; }

    internal void Finish(Bundle? bundle, string? error, bool storageFailed = false)
    {
        Bundle = bundle;
        StorageFailed = storageFailed;
        if (error is null && bundle is not null)
            Succeed();
        else
            Fail(error ?? "no bundle");
    }
}
