namespace Orvalen.Models;

/// <summary>A card power's master data.</summary>
public class Power
{
    private static readonly ContextSlot<MasterTable<Power>> table = new(static _ => new MasterTable<Power>());

    // Handed out when asked before the table is loaded, so a lookup never yields none.
    private static readonly Power unloaded = new(0);

    private readonly int id;
    private string effectImage = "";
    private string caption = "";
    private bool effectOther;

    public Power(int id) => this.id = id;

    public int Id => id;

    public string EffectImage => effectImage;

    public string Caption => caption;

    /// <summary>Whether the activation effect also plays while the duel is in play.</summary>
    public bool EffectOther => effectOther;

    public static void InitData(PowerParam?[]? rows)
    {
        table.Value.Set(0, new Power(0));
        MasterRows.Apply(rows, "Power", UpdateParam);
    }

    public static void UpdateParam(PowerParam row)
    {
        var power = table.Value.GetOrAdd(row.id, id => new Power(id));
        power.effectImage = row.effect_image ?? "";
        power.caption = row.caption ?? "";
        power.effectOther = row.effect_other;
    }

    /// <summary>The power of <paramref name="id"/>, else the blank power.</summary>
    public static Power ID(int id) => table.Value.FindOrZero(id) ?? unloaded;
}
