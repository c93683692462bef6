/*
 * Checks how owned card copies are sorted into groups and how a deck draws its copies from them.
 * The constructor binds a fresh client context and loads the master data; a test then registers
 * copies and calls CardInventory.Build with a deck, or GetInventoryDic, which takes the deck from
 * the current player's avatar. Copies used by the deck move from the groups to the deck list, and
 * the segment boundaries are counted in copies really found.
 */
using Orvalen.Models;
using static Orvalen.Tests.Models.AvatarFixture;

namespace Orvalen.Tests.Models;

public sealed class CardInventoryTests : IDisposable
{
    // Registries, inventories and seams of this class's own client world.
    private readonly IDisposable world = ClientContext.Bind(new ClientContext());

    public CardInventoryTests() => LoadMasterData();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Creating an inventory entry registers it, so the object itself can be dropped. The card must
    /// exist in the master data.
    /// </summary>
    private static void Own(params (int Inv, int Card)[] copies)
    {
        foreach (var (inv, card) in copies) _ = new CardInventory(new CardInventoryParam(inv, Card.ID(card)!));
    }

    private static (int Card, int[] Invs)[] Groups(DeckCardsInfo info) =>
        [.. info.Cards.Select(g => (g.Key, g.Value.Select(c => c.InventoryID).ToArray()))];

    private static int[] Invs(DeckCardsInfo info) => [.. info.Deck.Select(c => c.InventoryID)];

    [Fact]
    public void CopiesGroupByCardInTheOrderOfEachCardsLowestInventoryId()
    {
        // Registered out of order on purpose. The lowest id of the plain card is 3 and that of the
        // gear card 4, so the plain group comes first and the gear copies are listed as 4, 9.
        Own((9, GearCard), (3, PlainCard), (4, GearCard));
        var info = CardInventory.Build(null);
        // Owned groups first, then the craftable cards not owned, each once.
        Assert.Equal([(PlainCard, [3]), (GearCard, [4, 9]), (SwordCard, []), (LeafCard, [])], Groups(info), GroupComparer.Instance);
        // Without a deck the result describes a new one: id -1, the default name and four
        // boundaries at 0.
        Assert.Equal((-1, DeckCardsInfo.NewDeckName), (info.DeckId, info.Name));
        Assert.Equal([0, 0, 0, 0], info.SegmentIdx);
        Assert.Empty(info.Deck);
    }

    [Fact]
    public void AnOwnedCraftableCardGetsNoSecondGroup()
    {
        Own((1, SwordCard));
        Assert.Single(CardInventory.Build(null).Cards, g => g.Key == SwordCard);
    }

    public static TheoryData<string, int[], (int Two, int Three), int[], int[]> Decks => new()
    {
        // deck cards and segment starts; expected deck copies and boundaries
        { "uses the lowest free copies and empties a group", [GearCard, GearCard, PlainCard], (2, 3), [4, 9, 3], [0, 2, 3, 3] },
        { "a blank position ends the walk", [GearCard, 0, PlainCard], (1, 3), [4], [0, 1, 1, 1] },
        { "a card without a free copy lowers the later boundaries", [GearCard, GearCard, GearCard, PlainCard, LeafCard], (1, 3), [4, 9, 3], [0, 1, 2, 3] },
        { "skipped copies in the first segment move both", [LeafCard, LeafCard, GearCard, PlainCard], (2, 3), [4, 3], [0, 0, 1, 2] },
    };

