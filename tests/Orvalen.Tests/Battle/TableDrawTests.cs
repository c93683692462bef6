/*
 * Exercises the table's frames, draws, boss handling, re-indexing and dice, on 0.02 s frames.
 * Model calls made inside queued actions raise events, the table answers by building tweens, and
 * the tests look at the table both right after the build and after Settle has played the queue.
 * Mark sets the zero that Since counts from, so expected times are sums of steps: 0.5 s for the
 * camera first, then the draws. Handlers on the end-of-frame phase catch the first frame in which
 * something becomes visible or moves.
 */
using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Card = Orvalen.Battle.Card;

namespace Orvalen.Tests.Battle;

/// <summary>
/// The table's frames and draws after set-up: frame widths and centres by base size, a drawn card's figure and marker,
/// the camera step and the timings of a new set, bosses and the stage-changing boss, the re-index of the row as a table
/// of shifts, the figure refresh and the dice forwarding.
/// </summary>
public sealed class TableDrawTests : IDisposable
{
    private const double Frame = 0.02;

    private readonly TableWorld world = new(Frame);

    public void Dispose() => world.Dispose();

    private BattleTable Table => world.Table;

    private Orvalen.Models.Table Model => Game.Instance.Table!;

    // A duel of frames with no starting cards, set up and its short opening played.
    private void SetUp(int max = 3)
    {
        // No card ids but a maximum of three, so the frames stand empty and a test's own draw is
        // the first.
        TableWorld.Room([], max);
        world.Driver.RunFrame();
        world.Settle();
    }

    // Raises the table's draw event from a queued action; the mark is the moment the action runs.
    private void Draw(int[] ids, int[] indexes, int[]? bosses = null) => world.Queue(() =>
    {
        world.Mark();
        Model.DrawCardSet(ids, indexes, bosses);
    });

    /// <summary>
    /// A frame's centre measured from the middle of the row, so zero means centred.
    /// </summary>
    private float CentreX(int frame) => Table.frameList[frame].Transform.LocalPosition.X - TablePart.RowBase.X;

    /// <summary>
    /// The centres follow from the widths: 1.7 for small, 2.1 for medium, 2.8 for large. Small,
    /// medium and large together are 6.6 wide, so the row starts at -3.3 and the centres are -3.3 +
    /// 0.85 = -2.45, -3.3 + 1.7 + 1.05 = -0.55 and 3.3 - 1.4 = 1.9. An unknown card takes the small
    /// width: with a large one the row is 4.5 wide, giving -1.4 and 0.85.
    /// </summary>
    [Theory]
    [InlineData(new[] { TableWorld.Small, TableWorld.Medium, TableWorld.Large }, new[] { -2.45f, -0.55f, 1.9f })]
    [InlineData(new[] { TableWorld.Small, TableWorld.Small, TableWorld.Small }, new[] { -1.7f, 0f, 1.7f })]
    [InlineData(new[] { TableWorld.Odd, TableWorld.Relic }, new[] { -0.85f, 0.85f })]
    [InlineData(new[] { TestCards.Unknown, TableWorld.Large }, new[] { -1.4f, 0.85f })]
    public void Frames_are_as_wide_as_their_cards_base_size_and_the_row_is_centred(int[] ids, float[] centres)
    {
        TableWorld.Room(ids, max: ids.Length);
        world.Driver.RunFrame();

        Assert.Equal(centres, Enumerable.Range(0, ids.Length).Select(i => MathF.Round(CentreX(i), 3)));
        var frame = Table.frameList[0].Transform;
        Assert.Equal(TablePart.RowBase.Y + Card.HalfHight + Table.FrameHeight, frame.LocalPosition.Y, 4);
        // Shrunk to nothing, then back to full size in 0.2 s.
        world.Driver.Frames(11);
        // Eleven frames are 0.22 s, just past the 0.2 s the frame takes to grow.
        Assert.Equal(Vector3.One, frame.LocalScale);
        // Turned down 80° from the template's pose, which stands 80° up: square with the table.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, frame.LocalRotation)) > 0.9999f);
    }

