namespace Orvalen.Models;

/// <summary>A row of the power table; the field names are the table's keys.</summary>
public class PowerParam
{
    public int id;
    public string? effect_image;
    public string? caption;
    public bool effect_other;
}
