/*
 * Translates between lobby calls and wire bytes in both directions. Incoming, the constructor
 * gives the base Command one decoder per message, and each decoder reads its fields and calls
 * ILobbyMessages straight away. Outgoing, each Cs method returns a payload built from its id and
 * encoded fields, which LobbyServer hands to Send as a delegate. The two directions are numbered
 * differently: a decoder's id comes from its place in the registration order, while a builder's id
 * is written out in its Payload call. Deck lists have a fixed length both ways, kept by
 * EncodeDeckCards and ReadDeckCards.
 */
using Orvalen.Engine;

namespace Orvalen.Network;

/// <summary>
/// The lobby server's codec: builders of the 38 client commands and the decoders of the 49 server messages,
/// each decoder at the index equal to its id. Builders encode only; the deck builders refuse a card list
/// shorter than a deck, since they must never read past its end.
/// </summary>
public sealed class LobbyCommand : Command, IReloginCommand
{
    /// <summary>Card slots of every deck payload.</summary>
    public const int DeckSize = 24;

    /// <summary>
    /// LobbyServer passes itself in from its own constructor, before its DataConnect and Match are
    /// set. The decoders may therefore only capture the server here; calling it during construction
    /// would reach a half-built session.
    /// </summary>
    public LobbyCommand(ILobbyMessages server)
        : base("Lobby")
    {
        // Registration passes no id, so position is the id: this is 0, ScLoginCert 1, ScLoginFail
        // 2. Inserting, removing or moving a line shifts every later message to the wrong decoder.
        // Within a decoder, C# evaluates arguments from left to right, so the order of the reads
        // is the order of the fields on the wire.
        AddReceiveCommand(nameof(LobbyServer.ScNegoCert), r => server.ScNegoCert(r.ReadString(), r.ReadString()));
        AddReceiveCommand(nameof(LobbyServer.ScLoginCert), r => server.ScLoginCert(r.ReadString(), r.ReadString()));
        // A message without fields ignores its reader, but still needs its line to hold its id.
        AddReceiveCommand(nameof(LobbyServer.ScLoginFail), _ => server.ScLoginFail());
        AddReceiveCommand(nameof(LobbyServer.ScReloginOk), _ => server.ScReloginOk());
        AddReceiveCommand(nameof(LobbyServer.ScAvatarRegistrationInfo), r => server.ScAvatarRegistrationInfo(r.ReadString(), r.ReadString(), r.ReadString()));
        AddReceiveCommand(nameof(LobbyServer.ScNews), r => server.ScNews(r.ReadString()));
        AddReceiveCommand(nameof(LobbyServer.ScCreateAvatarSuccess), r => server.ScCreateAvatarSuccess(r.ReadBool()));
        AddReceiveCommand(nameof(LobbyServer.ScCheckAvatarName), r => server.ScCheckAvatarName(r.ReadBool()));
        // The status is a single byte on the wire although the handler takes an int.
        AddReceiveCommand(nameof(LobbyServer.ScEquipChangeSucc), r => server.ScEquipChangeSucc(r.ReadInt(), r.ReadString(), r.ReadInt(), r.ReadByte()));
        AddReceiveCommand(nameof(LobbyServer.ScGetPart), r => server.ScGetPart(r.ReadInt(), r.ReadInt()));
        AddReceiveCommand(nameof(LobbyServer.ScDataServerInfo), r => server.ScDataServerInfo(r.ReadString(), r.ReadInt()));
        AddReceiveCommand(nameof(LobbyServer.ScMatchServerInfo), r => server.ScMatchServerInfo(r.ReadString(), r.ReadInt()));
        // Seven fields come before the cards, with the name between verified and the two next
        // indexes and the kind last. ScUpdateDeckOk below carries neither name nor kind, so the
        // two argument lists can't be shared.
        AddReceiveCommand(nameof(LobbyServer.ScCreateDeckOk), r => server.ScCreateDeckOk(
            r.ReadInt(), r.ReadInt(), r.ReadBool(), r.ReadString(), r.ReadInt(), r.ReadInt(), r.ReadInt(), ReadDeckCards(r)));
        AddReceiveCommand(nameof(LobbyServer.ScUpdateDeckOk), r => server.ScUpdateDeckOk(
            r.ReadInt(), r.ReadInt(), r.ReadBool(), r.ReadInt(), r.ReadInt(), ReadDeckCards(r)));
        AddReceiveCommand(nameof(LobbyServer.ScUpdateDeckNameOk), r => server.ScUpdateDeckNameOk(r.ReadInt(), r.ReadString()));
        AddReceiveCommand(nameof(LobbyServer.ScDeleteDeckOk), r => server.ScDeleteDeckOk(r.ReadInt()));
        AddReceiveCommand(nameof(LobbyServer.ScGetCard), r => server.ScGetCard(r.ReadInt(), r.ReadInt()));
        AddReceiveCommand(nameof(LobbyServer.ScAddItemInventory), r => server.ScAddItemInventory(r.ReadIntArray(), r.ReadIntArray()));
        AddReceiveCommand(nameof(LobbyServer.ScUpdateGem), r => server.ScUpdateGem(r.ReadInt()));
        AddReceiveCommand(nameof(LobbyServer.ScTransitionCode), r => server.ScTransitionCode(r.ReadString(), r.ReadString()));
        AddReceiveCommand(nameof(LobbyServer.ScTransitionCodeOk), r => server.ScTransitionCodeOk(r.ReadString(), r.ReadString()));
        AddReceiveCommand(nameof(LobbyServer.ScTransitionCodeFailed), _ => server.ScTransitionCodeFailed());
        AddReceiveCommand(nameof(LobbyServer.ScGetLotCards), r => server.ScGetLotCards(r.ReadIntArray()));
        AddReceiveCommand(nameof(LobbyServer.ScUseItemSuccess), r => server.ScUseItemSuccess(r.ReadInt()));
        // Card id, inventory id, then the totals in the order white, green, blue, red, yellow. All
        // seven are ints, so the compiler won't catch a wrong order; the composition result has
        // the same layout.
        AddReceiveCommand(nameof(LobbyServer.ScDecompositionResult), r => server.ScDecompositionResult(
            r.ReadInt(), r.ReadInt(), r.ReadInt(), r.ReadInt(), r.ReadInt(), r.ReadInt(), r.ReadInt()));
        AddReceiveCommand(nameof(LobbyServer.ScCompositionResult), r => server.ScCompositionResult(
            r.ReadInt(), r.ReadInt(), r.ReadInt(), r.ReadInt(), r.ReadInt(), r.ReadInt(), r.ReadInt()));
        AddReceiveCommand(nameof(LobbyServer.ScErrorNo), r => server.ScErrorNo(r.ReadInt()));
        AddReceiveCommand(nameof(LobbyServer.ScKeepAlive), _ => server.ScKeepAlive());
        AddReceiveCommand(nameof(LobbyServer.ScUpdateNoticeData), r => server.ScUpdateNoticeData(
            r.ReadIntArray(), r.ReadIntArray(), r.ReadIntArray(), r.ReadString()));
        AddReceiveCommand(nameof(LobbyServer.ScUpdateAchievementData), r => server.ScUpdateAchievementData(
            r.ReadIntArray(), r.ReadIntArray(), r.ReadIntArray(), r.ReadString()));
        AddReceiveCommand(nameof(LobbyServer.ScChangeAvatarPartSucc), r => server.ScChangeAvatarPartSucc(r.ReadIntArray()));
        AddReceiveCommand(nameof(LobbyServer.ScDecompositionSurplusCardsConfirm), r => server.ScDecompositionSurplusCardsConfirm(
            r.ReadInt(), r.ReadInt(), r.ReadInt(), r.ReadInt(), r.ReadInt()));
        // The flag leads, then the five totals in the usual colour order, and last the inventory
        // ids of the removed copies.
        AddReceiveCommand(nameof(LobbyServer.ScDecompositionSurplusCardsResult), r => server.ScDecompositionSurplusCardsResult(
            r.ReadBool(), r.ReadInt(), r.ReadInt(), r.ReadInt(), r.ReadInt(), r.ReadInt(), r.ReadIntArray()));
        AddReceiveCommand(nameof(LobbyServer.ScPromoCodeSuccess), _ => server.ScPromoCodeSuccess());
        // The middle field is one byte; reading it as an int would swallow the start of progress
        // and garble both values.
        AddReceiveCommand(nameof(LobbyServer.ScUpdateAchievementProgress), r => server.ScUpdateAchievementProgress(r.ReadInt(), r.ReadByte(), r.ReadInt()));
        AddReceiveCommand(nameof(LobbyServer.ScUpdateStoryNum), r => server.ScUpdateStoryNum(r.ReadInt(), r.ReadByte()));
        AddReceiveCommand(nameof(LobbyServer.ScStoryContent), r =>
        {
            // The story's texts are compressed, so they are read from the inflated reader and not
            // from r. Inflate is called once and its reader kept, because the three reads must
            // advance through the same data: title, subtitle, content.
            var story = r.Inflate();
            server.ScStoryContent(story.ReadString(), story.ReadString(), story.ReadString());
        });
        AddReceiveCommand(nameof(LobbyServer.ScUpdateRGem), r => server.ScUpdateRGem(r.ReadInt()));
        AddReceiveCommand(nameof(LobbyServer.ScAddPartInventory), r => server.ScAddPartInventory(r.ReadIntArray(), r.ReadIntArray()));
        AddReceiveCommand(nameof(LobbyServer.ScBuyShopItemResult), r => server.ScBuyShopItemResult(r.ReadBool(), r.ReadInt(), r.ReadInt()));
        AddReceiveCommand(nameof(LobbyServer.ScGetRandomCardsResult), r => server.ScGetRandomCardsResult(r.ReadIntArray()));
        AddReceiveCommand(nameof(LobbyServer.ScSellPartsPreResult), r => server.ScSellPartsPreResult(r.ReadInt()));
        AddReceiveCommand(nameof(LobbyServer.ScSellPartsResult), r => server.ScSellPartsResult(r.ReadIntArray()));
        AddReceiveCommand(nameof(LobbyServer.ScEnergyInfo), r => server.ScEnergyInfo(r.ReadInt(), r.ReadInt()));
        AddReceiveCommand(nameof(LobbyServer.ScUpdateEnergyMax), r => server.ScUpdateEnergyMax(r.ReadInt()));
        AddReceiveCommand(nameof(LobbyServer.ScInviteCode), r => server.ScInviteCode(r.ReadString()));
        AddReceiveCommand(nameof(LobbyServer.ScInviterConfirm), r => server.ScInviterConfirm(r.ReadString()));
        AddReceiveCommand(nameof(LobbyServer.ScPutInviteCodeComplete), _ => server.ScPutInviteCodeComplete());
        AddReceiveCommand(nameof(LobbyServer.ScInviteError), r => server.ScInviteError(r.ReadInt()));
    }

