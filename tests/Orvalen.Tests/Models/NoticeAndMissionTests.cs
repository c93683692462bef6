/*
 * Checks how notices and achievements are read from their rows, and how a player's notices and
 * missions are built from them. Rows go into static registries through InitData; SetNotices and
 * SetMission then join parallel arrays and a list of dates split by "|" to those rows by id. The
 * constructor fixes the clock and its time zone, so converted dates do not depend on the machine.
 * Dispose gives up the client context, restores the culture and deletes the player's folder.
 */
using System.Globalization;
using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Tests.Models;

public sealed class NoticeAndMissionTests : IDisposable
{
    // Registries, inventories and seams of this class's own client world.
    private readonly IDisposable world = ClientContext.Bind(new ClientContext());

    /// <summary>
    /// A custom zone nine hours ahead with no daylight saving: 12:00 UTC must read as 21:00 on any
    /// machine.
    /// </summary>
    private static readonly TimeZoneInfo plusNine = TimeZoneInfo.CreateCustomTimeZone("+9", TimeSpan.FromHours(9), "+9", "+9");

    private readonly string folder = Directory.CreateTempSubdirectory("orvalen-notice-").FullName;
    /// <summary>
    /// Kept because one test changes the current culture, which must not stay changed after it.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public NoticeAndMissionTests() => MasterDate.Clock = new ManualClock(new DateTime(2026, 12, 18, 10, 0, 0), plusNine);

    public void Dispose()
    {
        world.Dispose();
        CultureInfo.CurrentCulture = culture;
        Directory.Delete(folder, recursive: true);
    }

    private Player NewPlayer() => new(folder, () => new Preferences(folder));

    /// <summary>
    /// Treasures are split by "|" and their numbers by "+". A part with fewer than three numbers,
    /// or with text in place of one, is skipped without losing the others. Numbers after the third
    /// are ignored, so 2+7+3+9 gives 2, 7, 3, and a negative count is kept.
    /// </summary>
    public static TheoryData<string, int[]> TreasureCodes => new()
    {
        // code, then type, id, count of each treasure
        { "", new int[0] },
        { "1+500+1|4+0+30", new[] { 1, 500, 1, 4, 0, 30 } },
        { "3+12+1|x", new[] { 3, 12, 1 } },
        { "3+12+1||2+7+3+9", new[] { 3, 12, 1, 2, 7, 3 } },
        { "1+a+1|10+0+-5", new[] { 10, 0, -5 } },
        { "1+2", new int[0] },
    };

    [Theory]
    [MemberData(nameof(TreasureCodes))]
    public void TreasureCodesDecode(string code, int[] expected)
    {
        Notice.InitData([new NoticeParam { id = 9601, args = code }]);
        Assert.Equal(expected, Notice.ID(9601)!.NoticeTreasures.SelectMany(t => new[] { t.tgType, t.id, t.num }));
    }

    [Theory]
    [InlineData(Const.TrPart, 12, "UI_item_parts")]
    [InlineData(Const.TrGem, 0, "UI_item_gem")]
    [InlineData(Const.TrRGem, 0, "UI_item_0")]
    [InlineData(Const.TrRandomCards, 0, "UI_item_card_a")]
    [InlineData(Const.TrCard, 9602, "UI_item_card_a")]
    [InlineData(Const.TrCard, 9603, "UI_item_card_b")]
    [InlineData(Const.TrCard, 123_456, "UI_item_card_b")]
    [InlineData(Const.TrItem, 7, null)]
    [InlineData(Const.TrChaosRed, 0, null)]
    public void TreasureIcons(int type, int id, string? icon)
    {
        // A card's icon depends on its row: the rare card 9602 gets icon a and the plain 9603 icon
        // b. Card 123456 has no row and gets icon b as well.
        Card.InitData([new CardParam { id = 9602, is_rare = true }, new CardParam { id = 9603 }]);
        var treasure = new NoticeTreasure(type, id, 3);
        Assert.Equal(icon, treasure.IconName);
        // Rank gives back the count, the third argument.
        Assert.Equal(3, treasure.Rank);
    }

    /// <summary>
    /// The cultures differ in date order and separators, and ar-SA does not use the Gregorian
    /// calendar by default, so parsing with the current culture could misread the year.
    /// </summary>
    [Theory]
    [InlineData("en-US")]
    [InlineData("ja-JP")]
    [InlineData("ar-SA")]
    [InlineData("de-DE")]
    public void DatesAreUniversalTimeWhateverTheCulture(string cultureName)
    {
        CultureInfo.CurrentCulture = new CultureInfo(cultureName);
        Notice.InitData([new NoticeParam { id = 9604, publish_date = "2018/07/01 12:00:00 UTC", expire_date = "2018-07-02 00:00:00 UTC" }]);
        var notice = Notice.ID(9604)!;
        Assert.True(notice.PublishDateValid);
        Assert.Equal(new DateTime(2018, 7, 1, 21, 0, 0), notice.PublishDate);
        Assert.Equal(new DateTime(2018, 7, 2, 9, 0, 0), notice.ExpireDate);
    }

