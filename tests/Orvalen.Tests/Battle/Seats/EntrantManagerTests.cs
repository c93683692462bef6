/*
 * Checks the order in which a duel comes up: profiles, seat set-up, ready signal, avatar pictures,
 * then the opening draw of the supply row. The tests build their own SeatWorld because they differ
 * in seats, profiles and player state. w.QueueRoom brings the room in, w.StallPictures and
 * w.ReadyPictures hold and release the pictures, and w.Driver.Until runs frames until a condition
 * holds or its frame limit is used up. Manager.DrawQueued tells that the draw has been put on the
 * queue, Drawn that its first card has landed.
 */
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Tests.Battle.Seats;

/// <summary>The seat manager in the seat area's world: when the seat is set up, and when the supply row's opening draw comes.</summary>
public sealed class EntrantManagerTests
{
    // The first supply card has flown onto its frame.
    private static bool Drawn(SeatWorld w) =>
        w.Supply.GetCard(0) is { } card && System.Numerics.Vector3.Distance(card.Transform.Position, w.Supply.frameList[0].Transform.Position) < 0.01f;

    /// <summary>
    /// Counts the ready signals the server double has received; the count must be zero before the
    /// seat is set up.
    /// </summary>
    private static int BattleOks(SeatWorld w) => w.Server.Calls.Count(c => c.Name == "CsBattleOk");

    [Fact]
    public void The_seat_waits_for_every_profile_and_the_ready_signal_waits_for_the_seat()
    {
        using var w = new SeatWorld();
        w.QueueRoom(profiles: false);
        // Six seconds without profiles show that the set-up does not go ahead by itself in that
        // time; it follows once the loop below has supplied one for each entrant.
        w.Run(6);
        Assert.False(w.Manager.IsSetUp);
        Assert.Equal(0, BattleOks(w));
        foreach (var seat in Game.Instance.EntrantSet) OtherAvatar.UpdateParam(seat.ID, seat.Name, 4, null, true);
        w.Driver.Until("the seat is set up", () => w.Manager.IsSetUp, 80);
        w.Driver.Until("the ready signal", () => BattleOks(w) == 1, 600);
        Assert.True(w.Seat.IsSetUp);
        // The camera stands at the seat's pose, the one the duel's views were laid out for.
        Assert.Equal(BattleControllerPart.MainCameraPosition, Camera.Main!.Transform.Position);
        Assert.Equal("Rank 4", w.Panel(1).RankText!.Text);
    }

    [Fact]
    public void A_tutorial_duel_is_set_up_once_it_goes_with_the_tutorials_looks()
    {
        using var w = new SeatWorld(PlayerState.Tutorial);
        var seams = new FakeTutorialSeams { Parts = [1, 2, 3] };
        // Set before the room is queued, since the set-up asks these seams for the avatars' parts.
        TutorialSeatSeams.Current = seams;
        w.Driver.RunFrame();
        w.QueueRoom(seats: 2, profiles: false);
        w.Driver.Until("the seat is set up", () => w.Manager.IsSetUp, 70);
        // One request for each of the two seats. No profiles were supplied, so a tutorial set-up
        // that waited for them would have run out of its 70 frames.
        Assert.Equal(2, seams.Asked);
        Assert.Equal("Rank 13", w.Panel(0).RankText!.Text);
    }

    [Fact]
    public void With_two_seats_only_their_two_pictures_hold_the_draw_back()
    {
        using var w = new SeatWorld();
        w.QueueRoom(seats: 2);
        w.Driver.Until("the seat is set up", () => w.Manager.IsSetUp, 200);
        // Only seats 0 and 1 exist here. Once their pictures are ready the draw must be queued
        // within 5 frames, so the unused panels cannot be holding it.
        w.StallPictures(0, 1);
        w.Run(0.5);
        Assert.False(w.Manager.DrawQueued);
        w.ReadyPictures();
        w.Driver.Until("the draw is queued", () => w.Manager.DrawQueued, 5);
        w.Driver.Until("the supply row is dealt", () => Drawn(w), 400);
    }

    [Fact]
    public void The_draw_waits_behind_what_the_queue_plays_and_never_comes_before_every_picture()
    {
        using var w = new SeatWorld();
        w.QueueRoom();
        w.Driver.Until("the seat is set up", () => w.Manager.IsSetUp, 200);
        w.StallPictures(0, 1, 2);
        w.Settle();
        // The main sequence plays when the pictures become ready: an animation queued before must play first.
        double ended = -1;
        w.Queue(() =>
        {
            w.Mark();
            // The animation lasts 2 s and the pictures become ready about 1 s into it, so a draw
            // that skipped the queue would be dealt before it ended.
            w.Controller.AddTween(new Sequence().AppendInterval(2f).AppendCallback(() => ended = w.Since));
        });
        w.Run(0.5);
        // Only panels 0 and 1 are given a picture call; seat 2 is left stalled, and the draw must
        // still wait.
        for (int i = 0; i < 2; i++) w.Panel(i).AvatarFace!.SetAvatarNoMerge(null);
        w.Run(0.5);
        Assert.False(w.Manager.DrawQueued);
        Assert.False(Drawn(w));
        w.ReadyPictures();
        w.Driver.Until("the supply row is dealt", () => Drawn(w), 400);
        Assert.True(ended > 0 && w.Since > ended, $"dealt at {w.Since}, the earlier animation ended at {ended}");
    }

    [Fact]
    public void A_picture_that_never_completes_holds_the_draw_10_s_of_game_time_then_it_is_logged_and_dealt()
    {
        using var w = new SeatWorld();
        using var log = Logger.Capture();
        w.QueueRoom();
        w.Driver.Until("the seat is set up", () => w.Manager.IsSetUp, 200);
        w.Mark();
        // Seat 0 is left out, so the log line must name just seats 1 and 2.
        w.StallPictures(1, 2);
        w.Run(9.8);
        Assert.False(w.Manager.DrawQueued);
        w.Driver.Until("the draw is queued", () => w.Manager.DrawQueued, 30);
        // The wait gives up at 10 s, seen at the next frames; the check at 9.8 s above covers the
        // near side.
        Assert.InRange(w.Since, 9.99, 10.1);
        Assert.True(log.Contains("pictures not ready after 10 s for seats 1,2"), string.Join("\n", log.Entries.Select(e => e.Text)));
    }

    [Fact]
    public void A_seat_without_a_profile_gets_a_picture_of_no_parts_logged()
    {
        using var w = new SeatWorld();
        using var log = Logger.Capture();
        w.QueueRoom(profiles: false);
        w.Run(0.2);
        OtherAvatar.UpdateParam(501, "Aki", 2, null, true);
        // Called directly, past the manager's wait for profiles, with only avatar 501 known: seat
        // 1 then shows rank 0 and its panel stays on.
        w.Hud.SetPlayerIndex(0);
        Assert.True(log.Contains("no profile of avatar 502 for seat 1"));
        Assert.Equal(("Rank 2", "Rank 0"), (w.Panel(0).RankText!.Text, w.Panel(1).RankText!.Text));
        Assert.True(w.Panel(1).SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_second_set_up_of_the_seat_view_is_logged_and_subscribes_nothing_twice()
    {
        using var w = new SeatWorld();
        w.SetUpDuel();
        using var log = Logger.Capture();
        w.Seat.SetUp(0);
        Assert.True(log.Contains("set up twice"));
        // One card event must reach the hand once; a second subscription would record it twice.
        w.Queue(() => w.Own.GotCard(TableWorld.Relic, 0, 0, 0));
        w.Settle();
        Assert.Single(w.Hand.GotCards);
    }
}
