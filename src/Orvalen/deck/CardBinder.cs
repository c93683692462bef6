/*
 * Keeps the copies a player can still put in a deck as entries of card id and copy list, and shows
 * one page of them on a fixed set of card views. Init must run first, then setCardsData; a refill
 * goes from filteringCards, which makes the sorted filteredCards, to showCurrentCards, which fills
 * the views from pageTopIndex, to setButtonEnable. PopCard, Add and Delete change the copy lists
 * in place and refresh labels and shading through UpdateCount without a refill. Counts of owned
 * cards and NEW marks come from the nested BinderCache, which has to be told when a card's
 * ownership changes.
 */
using System.Globalization;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;
using Card = Orvalen.Battle.Card;
using CardFader = Orvalen.Battle.CardFader;
using CardShader = Orvalen.Battle.CardShader;
using CardRecord = Orvalen.Models.Card;

namespace Orvalen.Deck;

/// <summary>
/// The deck editor's paged collection: one card view per card id with the copies outside the edited deck as "xN",
/// shading for whether it can be used, the NEW mark, and two page buttons. Edit mode shows owned cards eight to a
/// page; craft mode also the craftable cards not owned, twelve to a page. Main thread only.
/// </summary>
public sealed class CardBinder : Component
{
#pragma warning disable IDE1006 // kept: the binder's given names (setCardsData, filteringCards, showCurrentCards, updateCardObject, setButtonEnable)
    public enum Mode
    {
        Edit = 0,
        Craft = 1,
    }

    public const string PrevPageButtonName = "PrevPageButton";
    public const string NextPageButtonName = "NextPageButton";

    public static readonly IReadOnlyDictionary<Mode, int> CardsMaxNumInPage = new Dictionary<Mode, int> { [Mode.Edit] = 8, [Mode.Craft] = 12 };

    // Craft mode's slot order over the twelve views: views 8 to 11 lengthen each row to six.
    private static readonly int[] craftSlots = [0, 1, 2, 3, 8, 9, 4, 5, 6, 7, 10, 11];
    /// <summary>
    /// Labels x0 to x99 are made once, so filling a page builds no strings for usual counts; entry
    /// 0 also serves UpdateCount as the mark of a card without copies.
    /// </summary>
    private static readonly string[] countLabels = [.. Enumerable.Range(0, 100).Select(n => "x" + n.ToString(CultureInfo.InvariantCulture))];

    /// <summary>
    /// The views in the order Init received them, which is not the order on screen in craft mode;
    /// use CurrentCards to go from a slot to a view.
    /// </summary>
    public List<Card> currentCards = [];
    public int currentCardsLength;
    /// <summary>
    /// The caller's own list, not a copy: Add, Delete and PopCard change it and the copy lists
    /// inside it.
    /// </summary>
    public List<KeyValuePair<int, List<CardInventory>>> binderCards = [];
    public List<KeyValuePair<int, List<CardInventory>>> filteredCards = [];
    /// <summary>
    /// An index into filteredCards, not a page number; ShowCharacterCards can set it to a value
    /// that is no multiple of the page size.
    /// </summary>
    public int pageTopIndex;
    public Button? prevPageButton;
    public Button? nextPageButton;
    public SceneObject? dragCard;
    public Mode currentMode = Mode.Edit;

    private readonly List<Card> slotViews = [];

    // What each view shows and how it is shaded, so a page filled again with the same card and look skips the shader.
    private readonly Dictionary<Card, (int Id, CardShader.Type Look)> shaded = [];
    /// <summary>
    /// The owned card ids handed to the filter in edit mode; null means they are read again at the
    /// next filtering.
    /// </summary>
    private HashSet<int>? owned;
    private KeyValuePair<int, List<CardInventory>>[] sortScratch = [];

    /// <summary>The editor asked for copy limits, counts and the card information; none outside the editor.</summary>
    internal DeckEditController? Editor { get; set; }

