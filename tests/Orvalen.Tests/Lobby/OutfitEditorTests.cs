/*
 * Drives the closet and the shop through the one interface IOutfitEditorView, with the screen's
 * name as the theory's parameter. xUnit makes a new instance for each case, so each gets its own
 * OutfitWorld, whose constructor replaces the static tables and hooks. A case opens a screen,
 * touches tabs or tiles directly, then reads labels, selection and recorded events. Folds,
 * wobbles, long presses and the gem counter advance only when frames run on the world's driver, so
 * the number of frames is part of what is checked.
 */
using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Shell;
using static Orvalen.Tests.Lobby.OutfitWorld;

namespace Orvalen.Tests.Lobby;

/// <summary>
/// What the closet and the shop share, run once for each screen so the two cannot drift: kinds, paging, tabs, the
/// press timing, the wobble, the outfit model's equip and the red-gem counter.
/// </summary>
public sealed class OutfitEditorTests : IDisposable
{
    private readonly OutfitWorld world = new();

    public void Dispose() => world.Dispose();

    public static TheoryData<string> Screens => new() { "closet", "shop" };

    private static IOutfitEditorView View(BaseController screen) => (IOutfitEditorView)screen;

    /// <summary>
    /// Tiles past the end of a page stay in the list but are inactive, so the active ones are what
    /// the page shows.
    /// </summary>
    private static int Shown(IOutfitEditorView view) => view.Tiles.Count(t => t!.SceneObject.ActiveSelf);

    /// <summary>
    /// The values sit at the edges: 0, 3, 10 and 16 still have a kind, while their neighbours -1,
    /// 4, 9 and 17 must give Non.
    /// </summary>
    [Theory]
    [InlineData(0, PartsKind.Hair)]
    [InlineData(3, PartsKind.Skin)]
    [InlineData(4, PartsKind.Non)]
    [InlineData(9, PartsKind.Non)]
    [InlineData(10, PartsKind.Tops)]
    [InlineData(16, PartsKind.Others)]
    [InlineData(17, PartsKind.Non)]
    [InlineData(-1, PartsKind.Non)]
    public void A_part_type_gives_its_kind(int type, PartsKind kind) => Assert.Equal(kind, OutfitKinds.KindOf(type));

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_part_of_a_type_without_a_tab_is_in_no_list(string screen)
    {
        var view = View(world.Open(screen));
        Assert.Equal(0, view.Count(PartsKind.Non));
        // Of the 14 owned entries only part 118 (type 7) drops out. Of the shop's 8, entry 506
        // names a part without a record and 507 sells no part, which leaves 6.
        var listed = Enumerable.Range(0, OutfitKinds.KindCount).Sum(k => view.Count((PartsKind)k));
        // The closet lists the 13 owned parts with a tab; the shop the 6 entries that sell a known part.
        Assert.Equal(screen == "closet" ? 13 : 6, listed);
    }

    /// <summary>
    /// Nine entries still fit one page, a tenth opens a second, and 19 make three with 19 - 18 = 1
    /// tile on the last. No entries give zero pages, though the label still starts at 1.
    /// </summary>
    public static TheoryData<string, int, string, string, int, string, string, int> Paging()
    {
        var data = new TheoryData<string, int, string, string, int, string, string, int>();
        foreach (var screen in new[] { "closet", "shop" })
        {
            // Entries, first page's label, its arrows and tiles; after two turns right: label, arrows and tiles.
            data.Add(screen, 0, "1/0", "--", 0, "1/0", "--", 0);
            data.Add(screen, 9, "1/1", "--", 9, "1/1", "--", 9);
            data.Add(screen, 10, "1/2", "-R", 9, "2/2", "L-", 1);
            data.Add(screen, 19, "1/3", "-R", 9, "3/3", "L-", 1);
        }
        return data;
    }

    private static string Arrows(IOutfitEditorView view) => (view.Arrows.Left ? "L" : "-") + (view.Arrows.Right ? "R" : "-");

