namespace Orvalen.Models;

/// <summary>A row of the lottery catalogue; the field names are the table's keys.</summary>
public class RealMoneyItemParam
{
    public int id;
    public string name = "";
    public int price;
    public int apple_price;
    public int rm_item_type;
    public int item_id;
    public int num;
    public int tab;
    public int order;
    public int state;
    public string image_url = "";
    public string description = "";
}
