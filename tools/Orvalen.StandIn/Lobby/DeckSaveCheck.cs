using System.Text.Json;
using Orvalen.StandIn.Assets;
using Orvalen.StandIn.Players;

namespace Orvalen.StandIn.Lobby;

/// <summary>
/// The lobby stand-in's checks of a deck save against the sample master data and the player's copies, by error
/// number: 4 a name too long, 5 a create beyond the allowance, 8 a segment mixing characters, 9 a unique card over
/// its limit, 10 a card not owned, 12 an unknown deck or segment starts out of order. A deck is verified exactly
/// when all 24 positions hold a card and its three segments have a character each.
/// </summary>
public static class DeckSaveCheck
{
    public const int ErrorDeckNameTooLong = 4, ErrorTooManyDecks = 5, ErrorMixedSegment = 8, ErrorOverLimit = 9,
        ErrorNotOwned = 10, ErrorDeck = 12;

    /// <summary>Quest decks are not counted against the server's allowance; the client allows eight of them.</summary>
    public const int QuestDeckSlots = 8;

    private sealed record CardInfo(int Chara, int Uid, int Max);

    private static readonly Lazy<Dictionary<int, CardInfo>> cards = new(Read);

    /// <summary>The refusal of a create (its name and kind), or 0 when the deck may be stored.</summary>
    public static int Create(PlayerData p, LobbyFixture account, string name, int kind, int two, int three, int[] deck)
    {
        if (name.Length > account.MaxDeckNameChars) return ErrorDeckNameTooLong;
        var allowance = kind == 0 ? p.DeckMax : QuestDeckSlots;
        if (p.Decks.Count(d => d.Kind == kind) >= allowance) return ErrorTooManyDecks;
        return Cards(p, two, three, deck);
    }

    /// <summary>The refusal of an update of deck <paramref name="id"/>, or 0.</summary>
    public static int Update(PlayerData p, int id, int two, int three, int[] deck) =>
        p.Decks.Exists(d => d.Id == id) ? Cards(p, two, three, deck) : ErrorDeck;

    public static bool Verified(int two, int three, int[] deck)
    {
        if (deck.Length != 24 || deck.Contains(0) || !InOrder(two, three, deck)) return false;
        var charas = Segments(two, three, deck).Select(s => SegmentCharacter(deck[s.From..s.To])).ToList();
        return charas.All(c => c > 0) && charas.Distinct().Count() == 3;
    }

    private static int Cards(PlayerData p, int two, int three, int[] deck)
    {
        if (deck.Length != 24 || !InOrder(two, three, deck)) return ErrorDeck;
        var known = cards.Value;
        foreach (var (from, to) in Segments(two, three, deck))
            if (deck[from..to].Where(known.ContainsKey).Select(c => known[c].Chara).Where(c => c != 0).Distinct().Count() > 1)
                return ErrorMixedSegment;
        foreach (var g in deck.Where(known.ContainsKey).GroupBy(c => known[c].Uid))
            if (g.Count() > known[g.First()].Max) return ErrorOverLimit;
        foreach (var g in deck.Where(c => c != 0).GroupBy(c => c))
            if (!known.ContainsKey(g.Key) || p.Cards.Count(c => c.CardId == g.Key) < g.Count()) return ErrorNotOwned;
        return 0;
    }

    private static bool InOrder(int two, int three, int[] deck) => 0 <= two && two <= three && three <= deck.Length;

    private static (int From, int To)[] Segments(int two, int three, int[] deck) => [(0, two), (two, three), (three, deck.Length)];

    private static int SegmentCharacter(int[] segment)
    {
        foreach (var c in segment)
            if (cards.Value.TryGetValue(c, out var info) && info.Chara != 0) return info.Chara;
        return 0;
    }

    private static Dictionary<int, CardInfo> Read()
    {
        using var doc = JsonDocument.Parse(SampleMasterData.ReadTable("", "card"));
        return doc.RootElement.GetProperty("Array").EnumerateArray().ToDictionary(
            r => r.GetProperty("id").GetInt32(),
            r => new CardInfo(r.GetProperty("charactor_id").GetInt32(), r.GetProperty("card_uid").GetInt32(), r.GetProperty("max").GetInt32()));
    }
}
