/*
 * Feeds integer records to the result screen and follows it through both phases: the boards of all
 * seats, then the player's own board with its gauges. GetBeginResult starts the first phase,
 * GoToNext the second, and GoToLobby or GoToMatch leaves; each is accepted once, and the tests
 * call them again to prove it. ResultWorld supplies the avatar, the clock and the lists of sounds
 * and outside calls that the assertions read. Timed tests poll named conditions on every frame and
 * note when each first holds.
 */
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;
using static Orvalen.Tests.Battle.ResultWorld;

namespace Orvalen.Tests.Battle;

/// <summary>The result screen: the record read into boards, its two phases, the share and its guards.</summary>
public sealed class ResultScreenTests
{
    /// <summary>
    /// One record and what it must show. ShownSeats and BoardX run in board order and are equally
    /// long; MyIndex is the player's seat, which decides whether there is a player board.
    /// </summary>
    public sealed record RecordCase(string Name, int Seats, int MyIndex, int[] Result, bool Profiles, int[] ShownSeats, float[] BoardX,
        bool PlayerBoard, Sound.SE Sound, bool StageClear)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// A record is the win type followed by nine integers per row, so four rows make 1 + 4 * 9 =
    /// 37. Seats stand in the order of the result, not by number.
    /// </summary>
    private static readonly int[] four = Record(0, Row(2, 40), Row(0, 30), Row(3, 20), Row(1, 10));

    /// <summary>
    /// Boards are 128 apart and centred on 192: one sits at 192, two at 128 and 256, four from 0 to
    /// 384. A row for a seat outside the duel is dropped before centring, while two rows for one
    /// seat get a board each. Win type 0 is the win, 2 has its own sound, and the unknown type 7 or
    /// an empty record sounds like type 1.
    /// </summary>
    public static TheoryData<RecordCase> Records() =>
    [
        new("19 integers, two seats, the player second", 2, 0, Record(1, Row(1, 30), Row(0, 20)), true, [1, 0], [128, 256], true, Sound.SE.ResultLose2, false),
        new("37 integers, four seats", 4, 3, four, true, [2, 0, 3, 1], [0, 128, 256, 384], true, Sound.SE.ResultWin1, true),
        new("40 integers: a fifth row is never read", 4, 1, [.. four, 1, 99, 5], true, [2, 0, 3, 1], [0, 128, 256, 384], true, Sound.SE.ResultWin1, true),
        new("one row for two seats", 2, 0, Record(2, Row(0, 30)), true, [0], [192], true, Sound.SE.ResultLose1, false),
        new("empty", 2, 0, [], true, [], [], false, Sound.SE.ResultLose2, false),
        new("a row naming seat 5", 2, 0, Record(1, Row(0, 30), Row(5, 20)), true, [0], [192], true, Sound.SE.ResultLose2, false),
        new("no row for the player", 2, 1, Record(1, Row(0, 30), Row(0, 20)), true, [0, 0], [128, 256], false, Sound.SE.ResultLose2, false),
        new("win type 7", 2, 0, Record(7, Row(0, 30), Row(1, 20)), true, [0, 1], [128, 256], true, Sound.SE.ResultLose2, false),
        new("a missing profile: the seat's own name", 2, 0, Record(1, Row(1, 30), Row(0, 20)), false, [1, 0], [128, 256], true, Sound.SE.ResultLose2, false),
    ];

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_shows_a_board_per_row_it_holds_for_a_seat_of_the_duel(RecordCase c)
    {
        using var w = new ResultWorld(c.Seats, c.MyIndex, profiles: c.Profiles);
        w.Screen.GetBeginResult(c.Result);
        w.Until("next is usable", () => w.Usable(0));

        Assert.Equal([c.Sound], w.Sounds);
        Assert.Equal(["stop music"], w.Calls);
        Assert.Equal(c.PlayerBoard, w.Screen.HasPlayerBoard);
        Assert.Equal(c.ShownSeats.Length, w.Screen.MemberCount);
        for (var i = 0; i < 4; i++)
        {
            var board = w.Screen.Battle_ResultDuels[i];
            if (i >= c.ShownSeats.Length)
            {
                // Boards without a row must not have left their starting place.
                Assert.Equal(board.startPos, board.board!.LocalPosition);
                continue;
            }
            var seat = c.ShownSeats[i];
            Assert.Equal(c.BoardX[i], board.board!.LocalPosition.X, 0.01f);
            Assert.Equal(board.endPos.Y, board.board.LocalPosition.Y, 0.01f);
            Assert.Equal(c.Profiles ? "Avatar" + seat : "P" + seat, board.name!.Text);
            // Row i starts at 1 + 9 * i and its points come second, hence 2 + 9 * i. Matching
            // board i to row i holds only while dropped rows come last in the cases, so a new case
            // should keep to that.
            Assert.Equal(c.Result[2 + 9 * i].ToString(System.Globalization.CultureInfo.InvariantCulture), board.sherdPoint!.Text);
            Assert.Equal("0 pts", board.point!.Text);
            Assert.Same(w.Seats.Faces[seat], board.avatar!.AvatarSprite);
        }
        // The face is asked for once per shown board, in board order, and not for a dropped row.
        Assert.Equal(c.ShownSeats, w.Seats.Asked);
        // The band sweeps across and out only for a win.
        var band = w.Screen.clearEffect!.Transform.LocalPosition.X;
        Assert.Equal(c.StageClear ? -1500f : 1500f, band, 0.5f);
        Assert.True(w.Screen.shareButton!.SceneObject.ActiveSelf);
    }

