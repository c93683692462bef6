/*
 * Feeds server messages to a battle session through the harness and checks what happens at once
 * and what waits in a queue. FromReadThread delivers a message as the network would, RunFrames and
 * Settle let the queued work run, and the harness then shows the alerts, the ways out of the duel
 * and the log. The cases cover entering a room, a refused or failed start, the result, missions,
 * computer play and the log-out after idle turns.
 */
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Tests.Battle;

/// <summary>The session's room entry, end, inactivity rule and session-level events, fed as the read thread feeds them.</summary>
public sealed class BattleSessionEventTests : IDisposable
{
    private readonly BattleSessionHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Outside the tutorial the record moves the player to OtherAvatarChecking; in the tutorial the
    /// state must stay, since it also decides which branch gets the messages.
    /// </summary>
    [Theory]
    [InlineData(PlayerState.Login, PlayerState.OtherAvatarChecking)]
    [InlineData(PlayerState.Tutorial, PlayerState.Tutorial)]
    public void The_room_record_sets_the_state_at_once_outside_the_tutorial_and_builds_the_duel_in_the_queue(PlayerState before, PlayerState after)
    {
        h.Player.SetState(before);
        h.FromReadThread(s => s.ScMatchOk(2, [501, 502], "A,B", [20, 20], [20, 20], [], 3, 15, 1, 6, [1, 2], 20, [], [], [], [], [], 0, 1,
            [31], [10], 7, 0));

        Assert.Equal(after, h.Player.GetState());
        // Checked before any frame runs: the state has already changed, but the duel itself is
        // built from the queue one frame later.
        Assert.False(Game.Instance.Going);
        h.RunFrames(1);
        Assert.Equal((true, 1), (Game.Instance.Going, Game.Instance.MyIndex));
    }

    /// <summary>
    /// The own index must lie from 0 to seats - 1. The rows are no seats at all, an index one past
    /// the last seat, a negative index, and five seats with lists that hold two entries.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(2, -1)]
    [InlineData(5, 0)]
    public void A_room_record_the_duel_cannot_be_built_from_goes_back_to_matchmaking_and_leaves_the_state(int seats, int myIndex)
    {
        using var log = Logger.Capture();
        h.FromReadThread(s => s.ScMatchOk(seats, [501, 502], "A,B", [20, 20], [20, 20], [], 3, 15, 1, 6, [], 20, [], [], [], [], [], 0, myIndex,
            [], [], 0, 0));
        h.Settle();

        Assert.Equal(PlayerState.Login, h.Player.GetState());
        Assert.False(Game.Instance.Going);
        Assert.Equal(["«戦闘開始に失敗しました»"], h.Alerts);
        Assert.Equal(["match"], h.WaysOut);
        Assert.True(log.Contains("room record refused"));
    }

    [Fact]
    public void A_failed_start_alerts_then_aborts_and_goes_back_without_waiting_for_the_alert()
    {
        h.Enter();
        // Queued before the failure, so it still runs; the command added after the failure is
        // thrown away when the duel aborts.
        h.Controller.Commands += () => h.Shown.Add("behind the failure");
        h.FromReadThread(s => s.ScMatchStartFailed(9));
        h.Controller.Commands += () => h.Shown.Add("after the failure");
        h.Settle();

        Assert.Equal(["«戦闘開始に失敗しました(他プレイヤーの中断)»"], h.Alerts);
        // The way out is already taken although nobody has confirmed the alert.
        Assert.Equal(["match"], h.WaysOut);
        Assert.Contains("behind the failure", h.Shown);
        Assert.DoesNotContain("after the failure", h.Shown);
    }

