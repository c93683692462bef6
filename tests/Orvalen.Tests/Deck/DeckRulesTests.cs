/*
 * Checks the editor's deck list on the built scene without a server: how a stored deck is split
 * into segments, which cards a segment accepts, when the deck counts as changed, and what the
 * counters and tabs display. A test first gives the avatar its copies, then stores a deck that
 * lists card ids, and then opens it, at which point the editor matches ids to owned copies. Copies
 * must therefore be owned before the deck is opened, or the deck loads short. Changes go through
 * the builder or the editor, and the results are read from its lists and labels.
 */
using Orvalen.Deck;
using Orvalen.Models;
using static Orvalen.Tests.Deck.DeckEditWorld;

namespace Orvalen.Tests.Deck;

/// <summary>
/// The deck list on the editor's scene: loading, the placement rule, change detection by the identity of the copies,
/// appends, the counter and the segment faces.
/// </summary>
public sealed class DeckRulesTests : IDisposable
{
    /// <summary>
    /// A fresh world for each test, since the framework creates a new instance of the class per
    /// test.
    /// </summary>
    private readonly DeckEditWorld world = new();

    public void Dispose() => world.Dispose();

    // Owns what the deck lists (plus the extras), makes it deck 100 and opens it.
    private DeckEditController OpenDeck(int two, int three, int[] cards, params int[] extras)
    {
        // Owns one copy per listed id, so a card listed twice gets two copies; the extras stay in
        // the binder.
        foreach (var id in cards.Concat(extras)) world.Own(id);
        return world.Open(world.Deck(100, two, three, cards));
    }

    [Fact]
    public void A_new_deck_is_named_New_Deck_with_three_empty_segments_and_no_delete_button()
    {
        world.Own(Ash, 2);
        var editor = world.Open();
        Assert.Equal(-1, editor.deckId);
        Assert.Equal("New Deck", editor.NameEditor!.GetDeckName());
        Assert.All(editor.builderParamRef!.SegmentDeckSet, s => Assert.Empty(s));
        Assert.False(editor.DeleteButton!.SceneObject.ActiveSelf);
        Assert.Equal("0/24枚", editor.Builder!.deckCount!.Text);
        // "000" is the face of a segment without a character, and the selected tab is the one that
        // cannot be pressed.
        Assert.Equal(["000", "000", "000"], editor.Builder.TabLabels.Select(l => l!.Text));
        // Segment 1's tab starts selected.
        Assert.Equal([false, true, true], editor.Builder.SegmentButtons.Select(b => b.Interactable));
    }

