using System.Globalization;
using System.Text;
using Orvalen.StandIn.Net;
using Orvalen.StandIn.Session;
using static Orvalen.StandIn.Lobby.LobbyIds;

namespace Orvalen.StandIn.Lobby;

/// <summary>
/// The stand-in lobby server: the handshake and relogin, keep-alives, the data and match addresses after each
/// login, and plausible answers to every request the client sends, kept in one account shared by all
/// connections. Deck saves echo the deck; crafting moves chaosium; purchases succeed or fail by price.
/// </summary>
public sealed class LobbyHandler(Handshake handshake, LobbyFixture account) : IConnectionHandler
{
    private readonly Lock gate = new();
    private readonly ManualResetEventSlim answering = new(initialState: true);
    private readonly Dictionary<int, (string Name, int Two, int Three, int Kind, int[] Cards)> decks = [];
    private int nextId = 20001;
    private int outfitRound;
    private string? pendingInviter;
    private bool invited;
    private int[] surplusOffered = [];

    public LobbyFixture Account => account;

    /// <summary>Data server endpoint announced after each login; none announces nothing.</summary>
    public (string Host, int Port)? Data { get; set; }

    /// <summary>Match server endpoint announced after each login; none announces nothing.</summary>
    public (string Host, int Port)? Match { get; set; }

    public void OnMessage(StandInConnection connection, byte[] payload)
    {
        var r = new ClientMessageReader(payload);
        var before = Handshake.LoggedInUid(connection);
        if (handshake.TryHandle(connection, r))
        {
            // A fresh login learns the other servers; a relogin already knows them.
            if (r.Id == HandshakeIds.CsLogin && before is null && Handshake.LoggedInUid(connection) is not null)
                AnnounceServers(connection);
            return;
        }
        if (Handshake.LoggedInUid(connection) is null)
        {
            connection.Report($"lobby command {r.Id} before the login");
            return;
        }
        answering.Wait();
        lock (gate)
            Serve(connection, r);
    }

    /// <summary>
    /// Requests after the login wait unanswered until the returned scope ends, so a test can look at the client
    /// while its request is still out instead of racing the answer.
    /// </summary>
    public IDisposable HoldAnswers()
    {
        answering.Reset();
        return new AnswerHold(answering);
    }

    public void SendErrorNo(StandInConnection connection, int number) => connection.Send(new ServerMessage(ScErrorNo).Int(number).ToArray());

    private void AnnounceServers(StandInConnection connection)
    {
        if (Data is { } data)
            connection.Send(new ServerMessage(ScDataServerInfo).Text(data.Host).Int(data.Port).ToArray());
        if (Match is { } match)
            connection.Send(new ServerMessage(ScMatchServerInfo).Text(match.Host).Int(match.Port).ToArray());
    }

