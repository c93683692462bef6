namespace Orvalen.Models;

/// <summary>A row of the parts-shop table; the field names are the table's keys.</summary>
public class ShopItemParam
{
    public int id;
    public bool is_new;
    public string name = "";
    public string description = "";
    public int currency;
    public int price;
    public int charactor_id;
    public int level_limit;
    public int item_kind;
    public int item_id;
    public int num;
    public int order;
    public int state;
    public int tab;
    public string image_url = "";
}