    /// <summary>The twelve views in slot order of the current mode.</summary>
    public IReadOnlyList<Card> CurrentCards
    {
        // The same list is cleared and refilled on each read, so a result must not be kept across
        // another read. In craft mode slot 4 gives view 8 and slot 6 gives view 4; with fewer than
        // twelve views the plain order is used.
        get
        {
            slotViews.Clear();
            if (currentMode == Mode.Craft && currentCards.Count >= craftSlots.Length)
                foreach (var v in craftSlots) slotViews.Add(currentCards[v]);
            else slotViews.AddRange(currentCards);
            return slotViews;
        }
    }

    private int PageSize => CardsMaxNumInPage[currentMode];

    /// <summary>
    /// The creation steps: the cache emptied, the click handler on every view, the fade frame, views 8 to 11 hidden,
    /// every view's home and holder. The screen calls it once after placing the views.
    /// </summary>
    public void Init(IEnumerable<Card> views)
    {
        ArgumentNullException.ThrowIfNull(views);
        BinderCache.ClearAll();
        currentCards = [.. views];
        for (var i = 0; i < currentCards.Count; i++)
        {
            var view = currentCards[i];
            // Each call adds the handler again, so a second Init with the same views would open
            // the card information twice per click.
            view.ClickCardEvent += OnClickCard;
            view.CardFader?.SetShader(CardFader.Type.Fade);
            view.SetBasePosition();
            view.Holder = Card.CardHolder.Binder;
            view.SetAllPoint();
            if (i >= CardsMaxNumInPage[Mode.Edit]) view.SceneObject.SetActive(false);
        }
    }

    public void setCardsData(List<KeyValuePair<int, List<CardInventory>>> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        binderCards = entries;
        // The order from here matters: the filter needs the fresh owned ids, the page needs the
        // filtered list, and the buttons need the page index that showCurrentCards has settled.
        owned = null;
        filteringCards();
        showCurrentCards(0);
        setButtonEnable();
    }

    public void UpdateCardFilter()
    {
        // The old top index is kept, and showCurrentCards pulls it back if the filtered list has
        // become shorter.
        filteringCards();
        showCurrentCards(pageTopIndex);
        setButtonEnable();
    }

    public void ShowCurrentCards() => showCurrentCards(pageTopIndex);

    public void ShowCharacterCards(int characterId)
    {
        // The list is sorted by card id, so this finds the character's card with the lowest id,
        // which then takes the first slot. Without a match the current page is only drawn again.
        var at = filteredCards.FindIndex(e => SupplyCardDeck.CardOf(e.Key).CharacterID == characterId);
        if (at >= 0 && at != pageTopIndex)
        {
            showCurrentCards(at);
            setButtonEnable();
        }
        else showCurrentCards(pageTopIndex);
    }

    public void TurnPrevPage()
    {
        // The clamp brings an unaligned top back to the start: in edit mode a top of 3 goes to 0,
        // not to -5.
        pageTopIndex = Math.Max(pageTopIndex - PageSize, 0);
        showCurrentCards(pageTopIndex);
        setButtonEnable();
    }

    public void TurnNextPage()
    {
        if (pageTopIndex + PageSize < filteredCards.Count) pageTopIndex += PageSize;
        showCurrentCards(pageTopIndex);
        setButtonEnable();
    }

    /// <summary>Takes the first copy out of the card's entry; none, changing nothing, when it has no copy.</summary>
    public CardInventory? PopCard(int cardId)
    {
        if (GetCardInventories(cardId) is not { Count: > 0 } copies) return null;
        var ci = copies[0];
        // The copy leaves the binder's list only; the cached owned counts and the owned ids stay
        // as they are, unlike in Add and Delete.
        copies.RemoveAt(0);
        UpdateCount(ci.Card.Id);
        return ci;
    }

