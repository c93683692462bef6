namespace Orvalen.Engine;

/// <summary>
/// Work that finishes later, possibly on another thread; a routine can <c>yield return</c> it and
/// resumes in the first phase 4 after it is done. Subsystems derive from it (HTTP requests, scene
/// loads, bundle requests) and call <see cref="Succeed"/> or <see cref="Fail"/> exactly once.
/// </summary>
public class AsyncOperation
{
    private const int Running = 0;
    private const int Done = 1;
    private const int Faulted = 2;

    private readonly Lock gate = new();
    private int state;
    private Action<AsyncOperation>? completed;
    private float progress;

    public bool IsDone => Volatile.Read(ref state) != Running;

    public bool Succeeded => Volatile.Read(ref state) == Done;

    /// <summary>Why it failed; null while running or after success.</summary>
    public string? Error { get; private set; }

    /// <summary>0 to 1; 1 once done.</summary>
    public float Progress
    {
        get => IsDone ? 1f : Volatile.Read(ref progress);
        protected set => Volatile.Write(ref progress, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>
    /// Runs once when the operation ends, on the thread that ends it; added after the end, it runs at once.
    /// A handler's exception is logged.
    /// </summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            lock (gate)
            {
                if (!IsDone)
                {
                    completed += value;
                    return;
                }
            }
            Notify(value);
        }
        remove
        {
            lock (gate) completed -= value;
        }
    }

    /// <summary>An operation that has already failed.</summary>
    public static AsyncOperation Failure(string error)
    {
        var operation = new AsyncOperation();
        operation.Fail(error);
        return operation;
    }

    /// <summary>Ends it successfully; false when it had already ended.</summary>
    protected internal bool Succeed() => Finish(Done, null);

    /// <summary>Ends it as failed; false when it had already ended.</summary>
    protected internal bool Fail(string error) => Finish(Faulted, error ?? "failed");

    private bool Finish(int outcome, string? error)
    {
        Action<AsyncOperation>? handlers;
        lock (gate)
        {
            if (state != Running) return false;
            Error = error;
            Volatile.Write(ref state, outcome);
            handlers = completed;
            completed = null;
        }
        if (handlers is not null)
            foreach (var handler in handlers.GetInvocationList()) Notify((Action<AsyncOperation>)handler);
        return true;
    }

    private void Notify(Action<AsyncOperation> handler)
    {
        try
        {
            handler(this);
        }
        catch (Exception e)
        {
            Logger.Write(LogLevel.LogFatalError, $"{GetType().Name}: completion handler threw", e);
        }
    }
}
