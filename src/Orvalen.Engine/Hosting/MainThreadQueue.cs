using System.Collections.Concurrent;

namespace Orvalen.Engine;

/// <summary>Work posted from any thread, run on the main thread in phase 1 in posting order.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> work = new();

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        work.Enqueue(action);
    }

    /// <summary>Runs what was posted before this call began; work posted meanwhile waits for the next frame.</summary>
    internal void RunPending()
    {
        for (var count = work.Count; count > 0 && work.TryDequeue(out var action); count--)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Logger.Write(LogLevel.LogFatalError, "Posted work threw", e);
            }
        }
    }
}
