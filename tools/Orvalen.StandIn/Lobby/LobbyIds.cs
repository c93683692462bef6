/*
 * Numbers the lobby protocol's messages separately for each direction, so a value means nothing
 * without knowing who sent it: 4 is a keep-alive from the client but the avatar registration info
 * from the server. Server ids become the two leading bytes of a ServerMessage and must therefore
 * fit 0 to 65535. Error numbers are a third numbering, sent as the Int field of an ScErrorNo
 * message and not as an id, so 4 there means a deck name that is too long.
 */
using Orvalen.StandIn.Session;

namespace Orvalen.StandIn.Lobby;

/// <summary>The lobby codec's command ids, as the message layouts number them.</summary>
public static class LobbyIds
{
    // Client commands.
    public const int CsLogout = 2, CsRelogin = 3, CsKeepAlive = 4, CsRetakeRegisterAvatarParts = 6, CsCreateAvatar = 7,
        CsCreateDeck = 8, CsUpdateDeck = 9, CsUpdateDeckName = 10, CsDeleteDeck = 11, CsReadNotice = 12,
        CsNewTransitionCode = 14, CsSetTransitionCode = 15, CsSaveTrasitionCodeOk = 16, CsBuyRealMoneyItem = 18,
        CsDecompositionCard = 21, CsCompositionCard = 22, CsChangeAvatarPart = 23, CsSendPromoCode = 24,
        CsDecompositionSurplusCards = 25, CsDecompositionSurplusCardsConfirmed = 26, CsRecieveAchievementReward = 27,
        CsBuyStory = 29, CsBuyShopItem = 30, CsUpdateNotice = 31, CsSellSurplusPartsPre = 33, CsSellSurplusPartsOk = 34,
        CsGetInviteCode = 35, CsPutInviteCode = 36, CsInviterConfirmOk = 37;

    // Server messages.
    public const int ScNegoCert = 0, ScLoginCert = 1, ScLoginFail = 2, ScReloginOk = 3, ScAvatarRegistrationInfo = 4,
        ScCreateAvatarSuccess = 6, ScDataServerInfo = 10, ScMatchServerInfo = 11, ScCreateDeckOk = 12, ScUpdateDeckOk = 13,
        ScUpdateDeckNameOk = 14, ScDeleteDeckOk = 15, ScGetCard = 16, ScUpdateGem = 18, ScTransitionCode = 19,
        ScTransitionCodeOk = 20, ScTransitionCodeFailed = 21, ScGetLotCards = 22, ScDecompositionResult = 24,
        ScCompositionResult = 25, ScErrorNo = 26, ScKeepAlive = 27, ScUpdateNoticeData = 28, ScChangeAvatarPartSucc = 30,
        ScDecompositionSurplusCardsConfirm = 31, ScDecompositionSurplusCardsResult = 32, ScPromoCodeSuccess = 33,
        ScUpdateStoryNum = 35, ScUpdateRGem = 37, ScAddPartInventory = 38, ScBuyShopItemResult = 39,
        ScGetRandomCardsResult = 40, ScSellPartsPreResult = 41, ScSellPartsResult = 42, ScInviteCode = 45,
        ScInviterConfirm = 46, ScPutInviteCodeComplete = 47, ScInviteError = 48;

    // Error numbers the stand-in answers with.
    public const int ErrorDeckNameTooLong = 4, ErrorDeck = 12, ErrorGetCard = 18, ErrorNotEnoughGem = 20, ErrorPromoCode = 25;

    /// <summary>
    /// Arguments go by position and are plain ints, so a swapped pair would still compile. The
    /// lobby fills both relogin slots with real ids, where the match server's table passes -1.
    /// </summary>
    public static HandshakeIds HandshakeTable { get; } = new(CsRelogin, ScNegoCert, ScLoginCert, ScLoginFail, ScReloginOk, ScErrorNo);
}
