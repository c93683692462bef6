/*
 * Runs the table model's updates inside queued battle actions and checks what the table view does
 * with them: what waits in the queue, what starts at once and how long the queue is held. Queue
 * marks the time as its update starts, NextAction measures when the queue is free again, and the
 * recording window and pile markers list their calls with the time since the mark. The constructor
 * deals the same three-frame table for each test and lets it come to rest first. Tests share
 * nothing but the game's singletons, which TableWorld sets up and Dispose lets go.
 */
using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Card = Orvalen.Battle.Card;
using Kind = Orvalen.Battle.BattleEffectManager.EffectType;

namespace Orvalen.Tests.Battle;

/// <summary>
/// The table's pile, damage, hit-point, vanish and burial handlers on the real queue, with recording markers and a
/// recording window: what each queues or starts, in which order and when; seeded damage effects and their skip rules;
/// other seats' burials on their own lane; the own drop's running total.
/// </summary>
public sealed class TablePileTests : IDisposable
{
    /// <summary>
    /// Seconds per frame. An action can run only on a frame, so the timing checks allow up to two
    /// frames above the exact time.
    /// </summary>
    private const double Frame = 0.01;

    private readonly TableWorld world = new(Frame);

    // Frame 0 a monster, frame 1 an artifact, frame 2 a monster; three seats, the player's is 0.
    public TablePileTests()
    {
        TableWorld.Room([TableWorld.Small, TableWorld.Relic, TableWorld.Medium], seats: 3);
        // The opening has to be over before a test sets its mark, or its steps would count in the
        // measured times. The last 200 frames give 2 s more to whatever plays beside the queue.
        world.Driver.RunFrame();
        world.Settle();
        world.Driver.Frames(200);
    }

    public void Dispose() => world.Dispose();

    private BattleTable Table => world.Table;

    private Orvalen.Models.Table Model => Game.Instance.Table!;

    /// <summary>
    /// Each call is recorded as a four-character time, a space and the call, as in "0.00 win 1".
    /// The tests cut the time off with [5..] and read it with [..4].
    /// </summary>
    private List<string> Window => world.Window.Calls;

    // One queued model update; the mark is set when it runs.
    private void Queue(Action<Orvalen.Models.Table> update) => world.Queue(() =>
    {
        // Every queued update moves the mark, so after several of them the times count from the
        // last one that has run.
        world.Mark();
        update(Model);
    });

    // The game time since the mark at which an action queued now runs.
    private double NextAction()
    {
        // The probe goes behind everything already queued, so the time it reads is how long the
        // preceding update held the queue. Effects that play beside the queue do not delay it.
        double? at = null;
        world.Queue(() => at = world.Since);
        world.Driver.Until("the next action", () => at is not null, maxFrames: 2000);
        return at!.Value;
    }

    [Fact]
    public void A_pile_without_cards_gets_only_the_camera_step()
    {
        // A value that a real resolution would overwrite; finding 7 again at the end shows that
        // the empty pile never got as far as counting its cards.
        Table.restCount = 7;
        Queue(t => t.StartPileCard(0));
        Assert.InRange(NextAction(), 0.01, 0.01 + 2 * Frame);
        Assert.Empty(Window);
        Assert.Equal(7, Table.restCount);
    }

    [Fact]
    public void A_monster_pile_lights_opens_the_window_with_the_hit_points_read_when_it_opens_then_rows_win_and_end_in_order()
    {
        var figure = Table.GetFigure(0)!;
        Queue(t =>
        {
            t.AddPileCard(0, 1);
            t.AddPileCard(0, 0);
        });
        world.Settle();
        // The flag tells whether the seat is the player's own, which is seat 0 here. Only the last
        // two calls are taken, since setting up the table may have left earlier ones.
        Assert.Equal(["on 1 False", "on 0 True"], world.Piles[0].Calls.TakeLast(2).Select(c => c[5..]));

        float expectedX = 0;
        Queue(t =>
        {
            // The viewport's X runs from 0 to 1, so this is the figure's distance from the
            // screen's centre in a 1280 wide layout: 0.75 gives 0.25 * 1280 = 320. It is worked
            // out in the same action as the start, with the camera as it stands then.
            expectedX = MathF.Round((world.Camera.WorldToViewportPoint(figure.Transform.Position).X - 0.5f) * 1280f);
            t.StartPileCard(0);
            // Read when the window's callback runs, not now.
            figure.MonsterHP = 4;
        });
        Queue(t =>
        {
            t.OpenPileCard(0, TableWorld.Supply1, 1, 3);
            t.OpenPileCard(0, TableWorld.Supply2, 0, 2);
            t.WinPileCard(0, 1);
        });
        Queue(t => t.EndPileCard(0));
        world.Settle();
        world.Driver.Frames(3);

        // The monster had 5 hit points when the pile was started, so a value read too early would
        // show as 5 in the "set" call.
        Assert.Equal(
        [
            $"set {TableWorld.Small} 0 {expectedX} 4 4", "open", $"add 1 {TableWorld.Supply1} 3", $"add 0 {TableWorld.Supply2} 2", "win 1", "close 2",
        ], Window.Select(c => c[5..]));
        // The light plays its 1 s step before the window.
        Assert.StartsWith("1.0", Window[0], StringComparison.Ordinal);
        // Two cards were laid and both were opened, yet restCount is still 2: a monster pile shows
        // each row as it comes and does not count down to a last card.
        Assert.Equal((2, 0), (Table.restCount, Table.argList.Count));
        Assert.EndsWith(" clear", world.Piles[0].Calls[^1], StringComparison.Ordinal);
        Assert.False(figure.deadEffectPlayer!.IsPlaying(Kind.MonsterLightS));
    }

