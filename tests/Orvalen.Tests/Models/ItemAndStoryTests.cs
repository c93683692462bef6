/*
 * Checks how item rows and stories are stored by id, and that items a player owns stay out of the
 * item registry. A test gets its own client context and a temporary folder for the player, both
 * given up in Dispose.
 */
using Orvalen.Models;

namespace Orvalen.Tests.Models;

public sealed class ItemAndStoryTests : IDisposable
{
    // Registries, inventories and seams of this class's own client world.
    private readonly IDisposable world = ClientContext.Bind(new ClientContext());

    private readonly string folder = Directory.CreateTempSubdirectory("orvalen-item-").FullName;

    public void Dispose()
    {
        world.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void ItemRowIsEnteredUnderItsIdAndKeepsBothIds()
    {
        // The expiry text is no date, so it becomes DateTime.MinValue instead of failing the row.
        Item.InitData([new ItemParam { id = 9701, inv_id = 12, name = "ticket", expire_date = "whenever" }]);
        var item = Item.Find(9701)!;
        Assert.Equal((9701, 12, "ticket", true, DateTime.MinValue), (item.Id, item.InvId, item.Name, item.DownLoaded, item.ExpireDate));
        Assert.Null(Item.Find(12));
    }

    [Fact]
    public void OwnedItemsAreBareEntriesOutsideTheRegistry()
    {
        var player = new Player(folder, () => new Orvalen.Engine.Preferences(folder));
        player.SetItemns([31, 32], [9702, 9703]);
        // The second call replaces the first list. Both arrays are read in step: inventory id 33
        // belongs to item 9704.
        player.SetItemns([33], [9704]);
        var item = Assert.Single(player.Items);
        Assert.Equal((33, 9704, false), (item.InvId, item.Id, item.DownLoaded));
        Assert.Null(Item.Find(9704));
    }

    [Fact]
    public void StoriesArriveOverwriteAndAreForgottenOnReset()
    {
        Story.ResetData();
        Assert.False(Story.IsLoaded(9710));
        Story.UpdateParam(9710, "t1", "s1", "c1");
        Story.UpdateParam(9710, "t2", "s2", "c2");
        Assert.True(Story.IsLoaded(9710));
        var story = Story.ID(9710)!;
        Assert.Equal(("t2", "s2", "c2"), (story.Title, story.Subtitle, story.Content));

        // Story 0 answers for unknown ids such as 9711, until a reset removes it as well.
        Story.UpdateParam(0, "zero", "", "");
        Assert.Equal("zero", Story.ID(9711)!.Title);

        Story.ResetData();
        Assert.Null(Story.ID(9710));
        Assert.Null(Story.ID(9711));
        Assert.False(Story.IsLoaded(9710));
    }
}
