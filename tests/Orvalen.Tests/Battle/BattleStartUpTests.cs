/*
 * Drives the duel screen frame by frame in a DuelScreenWorld whose servers, shell and card list
 * record their calls, and checks which calls came and in what order. The online path runs through
 * connection, handshake, login, room id and avatars to the stage, and a wait ends once the test
 * sets a flag or queues data between frames. The tutorial path talks to its own recording server
 * and leaves the online ones untouched. Player.Instance, Game.Instance and
 * BattleController.Instance are shared static state, so a test creates its world before it touches
 * them and disposes it at the end.
 */
using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Tests.Battle;

/// <summary>The duel screen's start step, its online and tutorial waits on the shared budget, the stage set-up and the teardown.</summary>
public sealed class BattleStartUpTests
{
    /// <summary>
    /// Matches the name and the whole argument list, in order and by Equals. A boxed int 1
    /// therefore matches only another int 1, and a query without arguments only finds a call
    /// recorded without any.
    /// </summary>
    private static bool Sent(RecordingBattleServer server, string name, params object[] args) =>
        server.Calls.Any(c => c.Name == name && c.Args.SequenceEqual(args));

    /// <summary>
    /// A pose worked out through parent transforms picks up float rounding, so a distance below
    /// 0.001 passes instead of exact equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void The_online_start_up_connects_logs_in_holds_for_the_room_waits_for_the_avatars_and_sets_up_the_stage()
    {
        // Starting without a usable room id makes the start-up stop at the room hold until 3001 is
        // set further down.
        using var w = new DuelScreenWorld(roomId: -1);
        var d = w.Driver;
        var c = w.Controller;
        w.AddStage(DuelScreenWorld.RoomStage, "stage03", "Boss");
        // Set beforehand, so that the false asserted after the first frame shows the start step
        // closing the selector.
        c.IsCardSelectorOpened = true;

        d.Step("start step", () =>
        {
            d.RunFrame();
            Assert.Same(c, BattleController.Instance);
            Assert.Equal(["Connect"], w.Servers.Calls);
            Assert.Same(w.PlayerUI, c.playerUI);
            Assert.Equal(new Vector3(0, -300, 0), c.playerUIStartLocalPosision);
            Assert.Same(w.MainCamera.Transform, c.playerUIBar!.Parent);
            Assert.Equal(new Vector3(0, -0.67f, 0), c.playerUIBar.LocalPosition);
            Assert.Equal(Quaternion.Identity, c.playerUIBar.LocalRotation);
            Assert.Same(w.MainCamera.Transform, c.UIEffectCamera!.Transform.Parent);
            Assert.Equal(new Vector3(1, 2, 3), c.UIEffectCamera.Transform.LocalPosition);
            Assert.Equal(new Vector3(0, 0, 4), c.DiceCamera!.Transform.LocalPosition);
            Assert.True(w.Gestures.IsAllOff);
            Assert.False(c.IsCardSelectorOpened);
            Assert.Equal(["0", "0", "0"], new[] { c.deckCountInfo!.Text, c.discardCountInfo!.Text, c.graveCountInfo!.Text });
        });

        d.Step("connect wait: a poll a second", () =>
        {
            // Four frames make a second in this world, so eight frames bring two polls.
            d.Frames(8);
            Assert.Equal(2, w.Polls);
            w.Servers.Connected = true;
            d.Until("the handshake starts", () => w.Servers.Calls.Contains("Negotiation"), 8);
            Assert.Equal(["Connect", "Negotiation"], w.Servers.Calls);
        });

        d.Step("login wait, then the room-id hold, frame by frame and uncounted", () =>
        {
            d.Frames(8);
            // The count is taken just before the login flag goes up. In the 200 frames that
            // follow, about 50 s, only the poll that sees the login is added, so waiting for a
            // room does not eat into the time-out budget.
            int polls = w.Polls;
            w.Servers.IsLogin = true;
            d.Frames(200);
            Assert.DoesNotContain(w.Servers.Calls, x => x.StartsWith("CsBattleStart", StringComparison.Ordinal));
            Assert.Equal(polls + 1, w.Polls);
            Player.Instance.MatchRoomID = 3001;
            d.RunFrame();
            Assert.Contains("CsBattleStart 3001", w.Servers.Calls);
        });

        d.Step("avatar wait until every profile is in, then Battle and at once the stage", () =>
        {
            w.QueueRoom();
            // Twelve frames last three seconds, long enough for more polls, yet with profiles
            // missing neither the Battle state nor a shell call may appear.
            d.Frames(12);
            Assert.NotEqual(PlayerState.Battle, Player.Instance.GetState());
            Assert.Empty(w.Shell.Calls);
            w.LoadAvatars();
            d.Until("the player is in the duel", () => Player.Instance.GetState() == PlayerState.Battle, 8);
            Assert.Equal(["FadeOut 1 none", "SwitchBgm Boss"], w.Shell.Calls);
            Assert.Equal(["LobbyLogOut", "DataLogOut"], w.Servers.Calls.Where(x => x.EndsWith("LogOut", StringComparison.Ordinal)));
        });

        d.Step("the stage under stage, at its template's world pose", () =>
        {
            var scenery = c.StageScenery!;
            Assert.Same(c.stage!.Transform, scenery.Transform.Parent);
            AssertNear(DuelScreenWorld.StagePosition, scenery.Transform.Position);
            // For unit quaternions a dot product near 1 means the same orientation. The same turn
            // with the opposite sign gives about -1 and would fail here.
            Assert.True(Quaternion.Dot(DuelScreenWorld.StageRotation, scenery.Transform.Rotation) > 0.9999f);
        });

        d.Step("the three duel events and the own death are handled", () =>
        {
            // One step up and one down leave the count unchanged, but both changes are announced,
            // and afterwards the gestures that the start step switched off must be on again.
            Game.Instance.IncUntouchableCount();
            Game.Instance.DecUntouchableCount();
            Assert.False(w.Gestures.IsAllOff);
            Game.Instance.PlayerEntrant!.Dead();
            d.Frames(4);
            Assert.Equal(["list close"], w.CardList.Calls);
        });
    }

