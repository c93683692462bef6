/*
 * Checks two catalogues loaded from rows: shop entries, found by id, and real-money entries, found
 * by tab and order. The shop test reloads a row to see what survives, and the lottery test looks
 * at occupied, missing and out-of-range positions.
 */
using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Tests.Models;

public class CatalogueTests : IDisposable
{
    // Registries, inventories and seams of this class's own client world.
    private readonly IDisposable world = ClientContext.Bind(new ClientContext());

    public void Dispose() => world.Dispose();

    [Fact]
    public void ShopListsTheBlankEntryFirstThenTheRowsAndHasNoFallback()
    {
        ShopItem.InitData([
            new ShopItemParam { id = 9401, item_kind = Const.TrPart, item_id = 5, name = "a" },
            new ShopItemParam { id = 9402, price = 30 },
            new ShopItemParam { id = 9403, currency = 2 },
        ]);
        var all = ShopItem.All();
        Assert.Equal(0, all[0].Id);
        Assert.Null(all[0].Item);
        Assert.Equal([9401, 9402, 9403], all.Select(e => e.Id).Where(id => id is >= 9401 and <= 9403));
        Assert.Null(ShopItem.ID(999_999));
        var entry = ShopItem.ID(9401)!;
        Assert.Equal((Const.TrPart, 5, "a", "", ""), (entry.ItemKind, entry.ItemId, entry.Name, entry.Description, entry.ImageUrl));
        entry.Item = "sold";
        ShopItem.InitData([new ShopItemParam { id = 9401, name = "b" }]);
        // A reload updates the existing object in place. References held elsewhere stay valid, and
        // Item, which is not in the row, keeps its value while the name changes.
        Assert.Same(entry, ShopItem.ID(9401));
        Assert.Equal(("b", "sold"), (entry.Name, entry.Item));
    }

    [Fact]
    public void LotteryPositionsHoldTheLaterRowAndMissingOnesAFreshBlank()
    {
        using var log = Logger.Capture();
        RealMoneyItem.InitData([
            new RealMoneyItemParam { id = 9411, tab = 1, order = 92, name = "first", price = 100 },
            new RealMoneyItemParam { id = 9412, tab = 1, order = 92, name = "second", price = 200, num = 10, rm_item_type = Const.RmItemTypeGem },
            new RealMoneyItemParam { id = 9413, tab = -1, order = 93 },
            new RealMoneyItemParam { id = 9414, tab = 4, order = 93 },
        ]);
        // Both rows claim tab 1, order 92, and the later one wins with its whole content, not
        // merely its name.
        var entry = RealMoneyItem.Index(1, 92);
        Assert.Equal((9412, "second", 200, 10, Const.RmItemTypeGem, 1), (entry.Id, entry.Name, entry.Price, entry.Num, entry.RmItemType, entry.Tab));
        Assert.True(log.Contains("RealMoneyItem: no tab 4 for 9414"));

        for (int tab = -1; tab <= 4; tab++)
        {
            var blank = RealMoneyItem.Index(tab, 93);
            Assert.Equal((0, 0, null), (blank.Id, blank.Price, blank.Name));
            // A missing position yields a new object per call, so a change to one blank cannot
            // show up in another. This holds for tabs outside the range too.
            Assert.NotSame(blank, RealMoneyItem.Index(tab, 93));
        }
    }
}
