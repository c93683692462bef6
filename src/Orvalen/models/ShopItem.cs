namespace Orvalen.Models;

/// <summary>An entry of the avatar-parts shop: what it sells, for how much, in which currency.</summary>
public class ShopItem : BaseModel
{
    private static readonly ContextSlot<MasterTable<ShopItem>> table = new(static _ => new MasterTable<ShopItem>());

    public ShopItem(int id) => Id = id;

    public int Id { get; private set; }
    public bool IsNew { get; private set; }
    public string? Name { get; private set; }
    public string? Description { get; private set; }
    public int Currency { get; private set; }
    public int Price { get; private set; }
    public int CharacterId { get; private set; }
    public int LevelLimit { get; private set; }

    /// <summary>What is sold, as a treasure type; the shop offers avatar parts (<see cref="Const.TrPart"/>).</summary>
    public int ItemKind { get; private set; }
    public int ItemId { get; private set; }
    public int Num { get; private set; }
    public int Order { get; private set; }
    public int State { get; private set; }
    public int Tab { get; private set; }
    public string? ImageUrl { get; private set; }

    /// <summary>The record the entry sells; the shop screen sets it, the loader leaves it empty.</summary>
    public object? Item { get; set; }

    public static void InitData(ShopItemParam?[]? rows)
    {
        table.Value.Set(0, new ShopItem(0));
        MasterRows.Apply(rows, nameof(ShopItem), UpdateParam);
    }

    public static void UpdateParam(ShopItemParam row)
    {
        var entry = table.Value.GetOrAdd(row.id, id => new ShopItem(id));
        entry.Id = row.id;
        entry.IsNew = row.is_new;
        entry.Name = row.name ?? "";
        entry.Description = row.description ?? "";
        entry.Currency = row.currency;
        entry.Price = row.price;
        entry.CharacterId = row.charactor_id;
        entry.LevelLimit = row.level_limit;
        entry.ItemKind = row.item_kind;
        entry.ItemId = row.item_id;
        entry.Num = row.num;
        entry.Order = row.order;
        entry.State = row.state;
        entry.Tab = row.tab;
        entry.ImageUrl = row.image_url ?? "";
    }

    /// <summary>The entry of <paramref name="id"/>, or none: there is no fallback entry.</summary>
    public static ShopItem? ID(int id) => table.Value.Find(id);

    /// <summary>Every entry, the blank one under 0 included, in registration order.</summary>
    public static ShopItem[] All() => table.Value.All();
}
