namespace Orvalen.Network;

/// <summary>
/// The root controller's answers to the lobby's account-transfer and invite replies. The lobby session runs
/// them on the main thread, through the root controller's action list.
/// </summary>
public interface IRootReplies
{
    void TransitionCode(string code, string expireTime);

    void TransitionCodeOk(string pass, string name);

    void TransitionCodeFailed();

    void CopyInviteCode(string code);

    void InviterConfirm(string name);

    void PutInviteCodeComplete();

    void InviterError(int code);
}
