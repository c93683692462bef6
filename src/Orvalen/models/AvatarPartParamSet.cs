/*
 * Pairs a version number with avatar-part rows, whose array may be null.
 */
namespace Orvalen.Models;

public class AvatarPartParamSet
{
    public int Version;
    public AvatarPartParam[]? Array;
}
