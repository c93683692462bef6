using System.Globalization;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;

namespace Orvalen.Lobby;

/// <summary>
/// The avatar-parts shop: the entries that sell a part, by kind; a tap tries one part on over the avatar's own
/// outfit and shows its price against the holding of its currency; Buy asks, then sends the purchase. The try-on
/// entries of the part registry live exactly as long as the screen.
/// </summary>
public class ShopController : OutfitEditorController<ShopItem, ShopParts, ShopAvatarParts>, IShopReplies
{
    /// <summary>The shop item kind of an avatar part.</summary>
    public const int AvatarPartItemKind = 3;

    /// <summary>Currency codes: red gems, then the five chaosium colours; any other code is priced in red gems.</summary>
    public const int RedGemCurrency = 0, CurrencyCount = 6;

    public const string BuyFailedKey = "購入できませんでした";

    /// <summary>The remainder's colours: red below zero, else the panel's light ink.</summary>
    public static readonly Color ShortColor = new(0.9137255f, 0.019607844f, 0.019607844f, 1f);
    public static readonly Color EnoughColor = new(0.8392157f, 0.8235294f, 0.79607844f, 1f);

    private static readonly ContextSlot<ShopController?> instance = new((ShopController?)null);

#pragma warning disable IDE1006 // kept: the shop's scene references
    public ShopParts?[] shopParts = new ShopParts?[OutfitKinds.OnePageMax];
    public ShopContents?[] shopContents = new ShopContents?[OutfitKinds.KindCount];
    public Image?[] CurrencyIcons = new Image?[CurrencyCount];
    public Label? CurrencyBeforeText;
    public Label? CurrencyAfterText;
    public Button? BuyButton;
    public int currentShopId;
    public int currencyBefore;
#pragma warning restore IDE1006

    private (int Currency, int Price) tried;
    private bool purchasing;

    /// <summary>The shop while it is open, once the avatar was ready.</summary>
    public static ShopController? Instance => instance.Value;

#pragma warning disable IDE1006 // kept: the screen's names
    public Label? RedGemText
    {
        get => RedGemLabel;
        set => RedGemLabel = value;
    }

    public ShopAvatarParts shopAvatarParts => outfit;

    public Dictionary<PartsKind, List<ShopItem>> HoldShopItems => kindLists;
#pragma warning restore IDE1006

