/*
 * Pairs a version number with rows of the type Notice.InitData takes.
 */
namespace Orvalen.Models;

public class NoticeParamSet
{
    public int Version;
    public NoticeParam[]? Array;
}