    public static TheoryData<int[], string> Results => new()
    {
        { [1, 0, 30, 12, 3, 11, 15, 4, 4, 4, 1, 10, 8, 5, 6, 7, 2, 2, 2], "1, 0, 30, 12, 3, 11, 15, 4, 4, 4, 1, 10, 8, 5, 6, 7, 2, 2, 2" },
        { [], "" },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void The_result_is_logged_at_once_and_handed_over_unchanged_in_the_queue(int[] result, string line)
    {
        var screen = new RecordingResult();
        h.Controller.result = screen;
        h.FromReadThread(s => s.ScGameFinish(result));

        // Read before Settle, so both lines were written on receipt. The first joins the numbers
        // with commas, the second gives the count: 19 for the first row, 0 for the empty one.
        Assert.Equal([line, "resultLength:" + result.Length], h.CommandLog);
        h.Settle();
        // Same and not Equal: the screen must receive the very array that came in, not a copy.
        Assert.Same(result, screen.Opened);
    }

    private sealed class RecordingResult : IBattleResult
    {
        public int[]? Opened { get; private set; }

        /// <summary>
        /// Ends on its first step, so a caller that waits for the capture goes straight on.
        /// </summary>
        public System.Collections.IEnumerator CaptureResultBG()
        {
            yield break;
        }

        public void GetBeginResult(int[] result) => Opened = result;
    }

    [Fact]
    public void Missions_before_the_avatar_is_ready_are_dropped()
    {
        h.FromReadThread(s =>
        {
            s.ScUpdateAchievementData([7001], [12], [3], "");
            s.ScUpdateAchievementProgress(7001, 1, 5);
        });

        // An empty queue shows that the early messages were dropped and not put off until the
        // avatar is ready.
        Assert.Equal(0, h.Root.Main.Count);
        h.Player.SetState(PlayerState.AvatarReady);
        h.FromReadThread(s => s.ScUpdateAchievementData([7003], [14], [1], ""));
        h.Root.RunMain();
        // The later message carries another id, so finding 7003 in the first place proves that
        // 7001 was not kept.
        Assert.Equal(7003, h.Player.GetMission(0)!.Id);
    }

    /// <summary>
    /// Seat 1 exists; 5 lies past the last seat and -1 before the first, and both must be dropped
    /// with a log line instead of an index error.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(5, false)]
    [InlineData(-1, false)]
    public void Computer_play_changes_an_existing_seat_and_drops_one_past_the_seats(int seat, bool exists)
    {
        h.Enter();
        using var log = Logger.Capture();
        h.FromReadThread(s =>
        {
            s.ScToAi(seat);
            s.ScToPlayer(seat);
        });
        h.Settle();

        var changes = h.ShownNames().Where(l => l.Contains("ChangePlayer")).ToList();
        Assert.Equal(exists ? [$"Seat{seat}.ChangePlayerEvent(isAI=True)", $"Seat{seat}.ChangePlayerEvent(isAI=False)"] : [], changes);
        Assert.Equal(!exists, log.Contains($"no seat {seat}"));
    }

    /// <summary>
    /// The situations for the idle rule. All but CountOne reach two idle turns, so each of the
    /// others differs from CountTwo in one condition only.
    /// </summary>
    public enum Idle
    {
        Tutorial,
        OtherSeat,
        OwnSeatDead,
        CountOne,
        CountTwo,
    }

    [Theory]
    [InlineData(Idle.Tutorial, false)]
    [InlineData(Idle.OtherSeat, false)]
    [InlineData(Idle.OwnSeatDead, false)]
    [InlineData(Idle.CountOne, false)]
    [InlineData(Idle.CountTwo, true)]
    public void Only_two_idle_turns_online_with_the_own_seat_alive_log_out_at_the_own_hands_clearing(Idle idle, bool loggedOut)
    {
        h.Player.SetState(idle == Idle.Tutorial ? PlayerState.Tutorial : PlayerState.Battle);
        h.Enter();
        // Opening the common dice counts as one idle turn as long as the player does nothing in
        // between.
        for (int turn = 0; turn < (idle == Idle.CountOne ? 1 : 2); turn++)
            h.FromReadThread(s => s.ScGameOpenCommonDice([1, 2]));
        if (idle == Idle.OwnSeatDead)
            h.FromReadThread(s => s.ScEntrantDeadEvent(0));
        h.Settle();
        // Logs in first, so that IsLogin is true beforehand and turning false can only come from
        // the clearing below.
        h.Server.ScLoginCert("ok", "k");

        // The count alone does not log out; the rule is applied when a hand is cleared, and only
        // for the own seat, which is 0 here.
        h.FromReadThread(s => s.ScEntrantClearHandEvent(idle == Idle.OtherSeat ? 1 : 0, [10], [], []));
        h.Settle();

        var seat = Game.Instance.EntrantSet[idle == Idle.OtherSeat ? 1 : 0];
        Assert.Equal(!loggedOut, h.Server.IsLogin);
        // On a log-out the clearing is not carried out, so card 10 never reaches the trash. In the
        // other cases it lands there as usual.
        Assert.Equal(loggedOut ? [] : [10], TestCards.Ids(seat.TrashList));
        Assert.Equal(loggedOut ? ["«操作がなかったため切断しました» [ok]"] : [], h.Alerts);
        if (loggedOut)
        {
            // Confirms the alert as the player would, which leads to the title and not back to
            // matchmaking.
            h.AlertOk!();
            Assert.Equal(["title"], h.WaysOut);
        }
    }

    [Theory]
    [InlineData("drop")]
    [InlineData("turn end")]
    [InlineData("new room")]
    public void A_drop_a_turn_end_or_a_new_room_starts_the_idle_count_again(string what)
    {
        h.Enter();
        h.FromReadThread(s => s.ScGameOpenCommonDice([1, 2]));
        h.FromReadThread(s => s.ScGameOpenCommonDice([1, 2]));
        h.Settle();
        // Makes sure the count really stood at two, so the zero at the end cannot come from turns
        // that were never counted.
        Assert.Equal(2, h.Server.NonActiveCount);

        // The first two are requests the player sends, the third a record the server sends. No
        // frame runs before the check, so all three must reset the count at once and not from the
        // queue.
        if (what == "drop") h.Server.CsEntrantDropCardAction(10, 0, 1, 0);
        else if (what == "turn end") h.Server.CsEntrantOnCancelAction();
        else h.FromReadThread(s => s.ScMatchOk(2, [501, 502], "A,B", [20, 20], [20, 20], [], 3, 15, 1, 6, [], 20, [], [], [], [], [], 0, 0, [], [], 0, 0));

        Assert.Equal(0, h.Server.NonActiveCount);
    }
}
