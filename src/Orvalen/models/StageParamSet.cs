/*
 * Pairs stage rows with a version number; the array may be null.
 */
namespace Orvalen.Models;

public class StageParamSet
{
    public int Version;
    public StageParam[]? Array;
}