    public sealed record PhaseCase(string What, float Seconds);

    [Fact]
    public void The_phases_keep_their_times_and_the_ways_out_open_only_after_every_gauge_wrote()
    {
        using var w = new ResultWorld(4, 1);
        // Chosen so that both gauges cross a level: rank 5 with 10 gains 20 and becomes (4, 12),
        // character 3 on level 3 with 150 gains 100 and becomes (4, 80).
        w.Avatar.UpdateAvatarRank(5, 10);
        w.Avatar.UpdateCharacterLevel(3, 3, 150, 0);
        var record = Record(1, Row(2, 40), Row(1, 30, 20, [3, 0, 0], [100, 0, 0]), Row(3, 20), Row(0, 10));
        var seen = new Dictionary<string, double>();
        var screen = w.Screen;
        // The names are keys: AssertTimes looks them up by the same text, so both places must
        // change together.
        var conditions = new (string What, Func<bool> Holds)[]
        {
            ("header in", () => At(screen.Battle_ResultDuel_resultbase.board!.LocalPosition.Y, 280)),
            ("row 0 moves", () => screen.Battle_ResultDuels[0].board!.LocalPosition.X < BattleResultPart.BoardStartX - 0.01f),
            ("row 3 moves", () => screen.Battle_ResultDuels[3].board!.LocalPosition.X < BattleResultPart.BoardStartX - 0.01f),
            ("next fades in", () => screen.backButton[0]!.Alpha > 0.001f),
            ("next usable", () => w.Usable(0)),
            ("share shown", () => screen.shareButton!.SceneObject.ActiveSelf),
        };
        var start = w.Now;
        screen.GetBeginResult(record);
        // The poll also does the recording, so each condition is tested on the frames that pass
        // while waiting.
        w.Until("next is usable", () =>
        {
            Note(seen, conditions, w.Now - start);
            return w.Usable(0) && screen.shareButton!.SceneObject.ActiveSelf;
        });
        Note(seen, conditions, w.Now - start);
        AssertTimes(seen, [new("header in", 0.3f), new("row 0 moves", 0.35f), new("row 3 moves", 0.62f), new("next fades in", 1.12f), new("next usable", 1.62f), new("share shown", 1.62f)]);

        seen.Clear();
        var rankWritten = false;
        conditions =
        [
            ("next gone", () => screen.backButton[0]!.Alpha <= 0.001f),
            ("header out", () => At(screen.Battle_ResultDuel_resultbase.board!.LocalPosition.Y, 500)),
            ("row 3 leaves", () => screen.Battle_ResultDuels[3].board!.LocalPosition.X < 384 - 25),
            ("player board moves", () => screen.battlePlayerBoard.board!.LocalPosition.X < BattleResultPart.BoardStartX - 0.01f),
            ("character written", () => w.Avatar.GetCharacterLv(3) == 4),
            ("leave usable", () => w.Usable(1) && w.Usable(2)),
        ];
        start = w.Now;
        screen.GoToNext();
        // The second call must do nothing: the sounds checked below hold a single Button1.
        screen.GoToNext();
        Assert.False(w.Screen.shareButton!.SceneObject.ActiveSelf);
        // The time bound puts the check well inside the rank-up show, where it waits for a tap and
        // the ways out must still be shut.
        w.Until("the rank-up show waits", () =>
        {
            Note(seen, conditions, w.Now - start);
            return w.Gauges[3].rankUpDownNum!.Text == "4" && w.Now - start > 7.5;
        });
        Assert.False(w.Usable(1) || w.Usable(2));
        var tapped = w.Now - start;
        w.Tap();
        w.Until("the ways out are usable", () =>
        {
            Note(seen, conditions, w.Now - start);
            // Catches the first frame on which the new rank is in the avatar; even then the ways
            // out are not open, as their fade comes after the write.
            if (!rankWritten && w.Avatar.Level == 4)
            {
                rankWritten = true;
                Assert.False(w.Usable(1) || w.Usable(2));
            }
            return w.Usable(1) && w.Usable(2);
        });
        Note(seen, conditions, w.Now - start);
        Assert.True(rankWritten);
        Assert.Equal([Sound.SE.ResultLose2, Sound.SE.Button1], w.Sounds);
        // Boards out by 1.12 s, the board in by 1.62 s, the character's 2.05 s of gauge, the rank's 0.44 s fill, its
        // show until the tap, the 0.48 s fill and the 0.5 s fade.
        AssertTimes(seen, [new("next gone", 0.2f), new("header out", 0.3f), new("row 3 leaves", 0.62f), new("player board moves", 1.12f),
            new("character written", 3.72f), new("leave usable", (float)tapped + 0.5f + 0.48f + 0.5f)]);
        Assert.Equal((4, 12), (w.Avatar.Level, w.Avatar.Exp));
        Assert.Equal((4, 80), (w.Avatar.GetCharacterLv(3), w.Avatar.GetCharacterPoint(3)));
    }

