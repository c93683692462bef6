namespace Orvalen.Models;

/// <summary>A row of the avatar-part table; the field names are the table's keys.</summary>
public class AvatarPartParam
{
    public int id;
    public string? name;
    public int offset_x;
    public int offset_y;
    public float offset_scale;
    public string? image;
    public int parts_type;
    public int color;
    public int power_type;
    public int power;
    public int duration;
    public string? caption;
    public string? material;
}