    private void Serve(StandInConnection c, ClientMessageReader r)
    {
        switch (r.Id)
        {
            case CsKeepAlive:
                Reply(c, r, new ServerMessage(ScKeepAlive));
                break;
            case CsLogout:
                r.End();
                c.Close();
                break;
            case CsRetakeRegisterAvatarParts:
                Reply(c, r, Outfits());
                break;
            case CsCreateAvatar:
                CreateAvatar(c, r.ReadText(), r.ReadText(), r.ReadByte(), r.ReadText(), r);
                break;
            case CsCreateDeck:
                CreateDeck(c, r.ReadText(), r.ReadInt(), r.ReadInt(), r.ReadInt(), ReadDeck(r), r);
                break;
            case CsUpdateDeck:
                UpdateDeck(c, r.ReadInt(), r.ReadInt(), r.ReadInt(), ReadDeck(r), r);
                break;
            case CsUpdateDeckName:
                RenameDeck(c, r.ReadInt(), r.ReadText(), r);
                break;
            case CsDeleteDeck:
                var deleted = r.ReadInt();
                Reply(c, r, decks.Remove(deleted) ? new ServerMessage(ScDeleteDeckOk).Int(deleted) : Error(ErrorDeck));
                break;
            case CsReadNotice:
                ReadNotice(c, r.ReadInt(), r.ReadInt(), r);
                break;
            case CsUpdateNotice:
                Reply(c, r, Notices());
                break;
            case CsNewTransitionCode:
                // The account password arrives here; it is checked for presence only and never reported.
                var pass = r.ReadText();
                Reply(c, r, pass.Length > 0 ? new ServerMessage(ScTransitionCode).Text(account.NewTransferCode).Text(account.TransferExpires) : Error(ErrorDeck));
                break;
            case CsSetTransitionCode:
                var code = r.ReadText();
                Reply(c, r, account.TransferCodes.TryGetValue(code, out var moved)
                    ? new ServerMessage(ScTransitionCodeOk).Text(moved.Password).Text(moved.Name)
                    : new ServerMessage(ScTransitionCodeFailed));
                break;
            case CsSaveTrasitionCodeOk:
                r.ReadText();
                r.End();
                break;
            case CsBuyRealMoneyItem:
                BuyCardPack(c, r.ReadInt(), r);
                break;
            case CsDecompositionCard:
                Decompose(c, r.ReadInt(), r);
                break;
            case CsCompositionCard:
                Compose(c, r.ReadInt(), r);
                break;
            case CsChangeAvatarPart:
                ChangeOutfit(c, r.ReadText(), r);
                break;
            case CsSendPromoCode:
                var promo = r.ReadText();
                Reply(c, r, account.PromoCodes.Remove(promo) ? new ServerMessage(ScPromoCodeSuccess) : Error(ErrorPromoCode));
                break;
            case CsDecompositionSurplusCards:
                OfferSurplus(c, r.ReadByte() != 0, r);
                break;
            case CsDecompositionSurplusCardsConfirmed:
                BreakSurplus(c, r);
                break;
            case CsRecieveAchievementReward:
                r.ReadInt();
                account.Gems += 10;
                Reply(c, r, new ServerMessage(ScUpdateGem).Int(account.Gems));
                break;
            case CsBuyStory:
                BuyStory(c, r.ReadInt(), r.ReadInt(), r);
                break;
            case CsBuyShopItem:
                BuyShopItem(c, r.ReadInt(), r);
                break;
            case CsSellSurplusPartsPre:
                Reply(c, r, new ServerMessage(ScSellPartsPreResult).Int(account.RedGems + account.SurplusPartRedGems * SurplusParts().Count));
                break;
            case CsSellSurplusPartsOk:
                SellSurplusParts(c, r);
                break;
            case CsGetInviteCode:
                Reply(c, r, new ServerMessage(ScInviteCode).Text(account.InviteCode));
                break;
            case CsPutInviteCode:
                var invite = r.ReadText();
                pendingInviter = account.Inviters.GetValueOrDefault(invite);
                Reply(c, r, invited ? new ServerMessage(ScInviteError).Int(2)
                    : pendingInviter is { } inviter ? new ServerMessage(ScInviterConfirm).Text(inviter)
                    : new ServerMessage(ScInviteError).Int(1));
                break;
            case CsInviterConfirmOk:
                var ok = pendingInviter is not null && !invited;
                invited |= ok;
                pendingInviter = null;
                Reply(c, r, ok ? new ServerMessage(ScPutInviteCodeComplete) : new ServerMessage(ScInviteError).Int(invited ? 2 : 1));
                break;
            default:
                c.Report($"lobby command {r.Id} not served");
                break;
        }
    }

    private static void Reply(StandInConnection c, ClientMessageReader r, params ServerMessage[] messages)
    {
        r.End();
        foreach (var m in messages)
            c.Send(m.ToArray());
    }

    private static ServerMessage Error(int number) => new ServerMessage(ScErrorNo).Int(number);

    private static int[] ReadDeck(ClientMessageReader r)
    {
        var cards = new int[24];
        for (var i = 0; i < cards.Length; i++)
            cards[i] = r.ReadInt();
        return cards;
    }

    private ServerMessage Outfits()
    {
        var sets = account.RegistrationOutfits;
        var offered = sets.Length == 0 ? ["", "", ""] : sets[outfitRound++ % sets.Length];
        return new ServerMessage(ScAvatarRegistrationInfo).Text(offered[0]).Text(offered[1]).Text(offered[2]);
    }

    private void CreateAvatar(StandInConnection c, string name, string parts, int deck, string deckName, ClientMessageReader r)
    {
        var offered = account.RegistrationOutfits.SelectMany(s => s).Contains(parts);
        Reply(c, r, new ServerMessage(ScCreateAvatarSuccess).Bool(name.Length > 0 && offered && deck is >= 0 and < 3 && deckName.Length > 0));
    }

