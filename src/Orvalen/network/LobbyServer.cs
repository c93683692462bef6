using System.Collections;
using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Network;

/// <summary>
/// The lobby session: the connection and handshake, every lobby request, and where each reply lands. The
/// deck, card and chaosium replies change the avatar at once on the read thread; everything that touches a
/// screen, and the counters the lobby shows, go to an action list and run on the main thread.
/// A reply is tied to its request only by its kind, except the account transfer: its answer is taken only
/// while a transfer request of ours is outstanding, since it hands over an account password.
/// </summary>
public sealed class LobbyServer : Server, ILobbyMessages
{
    /// <summary>Seconds between two keep-alives.</summary>
    public const float KeepAliveInterval = 60f;

    private static readonly ContextSlot<LobbyServer> instance =
        new(static c => Sessions.MadeIn(c, static () => new LobbyServer(Player.Instance)));

    private readonly LobbyCommand command;
    private readonly Player player;
    private readonly Lock gate = new();

    // Per connection: the handshake has switched the cipher on; a transfer code of ours awaits its answer; a
    // request for a new code of ours awaits its answer (whose refusal is the same message).
    private bool handshakeStarted;
    private bool transferPending;
    private bool newCodePending;

    internal LobbyServer(Player player)
    {
        serverName = "Lobby";
        this.player = player;
        command = new LobbyCommand(this);
        DataConnect = (address, port) => InContext(static () => DataServer.Instance).Connect(address, port);
        Match = () => InContext(static () => MatchServer.Instance);
    }

    /// <summary>The lobby session of the calling flow's client context.</summary>
    public static LobbyServer Instance => instance.Value;

    internal LobbyCommand Codec => command;

    /// <summary>Opens the data connection for the announced address: the data session's, unless a test sets its own.</summary>
    public Action<string, int>? DataConnect { get; set; }

    /// <summary>The root controller's transfer and invite answers; it attaches itself when it starts.</summary>
    public IRootReplies? Root { get; set; }

    /// <summary>The match session that the lobby's match address goes to.</summary>
    internal Func<MatchServer> Match { get; set; }

    public void Connect(string address, int port)
    {
        Logger.Write(LogLevel.LogRed, "LobbyServer:Connect");
        lock (gate)
        {
            handshakeStarted = false;
            transferPending = false;
            newCodePending = false;
        }
        SetEndpoint(address, port);
        host.Init(address, port, command);
    }

    public void Negotiation()
    {
        Logger.Write(LogLevel.LogRed, "LobbyServer:Negotiation");
        MarkHandshake();
        NegotiationWith(command);
    }

    public void Relogin()
    {
        Logger.Write(LogLevel.LogRed, "LobbyServer:Relogin");
        MarkHandshake();
        ReloginWith(command);
    }

    /// <summary>Leaves the lobby server: the logout, then the connection closes without waiting for an answer.</summary>
    public void CsLogOut()
    {
        ExpectClose();
        Send(command.CsLogout);
        Close();
    }

    /// <summary>
    /// A keep-alive. Before the handshake of this connection it is dropped: sent in the clear just before the
    /// cipher goes on, its clear answer would arrive after it and be deciphered into garbage.
    /// </summary>
    public void CsKeepAlive()
    {
        lock (gate)
        {
            if (!handshakeStarted)
            {
                Logger.Write(LogLevel.LogYellow, "LobbyServer: keep-alive before the handshake, not sent");
                return;
            }
        }
        Send(command.CsKeepAlive);
    }

    /// <summary>The keep-alive loop for the root controller: one now, then one a minute while the connection stands. Start it after the handshake.</summary>
    public IEnumerator KeepAliveLoop()
    {
        while (Connected)
        {
            Logger.Write(LogLevel.Log, "CS_HEART_BEAT");
            CsKeepAlive();
            yield return new WaitForSeconds(KeepAliveInterval);
        }
    }

