using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Network;

/// <summary>
/// How sessions and connections tell the root controller about server error numbers, connections closed by
/// a server and the maintenance notice. Reports are appended to the attached action list, so they are handled
/// on the main thread in arrival order. The root controller attaches itself when it starts; before that a
/// report has nowhere to go and is only logged.
/// </summary>
public sealed class SessionReports
{
    private sealed record Route(OrvalenCommand Commands, Action<int> ErrorNo, Action<string> SocketClose, Action<string> Maintenance);

    private static readonly ContextSlot<SessionReports> main = new(static _ => new SessionReports());

    private Route? route;
    private Func<int, string> errorText = _ => "";

    /// <summary>The reports of the sessions of the calling flow's client context.</summary>
    public static SessionReports Main => main.Value;

    /// <summary>The reports of the sessions of <paramref name="context"/>.</summary>
    internal static SessionReports Of(ClientContext context) => main.In(context);

    public bool IsAttached => Volatile.Read(ref route) is not null;

    /// <summary>The localised text of an error number, for the error log line; "" until the error table is set.</summary>
    public Func<int, string> ErrorText
    {
        get => Volatile.Read(ref errorText);
        set => Volatile.Write(ref errorText, value);
    }

    /// <summary>
    /// Routes the reports to <paramref name="commands"/>: each becomes an action that calls the matching handler.
    /// <paramref name="maintenance"/> receives the finished maintenance notice, to be shown with an OK that quits.
    /// </summary>
    public void Attach(OrvalenCommand commands, Action<int> errorNo, Action<string> socketClose, Action<string> maintenance) =>
        Volatile.Write(ref route, new Route(commands, errorNo, socketClose, maintenance));

    public void Detach() => Volatile.Write(ref route, null);

    /// <summary>Appends work for the root controller's list; false, logged, when no root controller is attached.</summary>
    internal bool Post(Action action, string what)
    {
        if (Volatile.Read(ref route) is not { } r)
        {
            Logger.Write(LogLevel.LogRed, $"Server: {what} has no root controller to go to");
            return false;
        }
        _ = r.Commands + action;
        return true;
    }

    internal void ErrorNo(int number) => Deliver(r => () => r.ErrorNo(number), $"error {number}");

    internal void SocketClose(string serverName) => Deliver(r => () => r.SocketClose(serverName), $"close of {serverName}");

    internal void Maintenance(string notice) => Deliver(r => () => r.Maintenance(notice), "maintenance notice");

    private void Deliver(Func<Route, Action> action, string what)
    {
        if (Volatile.Read(ref route) is { } r)
            Post(action(r), what);
        else
            Logger.Write(LogLevel.LogRed, $"Server: {what} has no root controller to go to");
    }
}