    [Fact]
    public void A_stage_without_a_template_is_logged_and_gets_the_default_stage_and_an_unknown_stage_the_blank_record()
    {
        using var w = new DuelScreenWorld();
        using var log = Logger.Capture();
        var built = new List<int>();
        // Collects the record id of each call. The single 0 expected below proves that the builder
        // ran once and was handed the blank record, whose music name is empty too, hence the bare
        // "SwitchBgm ".
        w.Controller.DefaultStageBuilder = s =>
        {
            built.Add(s.Id);
            return new SceneObject("generated stage");
        };
        // With both flags up before the first frame, the connect and login waits have nothing left
        // to wait for.
        w.Servers.Connected = w.Servers.IsLogin = true;
        w.QueueRoom();
        w.Driver.Frames(2);
        w.LoadAvatars();
        w.Driver.Until("the stage is set up", () => w.Controller.StageScenery is not null, 12);

        Assert.Equal([0], built);
        Assert.Equal("generated stage", w.Controller.StageScenery!.Name);
        Assert.Same(w.Controller.stage!.Transform, w.Controller.StageScenery.Transform.Parent);
        Assert.True(log.Contains("no stage template at Prefabs/Stages/"));
        Assert.Equal(["FadeOut 1 none", "SwitchBgm "], w.Shell.Calls);
    }

    [Fact]
    public void Without_a_main_camera_the_start_step_logs_and_leaves_the_bar_and_the_cameras_where_they_are()
    {
        using var w = new DuelScreenWorld();
        using var log = Logger.Capture();
        // Has to come before the first frame, because that frame's start step is what moves the
        // bar and the cameras under the main camera.
        SceneObject.Destroy(w.MainCamera.SceneObject);
        w.Driver.RunFrame();

        var c = w.Controller;
        Assert.True(log.Contains("no main camera"));
        Assert.Same(w.Screen.Transform, c.playerUIBar!.Parent);
        Assert.Equal(new Vector3(5, 5, 5), c.playerUIBar.LocalPosition);
        Assert.Same(w.Screen.Transform, c.UIEffectCamera!.Transform.Parent);
        Assert.Same(w.Screen.Transform, c.DiceCamera!.Transform.Parent);
        // The missing camera does not end the start step: it still connects and fills the
        // counters.
        Assert.Equal(["Connect"], w.Servers.Calls);
        Assert.Equal("0", c.graveCountInfo!.Text);
    }

