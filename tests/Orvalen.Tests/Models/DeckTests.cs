/*
 * Checks how SupplyCardDeck splits its 24 slots into three segments by two start indexes, and
 * which character each segment gets. The world field is bound before the constructor body loads
 * the fixture's master data, so the card ids resolve in this test's own context until Dispose
 * gives it up.
 */
using Orvalen.Models;
using static Orvalen.Tests.Models.AvatarFixture;

namespace Orvalen.Tests.Models;

public sealed class DeckTests : IDisposable
{
    // Registries, inventories and seams of this class's own client world.
    private readonly IDisposable world = ClientContext.Bind(new ClientContext());

    public void Dispose() => world.Dispose();

    public DeckTests() => LoadMasterData();

    [Fact]
    public void ThreeSegmentsOfEightCardsEach()
    {
        var cards = Enumerable.Repeat(SwordCard, 8).Concat(Enumerable.Repeat(GearCard, 8)).Concat(Enumerable.Repeat(LeafCard, 8)).ToArray();
        var deck = new SupplyCardDeck(AvatarFixture.Deck(1, 8, 16, cards));
        Assert.All(Enumerable.Range(0, 3), s => Assert.Equal(8, deck.CharacterSet(s)!.Length));
        // An index outside 0 to 2 gives null, while a segment without cards gives an empty array.
        Assert.Null(deck.CharacterSet(3));
        Assert.Null(deck.CharacterSet(-1));
        Assert.Equal([41, 42, 43], deck.GetCharacterID());
        Assert.Equal(["041", "042", "043"], deck.GetCharacterImgName());
    }

    [Fact]
    public void AnEmptyMiddleSegmentHasNoCharacter()
    {
        // Both starts are 2, so segment 1 has no slots and LeafCard in slot 2 opens segment 2.
        var deck = new SupplyCardDeck(AvatarFixture.Deck(1, 2, 2, SwordCard, SwordCard, LeafCard));
        Assert.Empty(deck.CharacterSet(1)!);
        Assert.Equal([41, 0, 43], deck.GetCharacterID());
        Assert.Equal(["041", "", "043"], deck.GetCharacterImgName());
    }

    [Fact]
    public void ASegmentTakesTheCharacterOfItsFirstCardThatHasOne()
    {
        // Segment 1 covers slots 0 to 2. The blank and the plain card have no character, so 42
        // comes from the third.
        var deck = new SupplyCardDeck(AvatarFixture.Deck(1, 0, 3, 0, PlainCard, GearCard));
        Assert.Equal([0, 42, 0], deck.GetCharacterID());
        Assert.Equal(0, deck.Cards[0].Id);
        Assert.Equal(0, deck.Cards[23].Id);
    }

    [Fact]
    public void AnUnknownCardIdHoldsTheBlankCard()
    {
        var deck = new SupplyCardDeck(AvatarFixture.Deck(1, 1, 1, 9499));
        Assert.Equal(0, deck.Cards[0].Id);
    }

    [Fact]
    public void UpdatingCardsKeepsNameAndKindAndReplacesTheArray()
    {
        var param = AvatarFixture.Deck(5, 1, 2, SwordCard);
        param.kind = Const.DeckKindQuest;
        var deck = new SupplyCardDeck(param);
        var before = deck.Cards;
        deck.UpdateCards(true, 0, 1, [GearCard]);
        Assert.Equal(("deck5", Const.DeckKindQuest, true), (deck.Name, deck.Kind, deck.Verified));
        Assert.NotSame(before, deck.Cards);
        // The array taken earlier keeps its old card, so its holder sees no change.
        Assert.Equal(SwordCard, before[0].Id);
        Assert.Equal(GearCard, deck.Cards[0].Id);
        deck.UpdateName("renamed");
        Assert.Equal("renamed", deck.Name);
    }

    /// <summary>
    /// Starts are held within 0 to 24, and the third segment cannot start before the second: 10 and
    /// 5 become 10 and 10.
    /// </summary>
    [Theory]
    [InlineData(-4, 30, 0, 24)]
    [InlineData(10, 5, 10, 10)]
    [InlineData(25, 26, 24, 24)]
    public void SegmentStartsOutsideTheDeckAreClamped(int two, int three, int safeTwo, int safeThree)
    {
        var deck = new SupplyCardDeck(AvatarFixture.Deck(1, two, three, SwordCard));
        Assert.Equal((safeTwo, safeThree), (deck.NextIdxTwo, deck.NextIdxThree));
        Assert.Equal(24, Enumerable.Range(0, 3).Sum(s => deck.CharacterSet(s)!.Length));
    }
}
