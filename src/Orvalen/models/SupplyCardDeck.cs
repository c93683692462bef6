using System.Globalization;
using Orvalen.Shell;

namespace Orvalen.Models;

/// <summary>
/// One of the avatar's decks: 24 cards in three consecutive character segments. The cards are the shared
/// master-data records; a free position holds the blank card.
/// </summary>
public class SupplyCardDeck
{
    public const int Size = 24;

    /// <summary>Segments per deck, one per character taken into a duel.</summary>
    public const int SegmentCount = 3;

    // Stands in for the blank card when a deck is built before the card table is loaded.
    private static readonly Card unloadedBlank = new(0);

    private readonly int id;
    private readonly int kind;
    private string name;
    private bool verified;
    private Card[] cards;
    private int nextIdxTwo;
    private int nextIdxThree;

    public SupplyCardDeck(SupplyCardDeckParam param)
    {
        ArgumentNullException.ThrowIfNull(param);
        id = param.id;
        name = param.name ?? "";
        verified = param.verified;
        kind = param.kind;
        cards = CardsOf(param);
        (nextIdxTwo, nextIdxThree) = Segments(param.nextIdxTwo, param.nextIdxThree, id);
    }

    public int ID => id;
    public string Name => name;
    public bool Verified => verified;
    public int Kind => kind;
    public int NextIdxTwo => nextIdxTwo;
    public int NextIdxThree => nextIdxThree;

    /// <summary>The 24 cards in position order. Replaced, never changed, by <see cref="UpdateCards"/>.</summary>
    public Card[] Cards => cards;

    /// <summary>The card of <paramref name="cardId"/>, else the blank card, also before the table is loaded.</summary>
    internal static Card CardOf(int cardId) => Card.ID(cardId) ?? unloadedBlank;

    /// <summary>A new array of segment <paramref name="i"/> + 1's cards, for i 0 to 2; none otherwise.</summary>
    public Card[]? CharacterSet(int i) => i switch
    {
        0 => cards[..nextIdxTwo],
        1 => cards[nextIdxTwo..nextIdxThree],
        2 => cards[nextIdxThree..],
        _ => null,
    };

    /// <summary>Per segment the character of its first card that has one, else 0.</summary>
    public int[] GetCharacterID()
    {
        var ids = new int[SegmentCount];
        for (int s = 0; s < SegmentCount; s++)
            ids[s] = CharacterSet(s)!.FirstOrDefault(c => c.CharacterID != 0)?.CharacterID ?? 0;
        return ids;
    }

    /// <summary>Per segment its character id in at least three digits, or the empty text for none.</summary>
    public string[] GetCharacterImgName() =>
        [.. GetCharacterID().Select(c => c == 0 ? "" : c.ToString("D3", CultureInfo.InvariantCulture))];

    public void UpdateCards(bool verified, int nextIdxTwo, int nextIdxThree, int[] param)
    {
        ArgumentNullException.ThrowIfNull(param);
        var fresh = new Card[Size];
        for (int k = 0; k < Size; k++)
            fresh[k] = CardOf(k < param.Length ? param[k] : 0);
        this.verified = verified;
        cards = fresh;
        (this.nextIdxTwo, this.nextIdxThree) = Segments(nextIdxTwo, nextIdxThree, id);
    }

    public void UpdateName(string deckName) => name = deckName ?? "";

    private static Card[] CardsOf(SupplyCardDeckParam param)
    {
        var result = new Card[Size];
        for (int k = 0; k < Size; k++)
            result[k] = CardOf(param[k]);
        return result;
    }

    // The server keeps 0 <= two <= three <= 24; anything else would cut the segments out of the deck.
    private static (int Two, int Three) Segments(int two, int three, int deckId)
    {
        int safeTwo = Math.Clamp(two, 0, Size);
        int safeThree = Math.Clamp(three, safeTwo, Size);
        if (safeTwo != two || safeThree != three)
            Debugger.LogYellow("SupplyCardDeck: deck", deckId, "segment starts", two, three, "clamped to", safeTwo, safeThree);
        return (safeTwo, safeThree);
    }
}