    public void Add(CardInventory ci)
    {
        ArgumentNullException.ThrowIfNull(ci);
        var cardId = ci.Card.Id;
        // The cached counts go before UpdateCount runs, since in craft mode it reads the label's
        // number from that cache.
        BinderCache.DeleteCache(cardId);
        owned = null;
        if (GetCardInventories(cardId) is { } copies) copies.Add(ci);
        else binderCards.Add(new(cardId, [ci]));
        UpdateCount(cardId);
    }

    public void Delete(int cardId, int cardInvId, bool updateCount)
    {
        BinderCache.DeleteCache(cardId);
        owned = null;
        if (GetCardInventories(cardId) is not { } copies) return;
        // The entry stays even when its last copy goes, so the card can still be listed with x0.
        copies.RemoveAll(c => c.InventoryID == cardInvId);
        if (updateCount) UpdateCount(cardId);
    }

    public void UpdateCount(int cardId)
    {
        // An inactive binder and a card outside the current page are left alone; their views get
        // fresh values when a page is next filled.
        if (!SceneObject.ActiveInHierarchy) return;
        var slot = IndexOf(cardId);
        if (slot < 0) return;
        var view = CurrentCards[slot];
        if (currentMode == Mode.Craft)
        {
            view.NumText?.Text = CountLabel(BinderCache.GetCardsNumInInventories(cardId));
            return;
        }
        view.NumText?.Text = CountLabel(GetCardInventories(cardId)?.Count ?? 0);
        var card = SupplyCardDeck.CardOf(cardId);
        var room = Editor?.CheckMaxNumPerCards(card.CardUniqueId, card.Max) ?? true;
        // The copy limit is checked by unique id, which several card ids may share, so a change to
        // one card can turn the others usable or not. Each view's own label tells whether it has
        // copies, which is why the changed card's label is set before this loop.
        foreach (var other in currentCards)
        {
            if (other.CardData is not { } shown || shown.CardUniqueId != card.CardUniqueId) continue;
            var usable = room && other.NumText?.Text != countLabels[0];
            Shade(other, usable ? CardShader.Type.Normal : CardShader.Type.GrayScale, usable ? Card.CardTouchMode.Pickup : Card.CardTouchMode.Clickable);
        }
    }

    /// <summary>The card's entry list itself, or none.</summary>
    public List<CardInventory>? GetCardInventories(int cardId)
    {
        foreach (var e in binderCards)
            if (e.Key == cardId) return e.Value;
        return null;
    }

    public int IndexOf(int cardId)
    {
        var at = filteredCards.FindIndex(e => e.Key == cardId);
        if (at < 0) return -1;
        // With a top of 8 in edit mode, entry 10 is slot 2, while entries 7 and 16 give -1 and 8
        // and so are off the page.
        var slot = at - pageTopIndex;
        return slot >= 0 && slot < PageSize ? slot : -1;
    }

    public int[] GetLookedCardIds() => BinderCache.GetLookedCardIds();

    /// <summary>
    /// Sets the mode only; the filter, page and buttons follow at the next setCardsData or
    /// UpdateCardFilter.
    /// </summary>
    public void SwitchMode(Mode mode) => currentMode = mode;

    public Mode GetCurrentMode() => currentMode;

    public void OnBeginDrag(PointerEventData e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (dragCard is not null) dragCard.Transform.Position = new System.Numerics.Vector3(e.Position, 0);
    }

    private void setButtonEnable()
    {
        prevPageButton?.Interactable = pageTopIndex != 0;
        // With eight to a page and a top of 0, eight entries leave the button off and nine turn it
        // on.
        nextPageButton?.Interactable = pageTopIndex + PageSize < filteredCards.Count;
    }

    private void OnClickCard(object? sender, EventArgs e)
    {
        if (sender is Card view) Editor?.ShowCardInfo(view.ID);
    }

    private void filteringCards()
    {
        List<KeyValuePair<int, List<CardInventory>>> result;
        if (currentMode == Mode.Edit)
        {
            owned ??= [.. CardInventory.GetAllCardsIds()];
            result = CardFilter.Instance.Filtering(binderCards, owned);
        }
        else result = CardFilter.Instance.Filtering(binderCards);
        StableSortById(result);
        filteredCards = result;
    }