    /// <summary>
    /// The reconnect after a lost connection, run on the root controller: connect to the last endpoint, then the
    /// relogin and, behind it, the keep-alive loop on <paramref name="root"/>. Each 1.5 s poll counts towards
    /// the server time-out with <paramref name="timeOutCheck"/>, which gives up (with its alert) when it returns
    /// true; <paramref name="resetTimeOut"/> runs once the connection is up.
    /// </summary>
    public IEnumerator ReLoginRoutine(Component root, Func<bool> timeOutCheck, Action resetTimeOut)
    {
        yield return Wait.Seconds(0.1f);
        var (address, port) = Endpoint;
        if (address is null)
        {
            Logger.Write(LogLevel.LogRed, "LobbyServer: no lobby address to reconnect to");
            yield break;
        }
        Logger.Log("connect");
        Connect(address, port);
        while (!Connected)
        {
            yield return Wait.Seconds(1.5f);
            if (timeOutCheck())
                yield break;
        }
        EnableCloseAction();
        Logger.Log("negotiation");
        Relogin();
        resetTimeOut();
        root.StartRoutine(KeepAliveLoop());
    }

    public void CsRetakeRegisterAvatarParts()
    {
        Logger.Write(LogLevel.LogRed, "LobbyServer:CsRetakeRegisterAvatarParts");
        Send(command.CsRetakeRegisterAvatarParts);
    }

    public void CsCreateAvatar(string name, string parts, int deckNo, string deckName)
    {
        Logger.Write(LogLevel.LogRed, "LobbyServer:CsCreateAvatar");
        Send(() => command.CsCreateAvatar(name, parts, deckNo, deckName));
    }

    /// <summary>Sends slots 0 to 23 of <paramref name="cardIDSet"/>; the caller pads a short deck with 0, a shorter array is not sent.</summary>
    public void CsCreateDeck(string name, int nextIdxTwo, int nextIdxThree, int[] cardIDSet, int kind) =>
        Send(() => command.CsCreateDeck(name, nextIdxTwo, nextIdxThree, kind, cardIDSet));

    public void CsUpdateDeck(int deckID, int nextIdxTwo, int nextIdxThree, int[] cardIDSet)
    {
        Logger.Write(LogLevel.LogRed, "LobbyServer:CsUpdateDeck");
        Send(() => command.CsUpdateDeck(deckID, nextIdxTwo, nextIdxThree, cardIDSet));
    }

    public void CsUpdateDeckName(int deckID, string name)
    {
        Logger.Write(LogLevel.LogRed, "LobbyServer:CsUpdateDeckName");
        Send(() => command.CsUpdateDeckName(deckID, name));
    }

    public void CsDeleteDeck(int deckID)
    {
        Logger.Write(LogLevel.LogRed, "LobbyServer:CsDeleteDeck");
        Send(() => command.CsDeleteDeck(deckID));
    }

    public void CsReadNotice(int invID, int selectIndex) => Send(() => command.CsReadNotice(invID, selectIndex));

    /// <summary>Asks for a transfer code; the server requires the account password, which is never logged.</summary>
    public void CsNewTransitionCode(string pass)
    {
        lock (gate)
            newCodePending = true;
        Send(() => command.CsNewTransitionCode(pass));
    }

    public void CsSetTransitionCode(string code)
    {
        lock (gate)
            transferPending = true;
        Send(() => command.CsSetTransitionCode(code));
    }

    public void CsSaveTrasitionCodeOk(string code) => Send(() => command.CsSaveTrasitionCodeOk(code));

    public void CsBuyRealMoneyItem(int itemId) => Send(() => command.CsBuyRealMoneyItem(itemId));

    public void CsDecompositionCard(int cardInvId) => Send(() => command.CsDecompositionCard(cardInvId));

    public void CsCompositionCard(int cardId) => Send(() => command.CsCompositionCard(cardId));

    public void CsChangeAvatarPart(string attachInvIds) => Send(() => command.CsChangeAvatarPart(attachInvIds));

    public void CsSendPromoCode(string code) => Send(() => command.CsSendPromoCode(code));

    public void CsDecompositionSurplusCards(bool includeColdeCaid) => Send(() => command.CsDecompositionSurplusCards(includeColdeCaid));

    public void CsDecompositionSurplusCardsConfirmed() => Send(command.CsDecompositionSurplusCardsConfirmed);

    public void CsRecieveAchievementReward(int achievementInvId) => Send(() => command.CsRecieveAchievementReward(achievementInvId));

    public void CsBuyStory(int libId, int num) => Send(() => command.CsBuyStory(libId, num));

    public void CsBuyShopItem(int sId) => Send(() => command.CsBuyShopItem(sId));

    public void CsUpdateNotice() => Send(command.CsUpdateNotice);

    public void CsSellSurplusPartsPre()
    {
        Logger.Write(LogLevel.Log, "preee");
        Send(command.CsSellSurplusPartsPre);
    }

