/*
 * Takes card views from the pool of a CardWorld and reads back their texts, active flags, mesh
 * coordinates and materials. A view is driven in two ways: its holder decides which boxes show,
 * and its card id decides the name, frame, icons, stars and picture. Both skip their work when the
 * value is unchanged, so tests that need a refresh must really change it. Point texts also depend
 * on the dice on the table, so those tests build a duel inside a DuelScope before they read them.
 */
using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Card = Orvalen.Battle.Card;
using CardRecord = Orvalen.Models.Card;

namespace Orvalen.Tests.Battle;

/// <summary>What a card view shows: boxes by holder, the frame cell, the point texts, the icons and the price.</summary>
public sealed class CardDisplayTests : IDisposable
{
    private readonly CardWorld world = new();

    public void Dispose() => world.Dispose();

    private Card Show(int id, Card.CardHolder holder = Card.CardHolder.Ignore) =>
        world.Take(id, holder, Card.CardTouchMode.Ignore, Vector3.Zero);

    /// <summary>
    /// A missing object and a hidden one both read "off". ActiveSelf is the object's own flag, so a
    /// hidden parent makes no difference.
    /// </summary>
    private static string On(SceneObject? o) => o is { ActiveSelf: true } ? "on" : "off";

    // Price box (text, shown, scale x), point box (text, shown), current points (shown), caption (shown).
    private static string Boxes(Card c) =>
        $"PRC '{c.PRCText!.Text}' {On(c.PRC)} x{c.PRC!.Transform.LocalScale.X:0.#} | SHP '{c.SHPText!.Text}' {On(c.SHP)} | " +
        $"BP {On(c.CurrentBP)} GP {On(c.CurrentGP)} | caption {On(c.PowerText!.SceneObject)}";

    /// <summary>
    /// Text and visibility are separate: a Binder card has its SHP text set to '2' while the box is
    /// off. Supply alone enlarges the price box, to 1.2, and under Select the action card shows its
    /// price where the monster hides it.
    /// </summary>
    public static TheoryData<Card.CardHolder, int, string> HolderBoxes => new()
    {
        { Card.CardHolder.Table, CardWorld.Action, "PRC '3' on x1 | SHP '2' on | BP off GP off | caption on" },
        { Card.CardHolder.Supply, CardWorld.Action, "PRC '3' on x1.2 | SHP '' off | BP off GP off | caption on" },
        { Card.CardHolder.Hand, CardWorld.Action, "PRC '' off x1 | SHP '' off | BP on GP on | caption on" },
        { Card.CardHolder.Drop, CardWorld.Action, "PRC '' off x1 | SHP '' off | BP off GP off | caption on" },
        { Card.CardHolder.Trash, CardWorld.Action, "PRC '' off x1 | SHP '' off | BP off GP off | caption on" },
        { Card.CardHolder.Bury, CardWorld.Action, "PRC '' off x1 | SHP '' off | BP off GP off | caption on" },
        { Card.CardHolder.Select, CardWorld.Action, "PRC '3' on x1 | SHP '2' on | BP off GP off | caption on" },
        { Card.CardHolder.Select, CardWorld.Monster, "PRC '4' off x1 | SHP '3' on | BP off GP off | caption on" },
        { Card.CardHolder.Binder, CardWorld.Action, "PRC '3' on x1 | SHP '2' off | BP off GP off | caption on" },
        { Card.CardHolder.CardInfo, CardWorld.Action, "PRC '3' on x1 | SHP '2' off | BP off GP off | caption off" },
        { Card.CardHolder.DarkRoom, CardWorld.Action, "PRC '3' off x1 | SHP '' off | BP off GP off | caption on" },
        { Card.CardHolder.Ignore, CardWorld.Action, "PRC '' off x1 | SHP '' off | BP off GP off | caption on" },
    };

    [Theory]
    [MemberData(nameof(HolderBoxes))]
    public void Each_holder_shows_its_boxes(Card.CardHolder holder, int id, string boxes)
    {
        var card = Show(id);
        // The view was taken as Ignore, so the boxes come from this change of holder. In the
        // Ignore row nothing changes, and the boxes stay as the view came.
        card.Holder = holder;
        Assert.Equal(boxes, Boxes(card));
    }

