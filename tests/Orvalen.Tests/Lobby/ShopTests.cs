/*
 * Works the shop screen by tapping tiles and calling its purchase methods, then reads the preview
 * avatar, the price panel and the recorded events. A part on trial has a negative inventory id
 * made from its shop id, so -501 in an expected outfit stands for shop entry 501. A purchase goes
 * from ClickBuyItemButton to a confirmation answered with world.Yes or world.No. After Yes, the
 * test either passes in ScBuyShopItemResult and runs the main queue and some frames, or lets
 * frames run until the time-out.
 */
using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Shell;
using static Orvalen.Tests.Lobby.OutfitWorld;

namespace Orvalen.Tests.Lobby;

/// <summary>
/// The shop on its own world: the try-on over the avatar's own outfit, prices against each currency's holding, the
/// panel after a red-gem update, tiles that take no tap, two entries of one part, the purchase's answers and
/// time-out, and the try-on entries leaving with the screen.
/// </summary>
public sealed class ShopTests : IDisposable
{
    private readonly OutfitWorld world = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the world already exists when the
    /// shop is stocked.
    /// </summary>
    public ShopTests() => StockShop();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Returns the tapped tile so that a test can go on to check its marks or tap it again.
    /// </summary>
    private ShopParts Try(ShopController shop, int shopId)
    {
        var tile = TileOf(shop, shopId);
        world.Tap(tile);
        return tile;
    }

    /// <summary>
    /// Flattens the price panel into one tuple that a single assert can compare. Icon is the index
    /// of the first active currency icon, or -1 when none is shown.
    /// </summary>
    private static (string Before, string After, bool Red, bool Buy, int Icon) Panel(ShopController shop) => (
        shop.CurrencyBeforeText!.Text, shop.CurrencyAfterText!.Text, shop.CurrencyAfterText.Color == ShopController.ShortColor,
        shop.BuyButton!.Interactable, Array.FindIndex(shop.CurrencyIcons, i => i!.SceneObject.ActiveSelf));

    [Fact]
    public void A_try_on_starts_again_from_the_avatars_own_outfit()
    {
        var shop = world.Shop();
        Try(shop, 503);
        Assert.Equal([Shoes, Skin, Mouth, Eyes, HairA, -503], Ids(shop.shopAvatarParts.GetEquipedPartInvs()));
        // Bottoms is back and -503 is gone in the list below: a try-on is laid over the worn
        // outfit, not over the previous try-on.
        Try(shop, 501);
        Assert.Equal([Shoes, Bottoms, Skin, Mouth, Eyes, HairA, -501], Ids(shop.shopAvatarParts.GetEquipedPartInvs()));
        Assert.Equal(501, shop.currentShopId);
        // The avatar itself must stay as it was. Both sides are sorted, so only the set of parts
        // counts.
        Assert.Equal(Worn.Order(), Ids(world.Avatar!.GetEquipedPartInvs()!).Order());
    }

    /// <summary>
    /// The columns are shop id, holding, holding less price, red text, Buy enabled and icon index.
    /// Entry 502 is held at 2 and ends at -1, so its price is 3.
    /// </summary>
    public static TheoryData<int, string, string, bool, bool, int> Prices => new()
    {
        // Exactly the holding: 0 in the normal colour and Buy on; one more: -1 in red and Buy off.
        { 501, "20", "0", false, true, 0 },
        { 502, "2", "-1", true, false, 2 },
        // Chaosium compares its own colour only (3 blue, 20 red gems).
        { 504, "3", "0", false, true, 3 },
        // An unknown code prices in red gems and shows no icon.
        { 508, "20", "-1", true, false, -1 },
    };

