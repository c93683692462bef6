/*
 * Checks how the avatar panels follow their seats' model: texts, plate colours, effects, sounds,
 * the computer's face and the card list. A test changes an entrant, mostly inside an action put on
 * the duel's queue with w.Queue, lets game time pass with w.Run, then reads the panel, the
 * recorded sounds and the effect players. xUnit builds a new instance for each test, so the world
 * set up in the constructor is not carried over. Where times matter, w.Mark inside the queued
 * action sets the zero that w.Since and the sound stamps count from.
 */
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;
using Kind = Orvalen.Battle.BattleEffectManager.EffectType;

namespace Orvalen.Tests.Battle.Seats;

/// <summary>The avatar panels in the seat area's world, driven by their seats' model events from queued actions.</summary>
public sealed class AvatarInfoTests : IDisposable
{
    /// <summary>
    /// The seed is repeated in the damage test, which redraws the random hit kind from it; change
    /// both together.
    /// </summary>
    private readonly SeatWorld w = new(seed: 11);

    public AvatarInfoTests()
    {
        ConstPhrase.InitializeLocalization();
        w.SetUpDuel();
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The model behind w.Panel(i): both use the same seat index, and seat 0 is the own seat.
    /// </summary>
    private static Orvalen.Models.Entrant Seat(int i) => Game.Instance.EntrantSet[i];

    [Fact]
    public void The_panels_open_with_name_rank_points_hit_points_and_the_own_plate_gold()
    {
        Assert.Equal(("Aki", "0", "20"), (w.Panel(0).NameText!.Text, w.Panel(0).SPText!.Text, w.Panel(0).HPText!.Text));
        Assert.Equal(("棋士", "30"), (w.Panel(1).NameText!.Text, w.Panel(1).HPText!.Text));
        Assert.Equal(SeatsPart.PlateGold, w.Panel(0).namebase!.Color);
        Assert.Equal(SeatsPart.PlateSlate, w.Panel(1).namebase!.Color);
        Assert.Equal(SeatsPart.PlateSlate, w.Panel(2).namebase!.Color);
        // Three seats: the fourth panel stays as the scene left it.
        Assert.False(w.Panel(3).SceneObject.ActiveSelf);
        Assert.Equal("Rank 1", w.Panel(2).RankText!.Text);
    }

    /// <summary>
    /// The kind follows the gain over the previous value, not the new total: 3 then 8 is a gain of
    /// 5 and plays C, while 8 from zero also plays C. No gain or a loss (8 to 8, 8 to 6) still
    /// plays the lowest kind, A.
    /// </summary>
    public static TheoryData<int[], Kind> Gains => new()
    {
        // points in turn, the kind the last change plays
        { [3], Kind.PointUpB },
        { [8], Kind.PointUpC },
        { [3, 8], Kind.PointUpC },
        { [8, 6], Kind.PointUpA },
        { [8, 8], Kind.PointUpA },
        { [12], Kind.PointUpD },
        { [1], Kind.PointUpA },
    };

    [Theory]
    [MemberData(nameof(Gains))]
    public void A_point_change_shows_its_text_after_0_2_s_with_the_sound_and_the_effect_of_its_gain_from_the_last(int[] points, Kind kind)
    {
        var panel = w.Panel(0);
        // The earlier changes get 1.5 s each to play out, so that the sound and effect checked
        // below belong to the last change alone.
        foreach (var p in points.SkipLast(1))
        {
            w.Queue(() => Seat(0).SherdPoint = p);
            w.Run(1.5);
        }
        w.Sounds.Clear();
        w.Queue(() =>
        {
            w.Mark();
            Seat(0).SherdPoint = points[^1];
        });
        w.Run(0.1);
        // The old text is checked only for a single change: in the case 8, 8 the panel rightly
        // shows the final number already, so longer lists compare against "x", which no number
        // equals.
        Assert.NotEqual(points[^1].ToString(), points.Length == 1 ? panel.SPText!.Text : "x");
        w.Run(0.16);
        Assert.Equal(points[^1].ToString(), panel.SPText!.Text);
        // The change is due at 0.2 s and shows up one 0.02 s frame later, hence the stamp 0.22;
        // the two runs end at 0.26 s, just past it.
        Assert.Equal(["0.22 PointUp"], w.Sounds);
        Assert.True(panel.spEffectPlayer!.IsPlaying(kind));
    }

    [Fact]
    public void A_heal_plays_its_sound_and_effect_on_the_lane_before_the_text_and_a_loss_changes_only_the_text()
    {
        var panel = w.Panel(1);
        // A loss from 30 to 20 comes first, so that the heal to 25 is a gain of 5, which maps to
        // the third kind, HPHealC.
        w.Queue(() => Seat(1).HP = 20);
        w.Run(0.1);
        Assert.Equal("20", panel.HPText!.Text);
        w.Sounds.Clear();
        w.Queue(() =>
        {
            w.Mark();
            Seat(1).HP = 25;
        });
        w.Run(0.5);
        // Half a second in, the effect and sound are on but the text still reads 20; it turns to
        // 25 only in the 0.6 s that follow.
        Assert.Equal("20", panel.HPText.Text);
        Assert.True(panel.hpEffectPlayer!.IsPlaying(Kind.HPHealC));
        Assert.Single(w.Sounds);
        Assert.EndsWith("Popup", w.Sounds[0], StringComparison.Ordinal);
        w.Run(0.6);
        Assert.Equal("25", panel.HPText.Text);
        w.Sounds.Clear();
        w.Queue(() => Seat(1).HP = 20);
        w.Run(0.1);
        Assert.Equal("20", panel.HPText.Text);
        Assert.Empty(w.Sounds);
    }

    [Fact]
    public void A_damage_of_0_pauses_its_lane_0_5_s_and_the_queue_0_07_s_with_no_sound_and_no_number()
    {
        double next = -1;
        w.Queue(() =>
        {
            w.Mark();
            Seat(1).Damage(0, 1, 0, 0);
        });
        // Queued behind the hit, this action records when the queue is let go: 0.07 s after the
        // mark, plus up to two frames.
        w.Queue(() => next = w.Since);
        w.Run(0.3);
        Assert.InRange(next, 0.07, 0.11);
        Assert.Empty(w.Sounds);
        Assert.Null(ShownNumber());
        Assert.False(w.Panel(1).effectPlayer!.IsPlaying(Kind.DamageMonster1) || w.Panel(1).effectPlayer!.IsPlaying(Kind.DamageMonster2));
    }

    [Fact]
    public void A_damage_of_7_plays_its_drawn_kind_with_the_number_over_the_panel_on_the_interface_layer()
    {
        // Repeats the panel's draw with the world's seed. It matches only while the hit takes the
        // first number of that sequence, so an extra draw before it would shift the expected kind.
        var expected = new Random(11).Next(2) == 1 ? Kind.DamageMonster2 : Kind.DamageMonster1;
        var panel = w.Panel(1);
        w.Queue(() => Seat(1).Damage(7, 1, 0, 0));
        w.Run(0.6);
        Assert.True(panel.effectPlayer!.IsPlaying(expected));
        Assert.Contains(w.Sounds, s => s.EndsWith("Slash", StringComparison.Ordinal));
        var number = ShownNumber();
        Assert.NotNull(number);
        Assert.Equal("7", number.num!.Text);
        // The number moves to the interface layer and under the panel only while it is shown; the
        // end of the test checks that the layer is given back.
        Assert.Equal(StandardLayers.UI, number.SceneObject.Layer);
        Assert.Same(panel.Transform, number.Transform.Parent);
        Assert.True(number.num.Color.A > 0.5f);
        w.Run(0.8);
        // Back in the pool with the table's look.
        Assert.False(number.bActive);
        Assert.NotEqual(StandardLayers.UI, number.SceneObject.Layer);
    }

    [Fact]
    public void Two_seats_damaged_by_consecutive_events_start_0_07_s_apart_each_on_its_lane()
    {
        // Indexed by seat, so slot 0 stays unused; a zero means that the seat's hit has not been
        // seen yet.
        var starts = new double[3];
        w.Queue(() =>
        {
            w.Mark();
            Seat(1).Damage(4, 1, 0, 0);
        });
        w.Queue(() => Seat(2).Damage(5, 1, 0, 0));
        w.Driver.Until("both hits", () =>
        {
            for (int i = 1; i <= 2; i++)
                if (starts[i] == 0 && Hit(w.Panel(i))) starts[i] = w.Since;
            return starts[1] > 0 && starts[2] > 0;
        }, 200);
        // Starts are seen only at frames of 0.02 s, so a gap of 0.07 s reads as 0.06 or 0.08.
        Assert.InRange(starts[2] - starts[1], 0.06, 0.081);
    }

    [Fact]
    public void The_computer_slides_the_face_out_and_in_each_time_and_the_player_comes_back_without_a_slide()
    {
        var panel = w.Panel(2);
        var face = panel.FaceObj!.Transform;
        // The second round starts with the computer's face already in place; the slide must begin
        // again from outside instead of being skipped.
        for (int round = 0; round < 2; round++)
        {
            w.Queue(() => Seat(2).ToAI());
            w.Run(0.3);
            Assert.True(face.LocalPosition.X > AvatarInfo.AIFaceInX + 1, $"round {round}: {face.LocalPosition.X}");
            w.Run(1);
            Assert.Equal(AvatarInfo.AIFaceInX, face.LocalPosition.X, 2);
            Assert.True(panel.AIFaceSet[2].ActiveSelf);
        }
        w.Queue(() => Seat(2).ToPlayer());
        // Two frames are too short for a slide, so a face hidden by now, with its position
        // untouched, shows that none was played.
        w.Driver.RunFrame();
        w.Driver.RunFrame();
        Assert.False(panel.AIFaceSet[2].ActiveSelf);
        Assert.Equal(AvatarInfo.AIFaceInX, face.LocalPosition.X, 2);
    }

    [Fact]
    public void A_long_press_lists_the_seats_cards_in_ascending_order_once_per_press()
    {
        var lists = new ListRecorder();
        w.Controller.cardListWatcher = lists;
        var panel = w.Panel(2);
        w.Gestures.AllOn("test");
        panel.PointerDown();
        // The press lasts 1.6 s in four steps; the steps after the list has opened must not open
        // it again.
        for (int i = 0; i < 4; i++) panel.Step(0.4f);
        panel.PointerUp();
        Assert.Single(lists.Opened);
        Assert.Equal([TableWorld.Medium, TableWorld.Large, TableWorld.Supply1, TableWorld.Supply1], lists.Opened[0].Ids);
        Assert.Equal("Cid" + ConstPhrase.HandCardWatchTitle, lists.Opened[0].Title);
        Assert.Equal(ConstPhrase.HandCardWatchCaption, lists.Opened[0].Caption);
        // With gestures off, even a press of 2 s opens nothing, so the count stays at one.
        w.Gestures.AllOff("test");
        panel.PointerDown();
        panel.Step(2);
        Assert.Single(lists.Opened);
    }

    [Fact]
    public void Death_and_a_taken_artifact_play_on_the_main_queue_and_a_dead_seat_greys()
    {
        // Both deaths are queued together but play in turn: at 0.3 s only the own one runs, at 1.4
        // s the other has started, and its plate, still slate then, has changed by 2.2 s.
        w.Queue(() => Seat(0).Dead());
        w.Queue(() => Seat(2).Dead());
        w.Run(0.3);
        Assert.True(w.Panel(0).effectPlayer!.IsPlaying(Kind.DeadSelf));
        Assert.False(w.Panel(2).effectPlayer!.IsPlaying(Kind.DeadOther));
        w.Run(1.1);
        Assert.True(w.Panel(2).effectPlayer!.IsPlaying(Kind.DeadOther));
        Assert.NotEqual(SeatsPart.PlateGold, w.Panel(0).namebase!.Color);
        Assert.Equal(SeatsPart.PlateSlate, w.Panel(2).namebase!.Color);
        w.Run(0.8);
        Assert.NotEqual(SeatsPart.PlateSlate, w.Panel(2).namebase!.Color);
        w.Hud.GetEntrantAvatar(1)!.GotArtifact(TableWorld.Relic);
        w.Run(0.1);
        Assert.True(w.Panel(1).effectPlayer!.IsPlaying(Kind.OtherGetArtifactUI));
    }

    [Fact]
    public void A_panel_disabled_gives_its_effects_back()
    {
        var panel = w.Panel(1);
        w.Queue(() => Seat(1).Damage(3, 1, 0, 0));
        w.Queue(() => Seat(1).SherdPoint = 4);
        w.Run(0.5);
        // Proves that the damage and the points left effects running; without it the empty lists
        // after disabling would prove nothing.
        Assert.NotEmpty(panel.effectPlayer!.Effects);
        Assert.NotEmpty(panel.spEffectPlayer!.Effects);
        panel.SceneObject.SetActive(false);
        Assert.Empty(panel.effectPlayer.Effects);
        Assert.Empty(panel.spEffectPlayer.Effects);
        Assert.Empty(panel.hpEffectPlayer!.Effects);
    }

    /// <summary>
    /// The steps begin at 2, 5 and 10, and the rows stand on both sides of them; amounts below 2,
    /// negative ones included, stay at step 0. Adding the step to HPHealA relies on the four kinds
    /// being consecutive in the enum.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(9, 2)]
    [InlineData(10, 3)]
    [InlineData(-3, 0)]
    public void Amounts_map_to_the_four_kinds(int amount, int step) =>
        Assert.Equal(Kind.HPHealA + step, AvatarInfo.ByAmount(amount, Kind.HPHealA));

    /// <summary>
    /// Accepts either kind, because which of the two a hit plays is drawn at random.
    /// </summary>
    private static bool Hit(AvatarInfo panel) =>
        panel.effectPlayer!.IsPlaying(Kind.DamageMonster1) || panel.effectPlayer.IsPlaying(Kind.DamageMonster2);

    /// <summary>
    /// Searches inactive objects too and lets bActive decide, which finds a number only while it is
    /// in use under one of the four panels; null means none is shown.
    /// </summary>
    private DamageNum? ShownNumber() =>
        Enumerable.Range(0, 4).SelectMany(i => w.Panel(i).SceneObject.GetComponentsInChildren<DamageNum>(includeInactive: true)).FirstOrDefault(d => d.bActive);

    /// <summary>
    /// Stands in for the card list dialog and keeps what each opening was given, so a test can
    /// check both the content and how often it opened.
    /// </summary>
    private sealed class ListRecorder : ICardListWatcher
    {
        public List<(int[] Ids, string Title, string Caption)> Opened { get; } = [];

        public void Open(int[] viewCardIDs, string title, string caption) => Opened.Add((viewCardIDs, title, caption));

        public void ForceClose()
        {
        }
    }
}
