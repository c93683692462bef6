using Orvalen.StandIn.Net;
using Orvalen.StandIn.Players;
using static Orvalen.StandIn.Lobby.LobbyIds;

namespace Orvalen.StandIn.Lobby;

/// <summary>
/// The parts shop's purchases: an entry is paid in its own currency (red gems, or one chaosium colour) at the
/// catalogue's price, and refused when that holding is short. Red gems are answered with their new total; the
/// lobby protocol carries no chaosium totals after a purchase.
/// </summary>
public static class PartPurchase
{
    public static ServerMessage[] Buy(LobbyFixture account, PlayerData p, int shopItemId)
    {
        var item = account.Shop.Find(s => s.ShopItemId == shopItemId);
        if (item is null || item.Currency is < 0 or > 5 || Holding(p, item.Currency) < item.Price)
            return [new ServerMessage(ScBuyShopItemResult).Bool(false).Int(shopItemId).Int(0)];
        var invId = p.TakeId();
        p.Parts.Add(new PlayerData.OwnedPart(invId, item.PartId, false));
        var result = new ServerMessage(ScBuyShopItemResult).Bool(true).Int(shopItemId).Int(invId);
        if (item.Currency > 0)
        {
            p.Chaosium[item.Currency - 1] -= item.Price;
            return [result];
        }
        p.RedGems -= item.Price;
        return [new ServerMessage(ScUpdateRGem).Int(p.RedGems), result];
    }

    private static int Holding(PlayerData p, int currency) => currency == 0 ? p.RedGems : p.Chaosium[currency - 1];
}
