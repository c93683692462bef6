/*
 * Checks the HUD of the own seat during a play phase, mostly by starting a phase through the
 * duel's queue and reading the timer, buttons, captions and relay calls. Two clocks are used:
 * w.Run and w.Driver advance the whole world by frames, while w.Hud.Step hands the HUD a chosen
 * amount of time for the idle glow and the long press. Turn ends are judged by w.RelayLines, the
 * calls that would go to the server. The fake at the end supplies the tutorial's answers through
 * TutorialSeatSeams.Current.
 */
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Tests.Battle.Seats;

/// <summary>The HUD in the seat area's world: the play-phase timer, the turn counter, the idle glow, the turn end, the select-end button and the bury list.</summary>
public sealed class EntrantUITests : IDisposable
{
    private readonly SeatWorld w = new();

    public EntrantUITests()
    {
        ConstPhrase.InitializeLocalization();
        w.SetUpDuel();
    }

    public void Dispose() => w.Dispose();

    private EntrantUI.UIActiveTimer Timer => w.Hud.timer;

    /// <summary>
    /// Read from the first bar only; it shrinks from maxWidth to minWidth as the phase runs.
    /// </summary>
    private float BarWidth => Timer.timerBars[0].SizeDelta.X;

    /// <summary>
    /// The mark is set inside the queued action, so w.Since counts from the moment the phase
    /// starts, not from when it was queued.
    /// </summary>
    private void StartPhase(int seconds) => w.Queue(() =>
    {
        w.Mark();
        Game.Instance.StartPlayPhase(seconds);
    });

    /// <summary>
    /// Returns the phase time at which the condition first holds. 2500 frames of 0.02 s are 50 s,
    /// enough for a phase of 30 s with its fade.
    /// </summary>
    private double When(string what, Func<bool> condition, int maxFrames = 2500)
    {
        w.Driver.Until(what, condition, maxFrames);
        return w.Since;
    }

    // A tween starts at the first frame after the code that built it: a frame of 0.02 s late per sequence in the chain
    // (the time-up's sequence is built by the timer's own last step), never early.
    private static void AtFrame(double expected, double actual) => Assert.InRange(actual, expected - 0.001, expected + 0.041);

    [Fact]
    public void A_30_s_phase_pulses_from_21_s_signs_time_up_at_30_2_s_and_fades_the_timer_a_second_later()
    {
        StartPhase(30);
        AtFrame(21.0, When("the pulse", () => Timer.IsPulsing));
        Assert.False(Timer.timeUp!.SceneObject.ActiveSelf);
        // The sign comes 0.2 s after the phase's length; the pulse stops 1 s after the sign and
        // the fade is over 0.4 s after that.
        AtFrame(30.2, When("the time-up sign", () => Timer.timeUp.SceneObject.ActiveSelf));
        Assert.False(Timer.IsActive);
        AtFrame(31.2, When("the pulse stops", () => !Timer.IsPulsing));
        AtFrame(31.6, When("the timer faded", () => Timer.timerCanvas!.Alpha <= 0.001f));
        // The sign stays until the next phase.
        Assert.True(Timer.timeUp.SceneObject.ActiveSelf);
        Assert.Equal(Timer.minWidth, BarWidth, 2);
    }

    [Fact]
    public void A_phase_the_server_ends_early_shows_no_time_up_sign()
    {
        StartPhase(30);
        w.Run(5);
        // Ends the phase after 5 of its 30 s, so the timer must fade without passing through its
        // time-up step.
        w.Queue(Game.Instance.EndPlayPhase);
        w.Run(2);
        Assert.False(Timer.timeUp!.SceneObject.ActiveSelf);
        Assert.Equal(0f, Timer.timerCanvas!.Alpha, 3);
        Assert.False(Timer.IsActive);
    }