    public int CurrencyBefore
    {
        get => currencyBefore;
        set
        {
            currencyBefore = value;
            CurrencyBeforeText?.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override ShopParts?[] Tiles => shopParts;

    protected override OutfitTab?[] Tabs => shopContents;

    /// <summary>True while a purchase waits for the lobby server.</summary>
    internal bool IsPurchasing => purchasing;

    protected override void Record(bool open)
    {
        if (open) instance.Value = this;
        else if (instance.Value == this) instance.Value = null;
    }

    /// <summary>What the avatar holds of a currency; an unknown code reads the red gems.</summary>
    public static int Holding(Avatar? avatar, int currency) => avatar is null ? 0 : currency switch
    {
        1 => avatar.ChaosiumWhite,
        2 => avatar.ChaosiumGreen,
        3 => avatar.ChaosiumBlue,
        4 => avatar.ChaosiumRed,
        5 => avatar.ChaosiumYellow,
        _ => avatar.RGems,
    };

    /// <summary>The part an entry sells, or none (with a log line) for an entry that sells none or an unknown part.</summary>
    internal static AvatarPart? PartSold(ShopItem item)
    {
        if (item.ItemKind != AvatarPartItemKind) return null;
        if (AvatarPart.ID(item.ItemId) is { } part) return part;
        Logger.Write(LogLevel.LogYellow, "Shop: item", item.Id, "sells part", item.ItemId, "which has no record; left out");
        return null;
    }

    protected override void Open()
    {
        AvatarPartInventory.DeleteDummyInventories();
        foreach (var item in ShopItem.All())
            if (item.Id > 0 && PartSold(item) is { } part)
                _ = new AvatarPartInventory(new AvatarPartinventoryParam { inventoryID = -item.Id, avatarPart = part });
        base.Open();
    }

    protected override void BuildLists()
    {
        foreach (var item in ShopItem.All())
        {
            if (item.ItemKind != AvatarPartItemKind || AvatarPartInventory.GetAvatarPartInventory(-item.Id) is not { AvatarPart: { } part }) continue;
            item.Item = part;
            var kind = OutfitKinds.KindOf(part);
            if (kind != PartsKind.Non) kindLists[kind].Add(item);
        }
    }

    protected override void FillTile(ShopParts tile, ShopItem entry) => tile.SetItem(entry.Id);

    protected override bool IsWorn(ShopItem entry) => outfit.IsWearPartsItemId(entry.ItemId);

    protected override void OnRedGemsChanged() => RefreshPrice();

    protected override void OnDestroyed()
    {
        // Whichever way the screen goes (back, an error's way to the title, a restart), its try-on entries go too.
        AvatarPartInventory.DeleteDummyInventories();
        base.OnDestroyed();
    }

    /// <summary>A tile's tap: the avatar's own outfit with this part tried on, and its price.</summary>
    public void OnTap(int invId, int currency, int price, int shopId)
    {
        PlaySe(Sound.SE.Button1);
        ResetAvatarParts();
        ResetWearMark();
        outfit.EquipAvatarPartsInv(invId);
        UpdateAvatarImage();
        currentShopId = shopId;
        tried = (currency, price);
        updatePrice(currency, price);
        UpdateNowPage(false);
    }

    /// <summary>The model back to the avatar's own outfit.</summary>
    public void ResetAvatarParts()
    {
        TakeOffClothes();
        outfit.SetAvatarParts(Me);
    }

#pragma warning disable IDE1006 // kept: the price panel's names
    /// <summary>The price panel: the currency's icon, the holding, the remainder in red when short, Buy while affordable.</summary>
    public void updatePrice(int currency, int price)
    {
        for (var i = 0; i < CurrencyIcons.Length; i++)
            CurrencyIcons[i]?.SceneObject.SetActive(i == currency);
        var holding = Holding(Me, currency);
        CurrencyBefore = holding;
        var after = holding - price;
        if (CurrencyAfterText is { } text)
        {
            text.Text = after.ToString(CultureInfo.InvariantCulture);
            text.Color = after < 0 ? ShortColor : EnoughColor;
        }
        BuyButton?.Interactable = after >= 0 && !purchasing && !TriedIsOwned();
    }

    public void resetPrice()
    {
        BuyButton?.Interactable = false;
        CurrencyBefore = 0;
        if (CurrencyAfterText is { } text)
        {
            text.Text = "0";
            text.Color = EnoughColor;
        }
    }
#pragma warning restore IDE1006

    /// <summary>The price panel again for the entry being tried, after a currency change or a purchase.</summary>
    private void RefreshPrice()
    {
        if (currentShopId != 0) updatePrice(tried.Currency, tried.Price);
    }

    private bool TriedIsOwned() => ShopItem.ID(currentShopId) is { } item && AvatarPartInventory.HasPart(item.ItemId);

    /// <summary>Before a tab touch: the price panel at zeros, the avatar's own outfit, nothing tried.</summary>
    public void ResetShopParts()
    {
        PlaySe(Sound.SE.Button1);
        resetPrice();
        ResetAvatarParts();
        ResetWearMark();
        UpdateAvatarImage();
        currentShopId = 0;
    }

    public void ClickBuyItemButton()
    {
        if (BuyButton is { Interactable: false }) return;
        BuyButton?.Interactable = false;
        OutfitDialogs.Ask(ConstPhrase.BuyShopItemAskMessage, () => Commands += BuyShopItem, RefreshPrice);
    }

    /// <summary>Sends the purchase of the entry being tried; the Buy button stays off until the answer or the time-out.</summary>
    public void BuyShopItem()
    {
        if (currentShopId == 0) return;
        purchasing = true;
        BuyButton?.Interactable = false;
        MainController.LobbySource().CsBuyShopItem(currentShopId);
        AwaitReply(() => !purchasing, () =>
        {
            purchasing = false;
            RefreshPrice();
        });
    }

    /// <summary>
    /// The purchase's answer. The lobby session has registered a bought part already; here the entry's tiles turn
    /// acquired. A refusal says so and leaves Buy on while the entry stays affordable.
    /// </summary>
    public void BuyShopItemResult(bool buySuccess, int shopItemId, int invId)
    {
        purchasing = false;
        if (!buySuccess)
        {
            Logger.Write(LogLevel.Log, $"Shop: purchase of item {shopItemId} refused");
            MetaScreen.Alert(Localization.Get(BuyFailedKey), () => { });
            RefreshPrice();
            return;
        }
        Logger.Write(LogLevel.Log, $"Shop: item {shopItemId} bought");
        foreach (var tile in shopParts)
            if (tile is not null && tile.shopId == shopItemId)
                tile.ToAcquired();
        RefreshPrice();
    }

    /// <summary>Back: the try-on entries go, nothing is saved.</summary>
    public void GoToLobby()
    {
        PlaySe(Sound.SE.Button1);
        dontTouch?.SetActive(true);
        AvatarPartInventory.DeleteDummyInventories();
        MetaScreen.SwitchState(MainController.SceneState.Lobby, true);
    }
}

/// <summary>A shop tab: a touch first puts the avatar's own outfit back and zeroes the price panel.</summary>
public sealed class ShopContents : OutfitTab
{
    public override void OnTouch()
    {
        (editor as ShopController)?.ResetShopParts();
        base.OnTouch();
    }
}

/// <summary>A shop tile: one entry with its price and currency, or the band that the part is owned already.</summary>
public sealed class ShopParts : OutfitTile
{
#pragma warning disable IDE1006 // kept: the tile's fields
    public Label? priceText;
    public Image? acquiredBg;
    public Label? acquiredText;
    public Image?[] currencyImages = new Image?[ShopController.CurrencyCount];
    public Label? priceTextOn;
    public int shopId;
    public int itemInvID;
    public int currency;
    public int price;
    public bool acquired;
#pragma warning restore IDE1006

    protected override int InfoId => itemInvID;

    public void SetItem(int shopItemId)
    {
        if (ShopItem.ID(shopItemId) is not { } item)
        {
            Logger.Write(LogLevel.LogYellow, "Shop: no item", shopItemId, "to show");
            return;
        }
        SetNewMark(item.IsNew);
        acquired = false;
        if (ShopController.PartSold(item) is { } part)
        {
            if (TryOnOf(part.PartsID) is not { } dummy)
            {
                Logger.Write(LogLevel.LogYellow, "Shop: no try-on entry for part", part.PartsID);
                return;
            }
            shopId = shopItemId;
            itemInvID = dummy.InventoryID;
            PartIcons.Show(icon, part);
            acquired = AvatarPartInventory.HasPart(part.PartsID);
        }
        // The tiles are reused from page to page: an acquired entry shows its own price too, never another's.
        price = item.Price;
        priceText?.Text = item.Price.ToString(CultureInfo.InvariantCulture);
        currency = item.Currency;
        for (var i = 0; i < currencyImages.Length; i++)
            currencyImages[i]?.SceneObject.SetActive(i == currency);
        ShowAcquired(acquired);
        if (!acquired) SetWearMark(false);
    }

    public override void SetWearMark(bool b)
    {
        base.SetWearMark(b);
        priceTextOn?.SceneObject.SetActive(b);
        if (b) priceTextOn?.Text = priceText?.Text ?? "";
    }

    public void ToAcquired()
    {
        acquired = true;
        ShowAcquired(true);
    }

    // Acquired tiles and the one tried on take no tap; a long press has named them already.
    protected override bool OnRelease() => !acquired && shopId != ((editor as ShopController)?.currentShopId ?? 0);

    protected override void Tap() => (editor as ShopController)?.OnTap(itemInvID, currency, price, shopId);

    private void ShowAcquired(bool b)
    {
        acquiredBg?.SceneObject.SetActive(b);
        acquiredText?.SceneObject.SetActive(b);
    }

    // The try-on entries are registered for every listed entry; a missing one is logged, not thrown.
    private static AvatarPartInventory? TryOnOf(int partId)
    {
        try
        {
            return AvatarPartInventory.GetDummyInventoryByPartId(partId);
        }
        catch (KeyNotFoundException)
        {
            return null;
        }
    }
}
