/*
 * Pairs power table rows with a version number; Array may be null.
 */
namespace Orvalen.Models;

public class PowerParamSet
{
    public int Version;
    public PowerParam[]? Array;
}
