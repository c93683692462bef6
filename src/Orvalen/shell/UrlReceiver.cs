using Orvalen.Network;
using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Shell;

/// <summary>
/// The promo and invite codes of the link the app was opened with, read when the receiver starts and each
/// time the app comes back from the background, and kept for the lobby screen, which sends each value once.
/// </summary>
public sealed class UrlReceiver : Component
{
    public const string ObjectName = "UrlReceiver";

    private string? promoCode = "";
    private string? inviteCode = "";
    private string beforeCode = "";
    private string beforeInviteCode = "";

    /// <summary>The launch link's named value, or "null"; the platform's link service unless a test sets its own.</summary>
    internal static Func<string, string?> LinkValue
    {
        get => linkValue.Value;
        set => linkValue.Value = value;
    }

    private static readonly ContextSlot<Func<string, string?>> linkValue = new(static _ => LaunchLinks.GetValueInString);

    public string? PromoCode => promoCode;

    public string? InviteCode => inviteCode;

    public string BeforeCode
    {
        get => beforeCode;
        set => beforeCode = value ?? "";
    }

    public string BeforeInviteCode
    {
        get => beforeInviteCode;
        set => beforeInviteCode = value ?? "";
    }

    /// <summary>None, empty and the text "null" all mean no value.</summary>
    public static bool IsAbsent(string? value) => string.IsNullOrEmpty(value) || value == LaunchLinks.Absent;

    protected override void OnStart() => ReadValues();

    protected override void OnAppPause(bool paused)
    {
        if (!paused) ReadValues();
    }

    private void ReadValues()
    {
        promoCode = LinkValue("promo");
        inviteCode = LinkValue("invite");
        // An invite code is a number; anything else is no code at all, never a code filtered out of it.
        if (!IsAbsent(inviteCode) && !inviteCode!.All(char.IsAsciiDigit))
        {
            Debugger.LogYellow("UrlReceiver: the link's invite value is not a number; ignored");
            inviteCode = LaunchLinks.Absent;
        }
        if (IsAbsent(promoCode) || !MainController.PlayerSource().IsAvatarReady || MainController.Instance is not { IsLobby: true }) return;
        ScreenRouter.Of(ClientContext.For(Host)).Find<ILobbyReplies>()?.SendPromoCode();
    }
}