    public void CsSellSurplusPartsOk() => Send(command.CsSellSurplusPartsOk);

    public void CsGetInviteCode() => Send(command.CsGetInviteCode);

    /// <summary>An invite code is digits only; anything else counts as no code and is not sent.</summary>
    public void CsPutInviteCode(string code)
    {
        if (string.IsNullOrEmpty(code) || !code.All(char.IsAsciiDigit))
        {
            Logger.Write(LogLevel.LogYellow, "LobbyServer: an invite code that is not all digits, not sent");
            return;
        }
        Send(() => command.CsPutInviteCode(code));
    }

    public void CsInviterConfirmOk() => Send(command.CsInviterConfirmOk);

    // Connection-level messages.

    public void ScNegoCert(string cryptedSign, string ok) => AnswerNegoCert(command, cryptedSign);

    public void ScLoginCert(string msg, string key) => LogLoginCert(msg);

    public void ScLoginFail() => LogLoginFail();

    public void ScReloginOk() => Logger.Write(LogLevel.Log, "LobbyServer:ScReloginOk");

    public void ScKeepAlive() => Logger.Write(LogLevel.Log, "LobbyServer: Keep Alive");

    /// <summary>Opens the data connection now, on this read thread.</summary>
    public void ScDataServerInfo(string ip, int port)
    {
        Logger.Write(LogLevel.LogRed, "データサーバ");
        if (DataConnect is { } connect)
            connect(ip, port);
        else
            Logger.Write(LogLevel.LogRed, "LobbyServer: no data session to connect to " + ip + " : " + port);
    }

    /// <summary>Keeps the match endpoint; the matchmaking screen connects there.</summary>
    public void ScMatchServerInfo(string ip, int port) => Match().SetEndpoint(ip, port);

    // Replies applied to the account state and avatar at once.

    public void ScAvatarRegistrationInfo(string partSet0, string partSet1, string partSet2)
    {
        string[] offered = [partSet0, partSet1, partSet2];
        lock (player.SyncRoot)
            player.ResistrationInfo = offered;
        Router.Deliver<IRegisterReplies>(nameof(ScAvatarRegistrationInfo), s => s.SetAvatarImage(offered));
    }

    public void ScCreateAvatarSuccess(bool success) => Router.Deliver<IRegisterReplies>(nameof(ScCreateAvatarSuccess), s =>
    {
        if (success)
            s.SuccessCreateAvatar();
        else
            s.FailedCreateAvatar();
        Logger.Write(LogLevel.Log, "LobbyServer: avatar creation " + (success ? "succeeded" : "failed"));
    });

    public void ScCreateDeckOk(int deckId, int code, bool verified, string deckName, int nextIdxTwo, int nextIdxThree, int kind, int[] cardIds) =>
        OnAvatar(nameof(ScCreateDeckOk), a => a.AddSupplyCardDeck(deckId, deckName, verified, nextIdxTwo, nextIdxThree, cardIds, kind));

    public void ScUpdateDeckOk(int deckId, int code, bool verified, int nextIdxTwo, int nextIdxThree, int[] cardIds) =>
        OnAvatar(nameof(ScUpdateDeckOk), a => a.UpdateSupplyCardDeck(deckId, verified, nextIdxTwo, nextIdxThree, cardIds));

    public void ScUpdateDeckNameOk(int deckId, string deckName) =>
        OnAvatar(nameof(ScUpdateDeckNameOk), a => a.UpdateSupplyCardDeckName(deckId, deckName));

    public void ScDeleteDeckOk(int deckId) => OnAvatar(nameof(ScDeleteDeckOk), a => a.DeleteSupplyCardDeckComplete(deckId));

    public void ScGetCard(int invId, int cardId) => OnAvatar(nameof(ScGetCard), a => a.AddCard(invId, cardId));

    public void ScDecompositionResult(int cardId, int cardInvId, int white, int green, int blue, int red, int yellow)
    {
        // The registry follows the reply whatever screen is open; the editor only redraws.
        OnAvatar(nameof(ScDecompositionResult), a =>
        {
            a.UpdateChaosium(white, green, blue, red, yellow);
            a.RemoveCard(cardInvId);
        });
        Router.Deliver<IDeckEditReplies>(nameof(ScDecompositionResult), s => s.DecompositionResult(cardId, cardInvId, white, green, blue, red, yellow));
    }

