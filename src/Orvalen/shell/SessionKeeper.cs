using System.Collections;
using Orvalen.Engine;
using Orvalen.Network;

namespace Orvalen.Shell;

/// <summary>
/// The root's care of the sessions: the keep-alives of the authentication and lobby connections, the
/// reconnect and new login after a lost connection, closing them all, and the watch on time spent in the background.
/// </summary>
internal sealed class SessionKeeper(MainController root)
{
    private readonly HashSet<Server> reconnecting = [];
    private Routine? authHeartBeat;
    private Routine? lobbyHeartBeat;
    private DateTime? pauseTime;

    /// <summary>Closes every server connection; closing one that is down does nothing and nothing is sent.</summary>
    public static void CloseAll()
    {
        MainController.AuthSource().Close();
        // The other sessions are closed with every session the process made, in the order they were made.
        Server.CloseAll();
    }

    public IEnumerator AuthHeartBeatConnect()
    {
        var auth = MainController.AuthSource();
        return HeartBeat(auth, auth.CsKeepAlive);
    }

    public IEnumerator LobbyHeartBeatConnect()
    {
        var lobby = MainController.LobbySource();
        return HeartBeat(lobby, lobby.CsKeepAlive);
    }

    public static IEnumerator DataHeartBeatConnect()
    {
        yield break;
    }

    public IEnumerator ReLoginLobby()
    {
        var lobby = MainController.LobbySource();
        return ReLogin(lobby, () => lobby.Connect(lobby.Address ?? "", lobby.Port), () =>
        {
            Debugger.LogRed("negotiation");
            lobby.Relogin();
            StartLobbyHeartBeat();
        });
    }

    public IEnumerator ReLoginData()
    {
        var data = MainController.DataSource();
        return ReLogin(data, () => data.Connect(data.Address ?? "", data.Port), () =>
        {
            root.StartRoutine(DataHeartBeatConnect());
            Debugger.LogRed("negotiation");
            data.Relogin();
        });
    }

    public void StartAuthHeartBeat() => Replace(ref authHeartBeat, AuthHeartBeatConnect());

    public void StartLobbyHeartBeat() => Replace(ref lobbyHeartBeat, LobbyHeartBeatConnect());

    /// <summary>Starts the session's reconnect when it is down; a session the sessions have not filled in yet is only logged.</summary>
    public void Reconnect((Func<bool> Connected, Func<IEnumerator> ReLogin)? session, string what)
    {
        if (session is not { } s)
        {
            Debugger.LogRed("MainController: no", what, "session to reconnect yet");
            return;
        }
        if (!s.Connected()) root.StartRoutine(s.ReLogin());
    }

    /// <summary>Back from the background after longer than the sleep time-out: the connection counts as lost.</summary>
    public void AppPause(bool paused)
    {
        var now = root.Host.WallClock.UtcNow;
        if (paused)
        {
            pauseTime = now.AddSeconds(root.AppSleepTimeOut);
            return;
        }
        if (pauseTime is { } due && due < now && Alerter.Instance is { } alerter)
            alerter.Show(ConstPhrase.NetworkDisconnect, root.GotoTitleFromError);
        pauseTime = null;
    }

    // One loop per session: the loop of the connection a new one replaces stops with it.
    private void Replace(ref Routine? slot, IEnumerator loop)
    {
        root.StopRoutine(slot);
        slot = root.StartRoutine(loop);
    }

    private static IEnumerator HeartBeat(Server session, Action send)
    {
        while (session.Connected)
        {
            Debugger.LogRed("CS_HEART_BEAT");
            send();
            yield return Wait.Seconds(MainController.HeartBeatSeconds);
        }
    }

    private IEnumerator ReLogin(Server session, Action connect, Action loggedIn)
    {
        // Two switches in a row must not open two connections and log in twice.
        if (!reconnecting.Add(session)) yield break;
        try
        {
            yield return Wait.Seconds(MainController.ReconnectFirstWaitSeconds);
            root.timeoutCounter = 0;
            Debugger.LogRed("connect");
            connect();
            while (true)
            {
                if (session.Connected)
                {
                    session.EnableCloseAction();
                    loggedIn();
                    root.timeoutCounter = 0;
                    yield break;
                }
                yield return Wait.Seconds(MainController.ReconnectPollSeconds);
                if (root.TimeOutCheck()) yield break;
            }
        }
        finally
        {
            reconnecting.Remove(session);
        }
    }
}
