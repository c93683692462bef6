/*
 * Checks the card filter at two levels: first by setting criteria on CardFilter.Instance and
 * filtering a list of entries, then by working the panels of an opened editor and reading back the
 * criteria or the binder's cards. Both levels share that one instance, so a panel's toggle is
 * judged by what it leaves there. Expected results are written as comma-separated ids or values,
 * which keeps the theory tables short. Tests that count binder cards must own them before opening
 * the editor.
 */
using Orvalen.Deck;
using Orvalen.Models;
using static Orvalen.Tests.Deck.DeckEditWorld;

namespace Orvalen.Tests.Deck;

/// <summary>The binder filter on the sample cards, and its panels on the editor's scene.</summary>
public sealed class CardFilterTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new test object for every case, so each row of a theory gets its own world.
    /// </summary>
    private readonly DeckEditWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The inventory lists are empty on purpose: the filter has to decide by card id, and having no
    /// copies must not exclude a card.
    /// </summary>
    private static List<KeyValuePair<int, List<CardInventory>>> Entries(params int[] ids) => [.. ids.Select(id => new KeyValuePair<int, List<CardInventory>>(id, []))];

    /// <summary>
    /// Sorts the ids, so the theory says nothing about order; the test of the cleared filter covers
    /// that.
    /// </summary>
    private static string Ids(IEnumerable<KeyValuePair<int, List<CardInventory>>> entries) => string.Join(",", entries.Select(e => e.Key).Order());

    // Sample cards: 10, 19 and 9102 cost 0, 305 costs 7, 10020 costs 8; 1 to 19 and 9001 on have no character nor colour.
    private static readonly int[] sample = [1, 5, 6, 10, 19, 301, 302, 303, 305, 1101, 1104, 1501, 9001, 9102, 10020];

    /// <summary>
    /// Rows start from a filter that passes everything, so RemoveCriteria names the values to drop.
    /// Removing colours 1, 2, 3 and 5 leaves 4, which passes the 301 to 305 cards, and adding 0
    /// lets the colourless ones through, while 1101 and 1501 fall out. With prices 1 to 8 removed
    /// even the cards costing 0 fail, so an emptied list blocks everything and does not count as no
    /// filter.
    /// </summary>
    public static TheoryData<string, Action<CardFilter>, string> Filters => new()
    {
        { "cleared", _ => { }, "1,5,6,10,19,301,302,303,305,1101,1104,1501,9001,9102,10020" },
        { "an explicit empty price list", f => f.RemoveCriteria(CardFilter.FilterType.Price, [1, 2, 3, 4, 5, 6, 7, 8]), "" },
        { "an explicit empty colour list", f => f.RemoveCriteria(CardFilter.FilterType.Color, [1, 2, 3, 4, 5]), "" },
        { "price 8 means 8 and more", f => { f.RemoveCriteria(CardFilter.FilterType.Price, [1, 2, 3, 4, 5, 6, 7]); }, "10020" },
        { "all prices let price 0 pass", f => f.AddCriteria(CardFilter.FilterType.Price, [0]), "1,5,6,10,19,301,302,303,305,1101,1104,1501,9001,9102,10020" },
        { "price 7 only", f => f.RemoveCriteria(CardFilter.FilterType.Price, [1, 2, 3, 4, 5, 6, 8]), "305" },
        { "colours red and none", f => { f.RemoveCriteria(CardFilter.FilterType.Color, [1, 2, 3, 5]); f.AddCriteria(CardFilter.FilterType.Color, [0]); }, "1,5,6,10,19,301,302,303,305,9001,9102,10020" },
        { "initials never pass a card without a character", f => f.AddCriteria(CardFilter.FilterType.Initial, "^[A-Z]"), "301,302,303,305,1101,1104,1501" },
        { "initial B", f => f.AddCriteria(CardFilter.FilterType.Initial, "^B"), "1101,1104" },
        { "the name match is case-sensitive", f => f.AddCriteria(CardFilter.FilterType.Name, "gem"), "" },
        { "a name in its own case", f => f.AddCriteria(CardFilter.FilterType.Name, "GEM"), "19" },
        { "a name part", f => f.AddCriteria(CardFilter.FilterType.Name, "灰"), "301,302" },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void Filtering(string what, Action<CardFilter> set, string passed)
    {
        // The text only labels the row in the test results; the discard marks it as deliberately
        // unused.
        _ = what;
        var filter = CardFilter.Instance;
        set(filter);
        Assert.Equal(passed, Ids(filter.Filtering(Entries(sample))));
    }

    [Fact]
    public void A_cleared_filter_returns_its_input_in_its_order()
    {
        // The ids are out of numerical order, so a filter that sorted its output would fail.
        var input = Entries(1505, 5, 301);
        Assert.Equal(input, CardFilter.Instance.Filtering(input));
    }

    /// <summary>
    /// In the third row 3 goes on and off again, leaving no value chosen; the panel falls back to
    /// toggle 0 but stores the full list 0 to 8 explicitly. That differs from the untouched panel,
    /// which has the same toggle on and no criterion applied.
    /// </summary>
    public static TheoryData<string, int[], string, string> ToggleRuns => new()
    {
        // taps of the price panel (value, +on / -off), the toggles on afterwards, the criterion ("default" when not applied)
        { "opened", [], "0", "default" },
        { "3, 5, 3", [3, 5, -3], "5", "5" },
        { "the last value off", [3, -3], "0", "0,1,2,3,4,5,6,7,8" },
        { "the all-toggle on", [3, 5, 0], "0", "0,1,2,3,4,5,6,7,8" },
    };

    [Theory]
    [MemberData(nameof(ToggleRuns))]
    public void The_price_toggles(string what, int[] taps, string on, string criterion)
    {
        _ = what;
        var editor = world.Open();
        var panel = editor.PriceFilter!;
        foreach (var tap in taps)
        {
            // The sign carries the direction and the absolute value the index, so -3 turns toggle
            // 3 off. Zero has no sign, so a tap on toggle 0 reverses its present state instead.
            var value = Math.Abs(tap);
            var toggle = panel.buttonList[value].ToggleButton!;
            // A tap flips the toggle, whose change handler runs the panel's logic.
            toggle.IsOn = tap > 0 || (tap == 0 && !toggle.IsOn);
        }
        // Collects the indexes of the toggles that are on, so a forgotten extra one shows up as
        // well.
        Assert.Equal(on, string.Join(",", panel.buttonList.Select((b, i) => (b, i)).Where(x => x.b.IsOn()).Select(x => x.i)));
        var filter = CardFilter.Instance;
        // Asks IsExplicit first, because the word default has to stay distinct from a stored list
        // that happens to hold every value.
        Assert.Equal(criterion, filter.IsExplicit(CardFilter.FilterType.Price) ? string.Join(",", filter.Criteria(CardFilter.FilterType.Price)!) : "default");
        // The all-toggle is inert while it is the only one on.
        Assert.Equal(on != "0", panel.buttonList[0].ToggleButton!.Interactable);
    }

    [Fact]
    public void The_colour_toggles_follow_the_same_logic()
    {
        var editor = world.Open();
        // The button's index is also the criterion it sets, so index 4 gives the list 4.
        editor.ColorFilter!.buttonList[4].ToggleButton!.IsOn = true;
        Assert.Equal("4", string.Join(",", CardFilter.Instance.Criteria(CardFilter.FilterType.Color)!));
        Assert.Contains("se Beep2", world.Events);
        editor.ColorFilter.buttonList[4].ToggleButton!.IsOn = false;
        // Switching the last colour off brings back all values, including 0, so colourless cards
        // pass again.
        Assert.Equal("0,1,2,3,4,5", string.Join(",", CardFilter.Instance.Criteria(CardFilter.FilterType.Color)!));
    }

    [Fact]
    public void The_search_takes_no_blanks_follows_the_end_of_an_edit_and_the_eraser_clears_at_once()
    {
        world.Own(Ash);
        world.Own(Shield);
        world.Own(Doll);
        var editor = world.Open();
        var names = editor.NameFilter!;
        // The validator answers with the character to insert; a null character means that nothing
        // is typed.
        Assert.Equal('\0', names.NameSearchInputField!.OnValidateInput!(' '));
        Assert.Equal('灰', names.NameSearchInputField.OnValidateInput('灰'));

        names.NameSearchInputField.Text = "灰";
        // Setting the text does not filter yet: all three owned cards are still listed until the
        // edit ends.
        Assert.Equal(3, editor.Binder!.currentCardsLength);
        names.EndEditHandler(names.NameSearchInputField.Text);
        // Ash and Shield have the character in their names and Doll does not, so two remain.
        Assert.Equal(2, editor.Binder.currentCardsLength);
        Assert.True(names.ElaserButton!.ActiveSelf);

        names.ElaseText();
        Assert.Equal("", names.NameSearchInputField.Text);
        // The eraser filters again by itself, with no end of edit needed. Its button stays visible
        // until an edit ends with an empty text, as the last two lines show.
        Assert.Equal(3, editor.Binder.currentCardsLength);
        Assert.True(names.ElaserButton.ActiveSelf);
        names.EndEditHandler("");
        Assert.False(names.ElaserButton.ActiveSelf);
    }

    [Fact]
    public void The_swap_shows_the_initials_in_the_colours_place_and_an_initial_toggle_filters_by_it()
    {
        world.Own(Ash);
        world.Own(Doll);
        world.Own(Bat);
        var editor = world.Open();
        var colors = editor.ColorFilter!.SceneObject;
        var initials = editor.InitialFilter!.SceneObject;
        Assert.True(colors.ActiveSelf);
        Assert.False(initials.ActiveSelf);
        // The swap button is looked up from the panel's parent, with hidden objects included, so
        // the search does not depend on which panel is showing.
        var swap = colors.Transform.Parent!.SceneObject.GetComponentsInChildren<FilterChangeButton>(includeInactive: true).Single();
        swap.OnclickHandler();
        Assert.False(colors.ActiveSelf);
        Assert.True(initials.ActiveSelf);

        // Picks the toggle by its pattern, not by its place in the panel.
        var bolt = initials.GetComponentsInChildren<InitialFilterButton>(includeInactive: true).Single(b => b.Initial == "^B");
        bolt.ToggleButton!.IsOn = true;
        // Of the three owned cards, only Doll belongs to a character whose name begins with B.
        Assert.Equal("1101", string.Join(",", editor.Binder!.filteredCards.Select(e => e.Key)));
        bolt.ToggleButton.IsOn = false;
        // Switching the toggle off must restore the default pattern, which lets Bat through again
        // although it did not pass the initial.
        Assert.Equal(CardFilter.DefaultMatchPattern, CardFilter.Instance.SearchPattern);
        Assert.Equal(3, editor.Binder.currentCardsLength);
    }
}