    [Fact]
    public void The_same_holder_again_keeps_the_boxes_and_a_pooled_view_shows_its_caption_again_after_the_card_information()
    {
        var card = Show(CardWorld.Action, Card.CardHolder.Table);
        // Hidden by hand as a marker: if setting the same holder ran the layout again, the box
        // would come back.
        card.PRC!.SetActive(false);
        card.Holder = Card.CardHolder.Table;
        Assert.False(card.PRC.ActiveSelf);

        // CardInfo is the holder that hides the caption. The pool then hands out the same view
        // again, so without a reset the next card would appear with no caption.
        card.Holder = Card.CardHolder.CardInfo;
        world.Pool.RestitutionCard(card);
        var again = Show(CardWorld.Action, Card.CardHolder.Hand);
        Assert.Same(card, again);
        Assert.True(again.PowerText!.SceneObject.ActiveSelf);
    }

    public static TheoryData<int, string> FrameCells => new()
    {
        { CardWorld.Action, "normal" },
        { CardWorld.Monster, "normal" },
        { CardWorld.Artifact, "artifact" },
        { CardWorld.Temporary, "temporary" },
        // The first matching rule wins: a rare temporary card takes the rare cell.
        { CardWorld.Rare, "rare" },
    };

    [Theory]
    [MemberData(nameof(FrameCells))]
    public void The_frame_background_takes_the_atlas_cell_of_the_card(int id, string cell)
    {
        Assert.Equal(Cell(cell), Show(id).BGMesh!.Mesh!.Uv);
    }

    [Fact]
    public void One_view_shown_card_after_card_takes_each_ones_cell_and_leaves_another_views_cell_alone()
    {
        // Taken first and left alone. If the two views shared one mesh, the changes below would
        // move this one off the rare cell too.
        var other = Show(CardWorld.Rare);
        var card = Show(CardWorld.Action);
        var mesh = card.BGMesh!.Mesh!;
        var seen = new List<(string Uv, bool Changed)>();
        // The order makes the cell differ at each step, which is why Monster and Action, both on
        // the normal cell, are kept apart. Otherwise a step could rightly leave the mesh version
        // as it was.
        foreach (int id in new[] { CardWorld.Rare, CardWorld.Artifact, CardWorld.Monster, CardWorld.Temporary, CardWorld.Action })
        {
            int version = mesh.Version;
            card.SetCard(id);
            // A new version is what tells the renderer the coordinates changed.
            seen.Add((string.Join(" ", mesh.Uv), mesh.Version != version));
        }

        static (string, bool) Changed(string cell) => (string.Join(" ", Cell(cell)), true);
        Assert.Equal([Changed("rare"), Changed("artifact"), Changed("normal"), Changed("temporary"), Changed("normal")], seen);
        Assert.Equal(Cell("rare"), other.BGMesh!.Mesh!.Uv);
    }

    /// <summary>
    /// The atlas cells are 0.355 wide and 0.5 high. Corners are listed as right-high, left-low,
    /// left-high, right-low, and since arrays are compared element by element this order has to
    /// match the mesh's vertices. An unknown name falls to the normal cell.
    /// </summary>
    private static Vector2[] Cell(string cell) => cell switch
    {
        "rare" => [new(0.71f, 0.5f), new(0.355f, 0f), new(0.355f, 0.5f), new(0.71f, 0f)],
        "temporary" => [new(0.355f, 1f), new(0f, 0.5f), new(0f, 1f), new(0.355f, 0.5f)],
        "artifact" => [new(0.71f, 1f), new(0.355f, 0.5f), new(0.355f, 1f), new(0.71f, 0.5f)],
        _ => [new(0.355f, 0.5f), new(0f, 0f), new(0f, 0.5f), new(0.355f, 0f)],
    };

    /// <summary>
    /// A negative value is a rate per matching die: -2 with three 4s gives 3 * 2 = 6, and with no
    /// match "0". A positive value is printed as it is, and zero gives an empty text even in a
    /// duel. Null dice mean that no duel is built, which leaves a negative value without a text.
    /// </summary>
    public static TheoryData<int, int[]?, string> PointTexts => new()
    {
        { -2, [4, 4, 4, 1], "6" },
        { -2, [1, 2], "0" },
        // A void die counts for every colour.
        { -2, [0, 4], "4" },
        { 5, null, "5" },
        { -2, null, "" },
        { 0, [4, 4], "" },
        { 0, null, "" },
    };