    [Fact]
    public void Keep_alives_go_20_s_and_40_s_after_the_connection_and_none_after_a_disconnect()
    {
        using var w = new DuelScreenWorld();
        var d = w.Driver;
        d.RunFrame();
        w.Servers.Connected = true;
        w.Servers.ConnectedAt = w.Clock.Seconds;
        d.Until("the handshake starts", () => w.Servers.Calls.Contains("Negotiation"), 8);
        // Stamping the time again at the handshake starts the 45 s below from zero, so they take
        // in the beats at 20 s and 40 s but stop short of 60 s.
        w.Servers.ConnectedAt = w.Clock.Seconds;

        d.Frames(4 * 45);
        Assert.Equal([20.0, 40.0], w.Servers.KeepAlives);

        // A minute offline and another with the flag back up must add no beat: a returning
        // connection does not revive the keep-alives.
        w.Servers.Connected = false;
        d.Frames(4 * 60);
        w.Servers.Connected = true;
        d.Frames(4 * 60);
        Assert.Equal([20.0, 40.0], w.Servers.KeepAlives);
    }

    /// <summary>
    /// The polls of the waits add up. With 100, 10 and 10 the last wait ends on poll 120, just
    /// inside the budget; with 0, 0 and 121 it is one poll late. In the last row the connection
    /// comes on poll 120, so the handshake still goes out and the login wait runs into the alert at
    /// once.
    /// </summary>
    public static TheoryData<int, int, int, int?, string> Budgets => new()
    {
        // polls on the connect, the login and the avatar wait (-1: never) -> the poll that alerts, the last step reached
        { -1, -1, -1, 121, "Connect" },
        { 100, -1, -1, 121, "Negotiation" },
        { 100, 10, -1, 121, "CsBattleStart 3001" },
        { 100, 10, 10, null, "DataLogOut" },
        { 0, 0, 120, null, "DataLogOut" },
        { 0, 0, 121, 121, "CsBattleStart 3001" },
        { 120, -1, -1, 121, "Negotiation" },
    };

    [Theory]
    [MemberData(nameof(Budgets))]
    public void The_four_online_waits_share_one_budget_of_120_polls_and_the_121st_alerts_with_a_way_to_the_title(
        int connect, int login, int avatars, int? alertAt, string lastStep)
    {
        // At one second a frame, a counted wait can poll on each frame, so 400 frames are plenty
        // to pass the 121st poll.
        using var w = new DuelScreenWorld(frameSeconds: 1.0);
        int? alertedAt = null;
        bool roomQueued = false;
        // A flag flips between frames once the polls before its due one are spent, so the due poll sees it.
        bool Due(int spent) => w.Polls >= spent - 1;
        for (int frame = 0; frame < 400; frame++)
        {
            // With connect at 100, Due turns true after 99 polls and the 100th finds the flag up.
            // With 0 it is true from the start. The check for a negative value is needed because
            // Due(-1) would be true as well.
            w.Servers.Connected = connect >= 0 && Due(connect);
            w.Servers.IsLogin = login >= 0 && w.Servers.Connected && Due(connect + login);
            // The room data plays the server's answer, so it is queued once and only after the
            // start request has gone out.
            if (w.Servers.Calls.Contains("CsBattleStart 3001") && !roomQueued)
            {
                roomQueued = true;
                w.QueueRoom();
            }
            // Waits for the duel to be going, so that there are entrants whose avatars can load.
            // It has no once-only guard and may run again on later frames.
            if (roomQueued && Game.Instance.Going && avatars >= 0 && Due(connect + login + avatars)) w.LoadAvatars();
            w.Driver.RunFrame();
            if (alertedAt is null && w.Shell.AlertOk is not null) alertedAt = w.Polls;
        }

        Assert.Equal(alertAt, alertedAt);
        // Keep-alives can go out during any later wait, so they are left out to find the last real
        // step.
        Assert.Equal(lastStep, w.Servers.Calls.Last(x => x != "CsKeepAlive" && x != "LobbyLogOut"));
        if (alertAt is null)
        {
            Assert.Equal(PlayerState.Battle, Player.Instance.GetState());
            return;
        }
        // The base class's alert and, in the same frame, the one whose OK leads out.
        Assert.Equal(["alert Server Timeout Error", "alert Server Timeout Error with OK"], w.Shell.Calls);
        // Hundreds of frames after the alert the count has not moved, so polling ends with it.
        Assert.Equal(alertAt, w.Polls);
        w.Shell.AlertOk!();
        Assert.Equal("GotoTitleFromError", w.Shell.Calls[^1]);
    }

