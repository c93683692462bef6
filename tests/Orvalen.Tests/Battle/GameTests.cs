/*
 * Checks how the duel's shared Game object is built from a room record and what it announces while
 * being locked, started, played and reset. Most tests open a DuelScope, fill the duel through
 * DuelScope.Build or a direct initialize call, and read the result from Game.Instance. That
 * instance is static state, so handlers must be attached at the right moment: before the step
 * whose events are counted, and after any earlier step that should not count. Broken or repeated
 * records must leave the duel as it was.
 */
using Orvalen.Models;

namespace Orvalen.Tests.Battle;

public class GameTests : IDisposable
{
    // The duel object, card records and HUD counters of this test only.
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(PlayerState.OtherAvatarChecking, false)]
    [InlineData(PlayerState.Battle, false)]
    [InlineData(PlayerState.Tutorial, true)]
    public void FreshDuelHasAllAvatarsOnlyInTheTutorial(PlayerState state, bool expected)
    {
        // No room record is given here, so the answer comes from the player state alone.
        using var scope = new DuelScope(state);
        Assert.Equal(expected, Game.Instance.IsAllAvatarOK);
    }

    // + locks, - unlocks; only the step from 0 up and the step down to 0 announce.
    [Theory]
    [InlineData("++--", "True False", 0)]
    [InlineData("-", "", -1)]
    [InlineData("-+", "", 0)]
    [InlineData("-++", "True", 1)]
    [InlineData("+-+-", "True False True False", 0)]
    public void InputLockAnnouncesOnlyItsOuterEdges(string steps, string expected, int finalCount)
    {
        using var scope = new DuelScope();
        var game = Game.Instance;
        var seen = new List<string>();
        game.UpdateUntouchableEvent += (_, e) => seen.Add(e.Untouchable.ToString());
        // For "++--" the count runs 1, 2, 1, 0 and announces at the first and last step. For "-++"
        // it runs -1, 0, 1, so an unlock without a lock uses up the next lock silently.
        foreach (var step in steps)
        {
            if (step == '+') game.IncUntouchableCount();
            else game.DecUntouchableCount();
        }
        Assert.Equal(expected, string.Join(" ", seen));
        // Only the sign of the count shows here: -1 and 0 both have to read as touchable.
        Assert.Equal(finalCount > 0, game.IsUntouchable);
    }

    [Theory]
    [InlineData(7, 5)]
    [InlineData(3, 9)]
    public void OnlyTheOwnSeatGetsSupplyHandAndPileCounts(int supplyCards, int supplyDeck)
    {
        using var scope = new DuelScope();
        DuelScope.Build(3, myIndex: 1, supply: Enumerable.Range(30, supplyCards).ToArray());
        var game = Game.Instance;

        var own = game.PlayerEntrant!;
        Assert.Same(game.Entrant(1), own);
        // The pile size is not passed to Build; it is what remains of twelve once the supply hand
        // is dealt: 12 - 7 = 5 and 12 - 3 = 9.
        Assert.Equal((supplyCards, 2, supplyDeck, 7), (own.SupplyList.Count, own.HandList.Count, own.SupplyDeck.Num, own.HandDeck.Num));
        foreach (var other in new[] { game.Entrant(0)!, game.Entrant(2)! })
            Assert.Equal((0, 0, 0, 0), (other.SupplyList.Count, other.HandList.Count, other.SupplyDeck.Num, other.HandDeck.Num));
        // Unlike the counts above, the full card lists are filled for every seat. Their different
        // lengths (2, 1, 3) would expose a list cut at the wrong place or given to the wrong seat.
        Assert.Equal([[1, 2], [3], [4, 5, 6]], game.EntrantSet.Select(e => TestCards.Ids(e.AllCardList)));
    }

    [Fact]
    public void SeatsTakeTheirValuesInSeatOrder()
    {
        using var scope = new DuelScope();
        DuelScope.Build(2, names: "A,B");
        var game = Game.Instance;
        Assert.Equal(["A", "B"], game.EntrantSet.Select(e => e.Name));
        // Ids and maximum hit points differ from seat to seat, so values handed out in the wrong
        // order cannot pass.
        Assert.Equal([501, 502], game.EntrantSet.Select(e => e.ID));
        Assert.Equal([20, 21], game.EntrantSet.Select(e => e.MaxHP));
        Assert.Equal([0, 1], game.EntrantSet.Select(e => e.ServerIndex));
        Assert.Equal((2, 0, 3, 15), (game.EntrantNum, game.MyIndex, game.StageId, game.MaxTurn));
        Assert.Equal([1, 2, 3], game.Table!.StartingCards);
        Assert.Equal((20, 6), (game.Table.Deck.Num, game.Table.Max));
    }

    [Theory]
    [InlineData(4, 4, true)]
    [InlineData(4, 3, false)]
    [InlineData(4, -1, true)]
    [InlineData(1, 0, false)]
    public void SeatLookupPastTheSeatsIsNull(int seats, int index, bool isNull)
    {
        using var scope = new DuelScope();
        DuelScope.Build(seats);
        // Valid indexes run from 0 to seats - 1. With four seats, 3 is the last one found, while 4
        // and -1 give null instead of throwing.
        Assert.Equal(isNull, Game.Instance.Entrant(index) is null);
    }

    [Fact]
    public void GameStartComesLastWithTheDuelBuilt()
    {
        using var scope = new DuelScope();
        var game = Game.Instance;
        string? seen = null;
        // The text is put together inside the handler, so it records what a listener can see at
        // that moment, not the state after Build has returned.
        game.GameStartEvent += (s, _) => seen = $"{s == game} {game.Going} {game.EntrantNum} {game.Table is not null}";
        Assert.False(game.Going);
        DuelScope.Build(2);
        Assert.Equal("True True 2 True", seen);
    }

    [Theory]
    [InlineData(PlayerState.OtherAvatarChecking, new[] { 501, 502, 503 })]
    [InlineData(PlayerState.Tutorial, new int[0])]
    public void EverySeatsProfileIsRequestedOutsideTheTutorial(PlayerState state, int[] expected)
    {
        using var scope = new DuelScope(state);
        DuelScope.Build(3);
        // The order counts too: requests go out seat by seat. The tutorial sends none, which fits
        // IsAllAvatarOK being true there from the start.
        Assert.Equal(expected, scope.Requests);
    }

    [Fact]
    public void AllAvatarsAreThereOnceEverySeatsProfileHasLoaded()
    {
        using var scope = new DuelScope();
        const int first = 701;
        Game.Instance.initialize(2, [first, first + 1], "A,B", [1, 1], [1, 1], 0, 0, 0, 0, [], 0, null, null, 0, null, null, null, null);
        Assert.False(Game.Instance.IsAllAvatarOK);
        // The second seat's profile arrives first, so one loaded profile out of two must not be
        // enough, whichever seat it belongs to.
        OtherAvatar.UpdateParam(first + 1, "B", 3, [], false);
        Assert.False(Game.Instance.IsAllAvatarOK);
        OtherAvatar.UpdateParam(first, "A", 3, [], false);
        Assert.True(Game.Instance.IsAllAvatarOK);
    }

    /// <summary>
    /// Columns are the case, seat count, ids, names, hit points, maximum hit points and own seat.
    /// Each row breaks a single limit, except the empty room, where own seat 0 is also outside.
    /// Keep the other values valid when adding a row, or it proves nothing about its own limit.
    /// </summary>
    public static TheoryData<string, int, int[]?, string?, int[]?, int[]?, int> BrokenRooms() => new()
    {
        { "five seats", 5, [1, 2, 3, 4, 5], "a,b,c,d,e", [1, 1, 1, 1, 1], [1, 1, 1, 1, 1], 0 },
        { "no seat", 0, [], "", [], [], 0 },
        { "three names for four seats", 4, [1, 2, 3, 4], "a,b,c", [1, 1, 1, 1], [1, 1, 1, 1], 0 },
        { "own seat past the seats", 2, [1, 2], "a,b", [1, 1], [1, 1], 2 },
        { "negative own seat", 2, [1, 2], "a,b", [1, 1], [1, 1], -1 },
        { "short hit-point list", 3, [1, 2, 3], "a,b,c", [1, 1], [1, 1, 1], 0 },
        { "short maximum list", 3, [1, 2, 3], "a,b,c", [1, 1, 1], [1], 0 },
        { "short id list", 2, [1], "a,b", [1, 1], [1, 1], 0 },
        { "no names", 1, [1], null, [1], [1], 0 },
        { "no ids", 1, null, "a", [1], [1], 0 },
    };

    [Theory]
    [MemberData(nameof(BrokenRooms))]
    public void RoomRecordBreakingTheLimitsBuildsNothing(string why, int seats, int[]? ids, string? names, int[]? hp, int[]? maxHp, int myIndex)
    {
        using var scope = new DuelScope();
        var game = Game.Instance;
        int starts = 0;
        game.GameStartEvent += (_, _) => starts++;

        Assert.False(Game.CheckRoomRecord(seats, ids, names, hp, maxHp, myIndex, out var problem));
        Assert.NotEmpty(problem);
        // Called in spite of the failed check: initialize has to refuse the same record by itself,
        // without throwing.
        game.initialize(seats, ids, names, hp, maxHp, myIndex, 1, 1, 1, [], 0, null, null, 0, null, null, null, null);

        Assert.False(game.Going, why);
        Assert.Equal((0, 0), (game.EntrantNum, starts));
        Assert.Null(game.Table);
        Assert.Empty(scope.Requests);
    }

    [Fact]
    public void RecordWithinTheLimitsPassesTheCheck()
    {
        // Sits on the upper edges: four seats, own seat 3 as the last valid index, and a fifth
        // name, since only a name list that is too short is refused.
        Assert.True(Game.CheckRoomRecord(4, [1, 2, 3, 4], "a,b,c,d,extra", [1, 1, 1, 1], [1, 1, 1, 1], 3, out var problem));
        Assert.Equal("", problem);
    }

    [Fact]
    public void SecondRoomRecordChangesNothing()
    {
        using var scope = new DuelScope();
        DuelScope.Build(2);
        var game = Game.Instance;
        // Copied to an array, because comparing the live set with itself would hide a refill.
        var seats = game.EntrantSet.ToArray();
        var table = game.Table;
        int starts = 0;
        // Attached after the first Build, so that build's own start is not counted.
        game.GameStartEvent += (_, _) => starts++;

        // This record is valid in itself, so it can only be turned away because a duel is already
        // built.
        game.initialize(3, [9, 8, 7], "x,y,z", [1, 1, 1], [1, 1, 1], 2, 99, 99, 1, [], 0, null, null, 0, null, null, null, null);

        Assert.Equal(seats, game.EntrantSet);
        Assert.Same(table, game.Table);
        Assert.Equal((0, 3, 0), (game.MyIndex, game.StageId, starts));
        Assert.Equal([501, 502], scope.Requests);
    }

    [Fact]
    public void PlayPhaseTogglesAndCarriesItsSeconds()
    {
        using var scope = new DuelScope();
        var game = Game.Instance;
        var seen = new List<string>();
        // IsPlaying is read within the handlers, which requires the flag to change before each
        // event is raised.
        game.StartPlayPhaseEvent += (_, e) => seen.Add($"start {e.WaitSec} {game.IsPlaying}");
        game.EndPlayPhaseEvent += (_, _) => seen.Add($"end {game.IsPlaying}");
        game.StartPlayPhase(30);
        game.EndPlayPhase();
        Assert.Equal(["start 30 True", "end False"], seen);
    }

    [Fact]
    public void ResetsLeaveAFreshEmptyDuel()
    {
        using var scope = new DuelScope();
        DuelScope.Build(2);
        var built = Game.Instance;

        Game.ResetInstance();
        Assert.NotSame(built, Game.Instance);
        Assert.Equal((false, 0), (Game.Instance.Going, Game.Instance.EntrantNum));

        var replaced = Game.Instance;
        Game.ResetData();
        // Current is checked before Instance is read again, so that it shows what the reset itself
        // left behind.
        Assert.Null(Game.Current);
        Assert.NotSame(replaced, Game.Instance);
    }
}
