/*
 * Tests the dice tray of a duel by running real queued operations frame by frame on a clock the
 * test moves. A world object builds host, duel scope, controller, tray and a two-seat duel, and
 * the tests reach the tray through it. Operations are mostly queued on the controller, then frames
 * are driven until a later queued action reports that the queue has moved on. The tests then
 * compare queue times, die positions, list order, pool contents and the colour counts on the strip
 * with worked values.
 */
using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;
using Orvalen.TestSupport;

namespace Orvalen.Tests.Battle;

/// <summary>
/// The duel controller with its real queue on a host of its own (manual clock, 0.01 s frames, a seeded random
/// source), a running two-seat duel and the dice tray built from its layout.
/// </summary>
internal sealed class DiceWorld : IDisposable
{
    private readonly ManualClock clock = new();
    private readonly DuelScope scope;
    private readonly SceneObject screen;

    public DiceWorld(int seed = 7)
    {
        // The fixed seed makes the random scatter of the dice repeat from run to run.
        Host = new GameHost(clock, clock) { Random = new Random(seed) };
        Driver = new FrameDriver(Host, clock, 0.01);
        scope = new DuelScope(PlayerState.Battle);
        screen = new SceneObject("battle");
        Controller = screen.AddComponent<BattleController>();
        Tray = DiceTray.Build(null);
        // One frame runs before anything is queued, so the controller is up when the duel is built
        // through its queue; three more frames let that build finish before a test begins.
        Driver.RunFrame();
        Queue(() => DuelScope.Build(2));
        Driver.Frames(3);
    }

    public GameHost Host { get; }

    public FrameDriver Driver { get; }

    public BattleController Controller { get; }

    public DiceManager Tray { get; }

    /// <summary>
    /// Read from the current game on each access, so it needs a built duel; after
    /// Game.ResetInstance it must not be used until another is built.
    /// </summary>
    public Table Table => Game.Instance.Table!;

    public double Now => Host.Time.Time;

    public void Queue(Action action) => Controller.Commands += action;

    /// <summary>Runs <paramref name="operation"/> from a queued action and returns how long the queue was held by it.</summary>
    public double Hold(Action operation)
    {
        // Minus one marks "not run yet", since game time starts at zero or later. The second
        // action can run only when the queue is past all that the first one put there, so the
        // difference of the two times is the wait. The limit of 1000 frames gives an operation 10
        // s of game time.
        double started = -1, next = -1;
        Queue(() =>
        {
            started = Now;
            operation();
        });
        Queue(() => next = Now);
        Driver.Until("the next action", () => next >= 0, 1000);
        return next - started;
    }

    /// <summary>Lets every queued animation play out.</summary>
    public void Settle() => Hold(() => { });

    /// <summary>
    /// Keeps the order of the dice passed in, and rounds to three decimals so that float noise from
    /// the animations does not break exact comparisons.
    /// </summary>
    public float[] RowX(IEnumerable<Dice> dice) => [.. dice.Select(d => MathF.Round(d.Transform.LocalPosition.X, 3))];

    /// <summary>
    /// Entry 0 stands for colour 1 and entry 4 for colour 5. A hidden entry reads as 0 whatever its
    /// label says.
    /// </summary>
    public int[] Counts() => [.. Tray.diceCountInfo!.diceContInfos.Select(e => e.dice!.ActiveSelf ? int.Parse(e.Text!.Text, System.Globalization.CultureInfo.InvariantCulture) : 0)];

    public void Dispose()
    {
        // The screen goes first and gets a frame to be torn down while host and seams still exist;
        // only then are the seams restored and the host disposed.
        SceneObject.Destroy(screen);
        Driver.RunFrame();
        scope.Dispose();
        Host.Dispose();
    }
}

/// <summary>
/// xUnit makes a new instance for each test, so each starts with its own world, an empty tray and
/// an empty pool.
/// </summary>
public sealed class DiceTrayTests : IDisposable
{
    private readonly DiceWorld world = new();

    public void Dispose() => world.Dispose();

    private DiceManager Tray => world.Tray;

