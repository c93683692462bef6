/*
 * Passes each message to the handshake, then serves the remaining commands one at a time under a
 * lock. OnMessage waits for any test hold, drops the request if told to, picks the player data and
 * calls Serve, whose cases read the fields, change the player and end in Reply. Reply commits the
 * change to the account store before it sends anything, so a case must finish its changes before
 * calling it. With an account store the lock is the store's own Gate, shared with the data
 * server's reads. The pending inviter, the surplus offer and the outfit round live on the handler
 * and carry over from one request to the next.
 */
using System.Globalization;
using System.Text;
using Orvalen.Engine;
using Orvalen.StandIn.Net;
using Orvalen.StandIn.Players;
using Orvalen.StandIn.Session;
using static Orvalen.StandIn.Lobby.LobbyIds;

namespace Orvalen.StandIn.Lobby;

/// <summary>
/// The stand-in lobby server: the handshake and relogin, keep-alives, the data and match addresses after each
/// login, and plausible answers to every request the client sends. Requests act on the logged-in account's
/// avatar (the one the data server describes); a user without one shares the fixture's sample player. Deck
/// saves store the deck; crafting moves chaosium; purchases spend gems or fail by price. An accepted avatar
/// creation gives a registered account its new avatar.
/// </summary>
public sealed class LobbyHandler(Handshake handshake, LobbyFixture account, StandInAccounts? accounts = null) : IConnectionHandler
{
    /// <summary>
    /// Using the store's gate keeps the data server from reading an avatar in the middle of a
    /// change. Without a store a private lock is enough to put this handler's requests in order.
    /// </summary>
    private readonly Lock gate = accounts?.Gate ?? new Lock();
    /// <summary>
    /// Set means requests pass; HoldAnswers resets it and the returned scope sets it again.
    /// </summary>
    private readonly ManualResetEventSlim answering = new(initialState: true);
    /// <summary>
    /// Counts the outfit offers made so far, to step through the fixture's sets in turn.
    /// </summary>
    private int outfitRound;
    /// <summary>
    /// The inviter's name between entering a code and confirming it. An unknown code overwrites it
    /// with null, so a confirm after that is refused.
    /// </summary>
    private string? pendingInviter;
    /// <summary>
    /// Inventory ids from the last surplus offer. The confirm command carries no list of its own,
    /// so it works from these.
    /// </summary>
    private int[] surplusOffered = [];
    /// <summary>
    /// Whether the current request has been committed yet; it is reset for each request and used
    /// under the gate.
    /// </summary>
    private bool committed;

    public LobbyFixture Account => account;

    /// <summary>The card-pack draws: their seed, and the exact draws a test queues.</summary>
    public CardLottery Lottery { get; } = new();

    /// <summary>Data server endpoint announced after each login; none announces nothing.</summary>
    public (string Host, int Port)? Data { get; set; }

    /// <summary>The answers to the lobby panels' and the story screen's requests, with their switches.</summary>
    public PanelServing Panels { get; } = new();

    /// <summary>Match server endpoint announced after each login; none announces nothing.</summary>
    public (string Host, int Port)? Match { get; set; }

    public void OnMessage(StandInConnection connection, byte[] payload)
    {
        var r = new ClientMessageReader(payload);
        // Taken before the handshake runs, so that a login made by this very message can be told
        // from an earlier one.
        var before = Handshake.LoggedInUid(connection);
        if (handshake.TryHandle(connection, r))
        {
            // A fresh login learns the other servers; a relogin already knows them.
            if (r.Id == HandshakeIds.CsLogin && before is null && Handshake.LoggedInUid(connection) is not null)
                AnnounceServers(connection);
            return;
        }
        // Nothing below may run without a user id, since the id selects whose data is changed.
        if (Handshake.LoggedInUid(connection) is not { } uid)
        {
            connection.Report($"lobby command {r.Id} before the login");
            return;
        }
        // The wait comes before the lock is taken; waiting inside it would also block the data
        // server, which needs the same gate. Handshake messages have already returned above and
        // are not held.
        answering.Wait();
        // Exchange reads and clears the flag in one step, so two connections cannot both take the
        // same drop.
        if (Interlocked.Exchange(ref leaveNext, 0) == 1)
        {
            // Read and dropped: no answer, no change, as if the request had been lost on the way.
            Logger.Write(LogLevel.Log, $"StandIn: lobby command {r.Id} left unanswered");
            return;
        }
        // The lock covers reading, changing, committing and sending, so requests from different
        // connections do not interleave.
        lock (gate)
        {
            committed = false;
            // A user without an avatar gets the fixture's player object itself, so one such user's
            // changes are seen by the others.
            Serve(connection, r, uid, accounts?.Avatar(uid) ?? account.Player);
            // Catches the cases that end without Reply, such as a logout or a notice with no
            // answers. After a Reply the flag is already set and this does nothing.
            Commit(r);
        }
    }