    [Theory]
    // A phase restarted shortly after the last one's time-up, with and without the pulse on at the restart.
    [InlineData(1, 1.5)]
    [InlineData(2, 2.5)]
    [InlineData(2, 1.6)]
    public void A_restart_within_the_time_ups_fade_keeps_neither_the_old_pulse_nor_the_old_fade(int first, double restartAt)
    {
        // A first phase of 1 s signs time up at 1.2 s and would finish fading at 2.6 s, so a
        // restart at 1.5 s falls into the fade. With 2 s the sign is due at 2.2 s: a restart at
        // 2.5 s comes after it, one at 1.6 s before it.
        StartPhase(first);
        w.Driver.Until("the restart time", () => w.Since >= restartAt - 0.001, 500);
        StartPhase(30);
        w.Run(0.1);
        Assert.False(Timer.IsPulsing);
        Assert.False(Timer.timeUp!.SceneObject.ActiveSelf);
        // Long enough for the leftovers of the first phase to have done their work: in the first
        // case this is 4.1 s after its start, past the 2.6 s at which its fade would have hidden
        // the timer.
        w.Run(2.5);
        Assert.Equal(1f, Timer.timerCanvas!.Alpha, 3);
        Assert.True(Timer.IsActive);
        Assert.False(Timer.IsPulsing);
        Assert.False(Timer.timeUp.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Pausing_holds_the_bars_but_not_the_pulse_and_resuming_lets_them_run_on()
    {
        StartPhase(10);
        // The pause must come while the pulse is on, or the check that the pulse goes on would
        // have nothing to see.
        When("the pulse", () => Timer.IsPulsing);
        w.Run(0.5);
        Timer.Pause(false);
        float held = BarWidth;
        float hurry = Timer.harryUp!.Color.A;
        w.Run(1.3);
        Assert.Equal(held, BarWidth, 3);
        Assert.NotEqual(hurry, Timer.harryUp.Color.A, 2);
        Assert.True(Timer.IsPulsing);
        Timer.Resume(false);
        w.Run(1);
        Assert.True(BarWidth < held - 10, $"{BarWidth} against {held}");
    }

    /// <summary>
    /// A time of -1 marks the row where no time-up is expected. A length of -5 is logged and runs
    /// as 0, so its sign comes at 0.2 s like that of 0.
    /// </summary>
    [Theory]
    [InlineData(-5, 0.2, true)]
    [InlineData(0, 0.2, false)]
    [InlineData(2147483647, -1, false)]
    public void Phase_lengths_below_zero_count_as_zero_and_the_longest_runs(int seconds, double timeUpAt, bool logged)
    {
        using var log = Logger.Capture();
        StartPhase(seconds);
        w.Run(0.05);
        Assert.Equal(logged, log.Contains("counts as 0 s"));
        if (timeUpAt >= 0)
        {
            AtFrame(timeUpAt, When("the time-up sign", () => Timer.timeUp!.SceneObject.ActiveSelf));
            return;
        }
        w.Run(3);
        Assert.True(Timer.IsActive);
        // Three seconds of the longest phase are too little to move the bar visibly, but an
        // overflow in the timer's arithmetic would show as a wrong width or an early end.
        Assert.Equal(Timer.maxWidth, BarWidth, 0);
        Assert.False(Timer.timeUp!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Two_play_phases_count_two_in_the_turn_text_over_the_turn_limit()
    {
        Assert.Equal(("0", "15"), (w.Hud.turnSign!.Text, w.Hud.maxTurnSign!.Text));
        StartPhase(20);
        w.Run(0.1);
        StartPhase(20);
        w.Run(0.1);
        Assert.Equal(("2", "15"), (w.Hud.turnSign.Text, w.Hud.maxTurnSign.Text));
    }

    public static TheoryData<string, float, float, bool> IdleCases => new()
    {
        // case, idle seconds, then a frame of, glow expected
        { "10 s", 10f, 0f, false },
        { "a frame more", 10f, 0.02f, true },
        { "tutorial", 10f, 0.02f, false },
        { "gestures off", 10f, 0.02f, false },
        { "button off", 10f, 0.02f, false },
        { "drop resets", 10f, 0.02f, false },
        { "phase ends", 10f, 0.02f, false },
    };

    [Theory]
    [MemberData(nameof(IdleCases))]
    public void The_idle_glow_lights_after_more_than_10_s_without_a_drop_only_where_it_may(string kind, float idle, float more, bool glow)
    {
        StartPhase(60);
        w.Settle();
        // Clears the idle time gathered while settling, so only the steps below count.
        w.Hud.ResetHandoffTime();
        // Stops at 9 s to let the case change something, then goes on to exactly 10 s and a frame
        // more. After a drop at 9 s the idle time ends at 1.02 s, well short of the limit.
        w.Hud.Step(idle - 1);
        switch (kind)
        {
            case "tutorial": Player.Instance.SetState(PlayerState.Tutorial); break;
            case "gestures off": w.Gestures.AllOff("test"); break;
            case "button off": w.Hud.turnEndButton!.Interactable = false; break;
            case "drop resets": w.Hud.ResetHandoffTime(); break;
            case "phase ends":
                w.Hud.Step(1);
                w.Hud.Step(0.02f);
                Assert.True(w.Hud.IdleGlowOn);
                // This case first gets the glow lit at 10.02 s, then ends the phase by calling the
                // handler directly; it returns early, so the row's expected value is not used.
                w.Hud.EndPlayPhaseHandler(Game.Instance, EventArgs.Empty);
                Assert.False(w.Hud.IdleGlowOn);
                return;
        }
        w.Hud.Step(1);
        w.Hud.Step(more);
        Assert.Equal(glow, w.Hud.IdleGlowOn);
    }

    public static TheoryData<string> Refusals => ["no duel screen", "selection dialog open", "gestures off", "tutorial before its end-turn phase"];

    [Theory]
    [MemberData(nameof(Refusals))]
    public void The_turn_end_press_is_refused_silently(string refusal)
    {
        StartPhase(60);
        w.Settle();
        var seams = new FakeTutorialSeams { EndTurn = false };
        switch (refusal)
        {
            case "no duel screen":
                Orvalen.Engine.SceneObject.Destroy(w.Controller.SceneObject);
                w.Driver.RunFrame();
                // Gestures and button are switched on again, so that the missing duel screen is
                // the only thing left to refuse the press.
                w.Gestures.AllOn("test");
                w.Hud.turnEndButton!.Interactable = true;
                break;
            case "selection dialog open": w.Controller.IsCardSelectorOpened = true; break;
            case "gestures off": w.Gestures.AllOff("test"); break;
            default:
                TutorialSeatSeams.Current = seams;
                Player.Instance.SetState(PlayerState.Tutorial);
                break;
        }
        w.Hud.OnPlayerTurnEnd();
        Assert.DoesNotContain("CsEntrantOnCancelAction", w.RelayLines);
        // A refusal must leave the button usable and play no button sound, besides sending
        // nothing.
        Assert.True(w.Hud.TurnEndEnabled);
        Assert.DoesNotContain(w.Sounds, s => s.EndsWith("Button2", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_turn_end_press_and_the_own_death_end_the_turn_through_the_relay(bool byDeath)
    {
        StartPhase(60);
        w.Settle();
        // More than 10 s idle lights the glow first, so that the turn end has something to put
        // out.
        w.Hud.Step(10.5f);
        Assert.True(w.Hud.IdleGlowOn);
        if (byDeath) w.Queue(() => w.Own.Dead());
        else w.Hud.OnPlayerTurnEnd();
        w.Run(0.1);
        // Compares the whole list, so a second cancel sent for the same turn end would fail too.
        Assert.Equal(["CsEntrantOnCancelAction"], w.RelayLines);
        Assert.False(w.Hud.TurnEndEnabled);
        Assert.False(w.Hud.IdleGlowOn);
        Assert.Contains(w.Sounds, s => s.EndsWith("Button2", StringComparison.Ordinal));
    }

    [Fact]
    public void The_tutorial_ends_the_turn_in_its_end_turn_phases()
    {
        StartPhase(60);
        w.Settle();
        TutorialSeatSeams.Current = new FakeTutorialSeams { EndTurn = true };
        Player.Instance.SetState(PlayerState.Tutorial);
        w.Hud.OnPlayerTurnEnd();
        Assert.Equal(["CsEntrantOnCancelAction"], w.RelayLines);
    }

    [Fact]
    public void The_select_end_button_fades_in_with_its_caption_runs_its_action_once_pressed_and_fades_out()
    {
        StartPhase(60);
        w.Settle();
        var group = w.Hud.selectEndButton!;
        var ran = new List<string>();
        // Set before the prompt starts; the press runs it, and building the end tween clears it.
        w.Hud.SelectEndButtonAction = () => ran.Add("sent");
        var start = w.Hud.StartSelectCardTween(110, 0, 2);
        // Built, nothing shown yet; played, the steps in order.
        Assert.Equal(0f, group.Alpha);
        w.Run(0.06);
        Assert.Equal("保持するカードを選んで下さい(必須2枚)", w.Hud.selectCaption!.Text);
        Assert.False(w.Hud.TurnEndEnabled);
        Assert.False(group.Interactable);
        w.Run(0.1);
        // Fully shown 0.16 s after the start; before that the button is visible in part at most
        // and takes no press.
        Assert.Equal((1f, true, true), (group.Alpha, group.Interactable, group.BlocksRaycasts));
        Assert.True(start.IsComplete || !start.IsActive);

        w.Hud.OnSelectEndButton();
        Assert.Equal(["sent"], ran);
        // Pressing stops the button from taking clicks, so one prompt is not answered twice;
        // EnableButton lets it be pressed again.
        Assert.False(group.BlocksRaycasts);
        w.Hud.EnableButton();
        Assert.True(group.BlocksRaycasts);

        w.Hud.EndSelectCardTween();
        // The action is gone as soon as the end is built, before the 0.2 s in which the button
        // fades and the turn-end button returns.
        Assert.Null(w.Hud.SelectEndButtonAction);
        w.Run(0.2);
        Assert.Equal((0f, false, false), (group.Alpha, group.Interactable, group.BlocksRaycasts));
        Assert.True(w.Hud.TurnEndEnabled);
    }

    /// <summary>
    /// Four paths: a power with a count in its caption, the dice prompt without one, -1 for no
    /// caption at all, and an id with no phrase, which falls back to NoSelectPhrase.
    /// </summary>
    [Theory]
    [InlineData(110, 1, 3, "保持するカードを選んで下さい(必須3枚)")]
    [InlineData(5, 0, 2, "保持するカードを選んで下さい")]
    [InlineData(-1, 1, 1, "")]
    [InlineData(999999, 1, 1, ConstPhrase.NoSelectPhrase)]
    public void The_caption_puts_the_must_count_in_the_mark_and_the_dice_prompt_has_none(int powerId, int may, int must, string caption) =>
        Assert.Equal(caption, EntrantUI.SelectCaption(powerId, may, must));

    [Fact]
    public void A_long_press_on_the_bury_area_lists_the_buried_cards_once_per_press()
    {
        StartPhase(60);
        w.Settle();
        w.Hud.PointerDown();
        // 2.5 s of pressing open one list. Releasing starts the count anew: the second press has
        // opened nothing at 0.9 s and opens its list by 1.1 s.
        for (int i = 0; i < 5; i++) w.Hud.Step(0.5f);
        w.Hud.PointerUp();
        w.Hud.PointerDown();
        w.Hud.Step(0.9f);
        Assert.Single(w.Lists.Calls);
        w.Hud.Step(0.2f);
        Assert.Equal(["list open " + ConstPhrase.BurryCardWatchTitle, "list open " + ConstPhrase.BurryCardWatchTitle], w.Lists.Calls);
    }
}

/// <summary>The tutorial server's seat seams with the answers the test sets.</summary>
internal sealed class FakeTutorialSeams : ITutorialSeatSeams
{
    /// <summary>
    /// False unless a test sets it, so in the tutorial state the turn end is refused by default.
    /// </summary>
    public bool EndTurn { get; set; }

    public int[] Parts { get; set; } = [];

    /// <summary>
    /// Counts the requests for parts, which lets a test tell how many seats were given a tutorial
    /// look.
    /// </summary>
    public int Asked { get; private set; }

    public int[] GetTutorialRandomAvatarPartsSet()
    {
        Asked++;
        return Parts;
    }

    public bool IsEndTurnEnable() => EndTurn;
}
