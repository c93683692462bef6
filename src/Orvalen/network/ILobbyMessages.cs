/*
 * Receives each lobby server message after decoding: LobbyCommand reads the fields and makes one
 * call here, and LobbyServer implements the calls by changing the avatar, logging, or passing the
 * reply to a screen or the root controller. The calls arrive on the connection's read thread, so
 * an implementation must queue screen work instead of doing it in place. Message ids don't follow
 * the order of declaration here; they come from the order of registration in LobbyCommand's
 * constructor.
 */
namespace Orvalen.Network;

/// <summary>What the lobby codec calls for each server message, in wire order of its fields.</summary>
public interface ILobbyMessages
{
    void ScNegoCert(string cryptedSign, string ok);

    void ScLoginCert(string msg, string key);

    void ScLoginFail();

    void ScReloginOk();

    void ScKeepAlive();

    void ScDataServerInfo(string ip, int port);

    void ScMatchServerInfo(string ip, int port);

    void ScAvatarRegistrationInfo(string partSet0, string partSet1, string partSet2);

    void ScCreateAvatarSuccess(bool success);

    void ScCreateDeckOk(int deckId, int code, bool verified, string deckName, int nextIdxTwo, int nextIdxThree, int kind, int[] cardIds);

    void ScUpdateDeckOk(int deckId, int code, bool verified, int nextIdxTwo, int nextIdxThree, int[] cardIds);

    void ScUpdateDeckNameOk(int deckId, string deckName);

    void ScDeleteDeckOk(int deckId);

    /// <summary>
    /// The inventory id comes first here, while the two breakdown and composition results below put
    /// cardId first. All are ints, so a swap would still compile.
    /// </summary>
    void ScGetCard(int invId, int cardId);

    void ScDecompositionResult(int cardId, int cardInvId, int white, int green, int blue, int red, int yellow);

    void ScCompositionResult(int cardId, int cardInvId, int white, int green, int blue, int red, int yellow);

    void ScDecompositionSurplusCardsConfirm(int chaosiumWhite, int chaosiumGreen, int chaosiumBlue, int chaosiumRed, int chaosiumYelllow);

    /// <summary>
    /// The five totals are valid even when success is false, so they must be applied in both cases.
    /// </summary>
    void ScDecompositionSurplusCardsResult(bool success, int chaosiumWhite, int chaosiumGreen, int chaosiumBlue, int chaosiumRed, int chaosiumYelllow, int[] cardInvIds);

    void ScUpdateGem(int gem);

    void ScUpdateRGem(int gem);

    void ScUpdateStoryNum(int charaId, int num);

    void ScUpdateNoticeData(int[] noticeInvId, int[] noticeId, int[] noticeReaded, string noticeExpireDate);

    void ScAddPartInventory(int[] invId, int[] partId);

    void ScTransitionCode(string code, string expireTime);

    /// <summary>
    /// LobbyServer takes this only while transferPending is set and clears the flag as it does so,
    /// so a second answer to one request is ignored.
    /// </summary>
    void ScTransitionCodeOk(string pass, string name);

    void ScTransitionCodeFailed();

    void ScInviteCode(string code);

    void ScInviterConfirm(string name);

    void ScPutInviteCodeComplete();

    void ScInviteError(int code);

    void ScChangeAvatarPartSucc(int[] equipedInvIds);

    void ScSellPartsPreResult(int rgem);

    void ScSellPartsResult(int[] invIds);

    /// <summary>
    /// shopItemId names the shop entry, not the part; LobbyServer looks the part up through the
    /// entry's ItemId.
    /// </summary>
    void ScBuyShopItemResult(bool buySuccess, int shopItemId, int invId);

    void ScGetLotCards(int[] cardIdSet);

    void ScGetRandomCardsResult(int[] cardIds);

    void ScPromoCodeSuccess();

    void ScNews(string news);

    void ScCheckAvatarName(bool success);

    void ScEquipChangeSucc(int id, string unuse_api, int end_at, int status);

    void ScGetPart(int inv_id, int part_id);

    void ScAddItemInventory(int[] invId, int[] itemId);

    void ScUseItemSuccess(int itemInvId);

    void ScUpdateAchievementData(int[] achievementInvId, int[] achievementId, int[] achievementProgress, string achievementEndAt);

    void ScUpdateAchievementProgress(int achivementInvId, int state, int progress);

    void ScStoryContent(string title, string subtitle, string content);

    void ScEnergyInfo(int energy, int remainTime);

    void ScUpdateEnergyMax(int energyMax);

    void ScErrorNo(int i);
}