    /// <summary>
    /// Boundaries start at 0, then give the copies placed before the second and third segment, then
    /// the total. With starts 1 and 3, three gear cards, a plain and an unowned leaf, the first
    /// segment gets copy 4, the second gets 9 but finds no third gear copy, and the last gets 3.
    /// That gives 0, 1, 2, 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(Decks))]
    public void ADeckTakesOneFreeCopyPerPosition(string _, int[] cards, (int Two, int Three) starts, int[] deckCopies, int[] boundaries)
    {
        Own((9, GearCard), (3, PlainCard), (4, GearCard));
        var deck = new SupplyCardDeck(AvatarFixture.Deck(33, starts.Two, starts.Three, cards));
        var info = CardInventory.Build(deck);
        Assert.Equal((33, "deck33"), (info.DeckId, info.Name));
        Assert.Equal(deckCopies, Invs(info));
        Assert.Equal(boundaries, info.SegmentIdx);
        // A copy is either in the deck or in its group; one listed in both could be used twice.
        Assert.Empty(info.Cards.SelectMany(g => g.Value).Select(c => c.InventoryID).Intersect(deckCopies));
    }

    [Fact]
    public void ADeckWithTheTwoCopiesOfACardLeavesItsGroupEmptyButListed()
    {
        Own((9, GearCard), (3, PlainCard), (4, GearCard));
        var info = CardInventory.Build(new SupplyCardDeck(AvatarFixture.Deck(1, 2, 3, GearCard, GearCard, PlainCard)));
        Assert.Contains(info.Cards, g => g.Key == GearCard && g.Value.Count == 0);
        Assert.Contains(info.Cards, g => g.Key == PlainCard && g.Value.Count == 0);
    }

    [Fact]
    public void TheDeckComesFromTheAvatarsDecksOfTheCurrentKind()
    {
        var player = Player.Instance;
        var previous = player.Avatar;
        try
        {
            var avatar = new Avatar(Record());
            player.Avatar = avatar;
            var battle = CardInventory.GetInventoryDic(0);
            Assert.Equal(11, battle.DeckId);
            Assert.Equal([601, 602, 603], Invs(battle));
            // The fixture's battle deck has one card in each of its three segments, so the
            // boundaries rise by one.
            Assert.Equal([0, 1, 2, 3], battle.SegmentIdx);

            // The index counts within the decks of the chosen kind, so 0 now means quest deck 12
            // and no longer battle deck 11.
            avatar.SetDeckEditorKind(Const.DeckKindQuest);
            Assert.Equal(12, CardInventory.GetInventoryDic(0).DeckId);
            // A deck index without a deck edits a new deck.
            Assert.Equal(-1, CardInventory.GetInventoryDic(1).DeckId);
        }
        finally
        {
            player.Avatar = previous;
            AvatarPartInventory.ResetData();
        }
    }

    [Fact]
    public void TheRegistryCountsDeletesAndReportsUnknownIds()
    {
        Own((1, SwordCard), (2, SwordCard), (3, GearCard));
        // Inventory id 3 is registered again with another card. The later entry replaces the gear
        // copy, so the gear card vanishes from the owned ids.
        Own((3, LeafCard));
        Assert.Equal([SwordCard, LeafCard], CardInventory.GetAllCardsIds().Order());
        Assert.Equal(2, CardInventory.GetCardCount(SwordCard));
        Assert.Equal(LeafCard, CardInventory.GetCardInventory(3)!.Card.Id);
        CardInventory.DeleteCardInventory(1);
        // Deleting an id that was not registered does nothing.
        CardInventory.DeleteCardInventory(77);
        Assert.Null(CardInventory.GetCardInventory(1));
        Assert.Equal(1, CardInventory.GetCardCount(SwordCard));
    }

    /// <summary>
    /// Arrays inside a tuple compare by reference, so equal groups would count as different. This
    /// comparer checks the ids element by element, in order.
    /// </summary>
    private sealed class GroupComparer : IEqualityComparer<(int Card, int[] Invs)>
    {
        public static readonly GroupComparer Instance = new();

        public bool Equals((int Card, int[] Invs) x, (int Card, int[] Invs) y) => x.Card == y.Card && x.Invs.SequenceEqual(y.Invs);

        public int GetHashCode((int Card, int[] Invs) obj) => obj.Card;
    }
}
