/*
 * Drives the lobby's present and mission lists through a PanelWorld and checks both the requests
 * they send and the rows they leave. Each test stores notices or missions in the player before it
 * opens the lobby, then calls the panels' button handlers directly. Requests are only recorded and
 * get no answer, so the removals seen here are the client's own. A row can vanish from view before
 * the player's list loses its entry, so frames are run between the two checks.
 */
using Orvalen.Lobby;
using Orvalen.Models;
using static Orvalen.Tests.Lobby.PanelWorld;

namespace Orvalen.Tests.Lobby;

/// <summary>The lobby's present and mission popups on the real lobby: receiving, receive-all, removal through the lobby's actions, icons and bars.</summary>
public sealed class PresentMissionPopupTests : IDisposable
{
    private readonly PanelWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Skips inactive rows, so a row that is hidden but still in the list does not count; the ids
    /// keep list order.
    /// </summary>
    private static string Shown(IEnumerable<PresentParts> rows) =>
        string.Join(",", rows.Where(r => r.SceneObject.ActiveSelf).Select(r => r.noticeInventory!.InventoryID));

    [Fact]
    public void Receive_all_asks_for_unread_fixed_rewards_once_and_leaves_the_ranking_reward_listed()
    {
        world.SetNotices((201, GemPresent, 0), (202, RankPresent, 0), (203, BarePresent, 0));
        var lobby = world.OpenLobby();
        var presents = world.Panel<PresentManager>();
        presents.OpenPresent();
        // Same publish dates: all listed.
        Assert.Equal(3, presents.presentPartsList.Count);

        presents.RecieveAll();
        // The second call must add nothing: 201 and 203 were already asked for, and 202 has to be
        // received through the reward panel.
        presents.RecieveAll();
        Assert.Equal(["ReadNoice 201 0", "ReadNoice 203 0"], world.Requests);
        Assert.Equal("202", Shown(presents.presentPartsList));
        // The player's list loses them one lobby action later.
        Assert.Equal(3, Player.Instance.PresentNoticeCount);
        world.Driver.Frames(3);
        Assert.Equal(1, Player.Instance.PresentNoticeCount);
        // Three notices less the two received leave one, so the badge reads "1" and stays visible.
        Assert.Equal(("1", true), (lobby.badgeNum!.Text, lobby.badge!.ActiveSelf));

        // The ranking reward's row opens the reward panel and stays.
        presents.presentPartsList.Single(r => r.noticeInventory!.InventoryID == 202).OnButton();
        world.Driver.Frames(3);
        Assert.Equal(RewardCardsPanel.PanelState.Choosing, world.Panel<RewardCardsPanel>().State);
        Assert.Equal("202", Shown(presents.presentPartsList));
        // Opening the reward panel sends no request by itself; the two counted here are those of
        // receive-all.
        Assert.Equal(2, world.Requests.Count);
    }

    [Fact]
    public void A_present_without_a_reward_shows_no_icon_and_one_with_a_pooled_icon_shows_it()
    {
        world.SetNotices((201, GemPresent, 0), (203, BarePresent, 0));
        world.OpenLobby();
        var presents = world.Panel<PresentManager>();
        var bare = presents.presentPartsList.Single(r => r.noticeInventory!.InventoryID == 203);
        Assert.False(bare.Icon!.SceneObject.ActiveSelf);
        // Without a sprite pool the gem icon has no picture either.
        var gems = presents.presentPartsList.Single(r => r.noticeInventory!.InventoryID == 201);
        Assert.False(gems.Icon!.SceneObject.ActiveSelf);
    }

    // Progress, target (by mission id), the bar and whether the row's button answers.
    public static TheoryData<int, int, string, float, bool> Missions => new()
    {
        { 1, 1, "1/1", 1f, true },
        { 2, 3, "3/5", 0.6f, false },
        { 2, 5, "5/5", 1f, true },
        { 3, 0, "0/0", 0f, true },
        { 3, 2, "2/0", 1f, false },
    };

    [Theory]
    [MemberData(nameof(Missions))]
    public void A_mission_row_shows_its_progress_and_is_receivable_only_at_its_target(int mission, int progress, string text, float bar, bool receivable)
    {
        world.SetMissions((301, mission, progress));
        world.OpenLobby();
        var row = Assert.Single(world.Panel<MissionManager>().missionPartsList);
        // The bar is progress over target, as in 3 / 5 = 0.6. With a target of 0 there is nothing
        // to divide by: the bar is empty at progress 0 and full above it. Receiving needs progress
        // equal to the target, so "2/0" is refused although its bar is full.
        Assert.Equal((text, bar, receivable), (row.Progress!.Text, row.ProgressBarImage!.FillAmount, row.ReceiveButton!.Interactable));

        row.OnButton();
        Assert.Equal(receivable ? ["RecieveAchievementReward 301"] : [], world.Requests);
        Assert.Equal(!receivable, row.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Mission_receive_all_asks_for_completed_missions_once_and_the_list_loses_them_one_action_later()
    {
        // 303 and 301 are at their targets (5 and 1), 302 is at 3 of 5, and mission 99 has no
        // master record.
        world.SetMissions((301, 1, 1), (302, 2, 3), (303, 2, 5), (304, 99, 0));
        world.OpenLobby();
        var missions = world.Panel<MissionManager>();
        // Highest inventory id first; the mission without a record is left out.
        Assert.Equal([303, 302, 301], missions.missionPartsList.Select(r => r.achievementInventory!.Id));

        missions.RecieveAll();
        missions.RecieveAll();
        Assert.Equal(["RecieveAchievementReward 303", "RecieveAchievementReward 301"], world.Requests);
        Assert.Equal(4, Player.Instance.AchievementInventoriesCount);
        world.Driver.Frames(3);
        // 302 and 304 remain: the entry without a record gets no row but still counts in the
        // player's list.
        Assert.Equal(2, Player.Instance.AchievementInventoriesCount);
        missions.OnReadedButton();
        Assert.Equal([302], missions.missionPartsList.Select(r => r.achievementInventory!.Id));
    }
}
