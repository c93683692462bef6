/*
 * Pairs talk rows with a version number; the array may be null.
 */
namespace Orvalen.Models;

public class TalkParamSet
{
    public int Version;
    public TalkParam[]? Array;
}
