/*
 * Keeps a registry of item records by id, one per context, and fills it from table rows. InitData
 * logs the row count and passes the rows through MasterRows.Apply to UpdateParam, which creates or
 * overwrites the record. Items built with the public constructor stay outside the registry and
 * carry only their two ids.
 */
using Orvalen.Engine;

namespace Orvalen.Models;

/// <summary>An item's master data; also a bare owned item (inventory id and item id).</summary>
public class Item : BaseModel
{
    private static readonly ContextSlot<MasterTable<Item>> table = new(static _ => new MasterTable<Item>());

    internal int id;
    internal int inv_id;
    internal string name = "";
    internal string caption = "";
    internal int kind;
    internal int effect_no;
    internal string args = "";
    internal DateTime expire_date = DateTime.MinValue;
    internal int used;
    internal bool downLoaded;

    /// <summary>An owned item; it is not entered in the registry.</summary>
    public Item(int _inv_id, int _id)
    {
        inv_id = _inv_id;
        id = _id;
    }

    public int Id => id;
    public int InvId => inv_id;
    public string Name => name;
    public string Caption => caption;
    public int Kind => kind;
    public int EffectNo => effect_no;
    public string Args => args;
    public DateTime ExpireDate => expire_date;
    public int Used => used;
    public bool DownLoaded => downLoaded;

    public static void InitData(ItemParam?[]? rows)
    {
        Logger.Log("InitData:", nameof(Item), rows?.Length ?? 0, "rows");
        MasterRows.Apply(rows, nameof(Item), UpdateParam);
    }

    public static void UpdateParam(ItemParam row)
    {
        // A known id gives back its existing object, so code that holds the record sees the new
        // values. The 0 for a new one is replaced two lines down.
        var item = table.Value.GetOrAdd(row.id, id => new Item(0, id));
        item.id = row.id;
        item.inv_id = row.inv_id;
        item.name = row.name ?? "";
        item.caption = row.caption ?? "";
        item.kind = row.kind;
        item.effect_no = row.effect_no;
        item.args = row.args ?? "";
        // The out argument overwrites the date on every row, and the returned result is not used.
        MasterDate.TryParse(row.expire_date, out item.expire_date);
        item.used = row.used;
        item.downLoaded = true;
    }

    /// <summary>The registered record; the client reads none yet, the tests do.</summary>
    internal static Item? Find(int id) => table.Value.Find(id);
}
