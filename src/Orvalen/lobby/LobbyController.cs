namespace Orvalen.Lobby;

/// <summary>
/// The lobby screen's controller: the instance the lobby session reaches, its action list, and the results
/// the session hands to it.
/// </summary>
public class LobbyController : BaseController
{
    public const string PromoCodeSuccessText = "プロモコードの受取に成功しました";

    private static volatile LobbyController? instance;

    /// <summary>The notice the reward-cards panel is showing; the panel sets it when it opens one.</summary>
    internal NoticeInventory? rewardNotice;

    /// <summary>The card ids the reward-cards panel was last asked to open.</summary>
    internal int[]? rewardCards;

    /// <summary>The lobby screen's controller once it has started; never cleared, so test it for being alive.</summary>
    public static LobbyController? Instance => instance;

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

    protected override void OnStart()
    {
        instance = this;
        base.OnStart();
    }
}
