namespace Orvalen.Network;

/// <summary>The parts shop's replies.</summary>
public interface IShopReplies : IScreenReplies
{
    /// <summary>A purchase, made or refused, with the item and the new inventory id.</summary>
    void BuyShopItemResult(bool buySuccess, int shopItemId, int invId);
}
