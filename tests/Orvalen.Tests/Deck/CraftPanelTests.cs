/*
 * Drives the card information panel, the chaosium counters and the craft mode switch by calling
 * their handlers and running a counted number of frames. A test first gives the world its cards,
 * decks and chaosium, because these have to be in place when Open builds the editor, then shows a
 * card and reads the controls. The counters run towards a new value over several frames, so a test
 * lets them rest before it relies on what the panel offers. Colours go from 1 to 5 and sit at
 * index colour - 1 in counters and fragments; 0 is colourless.
 */
using Orvalen.Deck;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;
using Orvalen.StandIn.Assets;
using static Orvalen.Tests.Deck.DeckEditWorld;

namespace Orvalen.Tests.Deck;

/// <summary>
/// Craft mode on the real editor screen with the manual clock: gain and cost by rarity and colour, when the panel
/// offers decomposition and composition, the counters' counting and the panel refresh after it, the mode switch.
/// </summary>
public sealed class CraftPanelTests : IDisposable
{
    // Cards of the test's own beside the sample: colourless rarity 1, a rarity the table has no row for, and a
    // red card that may not be broken down.
    private const int Grey = 8001, Odd = 8002, Keepsake = 8003;

    private readonly DeckEditWorld world = new();

    public CraftPanelTests()
    {
        // InitData receives the whole sample table plus the three added rows, so the sample's
        // cards stay available by id. The world field is already built at this point, but no
        // editor is open yet.
        var rows = EngineJson.Deserialize<CardParamSet>(SampleMasterData.ReadTable("", "card"))!.Array!.ToList();
        rows.Add(Row(Grey, color: 0, rarity: 1));
        rows.Add(Row(Odd, color: 4, rarity: 9));
        rows.Add(Row(Keepsake, color: 4, rarity: 2, decomposable: false));
        Orvalen.Models.Card.InitData([.. rows]);
    }

    public void Dispose() => world.Dispose();

    private static CardParam Row(int id, int color, int rarity, bool rare = false, bool decomposable = true) => new()
    {
        id = id, name = "test" + id, color = color, rarity = rarity, is_rare = rare, decomposable = decomposable, craftable = true,
        max = 3, card_uid = id, caption = "", card_image = "", card_material = "", face_material = "",
    };

    /// <summary>
    /// A colourless price holds for each of the five counters: the grey card gives 1 and costs 8 in
    /// every colour. Rarity 0 has a row that happens to hold zeros, so it stays known, while rarity
    /// 9 has no row and comes back with zeros and both flags false.
    /// </summary>
    public static TheoryData<string, int, int, int, bool, bool> Prices => new()
    {
        // case, card, gain, cost, composition shown, row known
        { "red rarity 5", Dragon, 150, 750, true, true },
        { "the gold card (rare, rarity 4)", GoldAsh, 75, 200, false, true },
        { "colourless rarity 1", Grey, 1, 8, true, true },
        { "colourless rarity 0", Bat, 0, 0, true, true },
        { "rarity 9", Odd, 0, 0, false, false },
    };

    /// <summary>
    /// Two owned copies, no deck using them and 10000 in every counter leave the price table as the
    /// one thing that can switch a button off here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Prices))]
    public void Gain_and_cost_follow_the_rarity_table_in_the_cards_colour(string what, int cardId, int gain, int cost, bool composable, bool known)
    {
        _ = what;
        Assert.Equal((gain, cost, composable, known), CardInfo.Chaosiums(Orvalen.Models.Card.ID(cardId)!));
        world.Own(cardId, 2);
        var editor = world.Open();
        editor.ChaosiumViewer!.SetValues(10000, 10000, 10000, 10000, 10000);
        // Eight frames let the counters reach 10000, since composition is judged against the value
        // they currently show.
        world.Driver.Frames(8);
        editor.ShowCardInfo(cardId);
        var info = editor.CardInfo!;
        Assert.Equal("+" + gain, info.DecompositionNumText!.Text);
        Assert.Equal(composable, info.CompositionUI!.ActiveSelf);
        Assert.Equal("-" + cost, info.CompositionNumText!.Text);
        var color = Orvalen.Models.Card.ID(cardId)!.Color;
        // A colourless card lights all five fragments, a coloured one just its own: Dragon is
        // colour 4, so only index 3 is on.
        Assert.Equal([.. Enumerable.Range(0, 5).Select(i => color == 0 || color == i + 1)], info.DecompositionFragments.Select(f => f!.ActiveSelf));
        Assert.Equal(known, info.DecompositionButton!.Interactable);
        Assert.Equal(known && composable, info.CompositionButton!.Interactable);
    }

