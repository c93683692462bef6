namespace Orvalen.Models;

/// <summary>A row of the stage table; the field names are the table's keys.</summary>
public class StageParam
{
    public int id;
    public string name = "";
    public string ab_name = "";
    public string stage_image = "";
    public string caption = "";
    public int max_turn;
    public int win_cond;
    public string win_cond_text = "";
    public int lose_cond;
    public string lose_cond_text = "";
    public int player_num;
    public string tips = "";
    public string bgm = "";
}