    public void ScCompositionResult(int cardId, int cardInvId, int white, int green, int blue, int red, int yellow)
    {
        OnAvatar(nameof(ScCompositionResult), a =>
        {
            a.UpdateChaosium(white, green, blue, red, yellow);
            a.AddComposedCard(cardInvId, cardId);
        });
        Router.Deliver<IDeckEditReplies>(nameof(ScCompositionResult), s => s.CompositionResult(cardId, cardInvId, white, green, blue, red, yellow));
    }

    public void ScDecompositionSurplusCardsConfirm(int chaosiumWhite, int chaosiumGreen, int chaosiumBlue, int chaosiumRed, int chaosiumYelllow) =>
        Router.Deliver<IDeckEditReplies>(nameof(ScDecompositionSurplusCardsConfirm),
            s => s.SurplusDecompositionConfirm(chaosiumWhite, chaosiumGreen, chaosiumBlue, chaosiumRed, chaosiumYelllow));

    /// <summary>The totals are the avatar's whether or not the breakdown was carried out.</summary>
    public void ScDecompositionSurplusCardsResult(bool success, int chaosiumWhite, int chaosiumGreen, int chaosiumBlue, int chaosiumRed, int chaosiumYelllow, int[] cardInvIds)
    {
        OnAvatar(nameof(ScDecompositionSurplusCardsResult), a => a.UpdateChaosium(chaosiumWhite, chaosiumGreen, chaosiumBlue, chaosiumRed, chaosiumYelllow));
        Router.Deliver<IDeckEditReplies>(nameof(ScDecompositionSurplusCardsResult),
            s => s.SurplusDecompositionResult(success, chaosiumWhite, chaosiumGreen, chaosiumBlue, chaosiumRed, chaosiumYelllow, cardInvIds));
    }

    // Replies for the root controller's list.

    public void ScUpdateGem(int gem) => ToRoot(nameof(ScUpdateGem), () => OnAvatar(nameof(ScUpdateGem), a => a.SetGems(gem)));

    public void ScUpdateRGem(int gem) => ToRoot(nameof(ScUpdateRGem), () => OnAvatar(nameof(ScUpdateRGem), a => a.SetRedGems(gem)));

    public void ScUpdateStoryNum(int charaId, int num) =>
        ToRoot(nameof(ScUpdateStoryNum), () => OnAvatar(nameof(ScUpdateStoryNum), a => a.UpdateCharacterStoryNum(charaId, num)));

    /// <summary>Notices that arrive before the avatar is ready are dropped, not kept for later.</summary>
    public void ScUpdateNoticeData(int[] noticeInvId, int[] noticeId, int[] noticeReaded, string noticeExpireDate)
    {
        if (!player.IsAvatarReady)
        {
            Logger.Write(LogLevel.Log, "LobbyServer: notices before the avatar is ready, dropped");
            return;
        }
        ToRoot(nameof(ScUpdateNoticeData), () =>
        {
            player.SetNotices(noticeInvId, noticeId, noticeReaded, noticeExpireDate);
            OnAvatar(nameof(ScUpdateNoticeData), a => a.UpdateNotice());
        });
    }

    /// <summary>Pairs the two lists by index; entries beyond the shorter list, and unknown parts, are logged and skipped.</summary>
    public void ScAddPartInventory(int[] invId, int[] partId) => ToRoot(nameof(ScAddPartInventory), () =>
    {
        if (invId.Length != partId.Length)
            Logger.Write(LogLevel.LogYellow, $"LobbyServer:ScAddPartInventory {invId.Length} inventories for {partId.Length} parts; the surplus is skipped");
        for (var k = 0; k < Math.Min(invId.Length, partId.Length); k++)
        {
            if (AvatarPart.ID(partId[k]) is not { } part)
            {
                Logger.Write(LogLevel.LogYellow, $"LobbyServer:ScAddPartInventory part {partId[k]} has no record; skipped");
                continue;
            }
            _ = new AvatarPartInventory(new AvatarPartinventoryParam { inventoryID = invId[k], avatarPart = part });
        }
    });

    public void ScTransitionCode(string code, string expireTime)
    {
        lock (gate)
            newCodePending = false;
        ToRootReplies(nameof(ScTransitionCode), r => r.TransitionCode(code, expireTime));
    }