    /// <summary>
    /// A copy is free when more are owned than a deck uses: 3 owned with 2 in this deck leaves one,
    /// 2 owned with 2 leaves none. A card not owned is refused without a reason text, and a card
    /// that may not be broken down gives its own reason even with two free copies.
    /// </summary>
    public static TheoryData<string, int, int, int, int, bool, string> Decompositions => new()
    {
        // case, card, owned, in a stored deck, in this deck (unsaved), on, reason
        { "not owned", Ash, 0, 0, 0, false, "" },
        { "owned once, in a stored deck", Ash, 1, 1, 0, false, "※デッキ中に含まれているため分解できません" },
        { "owned twice, once in a stored deck", Ash, 2, 1, 0, true, "" },
        { "owned twice, both in the unsaved deck only", Ash, 2, 0, 2, false, "※デッキ中に含まれているため分解できません" },
        { "owned three times, two in this unsaved deck", Ash, 3, 0, 2, true, "" },
        { "not decomposable", Keepsake, 2, 0, 0, false, "※分解出来ないカードです" },
    };

    [Theory]
    [MemberData(nameof(Decompositions))]
    public void Decomposition_is_offered_only_for_a_copy_no_deck_needs(string what, int cardId, int owned, int stored, int here, bool on, string reason)
    {
        _ = what;
        world.Own(cardId, owned);
        // The stored deck has to exist before Open, while the unsaved copies go in through AddDeck
        // after it, so the panel must take both sources into account.
        if (stored > 0) world.Deck(100, 24, 24, [.. Enumerable.Repeat(cardId, stored)]);
        var editor = world.Open();
        for (var i = 0; i < here; i++) editor.AddDeck(cardId);
        Assert.Equal(here, editor.GetCountInBuilder(cardId));
        editor.ShowCardInfo(cardId);
        var info = editor.CardInfo!;
        Assert.Equal(on, info.DecompositionButton!.Interactable);
        Assert.Equal(!on, info.DecompositionDisableImage!.ActiveSelf);
        Assert.Equal(reason, info.DecompiositionOtherText!.Text);
    }

    /// <summary>
    /// Up to colour 5 the counter sits at n or one below it, the edge of the comparison. Colourless
    /// with n 8 and counter 7 gives 8, 8, 7, 8, 8, and the single short counter refuses it. Colour
    /// 5 with 749 fails although the other four hold 1750, so no colour pays for another. Colour 6
    /// matches no index, so all five hold 1010 and the answer is true.
    /// </summary>
    [Theory]
    [InlineData(0, 8, 8, true)]
    [InlineData(0, 8, 7, false)]
    [InlineData(1, 40, 39, false)]
    [InlineData(1, 40, 40, true)]
    [InlineData(2, 40, 40, true)]
    [InlineData(3, 40, 39, false)]
    [InlineData(4, 750, 750, true)]
    [InlineData(5, 750, 749, false)]
    [InlineData(6, 10, 0, true)]
    public void Composition_needs_the_colours_counter_or_all_five_for_a_colourless_card(int color, int n, int counter, bool ok)
    {
        var editor = world.Open();
        var viewer = editor.ChaosiumViewer!;
        // The counter under test at its value, the others comfortably above n.
        for (var k = 0; k < 5; k++) viewer[k] = color == 0 ? (k == 2 ? counter : n) : color - 1 == k ? counter : n + 1000;
        if (color == 0 && counter >= n) viewer[2] = n;
        Assert.Equal(ok, viewer.CompositionValidate(color, n));
    }

    [Fact]
    public void A_change_counts_for_0_6_s_with_its_sparkle_then_the_open_panel_is_judged_again()
    {
        world.Own(Dragon, 2);
        // 700 red is 50 short of Dragon's cost of 750 and 850 covers it, so the change below must
        // turn the offer round.
        world.Avatar.UpdateChaosium(0, 0, 0, 700, 0);
        var editor = world.Open();
        world.Driver.Frames(8);
        var viewer = editor.ChaosiumViewer!;
        Assert.Equal(700, viewer.ChaosiumRed);
        editor.ShowCardInfo(Dragon);
        var info = editor.CardInfo!;
        Assert.False(info.CompositionButton!.Interactable);
        Assert.Equal(CardInfo.CostShortColor, info.CompositionNumText!.Color);
        viewer.SetValues(0, 0, 0, 850, 0);
        world.Driver.Frames(3);
        Assert.InRange(viewer.ChaosiumRed, 701, 849);
        Assert.Equal(viewer.ChaosiumRed.ToString(System.Globalization.CultureInfo.InvariantCulture), viewer.InfoTexts[3]!.Text);
        Assert.True(viewer.InfoEffects[3]!.ActiveSelf);
        Assert.False(viewer.InfoEffects[0]!.ActiveSelf);
        Assert.False(info.CompositionButton.Interactable);
        // Eight frames in all carry the count past its end. Only then does the sparkle go out and
        // the open panel compare 850 with 750, without another call to ShowCardInfo.
        world.Driver.Frames(5);
        Assert.Equal(850, viewer.ChaosiumRed);
        Assert.Equal("850", viewer.MainTexts[3]!.Text);
        Assert.False(viewer.InfoEffects[3]!.ActiveSelf);
        Assert.True(info.CompositionButton.Interactable);
        Assert.Equal(CardInfo.CostColor, info.CompositionNumText.Color);
    }

