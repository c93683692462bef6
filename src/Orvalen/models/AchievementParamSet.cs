/*
 * Carries a version number beside achievement rows shaped for Achievement.InitData; the array may
 * be null.
 */
namespace Orvalen.Models;

public class AchievementParamSet
{
    public int Version;
    public AchievementParam[]? Array;
}
