/*
 * Pairs lottery catalogue rows with a version number; Array may be null.
 */
namespace Orvalen.Models;

public class RealMoneyItemParamSet
{
    public int Version;
    public RealMoneyItemParam[]? Array;
}
