using Orvalen.Models;

namespace Orvalen.Deck;

/// <summary>
/// The deck being edited, cut into its three character segments of owned copies. The lists are the deck: the deck
/// list changes them in place.
/// </summary>
public sealed class BuilderParamRef
{
    public const int SegmentCount = 3;

    public readonly List<CardInventory>[] SegmentDeckSet = [[], [], []];

    /// <summary>
    /// Cuts <paramref name="cards"/> at the four indexes {0, start of segment 2, start of segment 3, count}. Starts
    /// past the list (copies that ran short) are clamped to it, each segment start to the one before.
    /// </summary>
    public BuilderParamRef(List<CardInventory> cards, int[] segmentIdx)
    {
        ArgumentNullException.ThrowIfNull(cards);
        ArgumentNullException.ThrowIfNull(segmentIdx);
        var bounds = new int[SegmentCount + 1];
        bounds[SegmentCount] = cards.Count;
        for (var i = 1; i < SegmentCount; i++)
            bounds[i] = Math.Clamp(i < segmentIdx.Length ? segmentIdx[i] : cards.Count, bounds[i - 1], cards.Count);
        for (var i = 0; i < SegmentCount; i++)
            SegmentDeckSet[i].AddRange(cards.GetRange(bounds[i], bounds[i + 1] - bounds[i]));
    }

    public int DeckCardCount => SegmentDeckSet[0].Count + SegmentDeckSet[1].Count + SegmentDeckSet[2].Count;

    /// <summary>Segment <paramref name="index"/> mod 3's character: that of its first card with one, else 0.</summary>
    public int GetSegmentCharID(int index)
    {
        foreach (var ci in SegmentDeckSet[Mod(index, SegmentCount)])
            if (ci.Card.CharacterID != 0) return ci.Card.CharacterID;
        return 0;
    }

    public bool IsContainsCharaID(int charID)
    {
        for (var i = 0; i < SegmentCount; i++)
            if (GetSegmentCharID(i) == charID) return true;
        return false;
    }

    /// <summary><paramref name="index"/> mod 4: 0, the cards of segment 1, of segments 1 and 2, all cards.</summary>
    public int GetSegmentIdx(int index)
    {
        var n = 0;
        for (var i = 0; i < Mod(index, SegmentCount + 1); i++) n += SegmentDeckSet[i].Count;
        return n;
    }

    /// <summary>Copies in all three segments whose card has that unique id.</summary>
    public int GetCardCount(int cardUniqueId)
    {
        var n = 0;
        foreach (var segment in SegmentDeckSet)
            foreach (var ci in segment)
                if (ci.Card.CardUniqueId == cardUniqueId) n++;
        return n;
    }

    /// <summary>The card ids of all copies, segment 1 first, in order.</summary>
    public List<int> GetIdList()
    {
        var ids = new List<int>(DeckCardCount);
        foreach (var segment in SegmentDeckSet)
            foreach (var ci in segment)
                ids.Add(ci.Card.Id);
        return ids;
    }

    private static int Mod(int i, int n) => ((i % n) + n) % n;
}
