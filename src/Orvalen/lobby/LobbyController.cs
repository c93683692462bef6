using System.Globalization;
using System.Text;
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

    /// <summary>This host's lobby controller from its start until it is destroyed; none otherwise.</summary>
    public static LobbyController? Instance => instance.Value;

    private static Action<Sound.SE> PlaySe => MetaScreen.PlaySe;

    // ---- Requests other screens send through the lobby. They only send (and at most play a sound), so they
    // work while no lobby screen exists; the replies come back through the lobby session.

    private static LobbyServer Session => MainController.LobbySource();

    public static void ReadNoice(int invID, int selectIndex)
    {
        PlaySe(Sound.SE.Select2);
        Session.CsReadNotice(invID, selectIndex);
    }

    public static void RecieveAchievementReward(int achievementInvId)
    {
        PlaySe(Sound.SE.Select2);
        Session.CsRecieveAchievementReward(achievementInvId);
    }

    public static void UpdateNotice() => Session.CsUpdateNotice();

    /// <summary>The gem-priced card-pack purchase.</summary>
    public static void BuyRealMoneyItem(int no) => Session.CsBuyRealMoneyItem(no);

    public static void DecompositionCard(int cardInvId) => Session.CsDecompositionCard(cardInvId);

    public static void CompositionCard(int cardId) => Session.CsCompositionCard(cardId);

    /// <summary>Asks what breaking the surplus cards would give; <paramref name="includeGold"/> takes gold cards too.</summary>
    public static void SurplusDecomposition(bool includeGold) => Session.CsDecompositionSurplusCards(includeGold);

    public static void SurplusDecompositionConfirmed() => Session.CsDecompositionSurplusCardsConfirmed();

    public static void SellSurplusPartsPre() => Session.CsSellSurplusPartsPre();

    public static void SellSurplusPartsOk() => Session.CsSellSurplusPartsOk();

    /// <summary>Saves the outfit: the worn part inventory ids, each followed by a comma.</summary>
    public static void ChangeAvatarPart(int[] attachInvIds) => Session.CsChangeAvatarPart(AttachText(attachInvIds));

    /// <summary>"1,2,3," for three ids, the empty text for none.</summary>
    internal static string AttachText(int[]? ids)
    {
        if (ids is null || ids.Length == 0) return "";
        var text = new StringBuilder();
        foreach (var id in ids)
            text.Append(id.ToString(CultureInfo.InvariantCulture)).Append(',');
        return text.ToString();
    }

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
        if (instance.Value == this) instance.Value = null;
        base.OnDestroyed();
    }

    // Coming back to the lobby after it was hidden offers the promo code again.
    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (started) SendPromoCode();
    }
}
