/*
 * Checks the gauge widths and rows of the profile panel against the avatar it is opened on. Each
 * panel test prepares the player's avatar first, then opens the lobby and the panel, so the panel
 * reads finished data. A full gauge is 417 wide, and a partial one is that width times points over
 * the level's table entry.
 */
using Orvalen.Lobby;
using Orvalen.Models;
using static Orvalen.Tests.Models.AvatarFixture;

namespace Orvalen.Tests.Lobby;

/// <summary>The lobby's profile panel: the rank gauge, one gauge row per character, and emptying on close.</summary>
public sealed class ProfilePanelTests : IDisposable
{
    private readonly PanelWorld world = new();

    public void Dispose() => world.Dispose();

    // Avatar level and experience, and the rank gauge's width of 417.
    public static TheoryData<int, int, float> RankGauges => new()
    {
        // Rank 3 needs 35 points.
        { 3, 35 / 2, 417f * (35 / 2) / 35 },
        { 13, 3, 417f },
        { 13, 9, 417f },
        // Beyond the rank table: full.
        { 14, 1, 417f },
        { 1, 5, 417f * 5 / Const.RankPointTable[1] },
    };

    [Theory]
    [MemberData(nameof(RankGauges))]
    public void The_rank_gauge_shows_the_experience_within_the_rank(int level, int exp, float width)
    {
        Player.Instance.Avatar!.UpdateAvatarRank(level, exp);
        world.OpenLobby();
        var profile = world.Panel<ProfileManager>();
        profile.Open();
        Assert.Equal(("Ren", level.ToString(System.Globalization.CultureInfo.InvariantCulture)), (profile.avatarName!.Text, profile.rankNum!.Text));
        // The first case has 35 / 2 = 17 points by integer division, so the width is 417 * 17 /
        // 35, about 202.54; the tolerance absorbs float rounding.
        Assert.Equal(width, profile.rankGauge!.SizeDelta.X, 0.01f);
    }

    // Character gauge: level, points, width.
    public static TheoryData<int, int, float> CharaGauges => new()
    {
        { 2, 30, 417f * 30 / 60 },
        // Level 10 uses the table's last entry.
        { 10, 5, 417f * 5 / Const.CharaLevelExpTable[10] },
        { 4, 0, 0f },
    };

    [Theory]
    [MemberData(nameof(CharaGauges))]
    public void A_character_row_shows_its_name_level_and_points_within_the_level(int level, int points, float width)
    {
        var record = Record();
        // The four arrays are parallel: index 0 is the character under test in each, so their
        // lengths must stay equal.
        record.clCharaIDSet = [41, 1005, 50];
        record.clLevelSet = [level, 3, 1];
        record.clPointSet = [points, 0, 0];
        record.clStoryNum = [0, 0, 0];
        Player.Instance.Avatar = new Avatar(record);
        world.OpenLobby();
        var profile = world.Panel<ProfileManager>();
        profile.Open();
        // The event character 1005 has no row; 50 has no library entry.
        Assert.Equal(["Aria", "----"], profile.rows.Select(r => r.charaName!.Text));
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), profile.rows[0].charaLv!.Text);
        // At level 2, 30 of 60 points give half the width, 208.5.
        Assert.Equal(width, profile.rows[0].gauge!.SizeDelta.X, 0.01f);

        profile.Close();
        // The frame gives the closing time to finish; the rows need not be gone the moment Close
        // returns.
        world.Driver.RunFrame();
        Assert.Empty(profile.rows);
        Assert.Equal(0, profile.partsBox!.Transform.ChildCount);
        Assert.False(profile.panel!.ActiveSelf);
    }

    [Fact]
    public void The_gauge_of_a_zero_entry_is_full_with_points_and_empty_without_and_no_characters_give_no_rows()
    {
        // Arguments are points, table and level. A zero entry cannot be divided by, so any points
        // fill the gauge and none leave it empty. Level 4 lies past the one-entry table and counts
        // as full, where 3 of 10 would have given 0.3.
        Assert.Equal((1f, 0f, 1f), (ProfileManager.Gauge(3, [0, 0], 1), ProfileManager.Gauge(0, [0, 0], 1), ProfileManager.Gauge(3, [10], 4)));
        var record = Record();
        record.clCharaIDSet = record.clLevelSet = record.clPointSet = record.clStoryNum = [];
        Player.Instance.Avatar = new Avatar(record);
        world.OpenLobby();
        var profile = world.Panel<ProfileManager>();
        profile.Open();
        Assert.Empty(profile.rows);
        Assert.Equal("Ren", profile.avatarName!.Text);
    }
}