    private void showCurrentCards(int top)
    {
        var n = filteredCards.Count;
        // A top past the end falls back to the last entry, not to a page start: with 10 entries a
        // top of 16 becomes 9 and one card shows. An empty list gives 0 and hides the page's
        // views, and a negative top keeps the current index.
        if (top >= n) pageTopIndex = Math.Max(n - 1, 0);
        else if (top >= 0) pageTopIndex = top;
        var size = PageSize;
        currentCardsLength = Math.Min(size, n - pageTopIndex);
        var views = CurrentCards;
        for (var k = 0; k < size && k < views.Count; k++)
        {
            var view = views[k];
            if (k < currentCardsLength)
            {
                view.SceneObject.SetActive(true);
                updateCardObject(view, filteredCards[pageTopIndex + k]);
                view.CardFader?.SetAlpha(1);
            }
            else view.SceneObject.SetActive(false);
        }
    }

    private void updateCardObject(Card view, KeyValuePair<int, List<CardInventory>> entry)
    {
        var cardId = entry.Key;
        // The card is set before Shade, which compares the view's ID with the one it shaded last.
        view.SetCard(cardId);
        view.NumText?.SceneObject.SetActive(true);
        var card = SupplyCardDeck.CardOf(cardId);
        if (currentMode == Mode.Edit)
        {
            var n = entry.Value.Count;
            var room = Editor?.CheckMaxNumPerCards(card.CardUniqueId, card.Max) ?? true;
            var usable = n > 0 && room;
            Shade(view, usable ? CardShader.Type.Normal : CardShader.Type.GrayScale, usable ? Card.CardTouchMode.Pickup : Card.CardTouchMode.Clickable);
            view.NumText?.Text = CountLabel(n);
        }
        else
        {
            var o = BinderCache.GetCardsNumInInventories(cardId);
            var m = BinderCache.GetCardsMaxNumInDecks(cardId);
            var b = Editor?.GetCountInBuilder(cardId) ?? 0;
            // A card not owned is blue; an owned one is grey once a saved deck or the edited deck
            // holds as many copies as are owned. With 3 owned, 1 in decks and 2 in the builder it
            // is normal; a third in the builder makes it grey.
            var look = o == 0 ? CardShader.Type.OldBlue : m >= o || b >= o ? CardShader.Type.GrayScale : CardShader.Type.Normal;
            Shade(view, look, Card.CardTouchMode.Clickable);
            view.NumText?.Text = CountLabel(o);
        }
        view.NewMark?.SceneObject.SetActive(BinderCache.isNewCard(cardId));
    }

    private void Shade(Card view, CardShader.Type look, Card.CardTouchMode mode)
    {
        // Set before the early return because the remembered pair covers only card and look, so a
        // changed touch mode would otherwise be lost.
        view.TouchMode = mode;
        if (shaded.TryGetValue(view, out var was) && was == (view.ID, look)) return;
        shaded[view] = (view.ID, look);
        view.CardShader?.SetShader(look);
    }

    internal static string CountLabel(int n) => n >= 0 && n < countLabels.Length ? countLabels[n] : "x" + n.ToString(CultureInfo.InvariantCulture);