    [Fact]
    public void An_artifact_pile_of_seats_0_1_0_shows_its_bids_together_after_the_last_card_in_1_33_s()
    {
        // Seat 0 lays two cards, so the pile has three to open and one seat with a second bid.
        Queue(t =>
        {
            t.AddPileCard(1, 0);
            t.AddPileCard(1, 1);
            t.AddPileCard(1, 0);
            t.StartPileCard(1);
        });
        world.Settle();
        Assert.Equal($"set {TableWorld.Relic} 1", string.Join(" ", Window[0][5..].Split(' ').Take(3)));
        // The price for a purchase pile.
        Assert.EndsWith(" 2 4", Window[0], StringComparison.Ordinal);
        // Drops the calls of the opening window, so that the check for an empty list below sees
        // bids only.
        Window.Clear();

        Queue(t => t.OpenPileCard(1, TableWorld.Supply1, 0, 2));
        Queue(t => t.OpenPileCard(1, TableWorld.Supply2, 1, 5));
        world.Settle();
        // Two of the three cards are open; a bid shown now would give it away before the last
        // card.
        Assert.Empty(Window);
        Queue(t => t.OpenPileCard(1, TableWorld.Supply1, 0, 4));
        double next = NextAction();

        Assert.Equal(["add 0 1101 2", "add 1 1103 5", "add 0 1101 4"], Window.Select(c => c[5..]));
        var at = Window.Select(c => double.Parse(c[..4], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // The first bids of seats 0 and 1 come within a frame of each other, and seat 0's second
        // bid about half a second later. The extra 0.001 absorbs the rounding of differences
        // between parsed decimals.
        Assert.InRange(at[1] - at[0], 0, 0.01 + 0.001);
        Assert.InRange(at[2] - at[1], 0.51 - 0.001, 0.52 + 0.001);
        // Counted from the mark of the third opening, the one that releases the rows.
        Assert.InRange(next, 1.33, 1.33 + 2 * Frame);
    }

    [Fact]
    public void The_winner_is_told_at_once_while_the_queue_is_busy()
    {
        Queue(t =>
        {
            // Holds the queue for 3 s before the win is raised. A win that went through the queue
            // could not be recorded within the three frames (0.03 s) run below.
            world.Controller.AppendInterval(3);
            t.WinPileCard(0, 1);
        });
        world.Driver.Frames(3);
        Assert.Equal(["0.00 win 1"], Window);
    }

    /// <summary>
    /// The expected effect comes from a new Random with the test's seed, so it matches only if the
    /// damage handler's first draw is also Next(2), with 0 for the first effect of the pair. Type 0
    /// chooses between gun and sword, types 1 and 3 between the two monster effects.
    /// </summary>
    public static TheoryData<int, int, Kind> Damages => new()
    {
        // seed, damage type, the seeded draw's effect for it
        { 1, 0, new Random(1).Next(2) == 0 ? Kind.DamageGun : Kind.DamageSword },
        { 2, 0, new Random(2).Next(2) == 0 ? Kind.DamageGun : Kind.DamageSword },
        { 1, 3, new Random(1).Next(2) == 0 ? Kind.DamageMonster1 : Kind.DamageMonster2 },
        { 2, 1, new Random(2).Next(2) == 0 ? Kind.DamageMonster1 : Kind.DamageMonster2 },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damage_plays_its_seeded_effect_and_number_beside_the_queue(int seed, int type, Kind effect)
    {
        var figure = Table.GetFigure(2)!;
        Queue(t =>
        {
            // Seeded right before the damage, inside the same action, so that nothing else can use
            // up the first draw.
            world.Host.Random = new Random(seed);
            t.DamageCard(2, 3, type, 0, 0);
        });
        // The queue is free again within two frames, so the effect does not hold it up.
        Assert.InRange(NextAction(), 0, 2 * Frame);
        Assert.True(figure.effectPlayer!.IsPlaying(effect));
        Assert.Single(Enum.GetValues<Kind>(), k => k.ToString().StartsWith("Damage", StringComparison.Ordinal) && figure.effectPlayer.IsPlaying(k));
        Assert.Contains(ShownNumbers(), n => n == "3");
    }

    [Theory]
    [InlineData("no damage")]
    [InlineData("the open pile")]
    public void Damage_of_nothing_or_on_the_pile_the_window_shows_shows_nothing_and_queues_nothing(string why)
    {
        var figure = Table.GetFigure(2)!;
        if (why == "the open pile")
        {
            // Opens the window on pile 2, the pile that is then damaged with a real amount of 3;
            // only the open window can be the reason for showing nothing.
            world.Window.SetSolution(Table.GetCard(2), 2, 0, 4, 8);
            world.Window.Open = true;
        }
        Queue(t => t.DamageCard(2, why == "no damage" ? 0 : 3, 0, 0, 0));
        Assert.InRange(NextAction(), 0, 2 * Frame);
        Assert.DoesNotContain(Enum.GetValues<Kind>(), k => k.ToString().StartsWith("Damage", StringComparison.Ordinal) && figure.effectPlayer!.IsPlaying(k));
        Assert.Empty(ShownNumbers());
    }

    [Fact]
    public void Hit_points_are_set_by_a_queued_callback_on_monsters_only()
    {
        var monster = Table.GetFigure(0)!;
        var relic = Table.GetFigure(1)!;
        Queue(t =>
        {
            // The handler queues its callback behind the action now running, so the monster still
            // has its 5 hit points in the check below.
            t.UpdateCardHp(0, 2);
            t.UpdateCardHp(1, 9);
            Assert.Equal(5, monster.MonsterHP);
        });
        world.Settle();
        Assert.Equal((2, "2"), (monster.MonsterHP, monster.hpText!.Text));
        // The relic keeps -1, the value it has as a non-monster, although 9 was sent for it.
        Assert.Equal(-1, relic.MonsterHP);
    }

    [Fact]
    public void A_vanished_table_card_leaves_its_frame_at_once_and_is_defeated_and_pooled_by_a_queued_callback()
    {
        var card = Table.GetCard(0)!;
        var figure = Table.GetFigure(0)!;
        Queue(t =>
        {
            t.VanishCard(Const.DistTableCard, 0, TableWorld.Small, 0);
            // The slot is emptied during the call, so a draw that follows can use the frame, while
            // the card itself stays with the table until the queued callback pools it.
            Assert.Null(Table.GetCard(0));
            Assert.Null(Table.GetFigure(0));
            Assert.Equal(Card.CardHolder.Table, card.Holder);
            // An empty frame queues nothing.
            t.VanishCard(Const.DistTableCard, 0, TableWorld.Small, 0);
        });
        world.Driver.Frames(5);
        Assert.Equal(Card.CardHolder.Ignore, card.Holder);
        world.Settle();
        // 3 s, time for the defeat to play to its end.
        world.Driver.Frames(300);
        // The defeat gives the figure back to the pool when it has played.
        Assert.Equal(Card.CardHolder.Ignore, figure.Holder);
    }

    [Theory]
    [InlineData(1, TableWorld.Supply2, new[] { TableWorld.Supply1 })]
    [InlineData(1, TableWorld.Supply1, new[] { TableWorld.Supply1, TableWorld.Supply2 })]
    [InlineData(2, TableWorld.Supply2, new[] { TableWorld.Supply1, TableWorld.Supply2 })]
    [InlineData(-1, TableWorld.Supply2, new[] { TableWorld.Supply1, TableWorld.Supply2 })]
    public void A_buried_card_leaving_the_game_is_taken_off_the_bury_list_only_when_index_and_card_match(int index, int id, int[] left)
    {
        foreach (int card in new[] { TableWorld.Supply1, TableWorld.Supply2 })
        {
            var view = CardPoolManager.Instance.GetFreeCard(false);
            // The card's ID has to be set, since the removal compares it with the ID sent.
            view.SetCard(card);
            Table.buryCardList.Add(view);
        }
        // With the list at Supply1, Supply2, index 1 removes an entry only together with Supply2.
        // Index 2 is past the end and -1 before the start, and both leave the list as it was.
        Queue(t => t.VanishCard(Const.DistWaste, 0, id, index));
        world.Settle();
        Assert.Equal(left, Table.buryCardList.Select(c => c.ID));
    }

    [Fact]
    public void Other_seats_burials_fly_back_to_back_on_the_table_lane_while_the_main_queue_goes_on_and_own_ones_are_not_shown()
    {
        var landed = new List<double>();
        var watched = new List<Card>();
        // Notes each listed card once, at the end of the first frame that finds it back in the
        // pool; watched keeps it from being counted again on later frames.
        world.Host.AddPhaseHandler(FramePhase.EndOfFrame, () =>
        {
            foreach (var c in Table.buryCardList)
                if (!watched.Contains(c) && c.Holder == Card.CardHolder.Ignore)
                {
                    watched.Add(c);
                    landed.Add(world.Since);
                }
        });
        int[] flying = [];
        Queue(t =>
        {
            t.BuriedCard(1, TableWorld.Supply1);
            t.BuriedCard(0, TableWorld.Supply2);
            t.BuriedCard(2, TableWorld.Supply2);
            // Read in the same action, before a flight can have ended: both foreign cards are
            // listed at once, though the second has yet to wait for the first.
            flying = [.. Table.buryCardList.Select(c => c.ID)];
            world.Controller.AppendInterval(0.3f);
        });
        // The next action comes after the 0.3 s interval alone. Had the flights been on this
        // queue, it would have waited for them too.
        Assert.InRange(NextAction(), 0.3, 0.3 + 2 * Frame);
        // One more second brings the time to about 1.3 s, past the second landing at 1.10.
        world.Driver.Frames(100);

        Assert.Equal(2, landed.Count);
        Assert.InRange(landed[0], 0.55, 0.55 + 2 * Frame);
        // Twice the 0.55 s of a single flight, so the second card starts only when the first has
        // landed.
        Assert.InRange(landed[1], 1.10, 1.10 + 2 * Frame);
        Assert.Equal([TableWorld.Supply1, TableWorld.Supply2], flying);
        // The views stay listed after going back to the pool.
        Assert.Equal(2, Table.buryCardList.Count);
        Assert.All(Table.buryCardList, c => Assert.Equal(Card.CardHolder.Ignore, c.Holder));
    }

    [Fact]
    public void The_bury_arc_is_n_times_half_a_card_higher_after_n_burials_and_always_lands_on_the_place()
    {
        // Flies one card to the bury place with the given number of cards already listed, and
        // returns the greatest height it reached.
        double Peak(int listed)
        {
            Table.buryCardList.Clear();
            for (int i = 0; i < listed; i++) Table.buryCardList.Add(CardPoolManager.Instance.GetFreeCard(false));
            var card = CardPoolManager.Instance.GetFreeCard(false);
            // Taken off its parent first, so that each flight starts from the same world position
            // whatever the pool hung the card on.
            card.Transform.SetParent(null, keepWorldPose: false);
            card.Transform.Position = new Vector3(2, 1, 0);
            double peak = double.MinValue;
            Vector3 last = default;
            using var watch = world.Host.AddPhaseHandler(FramePhase.EndOfFrame, () =>
            {
                // The card counts only while it is held for the burial; its place after going back
                // to the pool would spoil both the peak and the last position.
                if (card.Holder != Card.CardHolder.Bury) return;
                peak = Math.Max(peak, card.Transform.Position.Y);
                last = card.Transform.Position;
            });
            Table.GoToBuryTween(card);
            // 300 steps of 0.002 s make 0.6 s, enough for a flight of 0.55 s, and the fine step
            // samples the top of the arc closely.
            world.Driver.Frames(300, 0.002);
            // Landed and back in the pool.
            Assert.Equal(Card.CardHolder.Ignore, card.Holder);
            Assert.True(Vector3.Distance(Table.buryPlace!.Position, last) < 0.05f, $"{last} {Table.buryPlace!.Position}");
            return peak;
        }
        double none = Peak(0);
        double four = Peak(4);
        // Four listed cards raise the arc by 4 halves of a card, that is two thicknesses; the 0.01
        // either way is for sampling the peak frame by frame.
        Assert.InRange(four - none, 4 * Card.Thickness / 2 - 0.01, 4 * Card.Thickness / 2 + 0.01);
    }

    [Theory]
    [InlineData(Const.DistTable, "point 6")]
    [InlineData(2, null)]
    public void The_players_drop_adds_its_points_to_a_table_piles_total_only(int distType, string? call)
    {
        var seat = Game.Instance.PlayerEntrant!;
        // Setting up the table may have called the marker already, so only calls after this count
        // are compared.
        int before = world.Piles[1].Calls.Count;
        // The drop names pile 1 and 6 points in both cases; only the kind of target differs, and
        // just the table kind may reach the marker.
        world.Queue(() => seat.DropCardSucsess(TableWorld.Supply1, 0, distType, 1, 6));
        world.Settle();
        Assert.Equal(call is null ? [] : [call], world.Piles[1].Calls.Skip(before).Select(c => c[5..]));
    }

    /// <summary>
    /// Number objects can exist without being shown, so only the active ones count.
    /// </summary>
    private IEnumerable<string> ShownNumbers() =>
        world.Host.FindAllOfType<DamageNum>().Where(d => d.bActive).Select(d => d.num!.Text);
}