    /// <summary>
    /// An unreadable date gives DateTime.MinValue and a cleared flag instead of an exception. Day
    /// first without a time is refused too, rather than guessed at.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("soon")]
    [InlineData("2018/13/01 00:00:00 UTC")]
    [InlineData("01/07/2018 UTC")]
    public void UnreadableDateIsInvalidAndMinimal(string text)
    {
        Notice.InitData([new NoticeParam { id = 9605, publish_date = text }]);
        Assert.False(Notice.ID(9605)!.PublishDateValid);
        Assert.Equal(DateTime.MinValue, Notice.ID(9605)!.PublishDate);
    }

    [Fact]
    public void ReloadReplacesTreasuresInsteadOfDoublingThem()
    {
        NoticeParam[] notices = [new() { id = 9606, args = "4+0+30" }];
        AchievementParam[] achievements = [new() { id = 9606, treasure = "4+0+100|1+3+1" }];
        // The second pass meets entries that already exist. Adding to their lists would leave 2
        // and 4 treasures instead of 1 and 2.
        for (int load = 0; load < 2; load++)
        {
            Notice.InitData(notices);
            Achievement.InitData(achievements);
        }
        Assert.Single(Notice.ID(9606)!.NoticeTreasures);
        Assert.Equal(2, Achievement.ID(9606)!.Treasures.Count);
    }

    [Fact]
    public void NoticesSortIntoNewsAndUnreadPresents()
    {
        Notice.InitData([
            new NoticeParam { id = 9610, kind = Const.NoticeKindMessage, title = "news" },
            new NoticeParam { id = 9611, kind = Const.NoticeKindFixedTreasure },
            new NoticeParam { id = 9612, kind = Const.NoticeKindSelectableTreasure },
            new NoticeParam { id = 9613, kind = 7 },
        ]);
        var player = NewPlayer();
        // Entries 1 and 7 are messages and count as news even when read. Entry 2 is a present
        // already read and is left out, while 3 and 4 are unread presents. Entry 5 has a kind that
        // fits neither list, and 6 names a notice that does not exist.
        player.SetNotices([1, 2, 3, 4, 5, 6, 7], [9610, 9611, 9611, 9612, 9613, -99, 9610], [1, 1, 0, 0, 0, 0, 0],
            "2018/07/01 12:00:00 UTC|x|||||2019/01/01 00:00:00 UTC");
        Assert.Equal([1, 7], Enumerable.Range(0, player.NewsNoticeCount).Select(i => player.GetNewsNotice(i)!.InventoryID));
        Assert.Equal([3, 4], Enumerable.Range(0, player.PresentNoticeCount).Select(i => player.GetPresentNotice(i)!.InventoryID));
        Assert.Equal(new DateTime(2018, 7, 1, 21, 0, 0), player.GetNewsNotice(0)!.ExpireDate);
        // Entry 3 has an empty date, which reads as DateTime.MinValue for a notice.
        Assert.Equal(DateTime.MinValue, player.GetPresentNotice(0)!.ExpireDate);
        Assert.Null(player.GetNewsNotice(2));
        Assert.Null(player.GetPresentNotice(-1));

        var present = player.GetPresentNotice(0)!;
        // The inventory lookup and the player's list share one object, so a state set through
        // either is seen by both.
        Assert.Same(present, NoticeInventory.Find(3));
        present.UpdateNoticeReaded(Const.NoticeStateReaded);
        Assert.Equal(Const.NoticeStateReaded, present.Readed);
        player.RemoveNotice(present);
        Assert.Equal(1, player.PresentNoticeCount);

        // A new call replaces both lists, so the present left over from before is gone.
        player.SetNotices([8], [9610], [0], "");
        Assert.Equal((1, 0), (player.NewsNoticeCount, player.PresentNoticeCount));
    }