    /// <summary>
    /// Requests after the login wait unanswered until the returned scope ends, so a test can look at the client
    /// while its request is still out instead of racing the answer.
    /// </summary>
    public IDisposable HoldAnswers()
    {
        // Holds do not nest: there is one event, so the first scope to be disposed releases every
        // waiting request.
        answering.Reset();
        return new AnswerHold(answering);
    }

    /// <summary>The next request after the login is dropped unanswered, for a client's time-out.</summary>
    public void LeaveNextUnanswered() => Volatile.Write(ref leaveNext, 1);

    /// <summary>
    /// An int used as a flag, 0 or 1, for the atomic exchange in OnMessage. Asking twice before a
    /// request arrives still drops one request.
    /// </summary>
    private int leaveNext;

    public void SendErrorNo(StandInConnection connection, int number) => connection.Send(new ServerMessage(ScErrorNo).Int(number).ToArray());

    /// <summary>
    /// Each address is sent only when it is configured, the data server's before the match
    /// server's.
    /// </summary>
    private void AnnounceServers(StandInConnection connection)
    {
        if (Data is { } data)
            connection.Send(new ServerMessage(ScDataServerInfo).Text(data.Host).Int(data.Port).ToArray());
        if (Match is { } match)
            connection.Send(new ServerMessage(ScMatchServerInfo).Text(match.Host).Int(match.Port).ToArray());
    }

