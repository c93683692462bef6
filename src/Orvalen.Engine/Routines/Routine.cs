using System.Collections;

namespace Orvalen.Engine;

/// <summary>
/// A running iterator hosted by a component. It ends when its body ends, when stopped, when its
/// exception is thrown (logged; only this routine ends) or when its host object is destroyed or
/// deactivated (not when the component is only disabled). A routine waiting on it resumes either
/// way and can read <see cref="Error"/>.
/// </summary>
public sealed class Routine
{
    internal Routine(Component? host, IEnumerator? body)
    {
        Host = host;
        Body = body;
    }

    public Component? Host { get; }

    public bool IsDone { get; private set; }

    public bool IsRunning => !IsDone;

    /// <summary>True when it ended through <see cref="Stop"/> or its host's end.</summary>
    public bool WasStopped { get; private set; }

    /// <summary>The exception that ended it, if any.</summary>
    public Exception? Error { get; private set; }

    public bool Failed => Error is not null;

    internal IEnumerator? Body { get; }

    internal WaitKind Kind { get; set; }

    internal long YieldFrame { get; set; }

    internal double Deadline { get; set; }

    internal object? Awaited { get; set; }

    /// <summary>The nested routine this one started by yielding an iterator; stopped with it.</summary>
    internal Routine? Child { get; set; }

    internal List<Routine>? Waiters { get; private set; }

    /// <summary>An already ended handle, for a start that could not happen.</summary>
    internal static Routine Ended(Component? host)
    {
        var routine = new Routine(host, null);
        routine.IsDone = true;
        routine.WasStopped = true;
        return routine;
    }

    /// <summary>Ends the routine where it stands (its <c>finally</c> blocks run). Waiters resume in the next phase 4.</summary>
    public void Stop()
    {
        if (IsDone) return;
        Host?.SceneObject.Host.CheckThread("Stopping a routine");
        WasStopped = true;
        End();
        try
        {
            (Body as IDisposable)?.Dispose();
        }
        catch (Exception e)
        {
            Logger.Write(LogLevel.LogFatalError, $"{Host}: routine clean-up threw", e);
        }
        Child?.Stop();
        Host?.SceneObject.Host.Routines.ResumeLater(TakeWaiters());
    }

    /// <summary>Stops every routine of the host.</summary>
    public static void StopAll(Component host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var list = host.Routines;
        if (list is null || list.Count == 0) return;
        foreach (var routine in list.ToArray()) routine.Stop();
    }

    internal void AddWaiter(Routine waiter) => (Waiters ??= []).Add(waiter);

    internal List<Routine>? TakeWaiters()
    {
        var waiters = Waiters;
        Waiters = null;
        return waiters;
    }

    internal void Finish(Exception? error)
    {
        Error = error;
        End();
    }

    private void End()
    {
        IsDone = true;
        Kind = WaitKind.None;
        Awaited = null;
        Host?.Routines?.Remove(this);
    }
}

internal enum WaitKind
{
    None,
    NextFrame,
    Seconds,
    Until,
    While,
    EndOfFrame,
    Nested,
    Operation,
    Resume,
}
