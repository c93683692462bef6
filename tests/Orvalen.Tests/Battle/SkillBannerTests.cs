/*
 * Plays skill banners through a live host and checks when they appear. The constructor loads two
 * cards and two powers, builds one banner each for the player, the table and the other seats,
 * attaches them to the game, and queues the duel's creation and its first play phase. Tests then
 * queue triggers on the controller, advance whole frames, and read what Watch recorded in shownAt:
 * one time for each change from hidden to shown. Triggers need the models, so they must run as
 * queued actions behind the constructor's own.
 */
using System.Numerics;
using System.Reflection;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;
using Orvalen.TestSupport;

namespace Orvalen.Tests.Battle;

/// <summary>
/// The skill banners on the duel screen's real queue: a headless host of the test's own on a manual clock
/// (0.05 s a frame), the duel's models built and triggered by actions queued on the controller.
/// </summary>
public sealed class SkillBannerTests : IDisposable
{
    private const int Plain = 11;      // power 5: shown to the other seats only outside the play phase
    private const int Flagged = 12;    // power 6: shown to the other seats during the play phase too
    /// <summary>
    /// No card with this id is loaded, so a trigger with it takes the blank-card path.
    /// </summary>
    private const int Unknown = 777;
    private const int Buying = Const.PowerTimingBuying;
    private const string PlainCaption = "購買:2,[獲得時]攻撃:XXを得る。勝利点1";

    private readonly ManualClock clock = new();
    private readonly GameHost host;
    private readonly FrameDriver driver;
    private readonly DuelScope scope;
    private readonly SceneObject screen;
    private readonly BattleController controller;
    private readonly PowerOn powerOn;
    /// <summary>
    /// The constructor adds a list per banner before Watch is registered, because Watch indexes the
    /// dictionary without checking for the key.
    /// </summary>
    private readonly Dictionary<PowerOnEffect, List<double>> shownAt = [];
    /// <summary>
    /// Starts empty; a banner not yet seen reads as hidden, so its first showing counts as a start.
    /// </summary>
    private readonly Dictionary<PowerOnEffect, bool> wasShown = [];

    public SkillBannerTests()
    {
        host = new GameHost(clock, clock);
        driver = new FrameDriver(host, clock, 0.05);
        scope = new DuelScope(PlayerState.Battle);
        Card.InitData(
        [
            new CardParam { id = Plain, name = "炎の剣", power_id = 5, caption = PlainCaption, card_image = "sword", card_material = "fire" },
            new CardParam { id = Flagged, name = "風の盾", power_id = 6, caption = "[獲得時]<b>攻撃</b>:1", card_image = "shield", card_material = "wind" },
        ]);
        // Power 5 leaves effect_other at its default of false. That is the difference behind the
        // test where another seat's power stays unseen in the play phase.
        Power.InitData([new PowerParam { id = 5 }, new PowerParam { id = 6, effect_other = true }]);

        screen = new SceneObject("battle");
        controller = screen.AddComponent<BattleController>();
        var canvas = ScreenBuilder.Canvas("BattleUICanvas", 0);
        powerOn = new PowerOn
        {
            PlayerObj = PowerOnEffect.Build(canvas.Transform, "PlayerPowerOn", new Vector2(-360, -240), false),
            MonsterObj = PowerOnEffect.Build(canvas.Transform, "MonsterPowerOn", new Vector2(0, 280), true),
            OtherPlayerObj = PowerOnEffect.Build(canvas.Transform, "OtherPowerOn", new Vector2(360, 200), false),
        };
        powerOn.Attach(Game.Instance);
        foreach (var banner in Banners) shownAt[banner] = [];
        host.AddPhaseHandler(FramePhase.Tweens, Watch);
        driver.RunFrame();
        // The duel must exist before its play phase starts, and the queue keeps that order; the
        // three frames afterwards let both actions run before a test begins.
        Queue(() => DuelScope.Build(3));
        Queue(() => Game.Instance.StartPlayPhase(60));
        driver.Frames(3);
    }

    public void Dispose()
    {
        // The frame after Destroy runs while the duel scope and the host still exist, so the
        // screen's teardown can still reach them. The host goes last because the driver's frames
        // run on it.
        SceneObject.Destroy(screen);
        driver.RunFrame();
        scope.Dispose();
        host.Dispose();
    }

    private PowerOnEffect[] Banners => [powerOn.PlayerObj, powerOn.MonsterObj, powerOn.OtherPlayerObj];

    private double Now => host.Time.Time;