    [Theory]
    [MemberData(nameof(Paging))]
    public void Pages_hold_nine_tiles_and_the_arrows_stay_within_the_pages(string screen, int count, string label, string arrows, int tiles,
        string lastLabel, string lastArrows, int lastTiles)
    {
        var controller = world.Open(screen, count);
        var view = View(controller);
        // The avatar owns no other outerwear and the shop's usual stock is replaced, so this tab
        // lists exactly the requested count.
        view.Tabs[(int)PartsKind.Outerwear]!.OnTouch();
        Assert.Equal("Outerwear" + new string(' ', 11) + label, view.Info!.Text);
        Assert.Equal((arrows, tiles), (Arrows(view), Shown(view)));

        var turn = screen == "closet" ? (Action<int>)((AvatarClosetController)controller).OnPageChangeButton : ((ShopController)controller).OnPageChangeButton;
        turn(1);
        turn(1);
        // One turn more than the longest row needs: 19 entries go to 2/3, then 3/3, and must stay
        // there.
        turn(1);
        Assert.Equal("Outerwear" + new string(' ', 11) + lastLabel, view.Info.Text);
        Assert.Equal((lastArrows, lastTiles), (Arrows(view), Shown(view)));
        turn(-1);
        turn(-1);
        // From the third page two turns back reach page 0; this one must not go below it.
        turn(-1);
        Assert.Equal(0, view.Selection.Page);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Touching_the_selected_tab_changes_nothing_and_Parts_opens_on_the_first_page_of_Hair(string screen)
    {
        var view = View(world.Open(screen));
        world.Driver.Frames(3);
        // Selection holds the group, the kind and a page counted from 0, whereas the label counts
        // from 1.
        Assert.Equal((PartsKind.Clothes, PartsKind.Tops, 0), view.Selection);
        Assert.Equal((1f, 0f), (view.Fold(PartsKind.Clothes), view.Fold(PartsKind.Parts)));
        Assert.Equal([0, 1], Active(view));
        // The shop resets its try-on before any tab touch, with its own sound.
        var reset = screen == "shop" ? new[] { "se Button1" } : [];

        world.Events.Clear();
        view.Tabs[(int)PartsKind.Tops]!.OnTouch();
        view.Tabs[(int)PartsKind.Clothes]!.OnTouch();
        // Neither touch plays the tab's own sound, so the closet stays silent and the shop gives
        // one reset sound per touch.
        Assert.Equal([.. reset, .. reset], world.Events);
        Assert.Equal((PartsKind.Clothes, PartsKind.Tops, 0), view.Selection);

        world.Events.Clear();
        view.Tabs[(int)PartsKind.Parts]!.OnTouch();
        world.Driver.Frames(3);
        Assert.Equal([.. reset, "se Button1"], world.Events);
        Assert.Equal((PartsKind.Parts, PartsKind.Hair, 0), view.Selection);
        Assert.Equal((0f, 1f), (view.Fold(PartsKind.Clothes), view.Fold(PartsKind.Parts)));
        Assert.Equal([8, 9], Active(view));
        Assert.EndsWith("1/1", view.Info!.Text);
    }

    /// <summary>
    /// The index is paired with each tab before the filter, so the result holds positions in Tabs,
    /// which are PartsKind values.
    /// </summary>
    private static int[] Active(IOutfitEditorView view) => [.. view.Tabs.Select((t, k) => (t!.onActive, k)).Where(x => x.onActive).Select(x => x.k)];

    // The first Tops tile: the closet's unworn tops 111, the shop's entry 501 (tops 119).
    [Theory]
    [InlineData("closet", new[] { 0.13, 0.13, 0.13 }, true)]
    [InlineData("shop", new[] { 0.13, 0.13, 0.13 }, true)]
    [InlineData("closet", new[] { 0.2, 0.21, 0.2 }, false)]
    [InlineData("shop", new[] { 0.2, 0.21, 0.2 }, false)]
    public void A_release_before_the_long_press_taps_and_after_it_names_the_part_once(string screen, double[] frames, bool taps)
    {
        var view = View(world.Open(screen));
        var tile = view.Tiles[0]!;
        world.Events.Clear();
        // The frames add up to 0.39 s in the tap cases and 0.61 s in the others, so the long press
        // has to fire between these two times.
        tile.OnTouchParts();
        foreach (var seconds in frames)
            world.Driver.RunFrame(seconds);
        // Checked before the release: a pending tap has made no sound yet, and a long press has
        // sounded once even if further frames followed.
        Assert.Equal(taps ? 0 : 1, world.Events.Count);
        var part = screen == "closet" ? 111 : 119;
        Assert.Equal(taps ? "Tops" + new string(' ', 11) + "1/1" : "part" + part, view.Info!.Text);
        tile.OffTouchParts();
        // Only the tap puts the part on. A release after the long press leaves the outfit alone
        // and brings the page label back.
        Assert.Equal(taps, view.Outfit.IsWearPartsItemId(part));
        Assert.EndsWith("1/1", view.Info!.Text);
        Assert.Equal(taps ? 1 : 2, world.Events.Count(e => e == "se Button1"));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_drawn_tile_wobbles_within_ten_degrees_and_comes_back_straight(string screen)
    {
        var view = View(world.Open(screen, 9));
        view.Tabs[(int)PartsKind.Outerwear]!.OnTouch();
        // Read before any frame runs, since touching the tab draws the tiles and starts their
        // wobbles at once.
        var wobbles = view.Tiles.Select(t => t!.LastWobble).ToArray();
        Assert.All(wobbles, w =>
        {
            Assert.InRange(w.Angle, -10f, 10f);
            Assert.InRange(w.Out, 0.1f, 0.15f);
            Assert.InRange(w.Back, 0.15f, 0.2f);
            Assert.Equal(0.3f, w.Out + w.Back, 4);
        });
        Assert.True(wobbles.Select(w => w.Angle).Distinct().Count() > 1, "the tiles wobble out of step");
        // Two frames land inside the 0.3 s wobble, so some tile is tilted; five more take all of
        // them past its end.
        world.Driver.Frames(2);
        Assert.Contains(view.Tiles, t => Math.Abs(Tilt(t!)) > 0.01f);
        world.Driver.Frames(5);
        Assert.All(view.Tiles, t => Assert.Equal(0f, Tilt(t!), 3));
    }

    private static float Tilt(OutfitTile tile)
    {
        // Euler angles come back as 0 to 360, so a tilt of -10 reads 350 and is turned back into
        // -10 here.
        var z = tile.Transform.LocalEulerAngles.Z;
        return z > 180 ? z - 360 : z;
    }

    // The avatar's worn list comes by part type, descending: shoes, bottoms, tops, skin, mouth, eyes, hair.
    public static TheoryData<string, int, int[]> Equips()
    {
        var data = new TheoryData<string, int, int[]>();
        foreach (var model in new[] { "closet", "shop" })
        {
            // The badge has no layers, so nothing comes off.
            data.Add(model, Badge, [Shoes, Bottoms, TopsA, Skin, Mouth, Eyes, HairA, Badge]);
            data.Add(model, TopsB, [Shoes, Bottoms, Skin, Mouth, Eyes, HairA, TopsB]);
            // A onepiece covers layers 30 and 25, so both the tops (30) and the bottoms (25) come
            // off.
            data.Add(model, Onepiece, [Shoes, Skin, Mouth, Eyes, HairA, Onepiece]);
            data.Add(model, HairB, [Shoes, Bottoms, TopsA, Skin, Mouth, Eyes, HairB]);
            data.Add(model, Hat, [Shoes, Bottoms, TopsA, Skin, Mouth, Eyes, HairA, Hat]);
            // A part already worn shares its own layer: it is taken off and appended again, which
            // moves it to the end.
            data.Add(model, TopsA, [Shoes, Bottoms, Skin, Mouth, Eyes, HairA, TopsA]);
            // An inventory id that is not registered leaves the outfit as it was.
            data.Add(model, 999, [Shoes, Bottoms, TopsA, Skin, Mouth, Eyes, HairA]);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Equips))]
    public void Equipping_takes_off_what_shares_a_layer_and_appends_the_part_last(string model, int invId, int[] worn)
    {
        var avatar = world.MakeAvatar();
        OutfitAvatarParts outfit = model == "closet" ? new ClosetAvatarParts() : new ShopAvatarParts();
        outfit.SetAvatarParts(avatar);
        outfit.EquipAvatarPartsInv(invId);
        Assert.Equal(worn, Ids(outfit.GetEquipedPartInvs()));
        Assert.Equal(worn.Length, outfit.GetEquipedParts().Count);
        // The model edits a list of its own, so the avatar still wears its first outfit. Both
        // sides are sorted because the avatar lists by part type, not by id.
        Assert.Equal(Worn.Order(), Ids(avatar.GetEquipedPartInvs()!).Order());
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_counter_counts_to_the_red_gems_over_six_tenths_of_a_second_after_an_update_on_another_thread(string screen)
    {
        var controller = world.Open(screen);
        var text = controller.SceneObject.Host.FindByName(OutfitEditorScene.RedGemTextName)!.GetComponent<Label>()!;
        Assert.Equal("20", text.Text);
        var network = new Thread(() => world.Avatar!.SetRedGems(50));
        network.Start();
        // The join makes sure the new value is set before the first frame, so the frames below
        // measure the count alone.
        network.Join();
        world.Driver.Frames(4);
        var counting = int.Parse(text.Text, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(counting, 21, 49);
        world.Driver.Frames(4);
        Assert.Equal("50", text.Text);
    }
}