    [Fact]
    public void A_second_result_is_ignored_and_the_first_way_out_closes_both()
    {
        using var w = new ResultWorld(2, 0);
        w.Avatar.UpdateCharacterLevel(3, 2, 10, 0);
        var record = Record(1, Row(0, 30, 0, [3, 0, 0], [20, 0, 0]), Row(1, 20));
        w.Screen.GetBeginResult(record);
        // Repeated while the first result is running; one result sound and one stop of the music
        // show that it was dropped.
        w.Screen.GetBeginResult(record);
        w.Until("next is usable", () => w.Usable(0));
        w.Screen.GoToNext();
        w.Until("the ways out are usable", () => w.Usable(1) && w.Usable(2));
        // 10 + 20 stays inside level 2, which holds 60. A gain applied twice would give 50.
        Assert.Equal((2, 30), (w.Avatar.GetCharacterLv(3), w.Avatar.GetCharacterPoint(3)));

        // Only the first of these three calls counts: one "lobby" and one Button2 are recorded,
        // and both buttons end up not interactable.
        w.Screen.GoToLobby();
        w.Screen.GoToMatch();
        w.Screen.GoToLobby();
        Assert.Equal(["stop music", "lobby"], w.Calls);
        Assert.Equal([Sound.SE.ResultLose2, Sound.SE.Button1, Sound.SE.Button2], w.Sounds);
        Assert.False(w.Screen.backButton[1]!.Interactable || w.Screen.backButton[2]!.Interactable);
    }

    [Fact]
    public void Without_the_players_row_nothing_is_written_and_the_ways_out_come_once_the_boards_left()
    {
        using var w = new ResultWorld(2, 1);
        w.Avatar.UpdateAvatarRank(5, 10);
        // Both rows name seat 0 while the player sits on seat 1, so their large gains belong to
        // nobody here and any write would show up clearly.
        w.Screen.GetBeginResult(Record(1, Row(0, 30, 40, [41, 42, 0], [500, 500, 0]), Row(0, 20, 40, [41, 42, 0], [500, 500, 0])));
        w.Until("next is usable", () => w.Usable(0));
        var start = w.Now;
        w.Screen.GoToNext();
        w.Until("the ways out are usable", () => w.Usable(1) && w.Usable(2));
        // 0.93 s for two boards to leave plus the 0.5 s fade, with no time spent on gauges.
        Assert.InRange(w.Now - start, 0.93 + 0.5 - Frame, 0.93 + 0.5 + 3 * Frame);
        Assert.Equal((5, 10), (w.Avatar.Level, w.Avatar.Exp));
        Assert.Equal((2, 5), (w.Avatar.GetCharacterLv(41), w.Avatar.GetCharacterPoint(41)));
        // The player's board has not moved from its starting place, so the second phase skipped
        // it.
        Assert.Equal(BattleResultPart.BoardStartX, w.Screen.battlePlayerBoard.board!.LocalPosition.X);
    }