    // Each banner's starts, seen at the end of every frame.
    private void Watch()
    {
        foreach (var banner in Banners)
        {
            bool shown = banner.Obj!.ActiveSelf;
            // Only the change from hidden to shown counts, so a banner standing for many frames
            // adds one time. Two banners in a row are told apart because the 0.15 s pause between
            // them spans three 0.05 s frames, in which the object is seen hidden.
            if (shown && !wasShown.GetValueOrDefault(banner)) shownAt[banner].Add(Now);
            wasShown[banner] = shown;
        }
    }

    private void Queue(Action action) => controller.Commands += action;

    /// <summary>
    /// Both "seat 1" and "seat 2" fall to the last arm: the other seats share one banner, and with
    /// it one repeat guard.
    /// </summary>
    private PowerOnEffect Banner(string who) => who switch
    {
        "player" => powerOn.PlayerObj,
        "table" => powerOn.MonsterObj,
        _ => powerOn.OtherPlayerObj,
    };

    /// <summary>
    /// Raises the power on the model itself, so the banner is reached through the game's events and
    /// not by a direct call. A name that is not listed means seat 2.
    /// </summary>
    private static void Trigger(string who, int card, int timing, int uid)
    {
        var game = Game.Instance;
        switch (who)
        {
            case "player": game.PlayerEntrant!.PowerOn(card, timing, uid); break;
            case "table": game.Table!.PowerOn(card, timing, uid); break;
            case "seat 1": game.Entrant(1)!.PowerOn(card, timing, uid); break;
            default: game.Entrant(2)!.PowerOn(card, timing, uid); break;
        }
    }

    /// <summary>
    /// Rounds to whole frames, so 1.0 s is 20 frames and 4.0 s is 80. Rounding also keeps a
    /// quotient such as 19.999 from losing a frame.
    /// </summary>
    private void Seconds(double seconds) => driver.Frames((int)Math.Round(seconds / driver.FrameSeconds));

    /// <summary>
    /// The first trigger is always card 12, buying, uid 7. The same values 1 s later are dropped;
    /// another timing or another uid gives a second banner, and so does a gap of exactly 4 s. The
    /// seat is not compared: seat 2 repeating seat 1's trigger after 1 s is dropped as well.
    /// </summary>
    [Theory]
    [InlineData("player", "player", 7, Buying, 1.0, 1)]
    [InlineData("player", "player", 7, Const.PowerTimingDrop, 1.0, 2)]
    [InlineData("player", "player", 8, Buying, 1.0, 2)]
    [InlineData("player", "player", 7, Buying, 4.0, 2)]
    [InlineData("seat 1", "seat 2", 7, Buying, 1.0, 1)]
    [InlineData("seat 1", "seat 2", 7, Buying, 4.0, 2)]
    [InlineData("seat 1", "seat 1", 7, Const.PowerTimingDrop, 1.0, 2)]
    public void The_repeat_guard_drops_the_same_trigger_within_four_seconds(string first, string second, int uid, int timing, double apart, int banners)
    {
        Queue(() => Trigger(first, Flagged, Buying, 7));
        Seconds(apart);
        Queue(() => Trigger(second, Flagged, timing, uid));
        // Long enough for two banners in a row: 2.3 + 0.15 + 2.3 = 4.75 s.
        Seconds(8);

        Assert.Equal(banners, shownAt[Banner(first)].Count);
    }

    [Fact]
    public void Each_banner_keeps_its_own_guard()
    {
        // The three triggers share card, timing and uid within one action, so a guard common to
        // the banners would let only the first through.
        Queue(() =>
        {
            Trigger("player", Flagged, Buying, 7);
            Trigger("seat 1", Flagged, Buying, 7);
            Trigger("table", Flagged, Buying, 7);
        });
        Seconds(4);

        Assert.All(Banners, b => Assert.Single(shownAt[b]));
    }

    [Fact]
    public void Another_seats_power_not_shown_to_others_in_the_play_phase_arms_the_guard_and_shows_nothing()
    {
        // This trigger shows nothing but still starts the 4 s window. The repeat at 1 s falls
        // inside it and is dropped even though the play phase has ended by then. The third, at 4
        // s, shows although the dropped one is only 3 s old, so a dropped trigger does not extend
        // the window.
        Queue(() => Trigger("seat 1", Plain, Buying, 7));
        Seconds(1);
        Queue(() => Game.Instance.EndPlayPhase());
        Queue(() => Trigger("seat 2", Plain, Buying, 7));
        Seconds(3);
        Assert.Empty(shownAt[powerOn.OtherPlayerObj]);

        // Outside the play phase, once the guard has passed, the same power shows.
        Queue(() => Trigger("seat 2", Plain, Buying, 7));
        Seconds(1);
        Assert.Single(shownAt[powerOn.OtherPlayerObj]);
    }

