using Orvalen.Deck;
using Orvalen.Models;
using Orvalen.Shell;
using static Orvalen.Tests.Deck.DeckEditWorld;
using Card = Orvalen.Battle.Card;
using CardShader = Orvalen.Battle.CardShader;

namespace Orvalen.Tests.Deck;

/// <summary>The binder on the editor's scene: pages, shading in both modes, copy limits, NEW marks and its edge cases.</summary>
public sealed class CardBinderTests : IDisposable
{
    // Twenty card ids: four without a character or colour (1, 5, 6, 10), Lisette's six (red), Bolt's five (blue), Milfa's five (green).
    private static readonly int[] twenty = [1, 5, 6, 10, 301, 302, 303, 304, 305, 306, 1101, 1102, 1103, 1104, 1105, 1501, 1502, 1503, 1504, 1505];

    private readonly DeckEditWorld world = new();

    public void Dispose() => world.Dispose();

    private static CardShader.Type Look(Card view) =>
        view.CardShader!.CardImages[0].Material is { } m && m == view.CardShader.grayScaleShader ? CardShader.Type.GrayScale
        : view.CardShader.CardImages[0].Material is { } o && o == view.CardShader.oldBlueShader ? CardShader.Type.OldBlue
        : CardShader.Type.Normal;

    private static string Page(CardBinder binder) => string.Join(" ", binder.CurrentCards.Take(binder.currentCardsLength).Select(v => v.ID));

    private static (bool Prev, bool Next) Buttons(CardBinder binder) => (binder.prevPageButton!.Interactable, binder.nextPageButton!.Interactable);

    [Fact]
    public void An_empty_result_hides_every_view_and_both_page_buttons_go_off()
    {
        foreach (var id in twenty) world.Own(id);
        var editor = world.Open();
        editor.ChangeCardFilter((int)CardFilter.FilterType.Color, [1, 2, 3, 4, 5], on: false);
        var binder = editor.Binder!;
        Assert.All(binder.currentCards, v => Assert.False(v.SceneObject.ActiveSelf));
        Assert.Equal(0, binder.pageTopIndex);
        Assert.Equal((false, false), Buttons(binder));
    }

