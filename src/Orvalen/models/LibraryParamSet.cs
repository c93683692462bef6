/*
 * Pairs a version number with library rows; the array may be null.
 */
namespace Orvalen.Models;

public class LibraryParamSet
{
    public int Version;
    public LibraryParam[]? Array;
}
