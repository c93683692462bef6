using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.StandIn.Battle;
using Orvalen.StandIn.Net;

namespace Orvalen.Tests.Battle;

/// <summary>The battle session against the stand-in battle server over loopback.</summary>
public sealed class BattleSessionLoopbackTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no socket, player or duel carries over.
    /// </summary>
    private readonly BattleSessionHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Turns a client frame into its command name and arguments, for example "CsNegotiation 4242".
    /// </summary>
    private static string Line(ClientFrame frame) => BattleDecoder.Decode(frame.Payload).ToString();

    [Fact]
    public void The_handshake_negotiates_in_the_clear_then_logs_in_through_the_cipher()
    {
        var connection = h.LogIn();

        var received = connection.Received;
        Assert.Equal(("CsNegotiation 4242", false), (Line(received[0]), received[0].Enciphered));
        Assert.StartsWith("CsLogin \"OVCLIENT\" ", Line(received[1]));
        Assert.True(received[1].Enciphered);
        var nego = connection.Sent[0].Payload;
        string sign = System.Text.Encoding.UTF8.GetString(nego, 6, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(nego.AsSpan(2)));
        Assert.EndsWith($"\"{sign}\"", Line(received[1]));
        Assert.All(connection.Sent, f => Assert.True(f.Enciphered));
        Assert.Equal([0, 1], connection.Sent.Select(f => f.Id));
        Assert.True(h.Server.IsLogin);
    }

    [Fact]
    public void A_refused_login_leaves_the_flag_down()
    {
        h.Listen(acknowledgement: "NOTOURS!");
        var l = h.Listen(acknowledgement: "NOTOURS!");
        // LogIn would wait for a flag that never rises here and fail after its patience runs out,
        // so the steps are taken one by one.
        var connection = h.Connect(l);
        h.Server.Negotiation();
        h.WaitFor("the login answer", () => connection.Sent.Count == 2);

        // Message 2 answers the refused login, where an accepted one gets message 1.
        Assert.Equal(2, connection.Sent[1].Id);
        Assert.False(h.Server.IsLogin);
    }

    [Fact]
    public void Connecting_to_a_given_pair_keeps_the_stored_one_and_a_request_while_down_is_dropped()
    {
        // The stored pair differs from the listener's, so the later check shows that connecting to
        // an explicit pair does not overwrite it.
        h.Server.Address = "192.0.2.1";
        h.Server.Port = 9;
        using (var log = Logger.Capture())
        {
            // No connection exists yet; both requests must vanish without a log entry and without
            // raising NonActiveCount.
            h.Server.CsBattleStart(7);
            h.Server.CsEntrantDropCardAction(1, 2, 1, 0);
            Assert.Empty(log.Entries);
        }
        Assert.Equal(0, h.Server.NonActiveCount);

        h.LogIn();

        Assert.Equal(("192.0.2.1", 9), (h.Server.Address, h.Server.Port));
        h.Server.CsLogOut();
        // Commands leaves out the handshake, so a count of one also shows that the two earlier
        // requests were not sent late.
        h.WaitFor("the logout", () => h.Endpoint!.Commands.Count == 1);
        Assert.Equal(["CsLogout"], h.Endpoint!.Commands);
        Assert.False(h.Server.IsLogin);
        // Logging out lowers the login flag but leaves the socket open.
        Assert.True(h.Server.Connected);
    }

    [Fact]
    public void The_room_enters_other_avatar_checking_at_once_and_builds_the_duel_only_when_the_queue_runs()
    {
        h.LogIn();
        h.Server.CsBattleStart(BattleScenarios.Finish);
        h.WaitFor("the room record", () => h.Player.GetState() == PlayerState.OtherAvatarChecking);

        Assert.Equal("CsBattleStart 3006", h.Endpoint!.Commands[0]);
        // WaitFor has run no frame, so the state change came from the read thread while the duel
        // is still an action in the queue.
        Assert.False(Game.Instance.Going);
        h.RunFrames(1);
        Assert.True(Game.Instance.Going);
        Assert.Equal((2, 0, "Ann", "Bob"), (Game.Instance.EntrantNum, Game.Instance.MyIndex, Game.Instance.EntrantSet[0].Name, Game.Instance.EntrantSet[1].Name));
    }

    [Fact]
    public void The_scenario_turn_ends_in_the_expected_duel_state()
    {
        h.LogIn();
        var played = h.EnterRoom(BattleScenarios.Turn);
        h.RunUntilWoken(() => h.Endpoint!.Commands.Contains("CsSetReady"), "the ready report");
        h.RunUntilWoken(() => Game.Instance.IsPlaying, "the play phase");
        var own = Game.Instance.PlayerEntrant!;
        h.Settle();
        // Three cards come from the room record's hand and 13 is drawn in the turn; settling first
        // makes sure the draw has been applied.
        Assert.Equal([10, 11, 12, 13], TestCards.Ids(own.HandList));

        h.Server.CsEntrantDropCardAction(11, 1, 1, 2);
        h.RunUntilWoken(() => own.HandList.Count == 3, "the accepted drop");
        h.Server.CsEntrantDropCardAction(12, 1, 1, 7);
        h.RunUntilWoken(() => h.ShownNames().Any(l => l.StartsWith("Seat0.DropCardFailureEvent")), "the refused drop");
        h.Server.CsEntrantOnCancelAction();
        Assert.True(BattleSessionHarness.Await(played));
        h.RunUntilWoken(() => Game.Instance.EntrantSet[1].HP == 17, "the last event");
        h.Settle();

        var seats = Game.Instance.EntrantSet;
        Assert.Empty(h.Endpoint!.Problems);
        Assert.Equal((0, 5, 20), (own.HandList.Count, own.SherdPoint, own.HP));
        Assert.Equal([10, 12, 13, 11], TestCards.Ids(own.TrashList));
        Assert.Equal([20, 21], TestCards.Ids(seats[1].TrashList));
        Assert.Equal(17, seats[1].HP);
        Assert.False(Game.Instance.IsPlaying);
        Assert.Equal([1, 2, 3], Game.Instance.Table!.BaseDiceSet);
        Assert.Equal(0, h.Server.NonActiveCount);
        // One defeat is told twice, to the seat that made it and, as another's deed, to the other
        // seat.
        Assert.Contains("Seat0.DefeatMonsterEvent(ID=2, Index=2)", h.ShownNames());
        Assert.Contains("Seat1.DefeatMonsterFromOtherEvent(ID=2, Index=2)", h.ShownNames());
        Assert.Equal(["Seat0.TurnEndEvent", "Seat0.TurnEndEvent"], h.ShownNames().Where(l => l.EndsWith("TurnEndEvent")));
    }

    [Fact]
    public void A_dice_prompt_ends_on_its_own_before_a_card_prompt_that_stays_open_until_its_finish()
    {
        h.LogIn();
        var played = h.EnterRoom(BattleScenarios.DiceThenCard);
        h.RunUntilWoken(() => h.ShownNames().Any(l => l.StartsWith("Seat0.StartSelectDiceEvent")), "the dice prompt");
        // A dice prompt leaves the normal list running, unlike the card prompt that follows.
        Assert.False(h.Controller.IsPaused);
        h.Server.CsEntrantSelectTmpDice(2, 1);
        h.Server.CsEntrantFinishTmpSelectDice();
        h.RunUntilWoken(() => h.Controller.IsPaused, "the card prompt");
        Assert.Contains("Seat0.FinishTmpDiceActionEvent", h.ShownNames());
        Assert.DoesNotContain("Seat0.FinishTmpActionEvent", h.ShownNames());

        h.Settle();
        Assert.True(h.Controller.IsPaused);
        // Settle drains the list in use, which is the pause list here, so the points stay
        // unapplied behind the open prompt.
        Assert.Equal(0, Game.Instance.EntrantSet[1].SherdPoint);
        h.Server.CsEntrantSelectTmpCard(10, 0);
        h.Server.CsEntrantFinishTmpSelectCard();
        Assert.True(BattleSessionHarness.Await(played));
        h.RunUntilWoken(() => Game.Instance.EntrantSet[1].SherdPoint == 4, "the points behind the prompt");

        var names = h.ShownNames();
        Assert.False(h.Controller.IsPaused);
        Assert.True(names.IndexOf("Seat0.FinishTmpActionEvent") < names.IndexOf("Seat1.UpdateSherdPointEvent"));
        Assert.True(names.IndexOf("Seat0.SelectTmpCardSuccessEvent(ID=10, Index=0)") < names.IndexOf("Seat0.FinishTmpActionEvent"));
    }

    [Fact]
    public void The_computer_takes_a_seat_and_gives_it_back()
    {
        h.LogIn();
        // The scenario needs nothing from the player, so it can play out before any frame shows
        // the changes.
        Assert.True(BattleSessionHarness.Await(h.EnterRoom(BattleScenarios.ComputerPlay)));
        h.RunUntilWoken(() => h.ShownNames().Count(l => l.StartsWith("Seat1.ChangePlayerEvent")) == 2, "both changes");

        Assert.Equal(["Seat1.ChangePlayerEvent(isAI=True)", "Seat1.ChangePlayerEvent(isAI=False)"], h.ShownNames().Where(l => l.Contains("ChangePlayer")));
    }

    [Fact]
    public void Missions_go_to_the_root_list_once_the_avatar_is_ready()
    {
        h.Player.SetState(PlayerState.AvatarReady);
        h.LogIn();
        Assert.True(BattleSessionHarness.Await(h.EnterRoom(BattleScenarios.Missions)));
        // The updates are queued on the root list and touch the player only when RunMain executes
        // them.
        h.WaitFor("the mission updates", () => h.Root.Main.Count == 3);

        h.Root.RunMain();

        // Three queued updates leave two entries, so not every update adds one.
        Assert.Equal(2, h.Player.AchievementInventoriesCount);
        var first = h.Player.GetMission(0)!;
        Assert.Equal((7001, 12, 5, 1), (first.Id, first.AchievementId, first.Progress, first.State));
        Assert.Equal(0, h.Player.GetMission(1)!.Progress);
    }

    [Theory]
    [InlineData(BattleScenarios.CloseMidDuel, new[] { "close Battle" })]
    [InlineData(BattleScenarios.Finish, new string[0])]
    public void Only_a_close_between_the_login_and_the_duels_end_is_reported(int room, string[] reported)
    {
        h.LogIn();
        // The mid-duel room closes while the duel is still going and must be reported; the other
        // reaches the duel's end first and must stay silent.
        Assert.True(BattleSessionHarness.Await(h.EnterRoom(room)));
        // The read ends after the close has been handled, and a report, if any, has gone to the root list then.
        h.WaitFor("the close", () => h.ReadEnded);

        Assert.False(h.Server.Connected);
        Assert.Equal(reported, h.Root.RunMain());
    }

    [Fact]
    public void The_idle_player_is_logged_out_at_the_second_clearing_of_the_own_hand()
    {
        h.LogIn();
        var played = h.EnterRoom(BattleScenarios.Idle);
        // The player sends nothing in this room, so the alert comes from the events alone.
        h.RunUntilWoken(() => h.Alerts.Count == 1, "the logout alert");

        Assert.True(BattleSessionHarness.Await(played));
        Assert.False(h.Server.IsLogin);
        // The harness wraps the text key in guillemets and adds "[ok]" when the alert brings a
        // callback.
        Assert.Equal(["«操作がなかったため切断しました» [ok]"], h.Alerts);
        Assert.Equal([10], TestCards.Ids(Game.Instance.PlayerEntrant!.TrashList));
        // Invoking the callback stands for pressing the button, which leads to the title.
        h.AlertOk!();
        Assert.Equal(["title"], h.WaysOut);
    }

    [Theory]
    [InlineData("match failure")]
    [InlineData("logout")]
    [InlineData("error")]
    public void A_close_after_a_match_failure_a_logout_or_an_error_is_not_reported(string end)
    {
        var connection = h.LogIn();
        if (end == "match failure")
        {
            h.Server.CsBattleStart(1);
            // Waiting until the session has handled the failure, not merely until it was sent,
            // keeps the close from overtaking it.
            h.WaitFor("the failure", () => h.Handled("ScMatchStartFailed"));
        }
        else if (end == "logout")
        {
            h.Server.CsLogOut();
            h.WaitFor("the logout", () => h.Endpoint!.Commands.Contains("CsLogout"));
        }
        else
        {
            // No wait is needed here because the fence below is sent after the error on the same
            // connection.
            connection.Send(BattleEncoder.Encode("ScErrorNo", 14));
        }
        // Everything sent before the fence has been handled once the fence has.
        h.Fence(connection);
        connection.Close();
        h.WaitFor("the close", () => h.ReadEnded);

        Assert.False(h.Server.Connected);
        // Other root list entries are allowed; just the close report is ruled out.
        Assert.DoesNotContain("close Battle", h.Root.RunMain());
    }
}