    private void CreateDeck(StandInConnection c, string name, int two, int three, int kind, int[] cards, ClientMessageReader r)
    {
        if (Encoding.UTF8.GetByteCount(name) > account.MaxDeckNameBytes)
        {
            Reply(c, r, Error(ErrorDeckNameTooLong));
            return;
        }
        var id = nextId++;
        decks[id] = (name, two, three, kind, cards);
        Reply(c, r, new ServerMessage(ScCreateDeckOk).Int(id).Int(0).Bool(true).Text(name).Int(two).Int(three).Int(kind).Raw(Ints(cards)));
    }

    private void UpdateDeck(StandInConnection c, int id, int two, int three, int[] cards, ClientMessageReader r)
    {
        if (!decks.TryGetValue(id, out var deck))
        {
            Reply(c, r, Error(ErrorDeck));
            return;
        }
        decks[id] = deck with { Two = two, Three = three, Cards = cards };
        Reply(c, r, new ServerMessage(ScUpdateDeckOk).Int(id).Int(0).Bool(true).Int(two).Int(three).Raw(Ints(cards)));
    }

    private void RenameDeck(StandInConnection c, int id, string name, ClientMessageReader r)
    {
        if (Encoding.UTF8.GetByteCount(name) > account.MaxDeckNameBytes)
            Reply(c, r, Error(ErrorDeckNameTooLong));
        else if (!decks.TryGetValue(id, out var deck))
            Reply(c, r, Error(ErrorDeck));
        else
        {
            decks[id] = deck with { Name = name };
            Reply(c, r, new ServerMessage(ScUpdateDeckNameOk).Int(id).Text(name));
        }
    }

    private void ReadNotice(StandInConnection c, int invId, int selectIndex, ClientMessageReader r)
    {
        var notice = account.Notices.Find(n => n.InvId == invId);
        if (notice is null)
        {
            r.End();
            return;
        }
        account.Notices.Remove(notice);
        if (notice.RewardCards.Length == 0)
        {
            Reply(c, r, Notices());
            return;
        }
        var gained = notice.RewardCards.Select(card => new ServerMessage(ScGetCard).Int(Own(card)).Int(card));
        Reply(c, r, [.. gained, new ServerMessage(ScGetRandomCardsResult).Ints(notice.RewardCards)]);
    }

    private ServerMessage Notices()
    {
        var n = account.Notices;
        return new ServerMessage(ScUpdateNoticeData).Ints([.. n.Select(x => x.InvId)]).Ints([.. n.Select(x => x.NoticeId)])
            .Ints([.. n.Select(x => x.Read)]).Text(string.Join("|", n.Select(x => x.Expires)));
    }

    private void BuyCardPack(StandInConnection c, int itemId, ClientMessageReader r)
    {
        var pack = account.CardPacks.Find(p => p.ItemId == itemId);
        if (pack is null || account.Gems < pack.Price)
        {
            Reply(c, r, Error(pack is null ? ErrorGetCard : ErrorNotEnoughGem));
            return;
        }
        account.Gems -= pack.Price;
        var gained = pack.Cards.Select(card => new ServerMessage(ScGetCard).Int(Own(card)).Int(card));
        Reply(c, r, [new ServerMessage(ScUpdateGem).Int(account.Gems), .. gained, new ServerMessage(ScGetLotCards).Ints(pack.Cards)]);
    }

    private void Decompose(StandInConnection c, int invId, ClientMessageReader r)
    {
        var owned = account.Cards.Find(x => x.InvId == invId);
        var rule = owned is null ? null : account.Crafting.Find(x => x.CardId == owned.CardId);
        if (owned is null || rule is null)
        {
            Reply(c, r, Error(ErrorGetCard));
            return;
        }
        account.Cards.Remove(owned);
        account.Chaosium[rule.Colour] += rule.DecomposeYield;
        Reply(c, r, Crafted(ScDecompositionResult, owned.CardId, invId));
    }

    private void Compose(StandInConnection c, int cardId, ClientMessageReader r)
    {
        var rule = account.Crafting.Find(x => x.CardId == cardId);
        if (rule is null || account.Chaosium[rule.Colour] < rule.ComposeCost)
        {
            Reply(c, r, Error(ErrorGetCard));
            return;
        }
        account.Chaosium[rule.Colour] -= rule.ComposeCost;
        Reply(c, r, Crafted(ScCompositionResult, cardId, Own(cardId)));
    }

    private ServerMessage Crafted(int id, int cardId, int invId)
    {
        var m = new ServerMessage(id).Int(cardId).Int(invId);
        foreach (var amount in account.Chaosium)
            m.Int(amount);
        return m;
    }

    // Copies beyond the copy limit of each card, the newest first.
    private List<LobbyFixture.OwnedCard> SurplusCards() =>
        [.. account.Cards.GroupBy(x => x.CardId).SelectMany(g => g.Skip(account.CopyLimit))];

