using Orvalen.Engine;

namespace Orvalen.Shell;

/// <summary>
/// The options panel's and the registration screen's lobby requests (account transfer, invite codes) and their
/// answers. The panel that asked last takes the answers; one that has closed since takes none. A transfer
/// answer goes to whichever screen sent the transfer request.
/// </summary>
internal sealed class RootRelays
{
    /// <summary>The options panel that made the last transfer or invite request.</summary>
    public OptionManager? OptMan;

    /// <summary>The screen whose transfer request is the latest.</summary>
    public ITransferCodeAsker? TransferAsker;

    public void NewTransitionCode(OptionManager opt, string pass)
    {
        OptMan = opt;
        TransferAsker = opt;
        MainController.LobbySource().CsNewTransitionCode(pass);
    }

    public void SetTransitionCode(OptionManager? opt, ITransferCodeAsker asker, string code)
    {
        if (opt is not null) OptMan = opt;
        TransferAsker = asker;
        MainController.LobbySource().CsSetTransitionCode(code);
    }

    public void SaveTrasitionCodeOk(OptionManager? opt, string code)
    {
        if (opt is not null) OptMan = opt;
        MainController.LobbySource().CsSaveTrasitionCodeOk(code);
    }

    public void GetInviteCode(OptionManager opt)
    {
        OptMan = opt;
        MainController.LobbySource().CsGetInviteCode();
    }

    public void PutInviteCode(OptionManager opt, string code)
    {
        OptMan = opt;
        MainController.LobbySource().CsPutInviteCode(code);
    }

    public void InviterConfirmOk() => MainController.LobbySource().CsInviterConfirmOk();

    public void TransitionCode(string code, string expireTime)
    {
        if (Panel() is { } panel) panel.TransitionCode(code, expireTime);
        else Debugger.LogYellow("MainController: a transfer code without a panel that asked; dropped");
    }

    public void TransitionCodeOk(string pass, string name)
    {
        if (Asker() is { } asker) asker.TransitionCodeOk(pass, name);
        else Debugger.LogYellow("MainController: a transfer answer without a screen that asked; dropped");
    }

    public void TransitionCodeFailed()
    {
        if (Asker() is { } asker) asker.TransitionCodeFailed();
        else Debugger.LogYellow("MainController: a transfer refusal without a screen that asked; dropped");
    }

    public void CopyInviteCode(string code)
    {
        if (Panel() is { } panel) panel.CopyInviteCode(code);
        else Debugger.LogYellow("MainController: an invite code without a panel that asked; dropped");
    }

    /// <summary>Shown wherever the player is: an invite code from a launch link may have been sent before any panel.</summary>
    public void InviterError(int code) => OptionManager.ShowInviterError(code, Panel());

    private OptionManager? Panel() => OptMan.IsAlive() ? OptMan : null;

    private ITransferCodeAsker? Asker() => TransferAsker is Component c && !c.IsAlive() ? null : TransferAsker;
}