    [Fact]
    public void Yes_keeps_both_buttons_off_until_the_replys_counters_have_run_and_No_brings_them_back()
    {
        world.Own(Dragon, 2);
        world.Avatar.UpdateChaosium(0, 0, 0, 900, 0);
        var editor = world.Open();
        world.Driver.Frames(8);
        editor.ShowCardInfo(Dragon);
        var info = editor.CardInfo!;
        info.CompositionCard();
        Assert.Contains("ask " + ConstPhrase.CompositionAsk, world.Events);
        Assert.False(info.CompositionButton!.Interactable);
        Assert.False(info.DecompositionButton!.Interactable);
        // No moves no counter, so the buttons have to come back at once, without a count to wait
        // for.
        world.No!();
        Assert.True(info.CompositionButton.Interactable);
        Assert.True(info.DecompositionButton.Interactable);

        info.DecompositionCard();
        Assert.False(info.DecompositionButton.Interactable);
        // The effect of a decomposition is played by setting the counters directly: 900 plus the
        // 150 a red rarity 5 card gives is 1050. The buttons return when this count ends, not when
        // it starts.
        editor.ChaosiumViewer!.SetValues(0, 0, 0, 1050, 0);
        world.Driver.Frames(3);
        Assert.False(info.DecompositionButton.Interactable);
        world.Driver.Frames(5);
        Assert.True(info.DecompositionButton.Interactable);
        Assert.True(info.CompositionButton.Interactable);
    }

    [Fact]
    public void The_mode_switch_runs_at_its_times_there_and_back_and_ignores_a_second_press()
    {
        // Twelve different cards go past the eight views that edit mode shows, so views[8..] are
        // the ones craft mode has to reveal.
        foreach (var id in new[] { Ash, Shield, Wolf, Oath, Dragon, Doll, Cannon, Tools, Gear, DeckEditWorld.Sprite, Potion, Bat }) world.Own(id);
        var editor = world.Open();
        var binder = editor.Binder!;
        var ui = editor.CraftUI!;
        var list = editor.Builder!.Transform;
        var listX = list.LocalPosition.X;
        var views = binder.CurrentCards.ToArray();
        editor.CraftButtonCrick();
        Assert.Equal(CardBinder.Mode.Craft, binder.GetCurrentMode());
        Assert.False(ui.modeChangeButton!.Interactable);
        // This calls the controller directly, not through the disabled button, so the refusal must
        // come from the code behind it. An accepted press would return to Edit, as the later one
        // does.
        editor.CraftButtonCrick();
        Assert.Equal(CardBinder.Mode.Craft, binder.GetCurrentMode());
        world.Driver.Frames(5);
        Assert.False(views[8].SceneObject.ActiveSelf);
        // The extra views appear between frames 5 and 7. By then the list has moved more than 200
        // to the right and the page buttons lie evenly on either side of zero.
        world.Driver.Frames(2);
        Assert.True(list.LocalPosition.X > listX + 200, $"list at {list.LocalPosition.X}");
        Assert.Equal(-binder.prevPageButton!.Transform.LocalPosition.X, binder.nextPageButton!.Transform.LocalPosition.X, 1);
        Assert.All(views[8..], v => Assert.True(v.SceneObject.ActiveSelf));
        Assert.True(ui.surplusUIGroup!.SceneObject.ActiveSelf);
        Assert.True(ui.editButtonImage!.SceneObject.ActiveSelf);
        // Frames 19 and 22 bracket the end of the switch: the mode changes at the press, but the
        // button answers only after the movement.
        world.Driver.Frames(12);
        Assert.False(ui.modeChangeButton.Interactable);
        world.Driver.Frames(3);
        Assert.True(ui.modeChangeButton.Interactable);
        Assert.Equal(1, ui.surplusUIGroup.Alpha, 2);

        // The way back is shorter: extra views hidden by frame 6, list home by frame 12, button
        // answering by frame 17.
        editor.CraftButtonCrick();
        Assert.Equal(CardBinder.Mode.Edit, binder.GetCurrentMode());
        world.Driver.Frames(6);
        Assert.All(views[8..], v => Assert.False(v.SceneObject.ActiveSelf));
        world.Driver.Frames(6);
        Assert.Equal(listX, list.LocalPosition.X, 1);
        Assert.False(ui.modeChangeButton.Interactable);
        world.Driver.Frames(5);
        Assert.True(ui.modeChangeButton.Interactable);
        Assert.False(ui.surplusUIGroup.SceneObject.ActiveSelf);
        Assert.True(ui.craftButtonImage!.SceneObject.ActiveSelf);
    }
}