    [Fact]
    public void Each_operation_holds_the_queue_for_its_length()
    {
        // Measured at frame ends: within one 0.01 s frame.
        Assert.InRange(world.Hold(() => Tray.DiceRoll([3, 1, 1, 5])), 3.51 - 0.001, 3.51 + 0.021);
        // These calls build on one another: the additional dice go in beside the four base dice,
        // one of them is deleted, and base die 1 is then changed.
        Assert.InRange(world.Hold(() => Tray.RollAdditionalDice([2, 4])), 2.31 - 0.001, 2.31 + 0.021);
        Assert.InRange(world.Hold(() => Tray.DeleteAdditionalDice([0])), 2.0 - 0.001, 2.0 + 0.021);
        Assert.InRange(world.Hold(() => Tray.ChangeDice(1, 2)), 1.59 - 0.001, 1.59 + 0.021);
        // An empty roll is queued like any: show, the old dice's slides, 0.5 s, hide.
        Assert.InRange(world.Hold(() => Tray.DiceRoll([])), 2.0 - 0.001, 2.0 + 0.021);
        Assert.Empty(Tray.DiceList);
        world.Settle();
        // Six dice were made, four base and two additional. The deleted one and the four replaced
        // base dice make five; the other additional die stays out, as a base roll does not clear
        // that list.
        Assert.Equal(5, Tray.PoolDices.Count);
    }

    [Fact]
    public void A_single_die_rolls_from_the_anchors_into_the_centre_slot()
    {
        world.Queue(() => Tray.DiceRoll([2]));
        // Two frames are enough for the queued roll to create its die, but not for the die to
        // leave the start anchor.
        world.Driver.Frames(2);
        var die = Assert.Single(Tray.DiceList);
        Assert.Equal(DiceTray.StartAnchor, die.Transform.LocalPosition);
        world.Driver.Until("landed", () => Vector3.Distance(die.Transform.LocalPosition, DiceTray.DropAnchor) < 1e-4f, 200);
        world.Settle();
        Assert.True(Vector3.Distance(DiceTray.BaseCenterAnchor, die.Transform.LocalPosition) < 1e-4f);
    }

    [Fact]
    public void The_base_row_is_sorted_by_colour_while_the_list_keeps_the_servers_order()
    {
        world.Queue(() => Tray.DiceRoll([3, 1, 1, 5]));
        world.Settle();
        Assert.Equal([3, 1, 1, 5], Tray.DiceList.Select(d => d.Color));
        Assert.Equal([0, 1, 2, 3], Tray.DiceList.Select(d => d.Index));
        var row = Tray.DiceList.OrderBy(d => d.Transform.LocalPosition.X).ToArray();
        Assert.Equal([1, 1, 3, 5], row.Select(d => d.Color));
        // Slots are 0.6 apart and centred on zero: four dice span 1.8, so the first lies at -0.9.
        Assert.Equal([-0.9f, -0.3f, 0.3f, 0.9f], world.RowX(row));
        Assert.All(Tray.DiceList, d => Assert.Equal("bace_dice", d.SceneObject.Name));
    }

    [Fact]
    public void Added_dice_continue_the_index_and_the_row_right_of_the_left_anchor()
    {
        world.Queue(() =>
        {
            Tray.DiceRoll([1, 2, 3]);
            Tray.RollAdditionalDice([4]);
            Tray.RollAdditionalDice([5, 0]);
        });
        world.Settle();
        // Three base dice take indexes 0 to 2, so additional dice start at 3, and the second call
        // appends to the first instead of replacing it.
        Assert.Equal([3, 4, 5], Tray.AdditionalDiceList.Select(d => d.Index));
        float left = DiceTray.AdditionalLeftAnchor.X;
        Assert.Equal([left, left + 0.6f, left + 1.2f], world.RowX(Tray.AdditionalDiceList), new FloatTolerance(1e-3f));
    }

    [Fact]
    public void The_lists_mirror_the_model_after_every_event_before_anything_plays()
    {
        // Called inside the queued action, right after each operation, when the animations it
        // queued have had no frame to play. The lists must therefore change at the call and not at
        // the end of an animation.
        void Check()
        {
            Assert.Equal(world.Table.BaseDiceSet, Tray.DiceList.Select(d => d.Color));
            Assert.Equal(world.Table.AdditionalDiceSet, Tray.AdditionalDiceList.Select(d => d.Color));
        }

        world.Queue(() =>
        {
            world.Table.OpenCommonDice([3, 1, 1, 5]);
            Tray.DiceRoll([3, 1, 1, 5]);
            Check();
            world.Table.UpdateDice([3, 1, 1, 5], [2, 4, 0]);
            Tray.RollAdditionalDice([2, 4, 0]);
            Check();
            // Index 5 counts on past the four base dice, so it means additional position 1: the 4
            // there becomes 3 and the set is 2, 3, 0.
            world.Table.ChangeDice(5, 3);
            Tray.ChangeDice(5, 3);
            Check();
            world.Table.UpdateDice([3, 1, 1, 5], [2, 3]);
            Tray.DeleteAdditionalDice([2]);
            Check();
        });
        world.Driver.Frames(2);
        world.Settle();
        // The strip shows, per colour, its dice plus the blank ones: none blank now.
        Assert.Equal([2, 1, 2, 0, 1], world.Counts());
    }