    public void ScTransitionCodeOk(string pass, string name)
    {
        if (!TakeTransfer(nameof(ScTransitionCodeOk)))
            return;
        ToRootReplies(nameof(ScTransitionCodeOk), r => r.TransitionCodeOk(pass, name));
    }

    /// <summary>The refusal of a transfer code or of a request for a new code; it hands nothing over.</summary>
    public void ScTransitionCodeFailed()
    {
        bool forNewCode;
        lock (gate)
        {
            forNewCode = newCodePending && !transferPending;
            newCodePending = false;
        }
        if (!forNewCode && !TakeTransfer(nameof(ScTransitionCodeFailed)))
            return;
        ToRootReplies(nameof(ScTransitionCodeFailed), r => r.TransitionCodeFailed());
    }

    public void ScInviteCode(string code) => ToRootReplies(nameof(ScInviteCode), r => r.CopyInviteCode(code));

    public void ScInviterConfirm(string name) => ToRootReplies(nameof(ScInviterConfirm), r => r.InviterConfirm(name));

    public void ScPutInviteCodeComplete() => ToRootReplies(nameof(ScPutInviteCodeComplete), r => r.PutInviteCodeComplete());

    public void ScInviteError(int code) => ToRootReplies(nameof(ScInviteError), r => r.InviterError(code));

    // Replies for a screen's list.

    // The outfit, sale and purchase replies change the part registry and the avatar on the root list whatever
    // screen is open, as received parts do; only then does the closet or the shop, while open, take its step.

    /// <summary>The avatar wears the saved outfit; ids naming no registered part are skipped.</summary>
    public void ScChangeAvatarPartSucc(int[] equipedInvIds) => ToRoot(nameof(ScChangeAvatarPartSucc), () =>
    {
        var worn = Registered(nameof(ScChangeAvatarPartSucc), equipedInvIds);
        OnAvatar(nameof(ScChangeAvatarPartSucc), a => a.UpdateAvatarPartsInventores(worn));
        Router.Deliver<IAvatarClosetReplies>(nameof(ScChangeAvatarPartSucc), s => s.ChangeAvatarPartSucc(worn));
    });

    public void ScSellPartsPreResult(int rgem) => Router.Deliver<IAvatarClosetReplies>(nameof(ScSellPartsPreResult), s => s.ShowSellSurplusPanel(rgem));

    /// <summary>The sold parts leave the registry before the closet reloads; ids naming no registered part are skipped.</summary>
    public void ScSellPartsResult(int[] invIds) => ToRoot(nameof(ScSellPartsResult), () =>
    {
        var sold = Registered(nameof(ScSellPartsResult), invIds);
        OnAvatar(nameof(ScSellPartsResult), a => a.RemoveAvatarPartsInventores(sold));
        Router.Deliver<IAvatarClosetReplies>(nameof(ScSellPartsResult), s => s.ReloadCloset());
    });

    /// <summary>
    /// A bought part registers unworn; a chaosium price is taken off that colour until the next record says the
    /// server's totals. An entry without a record, or one that sells no part, is dropped; an inventory id that is not
    /// positive or already registered is not registered (it would replace an owned part or a try-on entry).
    /// </summary>
    public void ScBuyShopItemResult(bool buySuccess, int shopItemId, int invId) => ToRoot(nameof(ScBuyShopItemResult), () =>
    {
        if (ShopItem.ID(shopItemId) is not { } item || item.ItemKind != Const.TrPart || AvatarPart.ID(item.ItemId) is not { } part)
        {
            Logger.Write(LogLevel.LogYellow, $"LobbyServer:ScBuyShopItemResult item {shopItemId} has no record or sells no known part; dropped");
            return;
        }
        if (buySuccess)
        {
            if (invId <= 0 || AvatarPartInventory.GetAvatarPartInventory(invId) is not null)
                Logger.Write(LogLevel.LogYellow, $"LobbyServer:ScBuyShopItemResult inventory {invId} is not a new one; not registered");
            else
                _ = new AvatarPartInventory(new AvatarPartinventoryParam { inventoryID = invId, avatarPart = part });
            if (item.Currency is >= 1 and <= 5)
                OnAvatar(nameof(ScBuyShopItemResult), a => PayChaosium(a, item.Currency, item.Price));
        }
        Router.Deliver<IShopReplies>(nameof(ScBuyShopItemResult), s => s.BuyShopItemResult(buySuccess, shopItemId, invId));
    });

