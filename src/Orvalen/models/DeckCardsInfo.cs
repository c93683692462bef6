namespace Orvalen.Models;

/// <summary>
/// The deck editor's starting record: the deck as owned copies in position order, its segment boundaries,
/// and the other owned copies grouped by card id (with empty groups for craftable cards not owned).
/// </summary>
public class DeckCardsInfo
{
    public const string NewDeckName = "New Deck";

    public int DeckId;
    public string Name;

    /// <summary>0, the start of segment 2, the start of segment 3, the number of entries in <see cref="Deck"/>.</summary>
    public int[] SegmentIdx;
    public List<CardInventory> Deck;
    public List<KeyValuePair<int, List<CardInventory>>> Cards;

    public DeckCardsInfo(int id, string name, int[] segmentIdx, List<CardInventory> deck, List<KeyValuePair<int, List<CardInventory>>> cards)
    {
        DeckId = id;
        Name = name;
        SegmentIdx = segmentIdx;
        Deck = deck;
        Cards = cards;
    }
}
