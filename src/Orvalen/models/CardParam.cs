/*
 * Holds one card row as plain mutable fields with no checks of its own: ConstLoader parses the
 * rows inside a CardParamSet and hands them to Card.InitData only after every table's version has
 * matched.
 */
namespace Orvalen.Models;

/// <summary>A row of the card table; the field names are the table's keys, "charactor_id" included.</summary>
public class CardParam
{
    public int id;
    /// <summary>
    /// A text whose key is missing from the row stays null.
    /// </summary>
    public string? name;
    public string? abName;
    public int color;
    public int affiliation;
    public int color_condition;
    public int price;
    public int hp;
    public int charactor_id;
    public int kind;
    public int max;
    public int point;
    public int rarity;
    public int power_id;
    public string? card_image;
    public string? card_material;
    public string? face_material;
    public string? figure_image;
    public string? figure_material;
    public string? caption;
    public bool tmp;
    public int drop_type;
    public int bp;
    public int gp;
    public int rev;
    public int speed;
    public int base_size;
    public int card_uid;
    public bool is_rare;
    public bool craftable;
    public bool decomposable;
}
