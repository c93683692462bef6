/*
 * Pairs the card rows with the version ConstLoader checks before filling.
 */
namespace Orvalen.Models;

public class CardParamSet
{
    public int Version;
    public CardParam[]? Array;
}
