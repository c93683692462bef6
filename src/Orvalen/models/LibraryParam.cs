/*
 * Carries one character's library data as plain fields, which Library.UpdateParam copies into the
 * registered entry. Stories 1 to 5 land there at indexes 0 to 4.
 */
namespace Orvalen.Models;

/// <summary>A row of the character library table; the field names are the table's keys.</summary>
public class LibraryParam
{
    public int id;
    public string name = "";
    public string ab_name = "";
    public string nick_name = "";
    /// <summary>
    /// Library.CharaID finds an entry by the value this had when the entry was created.
    /// </summary>
    public int charactor_id;
    public string image = "";
    public string mat = "";
    public string quest_select_chara_image = "";
    public string quest_select_chara_mat = "";
    public string caption = "";
    public string story_1_cond = "";
    public string story_2_cond = "";
    public string story_3_cond = "";
    public string story_4_cond = "";
    public string story_5_cond = "";
    public int story_1_id;
    public int story_2_id;
    public int story_3_id;
    public int story_4_id;
    public int story_5_id;
    public int color;
    public bool on;
}
