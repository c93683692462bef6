using Orvalen.Engine;
using Orvalen.Network;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>
/// What the duel screen's start-up asks of servers directly, outside the active battle server: the battle
/// session's connection, handshake, keep-alive, login flag and online room entry, and the lobby and data logouts.
/// </summary>
public interface IDuelServers
{
    /// <summary>The battle session's connection is up.</summary>
    bool Connected { get; }

    /// <summary>The battle session has been logged in.</summary>
    bool IsLogin { get; }

    /// <summary>Connects the battle session to its announced endpoint, on the calling thread.</summary>
    void Connect();

    void Negotiation();

    void CsKeepAlive();

    void CsBattleStart(int roomId);

    /// <summary>Logs out of the lobby server and closes its connection.</summary>
    void LobbyLogOut();

    /// <summary>Logs out of the data server and closes its connection.</summary>
    void DataLogOut();
}

/// <summary>What the duel screen's start-up asks of the root screen and the sound: the fade, the music, the alert and the way to the title.</summary>
public interface IDuelShell
{
    void FadeOut(float time, Action? act);

    void SwitchBgm(string? title);

    /// <summary>An alert with one OK button that runs <paramref name="ok"/>.</summary>
    void ShowAlert(string text, Action ok);

    void GotoTitleFromError();
}

/// <summary>The context's own sessions.</summary>
internal sealed class ContextDuelServers : IDuelServers
{
    public static readonly ContextDuelServers Shared = new();

    public bool Connected => BattleServer.Instance.Connected;

    public bool IsLogin => BattleServer.Instance.IsLogin;

    public void Connect() => BattleServer.Instance.Connect();

    public void Negotiation() => BattleServer.Instance.Negotiation();

    public void CsKeepAlive() => BattleServer.Instance.CsKeepAlive();

    public void CsBattleStart(int roomId) => BattleServer.Instance.CsBattleStart(roomId);

    public void LobbyLogOut() => LobbyServer.Instance.CsLogOut();

    public void DataLogOut() => DataServer.Instance.CsLogOut();
}

/// <summary>The context's root controller, alert panel and sound.</summary>
internal sealed class RootDuelShell : IDuelShell
{
    public static readonly RootDuelShell Shared = new();

    public void FadeOut(float time, Action? act)
    {
        if (MainController.Instance is { } root) root.FadeOut(time, act);
        else Logger.Write(LogLevel.LogYellow, "BattleController: no root controller to clear the fade");
    }

    public void SwitchBgm(string? title) => Sound.SwitchBgm(title ?? "");

    public void ShowAlert(string text, Action ok)
    {
        if (Alerter.Instance is { } panel) panel.Show(text, ok);
        else Logger.Alert("Alert:", text);
    }

    public void GotoTitleFromError()
    {
        if (MainController.Instance is { } root) root.GotoTitleFromError();
        else Logger.Write(LogLevel.LogRed, "BattleController: no root controller to return to the title");
    }
}