    /// <summary>
    /// The number after the name is the message id the server sees. Unlike the decoders, builders
    /// can be reordered freely as long as each keeps its number.
    /// </summary>
    public byte[] CsNegotiation(int uid) => Payload(nameof(CsNegotiation), 0, EncodeInt(uid));

    public byte[] CsLogin(string ok, string cryptedSign) => Payload(nameof(CsLogin), 1, EncodeText(ok), EncodeText(cryptedSign));

    public byte[] CsLogout() => Payload(nameof(CsLogout), 2);

    public byte[] CsRelogin(int uid, string sessionKey) => Payload(nameof(CsRelogin), 3, EncodeInt(uid), EncodeText(sessionKey));

    public byte[] CsKeepAlive() => Payload(nameof(CsKeepAlive), 4);

    public byte[] CsRequestAvaterInfo() => Payload(nameof(CsRequestAvaterInfo), 5);

    public byte[] CsRetakeRegisterAvatarParts() => Payload(nameof(CsRetakeRegisterAvatarParts), 6);

    /// <summary>
    /// The deck number travels as one byte, unlike the int deck ids of the other deck commands, so
    /// it must fit in a byte.
    /// </summary>
    public byte[] CsCreateAvatar(string name, string parts, int deck, string deckName) =>
        Payload(nameof(CsCreateAvatar), 7, EncodeText(name), EncodeText(parts), EncodeByte(deck), EncodeText(deckName));

