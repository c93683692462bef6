/*
 * Sends raw messages to the lobby and match servers and checks both the replies and the player
 * state left behind. The class is built anew for each test, so each gets its own servers, with a
 * session key planted for user 1001 in place of a real login. LogIn takes a client through the
 * handshake and returns it ready for requests. Replies have to be received in the order they are
 * sent, because an unread message would be taken for the answer to the next request.
 */
using Orvalen.StandIn.Lobby;
using Orvalen.StandIn.Match;
using Orvalen.StandIn.Net;
using Orvalen.StandIn.Session;
using Orvalen.StandIn.Tests.Net;
using static Orvalen.StandIn.Lobby.LobbyIds;

namespace Orvalen.StandIn.Tests.Servers;

/// <summary>The stand-in's lobby and match servers answering a bare client, from the shipped account fixture.</summary>
public sealed class LobbyAndMatchTests : IDisposable
{
    private const string Key = "aabbccddeeff00112233445566778899aabbccdd";

    private readonly StandInServers servers = new(settings: new StandInSettings { MatchDelay = TimeSpan.Zero });

    /// <summary>
    /// Negotiation needs a session key on the server's side, and LogIn gives the client the same
    /// one; with two different keys neither side could read the other.
    /// </summary>
    public LobbyAndMatchTests() => servers.Accounts.SetSessionKey(1001, Key);

    public void Dispose() => servers.Dispose();

    /// <summary>A logged-in client; on the lobby, past the data and match addresses that follow the login.</summary>
    private RawClient LogIn(StandInListener listener, bool skipAddresses = true)
    {
        var client = new RawClient(listener.Port);
        client.SendClear(HandshakeIds.CsNegotiation, 1001);
        // The negotiation goes out in clear but its reply is already enciphered, so the key has to
        // be set between the two.
        client.UseKey(Key);
        var nego = client.Receive();
        // Payload fields start at offset 2, past the message id, and TextAt moves the offset past
        // the text it reads. That text from the negotiation reply has to go back in the login.
        var at = 2;
        client.Send(HandshakeIds.CsLogin, Handshake.DefaultAcknowledgement, RawClient.TextAt(nego, ref at));
        Assert.Equal(ScLoginCert, RawClient.Id(client.Receive()));
        if (listener == servers.Lobby && skipAddresses)
            Assert.Equal([ScDataServerInfo, ScMatchServerInfo], [RawClient.Id(client.Receive()), RawClient.Id(client.Receive())]);
        return client;
    }

    /// <summary>
    /// The offset is passed by value and moves on only inside this method, so the caller's own
    /// offset stays where it was.
    /// </summary>
    private static int[] Ints(byte[] payload, int at, int count) =>
        [.. Enumerable.Range(0, count).Select(_ => RawClient.IntAt(payload, ref at))];

    [Fact]
    public void The_shipped_fixture_reads()
    {
        var account = LobbyFixture.Default();
        Assert.Equal(1200, account.Player.Gems);
        Assert.Equal(5, account.Player.Chaosium.Length);
        Assert.NotEmpty(account.Crafting);
        Assert.All(account.RegistrationOutfits, set => Assert.Equal(3, set.Length));
        Assert.Equal(3, account.Starter.Decks.Count);
    }

    [Fact]
    public void A_lobby_login_announces_the_data_and_match_servers()
    {
        // Set before the login, since the address is announced right after it.
        servers.LobbyEndpoint.Data = ("127.0.0.1", 5555);
        using var client = LogIn(servers.Lobby, skipAddresses: false);
        var data = client.Receive();
        Assert.Equal(ScDataServerInfo, RawClient.Id(data));
        var at = 2;
        Assert.Equal(("127.0.0.1", 5555), (RawClient.TextAt(data, ref at), RawClient.IntAt(data, ref at)));
        Assert.Equal(ScMatchServerInfo, RawClient.Id(client.Receive()));
        // Getting the keep-alive answer next shows that nothing else follows the two addresses.
        client.Send(CsKeepAlive);
        Assert.Equal(ScKeepAlive, RawClient.Id(client.Receive()));
    }