    [Fact]
    public void After_five_play_phases_a_trigger_gives_one_banner_and_every_seat_one_subscription()
    {
        // Four end-and-start pairs on top of the constructor's start make five play phases.
        for (int i = 0; i < 4; i++)
        {
            Queue(() => Game.Instance.EndPlayPhase());
            Queue(() => Game.Instance.StartPlayPhase(60));
        }
        driver.Frames(10);
        // Different uids on different banners, so the guard plays no part in the counts below.
        Queue(() => Trigger("player", Flagged, Buying, 7));
        Queue(() => Trigger("table", Flagged, Buying, 8));
        Queue(() => Trigger("seat 1", Flagged, Buying, 9));
        Seconds(8);

        Assert.All(Banners, b => Assert.Single(shownAt[b]));
        var game = Game.Instance;
        // In the order player, table, seat 1, seat 2. Subscribing again at each phase start
        // without letting go would give 5 here.
        Assert.Equal([1, 1, 1, 1], new[] { Handlers(game.PlayerEntrant!), Handlers(game.Table!), Handlers(game.Entrant(1)!), Handlers(game.Entrant(2)!) });
    }

    // The guard would hide a second subscription from the screen, so count the handlers themselves.
    private static int Handlers(object model) =>
        (model.GetType().GetField("PowerOnEvent", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(model) as Delegate)?.GetInvocationList().Length ?? 0;

    [Fact]
    public void Two_player_banners_play_one_after_another_on_their_lane_while_the_main_queue_goes_on()
    {
        var ran = new List<double>();
        double triggered = 0;
        Queue(() =>
        {
            triggered = Now;
            Trigger("player", Plain, Buying, 7);
            Trigger("player", Flagged, Buying, 8);
        });
        // Five small actions queued behind the triggers. They must finish within 0.5 s of the
        // trigger, while the two banners need more than 4 s; that shows the player's banners run
        // beside the main queue.
        for (int i = 0; i < 5; i++) Queue(() => ran.Add(Now));
        driver.Step("both banners", () => driver.Until("the second banner", () => shownAt[powerOn.PlayerObj].Count == 2, 200));
        // Outlasts the second banner's 2.3 s, so the object is hidden again when the last
        // assertion reads it.
        Seconds(3);

        var starts = shownAt[powerOn.PlayerObj];
        Assert.Equal(2, starts.Count);
        // Starts are seen at frame ends: within a frame of the lane's 2.3 s banner and 0.15 s pause.
        Assert.InRange(starts[1] - starts[0], 2.45 - 0.051, 2.45 + 0.051);
        Assert.Equal(5, ran.Count);
        Assert.All(ran, t => Assert.InRange(t - triggered, 0, 0.5));
        Assert.False(powerOn.PlayerObj.Obj!.ActiveSelf);
    }

    [Fact]
    public void The_tables_banner_holds_the_main_queue_for_its_length()
    {
        // Zero in next means "not run yet". That works because the constructor's frames have
        // already moved the clock past zero.
        double triggered = 0, next = 0;
        Queue(() =>
        {
            triggered = Now;
            Trigger("table", Flagged, Buying, 7);
        });
        Queue(() => next = Now);
        driver.Step("the action behind the banner", () => driver.Until("it ran", () => next > 0, 100));

        // The action behind the banner can only run on a frame, so up to two frames of 0.05 s are
        // allowed above the banner's length.
        Assert.InRange(next - triggered, PowerOnEffect.Length - 0.001, PowerOnEffect.Length + 0.101);
        Assert.False(powerOn.MonsterObj.Obj!.ActiveSelf);
    }

    [Fact]
    public void The_caption_is_typed_in_with_its_trigger_highlighted_and_shown_whole_by_two_point_one_seconds()
    {
        var banner = powerOn.PlayerObj;
        var text = banner.Text!;
        double shown = 0;
        Queue(() => Trigger("player", Plain, Buying, 7));
        driver.Until("the banner", () => banner.Obj!.ActiveSelf);
        shown = shownAt[banner][0];

        Assert.Equal("炎の剣", banner.Name!.Text);
        // Needed beside the equality below: that one would also hold if neither string carried a
        // highlight.
        Assert.Contains("<color=yellow><u>", text.Text, StringComparison.Ordinal);
        Assert.Equal(Card.ID(Plain)!.GetOnCaption(Buying), text.Text);
        Assert.Equal(0, text.VisibleCharacters);

        driver.Until("half way", () => Now - shown >= 1.0);
        // One second into the 2.1 s reveal some characters show, but not yet the whole caption.
        Assert.InRange(text.VisibleCharacters, 1, text.CharacterCount - 1);
        Assert.Equal(1f, banner.Obj!.GetComponent<CanvasGroup>()!.Alpha, 3);
        // The other banners' animations carry other ids: a restart here leaves them hidden.
        Assert.Equal(0f, powerOn.MonsterObj.Obj!.GetComponent<CanvasGroup>()!.Alpha, 3);

        // The clock adds up steps of 0.05, so the sum may fall a hair short of 2.1; the 0.001
        // keeps that from costing another frame.
        driver.Until("the reveal's end", () => Now - shown >= 2.1 - 0.001);
        Assert.Equal(text.CharacterCount, text.VisibleCharacters);

        driver.Until("the banner's end", () => !banner.Obj!.ActiveSelf, 20);
        Assert.Equal(0f, banner.Obj!.GetComponent<CanvasGroup>()!.Alpha, 3);

        // A second banner plays the same kept animations again.
        Queue(() => Trigger("player", Flagged, Buying, 8));
        driver.Until("the second banner", () => banner.Obj!.ActiveSelf);
        driver.Until("shown", () => banner.Obj!.GetComponent<CanvasGroup>()!.Alpha > 0.99f, 10);
    }

    [Fact]
    public void An_unknown_card_shows_the_blank_card_and_a_timing_outside_the_parts_highlights_nothing()
    {
        var banner = powerOn.PlayerObj;
        Queue(() => Trigger("player", Unknown, Buying, 7));
        driver.Until("the blank card's banner", () => banner.Obj!.ActiveSelf);
        Assert.Equal("", banner.Name!.Text);
        Assert.Equal("", RichText.Parse(banner.Text!.Text).PlainText);
        Assert.NotNull(banner.Image!.Sprite);

        // Another card and another uid, so the guard lets it through although the blank card's
        // banner may still be up.
        Queue(() => Trigger("player", Plain, 40, 8));
        // Waits for the name and not for the object, which can still be active from the blank
        // card; only the second banner has a name that is not empty.
        driver.Until("the next banner", () => banner.Name!.Text.Length > 0, 100);
        Assert.Equal("炎の剣", banner.Name!.Text);
        Assert.DoesNotContain("<color=yellow>", banner.Text!.Text, StringComparison.Ordinal);
        Assert.Equal(RichText.Parse(PlainCaption).Count > 0, RichText.Parse(banner.Text.Text).Count > 0);
    }

    [Fact]
    public void Without_master_data_the_banner_is_logged_and_skipped()
    {
        // Binding a fresh context hides the card data the constructor loaded, and disposing it
        // ends the binding. The banner is made with new and not with Build, so playEffect has to
        // give up before it needs any scene objects.
        using var world = ClientContext.Bind(new ClientContext());
        using var capture = Logger.Capture();
        var banner = new PowerOnEffect();

        banner.playEffect(Plain, Buying);

        Assert.True(capture.Contains("no card master data"));
    }

    /// <summary>
    /// The map has one entry more than the caption has UTF-16 units: entry i is the number of
    /// visible characters once i units are typed. In "&lt;b&gt;a&lt;/b&gt;b" the tag's three units
    /// add nothing, "a" makes 1 at entry 4, the closing tag holds it, and "b" makes 2 at entry 9. A
    /// sprite tag counts as one character from its first unit, an unknown tag such as &lt;x&gt;
    /// counts as plain text, and a surrogate pair counts once.
    /// </summary>
    [Theory]
    [InlineData("abc", new[] { 0, 1, 2, 3 })]
    [InlineData("<b>a</b>b", new[] { 0, 0, 0, 0, 1, 1, 1, 1, 1, 2 })]
    [InlineData("a<sprite index=1>", new[] { 0, 1, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2 })]
    [InlineData("a<x>", new[] { 0, 1, 2, 3, 4 })]
    [InlineData("😀b", new[] { 0, 1, 1, 2 })]
    public void The_reveal_counts_markup_the_label_counts_what_it_shows(string caption, int[] expected)
    {
        var map = PowerOnEffect.RevealMapOf(caption);

        Assert.Equal(expected, map);
        // The last entry must equal the label's own count, or a finished reveal would leave the
        // end of the caption hidden.
        Assert.Equal(RichText.Parse(caption).Count, map[^1]);
    }

    [Fact]
    public void The_caption_icons_are_drawn_for_every_label_once_installed()
    {
        CaptionIcons.Install();
        // Installing twice is deliberate: the second call must leave the icons working.
        CaptionIcons.Install();
        int[] icons = [CaptionIcons.Die, CaptionIcons.Run, CaptionIcons.Victory, CaptionIcons.Purchase, CaptionIcons.Attack];

        var sprites = icons.Select(i => Label.IconAtlas!(i)).ToList();
        Assert.All(sprites, s => Assert.NotNull(s));
        // Five different sprites, so no two icon ids share a drawing.
        Assert.Equal(icons.Length, sprites.Distinct().Count());
        Assert.Equal(icons.Select(CaptionIcons.Lookup), sprites);
    }
}
