using System.Text.RegularExpressions;
using Orvalen.Models;
using CardRecord = Orvalen.Models.Card;

namespace Orvalen.Deck;

/// <summary>
/// The binder's filter, one per client: name text, initial pattern, and the price and colour criteria. A criterion
/// in its default state is not applied; once changed it is an explicit list, applied even when empty. Main thread.
/// </summary>
public sealed class CardFilter
{
    public enum FilterType
    {
        NaN = 0,
        Price = 1,
        Color = 2,
        Name = 3,
        Initial = 4,
        All = 5,
    }

    public const string DefaultMatchPattern = "[A-Z]";

    private static readonly ContextSlot<CardFilter> instance = new(static _ => new CardFilter());

    private static readonly int[] defaultPriceCriteria = [1, 2, 3, 4, 5, 6, 7, 8];
    private static readonly int[] defaultColorCriteria = [1, 2, 3, 4, 5];

    /// <summary>A price value of this or more stands for that price or more.</summary>
    private const int PriceFilterButtonsMaxNum = 8;

    private readonly Dictionary<FilterType, List<int>> criteria = [];
    private readonly HashSet<FilterType> explicitTypes = [];
    private string searchString = "";
    private string searchPattern = DefaultMatchPattern;
    private Regex? searchRegex;

    private CardFilter() => Clear();

    public static CardFilter Instance => instance.Value;

    public string SearchString => searchString;

    public string SearchPattern => searchPattern;

    /// <summary>The criterion's values, or none for a type without one; for a default criterion its defaults.</summary>
    public IReadOnlyList<int>? Criteria(FilterType type) => criteria.TryGetValue(type, out var list) ? list : null;

    /// <summary>True once the criterion was changed since the last <see cref="Clear"/>.</summary>
    public bool IsExplicit(FilterType type) => explicitTypes.Contains(type);

    public void Clear()
    {
        criteria[FilterType.Price] = [.. defaultPriceCriteria];
        criteria[FilterType.Color] = [.. defaultColorCriteria];
        explicitTypes.Clear();
        searchPattern = DefaultMatchPattern;
        searchRegex = null;
        searchString = "";
    }

    public void AddCriteria(FilterType type, int[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var list = Explicit(type);
        foreach (var v in values)
            if (!list.Contains(v)) list.Add(v);
    }

    public void RemoveCriteria(FilterType type, int[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var list = Explicit(type);
        list.RemoveAll(v => Array.IndexOf(values, v) >= 0);
    }

    public void AddCriteria(FilterType type, string text)
    {
        text ??= "";
        switch (type)
        {
            case FilterType.Initial:
                searchPattern = text;
                searchRegex = null;
                break;
            case FilterType.Name:
                searchString = text;
                break;
        }
    }

    /// <summary>The entries whose card the player owns, in decks or not, in their order.</summary>
    public static List<KeyValuePair<int, List<CardInventory>>> EditModeFiltering(List<KeyValuePair<int, List<CardInventory>>> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var owned = new HashSet<int>(CardInventory.GetAllCardsIds());
        var result = new List<KeyValuePair<int, List<CardInventory>>>();
        foreach (var e in entries)
            if (owned.Contains(e.Key)) result.Add(e);
        return result;
    }

    /// <summary>The entries that pass the name, initial, price and colour filters.</summary>
    public List<KeyValuePair<int, List<CardInventory>>> Filtering(List<KeyValuePair<int, List<CardInventory>>> entries) =>
        Filtering(entries, null);

    /// <summary>
    /// As <see cref="Filtering(List{KeyValuePair{int, List{CardInventory}}})"/>, keeping only the card ids in
    /// <paramref name="owned"/> when given, in one pass and one new list. Entries keep their input order: every card
    /// matches one price and one colour value at most, and the binder sorts the result by card id.
    /// </summary>
    internal List<KeyValuePair<int, List<CardInventory>>> Filtering(List<KeyValuePair<int, List<CardInventory>>> entries, HashSet<int>? owned)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var prices = explicitTypes.Contains(FilterType.Price) ? criteria[FilterType.Price] : null;
        var colors = explicitTypes.Contains(FilterType.Color) ? criteria[FilterType.Color] : null;
        var initial = searchPattern != DefaultMatchPattern ? Initial() : null;
        var name = searchString.Length > 0 ? searchString : null;
        var result = new List<KeyValuePair<int, List<CardInventory>>>(entries.Count);
        foreach (var e in entries)
        {
            if (owned is not null && !owned.Contains(e.Key)) continue;
            if (prices is null && colors is null && initial is null && name is null)
            {
                result.Add(e);
                continue;
            }
            var card = CardRecord.ID(e.Key);
            if (card is null) continue;
            if (name is not null && !card.Name.Contains(name, StringComparison.Ordinal)) continue;
            if (initial is not null && !PassesInitial(card, initial)) continue;
            if (prices is not null && !PassesPrice(card.Price, prices)) continue;
            if (colors is not null && !colors.Contains(card.Color)) continue;
            result.Add(e);
        }
        return result;
    }

    private Regex Initial() => searchRegex ??= new Regex(searchPattern);

    private static bool PassesInitial(CardRecord card, Regex pattern) =>
        card.CharacterID > 0 && Library.CharaID(card.CharacterID) is { } entry && pattern.IsMatch(entry.AbName);

    private static bool PassesPrice(int price, List<int> values)
    {
        foreach (var v in values)
            if (v < PriceFilterButtonsMaxNum ? price == v : price >= v) return true;
        return false;
    }

    private List<int> Explicit(FilterType type)
    {
        if (!criteria.TryGetValue(type, out var list))
        {
            list = [];
            criteria[type] = list;
        }
        explicitTypes.Add(type);
        return list;
    }
}
