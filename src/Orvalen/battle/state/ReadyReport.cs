using System.Collections;
using Orvalen.Battle;
using Orvalen.Shell;

namespace Orvalen.Models;

/// <summary>
/// Where the seat's ready report runs and what it sends. The client's boot points
/// <see cref="StartRoutine"/> at the persistent routine host (first step inside the call, one step per
/// frame after), so a report outlives scene switches; the battle server switch is the report's only receiver.
/// </summary>
internal static class ReadyReport
{
    private static Action<IEnumerator> startRoutine = static routine =>
    {
        if (routine.MoveNext())
            Debugger.LogRed("ReadyReport: no persistent routine host; a waiting ready report is dropped");
    };

    private static Action send = static () => BattleServerSwitcher.Instance.CsSetReady();

    internal static Action<IEnumerator> StartRoutine
    {
        get => Volatile.Read(ref startRoutine);
        set => Volatile.Write(ref startRoutine, value);
    }

    internal static Action Send
    {
        get => Volatile.Read(ref send);
        set => Volatile.Write(ref send, value);
    }
}
