using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;

namespace Orvalen.Lobby;

/// <summary>
/// The lobby screen's controller: its action list, and the results the lobby session hands to it through the
/// screen router while the screen is open.
/// </summary>
public class LobbyController : BaseController, ILobbyReplies
{
    public const string PromoCodeSuccessText = "プロモコードの受取に成功しました";

    private static readonly ContextSlot<LobbyController?> instance = new((LobbyController?)null);


    /// <summary>The notice the reward-cards panel is showing; the panel sets it when it opens one.</summary>
    internal NoticeInventory? rewardNotice;

    /// <summary>The card ids the reward-cards panel was last asked to open.</summary>
    internal int[]? rewardCards;

    /// <summary>The launch-link values, found by name when the screen starts.</summary>
    internal UrlReceiver? urlReceiver;

    private bool started;

    /// <summary>This host's lobby controller once it has started; never cleared, so test it for being alive.</summary>
    public static LobbyController? Instance => instance.Value;

    public void SuccessPromoCodeGet() => Alert(PromoCodeSuccessText);

    /// <summary>The reward notice leaves the present list, then the panel opens the granted cards.</summary>
    public void GetRandomCardsResult(int[] cardIds)
    {
        if (rewardNotice is { } shown)
        {
            Player.Instance.RemoveNotice(shown);
            rewardNotice = null;
        }
        rewardCards = cardIds;
    }

    /// <summary>Sends the launch link's promo code once per value.</summary>
    public void SendPromoCode()
    {
        if (urlReceiver is not { } links || UrlReceiver.IsAbsent(links.PromoCode) || links.PromoCode == links.BeforeCode) return;
        links.BeforeCode = links.PromoCode!;
        MainController.LobbySource().CsSendPromoCode(links.PromoCode!);
    }

    /// <summary>Sends the launch link's invite code once per value.</summary>
    public void SendInviteCode()
    {
        if (urlReceiver is not { } links || UrlReceiver.IsAbsent(links.InviteCode) || links.InviteCode == links.BeforeInviteCode) return;
        links.BeforeInviteCode = links.InviteCode!;
        MainController.LobbySource().CsPutInviteCode(links.InviteCode!);
    }

    protected override void OnStart()
    {
        instance.Value = this;
        base.OnStart();
        OpenOnRouter();
        urlReceiver = SceneObject.Find(UrlReceiver.ObjectName)?.GetComponent<UrlReceiver>();
        SendPromoCode();
        SendInviteCode();
        started = true;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
    }

    // Coming back to the lobby after it was hidden offers the promo code again.
    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (started) SendPromoCode();
    }
}
