namespace Orvalen.Models;

/// <summary>A row of the achievement table; the field names are the table's keys.</summary>
public class AchievementParam
{
    public int id;
    public int kind;
    public int group;
    public int progress;
    public int progressDefalt;
    public bool isAlways;
    public string name = "";
    public string caption = "";
    public string appearCond = "";
    public string finishCond = "";
    public string vanishCond = "";
    public string treasure = "";
    public string nextIdSet = "";
}