    [Theory]
    [InlineData(CardBinder.Mode.Edit, 8)]
    [InlineData(CardBinder.Mode.Craft, 12)]
    public void Exactly_one_page_leaves_the_next_page_button_off(CardBinder.Mode mode, int cards)
    {
        foreach (var id in twenty.Take(cards)) world.Own(id);
        var editor = world.Open();
        var binder = editor.Binder!;
        binder.SwitchMode(mode);
        // Craft mode also lists the craftable cards not owned; the filter keeps the owned ones only.
        if (mode == CardBinder.Mode.Craft) binder.binderCards.RemoveAll(e => e.Value.Count == 0);
        binder.UpdateCardFilter();
        Assert.Equal(cards, binder.currentCardsLength);
        Assert.Equal((false, false), Buttons(binder));
        Assert.Equal(cards, binder.currentCards.Count(v => v.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_filter_that_shortens_the_list_under_the_third_page_starts_the_page_at_the_last_card()
    {
        foreach (var id in twenty) world.Own(id);
        var editor = world.Open();
        var binder = editor.Binder!;
        binder.TurnNextPage();
        binder.TurnNextPage();
        Assert.Equal(16, binder.pageTopIndex);
        // One change to blue and green (the toggles pass through an empty list, which starts the page over).
        editor.ChangeCardFilter((int)CardFilter.FilterType.Color, [1, 4, 5], on: false);
        Assert.Equal(9, binder.pageTopIndex);
        Assert.Equal("1505", Page(binder));
        Assert.Equal((true, false), Buttons(binder));
        binder.TurnPrevPage();
        Assert.Equal(1, binder.pageTopIndex);
        Assert.Equal("1102 1103 1104 1105 1501 1502 1503 1504", Page(binder));
    }

    [Fact]
    public void Edit_mode_shades_by_copies_left_and_the_copy_limit()
    {
        // Ash: three owned, two in the deck; Shield: one owned, in the deck; Wolf: two owned, none in the deck, limit 3.
        world.Own(Ash, 3);
        world.Own(Shield);
        world.Own(Wolf, 2);
        var editor = world.Open(world.Deck(100, 3, 3, Ash, Ash, Shield));
        var binder = editor.Binder!;
        var rows = binder.CurrentCards.Take(binder.currentCardsLength).Select(v => $"{v.ID} {v.NumText!.Text} {v.TouchMode} {Look(v)}");
        Assert.Equal(["301 x1 Pickup Normal", "302 x0 Clickable GrayScale", "303 x2 Pickup Normal"], rows);

        // The third Ash reaches the limit: the view greys though it still counts copies... none left here.
        editor.AddDeck(Ash);
        var ash = binder.CurrentCards[0];
        Assert.Equal(("x0", Card.CardTouchMode.Clickable, CardShader.Type.GrayScale), (ash.NumText!.Text, ash.TouchMode, Look(ash)));
    }

    [Fact]
    public void The_copy_limit_reached_greys_every_view_of_the_same_unique_card()
    {
        // Ash and its gold version share unique id 301, limit 3: two in the deck, one of each left in the binder.
        world.Own(Ash, 3);
        world.Own(GoldAsh);
        var editor = world.Open(world.Deck(100, 2, 2, Ash, Ash));
        var binder = editor.Binder!;
        Assert.All(binder.CurrentCards.Take(2), v => Assert.Equal(Card.CardTouchMode.Pickup, v.TouchMode));
        editor.AddDeck(GoldAsh);
        var rows = binder.CurrentCards.Take(binder.currentCardsLength).Select(v => $"{v.ID} {v.NumText!.Text} {v.TouchMode} {Look(v)}");
        Assert.Equal(["301 x1 Clickable GrayScale", "306 x0 Clickable GrayScale"], rows);
        Assert.False(editor.CheckMaxNumPerCards(301, 3));
    }

    [Fact]
    public void Craft_mode_shades_by_copies_owned_used_in_stored_decks_and_in_this_deck()
    {
        // Ash: 2 owned, a stored deck holds 1, this (new) deck none -> Normal. Shield: 1 owned, stored deck holds 1 -> grey.
        // Wolf: 1 owned, no stored deck, but in this deck -> grey (also craftable, so Dragon, not owned, is old blue).
        world.Own(Ash, 2);
        world.Own(Shield);
        world.Own(Wolf);
        world.Deck(90, 2, 2, Ash, Shield);
        var editor = world.Open(-1);
        var binder = editor.Binder!;
        editor.AddDeck(Wolf);
        binder.SwitchMode(CardBinder.Mode.Craft);
        binder.UpdateCardFilter();
        var rows = binder.CurrentCards.Take(binder.currentCardsLength).Where(v => v.ID is Ash or Shield or Wolf or Dragon)
            .Select(v => $"{v.ID} {v.NumText!.Text} {v.TouchMode} {Look(v)}");
        Assert.Equal(["301 x2 Clickable Normal", "302 x1 Clickable GrayScale", "303 x1 Clickable GrayScale", "305 x0 Clickable OldBlue"], rows);
    }

    [Fact]
    public void A_NEW_mark_once_shown_stays_for_the_visit()
    {
        world.Own(Ash);
        world.Own(Shield);
        FlagManager.Instance.SetFlag(Shield, FlagManager.Kind.Card);
        var editor = world.Open();
        var binder = editor.Binder!;
        Assert.Equal([true, false], binder.CurrentCards.Take(2).Select(v => v.NewMark!.SceneObject.ActiveSelf));
        FlagManager.Instance.SetFlag(Ash, FlagManager.Kind.Card);
        binder.UpdateCardFilter();
        Assert.True(binder.CurrentCards[0].NewMark!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Leaving_stores_the_looked_at_ids_once_clears_the_filter_and_switches_once()
    {
        world.Own(Ash);
        world.Own(Shield);
        FlagManager.Instance.SetFlag(Shield, FlagManager.Kind.Card);
        var editor = world.Open();
        editor.ChangeCardFilter((int)CardFilter.FilterType.Price, [2, 3], on: true);
        Assert.False(FlagManager.Instance.HasFlag(Ash, FlagManager.Kind.Card));
        editor.GotoSelectScene();
        editor.GotoSelectScene();
        Assert.Equal([Ash], editor.Binder!.GetLookedCardIds());
        Assert.True(new FlagManager(() => new Orvalen.Engine.Preferences(world.Store.Folder)).HasFlag(Ash, FlagManager.Kind.Card));
        Assert.Equal(["switch DeckSelect"], world.Events.Where(e => e.StartsWith("switch", StringComparison.Ordinal)));
        Assert.False(CardFilter.Instance.IsExplicit(CardFilter.FilterType.Price));
    }

    [Fact]
    public void The_filter_is_cleared_also_when_the_editor_ends_another_way()
    {
        world.Own(Ash);
        var editor = world.Open();
        editor.ChangeCardFilter((int)CardFilter.FilterType.Name, "剣");
        Orvalen.Engine.SceneObject.Destroy(editor.SceneObject);
        world.Driver.RunFrame();
        Assert.Equal("", CardFilter.Instance.SearchString);
        Assert.Null(DeckEditController.Instance);
    }

    [Fact]
    public void The_edge_operations_change_nothing_outside_their_limits()
    {
        foreach (var id in twenty) world.Own(id);
        var owned = world.Own(Bat)[0];
        var editor = world.Open();
        var binder = editor.Binder!;
        // A jump to a character with no card shown leaves the page.
        editor.ChangeCardFilter((int)CardFilter.FilterType.Color, [4], on: false);
        binder.TurnNextPage();
        var top = binder.pageTopIndex;
        binder.ShowCharacterCards(3);
        Assert.Equal(top, binder.pageTopIndex);
        // A card off the page, or not shown, has no slot.
        Assert.Equal(-1, binder.IndexOf(1));
        Assert.Equal(-1, binder.IndexOf(301));
        Assert.Equal(0, binder.IndexOf(binder.filteredCards[top].Key));
        // Pop and delete outside their limits.
        Assert.Null(binder.PopCard(12345));
        binder.Delete(12345, 1, true);
        binder.Delete(Bat, 99999, true);
        Assert.Same(owned, binder.GetCardInventories(Bat)!.Single());
        Assert.Same(owned, binder.PopCard(Bat));
        Assert.Null(binder.PopCard(Bat));
    }

    [Fact]
    public void A_copy_of_a_card_the_binder_lacks_shows_after_the_next_filtering()
    {
        world.Own(Ash);
        var editor = world.Open();
        var binder = editor.Binder!;
        binder.Add(world.Own(Shield)[0]);
        Assert.Equal("301", Page(binder));
        binder.UpdateCardFilter();
        Assert.Equal("301 302", Page(binder));
    }

    [Fact]
    public void A_copy_of_no_known_card_stays_out_of_the_binder()
    {
        world.Own(Ash);
        _ = new CardInventory(new CardInventoryParam(99, Orvalen.Models.Card.ID(424242)!));
        var editor = world.Open();
        Assert.DoesNotContain(editor.Binder!.binderCards, e => e.Key == 0);
        Assert.Equal("301", Page(editor.Binder));
    }
}
