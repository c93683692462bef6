using Orvalen.Models;

namespace Orvalen.Tests.Models;

/// <summary>Small master data and avatar records for the avatar, deck and inventory tests.</summary>
internal static class AvatarFixture
{
    // Cards 9401-9404 of characters 41, 42, 43 and an uncharactered 9404; parts 9401-9403 of types 2, 9, 4.
    public const int SwordCard = 9401, GearCard = 9402, LeafCard = 9403, PlainCard = 9404;

    public static void LoadMasterData()
    {
        Card.InitData([
            new CardParam { id = SwordCard, charactor_id = 41, craftable = true },
            new CardParam { id = GearCard, charactor_id = 42 },
            new CardParam { id = LeafCard, charactor_id = 43, craftable = true },
            new CardParam { id = PlainCard },
        ]);
        AvatarPart.InitData([
            new AvatarPartParam { id = 9401, parts_type = 2 },
            new AvatarPartParam { id = 9402, parts_type = 9 },
            new AvatarPartParam { id = 9403, parts_type = 4 },
        ]);
    }

    /// <summary>A deck param whose positions hold <paramref name="cardIds"/>, the rest free.</summary>
    public static SupplyCardDeckParam Deck(int id, int two, int three, params int[] cardIds)
    {
        var deck = new SupplyCardDeckParam { id = id, name = "deck" + id, nextIdxTwo = two, nextIdxThree = three };
        for (int k = 0; k < cardIds.Length; k++) deck[k] = cardIds[k];
        return deck;
    }

    /// <summary>
    /// Avatar 7: parts 501 (9401, off), 502 (9402, worn), 503 (9403, worn); a battle deck 11 "Red" and a quest
    /// deck 12 "Quest"; copies 601 and 602 of the sword card and 603 of the gear card; characters 41 and 42.
    /// </summary>
    public static AvatarParam Record()
    {
        var record = new AvatarParam
        {
            id = 7, name = "Ren", gems = 10, rGems = 20, exp = 3, level = 4, deckInvMax = 3, hasInvited = true,
            chaosiumWhite = 1, chaosiumGreen = 2, chaosiumBlue = 3, chaosiumRed = 4, chaosiumYellow = 5,
            partNum = 3, partInvIdSet = [501, 502, 503], partIdSet = [9401, 9402, 9403], partUsedSet = [0, 1, 1],
            deckIdSet = [11, 12], deckNameSet = "Red,Quest", deckVerifiedSet = "True,false",
            nextIdxTwoSet = [1, 8], nextIdxThreeSet = [2, 16], deckCardKindSet = [0, 1],
            cardInvIdSet = [601, 602, 603], cardInvCcIdSet = [SwordCard, SwordCard, GearCard],
            clCharaIDSet = [41, 42], clLevelSet = [2, 3], clPointSet = [5, 6], clStoryNum = [1, 0],
        };
        record.deckCard1IdSet = [SwordCard, GearCard];
        record.deckCard2IdSet = [SwordCard, 0];
        record.deckCard3IdSet = [GearCard, 0];
        for (int k = 4; k <= 24; k++)
            typeof(AvatarParam).GetField("deckCard" + k + "IdSet")!.SetValue(record, new[] { 0, 0 });
        return record;
    }
}
