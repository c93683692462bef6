namespace Orvalen.Engine;

/// <summary>
/// Which thread is the main thread. The game host claims the thread that creates it; tests that run
/// without a host may claim their own. The claim is per thread, so parallel tests each have theirs.
/// </summary>
public static class MainThread
{
    [ThreadStatic]
    private static int claims;

    /// <summary>True on a thread that holds a claim (runs a game host).</summary>
    public static bool IsCurrent => claims > 0;

    /// <summary>Throws <see cref="WrongThreadException"/> unless called on the main thread.</summary>
    public static void Check(string operation)
    {
        if (claims == 0) throw new WrongThreadException(operation);
    }

    /// <summary>Makes the calling thread the main thread until the result is disposed (on this same thread).</summary>
    public static IDisposable Claim()
    {
        claims++;
        return new Release(Environment.CurrentManagedThreadId);
    }

    private sealed class Release(int threadId) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done) return;
            if (Environment.CurrentManagedThreadId != threadId) throw new WrongThreadException("Releasing the main-thread claim");
            done = true;
            claims--;
        }
    }
}