    /// <summary>
    /// Starts 3 and 5 refer to the stored list, so the split has to follow stored positions and not
    /// the number of copies found. Were the shortened list cut at 3 instead, a Doll would slide
    /// into segment 1.
    /// </summary>
    [Fact]
    public void An_existing_deck_whose_copies_ran_short_keeps_each_card_with_its_own_character()
    {
        // Segments: 3 Ash | 2 Doll | 1 Sprite, but only two Ash are owned.
        world.Own(Ash, 2);
        world.Own(Doll, 2);
        world.Own(Sprite);
        var editor = world.Open(world.Deck(100, 3, 5, Ash, Ash, Ash, Doll, Doll, Sprite));
        var segments = editor.builderParamRef!.SegmentDeckSet.Select(s => string.Join(",", s.Select(c => c.Card.Id)));
        Assert.Equal(["301,301", "1101,1101", "1501"], segments);
        Assert.Equal(["003", "011", "015"], editor.Builder!.TabLabels.Select(l => l!.Text));
        Assert.Equal("5/24枚", editor.Builder.deckCount!.Text);
        Assert.True(editor.DeleteButton!.SceneObject.ActiveSelf);
        Assert.Equal(100, editor.deckId);
        Assert.Equal("deck100", editor.NameEditor!.GetDeckName());
        // Only the shown segment has tiles, here the two Ash that were found.
        Assert.Equal(2, editor.Builder.cardTiles.Count(t => t.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// Adding a deck to the avatar raises an event that queues one step per attached handler, so a
    /// second subscription would give a count of 2.
    /// </summary>
    [Fact]
    public void Two_loads_attach_the_deck_event_handlers_once()
    {
        world.Own(Ash);
        var editor = world.Open();
        editor.reloadCurrentDeck();
        world.Avatar.AddSupplyCardDeck(5, "x", false, 0, 0, new int[24], 0);
        Assert.Equal(1, editor.Commands.Count);
    }

    public static TheoryData<string, int[], int, int, bool> Placements => new()
    {
        // case, deck (segment starts 2 and 4 unless full), the tab shown, the card, accepted
        { "24 cards refuse even a card without a character", [.. Enumerable.Repeat(Bat, 24)], 0, Bat, false },
        { "A in A's segment", [Ash, Ash], 0, Shield, true },
        { "B refused in A's segment", [Ash, Ash], 0, Doll, false },
        { "A refused in an empty segment 2", [Ash, Ash], 1, Shield, false },
        { "B taken in an empty segment 2", [Ash, Ash], 1, Doll, true },
        { "a card without a character anywhere", [Ash, Ash, Doll, Doll], 1, Bat, true },
        { "a segment's character is its first card with one", [Bat, Ash], 0, Doll, false },
    };

    /// <summary>
    /// Opens the case's deck on its tab and asks IsInsertOK without inserting anything.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void The_placement_rule(string what, int[] deck, int tab, int card, bool accepted)
    {
        _ = what;
        // The third start is capped at the deck's length: two cards give starts 2 and 2, leaving
        // segments 2 and 3 empty, while four cards give 2 and 4. A full deck is split evenly at 8
        // and 16.
        var editor = deck.Length == 24 ? OpenDeck(8, 16, deck) : OpenDeck(2, Math.Min(4, deck.Length), deck);
        editor.Builder!.ChangeTab(tab);
        Assert.Equal(accepted, editor.Builder.IsInsertOK(card));
    }

    /// <summary>
    /// The remaining Bat has no character, so once Ash is gone the segment is open again although
    /// it is not empty.
    /// </summary>
    [Fact]
    public void Removing_the_last_card_of_A_frees_segment_1_for_any_character_not_used_elsewhere()
    {
        var editor = OpenDeck(2, 2, [Ash, Bat], Doll);
        var builder = editor.Builder!;
        Assert.False(builder.IsInsertOK(Doll));
        builder.Remove(builder.deckCards[0]);
        Assert.Equal("000", builder.TabLabels[0]!.Text);
        Assert.True(builder.IsInsertOK(Doll));
    }

    /// <summary>
    /// Putting the same copy back restores the unchanged state, but another copy of the same card
    /// does not, even though the card ids read the same.
    /// </summary>
    [Fact]
    public void Change_detection_goes_by_the_identity_of_the_copies()
    {
        var editor = OpenDeck(2, 2, [Ash, Shield]);
        var builder = editor.Builder!;
        var last = builder.deckCards[1];
        builder.Remove(last);
        Assert.True(builder.hasChanged());
        builder.Insert(last);
        Assert.False(builder.hasChanged());

        var other = world.Own(Shield)[0];
        builder.Remove(last);
        builder.Insert(other);
        Assert.True(builder.hasChanged());
        Assert.Equal([Ash, Shield], builder.deckCards.Select(c => c.Card.Id));
    }

    /// <summary>
    /// Adds the gold version of a card already in the deck. It goes after Shield, at the end of
    /// segment 1, and not after the Doll of segment 2: 3 + 1 = 4 cards.
    /// </summary>
    [Fact]
    public void A_card_dropped_with_the_indicator_hidden_goes_to_the_end_of_the_shown_segment_and_the_counts_follow()
    {
        var editor = OpenDeck(2, 3, [Ash, Shield, Doll], Ash, GoldAsh);
        var builder = editor.Builder!;
        Assert.False(builder.Indicator!.ActiveSelf);
        editor.AddDeck(GoldAsh);
        Assert.Equal([Ash, Shield, GoldAsh], builder.deckCards.Select(c => c.Card.Id));
        Assert.Equal("4/24枚", builder.deckCount!.Text);
        // The tiles of one unique card (301 and its gold 306) count both.
        Assert.Equal(["2", "1", "2"], builder.cardTiles.Take(3).Select(t => t.Num!.Text));
        Assert.Equal(["灰剣の一閃", "灰燼の盾", "灰剣の一閃・金"], builder.cardTiles.Take(3).Select(t => t.Name!.Text));
    }

    /// <summary>
    /// One card per segment, from starts 1 and 2. The second Doll stays in the binder, where it is
    /// the first card of its character and so the expected top of the page.
    /// </summary>
    [Fact]
    public void The_tabs_show_their_segment_and_jump_the_binder_to_its_character()
    {
        var editor = OpenDeck(1, 2, [Ash, Doll, Sprite], Bat, Knife, Ash, Shield, Wolf, Oath, Dragon, GoldAsh, Doll);
        editor.Builder!.OnTabButton(1);
        Assert.Equal(1, editor.Builder.nowIndex);
        Assert.Equal([Doll], editor.Builder.deckCards.Select(c => c.Card.Id));
        Assert.Equal([true, false, true], editor.Builder.SegmentButtons.Select(b => b.Interactable));
        Assert.Equal(Doll, editor.Binder!.filteredCards[editor.Binder.pageTopIndex].Key);
    }
}
