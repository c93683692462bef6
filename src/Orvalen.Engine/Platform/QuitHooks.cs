namespace Orvalen.Engine;

/// <summary>
/// Handlers run when the app quits, after every component's quit hook and before the preferences are saved,
/// in registration order. One that throws is logged and the rest still run.
/// </summary>
public sealed class QuitHooks
{
    private readonly List<Action> hooks = [];

    private QuitHooks()
    {
    }

    public static QuitHooks For(GameHost host) => host.GetService(static h =>
    {
        var hooks = new QuitHooks();
        h.Quitting += hooks.Run;
        return hooks;
    });

    public void Add(Action hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        hooks.Add(hook);
    }

    public bool Remove(Action hook) => hooks.Remove(hook);

    internal void Run()
    {
        foreach (var hook in hooks.ToArray())
        {
            try
            {
                hook();
            }
            catch (Exception e)
            {
                Logger.Write(LogLevel.LogFatalError, "quit hook threw", e);
            }
        }
    }
}