    [Theory]
    [MemberData(nameof(Prices))]
    public void The_price_panel_sets_the_price_against_the_holding_of_the_entrys_own_currency(int shopId, string before, string after, bool red, bool buy, int icon)
    {
        var shop = world.Shop();
        var tile = Try(shop, shopId);
        Assert.Equal((before, after, red, buy, icon), Panel(shop));
        // The tile has to show the same currency icon as the panel, or likewise none for the
        // unknown code.
        Assert.Equal(icon, Array.FindIndex(tile.currencyImages, i => i!.SceneObject.ActiveSelf));
        Assert.True(tile.wearMark!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_red_gem_update_prices_the_tried_entry_again_and_a_tab_touch_zeroes_the_panel()
    {
        var shop = world.Shop();
        Try(shop, 501);
        // Entry 501 costs 20 red gems, so dropping from 20 to 19 must turn the open panel to -1
        // without another tap.
        world.Avatar!.SetRedGems(19);
        world.Driver.Frames(8);
        Assert.Equal(("19", "-1", true, false, 0), Panel(shop));
        Try(shop, 504);
        // Entry 504 is priced in another currency: its 3 and 0 must hold while only the red gem
        // text moves to 30.
        world.Avatar.SetRedGems(30);
        world.Driver.Frames(8);
        Assert.Equal(("3", "0", false, true, 3), Panel(shop));
        Assert.Equal("30", shop.RedGemText!.Text);

        shop.shopContents[(int)PartsKind.Tops]!.OnTouch();
        // The icon is left out of this comparison, so its state after a tab touch is not fixed
        // here.
        var (before, after, red, buy, _) = Panel(shop);
        Assert.Equal(("0", "0", false, false), (before, after, red, buy));
        Assert.Equal(0, shop.currentShopId);
        Assert.Equal(Worn.Order(), Ids(shop.shopAvatarParts.GetEquipedPartInvs()).Order());
    }

    [Fact]
    public void Acquired_and_tried_tiles_take_no_tap_but_a_long_press_still_names_them()
    {
        var shop = world.Shop();
        var owned = TileOf(shop, 505);
        Assert.True(owned.acquired && owned.acquiredBg!.SceneObject.ActiveSelf);
        // Cleared so that the count below covers only what this tap causes.
        world.Events.Clear();
        world.Tap(owned);
        Assert.Equal((0, 0), (shop.currentShopId, world.Events.Count));
        world.Hold(owned, 0.3, 0.3);
        Assert.Equal(["se Button1"], world.Events);
        Assert.Equal("part101", shop.closetInfo!.Text);

        var tried = Try(shop, 501);
        world.Events.Clear();
        // A second tap on the tried tile neither makes a sound nor takes the part off again.
        world.Tap(tried);
        Assert.Empty(world.Events);
        Assert.Equal([Shoes, Bottoms, Skin, Mouth, Eyes, HairA, -501], Ids(shop.shopAvatarParts.GetEquipedPartInvs()));
    }

    [Fact]
    public void Two_entries_of_one_part_share_a_try_on_and_a_purchase_turns_its_own_tiles_acquired()
    {
        var shop = world.Shop();
        var first = TileOf(shop, 503);
        var second = TileOf(shop, 504);
        // Both tiles point at -503, the try-on of the first entry, because the try-on is found by
        // part and not by shop id.
        Assert.Equal((-503, -503), (first.itemInvID, second.itemInvID));
        world.Lobby.ScBuyShopItemResult(true, 503, 9001);
        world.Root.RunMain();
        world.Driver.Frames(2);
        // The answer marks only the tile of the bought entry. The other one turns acquired once
        // UpdateNowPage checks ownership again.
        Assert.Equal((true, false), (first.acquired, second.acquired));
        shop.UpdateNowPage(false);
        Assert.Equal((true, true), (first.acquired, second.acquired));
        Assert.True(AvatarPartInventory.HasPart(120));
    }

    [Fact]
    public void A_refused_purchase_says_so_and_Buy_comes_back_while_the_entry_is_affordable()
    {
        var shop = world.Shop();
        Try(shop, 501);
        shop.ClickBuyItemButton();
        // Buy goes off on the click itself, before the confirmation is answered, so the click
        // cannot be repeated.
        Assert.False(shop.BuyButton!.Interactable);
        world.Yes!();
        world.Driver.Frames(2);
        Assert.Equal(["Lobby:CsBuyShopItem"], world.Sent);
        Assert.True(shop.IsPurchasing);
        // A refusal carries inventory id 0 and must not register the part, hence the HasPart check
        // on 119 below.
        world.Lobby.ScBuyShopItemResult(false, 501, 0);
        world.Root.RunMain();
        world.Driver.Frames(2);
        Assert.Contains("alert 購入できませんでした", world.Events);
        Assert.True(shop.BuyButton.Interactable);
        Assert.False(AvatarPartInventory.HasPart(119));

        // Declining the confirmation has to switch Buy back on as well, though no request was
        // sent.
        shop.ClickBuyItemButton();
        world.No!();
        Assert.True(shop.BuyButton.Interactable);
    }

    [Fact]
    public void A_purchase_without_an_answer_gives_up_and_Buy_comes_back()
    {
        var shop = world.Shop();
        Try(shop, 501);
        shop.ClickBuyItemButton();
        world.Yes!();
        // 375 frames of a third of a second make 125 seconds, enough to outlast the wait for an
        // answer.
        world.Driver.Frames(125 * 3, 1.0 / 3);
        Assert.Contains("alert " + BaseController.TimeOutAlertText, world.Events);
        Assert.True(shop.BuyButton!.Interactable);
        Assert.False(shop.IsPurchasing);
    }

    /// <summary>
    /// Calls BuyShopItem directly, past the button and the confirmation, so the method itself has
    /// to refuse when no entry is tried.
    /// </summary>
    [Fact]
    public void Buying_with_nothing_tried_sends_nothing()
    {
        var shop = world.Shop();
        shop.BuyShopItem();
        Assert.Empty(world.Sent);
    }

    /// <summary>
    /// Lists the ids below zero in the whole part registry, not only those on the open page.
    /// </summary>
    private static int[] TryOns() => [.. AvatarPartInventory.GetAllItemInvs().Where(i => i.InventoryID < 0).Select(i => i.InventoryID)];

    /// <summary>
    /// Leaving for the lobby and destroying the screen are separate ways out, and either must
    /// remove the try-on entries.
    /// </summary>
    [Theory]
    [InlineData("back")]
    [InlineData("destroyed")]
    public void The_try_on_entries_go_with_the_shop_and_the_closet_lists_none(string how)
    {
        var shop = world.Shop();
        // One per entry that sells a known part.
        Assert.Equal([-508, -505, -504, -503, -502, -501], TryOns().Order());
        if (how == "back") shop.GoToLobby();
        else world.Close(shop);
        Assert.Empty(TryOns());
        // In the "destroyed" case this closes the shop a second time, which must do no harm.
        world.Close(shop);
        var closet = world.Closet();
        Assert.All(closet.HoldAvatarPartnvs.Values.SelectMany(l => l), i => Assert.True(i.InventoryID > 0));
    }
}
