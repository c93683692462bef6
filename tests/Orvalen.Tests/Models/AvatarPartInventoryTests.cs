/*
 * Checks the static registry of avatar part entries: its sort orders, the try-on entries with
 * negative ids, and lookup, removal and replacement by inventory id. Each test binds a client
 * context of its own, fills it through Register and reads it back through the static methods of
 * AvatarPartInventory. Disposing the binding ends that world, so entries do not pass from one test
 * to the next.
 */
using Orvalen.Models;

namespace Orvalen.Tests.Models;

public sealed class AvatarPartInventoryTests : IDisposable
{
    // Registries, inventories and seams of this class's own client world.
    private readonly IDisposable world = ClientContext.Bind(new ClientContext());

    /// <summary>
    /// The second InitData adds part 9410 to the fixture's parts and does not replace them; tests
    /// below still look up 9401 to 9403.
    /// </summary>
    public AvatarPartInventoryTests()
    {
        AvatarFixture.LoadMasterData();
        AvatarPart.InitData([new AvatarPartParam { id = 9410, parts_type = 1 }]);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Constructing an entry is what puts it in the registry, which is why most callers drop the
    /// result.
    /// </summary>
    private static AvatarPartInventory Register(int inv, int part, int used = 0) =>
        new(new AvatarPartinventoryParam { inventoryID = inv, avatarPart = AvatarPart.ID(part), used = used });

    /// <summary>
    /// Two orders are in play. Worn parts go by type, so 9402 of type 9 comes before 9403 of type
    /// 4; the full list goes by part id, so 9403, 9402, 9401 gives entries 7, 6, 5.
    /// </summary>
    [Fact]
    public void WornPartsComeByTypeDescendingAndTheListStaysSorted()
    {
        Register(5, 9401);
        Register(6, 9402, Const.ApsUsed);
        Register(7, 9403, Const.ApsUsed);
        Assert.Equal([9402, 9403], AvatarPartInventory.GetEquipedItems().Select(p => p.PartsID));
        Assert.Equal([6, 7], AvatarPartInventory.GetEquipedItemInvs().Select(e => e.InventoryID));
        // By part id descending for the closet's listing.
        Assert.Equal([7, 6, 5], AvatarPartInventory.GetAllItemInvs().Select(e => e.InventoryID));
    }

    /// <summary>
    /// A negative inventory id marks a try-on. Entry -12 is counted with the rest until
    /// DeleteDummyInventories removes it, while the owned entry 40 of the same part stays.
    /// </summary>
    [Fact]
    public void TryOnEntriesAreNotOwnedAndLeaveWithTheShop()
    {
        Register(-12, 9410);
        Register(40, 9410);
        Assert.True(AvatarPartInventory.HasPart(9410));
        Assert.Same(AvatarPartInventory.GetInventoryByInvId(-12), AvatarPartInventory.GetDummyInventoryByPartId(9410));
        Assert.Equal(2, AvatarPartInventory.GetAvatarPartInventoryCount());

        AvatarPartInventory.DeleteDummyInventories();
        Assert.True(AvatarPartInventory.HasPart(9410));
        Assert.Equal(1, AvatarPartInventory.GetAvatarPartInventoryCount());
        Assert.Equal([40], AvatarPartInventory.GetAllItemInvs().Select(e => e.InventoryID));
        Assert.Throws<KeyNotFoundException>(() => AvatarPartInventory.GetDummyInventoryByPartId(9410));
    }

    [Fact]
    public void OnlyATryOnEntryIsNoOwnedPart()
    {
        Register(-12, 9410);
        Assert.False(AvatarPartInventory.HasPart(9410));
    }

    /// <summary>
    /// Removing an unknown id is ignored. The two lookups differ on one: GetAvatarPartInventory
    /// gives null and GetInventoryByInvId throws.
    /// </summary>
    [Fact]
    public void RemovingAndLookingUpUnknownIds()
    {
        Register(1, 9401);
        AvatarPartInventory.RemoveInventories([99]);
        Assert.Equal(1, AvatarPartInventory.GetAvatarPartInventoryCount());
        Assert.Null(AvatarPartInventory.GetAvatarPartInventory(99));
        Assert.Throws<KeyNotFoundException>(() => AvatarPartInventory.GetInventoryByInvId(99));

        AvatarPartInventory.RemoveInventories([1]);
        Assert.Empty(AvatarPartInventory.GetAllItemInvs());
    }

    /// <summary>
    /// Entry 1 moves from part 9401 to 9403, and the count stays at 2 because the inventory id is
    /// the key.
    /// </summary>
    [Fact]
    public void RegisteringAnIdAgainReplacesItsEntryInPlace()
    {
        Register(1, 9401);
        Register(2, 9402);
        var again = Register(1, 9403, Const.ApsUsed);
        var list = AvatarPartInventory.GetAllItemInvs();
        Assert.Equal(2, list.Count);
        Assert.Contains(again, list);
        Assert.Same(again, AvatarPartInventory.GetAvatarPartInventory(1));
    }

    /// <summary>
    /// The entry is registered as worn, so the reset has to empty the worn list along with the
    /// registry.
    /// </summary>
    [Fact]
    public void ResetLeavesNothingWorn()
    {
        Register(1, 9401, Const.ApsUsed);
        AvatarPartInventory.ResetData();
        Assert.Empty(AvatarPartInventory.GetEquipedItems());
        Assert.Equal(0, AvatarPartInventory.GetAvatarPartInventoryCount());
    }

    /// <summary>
    /// The types of 9401, 9402 and 9403 are 2, 9 and 4, so descending order gives 9402, 9403, 9401.
    /// </summary>
    [Fact]
    public void ThePartTypeComparerOrdersAnotherWearersPartsByTypeDescending()
    {
        var parts = new List<AvatarPart> { AvatarPart.ID(9401)!, AvatarPart.ID(9402)!, AvatarPart.ID(9403)! };
        parts.Sort(AvatarPartInventory.PartsTypeComparer);
        Assert.Equal([9402, 9403, 9401], parts.Select(p => p.PartsID));
    }
}
