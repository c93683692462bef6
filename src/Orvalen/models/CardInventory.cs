using Orvalen.Shell;

namespace Orvalen.Models;

/// <summary>
/// One owned card copy, and the client context's registry of every copy by inventory id. The registry keeps the
/// copies of every avatar built in the context; a later copy with the same inventory id replaces the earlier.
/// Lock order where both are needed: the avatar's lock, then the registry's.
/// </summary>
public class CardInventory
{
    private static readonly ContextSlot<Dictionary<int, CardInventory>> registry = new(static _ => new Dictionary<int, CardInventory>());
    private static readonly Lock gate = new();

    private readonly int inventoryID;
    private readonly Card card;

    public CardInventory(CardInventoryParam param)
    {
        ArgumentNullException.ThrowIfNull(param);
        inventoryID = param.InventoryID;
        card = param.Card ?? SupplyCardDeck.CardOf(0);
        lock (gate) registry.Value[inventoryID] = this;
    }

    public int InventoryID => inventoryID;

    public Card Card => card;

    /// <summary>The copy under <paramref name="inv_id"/>; none (logged) when it is not registered.</summary>
    public static CardInventory? GetCardInventory(int inv_id)
    {
        lock (gate)
        {
            if (registry.Value.TryGetValue(inv_id, out var copy)) return copy;
        }
        Debugger.LogYellow("CardInventory: no copy with inventory id", inv_id);
        return null;
    }

    /// <summary>True when a copy with this inventory id is registered.</summary>
    public static bool IsRegistered(int invId)
    {
        lock (gate) return registry.Value.ContainsKey(invId);
    }

    public static void DeleteCardInventory(int invId)
    {
        lock (gate) registry.Value.Remove(invId);
    }

    /// <summary>The distinct card ids of all registered copies, in no particular order.</summary>
    public static int[] GetAllCardsIds()
    {
        lock (gate) return [.. registry.Value.Values.Select(c => c.card.Id).Distinct()];
    }

    public static int GetCardCount(int cardId)
    {
        lock (gate) return registry.Value.Values.Count(c => c.card.Id == cardId);
    }

    /// <summary>
    /// The deck editor's starting record for deck <paramref name="deckIndex"/> of the avatar's current deck
    /// kind, or for a new deck when it is below 0. An index without a deck is treated as a new deck.
    /// </summary>
    public static DeckCardsInfo GetInventoryDic(int deckIndex)
    {
        var avatar = Player.Instance.Avatar;
        SupplyCardDeck? deck = null;
        if (deckIndex >= 0)
        {
            var decks = avatar?.SupplyCardDecks ?? [];
            if (deckIndex < decks.Count)
                deck = decks[deckIndex];
            else
                Debugger.LogYellow("CardInventory: no deck", deckIndex, "of", decks.Count, "- editing a new deck");
        }
        if (avatar == null) return Build(deck);
        lock (avatar.SyncRoot) return Build(deck);
    }

    /// <summary>Forgets every copy; for tests that reuse one context.</summary>
    internal static void Clear()
    {
        lock (gate) registry.Value.Clear();
    }

    internal static DeckCardsInfo Build(SupplyCardDeck? deck)
    {
        lock (gate)
        {
            var groups = new List<KeyValuePair<int, List<CardInventory>>>();
            var byCard = new Dictionary<int, List<CardInventory>>();
            foreach (var copy in registry.Value.Values.OrderBy(c => c.inventoryID))
            {
                int cardId = copy.card.Id;
                if (!byCard.TryGetValue(cardId, out var group))
                {
                    group = [];
                    byCard[cardId] = group;
                    groups.Add(new(cardId, group));
                }
                group.Add(copy);
            }
            foreach (int cardId in Card.GetCraftableCardsId())
            {
                if (byCard.ContainsKey(cardId)) continue;
                var empty = new List<CardInventory>();
                byCard[cardId] = empty;
                groups.Add(new(cardId, empty));
            }

            if (deck == null)
                return new DeckCardsInfo(-1, DeckCardsInfo.NewDeckName, new int[4], [], groups);

            var inDeck = new List<CardInventory>();
            // skippedBefore[p]: deck positions before p whose card had no free copy.
            var skippedBefore = new int[SupplyCardDeck.Size + 1];
            var cards = deck.Cards;
            int position = 0;
            for (; position < SupplyCardDeck.Size; position++)
            {
                skippedBefore[position + 1] = skippedBefore[position];
                var card = cards[position];
                if (card.Id == 0) break;
                if (byCard.TryGetValue(card.Id, out var group) && group.Count > 0)
                {
                    inDeck.Add(group[0]);
                    group.RemoveAt(0);
                }
                else
                {
                    skippedBefore[position + 1]++;
                }
            }
            for (int rest = position + 1; rest <= SupplyCardDeck.Size; rest++)
                skippedBefore[rest] = skippedBefore[position];

            // Skipped positions move the later segments down so each card stays with its own character.
            int two = Math.Clamp(deck.NextIdxTwo - skippedBefore[deck.NextIdxTwo], 0, inDeck.Count);
            int three = Math.Clamp(deck.NextIdxThree - skippedBefore[deck.NextIdxThree], two, inDeck.Count);
            return new DeckCardsInfo(deck.ID, deck.Name, [0, two, three, inDeck.Count], inDeck, groups);
        }
    }
}
