/*
 * Checks how talk lines are filed by speaker and kind and which line is chosen for an event. Load
 * hands rows to Talk.InitData and returns the speaker's TalkKindSet, whose Get methods return the
 * text to say or "" when nothing fits. The set also remembers lines it has used, which keeps them
 * from being repeated too soon, so the order of calls within a test matters.
 */
using Orvalen.Models;

namespace Orvalen.Tests.Models;

public sealed class TalkTests : IDisposable
{
    // Registries, inventories and seams of this class's own client world.
    private readonly IDisposable world = ClientContext.Bind(new ClientContext());

    public void Dispose() => world.Dispose();

    private static TalkKindSet Load(params TalkParam[] rows)
    {
        Talk.InitData(rows);
        // The first row decides whose set is returned, so a call needs at least one row and rows
        // of one speaker.
        return Talk.GetKindSet(rows[0].character_id)!;
    }

    // The registries live for the process: every test has its own line ids and, from them, its own speaker.
    private static TalkParam Line(int id, int kind, string args = "", string? content = null, int? character = null) =>
        new() { id = id, character_id = character ?? id / 10, kind = kind, args = args, content = content ?? "line" + id };

    [Fact]
    public void TheLastItemOfTheArgumentsIsTheCondition()
    {
        var set = Load(Line(95001, Const.TalkKindOpenCard, "12|34"));
        // 12 stands in the arguments but is not the last item, so it triggers nothing. Only the
        // field that belongs to the line's kind is filled; the other two stay at -1.
        Assert.Equal("", set.GetOpenCardTalk(12));
        Assert.Equal("line95001", set.GetOpenCardTalk(34));
        var args = Talk.ID(95001)!.TalkArgs!;
        Assert.Equal((34, -1, -1), (args.TableCardID, args.GotCardID, args.DefeatID));
    }

    /// <summary>
    /// In "12|x|" the x and the empty item are passed over, leaving 12 as the last integer. Blanks
    /// around a number are accepted. With no integer at all TalkArgs is null, not zero.
    /// </summary>
    [Theory]
    [InlineData(95002, "12|x|", 12)]
    [InlineData(95003, "x", null)]
    [InlineData(95004, "|7||", 7)]
    [InlineData(95005, " -3 ", -3)]
    public void AnItemThatIsNoIntegerIsSkipped(int id, string args, int? condition)
    {
        Load(Line(id, Const.TalkKindGetCard, args));
        Assert.Equal(condition, Talk.ID(id)!.TalkArgs?.GotCardID);
    }

    [Fact]
    public void LinesWithoutTheirArgumentAreFiledButNeverSaid()
    {
        // The first line lacks its number; the second has one, but its kind takes none; kind 12
        // has no list, so that line can be found by id but belongs to no kind.
        var set = Load(Line(95010, Const.TalkKindDefeat), Line(95011, Const.TalkKindUpdateTurn, "5"), Line(95012, 12, "1"));
        Assert.Null(Talk.ID(95010)!.TalkArgs);
        Assert.Equal("", set.GetDefeatTalk(0));
        Assert.Null(Talk.ID(95011)!.TalkArgs);
        Assert.Contains(Talk.ID(95011), set.updateTurn);
        Assert.NotNull(Talk.ID(95012));
        Assert.DoesNotContain(Talk.ID(95012), set.kindSet.SelectMany(l => l));
    }

    [Fact]
    public void ACharacterWithoutLinesSpeaksWithTheEmptySetOfCharacterZero()
    {
        // The start line is given to character 0 on purpose: that set must stay empty, because
        // speakers without lines fall back to it and would otherwise say it.
        Load(Line(95020, Const.TalkKindStart, character: 0));
        var set = Talk.GetKindSet(9999)!;
        Assert.Equal(0, set.CharacterID);
        Assert.Equal("", set.GetStartTalk());
        Assert.Equal("", Talk.ID(0)!.Content);
    }

    [Fact]
    public void ReloadingFilesNoLineTwiceAndMovesAChangedLine()
    {
        var rows = new[] { Line(95030, Const.TalkKindStart), Line(95031, Const.TalkKindGetCard, "8") };
        Load(rows);
        var set = Load(rows);
        Assert.Single(set.start);
        Assert.Single(set.getCard);

        // Changing the kind must also take the line out of its old list, or it would answer both
        // events.
        rows[1].kind = Const.TalkKindOpenCard;
        set = Load(rows);
        Assert.Empty(set.getCard);
        Assert.Single(set.openCard);
    }

    [Fact]
    public void SevenLinesInARowLetTheFirstBeSaidAgain()
    {
        var set = Load([.. Enumerable.Range(0, 7).Select(i => Line(95040 + i, Const.TalkKindGetCard, (100 + i).ToString()))]);
        // The history holds six lines. After six different ones the first is still refused; the
        // seventh pushes it out, so it can be said again. Each line has its own card number, so a
        // request matches just one.
        for (int i = 0; i < 6; i++) Assert.Equal("line" + (95040 + i), set.GetGotCardTalk(100 + i));
        Assert.Equal("", set.GetGotCardTalk(100));
        Assert.Equal("line95046", set.GetGotCardTalk(106));
        Assert.Equal("line95040", set.GetGotCardTalk(100));
    }

    [Fact]
    public void OfTwoMatchingLinesTheLastIsSaidAndBothAreRecorded()
    {
        var set = Load(Line(95050, Const.TalkKindGetCard, "8"), Line(95051, Const.TalkKindGetCard, "8"));
        Assert.Equal("line95051", set.GetGotCardTalk(8));
        // CheckHistory returns true while a line may still be said, so false means that it was
        // recorded.
        Assert.False(set.CheckHistory(Talk.ID(95050)!));
        Assert.False(set.CheckHistory(Talk.ID(95051)!));
    }

    [Fact]
    public void ALineForTheDefeatedMonsterWinsOverTheGeneralOnes()
    {
        var set = Load(Line(95060, Const.TalkKindDefeat, "0"), Line(95061, Const.TalkKindDefeat, "120"), Line(95062, Const.TalkKindDefeat, "0"));
        Assert.Equal("line95061", set.GetDefeatTalk(120));
        // The search runs in filing order and ends at the exact match: the general line before it
        // is recorded although it was not said, the one after it is never reached.
        Assert.False(set.CheckHistory(Talk.ID(95060)!));
        Assert.False(set.CheckHistory(Talk.ID(95061)!));
        Assert.True(set.CheckHistory(Talk.ID(95062)!));
    }

    [Theory]
    [InlineData(true, 3, "hit")]
    [InlineData(true, 2, "")]
    [InlineData(false, 2, "low")]
    [InlineData(false, 3, "")]
    public void HitPointLinesNeedTheirAmount(bool damage, int value, string said)
    {
        // Positive: at least that much damage at once; zero or negative: hit points at or below its negation.
        var set = Load(Line(95070, Const.TalkKindUpdateAvatarHp, "3", "hit"), Line(95071, Const.TalkKindUpdateAvatarHp, "-2", "low"));
        // A damage of 2 must not set off the "low" line, although its amount is 2: each method
        // looks at the lines of its own sign.
        Assert.Equal(said, damage ? set.GetUpdateAvatarDamageTalk(value) : set.GetUpdateAvatarHPTalk(value));
    }

    [Fact]
    public void TheStartLineIsOneOfTheStartLines()
    {
        var set = Load(Line(95080, Const.TalkKindStart), Line(95081, Const.TalkKindStart));
        Assert.Contains(set.GetStartTalk(), new[] { "line95080", "line95081" });
    }
}
