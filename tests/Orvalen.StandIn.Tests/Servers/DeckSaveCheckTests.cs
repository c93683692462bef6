/*
 * Runs the checks that decide whether a deck may be stored, calling them directly without a server
 * or connection. A deck is 24 positions split into three segments, given by where the second and
 * third start; 0 marks an empty position. Cases are built by spoiling one thing in the sample
 * player's valid deck or by listing cards outright. The account is shared by the tests, so those
 * that create or update a deck work on a copy of its player.
 */
using Orvalen.StandIn.Lobby;
using Orvalen.StandIn.Players;

namespace Orvalen.StandIn.Tests.Servers;

/// <summary>The lobby stand-in's deck-save checks on the shipped fixture's sample player and the sample master data.</summary>
public sealed class DeckSaveCheckTests
{
    private static readonly LobbyFixture account = LobbyFixture.Default();

    // The sample player's first deck: Lisette 301-305 | Bolt 1101-1105 | Milfa 1501-1505, all owned.
    private static int[] Full => [.. account.Player.Decks[0].Cards];

    private static int[] With(int at, int card)
    {
        // Full builds a new array at each read, so the change stays in this one deck.
        var deck = Full;
        deck[at] = card;
        return deck;
    }

    /// <summary>
    /// The third segment starts at 16 in every row, so position 7 is the last of segment one and
    /// position 8 the first of segment two. The row with 20 fails because its second start lies
    /// past the third.
    /// </summary>
    public static TheoryData<string, string, int, int, int[], int> Creates => new()
    {
        // case, name, kind, segment starts, cards, refusal (0: stored)
        { "the sample deck again", "ok", 0, 8, Full, 0 },
        { "a short deck", "ok", 0, 8, [301, 301, .. new int[22]], 0 },
        { "a name too long", new string('x', 31), 0, 8, Full, DeckSaveCheck.ErrorDeckNameTooLong },
        { "Bolt's card in Lisette's segment", "ok", 0, 8, With(7, 1103), DeckSaveCheck.ErrorMixedSegment },
        { "a card not owned", "ok", 0, 8, With(7, 9001), DeckSaveCheck.ErrorNotOwned },
        { "four copies of one unique card (301 and its gold 306)", "ok", 0, 8, [301, 301, 301, 306, .. new int[20]], DeckSaveCheck.ErrorOverLimit },
        { "more copies than owned (two of the one Gear)", "ok", 0, 8, With(8, 1104), DeckSaveCheck.ErrorNotOwned },
        { "a card the master data lacks", "ok", 0, 8, With(0, 77777), DeckSaveCheck.ErrorNotOwned },
        { "segment starts out of order", "ok", 0, 20, Full, DeckSaveCheck.ErrorDeck },
    };

    [Theory]
    [MemberData(nameof(Creates))]
    public void A_create_is_refused_by_its_first_fault(string what, string name, int kind, int two, int[] cards, int refusal)
    {
        _ = what;
        var p = account.Player.Copy();
        Assert.Equal(refusal, DeckSaveCheck.Create(p, account, name, kind, two, 16, cards));
    }

    [Fact]
    public void A_create_beyond_the_allowance_is_refused_and_quest_decks_count_apart()
    {
        var p = account.Player.Copy();
        var battle = p.Decks.Count(d => d.Kind == 0);
        // With DeckMax equal to the number of kind 0 decks already held, one more of that kind is
        // refused while kind 1 still passes.
        p.DeckMax = battle;
        Assert.Equal(DeckSaveCheck.ErrorTooManyDecks, DeckSaveCheck.Create(p, account, "ok", 0, 8, 16, Full));
        Assert.Equal(0, DeckSaveCheck.Create(p, account, "ok", 1, 8, 16, Full));
    }

    [Fact]
    public void An_update_of_an_unknown_deck_is_refused_and_a_known_one_checks_its_cards()
    {
        var p = account.Player.Copy();
        Assert.Equal(DeckSaveCheck.ErrorDeck, DeckSaveCheck.Update(p, 999, 8, 16, Full));
        Assert.Equal(0, DeckSaveCheck.Update(p, p.Decks[0].Id, 8, 16, Full));
        Assert.Equal(DeckSaveCheck.ErrorMixedSegment, DeckSaveCheck.Update(p, p.Decks[0].Id, 8, 16, With(0, 1101)));
    }

    /// <summary>
    /// A third start of 24 leaves segment three without positions. Starts 4 and 16 join positions 4
    /// to 15, mixing the last of Lisette's cards with Bolt's.
    /// </summary>
    public static TheoryData<string, int, int, int[], bool> Verifications => new()
    {
        { "24 cards, three characters", 8, 16, Full, true },
        { "23 cards", 8, 16, With(23, 0), false },
        { "24 cards, segment 3 empty", 8, 24, Full, false },
        { "24 cards, one character in two segments", 8, 16, [.. Full[..16], .. Full[..8]], false },
        { "segments in another place", 4, 16, Full, false },
    };

    [Theory]
    [MemberData(nameof(Verifications))]
    public void Verified_is_true_exactly_for_24_cards_with_three_characters(string what, int two, int three, int[] cards, bool verified)
    {
        _ = what;
        Assert.Equal(verified, DeckSaveCheck.Verified(two, three, cards));
    }
}
