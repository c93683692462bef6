using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;

namespace Orvalen.Lobby;

/// <summary>The parts shop's controller: its instance, action list and the purchase result the lobby session hands to it.</summary>
public class ShopController : BaseController, IShopReplies
{
    /// <summary>The shop item kind of an avatar part.</summary>
    public const int AvatarPartItemKind = 3;

    private static readonly ContextSlot<ShopController?> instance = new((ShopController?)null);


    /// <summary>Shop items shown as acquired.</summary>
    internal readonly HashSet<int> acquired = [];

    /// <summary>This host's shop controller once it has first opened.</summary>
    public static ShopController? Instance => instance.Value;

    /// <summary>
    /// A bought avatar part gets its new, unworn part inventory; every tile of the item shows as acquired.
    /// A refused purchase changes nothing: its inventory id names no part the avatar owns.
    /// </summary>
    public void BuyShopItemResult(bool buySuccess, int shopItemId, int invId)
    {
        if (!buySuccess)
        {
            Logger.Write(LogLevel.Log, $"Shop: purchase of item {shopItemId} refused");
            return;
        }
        if (ShopItem.ID(shopItemId) is not { } item)
        {
            Logger.Write(LogLevel.LogYellow, $"Shop: bought item {shopItemId} has no record");
            return;
        }
        if (item.ItemKind == AvatarPartItemKind)
        {
            if (AvatarPart.ID(item.ItemId) is { } part)
                _ = new AvatarPartInventory(new AvatarPartinventoryParam { inventoryID = invId, avatarPart = part });
            else
                Logger.Write(LogLevel.LogYellow, $"Shop: bought part {item.ItemId} has no record");
        }
        acquired.Add(shopItemId);
    }

    protected override void OnStart()
    {
        instance.Value = this;
        base.OnStart();
        OpenOnRouter();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
    }
}