    /// <summary>
    /// The kind goes before the cards on the wire, whereas LobbyServer.CsCreateDeck takes it after
    /// them. The cards are encoded before Payload runs, so a list that is too short throws and no
    /// payload is made.
    /// </summary>
    public byte[] CsCreateDeck(string deckName, int nextIdxTwo, int nextIdxThree, int kind, int[] cardIds) =>
        Payload(nameof(CsCreateDeck), 8, EncodeText(deckName), EncodeInt(nextIdxTwo), EncodeInt(nextIdxThree), EncodeInt(kind), EncodeDeckCards(nameof(CsCreateDeck), cardIds));

    public byte[] CsUpdateDeck(int deckId, int nextIdxTwo, int nextIdxThree, int[] cardIds) =>
        Payload(nameof(CsUpdateDeck), 9, EncodeInt(deckId), EncodeInt(nextIdxTwo), EncodeInt(nextIdxThree), EncodeDeckCards(nameof(CsUpdateDeck), cardIds));

    public byte[] CsUpdateDeckName(int deckId, string deckName) => Payload(nameof(CsUpdateDeckName), 10, EncodeInt(deckId), EncodeText(deckName));

    public byte[] CsDeleteDeck(int deckId) => Payload(nameof(CsDeleteDeck), 11, EncodeInt(deckId));

