namespace Orvalen.Models;

/// <summary>A row of the quest table; the field names are the table's keys.</summary>
public class QuestParam
{
    public int id;
    public string title = "";
    public string subtitle = "";
    public string content = "";
}
