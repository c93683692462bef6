/*
 * Stresses the lock order between the player, its avatar and the static inventories. One task
 * rebuilds the avatar 300 times under the player's lock while another reads and updates the same
 * data until it is told to stop. A deadlock shows up as a time-out of WaitAsync, and an exception
 * or failed assert in either task surfaces where that task is awaited.
 */
using Orvalen.Models;

namespace Orvalen.Tests.Models;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel, which matters here because the test
/// swaps the avatar of the shared Player.Instance.
/// </summary>
[Collection(MasterDataCollection.Name)]
public sealed class AvatarConcurrencyTests : IDisposable
{
    public AvatarConcurrencyTests()
    {
        AvatarFixture.LoadMasterData();
        AvatarPartInventory.ResetData();
        CardInventory.Clear();
    }

    public void Dispose()
    {
        AvatarPartInventory.ResetData();
        CardInventory.Clear();
    }

    [Fact]
    public async Task RebuildingTheAvatarUnderThePlayerLockWhileInventoriesAreReadNeitherDeadlocksNorThrows()
    {
        var player = Player.Instance;
        var previous = player.Avatar;
        using var stop = new CancellationTokenSource();
        try
        {
            player.Avatar = new Avatar(AvatarFixture.Record());
            // The data session's order: the player, then the avatar it builds, then the registries.
            var writer = Task.Run(() =>
            {
                for (int i = 0; i < 300; i++)
                {
                    lock (player.SyncRoot)
                    {
                        var avatar = Avatar.Create(AvatarFixture.Record())!;
                        player.Avatar = avatar;
                        avatar.AddCard(700 + i, AvatarFixture.LeafCard);
                    }
                }
            });
            var reader = Task.Run(() =>
            {
                while (!stop.IsCancellationRequested)
                {
                    var info = CardInventory.GetInventoryDic(0);
                    // Deck 11 must be found on every pass, even when the read falls in the middle
                    // of a rebuild.
                    Assert.Equal(11, info.DeckId);
                    _ = AvatarPartInventory.GetEquipedItems();
                    _ = CardInventory.GetAllCardsIds();
                    var avatar = player.Avatar!;
                    _ = avatar.GetEquipedPartInvs();
                    // Held across both reads so that cards cannot be added while the copies are
                    // being summed.
                    lock (avatar.SyncRoot)
                    {
                        _ = avatar.GetEquipedParts().Count;
                        _ = avatar.Cards.Values.Sum(copies => copies.Count);
                    }
                    avatar.UpdateAvatarPartsInventores([502, 503]);
                }
            });
            // The writer has to finish first; stopping the reader any earlier would end the
            // overlap under test.
            await writer.WaitAsync(TimeSpan.FromSeconds(60));
            stop.Cancel();
            await reader.WaitAsync(TimeSpan.FromSeconds(60));
            // Every rebuild replaced the same three part entries.
            Assert.Equal(3, AvatarPartInventory.GetAllItemInvs().Count);
        }
        finally
        {
            // Repeated here so that the reader also ends when the writer fails or times out.
            stop.Cancel();
            player.Avatar = previous;
        }
    }
}
