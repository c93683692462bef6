using Orvalen.Models;

namespace Orvalen.Shell;

/// <summary>
/// The way back to the title when the player has to start over: after a language change, an avatar record
/// that never came, or an account taken over on the registration screen. It is the root controller's return
/// after an error, which logs in again with the account as it now stands.
/// </summary>
internal static class TitleReturn
{
    /// <summary>Runs the return; tests set their own.</summary>
    internal static Action Run
    {
        get => run.Value;
        set => run.Value = value;
    }

    private static readonly ContextSlot<Action> run = new(static _ => Return);

    private static void Return()
    {
        if (MainController.Instance is { } root) root.GotoTitleFromError();
        else Debugger.LogRed("TitleReturn: no root controller");
    }
}
