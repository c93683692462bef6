namespace Orvalen.Models;

/// <summary>A row of the item table; the field names are the table's keys.</summary>
public class ItemParam
{
    public int id;
    public int inv_id;
    public string name = "";
    public string caption = "";
    public int kind;
    public int effect_no;
    public string args = "";

    // Text, so a date in any writing never stops the table from parsing.
    public string expire_date = "";
    public int used;
}
