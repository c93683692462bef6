namespace Orvalen.Models;

/// <summary>A row of the talk table; the field names are the table's keys.</summary>
public class TalkParam
{
    public int id;
    public int character_id;
    public string content = "";
    public int kind;

    /// <summary>Decimal integers separated by "|"; the last one is the line's condition.</summary>
    public string args = "";
}
