using Orvalen.Engine;

namespace Orvalen.Models;

/// <summary>An offer of the card-pack lottery, found by its tab (pack revision) and button position.</summary>
public class RealMoneyItem : BaseModel
{
    public const int TabCount = 4;

    private static readonly ContextSlot<MasterTable<RealMoneyItem>[]> tabs = new(static _ => [.. Enumerable.Range(0, TabCount).Select(_ => new MasterTable<RealMoneyItem>())]);

    public RealMoneyItem(int id) => Id = id;

    public int Id { get; private set; }
    public string? Name { get; private set; }
    public int Price { get; private set; }
    public int ApplePrice { get; private set; }

    /// <summary><see cref="Const.RmItemTypeMoney"/>, <see cref="Const.RmItemTypeGem"/> or <see cref="Const.RmItemTypeApx"/>.</summary>
    public int RmItemType { get; private set; }
    public int Num { get; private set; }
    public int Tab { get; private set; }
    public string? Description { get; private set; }

    public static void InitData(RealMoneyItemParam?[]? rows) => MasterRows.Apply(rows, nameof(RealMoneyItem), UpdateParam);

    public static void UpdateParam(RealMoneyItemParam row)
    {
        if (row.tab < 0) return;
        if (row.tab >= TabCount)
        {
            Logger.Write(LogLevel.LogYellow, "RealMoneyItem: no tab", row.tab, "for", row.id);
            return;
        }
        var entry = tabs.Value[row.tab].GetOrAdd(row.order, _ => new RealMoneyItem(row.id));
        entry.Id = row.id;
        entry.Name = row.name ?? "";
        entry.Price = row.price;
        entry.ApplePrice = row.apple_price;
        entry.Tab = row.tab;
        entry.Num = row.num;
        entry.RmItemType = row.rm_item_type;
        entry.Description = row.description ?? "";
    }

    /// <summary>The entry at a position of a tab; where there is none, a fresh unregistered blank with id 0.</summary>
    public static RealMoneyItem Index(int tab, int order) =>
        (tab is >= 0 and < TabCount ? tabs.Value[tab].Find(order) : null) ?? new RealMoneyItem(0);
}
