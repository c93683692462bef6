/*
 * Drives the duel table frame by frame from its first look for a duel to the ready signal and
 * checks when each step falls in game time. Each test has its own TableWorld: it arranges the
 * model, the queue and the seat manager, then runs frames. Times count from a mark, set by
 * UntilSetUp or Mark, so one of these has to run before a time is compared. Moves are seen by
 * polling positions at the end of a frame, and ready signals are counted from the calls the
 * recording servers keep.
 */
using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;

namespace Orvalen.Tests.Battle;

/// <summary>
/// The table's wait for the duel, its set-up and the opening that ends with the ready signal, on the real controller
/// queue: the draw, open and ready times of three starting cards whatever state the main sequence is in, the hold
/// until the seat manager is set up, and the frame row made once.
/// </summary>
public sealed class TableSetUpTests : IDisposable
{
    /// <summary>
    /// Seconds a frame, given to the world and used in the time windows, so the step and the
    /// tolerances change together.
    /// </summary>
    private const double Frame = 0.02;

    private readonly TableWorld world = new(Frame);

    public void Dispose() => world.Dispose();

    public enum QueueState
    {
        Absent,
        /// <summary>
        /// A new 0.5 s sequence replaces the last one each frame until the table is set up.
        /// </summary>
        Open,
        Playing,
        /// <summary>
        /// The sequence has started and is then killed, without the test clearing the controller's
        /// reference to it.
        /// </summary>
        Discarded,
    }

    [Theory]
    [InlineData(QueueState.Absent)]
    [InlineData(QueueState.Open)]
    [InlineData(QueueState.Playing)]
    [InlineData(QueueState.Discarded)]
    public void Three_starting_cards_draw_open_and_end_with_the_ready_signal_in_every_queue_state(QueueState state)
    {
        // The table starts before the room: it sets up at its poll one second later.
        world.Driver.RunFrame();
        world.Queue(() => TableWorld.Room([TableWorld.Small, TableWorld.Medium, TableWorld.Relic]));
        world.Driver.RunFrame();
        if (state is QueueState.Playing or QueueState.Discarded)
        {
            // At 20 s this outlasts the 400 frames (8 s) allowed below, so an opening that queued
            // up behind it would fail the test.
            var busy = new Sequence().AppendInterval(20);
            world.Controller.mainSequence = busy;
            world.Driver.RunFrame();
            Assert.True(busy.IsPlaying);
            if (state == QueueState.Discarded) busy.Kill();
        }
        if (state == QueueState.Open)
            world.Host.AddPhaseHandler(FramePhase.Update, () =>
            {
                if (world.Table.IsSetUp) return;
                world.Controller.mainSequence?.Kill();
                world.Controller.mainSequence = new Sequence().AppendInterval(0.5f);
            });

        // Null means not seen yet; each slot is written once, so it keeps the first frame in which
        // the move showed.
        var draws = new double?[3];
        var opens = new double?[3];
        double? ok = null;
        world.Host.AddPhaseHandler(FramePhase.EndOfFrame, () =>
        {
            if (!world.Table.IsSetUp) return;
            var route = world.Table.figurePosRoutePath[0].Position;
            // A card waits two units to the left of the open place, so a larger X means that its
            // opening move has begun.
            float waiting = world.Table.OpenCardPos!.Transform.Position.X - 2;
            for (int i = 0; i < 3; i++)
            {
                if (draws[i] is null && world.Table.GetFigure(i) is { } f && Vector3.Distance(f.Transform.Position, route) > 1e-3f) draws[i] = world.Since;
                if (opens[i] is null && world.Table.GetCard(i) is { } c && c.Transform.Position.X > waiting + 1e-3f) opens[i] = world.Since;
            }
            if (ok is null && world.BattleOks > 0) ok = world.Since;
        });
        world.UntilSetUp();
        world.Driver.Until("the ready signal", () => ok is not null, maxFrames: 400);

        // Each first seen in the frame after the one it started in: the draws' paths begin 0.01 s in.
        Assert.All(new[] { 1.0, 2.5, 4.0 }.Zip(draws), p => Assert.InRange(p.Second!.Value, p.First, p.First + 2 * Frame + 0.001));
        // Cards come 1.5 s apart and each opens 0.4 s after its draw. For the first the window is
        // 1.4 to 1.441 s, where the last 0.001 covers the rounding of Since.
        Assert.All(new[] { 1.4, 2.9, 4.4 }.Zip(opens), p => Assert.InRange(p.Second!.Value, p.First, p.First + 2 * Frame + 0.001));
        // The signal comes 1.02 s after the last opening starts at 4.4 s; 5.40 to 5.46 s is
        // accepted.
        Assert.InRange(ok!.Value, 5.42 - Frame, 5.42 + 2 * Frame);
        world.Driver.Frames(30);
        Assert.Equal(1, world.BattleOks);
    }