    [Fact]
    public async Task ReadersNeverSeeANoticeRebuildHalfDone()
    {
        Notice.InitData([new NoticeParam { id = 9615, kind = Const.NoticeKindMessage }]);
        var player = NewPlayer();
        player.SetNotices([1, 2, 3], [9615, 9615, 9615], [0, 0, 0], "");
        using var stop = new CancellationTokenSource();
        var writer = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
                player.SetNotices([1, 2, 3], [9615, 9615, 9615], [0, 0, 0], "");
        });
        var seen = new HashSet<int>();
        for (int i = 0; i < 20_000; i++)
        {
            // Count and entry are read under one lock, so both come from the same list. A rebuild
            // visible halfway would put a count below 3 into the set or return null for index 2.
            lock (player.SyncRoot)
            {
                seen.Add(player.NewsNoticeCount);
                Assert.NotNull(player.GetNewsNotice(2));
            }
        }
        stop.Cancel();
        // Waiting on the writer also brings up an exception thrown inside it, and the time limit
        // stops a hung writer from blocking the run.
        await writer.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal([3], seen);
    }

    [Fact]
    public void NoticeListsOfDifferentLengthsAreCutToTheShortest()
    {
        Notice.InitData([new NoticeParam { id = 9614, kind = Const.NoticeKindMessage }]);
        var player = NewPlayer();
        using var log = Logger.Capture();
        // The lists hold 3, 2 and 3 entries, so the third notice is dropped and logged instead of
        // causing an index error.
        player.SetNotices([1, 2, 3], [9614, 9614], [0, 0, 0], "");
        Assert.Equal(2, player.NewsNoticeCount);
        Assert.True(log.Contains("SetNotices lists differ in length"));
    }

    [Fact]
    public void DayResetTimeIsWrittenInLocalTime()
    {
        Achievement.InitData([
            new AchievementParam { id = 9620, caption = "reset at __DAY_RESET_TIME__ daily" },
            new AchievementParam { id = 9621, caption = "no marker" },
        ]);
        // The marker becomes the next reset after the fixed clock's time. The space in "04: 00" is
        // part of the expected format.
        Assert.Equal("reset at 2026/12/19 04: 00 daily", Achievement.ID(9620)!.Caption);
        Assert.Equal("no marker", Achievement.ID(9621)!.Caption);
    }

    [Fact]
    public void GemTreasureAndCollectableMissions()
    {
        Achievement.InitData([
            new AchievementParam { id = 9622, progress = 3, treasure = "4+0+100", name = "win three" },
            new AchievementParam { id = 9623, progress = 1 },
        ]);
        var gem = Assert.Single(Achievement.ID(9622)!.Treasures);
        Assert.Equal((Const.TrGem, 100, "UI_item_gem"), (gem.tgType, gem.num, gem.IconName));
        Assert.Empty(Achievement.ID(9623)!.Treasures);

        var player = NewPlayer();
        player.Avatar = new Avatar { id = 77 };
        // Achievement 9622 asks for progress 3, so mission 501 with 3 can be collected and 502
        // with 2 cannot. Mission 503 points to no achievement and cannot be collected, but it
        // stays in the list.
        player.SetMission([501, 502, 503], [9622, 9622, -1], [3, 2, 0], "|2030/01/01 00:00:00 UTC|never");
        var (done, open, orphan) = (player.GetMission(0)!, player.GetMission(1)!, player.GetMission(2)!);
        Assert.Equal((true, false, false), (done.CanCollect, open.CanCollect, orphan.CanCollect));
        Assert.Null(orphan.Achievement);
        Assert.Equal((77, 0), (done.AvatarId, done.State));
        // An empty end date means no end and gives DateTime.MaxValue, unlike a notice's. A valid
        // one is moved nine hours ahead, and an unreadable one gives DateTime.MinValue.
        Assert.Equal((DateTime.MaxValue, new DateTime(2030, 1, 1, 9, 0, 0), DateTime.MinValue), (done.EndAt, open.EndAt, orphan.EndAt));

        // The battle session moves progress through the entry table.
        var table = AchievementInventory.GetAchivementInventories();
        // The table holds the same object as the player's list, so the change shows through open
        // without another SetMission.
        table[502].Progress = 3;
        table[502].State = Const.AchievementStateFinish;
        Assert.True(open.CanCollect);

        player.RemoveAchievement(done);
        Assert.Equal(2, player.AchievementInventoriesCount);
    }

    [Fact]
    public void LaterEntryWithTheSameIdReplacesTheEarlierInTheTable()
    {
        // The constructor files the new entry in the table under its inventory id, so creating the
        // second one is enough to replace the first.
        var first = new AchievementInventory(new AchievementInventoryParam(9630, 1, 9622, 0, 1, "", null));
        var second = new AchievementInventory(new AchievementInventoryParam(9630, 1, 9622, 0, 2, "", null));
        Assert.Same(second, AchievementInventory.GetAchivementInventories()[9630]);
        Assert.NotSame(first, second);
    }
}
