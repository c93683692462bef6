namespace Orvalen.Shell;

/// <summary>A screen that sent an account-transfer request and takes its answer: the options panel or the registration screen.</summary>
public interface ITransferCodeAsker
{
    /// <summary>The other device's account, to take over.</summary>
    void TransitionCodeOk(string pass, string name);

    void TransitionCodeFailed();
}