    public byte[] CsReadNotice(int invId, int selectIndex) => Payload(nameof(CsReadNotice), 12, EncodeInt(invId), EncodeInt(selectIndex));

    public byte[] CsDeleteNotice() => Payload(nameof(CsDeleteNotice), 13);

    /// <summary>Carries the account password: only the command's name reaches the command log.</summary>
    public byte[] CsNewTransitionCode(string pass) => Payload(nameof(CsNewTransitionCode), 14, EncodeText(pass));

    /// <summary>
    /// Call it through LobbyServer, which sets transferPending first; without that flag the
    /// server's answer would be ignored.
    /// </summary>
    public byte[] CsSetTransitionCode(string code) => Payload(nameof(CsSetTransitionCode), 15, EncodeText(code));

    public byte[] CsSaveTrasitionCodeOk(string code) => Payload(nameof(CsSaveTrasitionCodeOk), 16, EncodeText(code));

    public byte[] CsUseItem() => Payload(nameof(CsUseItem), 17);

    public byte[] CsBuyRealMoneyItem(int rmItemId) => Payload(nameof(CsBuyRealMoneyItem), 18, EncodeInt(rmItemId));

    /// <summary>
    /// The ids jump from 18 to 21 here: 19 and 20 have no builder, and closing the gap would
    /// renumber all the commands below.
    /// </summary>
    public byte[] CsDecompositionCard(int cardInvId) => Payload(nameof(CsDecompositionCard), 21, EncodeInt(cardInvId));

    public byte[] CsCompositionCard(int cardId) => Payload(nameof(CsCompositionCard), 22, EncodeInt(cardId));

    /// <summary>
    /// Expects the text made by AttachInvIdsText: ids 5 and 12 give "5,12,".
    /// </summary>
    public byte[] CsChangeAvatarPart(string attachInvIds) => Payload(nameof(CsChangeAvatarPart), 23, EncodeText(attachInvIds));

