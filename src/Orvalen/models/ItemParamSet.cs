/*
 * Carries item rows with a version number; Array is null until filled.
 */
namespace Orvalen.Models;

public class ItemParamSet
{
    public int Version;
    public ItemParam[]? Array;
}
