/*
 * Pairs shop rows with a version number; the array may be null.
 */
namespace Orvalen.Models;

public class ShopItemParamSet
{
    public int Version;
    public ShopItemParam[]? Array;
}