    [Fact]
    public void With_the_duel_scene_gone_during_a_rank_down_wait_nothing_is_written_later()
    {
        using var w = new ResultWorld(2, 0);
        w.Avatar.UpdateAvatarRank(12, 1);
        w.Screen.GetBeginResult(Record(1, Row(0, 30, -3), Row(1, 20)));
        w.Until("next is usable", () => w.Usable(0));
        w.Screen.GoToNext();
        // On a demotion the label already reads 13 while the avatar still holds rank 12, because
        // the write waits for the press.
        w.Until("the rank-down show waits", () => w.Gauges[3].rankUpDownBoard!.Alpha >= 0.999f && w.Gauges[3].lvText!.Text == "13");
        w.Run(1);
        SceneObject.Destroy(w.Screen.SceneObject);
        // A frame passes before the tap, so the press arrives when the screen is already gone. A
        // routine that outlived it would now write (13, 1).
        w.Driver.RunFrame();
        w.Tap();
        w.Run(3);
        Assert.Equal((12, 1), (w.Avatar.Level, w.Avatar.Exp));
    }

    [Fact]
    public void In_the_tutorial_the_rows_get_the_tutorial_names_no_player_board_and_next_stays_shut()
    {
        using var w = new ResultWorld(2, 0, PlayerState.Tutorial, profiles: false);
        w.Avatar.UpdateCharacterLevel(1, 1, 0, 0);
        // The record carries four rows although the duel has two seats, so only the first two get
        // boards.
        int[] tutorial = [0, .. Row(0, 23, 0, [1, 2, 3]), .. Row(1, 9, 0, [1, 2, 3]), .. Row(2, 0, 0, [1, 2, 3]), .. Row(3, 0, 0, [1, 2, 3])];
        w.Screen.GetBeginResult(tutorial);
        w.Until("next is usable", () => w.Usable(0));
        Assert.Equal(["YOU", "OTHER"], w.Screen.Battle_ResultDuels.Take(2).Select(b => b.name!.Text));
        Assert.Equal(2, w.Screen.MemberCount);
        Assert.False(w.Screen.HasPlayerBoard);
        // In the tutorial this call has no effect: the phase stays 0, the board stays in place
        // after three seconds and no button sound is added.
        w.Screen.GoToNext();
        w.Run(3);
        Assert.Equal(0, w.Screen.resultPhase);
        Assert.Equal(128f, w.Screen.Battle_ResultDuels[0].board!.LocalPosition.X, 0.01f);
        Assert.Equal([Sound.SE.ResultWin1], w.Sounds);
        Assert.Equal(1, w.Avatar.GetCharacterLv(1));
    }

    [Fact]
    public void The_result_lies_ahead_of_the_balloon_so_the_tutorials_talk_and_deck_choice_show_over_it()
    {
        using var w = new ResultWorld();
        var canvas = new SceneObject("BattleUICanvas") { Layer = StandardLayers.UI };
        canvas.AddComponent<Canvas>();
        var hud = new SceneObject("PlayerUI");
        hud.Transform.SetParent(canvas.Transform, false);
        var talk = new SceneObject(CharaTalk.ObjectName);
        talk.Transform.SetParent(canvas.Transform, false);
        var controller = new SceneObject("controller").AddComponent<BattleController>();
        // Built after the talk but expected before it among the children, so the part has to place
        // itself there. Later children are drawn over earlier ones, which keeps the talk and the
        // overlay visible.
        BattleResultPart.Build(new BattleLayout { UICanvas = canvas.Transform, Controller = controller });
        var overlay = new SceneObject("TutorialOverlay");
        overlay.Transform.SetParent(canvas.Transform, false);

        Assert.Equal(["PlayerUI", BattleResult.ObjectName, CharaTalk.ObjectName, "TutorialOverlay"], canvas.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Same(controller.result, canvas.Transform.Children[1].SceneObject.GetComponent<BattleResult>());
        // Starts inactive, so building it shows nothing over the duel.
        Assert.False(canvas.Transform.Children[1].SceneObject.ActiveSelf);
    }

    private static bool At(float value, float target) => MathF.Abs(value - target) < 0.01f;

    /// <summary>
    /// Keeps the first time only: a condition that ends and holds again later does not move its
    /// entry.
    /// </summary>
    private static void Note(Dictionary<string, double> seen, (string What, Func<bool> Holds)[] conditions, double t)
    {
        foreach (var (what, holds) in conditions)
            if (!seen.ContainsKey(what) && holds()) seen[what] = t;
    }

    /// <summary>
    /// A condition that never held fails by name before any time is compared. Four frames of slack
    /// cover steps that each end on a frame.
    /// </summary>
    private static void AssertTimes(Dictionary<string, double> seen, PhaseCase[] expected)
    {
        foreach (var e in expected)
        {
            Assert.True(seen.TryGetValue(e.What, out var t), $"{e.What} never happened");
            Assert.True(Math.Abs(t - e.Seconds) <= 4 * Frame, $"{e.What} at {t:0.000} s, expected {e.Seconds:0.000} s");
        }
    }
}
