namespace Orvalen.Models;

/// <summary>
/// How the duel models turn a card id into its master-data record. The registry already answers an
/// unknown id with its blank card; the fallback blank only covers a registry that holds no blank card
/// at all, so a server id can never put a hole into a seat's or the table's lists.
/// </summary>
internal static class DuelCards
{
    private static readonly Card blank = new(0);
    private static readonly ContextSlot<Func<int, Card?>> lookup = new(static _ => Card.ID);

    internal static Func<int, Card?> Lookup
    {
        get => lookup.Value;
        set => lookup.Value = value ?? Card.ID;
    }

    internal static Card Record(int id) => Lookup(id) ?? blank;
}