    [Fact]
    public void A_leaving_die_slides_from_where_it_is_when_the_slide_starts()
    {
        var die = Tray.GetFreeDice();
        die.Transform.LocalPosition = new Vector3(1, 0, 0);
        Tray.GetDeleteDiceTween(die);
        // As a roll queued before it would: the die is in its slot only when the slide plays.
        die.Transform.LocalPosition = new Vector3(2, 0, 0);
        // After 0.19 s the die is still on its 0.2 s slide; three more frames carry it past the
        // end, where it enters the pool.
        world.Driver.Frames(19);
        Assert.InRange(die.Transform.LocalPosition.X, 26.5f, 27f);
        world.Driver.Frames(3);
        Assert.Contains(die, Tray.PoolDices);
    }

    [Fact]
    public void Removal_takes_listed_positions_once_and_skips_the_rest()
    {
        world.Queue(() => Tray.RollAdditionalDice([1, 2, 3, 4, 5, 0]));
        world.Settle();
        var before = Tray.AdditionalDiceList.ToArray();

        // Six dice have positions 0 to 5, so 5 removes the last one and 9 is ignored.
        world.Queue(() => Tray.DeleteAdditionalDice([5, 9]));
        world.Settle();
        Assert.Equal(before[..5], Tray.AdditionalDiceList);

        // Positions refer to the list as it was before the call: 1 and 3 take before[1] and
        // before[3]. Removing one by one would shift the list, and 3 would then hit before[4].
        world.Queue(() => Tray.DeleteAdditionalDice([1, 1, -1, 3]));
        world.Settle();
        Assert.Equal([before[0], before[2], before[4]], Tray.AdditionalDiceList);
        // The remaining dice keep their places.
        Assert.Equal(world.RowX([before[0], before[2], before[4]]), world.RowX(Tray.AdditionalDiceList));
        Assert.Equal(3, Tray.PoolDices.Count);
        // A position listed twice must not put the same die into the pool twice.
        Assert.Equal(3, Tray.PoolDices.Distinct().Count());
    }

    [Fact]
    public void A_change_outside_both_lists_queues_nothing()
    {
        world.Queue(() =>
        {
            Tray.DiceRoll([1, 2, 3]);
            Tray.RollAdditionalDice([4, 5]);
        });
        world.Settle();
        var colors = Tray.DiceList.Concat(Tray.AdditionalDiceList).Select(d => d.Color).ToArray();
        // Three base and two additional dice give indexes 0 to 4, so 5 is the first one past the
        // end.
        foreach (int index in new[] { 7, 5, -1 })
        {
            Assert.InRange(world.Hold(() => Tray.ChangeDice(index, 2)), 0, 0.021);
        }
        Assert.Equal(colors, Tray.DiceList.Concat(Tray.AdditionalDiceList).Select(d => d.Color));
    }

    [Fact]
    public void The_reroll_lands_in_its_slot_after_the_queue_moved_on()
    {
        world.Queue(() => Tray.DiceRoll([1, 2, 3]));
        world.Settle();
        var die = Tray.DiceList[1];
        var slot = die.Transform.LocalPosition;
        double released = world.Hold(() => Tray.ChangeDice(1, 4));
        Assert.InRange(released, 1.59 - 0.001, 1.59 + 0.021);
        Assert.Equal(4, die.Color);
        // The jump ended at 0.59 s; the roll it started ends 1.21 s later, that is after the queue moved on.
        world.Driver.Frames(25);
        // The roll ends at 0.59 + 1.21 = 1.80 s and the queue was released at about 1.59 s. The
        // remaining 0.21 s fits into the 25 frames.
        Assert.True(Vector3.Distance(slot, die.Transform.LocalPosition) < 1e-4f);
    }

