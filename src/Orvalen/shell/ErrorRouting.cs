using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;

namespace Orvalen.Shell;

/// <summary>
/// The root's answers to server errors and closed connections: the alert, and what its OK does (back to the
/// title, quit, or hand over to the open screen concerned, found on the host's screen router).
/// </summary>
internal sealed class ErrorRouting(MainController root, StartUpSequence pipeline)
{
    private ScreenRouter Router => ScreenRouter.Of(ClientContext.For(root.Host));

    public void ErrorNo(int errorNo)
    {
        var text = ErrorMessages.Get(errorNo);
        Action? callback;
        switch (errorNo)
        {
            case Const.ErrorDeckNameTooLong:
                callback = Router.Find<IDeckEditReplies>() is { } deckEdit ? deckEdit.DeckNameErrorCallback : null;
                break;
            case Const.ErrorDoubleLogin or Const.ErrorSocketDown:
                Router.Find<IBattleScreen>()?.Abort();
                root.closeAllServersConnection();
                callback = root.ApplicationQuit;
                break;
            case Const.ErrorNotEndMatch:
                callback = Router.Find<IMatchReplies>() is { } match ? match.CloseWaitingHandler : null;
                break;
            case Const.ErrorPromoCode:
                callback = null;
                break;
            default:
                callback = root.GotoTitleFromError;
                break;
        }
        Alert(text, callback);
    }

    public void SocketClose(string serverName)
    {
        if (serverName == "Auth") Alert(ConstPhrase.NetworkDisconnect, root.ApplicationQuit);
        else if (serverName == "Battle" && Router.IsOpen<IBattleScreen>())
            Alert(ConstPhrase.NetworkDisconnect, root.GotoTitleFromError);
    }

    public void GotoTitleFromError()
    {
        root.Abort();
        Router.Find<IBattleScreen>()?.Abort();
        Router.Find<ILobbyReplies>()?.Abort();
        if (root.Host.FindByName(StartMain.ObjectName)?.GetComponent<StartMain>() is { } boot) boot.RestartMain();
        else
        {
            Debugger.LogFatal("MainController: no boot object; restarting without the reset");
            Restart();
        }
    }

    public void Restart()
    {
        // An error during the start-up must not leave two pipelines running.
        pipeline.Stop();
        root.closeAllServersConnection();
        root.ResetForRestart();
        pipeline.Start(pipeline.WaitAuth());
    }

    public void ShowMaintenance(string notice)
    {
        if (Alerter.Instance is { } alerter) alerter.Show(notice, root.ApplicationQuit);
        else Logger.Alert("MainController: maintenance notice before the alert panel:", notice);
    }

    /// <summary>A folder of the data folder takes no writes: the storage alert naming it, whose OK quits.</summary>
    public void StorageAlert(string folder)
    {
        Logger.Alert("MainController: could not write to", folder);
        Alert(ConstPhrase.StorageFailed(folder), root.QuitWithError);
    }

    public static void Alert(string text, Action? callback)
    {
        if (Alerter.Instance is { } alerter) alerter.Show(text, callback);
        else Logger.Alert("MainController: alert before the alert panel:", text);
    }
}