    /// <summary>The drawn cards in draw order; an id without a record gives the blank card in its place.</summary>
    public void ScGetLotCards(int[] cardIdSet)
    {
        Card[] drawn = [.. cardIdSet.Select(SupplyCardDeck.CardOf)];
        Router.Deliver<IDarkroomReplies>(nameof(ScGetLotCards), s => s.OnPackOpenButton(drawn));
    }

    public void ScGetRandomCardsResult(int[] cardIds) => Router.Deliver<ILobbyReplies>(nameof(ScGetRandomCardsResult), s => s.GetRandomCardsResult(cardIds));

    /// <summary>Shown only while the lobby screen is open.</summary>
    public void ScPromoCodeSuccess() => Router.Deliver<ILobbyReplies>(nameof(ScPromoCodeSuccess), s => s.SuccessPromoCodeGet());

    // Decoded and passed over.

    public void ScNews(string news) => Logger.Write(LogLevel.Log, "");

    public void ScCheckAvatarName(bool success) => Logger.Write(LogLevel.Log, "");

    public void ScEquipChangeSucc(int id, string unuse_api, int end_at, int status) => Logger.Write(LogLevel.Log, "");

    public void ScGetPart(int inv_id, int part_id) => Logger.Write(LogLevel.Log, "");

    public void ScAddItemInventory(int[] invId, int[] itemId) => Logger.Write(LogLevel.Log, "");

    public void ScUseItemSuccess(int itemInvId) => Logger.Write(LogLevel.Log, "");

    public void ScUpdateAchievementData(int[] achievementInvId, int[] achievementId, int[] achievementProgress, string achievementEndAt) =>
        Logger.Write(LogLevel.Log, "");

    public void ScUpdateAchievementProgress(int achivementInvId, int state, int progress) => Logger.Write(LogLevel.Log, "");

    public void ScStoryContent(string title, string subtitle, string content) => Logger.Write(LogLevel.Log, "");

    public void ScEnergyInfo(int energy, int remainTime) => Logger.Write(LogLevel.Log, "");

    public void ScUpdateEnergyMax(int energyMax) => Logger.Write(LogLevel.Log, "");

    private void MarkHandshake()
    {
        lock (gate)
            handshakeStarted = true;
    }

    private bool TakeTransfer(string message)
    {
        lock (gate)
        {
            if (transferPending)
            {
                transferPending = false;
                return true;
            }
        }
        Logger.Write(LogLevel.LogRed, $"LobbyServer:{message} without a transfer request of ours, ignored");
        return false;
    }

    private void ToRoot(string message, Action action) => Reports.Post(action, "Lobby:" + message);

    private void ToRootReplies(string message, Action<IRootReplies> reply) => ToRoot(message, () =>
    {
        if (Root is { } root)
            reply(root);
        else
            Logger.Write(LogLevel.LogRed, $"LobbyServer:{message} has no root controller answer attached");
    });

    // The ids that name a registered part entry; the others are logged and skipped.
    private static int[] Registered(string message, int[] invIds)
    {
        var known = invIds.Where(id => AvatarPartInventory.GetAvatarPartInventory(id) is not null).ToArray();
        if (known.Length != invIds.Length)
            Logger.Write(LogLevel.LogYellow, $"LobbyServer:{message} names {invIds.Length - known.Length} unregistered part entries; skipped");
        return known;
    }

    // The lobby protocol sends no chaosium totals after a purchase.
    private static void PayChaosium(Avatar a, int colour, int price)
    {
        int[] totals = [a.ChaosiumWhite, a.ChaosiumGreen, a.ChaosiumBlue, a.ChaosiumRed, a.ChaosiumYellow];
        totals[colour - 1] -= price;
        a.UpdateChaosium(totals[0], totals[1], totals[2], totals[3], totals[4]);
        Logger.Write(LogLevel.Log, $"LobbyServer:ScBuyShopItemResult chaosium {colour} lowered by {price} to {totals[colour - 1]}");
    }

    // The logged-in avatar; a reply that arrives without one has nothing to change.
    private void OnAvatar(string message, Action<Avatar> change)
    {
        if (player.Avatar is { } avatar)
            change(avatar);
        else
            Logger.Write(LogLevel.LogYellow, $"LobbyServer:{message} without a logged-in avatar, dropped");
    }
}