    private void OfferSurplus(StandInConnection c, bool includeGold, ClientMessageReader r)
    {
        var yields = new int[5];
        var offered = new List<int>();
        foreach (var card in SurplusCards())
            if (account.Crafting.Find(x => x.CardId == card.CardId) is { } rule && (includeGold || rule.Colour != 4))
            {
                yields[rule.Colour] += rule.DecomposeYield;
                offered.Add(card.InvId);
            }
        surplusOffered = [.. offered];
        var m = new ServerMessage(ScDecompositionSurplusCardsConfirm);
        foreach (var y in yields)
            m.Int(y);
        Reply(c, r, m);
    }

    private void BreakSurplus(StandInConnection c, ClientMessageReader r)
    {
        var broken = new List<int>();
        foreach (var invId in surplusOffered)
            if (account.Cards.Find(x => x.InvId == invId) is { } card && account.Crafting.Find(x => x.CardId == card.CardId) is { } rule)
            {
                account.Cards.Remove(card);
                account.Chaosium[rule.Colour] += rule.DecomposeYield;
                broken.Add(invId);
            }
        surplusOffered = [];
        var m = new ServerMessage(ScDecompositionSurplusCardsResult).Bool(broken.Count > 0);
        foreach (var amount in account.Chaosium)
            m.Int(amount);
        Reply(c, r, m.Ints(broken));
    }

    private void ChangeOutfit(StandInConnection c, string text, ClientMessageReader r)
    {
        var ids = new List<int>();
        foreach (var piece in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && account.Parts.Exists(p => p.InvId == id))
                ids.Add(id);
            else
            {
                Reply(c, r, Error(ErrorDeck));
                return;
            }
        account.Parts = [.. account.Parts.Select(p => p with { Worn = ids.Contains(p.InvId) })];
        Reply(c, r, new ServerMessage(ScChangeAvatarPartSucc).Ints(ids));
    }

    private void BuyStory(StandInConnection c, int libId, int num, ClientMessageReader r)
    {
        if (account.Gems < account.StoryPrice || num is < 0 or > 255)
        {
            Reply(c, r, Error(ErrorNotEnoughGem));
            return;
        }
        account.Gems -= account.StoryPrice;
        Reply(c, r, new ServerMessage(ScUpdateGem).Int(account.Gems), new ServerMessage(ScUpdateStoryNum).Int(libId).Byte(num));
    }

    private void BuyShopItem(StandInConnection c, int shopItemId, ClientMessageReader r)
    {
        var item = account.Shop.Find(s => s.ShopItemId == shopItemId);
        if (item is null || account.Gems < item.Price)
        {
            Reply(c, r, new ServerMessage(ScBuyShopItemResult).Bool(false).Int(shopItemId).Int(0));
            return;
        }
        account.Gems -= item.Price;
        var invId = nextId++;
        account.Parts.Add(new LobbyFixture.OwnedPart(invId, item.PartId, false));
        Reply(c, r, new ServerMessage(ScUpdateGem).Int(account.Gems), new ServerMessage(ScBuyShopItemResult).Bool(true).Int(shopItemId).Int(invId));
    }

    // Unworn copies of a part the avatar owns more than once.
    private List<LobbyFixture.OwnedPart> SurplusParts() =>
        [.. account.Parts.GroupBy(p => p.PartId).SelectMany(g => g.OrderByDescending(p => p.Worn).Skip(1).Where(p => !p.Worn))];

    private void SellSurplusParts(StandInConnection c, ClientMessageReader r)
    {
        var sold = SurplusParts();
        account.RedGems += account.SurplusPartRedGems * sold.Count;
        account.Parts.RemoveAll(sold.Contains);
        Reply(c, r, new ServerMessage(ScUpdateRGem).Int(account.RedGems), new ServerMessage(ScSellPartsResult).Ints([.. sold.Select(p => p.InvId)]));
    }

    private int Own(int cardId)
    {
        var invId = nextId++;
        account.Cards.Add(new LobbyFixture.OwnedCard(invId, cardId));
        return invId;
    }

    private static byte[] Ints(int[] values)
    {
        var m = new ServerMessage(0);
        foreach (var v in values)
            m.Int(v);
        return m.ToArray()[2..];
    }

    private sealed class AnswerHold(ManualResetEventSlim answering) : IDisposable
    {
        public void Dispose() => answering.Set();
    }
}
