using System.Collections;

namespace Orvalen.Shell;

/// <summary>
/// The registration screen's controller: its instance while the screen is loaded, its action list, and the
/// replies the lobby session hands to it.
/// </summary>
public class RegisterController : BaseController
{
    public const string CreateAvatarFailedText = "アバター作成エラー";

    private static volatile RegisterController? instance;

    /// <summary>The three offered starting outfits as part ids, as last shown.</summary>
    internal int[][] offeredOutfits = [];

    /// <summary>True once the new avatar's record has been applied.</summary>
    internal bool avatarCreated;

    /// <summary>The controller while the registration screen is loaded; none otherwise.</summary>
    public static RegisterController? Instance => instance;

    /// <summary>Shows the offered outfits; a text that is not a list of part ids shows an empty outfit.</summary>
    public void SetAvatarImage(string[] registParts)
    {
        offeredOutfits = [.. registParts.Select(Outfit)];
    }

    /// <summary>Asks the data server for the new avatar, then waits frame by frame until its record is in.</summary>
    public void SuccessCreateAvatar()
    {
        DataServer.Instance.CsRequestAvatarInfo();
        StartRoutine(WaitAvatarReady());
    }

    public void FailedCreateAvatar() => Alert(CreateAvatarFailedText);

    protected override void OnStart()
    {
        instance = this;
        lock (Player.Instance.SyncRoot)
            if (Player.Instance.ResistrationInfo is { } waiting)
                SetAvatarImage(waiting);
        base.OnStart();
    }

    protected override void OnDestroyed()
    {
        if (instance == this)
            instance = null;
        base.OnDestroyed();
    }

    private IEnumerator WaitAvatarReady()
    {
        while (Player.Instance.GetState() != PlayerState.AvatarReady)
            yield return Wait.NextFrame;
        avatarCreated = true;
    }

    private static int[] Outfit(string parts)
    {
        try
        {
            return Server.string2intArray(parts);
        }
        catch (WireFormatException e)
        {
            Logger.Write(LogLevel.LogYellow, "Register: offered outfit unreadable: " + e.Message);
            return [];
        }
    }
}
