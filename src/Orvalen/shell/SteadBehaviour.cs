using System.Collections;
using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Shell;

/// <summary>
/// The persistent host of routines that must outlive screen switches, and of the handlers to run when
/// the app quits. Made when the app loads.
/// </summary>
public sealed class SteadBehaviour : Component
{
    private static readonly HostInstance<SteadBehaviour> instance = new();

    /// <summary>Handlers run when the app quits, in the order they were added; one that throws does not stop the rest.</summary>
    // The process quits once, whichever host asks: the hooks (closing every session) are the process's.
    public static event Action? QuitHooks;

    public static SteadBehaviour Instance
    {
        get
        {
            Create();
            return instance.Raw!;
        }
    }

    /// <summary>Makes the host under the persistent parent unless the current one has it already.</summary>
    public static void Create()
    {
        var context = ClientContext.For(GameHost.Current);
        if (instance.In(context) is { } kept && kept.IsAlive()) return;
        var obj = new SceneObject(nameof(SteadBehaviour));
        DontDestroyObject.Set(obj);
        instance.Set(obj.AddComponent<SteadBehaviour>());
    }

    /// <summary>Runs the routine on the host; it keeps running when screens are unloaded.</summary>
    public static Routine StartSteadRoutine(IEnumerator routine)
    {
        Create();
        return instance.Raw!.StartRoutine(routine);
    }

    public static void StopSteadRoutine(Routine? routine)
    {
        Create();
        instance.Raw!.StopRoutine(routine);
    }

    protected override void OnAppQuit()
    {
        if (QuitHooks is not { } hooks) return;
        foreach (var hook in hooks.GetInvocationList().Cast<Action>())
        {
            try
            {
                hook();
            }
            catch (Exception e)
            {
                Debugger.LogFatalError("SteadBehaviour: a quit hook threw", e);
            }
        }
    }

    protected override void OnDestroyed()
    {
        instance.Clear(this);
    }
}
