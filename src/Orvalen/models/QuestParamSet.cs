/*
 * Pairs quest table rows with a version number; Array may be null.
 */
namespace Orvalen.Models;

public class QuestParamSet
{
    public int Version;
    public QuestParam[]? Array;
}
