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

    /// <summary>True once the server created the avatar.</summary>
    internal bool avatarCreated;

    /// <summary>The controller while the registration screen is loaded; none otherwise.</summary>
    public static RegisterController? Instance => instance;

    /// <summary>Shows the offered outfits; a text that is not a list of part ids shows an empty outfit.</summary>
    public void SetAvatarImage(string[] registParts)
    {
        offeredOutfits = [.. registParts.Select(Outfit)];
    }

    public void SuccessCreateAvatar() => avatarCreated = true;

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