    [Fact]
    public void A_drawn_card_lands_its_figure_in_front_of_its_frame_and_marks_the_pile()
    {
        SetUp();
        Draw([TableWorld.Relic], [2]);
        // One frame runs the queued action. The card, its figure and the pile's marker are
        // assigned at that point, while the animation has barely begun.
        world.Driver.RunFrame();

        var card = Table.GetCard(2)!;
        var figure = Table.GetFigure(2)!;
        Assert.Equal((TableWorld.Relic, Card.CardHolder.Table, 2), (card.ID, card.Holder, card.HolderIndex));
        Assert.Equal((Card.CardHolder.Table, card), (figure.Holder, figure.AttachedCard));
        Assert.Equal(Card.CardTouchMode.Figure, card.TouchMode);
        Assert.EndsWith(" kind 2", world.Piles[2].Calls[^1], StringComparison.Ordinal);
        Assert.Equal(3, world.Piles[2].BonusPoint);

        world.Settle();
        // The open plays beside the queue and ends after it.
        world.Driver.Frames(40);
        var at = Table.frameList[2].Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(at.X, 0, at.Z * 0.95f), figure.Transform.Position) < 1e-3f);
        // Opened: its body hidden, lying in its frame.
        Assert.False(card.cardObject!.ActiveSelf);
        Assert.True(Vector3.Distance(at, card.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_set_of_two_moves_the_camera_then_draws_at_0_and_1_5_s_while_the_opens_start_at_once()
    {
        SetUp();
        // Moved away from the seat's view, so that its arrival there can be seen and timed.
        world.Camera.Transform.Position = new Vector3(3, 3, 3);
        double? camera = null;
        var draws = new double?[2];
        var opens = new double?[2];
        Vector3? route = null;
        world.Host.AddPhaseHandler(FramePhase.EndOfFrame, () =>
        {
            if (camera is null && Vector3.Distance(world.Camera.Transform.Position, TableWorld.SeatCameraPosition) < 1e-3f) camera = world.Since;
            // Kept from the first frame on as the figures' starting point; a figure counts as
            // drawn once it is more than 0.001 away from it.
            route ??= Table.figurePosRoutePath[0].Position;
            // Cards wait 2 to the left of the open position, and an open counts as started when
            // its card moves right of that.
            float waiting = Table.OpenCardPos!.Transform.Position.X - 2;
            for (int i = 0; i < 2; i++)
            {
                if (draws[i] is null && Table.GetFigure(i) is { } f && Vector3.Distance(f.Transform.Position, route.Value) > 1e-3f) draws[i] = world.Since;
                if (opens[i] is null && Table.GetCard(i) is { } c && c.Transform.Position.X > waiting + 1e-3f) opens[i] = world.Since;
            }
        });
        Draw([TableWorld.Small, TableWorld.Medium], [0, 1]);
        world.Settle();

        Assert.InRange(camera!.Value, 0.5, 0.5 + 2 * Frame);
        Assert.True(Quaternion.Dot(TableWorld.SeatCameraRotation, world.Camera.Transform.Rotation) > 0.9999f);
        // The 0.5 s camera step comes first, then the draws follow 1.5 s apart: 0.5 and 2.0.
        Assert.All(new[] { 0.5, 2.0 }.Zip(draws), p => Assert.InRange(p.Second!.Value, p.First, p.First + 2 * Frame + 0.001));
        // The opens do not wait for the camera: the first card moves at 0.4 s, before the camera
        // step is over, and the second 1.5 s later at 1.9 s.
        Assert.All(new[] { 0.4, 1.9 }.Zip(opens), p => Assert.InRange(p.Second!.Value, p.First, p.First + 2 * Frame + 0.001));
    }

    [Fact]
    public void An_empty_set_queues_only_the_camera_move()
    {
        SetUp();
        // Compared again at the end: an empty set must take no card from the pool.
        int free = CardPoolManager.Instance.FreeCards;
        Draw([], []);
        double? next = null;
        world.Queue(() => next = world.Since);
        world.Settle();

        Assert.InRange(next!.Value, 0.5, 0.5 + 2 * Frame);
        Assert.Equal(free, CardPoolManager.Instance.FreeCards);
        Assert.Empty(Table.cardList);
    }

    /// <summary>
    /// Only flag 1 makes a boss; 0 and 2 draw the large card as an ordinary one. The last row's
    /// card also changes the stage, and that is what keeps its figure hidden.
    /// </summary>
    public static TheoryData<int, int, bool, bool> Bosses => new()
    {
        // card, flag, hidden at once and the boss tune, still hidden after the draw
        { TableWorld.Large, 1, true, false },
        { TableWorld.Large, 2, false, false },
        { TableWorld.Large, 0, false, false },
        { TableWorld.Boss, 1, true, true },
    };

    [Theory]
    [MemberData(nameof(Bosses))]
    public void A_boss_hides_its_figure_and_switches_the_music_when_built_and_only_the_stage_boss_stays_hidden(int card, int flag, bool boss, bool staysHidden)
    {
        SetUp();
        // Has to be in the scene under this name before the draw, because the table looks for a
        // stage changer there.
        var changer = new SceneObject(BattleTable.StageChangerName).AddComponent<RecordingStageChanger>();
        changer.World = world;
        // Drops the calls made during set-up, so a boss tune found later belongs to this draw.
        world.Shell.Calls.Clear();
        world.Queue(() =>
        {
            world.Mark();
            Model.DrawCardSet([card], [1], [flag]);
            // Before any of the draw plays.
            Assert.Equal(boss, world.Shell.Calls.Contains("SwitchBgm Boss"));
            Assert.Equal(boss, !Table.GetFigure(1)!.figureImg!.Enabled);
            Assert.Equal(boss, Table.GetFigure(1)!.IsBoss);
        });
        double? shown = null;
        world.Host.AddPhaseHandler(FramePhase.EndOfFrame, () =>
        {
            // Catches the first frame end after the mark with the image enabled. For a card that
            // is no boss this is simply the first frame, and the value goes unused.
            if (shown is null && Table.GetFigure(1) is { } f && f.figureImg!.Enabled && world.Since > 0) shown = world.Since;
        });
        world.Settle();

        var figure = Table.GetFigure(1)!;
        Assert.Equal(!staysHidden, figure.figureImg!.Enabled);
        // An entry looks like "1.42 change"; the part after the space is compared here and the
        // time below, where 1.42 is the 0.5 s camera step plus the 0.92 s draw.
        Assert.Equal(card == TableWorld.Boss ? ["change"] : [], changer.Calls.Select(c => c.Split(' ')[1]));
        if (card == TableWorld.Boss) Assert.InRange(double.Parse(changer.Calls[0].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture), 0.5 + 0.92, 0.5 + 0.92 + 2 * Frame);
        // The popped boss is shown 1 s after its draw's 0.92 s (after the 0.5 s camera step).
        if (boss && !staysHidden) Assert.InRange(shown!.Value, 0.5 + 1.92, 0.5 + 1.92 + 2 * Frame);
    }

    [Fact]
    public void The_stage_boss_without_a_stage_changer_is_logged_and_stays_hidden()
    {
        SetUp();
        using var log = Logger.Capture();
        Draw([TableWorld.Boss], [0], [1]);
        world.Settle();
        Assert.True(log.Contains("has no StageChanger in the scene"));
        // The image was switched off when the draw was built, and nothing switches it on again
        // without a changer.
        Assert.False(Table.GetFigure(0)!.figureImg!.Enabled);
    }

    /// <summary>
    /// Each shift is added to its card's frame index. [2, 0, -2] swaps the outer two. With [1, 0,
    /// 0] card 0 wants frame 1, which card 1 keeps, so card 0 goes back to the pool. In [0, 5, -1]
    /// card 1 would land on 6 and is pooled, leaving frame 1 to card 2. A shift that is not given
    /// counts as 0, so [1] ends like the collision.
    /// </summary>
    public static TheoryData<string, int[], int[], int[]> Reindexes => new()
    {
        // name, shifts, new ids, where the cards of frames 0, 1 and 2 end (-1: back in the pool)
        { "all zero", [0, 0, 0], [TableWorld.Large, TableWorld.Small, TableWorld.Small], [0, 1, 2] },
        { "permutation", [2, 0, -2], [TableWorld.Small, TableWorld.Small, TableWorld.Small], [2, 1, 0] },
        { "collision", [1, 0, 0], [TableWorld.Small, TableWorld.Small, TableWorld.Small], [-1, 1, 2] },
        { "out of range", [0, 5, -1], [TableWorld.Small, TableWorld.Small, TableWorld.Small], [0, -1, 1] },
        { "missing shift", [1], [TableWorld.Small, TableWorld.Small, TableWorld.Small], [-1, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(Reindexes))]
    public void A_reindex_moves_cards_figures_and_markers_and_loses_or_doubles_none(string name, int[] shifts, int[] ids, int[] ends)
    {
        TableWorld.Room([TableWorld.Small, TableWorld.Medium, TableWorld.Relic]);
        world.Driver.RunFrame();
        world.Settle();
        var cards = Enumerable.Range(0, 3).Select(i => Table.GetCard(i)!).ToArray();
        var figures = Enumerable.Range(0, 3).Select(i => Table.GetFigure(i)!).ToArray();
        // A snapshot, because the re-index rearranges Piles itself. Ordering both by hash code
        // later compares them whatever their order, so a lost or doubled marker would show.
        var markers = world.Piles.ToArray();
        int free = CardPoolManager.Instance.FreeCards;
        using var log = Logger.Capture();

        // The frames follow the new ids even when no card moves. In the all-zero row the ids
        // become large, small, small: 2.8 + 1.7 + 1.7 = 6.2, and the middle centre is -3.1 + 2.8 +
        // 0.85 = 0.55.
        world.Queue(() => Model.UpdateCardsIndex(shifts, ids));
        world.Settle();

        for (int k = 0; k < 3; k++)
        {
            if (ends[k] < 0)
            {
                // A pooled card must be gone from both lists along with its figure, and its holder
                // reset, or a later draw could meet it in two places.
                Assert.DoesNotContain(cards[k], Table.cardList.Values);
                Assert.DoesNotContain(figures[k], Table.figureList.Values);
                Assert.Equal(Card.CardHolder.Ignore, cards[k].Holder);
                continue;
            }
            Assert.Same(cards[k], Table.GetCard(ends[k]));
            Assert.Same(figures[k], Table.GetFigure(ends[k]));
            Assert.Same(cards[k], figures[k].AttachedCard);
            Assert.Equal(ends[k], cards[k].HolderIndex);
            var at = Table.frameList[ends[k]].Transform.Position;
            Assert.True(Vector3.Distance(at, cards[k].Transform.Position) < 1e-3f, name);
            Assert.True(Vector3.Distance(new Vector3(at.X, 0, at.Z * 0.95f), figures[k].Transform.Position) < 1e-3f, name);
        }
        // The pool grows by exactly the number of cards dropped, so none is lost and none returned
        // twice.
        Assert.Equal(free + ends.Count(e => e < 0), CardPoolManager.Instance.FreeCards);
        // A re-layout turns each frame from its template's pose again, not further from the turned one.
        Assert.All(Table.frameList, f => Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, f.Transform.LocalRotation)) > 0.9999f, name));
        // Every marker listed once, and each standing on its frame.
        Assert.Equal(markers.OrderBy(m => m.GetHashCode()), world.Piles.OrderBy(m => m.GetHashCode()));
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(Table.frameList[i].Transform.LocalPosition, Table.pileList[i].SceneObject.Transform.LocalPosition));
        // A log entry is expected only where a card was dropped or the shift list was too short; a
        // clean permutation logs nothing.
        Assert.Equal(ends.Any(e => e < 0) || shifts.Length < 3, log.Contains("re-index"));
        // The frames laid out for the new ids.
        Assert.Equal(ids[0] == TableWorld.Large ? 0.55f : 0f, MathF.Round(CentreX(1), 3));
    }

    [Fact]
    public void A_permutation_moves_each_marker_with_its_card()
    {
        TableWorld.Room([TableWorld.Small, TableWorld.Medium, TableWorld.Relic]);
        world.Driver.RunFrame();
        world.Settle();
        var markers = world.Piles.ToArray();
        world.Queue(() => Model.UpdateCardsIndex([2, 0, -2], [TableWorld.Relic, TableWorld.Medium, TableWorld.Small]));
        world.Settle();
        // Shifts of 2 and -2 swap the outer markers and leave the middle one. The relic's marker
        // now stands first and still ends on kind 2.
        Assert.Equal([markers[2], markers[1], markers[0]], world.Piles);
        Assert.EndsWith(" kind 2", world.Piles[0].Calls[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void The_card_view_update_refreshes_every_figure_at_once_from_a_callback_with_steps_after_it()
    {
        TableWorld.Room([TableWorld.Small, TableWorld.Relic]);
        world.Driver.RunFrame();
        world.Settle();
        var figure = Table.GetFigure(0)!;
        figure.hpText!.Text = "stale";
        figure.MonsterHP = 3;
        // Set again because assigning MonsterHP may itself rewrite the text; the "3" below can
        // then only come from the refresh.
        figure.hpText.Text = "stale";
        // The model's update runs inside a queued action followed by a 1 s step, as the session's actions are.
        world.Queue(() =>
        {
            Model.UpdateCardView();
            world.Controller.AppendInterval(1);
        });
        // Ten frames are 0.2 s, well inside the 1 s step, so a refresh queued behind that step
        // would not have shown yet.
        world.Driver.Frames(10);
        Assert.Equal("3", figure.hpText.Text);
    }

    [Theory]
    [InlineData("open")]
    [InlineData("add")]
    [InlineData("remove")]
    [InlineData("change")]
    [InlineData("base up")]
    [InlineData("base down")]
    public void Dice_events_go_straight_to_the_dice_tray(string dice)
    {
        SetUp();
        var tray = DiceTray.Build(null);
        // Gets the calls the table is expected to make, directly; at the end both trays must hold
        // the same dice.
        var twin = DiceTray.Build(null);
        Table.diceManager = tray;
        var model = Model;
        world.Queue(() =>
        {
            // Both trays start from the same state, base dice 3 and 1 with two additional 0s, so
            // the later events have something to differ from.
            model.OpenCommonDice([3, 1]);
            model.UpdateDice([3, 1], [0, 0]);
            twin.DiceRoll([3, 1]);
            twin.RollAdditionalDice([0, 0]);
        });
        world.Settle();
        // The model's event against the call the table hands on, made on a twin tray.
        world.Queue(() =>
        {
            // UpdateDice carries whole lists and the table passes on the difference: going from
            // [0, 0] to [0, 0, 4] rolls only the 4, and going to [0] deletes with [1]. A change in
            // the number of base dice leaves the tray alone, so the twin gets no call in the last
            // two cases.
            switch (dice)
            {
                case "open": model.OpenCommonDice([5, 2]); twin.DiceRoll([5, 2]); break;
                case "add": model.UpdateDice([3, 1], [0, 0, 4]); twin.RollAdditionalDice([4]); break;
                case "remove": model.UpdateDice([3, 1], [0]); twin.DeleteAdditionalDice([1]); break;
                case "change": model.ChangeDice(0, 5); twin.ChangeDice(0, 5); break;
                case "base up": model.UpdateDice([3, 1, 2], [0, 0]); break;
                case "base down": model.UpdateDice([3], [0, 0]); break;
            }
        });
        world.Settle();
        Assert.Equal((Bases(twin), Added(twin)), (Bases(tray), Added(tray)));
    }

    /// <summary>
    /// Joined in list order, so a different number or order of dice gives a different string.
    /// </summary>
    private static string Bases(DiceManager tray) => string.Join(",", tray.DiceList.Select(d => d.Color));

    private static string Added(DiceManager tray) => string.Join(",", tray.AdditionalDiceList.Select(d => d.Color));
}

/// <summary>A stage changer on "StageChanger" that records when its change is built and when it plays.</summary>
internal sealed class RecordingStageChanger : Component, IStageChanger
{
    /// <summary>
    /// Supplies the time for the entries; while it is null an entry has no number before the space.
    /// </summary>
    public TableWorld? World { get; set; }

    public List<string> Calls { get; } = [];

    /// <summary>
    /// Building adds nothing to Calls. The entry is written when the callback plays, so its time is
    /// the moment the change starts.
    /// </summary>
    public Sequence GetChangeStageTween() => new Sequence().AppendCallback(() => Calls.Add($"{World?.Since:0.00} change"));

    public Sequence GetEndStageTween() => new();
}