    // A stable merge sort by card id on a scratch buffer the binder keeps, so a filtering allocates only its list.
    private void StableSortById(List<KeyValuePair<int, List<CardInventory>>> list)
    {
        var n = list.Count;
        if (n < 2) return;
        // One buffer holds both halves, source and target, of n entries each; it only grows, and
        // starts at 64 or more.
        if (sortScratch.Length < n * 2) sortScratch = new KeyValuePair<int, List<CardInventory>>[Math.Max(n * 2, 64)];
        var a = sortScratch.AsSpan(0, n);
        var b = sortScratch.AsSpan(n, n);
        for (var i = 0; i < n; i++) a[i] = list[i];
        // Each pass merges sorted runs of the given width into runs twice as long. Keys 5, 3, 9,
        // 1, 4 become 3, 5, 1, 9, 4, then 1, 3, 5, 9, 4, then 1, 3, 4, 5, 9. On equal keys the
        // left run goes first, which keeps the sort stable.
        for (var width = 1; width < n; width *= 2)
        {
            for (var lo = 0; lo < n; lo += 2 * width)
            {
                // Both bounds stop at n, so a last run that is short or has no partner is simply
                // copied over.
                int mid = Math.Min(lo + width, n), hi = Math.Min(lo + 2 * width, n);
                int i = lo, j = mid, k = lo;
                while (i < mid && j < hi) b[k++] = a[j].Key < a[i].Key ? a[j++] : a[i++];
                while (i < mid) b[k++] = a[i++];
                while (j < hi) b[k++] = a[j++];
            }
            // The target becomes the next pass's source, so after the loop the sorted entries are
            // in a, whichever half that is.
            var t = a;
            a = b;
            b = t;
        }
        for (var i = 0; i < n; i++) list[i] = a[i];
        // Clears the used part so that the kept buffer does not hold on to copy lists the binder
        // has dropped.
        Array.Clear(sortScratch, 0, n * 2);
    }

    /// <summary>Counts and NEW marks by card id, kept until a card changes; the card information panel reads it too.</summary>
    public static class BinderCache
    {
        private static readonly ContextSlot<Maps> maps = new(static _ => new Maps());

        public static void ClearAll() => maps.Value = new Maps();

        public static int GetCardsNumInInventories(int cardId)
        {
            var m = maps.Value.cardsNumInInventories;
            if (!m.TryGetValue(cardId, out var n)) m[cardId] = n = CardInventory.GetCardCount(cardId);
            return n;
        }

        public static int GetCardsMaxNumInDecks(int cardId)
        {
            var m = maps.Value.cardsMaxNumInDecksCache;
            // Without an avatar the count is 0, and that 0 is cached like any other until the
            // card's entry is deleted or the cache cleared.
            if (!m.TryGetValue(cardId, out var n)) m[cardId] = n = Player.Instance.Avatar?.GetCardsMaxNumInDecks(cardId) ?? 0;
            return n;
        }

#pragma warning disable IDE1006 // kept: the cache's given name
        public static bool isNewCard(int cardId)
#pragma warning restore IDE1006
        {
            var m = maps.Value.newMarkCache;
            // A card is new when it is owned and has no card flag yet; the answer is kept, so a
            // flag set later does not change the mark until ClearAll.
            if (!m.TryGetValue(cardId, out var isNew))
                m[cardId] = isNew = Array.IndexOf(CardInventory.GetAllCardsIds(), cardId) >= 0 && !FlagManager.Instance.HasFlag(cardId, FlagManager.Kind.Card);
            return isNew;
        }

        /// <summary>
        /// Lists only cards whose mark was asked for and came out new since the last ClearAll;
        /// cards on pages not yet shown are missing unless something else asked for them.
        /// </summary>
        public static int[] GetLookedCardIds() => [.. maps.Value.newMarkCache.Where(kv => kv.Value).Select(kv => kv.Key)];

        /// <summary>
        /// Drops the two counts but keeps the NEW mark, so GetLookedCardIds still reports the card
        /// after its copies change.
        /// </summary>
        public static void DeleteCache(int cardId)
        {
            maps.Value.cardsNumInInventories.Remove(cardId);
            maps.Value.cardsMaxNumInDecksCache.Remove(cardId);
        }

        private sealed class Maps
        {
#pragma warning disable IDE1006 // kept: the cache's map names
            public readonly Dictionary<int, bool> newMarkCache = [];
            public readonly Dictionary<int, int> cardsMaxNumInDecksCache = [];
            public readonly Dictionary<int, int> cardsNumInInventories = [];
#pragma warning restore IDE1006
        }
    }
#pragma warning restore IDE1006
}