    [Theory]
    [MemberData(nameof(PointTexts))]
    public void A_point_text_counts_the_dice_of_the_colour_in_a_running_duel_only(int p, int[]? dice, string text)
    {
        using var duel = new DuelScope();
        if (dice is not null)
        {
            DuelScope.Build(2);
            Game.Instance.Table!.OpenCommonDice(dice);
        }
        Assert.Equal(text, Card.XToxPointStr(p, Const.DiceColorRed));
    }

    [Fact]
    public void A_negative_point_value_reads_per_die_of_the_cards_colour_in_its_box()
    {
        using var duel = new DuelScope();
        DuelScope.Build(2);
        // Opened before the card is shown, so there are dice to count: two 4s at 2 points each
        // make the "4" below, and the 2 adds nothing. The same pair meets a requirement of 2 but
        // not of 3.
        Game.Instance.Table!.OpenCommonDice([4, 4, 2]);
        var card = Show(CardWorld.NegativePoints, Card.CardHolder.Hand);
        Assert.Equal(("4", true), (card.CurrentBPText!.Text, card.CurrentBP!.ActiveSelf));
        Assert.True(Card.CheckOnColor(Const.DiceColorRed, 2));
        Assert.False(Card.CheckOnColor(Const.DiceColorRed, 3));
    }

    [Fact]
    public void Showing_the_card_already_shown_does_nothing_even_after_a_holder_change()
    {
        var card = Show(CardWorld.Action);
        card.Holder = Card.CardHolder.Hand;
        // A marker that a real refresh would overwrite with the card's name. It survives the same
        // id and gives way to "Wolf" with a new one.
        card.NameText!.Text = "changed";
        card.SetCard(CardWorld.Action);
        Assert.Equal("changed", card.NameText.Text);
        card.SetCard(CardWorld.Monster);
        Assert.Equal("Wolf", card.NameText.Text);
    }