    [Fact]
    public void The_ready_signal_waits_for_the_seat_manager_and_goes_the_frame_it_is_set_up()
    {
        world.Seats.IsSetUp = false;
        world.QueueRoom([TableWorld.Small]);
        world.UntilSetUp();
        // At the pace of the three-card test a single card would be done at about 1.4 + 1.02 =
        // 2.42 s, so after 3 s only the seats can hold the signal back.
        world.Driver.Frames((int)(3 / Frame));
        Assert.Equal(0, world.BattleOks);

        world.Host.AddPhaseHandler(FramePhase.Update, () => world.Seats.IsSetUp = true);
        world.Driver.RunFrame();
        Assert.Equal(1, world.BattleOks);
        world.Driver.Frames(10);
        Assert.Equal(1, world.BattleOks);
    }

    [Fact]
    public void In_the_tutorial_the_ready_signal_does_not_wait_for_the_seats()
    {
        world.Seats.IsSetUp = false;
        Player.Instance.SetState(PlayerState.Tutorial);
        world.QueueRoom([]);
        world.UntilSetUp();
        // No starting card: the opening is its 0.5 s and the signal.
        world.Driver.Until("the ready signal", () => world.Tutorial.Calls.Any(c => c.Name == "CsBattleOk"), maxFrames: 40);
        Assert.InRange(world.Since, 0.5 - Frame, 0.5 + 2 * Frame);
        // The tutorial's signal goes to its own server, so the ordinary one must have received
        // none.
        Assert.Equal(0, world.BattleOks);
    }

    [Fact]
    public void A_duel_already_going_is_set_up_on_the_first_frame_with_a_frame_and_marker_per_table_place()
    {
        // The duel is made directly, not queued, so it exists before the table's first poll.
        TableWorld.Room([TableWorld.Small], max: 4);
        world.Driver.RunFrame();
        Assert.True(world.Table.IsSetUp);
        Assert.Equal(4, world.Table.frameList.Count);
        Assert.Equal(4, world.Table.pileList.Count);
        // Each recorded call begins with its game time, so only the end of the text is compared.
        Assert.All(world.Piles, p => Assert.EndsWith(" init Aki,棋士", p.Calls[0], StringComparison.Ordinal));
        Assert.All(world.Table.frameList, f => Assert.False(f.ActiveSelf));
    }

    [Fact]
    public void The_table_polls_once_a_second_until_the_duel_goes()
    {
        world.Driver.RunFrame();
        world.Mark();
        // The duel appears 0.2 s after the failed first poll, yet the set-up must still wait for
        // the next poll at 1.0 s.
        world.Driver.Frames(10);
        TableWorld.Room([TableWorld.Small]);
        Assert.InRange(world.When("the set-up", () => world.Table.IsSetUp), 1.0, 1.0 + Frame + 0.001);
    }

    [Fact]
    public void Frames_already_numbering_the_tables_count_get_no_new_frames_and_no_layout()
    {
        TableWorld.Room([TableWorld.Small, TableWorld.Medium]);
        world.Driver.RunFrame();
        // Copies taken beforehand, so frames added to the list or moved later show up as a
        // difference.
        var frames = world.Table.frameList.ToArray();
        var places = frames.Select(f => f.Transform.LocalPosition).ToArray();
        world.Driver.Frames(20);

        world.Table.UpdateMaxCardFrame(3, [TableWorld.Large, TableWorld.Large, TableWorld.Large]);
        // A count below the present three is covered too: it must neither remove nor move a frame.
        world.Table.UpdateMaxCardFrame(2, [TableWorld.Large]);

        Assert.Equal(frames, world.Table.frameList);
        Assert.Equal(places, world.Table.frameList.Select(f => f.Transform.LocalPosition));
        Assert.Equal(3, world.Piles.Count);
    }
}
