namespace Orvalen.Models;

/// <summary>A row of the quest chapter table; the field names are the table's keys.</summary>
public class QuestChapterParam
{
    public int id;
    public int quest_id;
    public int charactor_id;
    public int stage_id;
    public int notice_id;
    public int need_energy;
    public int order;
    public string title = "";
    public string subtitle = "";
    public string content = "";
}