    [Fact]
    public void Scatter_stays_within_its_angle_and_radius()
    {
        for (int max = 2; max <= 6; max++)
        {
            for (int num = 0; num < max; num++)
            {
                var v = Tray.AddRandamVector(Vector3.Zero, num, max);
                float radius = v.Length();
                // Each die gets a sector of 360/max degrees and may stray 90/max from its middle.
                // With four dice the middles are 0, 90, 180 and 270 and the stray is 22.5, which
                // keeps neighbours apart.
                Assert.InRange(radius, 1f, 1.5f);
                Assert.Equal(0, v.Y, 5);
                float angle = MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;
                // Wraps the difference into -180 to 180. For num 3 of 4 and an angle of -80: -80 -
                // 270 = -350, plus 540 is 190, minus 180 is 10 degrees off.
                float off = ((angle - num * 360f / max) % 360f + 540f) % 360f - 180f;
                Assert.InRange(off, -90f / max - 0.01f, 90f / max + 0.01f);
            }
        }
        // A lone die is not scattered: its point comes back unchanged.
        Assert.Equal(new Vector3(1, 2, 3), Tray.AddRandamVector(new Vector3(1, 2, 3), 0, 1));
    }

    [Fact]
    public void The_pool_makes_dice_only_when_empty_and_never_holds_one_twice()
    {
        var first = Tray.GetFreeDice();
        // Set so that the return to the pool has something to clear.
        first.Tachable = true;
        Tray.RestitutionDice(first);
        Tray.RestitutionDice(first);
        Assert.Single(Tray.PoolDices);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.False(first.IsTachable);
        Assert.Same(first, Tray.GetFreeDice());
        // The pool is empty again after the line before, so this call has to make a new die.
        Assert.NotSame(first, Tray.GetFreeDice());
        Assert.Empty(Tray.PoolDices);
    }

    [Fact]
    public void A_leaving_die_goes_back_after_its_slide()
    {
        world.Queue(() => Tray.DiceRoll([1, 2]));
        world.Settle();
        var old = Tray.DiceList.ToArray();
        double started = -1;
        world.Queue(() =>
        {
            started = world.Now;
            Tray.DiceRoll([3]);
        });
        // The slide starts with the show step and lasts 0.2 s; the new roll took one die out of the pool again.
        world.Driver.Until("the slide", () => started >= 0 && world.Now - started >= 0.15, 100);
        Assert.Empty(Tray.PoolDices.Intersect(old));
        world.Driver.Frames(10);
        // The pool was empty when the new roll asked for its die, so that roll used neither old
        // die and both come back.
        Assert.Equal(old.Length, Tray.PoolDices.Intersect(old).Count());
    }

    [Fact]
    public void The_strip_counts_blank_dice_for_every_colour_and_nothing_outside_a_duel()
    {
        world.Queue(() =>
        {
            world.Table.OpenCommonDice([0, 2, 2]);
            Tray.DiceRoll([0, 2, 2]);
        });
        world.Settle();
        // The one blank adds 1 to each colour: colour 2 shows 2 + 1 = 3, the others 0 + 1.
        Assert.Equal([1, 3, 1, 1, 1], world.Counts());

        // With no duel in place the strip stays hidden, even though the next roll does put a die
        // in the tray.
        Game.ResetInstance();
        world.Queue(() => Tray.DiceRoll([4]));
        world.Settle();
        Assert.Equal([0, 0, 0, 0, 0], world.Counts());
        // Missing sets from the server are empty ones.
        world.Queue(() =>
        {
            Tray.DiceRoll(null);
            Tray.RollAdditionalDice(null);
            Tray.DeleteAdditionalDice(null);
        });
        world.Settle();
        Assert.Empty(Tray.DiceList);
        Assert.Empty(Tray.AdditionalDiceList);
        Assert.All(Tray.diceCountInfo!.diceContInfos, e => Assert.False(e.dice!.ActiveSelf));
    }

    [Fact]
    public void A_colour_without_a_face_keeps_its_value_and_sorts_as_blank()
    {
        world.Queue(() => Tray.DiceRoll([9, 1, 0]));
        world.Settle();
        Assert.Equal([9, 1, 0], Tray.DiceList.Select(d => d.Color));
        var row = Tray.DiceList.OrderBy(d => d.Transform.LocalPosition.X).Select(d => d.Color).ToArray();
        // Colours 9 and 0 both sort before 1, so 1 comes last; the order between those two is left
        // open.
        Assert.Equal(1, row[2]);
    }
}

internal sealed class FloatTolerance(float tolerance) : IEqualityComparer<float>
{
    public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

    /// <summary>
    /// Values within the tolerance count as equal, so they must share a hash code; one constant for
    /// all of them is the simple way to keep that rule.
    /// </summary>
    public int GetHashCode(float obj) => 0;
}
