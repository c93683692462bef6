using System.Collections;
using Orvalen.Shell;

namespace Orvalen.Models;

/// <summary>
/// Where the seat's ready report runs and what it sends, per client context. The client's boot points
/// <see cref="StartRoutine"/> at the persistent routine host (first step inside the call, one step per
/// frame after), so a report outlives scene switches. The duel screen points <see cref="Send"/> at the
/// active battle server when it starts: the duel models sit below the sessions and cannot name them.
/// </summary>
internal static class ReadyReport
{
    private static readonly ContextSlot<Action<IEnumerator>> startRoutine = new(static _ => static routine =>
    {
        if (routine.MoveNext())
            Debugger.LogRed("ReadyReport: no persistent routine host; a waiting ready report is dropped");
    });

    private static readonly ContextSlot<Action> send = new(static _ => static () =>
        Debugger.LogRed("ReadyReport: no battle server attached; the ready report is dropped"));

    internal static Action<IEnumerator> StartRoutine
    {
        get => startRoutine.Value;
        set => startRoutine.Value = value;
    }

    internal static Action Send
    {
        get => send.Value;
        set => send.Value = value;
    }
}