    /// <summary>
    /// Runs under the gate. C# evaluates arguments from left to right, so the reads inside a call
    /// follow the order of the fields in the message; reordering the parameters of a helper would
    /// change what is read. The reader itself goes last, for the helper to finish through Reply.
    /// </summary>
    private void Serve(StandInConnection c, ClientMessageReader r, int uid, PlayerData p)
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
                CreateAvatar(c, uid, r.ReadText(), r.ReadText(), r.ReadByte(), r.ReadText(), r);
                break;
            case CsCreateDeck:
                // The reads are name, second segment start, third segment start, kind and then the
                // 24 cards.
                CreateDeck(c, p, r.ReadText(), r.ReadInt(), r.ReadInt(), r.ReadInt(), ReadDeck(r), r);
                break;
            case CsUpdateDeck:
                UpdateDeck(c, p, r.ReadInt(), r.ReadInt(), r.ReadInt(), ReadDeck(r), r);
                break;
            case CsUpdateDeckName:
                RenameDeck(c, p, r.ReadInt(), r.ReadText(), r);
                break;
            case CsDeleteDeck:
                var deleted = r.ReadInt();
                // RemoveAll runs while the argument is being built, so the deck is gone before
                // Reply commits.
                Reply(c, r, p.Decks.RemoveAll(d => d.Id == deleted) > 0 ? new ServerMessage(ScDeleteDeckOk).Int(deleted) : Error(ErrorDeck));
                break;
            case CsReadNotice:
                ReadNotice(c, p, r.ReadInt(), r.ReadInt(), r);
                break;
            case CsUpdateNotice:
                Reply(c, r, Notices(p));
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
                // The text has to be read to move past it, but it is not used and the client gets
                // no answer.
                r.ReadText();
                r.End();
                break;
            case CsBuyRealMoneyItem:
                BuyCardPack(c, p, r.ReadInt(), r);
                break;
            case CsDecompositionCard:
                Reply(c, r, CardCrafting.Decompose(p, r.ReadInt()));
                break;
            case CsCompositionCard:
                Reply(c, r, CardCrafting.Compose(p, r.ReadInt()));
                break;
            case CsChangeAvatarPart:
                ChangeOutfit(c, p, r.ReadText(), r);
                break;
            case CsSendPromoCode:
                var promo = r.ReadText();
                // Remove both checks the code and uses it up: a code listed once succeeds the
                // first time and gives the error the second time.
                Reply(c, r, account.PromoCodes.Remove(promo) ? new ServerMessage(ScPromoCodeSuccess) : Error(ErrorPromoCode));
                break;
            case CsDecompositionSurplusCards:
                // Nothing is broken down yet. The ids are kept so that the confirm acts on the
                // copies the client was shown, not on a fresh calculation.
                var (offer, offered) = CardCrafting.OfferSurplus(p, r.ReadByte() != 0);
                surplusOffered = offered;
                Reply(c, r, offer);
                break;
            case CsDecompositionSurplusCardsConfirmed:
                var result = CardCrafting.BreakSurplus(p, surplusOffered);
                // Clearing the offer makes a repeated confirm harmless: it finds no ids and its
                // result is false.
                surplusOffered = [];
                Reply(c, r, result);
                break;
            case CsRecieveAchievementReward:
                // The number sent is read but does not affect the reward, which is 10 gems for
                // each request.
                r.ReadInt();
                p.Gems += 10;
                Reply(c, r, new ServerMessage(ScUpdateGem).Int(p.Gems));
                break;
            case CsBuyStory:
                BuyStory(c, p, r.ReadInt(), r.ReadInt(), r);
                break;
            case CsBuyShopItem:
                BuyShopItem(c, p, r.ReadInt(), r);
                break;
            case CsSellSurplusPartsPre:
                // Sends the balance as it would be after the sale, not the gain: 100 red gems, 3
                // surplus parts and a rate of 5 give 115. Nothing is sold here.
                Reply(c, r, new ServerMessage(ScSellPartsPreResult).Int(p.RedGems + account.SurplusPartRedGems * SurplusParts(p).Count));
                break;
            case CsSellSurplusPartsOk:
                SellSurplusParts(c, p, r);
                break;
            case CsGetInviteCode:
                Reply(c, r, new ServerMessage(ScInviteCode).Text(account.InviteCode));
                break;
            case CsPutInviteCode:
                var invite = r.ReadText();
                // An unknown code gives null, which leads to error 1 below. A player who has
                // already been invited gets error 2, whatever the code.
                pendingInviter = account.Inviters.GetValueOrDefault(invite);
                Reply(c, r, p.HasInvited ? new ServerMessage(ScInviteError).Int(2)
                    : pendingInviter is { } inviter ? new ServerMessage(ScInviterConfirm).Text(inviter)
                    : new ServerMessage(ScInviteError).Int(1));
                break;
            case CsInviterConfirmOk:
                // HasInvited is checked again here because the code step stores the inviter even
                // for a player it refuses.
                var ok = pendingInviter is not null && !p.HasInvited;
                p.HasInvited |= ok;
                pendingInviter = null;
                // When ok is false HasInvited has not changed, so it still tells the two refusals
                // apart: 2 for already invited, 1 for no pending inviter.
                Reply(c, r, ok ? new ServerMessage(ScPutInviteCodeComplete) : new ServerMessage(ScInviteError).Int(p.HasInvited ? 2 : 1));
                break;
            default:
                c.Report($"lobby command {r.Id} not served");
                break;
        }
    }

    // Like a server's database, the state file has the change before the client hears of it.
    private void Commit(ClientMessageReader r)
    {
        // Keep-alives change nothing and so do not mark the store as changed. The flag limits the
        // other requests to one Changed call, although both Reply and OnMessage come here.
        if (committed || r.Id == CsKeepAlive)
            return;
        committed = true;
        accounts?.Changed();
    }

    private void Reply(StandInConnection c, ClientMessageReader r, params ServerMessage[] messages)
    {
        // Commit comes before the first send, so a client that reacts at once, for example by
        // asking the data server, does not get ahead of the stored change. Changes made after this
        // call would miss the commit.
        r.End();
        Commit(r);
        foreach (var m in messages)
            c.Send(m.ToArray());
    }

    private static ServerMessage Error(int number) => new ServerMessage(ScErrorNo).Int(number);

    /// <summary>
    /// A deck is sent as exactly 24 numbers without a count, 0 standing for an empty position. This
    /// must be the last read of a deck message.
    /// </summary>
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
        // With two sets the offers go first, second, first and so on. Each set must hold at least
        // three outfits, as the message takes entries 0 to 2.
        var offered = sets.Length == 0 ? ["", "", ""] : sets[outfitRound++ % sets.Length];
        return new ServerMessage(ScAvatarRegistrationInfo).Text(offered[0]).Text(offered[1]).Text(offered[2]);
    }

    private void CreateAvatar(StandInConnection c, int uid, string name, string parts, int deck, string deckName, ClientMessageReader r)
    {
        // The text must equal an offered outfit exactly, but it may come from any set, not just
        // the one shown last.
        var offered = account.RegistrationOutfits.SelectMany(s => s).Contains(parts);
        // NewAvatar would quietly leave out the deck for a number outside the starter decks, so
        // the range is checked here first.
        var ok = name.Length > 0 && offered && deck >= 0 && deck < account.Starter.Decks.Count && deckName.Length > 0;
        // The data server describes the new avatar from now on, so the client's wait for its record ends.
        if (ok)
            accounts?.SetAvatar(uid, account.NewAvatar(name, parts, deck, deckName));
        Reply(c, r, new ServerMessage(ScCreateAvatarSuccess).Bool(ok));
    }

    private void CreateDeck(StandInConnection c, PlayerData p, string name, int two, int three, int kind, int[] cards, ClientMessageReader r)
    {
        // The check returns 0 for an acceptable deck and otherwise the error number to send. It
        // runs before TakeId, so a refused save uses up no id.
        if (DeckSaveCheck.Create(p, account, name, kind, two, three, cards) is var refused and not 0)
        {
            Reply(c, r, Error(refused));
            return;
        }
        // An incomplete deck is stored as well; Verified merely records whether it is complete.
        var deck = new PlayerData.Deck(p.TakeId(), name, DeckSaveCheck.Verified(two, three, cards), kind, two, three, cards);
        p.Decks.Add(deck);
        Reply(c, r, new ServerMessage(ScCreateDeckOk).Int(deck.Id).Int(0).Bool(deck.Verified).Text(name).Int(two).Int(three).Int(kind).Raw(Ints(cards)));
    }

    private void UpdateDeck(StandInConnection c, PlayerData p, int id, int two, int three, int[] cards, ClientMessageReader r)
    {
        if (DeckSaveCheck.Update(p, id, two, three, cards) is var refused and not 0)
        {
            Reply(c, r, Error(refused));
            return;
        }
        // Update has already refused an unknown id, so an index is found here.
        var at = p.Decks.FindIndex(d => d.Id == id);
        // The copy keeps the deck's name and kind, which an update does not carry, and Verified is
        // worked out again because the cards or segments may have changed.
        var deck = p.Decks[at] = p.Decks[at] with { NextIdxTwo = two, NextIdxThree = three, Cards = cards, Verified = DeckSaveCheck.Verified(two, three, cards) };
        Reply(c, r, new ServerMessage(ScUpdateDeckOk).Int(id).Int(0).Bool(deck.Verified).Int(two).Int(three).Raw(Ints(cards)));
    }

    private void RenameDeck(StandInConnection c, PlayerData p, int id, string name, ClientMessageReader r)
    {
        var at = p.Decks.FindIndex(d => d.Id == id);
        // The length is tested first, so a name that is too long for an unknown deck gets the name
        // error.
        if (name.Length > account.MaxDeckNameChars)
            Reply(c, r, Error(ErrorDeckNameTooLong));
        else if (at < 0)
            Reply(c, r, Error(ErrorDeck));
        else
        {
            p.Decks[at] = p.Decks[at] with { Name = name };
            Reply(c, r, new ServerMessage(ScUpdateDeckNameOk).Int(id).Text(name));
        }
    }

    private void ReadNotice(StandInConnection c, PlayerData p, int invId, int selectIndex, ClientMessageReader r)
    {
        // Own is handed over as a callback, so cards granted by a notice get inventory ids in the
        // same way as bought ones.
        var answers = Panels.ReadNotice(p, invId, selectIndex, card => Own(p, card));
        if (answers.Count == 0)
            r.End();
        else
            Reply(c, r, [.. answers]);
    }

    private static ServerMessage Notices(PlayerData p) => PanelServing.Notices(p);

    private void BuyCardPack(StandInConnection c, PlayerData p, int itemId, ClientMessageReader r)
    {
        var pack = account.CardPacks.Find(x => x.ItemId == itemId);
        // Gems equal to the price are enough: 50 gems buy a pack at 50 and leave 0. A refusal
        // leaves before the gems or the lottery are touched.
        if (pack is null || p.Gems < pack.Price)
        {
            Reply(c, r, Error(pack is null ? ErrorGetCard : ErrorNotEnoughGem));
            return;
        }
        p.Gems -= pack.Price;
        var drawn = Lottery.Draw(pack);
        // Every drawn card becomes a copy of its own, so a card drawn twice gives two messages
        // with different inventory ids.
        var gained = drawn.Select(card => new ServerMessage(ScGetCard).Int(Own(p, card)).Int(card)).ToList();
        // The client hears the new gem balance first, then each card, then the list of the whole
        // draw.
        Reply(c, r, [new ServerMessage(ScUpdateGem).Int(p.Gems), .. gained, new ServerMessage(ScGetLotCards).Ints(drawn)]);
    }

    private void ChangeOutfit(StandInConnection c, PlayerData p, string text, ClientMessageReader r)
    {
        var ids = new List<int>();
        // The pieces are inventory ids, not part ids. One bad piece refuses the whole change
        // before anything is altered: with 12 owned and 99 not, "12,99" leaves the outfit as it
        // was. NumberStyles.None also turns down signs and spaces.
        foreach (var piece in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && p.Parts.Exists(x => x.InvId == id))
                ids.Add(id);
            else
            {
                Reply(c, r, Error(ErrorDeck));
                return;
            }
        // Parts not named are taken off, so an empty text undresses the avatar.
        p.Parts = [.. p.Parts.Select(x => x with { Worn = ids.Contains(x.InvId) })];
        Reply(c, r, new ServerMessage(ScChangeAvatarPartSucc).Ints(ids));
    }

    private void BuyStory(StandInConnection c, PlayerData p, int libId, int num, ClientMessageReader r) =>
        Reply(c, r, [.. PanelServing.BuyStory(p, libId, num)]);

    private void BuyShopItem(StandInConnection c, PlayerData p, int shopItemId, ClientMessageReader r) =>
        Reply(c, r, PartPurchase.Buy(account, p, shopItemId));

    // Unworn copies of a part the avatar owns more than once.
    private static List<PlayerData.OwnedPart> SurplusParts(PlayerData p) =>
        [.. p.Parts.GroupBy(x => x.PartId).SelectMany(g => g.OrderByDescending(x => x.Worn).Skip(1).Where(x => !x.Worn))];

    private void SellSurplusParts(StandInConnection c, PlayerData p, ClientMessageReader r)
    {
        // Worn copies sort first and one copy per part is skipped, so a worn copy is kept before
        // an unworn one. Of three copies with one worn, two are sold; with two worn, one is sold;
        // with none worn, two are sold.
        var sold = SurplusParts(p);
        // Uses the same formula as the preview, so both show the same balance if nothing changed
        // in between.
        p.RedGems += account.SurplusPartRedGems * sold.Count;
        p.Parts.RemoveAll(sold.Contains);
        Reply(c, r, new ServerMessage(ScUpdateRGem).Int(p.RedGems), new ServerMessage(ScSellPartsResult).Ints([.. sold.Select(x => x.InvId)]));
    }

    /// <summary>
    /// Adds a copy of the card and returns its inventory id. The id comes from the TakeId sequence
    /// that new decks draw on too.
    /// </summary>
    private static int Own(PlayerData p, int cardId)
    {
        var invId = p.TakeId();
        p.Cards.Add(new PlayerData.OwnedCard(invId, cardId));
        return invId;
    }

    private static byte[] Ints(int[] values)
    {
        // A throwaway message serves as the encoder, so the numbers are written just as Int writes
        // them elsewhere. Its id is of no use here, and the slice cuts off the two bytes ahead of
        // the values.
        var m = new ServerMessage(0);
        foreach (var v in values)
            m.Int(v);
        return m.ToArray()[2..];
    }

    private sealed class AnswerHold(ManualResetEventSlim answering) : IDisposable
    {
        /// <summary>
        /// Setting an event that is already set changes nothing, so disposing twice does no harm
        /// unless a new hold has begun in between.
        /// </summary>
        public void Dispose() => answering.Set();
    }
}
