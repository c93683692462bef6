/*
 * Pairs quest chapter rows with a version number; Array may be null.
 */
namespace Orvalen.Models;

public class QuestChapterParamSet
{
    public int Version;
    public QuestChapterParam[]? Array;
}
