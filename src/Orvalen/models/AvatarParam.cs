using System.Globalization;

namespace Orvalen.Models;

/// <summary>
/// The avatar record as the data server sends it: counters, owned parts, decks, owned cards and character
/// levels as parallel lists. Outside input: <see cref="Problem"/> says whether the lists can be applied.
/// </summary>
public class AvatarParam
{
    public int id;
    public string name = "";
    public int gems;
    public int rGems;
    public int chaosiumWhite, chaosiumGreen, chaosiumBlue, chaosiumRed, chaosiumYellow;
    public int exp;
    public int level;

    public int partNum;
    public int[] partInvIdSet = [];
    public int[] partIdSet = [];
    public int[] partUsedSet = [];
    public int[] partEndAtSet = [];

    public int deckInvMax;
    public int[] deckIdSet = [];

    /// <summary>The deck names joined by ","; the empty text means no decks.</summary>
    public string deckNameSet = "";

    /// <summary>Per deck "True" or "False" in any letter case, joined by ",".</summary>
    public string deckVerifiedSet = "";

    /// <summary>List k (1 to 24) holds, for every deck, the card id at position k - 1.</summary>
    public int[] deckCard1IdSet = [], deckCard2IdSet = [], deckCard3IdSet = [], deckCard4IdSet = [], deckCard5IdSet = [], deckCard6IdSet = [];
    public int[] deckCard7IdSet = [], deckCard8IdSet = [], deckCard9IdSet = [], deckCard10IdSet = [], deckCard11IdSet = [], deckCard12IdSet = [];
    public int[] deckCard13IdSet = [], deckCard14IdSet = [], deckCard15IdSet = [], deckCard16IdSet = [], deckCard17IdSet = [], deckCard18IdSet = [];
    public int[] deckCard19IdSet = [], deckCard20IdSet = [], deckCard21IdSet = [], deckCard22IdSet = [], deckCard23IdSet = [], deckCard24IdSet = [];

    public int[] nextIdxTwoSet = [];
    public int[] nextIdxThreeSet = [];
    public int[] cardInvIdSet = [];
    public int[] cardInvCcIdSet = [];
    public int[] clCharaIDSet = [];
    public int[] clLevelSet = [];
    public int[] clPointSet = [];
    public int[] clStoryNum = [];
    public int[] deckCardKindSet = [];
    public bool hasInvited;

    public int energy;
    public int energyMax;
    public int recoveryInterval;
    public int remainTime;

    /// <summary>The card ids at deck position <paramref name="position"/> (0 to 23) of every deck.</summary>
    public int[] DeckCardIdSet(int position) => position switch
    {
            0 => deckCard1IdSet,
            1 => deckCard2IdSet,
            2 => deckCard3IdSet,
            3 => deckCard4IdSet,
            4 => deckCard5IdSet,
            5 => deckCard6IdSet,
            6 => deckCard7IdSet,
            7 => deckCard8IdSet,
            8 => deckCard9IdSet,
            9 => deckCard10IdSet,
            10 => deckCard11IdSet,
            11 => deckCard12IdSet,
            12 => deckCard13IdSet,
            13 => deckCard14IdSet,
            14 => deckCard15IdSet,
            15 => deckCard16IdSet,
            16 => deckCard17IdSet,
            17 => deckCard18IdSet,
            18 => deckCard19IdSet,
            19 => deckCard20IdSet,
            20 => deckCard21IdSet,
            21 => deckCard22IdSet,
            22 => deckCard23IdSet,
            23 => deckCard24IdSet,
        _ => throw new ArgumentOutOfRangeException(nameof(position), position, "a deck has positions 0 to 23"),
    } ?? [];

    /// <summary>The deck names; none for the empty text.</summary>
    public string[] DeckNames() => string.IsNullOrEmpty(deckNameSet) ? [] : deckNameSet.Split(',');

    /// <summary>
    /// Null when every list is at least as long as the list or count that indexes it and every verified text
    /// is a boolean; else what is wrong. Longer lists are fine.
    /// </summary>
    public string? Problem()
    {
        if (partNum < 0) return "negative part count " + partNum;
        if ((Short(partInvIdSet, partNum) ?? Short(partIdSet, partNum) ?? Short(partUsedSet, partNum)) is { } parts)
            return "part lists shorter than the part count " + partNum + ": " + parts;

        int decks = DeckNames().Length;
        if (decks > 0)
        {
            var verified = (deckVerifiedSet ?? "").Split(',');
            if (verified.Length < decks) return "verified flags for " + verified.Length + " of " + decks + " decks";
            for (int i = 0; i < decks; i++)
                if (!bool.TryParse(verified[i], out _)) return "deck " + i + " verified flag is not a boolean: " + verified[i];
            if ((Short(deckIdSet, decks) ?? Short(nextIdxTwoSet, decks) ?? Short(nextIdxThreeSet, decks) ?? Short(deckCardKindSet, decks)) is { } perDeck)
                return "deck lists shorter than the " + decks + " deck names: " + perDeck;
            for (int k = 0; k < SupplyCardDeck.Size; k++)
                if (Short(DeckCardIdSet(k), decks) is { } cards)
                    return "card list " + (k + 1).ToString(CultureInfo.InvariantCulture) + " shorter than the " + decks + " deck names: " + cards;
        }

        int owned = cardInvCcIdSet?.Length ?? 0;
        if (Short(cardInvIdSet, owned) is { } inventory) return "card inventory ids shorter than the card ids: " + inventory;

        int characters = clCharaIDSet?.Length ?? 0;
        if ((Short(clLevelSet, characters) ?? Short(clPointSet, characters) ?? Short(clStoryNum, characters)) is { } levels)
            return "character lists shorter than the character ids: " + levels;
        return null;
    }

    private static string? Short(int[]? values, int needed)
    {
        int length = values?.Length ?? 0;
        return length < needed ? length + " < " + needed : null;
    }
}