    [Fact]
    public void Colour_icons_and_stars_are_reused_and_hidden_as_the_next_card_needs()
    {
        var card = Show(CardWorld.ThreeIcons);
        // Gathers the icons by name among the siblings of ColorDice, hidden ones included, so that
        // reuse can be told from creation.
        var icons = card.ColorDice!.Transform.Parent!.Children.Select(t => t.SceneObject).Where(o => o.Name.StartsWith("ColorDice", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, icons.Count(o => o.ActiveSelf));
        Assert.Equal(2, StarsShown(card));

        card.SetCard(CardWorld.OneIcon);
        icons = card.ColorDice.Transform.Parent!.Children.Select(t => t.SceneObject).Where(o => o.Name.StartsWith("ColorDice", StringComparison.Ordinal)).ToList();
        // Still three objects with one active: surplus icons are hidden and kept for a later card,
        // not destroyed.
        Assert.Equal(3, icons.Count);
        Assert.Equal(1, icons.Count(o => o.ActiveSelf));
        Assert.Equal(0, StarsShown(card));
        var icon = card.ColorDice.Transform;
        Assert.Equal(icon.LocalPosition, icons[0].Transform.LocalPosition);
    }

    /// <summary>
    /// Counts only the active stars, since those hidden from an earlier card stay among the
    /// children.
    /// </summary>
    private static int StarsShown(Card card) =>
        card.RarityStar!.Transform.Parent!.Children.Count(t => t.SceneObject.Name.StartsWith("RarityStar", StringComparison.Ordinal) && t.SceneObject.ActiveSelf);

    [Fact]
    public void The_left_price_replaces_the_printed_price_until_it_equals_it()
    {
        var card = Show(CardWorld.Action, Card.CardHolder.Supply);
        // 1 differs from the printed 3, so a separate text takes over and the printed one hides.
        // Setting 3 swaps them back, and ResetCardPrice restores 3 from the card itself.
        card.LeftPrice = 1;
        Assert.Equal(("1", false, true), (card.TextLeftPrice!.Text, card.PRCText!.SceneObject.ActiveSelf, card.TextLeftPrice.SceneObject.ActiveSelf));
        card.LeftPrice = 3;
        Assert.Equal((true, false), (card.PRCText.SceneObject.ActiveSelf, card.TextLeftPrice.SceneObject.ActiveSelf));
        card.LeftPrice = 0;
        card.ResetCardPrice();
        Assert.Equal(3, card.LeftPrice);
    }

    [Fact]
    public void The_servers_drop_type_and_points_hold_until_the_next_refresh()
    {
        var card = Show(CardWorld.Action, Card.CardHolder.Hand);
        Assert.Equal((true, false), (card.IsAttackCard, card.IsPurchaseCard));
        card.SetTmpDropType(2);
        // Zero reads as an empty text, so the 0 clears one box while the 7 fills the other.
        card.SetTmpPoint(0, 7);
        Assert.Equal((false, true), (card.IsAttackCard, card.IsPurchaseCard));
        Assert.Equal(("", "7"), (card.CurrentBPText!.Text, card.CurrentGPText!.Text));
        Assert.Equal(CardParamShow.Kind.Price | CardParamShow.Kind.GP | CardParamShow.Kind.SP, card.cardParamShow!.Shown);

        // Works everything out from the card again, which drops both temporary values: the type
        // returns to attack and the points to 1 and 2.
        card.SetAllPoint();
        Assert.Equal((true, false), (card.IsAttackCard, card.IsPurchaseCard));
        Assert.Equal(("1", "2"), (card.CurrentBPText.Text, card.CurrentGPText.Text));
    }

    [Fact]
    public void An_unknown_id_shows_the_blank_card_and_changes_no_number()
    {
        var card = Show(CardWorld.Action, Card.CardHolder.Table);
        // The view keeps the asked id 9999 but takes the blank record with id 0. Number texts are
        // not rewritten, so the "3" set under Table is still there after the change to Hand, and a
        // point value of 5 gives no text.
        card.SetCard(9999);
        Assert.Equal((9999, 0), (card.ID, card.CardData!.Id));
        Assert.Equal(("", "Blank"), (card.NameText!.Text, card.PowerText!.Text));
        card.Holder = Card.CardHolder.Hand;
        Assert.Equal("3", card.PRCText!.Text);
        Assert.Equal("", card.XToxPointStr(5));
    }

    [Fact]
    public void Without_master_data_the_view_keeps_only_the_id()
    {
        // A second world without card records; the id is stored although the lookup yields
        // nothing, and the type flags all answer false instead of failing on the null CardData.
        using var empty = new CardWorld(loadCards: false);
        var card = empty.Take(CardWorld.Action, Card.CardHolder.Hand, Card.CardTouchMode.Pickup, Vector3.Zero);
        Assert.Equal(CardWorld.Action, card.ID);
        Assert.Null(card.CardData);
        Assert.Equal((false, false, false, false, false), (card.IsMonster, card.IsAction, card.IsArtifact, card.IsAttackCard, card.IsPurchaseCard));
        Assert.Equal("", card.XToxPointStr(-2));
    }

    [Fact]
    public void A_card_without_a_sprite_shows_the_colour_gradient_with_its_initials_and_placeholder_materials()
    {
        var card = Show(CardWorld.Action);
        // Assert.Same asks for the identical object, so PictureFallback must hand out one shared
        // sprite per argument.
        Assert.Same(CardTemplate.PictureFallback(1), card.CardImage!.Sprite);
        Assert.Equal(("La", true), (card.PictureInitials!.Text, card.PictureInitials.SceneObject.ActiveSelf));
        Assert.Equal("action_card_1mat", card.CardImage.Material!.Name);
        Assert.NotNull(card.CardImage.Material.MaskTexture);
        // The text has the form id, name, holder, number, each followed by a colon. "1:" occurs
        // only at the start of the pattern, so Replace puts in the real id and touches nothing
        // else.
        Assert.Equal("1:Lancer:Ignore:0:".Replace("1:", CardWorld.Action + ":", StringComparison.Ordinal), card.ToString());
    }
}