    public byte[] CsSendPromoCode(string code) => Payload(nameof(CsSendPromoCode), 24, EncodeText(code));

    /// <summary>
    /// First of two steps: it asks what the breakdown would yield, which
    /// ScDecompositionSurplusCardsConfirm answers. CsDecompositionSurplusCardsConfirmed then
    /// carries it out, without repeating the gold card choice.
    /// </summary>
    public byte[] CsDecompositionSurplusCards(bool includeGoldCard) => Payload(nameof(CsDecompositionSurplusCards), 25, EncodeBool(includeGoldCard));

    public byte[] CsDecompositionSurplusCardsConfirmed() => Payload(nameof(CsDecompositionSurplusCardsConfirmed), 26);

    public byte[] CsRecieveAchievementReward(int achievementInvId) => Payload(nameof(CsRecieveAchievementReward), 27, EncodeInt(achievementInvId));

    public byte[] CsGetStory() => Payload(nameof(CsGetStory), 28);

    public byte[] CsBuyStory(int libId, int num) => Payload(nameof(CsBuyStory), 29, EncodeInt(libId), EncodeInt(num));

    public byte[] CsBuyShopItem(int shopItemId) => Payload(nameof(CsBuyShopItem), 30, EncodeInt(shopItemId));

    public byte[] CsUpdateNotice() => Payload(nameof(CsUpdateNotice), 31);

    public byte[] CsSellParts() => Payload(nameof(CsSellParts), 32);

    /// <summary>
    /// Asks for the red gems a sale would leave; CsSellSurplusPartsOk is the separate command that
    /// goes ahead with it.
    /// </summary>
    public byte[] CsSellSurplusPartsPre() => Payload(nameof(CsSellSurplusPartsPre), 33);

    public byte[] CsSellSurplusPartsOk() => Payload(nameof(CsSellSurplusPartsOk), 34);

    public byte[] CsGetInviteCode() => Payload(nameof(CsGetInviteCode), 35);

    /// <summary>
    /// Encodes any text as it stands; the digits-only rule is kept by LobbyServer.CsPutInviteCode.
    /// </summary>
    public byte[] CsPutInviteCode(string code) => Payload(nameof(CsPutInviteCode), 36, EncodeText(code));

    public byte[] CsInviterConfirmOk() => Payload(nameof(CsInviterConfirmOk), 37);

    /// <summary>The outfit text: each id in decimal followed by a comma, the last one too; no ids give "".</summary>
    public static string AttachInvIdsText(IEnumerable<int> invIds) =>
        string.Concat(invIds.Select(id => id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ","));

    // Slots 0 to 23; the caller pads a short deck with 0.
    private static byte[] EncodeDeckCards(string command, int[] cardIds)
    {
        // Null is tested first, so Length is never read on it. Exactly 24 ids pass; 23 are
        // refused.
        if (cardIds is null || cardIds.Length < DeckSize)
        {
            // Logged before the throw with the builder's name, so the log tells which deck command
            // failed; a null list is reported as 0.
            Logger.Write(LogLevel.LogFatal, $"Lobby:{command} needs {DeckSize} card ids, got {cardIds?.Length ?? 0}; not sent");
            throw new WireFormatException($"{command}: a deck carries {DeckSize} card ids");
        }
        // Only the first 24 ids are sent: from a list of 30, slots 24 to 29 are left out without a
        // log entry. The slice is copied, so the caller's array is not changed.
        return EncodeInts(cardIds.AsSpan(0, DeckSize).ToArray());
    }

    /// <summary>
    /// Reads exactly 24 ints with no count in front, so it must be the last argument of its
    /// decoder, after the fields that precede the cards on the wire.
    /// </summary>
    private static int[] ReadDeckCards(CommandReader r)
    {
        var ids = new int[DeckSize];
        for (var i = 0; i < ids.Length; i++)
            ids[i] = r.ReadInt();
        // Always a full-length array of its own for each message, in slot order, with any 0
        // padding of a short deck still in it.
        return ids;
    }
}