    [Fact]
    public void The_tutorial_makes_no_connection_waits_each_frame_for_its_seat_and_starts_through_the_switcher()
    {
        using var w = new DuelScreenWorld(PlayerState.Tutorial, frameSeconds: 1.0);
        using var log = Logger.Capture();
        var d = w.Driver;
        // At a second a frame this is far beyond 120 polls, which shows that the tutorial's wait
        // for its seat has no time-out.
        d.Frames(200);
        Assert.Equal(0, w.Polls);
        Assert.True(log.Contains("no tutorial server attached"));
        Assert.Empty(w.Tutorial.Calls);

        w.QueueRoom();
        d.Frames(2);
        Assert.True(Sent(w.Tutorial, nameof(IBattleServer.CsBattleStart), 1));
        Assert.Equal(["FadeOut 1 none", "SwitchBgm "], w.Shell.Calls);
        d.Frames(100);

        Assert.Empty(w.Servers.Calls);
        Assert.Empty(w.Battle.Calls);
        Assert.Equal(PlayerState.Tutorial, Player.Instance.GetState());
        // After 302 frames the message still stands in the log once, so it is not repeated by the
        // wait.
        Assert.Equal(1, log.Entries.Count(e => e.Text.Contains("no tutorial server attached", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_tutorial_start_fetches_the_tutorial_server_once()
    {
        using var w = new DuelScreenWorld(PlayerState.Tutorial);
        int fetched = 0;
        // No seat is queued, so the start-up keeps waiting through all 20 frames; a fetch placed
        // inside the wait would count more than one.
        BattleController.TutorialServerStart = () => fetched++;
        w.Driver.Frames(20);
        Assert.Equal(1, fetched);
    }

    /// <summary>
    /// Only the Tutorial state selects the tutorial server for the log-out. Battle and
    /// OtherAvatarChecking fall back to AvatarReady, while Tutorial and AvatarRegister stay as they
    /// were.
    /// </summary>
    [Theory]
    [InlineData(PlayerState.Battle, PlayerState.AvatarReady, "battle")]
    [InlineData(PlayerState.OtherAvatarChecking, PlayerState.AvatarReady, "battle")]
    [InlineData(PlayerState.Tutorial, PlayerState.Tutorial, "tutorial")]
    [InlineData(PlayerState.AvatarRegister, PlayerState.AvatarRegister, "battle")]
    public void The_teardown_logs_out_of_the_active_server_and_leaves_the_player_state_by_what_it_was(
        PlayerState before, PlayerState after, string branch)
    {
        using var w = new DuelScreenWorld(PlayerState.Login);
        var c = w.Controller;
        w.Driver.Frames(2);
        Player.Instance.SetState(before);
        var duel = Game.Instance;
        // Switched on first, so that finding them all off at the end is the teardown's doing.
        w.Gestures.AllOn("test");
        // The start step hung the camera and the bar under the main camera, so destroying the
        // screen does not take them along and the teardown has to destroy them itself. The
        // references are kept because the screen is gone by the time they are checked.
        var camera = c.UIEffectCamera!.SceneObject;
        var bar = c.playerUIBar!.SceneObject;
        // One camera is already dead when the teardown runs, which it must get through without
        // stopping early.
        SceneObject.Destroy(c.DiceCamera!.SceneObject);
        w.Driver.RunFrame();

        SceneObject.Destroy(w.Screen);
        w.Driver.RunFrame();

        Assert.Null(BattleController.Instance);
        Assert.False(camera.IsAlive());
        Assert.False(bar.IsAlive());
        Assert.True(Sent(branch == "battle" ? w.Battle : w.Tutorial, nameof(IBattleServer.CsLogOut)));
        Assert.True(w.Gestures.IsAllOff);
        Assert.NotSame(duel, Game.Instance);
        Assert.Equal(after, Player.Instance.GetState());
    }
}
