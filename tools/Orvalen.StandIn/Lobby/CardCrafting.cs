using System.Text.Json;
using Orvalen.StandIn.Assets;
using Orvalen.StandIn.Net;
using Orvalen.StandIn.Players;
using static Orvalen.StandIn.Lobby.LobbyIds;

namespace Orvalen.StandIn.Lobby;

/// <summary>
/// Crafting as the sample master data has it: chaosium of the card's colour by rarity (a rare card yields three
/// times as much and cannot be composed; a colourless card's amount is a fifth in each of the five colours), and
/// surplus copies those beyond both the copy limit and the most one stored deck holds.
/// </summary>
public static class CardCrafting
{
    /// <summary>By rarity: chaosium yielded by breaking one copy down, and the cost of composing one.</summary>
    public static readonly int[][] Chaosiums =
        [[0, 0], [5, 40], [5, 40], [5, 40], [25, 200], [150, 750], [250, 1250], [400, 2000], [600, 3000]];

    public const int GoldRate = 3;

    public sealed record CardRule(int Color, int Rarity, bool Rare, bool Craftable, bool Decomposable, int Max);

    private static readonly Lazy<Dictionary<int, CardRule>> cards = new(Read);

    /// <summary>The card's rule, or none for a card the master data lacks.</summary>
    public static CardRule? Rule(int cardId) => cards.Value.GetValueOrDefault(cardId);

    /// <summary>What one copy yields in white, green, blue, red and yellow.</summary>
    public static int[] Yield(CardRule rule) => Spread(rule, Row(rule)[0] * (rule.Rare ? GoldRate : 1));

    /// <summary>What composing one copy costs in the five colours.</summary>
    public static int[] Cost(CardRule rule) => Spread(rule, Row(rule)[1]);

    /// <summary>Breaks copy <paramref name="invId"/> down; error 18 for a copy not owned, not decomposable or needed by a deck.</summary>
    public static ServerMessage Decompose(PlayerData p, int invId)
    {
        var owned = p.Cards.Find(x => x.InvId == invId);
        if (owned is null || Rule(owned.CardId) is not { Decomposable: true } rule
            || p.Cards.Count(x => x.CardId == owned.CardId) <= MostInADeck(p, owned.CardId))
            return Error(ErrorGetCard);
        p.Cards.Remove(owned);
        Add(p.Chaosium, Yield(rule), 1);
        return Crafted(p, ScDecompositionResult, owned.CardId, invId);
    }

    /// <summary>Composes one copy; error 18 when it is rare, not craftable or not affordable.</summary>
    public static ServerMessage Compose(PlayerData p, int cardId)
    {
        if (Rule(cardId) is not { Craftable: true, Rare: false } rule) return Error(ErrorGetCard);
        var cost = Cost(rule);
        for (var k = 0; k < 5; k++)
            if (p.Chaosium[k] < cost[k]) return Error(ErrorGetCard);
        Add(p.Chaosium, cost, -1);
        var invId = p.TakeId();
        p.Cards.Add(new PlayerData.OwnedCard(invId, cardId));
        return Crafted(p, ScCompositionResult, cardId, invId);
    }

    /// <summary>The copies beyond both the card's limit and the most one stored deck holds; rare cards only with the gold flag.</summary>
    public static List<PlayerData.OwnedCard> Surplus(PlayerData p, bool includeGold) =>
        [.. p.Cards.GroupBy(x => x.CardId).Where(g => Rule(g.Key) is { Decomposable: true } rule && (includeGold || !rule.Rare))
            .SelectMany(g => g.Skip(Math.Max(Rule(g.Key)!.Max, MostInADeck(p, g.Key))))];

    /// <summary>The offer: the five amounts the surplus copies would yield, and their inventory ids.</summary>
    public static (ServerMessage Offer, int[] Offered) OfferSurplus(PlayerData p, bool includeGold)
    {
        var yields = new int[5];
        var offered = Surplus(p, includeGold);
        foreach (var card in offered) Add(yields, Yield(Rule(card.CardId)!), 1);
        var m = new ServerMessage(ScDecompositionSurplusCardsConfirm);
        foreach (var y in yields) m.Int(y);
        return (m, [.. offered.Select(c => c.InvId)]);
    }

    /// <summary>Breaks down the offered copies still owned; the result is false when none is left.</summary>
    public static ServerMessage BreakSurplus(PlayerData p, int[] offered)
    {
        var broken = new List<int>();
        foreach (var invId in offered)
            if (p.Cards.Find(x => x.InvId == invId) is { } card && Rule(card.CardId) is { } rule)
            {
                p.Cards.Remove(card);
                Add(p.Chaosium, Yield(rule), 1);
                broken.Add(invId);
            }
        var m = new ServerMessage(ScDecompositionSurplusCardsResult).Bool(broken.Count > 0);
        foreach (var amount in p.Chaosium) m.Int(amount);
        return m.Ints(broken);
    }

    private static int MostInADeck(PlayerData p, int cardId) => p.Decks.Select(d => d.Cards.Count(c => c == cardId)).DefaultIfEmpty(0).Max();

    private static int[] Row(CardRule rule) => rule.Rarity >= 0 && rule.Rarity < Chaosiums.Length ? Chaosiums[rule.Rarity] : [0, 0];

    private static int[] Spread(CardRule rule, int amount)
    {
        var each = new int[5];
        if (rule.Color == 0)
            Array.Fill(each, amount / 5);
        else if (rule.Color is >= 1 and <= 5)
            each[rule.Color - 1] = amount;
        return each;
    }

    private static void Add(int[] into, int[] amounts, int sign)
    {
        for (var k = 0; k < 5; k++) into[k] += sign * amounts[k];
    }

    private static ServerMessage Crafted(PlayerData p, int id, int cardId, int invId)
    {
        var m = new ServerMessage(id).Int(cardId).Int(invId);
        foreach (var amount in p.Chaosium) m.Int(amount);
        return m;
    }

    private static ServerMessage Error(int number) => new ServerMessage(ScErrorNo).Int(number);

    private static Dictionary<int, CardRule> Read()
    {
        using var doc = JsonDocument.Parse(SampleMasterData.ReadTable("", "card"));
        return doc.RootElement.GetProperty("Array").EnumerateArray().ToDictionary(
            r => r.GetProperty("id").GetInt32(),
            r => new CardRule(r.GetProperty("color").GetInt32(), r.GetProperty("rarity").GetInt32(), r.GetProperty("is_rare").GetBoolean(),
                r.GetProperty("craftable").GetBoolean(), r.GetProperty("decomposable").GetBoolean(), r.GetProperty("max").GetInt32()));
    }
}
