namespace Orvalen.Models;

/// <summary>A row of the notice table; the field names are the table's keys.</summary>
public class NoticeParam
{
    public int id;
    public int inv_id;
    public string title = "";
    public string img = "";
    public string html = "";
    public int kind;
    public string args = "";
    public string publish_date = "";
    public string expire_date = "";
    public int readed;
}