    [Fact]
    public void Crafting_moves_chaosium_and_purchases_succeed_or_fail_by_price()
    {
        using var client = LogIn(servers.Lobby);
        var player = servers.LobbyEndpoint.Account.Player;
        // The purchases below are paid in red gems and white chaosium, so these 100 gems must
        // still be there at the end.
        player.Gems = 100;

        // Amounts follow the master data's rarity table in the card's colour.
        client.Send(CsDecompositionCard, 9005); // card 302: owned twice, and a stored deck holds both
        Assert.Equal(ScErrorNo, RawClient.Id(client.Receive()));
        client.Send(CsDecompositionCard, 9011); // card 305: red rarity 5, yields 150, one of two in a deck
        var broken = client.Receive();
        Assert.Equal(ScDecompositionResult, RawClient.Id(broken));
        // The reply holds the card, its inventory id and the five chaosium totals. Red is the
        // fourth total: 210 after a yield of 150, so it was 60 before.
        Assert.Equal([305, 9011, 30, 25, 40, 210, 80], Ints(broken, 2, 7));

        client.Send(CsCompositionCard, 305); // red, costs 750 of 210
        Assert.Equal(ScErrorNo, RawClient.Id(client.Receive()));
        client.Send(CsCompositionCard, 306); // the gold version is never composed
        Assert.Equal(ScErrorNo, RawClient.Id(client.Receive()));
        client.Send(CsCompositionCard, 1101); // blue rarity 1, costs 40 of 40
        Assert.Equal([1101], Ints(client.Receive(), 2, 1));
        // Blue is the third total: 40 less the cost of 40.
        Assert.Equal(0, player.Chaosium[2]);

        // Each entry is paid in its own currency: white chaosium 30, red gems 40.
        client.Send(CsBuyShopItem, 4); // 120 white of 30
        var refused = client.Receive();
        Assert.Equal((ScBuyShopItemResult, 0), (RawClient.Id(refused), (int)refused[2]));
        client.Send(CsBuyShopItem, 6); // 41 red gems of 40
        Assert.Equal((ScBuyShopItemResult, 0), (RawClient.Id(refused = client.Receive()), (int)refused[2]));
        client.Send(CsBuyShopItem, 5); // 30 red gems
        var redGems = client.Receive();
        Assert.Equal((ScUpdateRGem, 10), (RawClient.Id(redGems), Ints(redGems, 2, 1)[0]));
        var bought = client.Receive();
        Assert.Equal((ScBuyShopItemResult, 1), (RawClient.Id(bought), (int)bought[2]));
        client.Send(CsBuyShopItem, 2); // 30 white of 30: no totals follow
        bought = client.Receive();
        Assert.Equal((ScBuyShopItemResult, 1), (RawClient.Id(bought), (int)bought[2]));
        // The two refused purchases took nothing: red gems went from 40 to 10 by the one purchase
        // of 30, and white chaosium from 30 to 0.
        Assert.Equal((100, 10, 0), (player.Gems, player.RedGems, player.Chaosium[0]));
        Assert.Equal(2, player.Parts.Count(x => x.PartId is 26 or 4 && !x.Worn && x.InvId >= 20001));
    }

    [Fact]
    public void Deck_saves_store_the_deck_and_an_existing_deck_saves_without_an_error()
    {
        using var client = LogIn(servers.Lobby);
        // A copy of the sample player's first deck: owned cards, one character a segment.
        var owned = servers.Fixture.Player.Decks[0].Cards;
        object[] fields = ["ab", 8, 16, 0, .. owned.Cast<object>()];
        client.Send(CsCreateDeck, fields);
        var created = client.Receive();
        var at = 2;
        var deckId = RawClient.IntAt(created, ref at);
        // After the message id (2 bytes) and the deck id (4), five more bytes come before the
        // name, which puts it at offset 11.
        at += 5;
        Assert.Equal("ab", RawClient.TextAt(created, ref at));
        Assert.Equal([8, 16, 0, .. owned], Ints(created, at, 27));

        client.Send(CsUpdateDeckName, deckId, new string('x', 31));
        var error = client.Receive();
        Assert.Equal([ErrorDeckNameTooLong], Ints(error, 2, 1));
        // The new deck is the last in the list; the refused rename must have left its segment
        // starts and cards alone.
        Assert.Equal([8, 16, .. owned], (int[])[servers.Fixture.Player.Decks[^1].NextIdxTwo, servers.Fixture.Player.Decks[^1].NextIdxThree, .. servers.Fixture.Player.Decks[^1].Cards]);

        // A deck the avatar already had (the first of the sample player's), saved with one position emptied.
        var first = servers.Fixture.Player.Decks[0];
        int[] changed = [.. first.Cards[..23], 0];
        client.Send(CsUpdateDeck, [first.Id, 8, 16, .. changed.Cast<object>()]);
        var updated = client.Receive();
        Assert.Equal(ScUpdateDeckOk, RawClient.Id(updated));
        Assert.Equal((first.Id, 0, 0), (Ints(updated, 2, 2)[0], Ints(updated, 2, 2)[1], (int)updated[10]));
        Assert.Equal(changed, servers.Fixture.Player.Decks[0].Cards);
        // A deck with 23 cards is stored without an error, but with Verified false.
        Assert.False(servers.Fixture.Player.Decks[0].Verified);

        client.Send(CsUpdateDeck, [999, 8, 16, .. changed.Cast<object>()]);
        Assert.Equal([ErrorDeck], Ints(client.Receive(), 2, 1));
    }

    [Fact]
    public void A_match_request_is_answered_with_the_battle_address_the_opponent_and_the_room()
    {
        // Makes the first match start fail with an error; the same request sent again then goes
        // through.
        servers.MatchEndpoint.NotEndedRequests = 1;
        using var client = LogIn(servers.Match);
        client.Send(MatchHandler.CsGetStageInfo);
        Assert.Equal([1, 1, 0], Ints(client.Receive(), 2, 3));
        client.Send(MatchHandler.CsMatchStart, (byte)1, 1234);
        Assert.Equal([MatchHandler.ErrorNotEndMatch], Ints(client.Receive(), 2, 1));
        client.Send(MatchHandler.CsMatchStart, (byte)1, 1234);
        Assert.Equal(
            [MatchHandler.ScBattleServerInfo, MatchHandler.ScOtherAvatarInfo, MatchHandler.ScMatchOk],
            [RawClient.Id(client.Receive()), RawClient.Id(client.Receive()), RawClient.Id(client.Receive())]);
    }
}
