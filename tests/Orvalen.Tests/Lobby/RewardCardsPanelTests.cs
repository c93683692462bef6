/*
 * Drives the reward card panel inside a real lobby, from pressing a present notice to the request,
 * the reply and the closing. Open lists one present and presses it, Choose picks a rarity by
 * caption, and the tests then call the panel's button handlers and pass replies in through
 * GetRandomCardsResult. Animations and waits advance only as the world's driver runs frames, so a
 * test runs frames before it checks anything that takes time. Outcomes are read from the panel's
 * state, the ordered log in world.Requests and the player's present notices.
 */
using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Shell;
using static Orvalen.Tests.Lobby.PanelWorld;
using static Orvalen.Tests.Models.AvatarFixture;

namespace Orvalen.Tests.Lobby;

/// <summary>The ranking-reward panel on the real lobby: the rarity choices, the request, the cards turning over, closing and the wait's end.</summary>
public sealed class RewardCardsPanelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets a lobby of its own and
    /// the request log starts empty.
    /// </summary>
    private readonly PanelWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Notice 90 is the template and 401 the present made from it; 401 is the id that the request
    /// later carries. The rarity choices vary with the last number in args, so the default "1+0+7"
    /// offers just "3".
    /// </summary>
    private (LobbyController Lobby, RewardCardsPanel Panel, NoticeInventory Present) Open(string args = "1+0+7")
    {
        Notice.UpdateParam(new NoticeParam { id = 90, kind = 2, title = "Rank", args = args });
        world.SetNotices((401, 90, 0));
        var lobby = world.OpenLobby();
        // Held from before the press, because a reply takes the present out of the player's list
        // and the tests still check its Readed value afterwards.
        var present = Player.Instance.GetPresentNotice(0)!;
        world.Panel<PresentManager>().presentPartsList[0].OnButton();
        world.Driver.Frames(8);
        return (lobby, world.Panel<RewardCardsPanel>(), present);
    }

    /// <summary>
    /// Setting Value is enough to run the panel's own change handling, which turns OK on or off.
    /// FindIndex gives -1 for a caption that is not offered, so pass only one that the opened rank
    /// lists.
    /// </summary>
    private static void Choose(RewardCardsPanel panel, string caption)
    {
        panel.dropDown!.Value = panel.dropDown.Options.FindIndex(o => o.Text == caption);
    }

    /// <summary>
    /// Rank 10 still offers "3" and rank 11 offers nothing, which fixes the upper end; 0, -1 and
    /// empty args fix the lower one. The "---" placeholder comes first in each list.
    /// </summary>
    public static TheoryData<string, string> Choices => new()
    {
        { "1+0+0", "---" },
        { "1+0+1", "---,7+,6,5,3" },
        { "1+0+2", "---,6,5,3" },
        { "1+0+7", "---,3" },
        { "1+0+10", "---,3" },
        { "1+0+11", "---" },
        { "1+0+-1", "---" },
        { "", "---" },
    };

    /// <summary>
    /// Cancelling before any request must cost nothing: no request goes out and the present stays
    /// listed as new.
    /// </summary>
    [Theory]
    [MemberData(nameof(Choices))]
    public void The_choices_follow_the_rank_and_a_rank_without_any_only_lets_cancel_close(string args, string choices)
    {
        var (_, panel, _) = Open(args);
        Assert.Equal(RewardCardsPanel.PanelState.Choosing, panel.State);
        Assert.Equal(choices, string.Join(",", panel.dropDown!.Options.Select(o => o.Text)));
        Assert.False(panel.okButton!.Interactable);
        Assert.True(panel.cancelButton!.Interactable);

        panel.ChancelButtonClickOkHandler();
        world.Driver.Frames(8);
        Assert.Equal(RewardCardsPanel.PanelState.Closed, panel.State);
        Assert.Empty(world.Requests);
        Assert.Equal(Const.NoticeStateNew, Player.Instance.GetPresentNotice(0)!.Readed);
    }

    /// <summary>
    /// The caption "7+" has to become the plain number 7 in the request, while "---" counts as no
    /// choice even after a real one was made.
    /// </summary>
    [Fact]
    public void Seven_plus_sends_seven_and_choosing_no_rarity_again_turns_ok_off()
    {
        var (_, panel, present) = Open("1+0+1");
        Choose(panel, "6");
        Assert.True(panel.okButton!.Interactable);
        Choose(panel, "---");
        Assert.False(panel.okButton.Interactable);
        Choose(panel, "7+");
        panel.OkButtonClickHandler();
        Assert.Equal(["ReadNoice 401 7"], world.Requests);
        Assert.Equal(RewardCardsPanel.PanelState.WaitingForCards, panel.State);
        // OK, cancel and the choice are locked together while the reply is awaited, so a second
        // press or a changed rarity cannot follow the request.
        Assert.Equal((false, false, false), (panel.okButton.Interactable, panel.cancelButton!.Interactable, panel.dropDown!.Interactable));
        // The present is marked read when the request goes out, before any reply.
        Assert.Equal(Const.NoticeStateReaded, present.Readed);
    }

    [Fact]
    public void The_cards_turn_half_a_second_apart_ok_answers_after_the_last_and_closing_asks_for_fresh_lists_once()
    {
        var (lobby, panel, present) = Open();
        Choose(panel, "3");
        panel.OkButtonClickHandler();
        lobby.GetRandomCardsResult([SwordCard, GearCard, LeafCard]);
        // The reply removes the present at once, without waiting for the cards to turn.
        Assert.Equal(0, Player.Instance.PresentNoticeCount);

        // The time at which each card was first seen turning; null while it still lies face down
        // at 180 degrees.
        var started = new double?[3];
        var time = 0.0;
        while (time < 2.0)
        {
            world.Driver.RunFrame(0.05);
            time += 0.05;
            // More than half a degree away from 180 counts as started, which keeps rounding in the
            // angle from passing for movement.
            for (var k = 0; k < 3; k++)
                if (started[k] is null && MathF.Abs(panel.rewardCards[k]!.Transform.LocalEulerAngles.Y - 180) > 0.5f) started[k] = time;
            // The last card starts about one second after the first and still has to finish its
            // turn, so OK must stay off until then.
            if (time < 1.45) Assert.False(panel.okButton!.Interactable);
        }
        Assert.All(started, s => Assert.NotNull(s));
        // Frames are 0.05 seconds long, so a start is seen up to one frame late and the ranges
        // allow that much either way.
        Assert.InRange(started[1]!.Value - started[0]!.Value, 0.45, 0.55);
        Assert.InRange(started[2]!.Value - started[0]!.Value, 0.95, 1.05);
        Assert.True(panel.okButton!.Interactable);
        Assert.Equal([SwordCard, GearCard, LeafCard], panel.rewardCards.Select(c => c!.ID));
        Assert.All(panel.rewardCards, c => Assert.True(c!.FaceUp));

        panel.OkButtonClickHandler();
        world.Driver.Frames(15);
        Assert.Equal(RewardCardsPanel.PanelState.Closed, panel.State);
        // The whole list is compared, so a second UpdateNotice during the closing frames would
        // fail here.
        Assert.Equal(["ReadNoice 401 3", "UpdateNotice"], world.Requests);
        Assert.Equal(Const.NoticeStateReaded, present.Readed);
    }

    // Card ids in the reply and what the three cards show (0: blank face, - : still face down).
    public static TheoryData<int[], string> Replies => new()
    {
        { [SwordCard, GearCard], $"{SwordCard},{GearCard},-" },
        { [SwordCard, GearCard, LeafCard, PlainCard], $"{SwordCard},{GearCard},{LeafCard}" },
        { [SwordCard, 777, GearCard], $"{SwordCard},0,{GearCard}" },
        { [], "-,-,-" },
    };

    /// <summary>
    /// A short reply leaves the remaining cards face down, a fourth id is ignored and the unknown
    /// id 777 turns over as a blank with id 0. OK must come on even for an empty reply, or the
    /// player could not leave the panel.
    /// </summary>
    [Theory]
    [MemberData(nameof(Replies))]
    public void Only_the_first_three_ids_turn_over_and_ok_closes_after_whatever_came(int[] ids, string shown)
    {
        var (lobby, panel, _) = Open();
        Choose(panel, "3");
        panel.OkButtonClickHandler();
        lobby.GetRandomCardsResult(ids);
        world.Driver.Frames(25);
        Assert.Equal(shown, string.Join(",", panel.rewardCards.Select(c => c!.FaceUp ? c.ID.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-")));
        Assert.True(panel.okButton!.Interactable);
        panel.OkButtonClickHandler();
        world.Driver.Frames(8);
        Assert.Equal(RewardCardsPanel.PanelState.Closed, panel.State);
    }

    /// <summary>
    /// A reply counts only while the panel waits for cards. In the Choosing state it must not turn
    /// a card or use up the present, and it leaves a log line instead.
    /// </summary>
    [Fact]
    public void Cards_with_no_panel_waiting_are_dropped_and_the_present_stays()
    {
        using var log = Logger.Capture();
        var (lobby, panel, _) = Open();
        lobby.GetRandomCardsResult([SwordCard, GearCard, LeafCard]);
        world.Driver.Frames(25);
        Assert.Equal(RewardCardsPanel.PanelState.Choosing, panel.State);
        Assert.All(panel.rewardCards, c => Assert.False(c!.FaceUp));
        Assert.Equal(1, Player.Instance.PresentNoticeCount);
        Assert.True(log.Contains("came with no panel waiting"));
    }

    [Fact]
    public void A_reply_that_never_comes_ends_the_wait_after_the_time_out_with_fresh_lists_and_a_late_one_is_dropped()
    {
        var (lobby, panel, present) = Open();
        Choose(panel, "3");
        panel.OkButtonClickHandler();
        // Frames of a quarter second: the host's clock takes no longer steps.
        world.Driver.Frames(119 * 4, 0.25);
        Assert.Equal(RewardCardsPanel.PanelState.WaitingForCards, panel.State);
        Assert.Empty(world.Alerts);

        // Three more seconds bring the wait to 122, so the time-out has to fall between 119 and
        // 122 seconds.
        world.Driver.Frames(3 * 4, 0.25);
        Assert.Equal([BaseController.TimeOutAlertText], world.Alerts);
        Assert.Equal(RewardCardsPanel.PanelState.Closed, panel.State);
        Assert.Equal(["ReadNoice 401 3", "UpdateNotice"], world.Requests);
        Assert.Equal(Const.NoticeStateReaded, present.Readed);

        // The panel is closed by now, so the late reply must leave its cards face down.
        lobby.GetRandomCardsResult([SwordCard, GearCard, LeafCard]);
        world.Driver.Frames(25);
        Assert.All(panel.rewardCards, c => Assert.False(c!.FaceUp));
    }
}
