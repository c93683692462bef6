/*
 * Checks the alert panel through a RootWorld whose frames the tests step by hand. Show hands over
 * a message, the next step sets up its text and buttons, Hide with a button index stands for a
 * press, and the callback's effect is read after a further step. Panel wraps one world for each
 * test, reads the alert's state from it, and gathers the names of the callbacks that ran.
 */
using Orvalen.Engine;
using Orvalen.Shell;
using Orvalen.Tests.Models;
using Buttons = Orvalen.Shell.Alerter.Buttons;
using State = Orvalen.Shell.MainController.SceneState;

namespace Orvalen.Tests.Shell;

/// <summary>The alert panel of the root's scene, frame by frame at 0.1 s; a message is set up at the next animation update.</summary>
public class AlerterTests
{
    private sealed class Panel : IDisposable
    {
        public Panel() => World = new RootWorld();

        public RootWorld World { get; }

        public Alerter Alerter => World.Alerter;

        public List<string> Ran { get; } = [];

        /// <summary>
        /// Builds a callback that records its name when run, so Ran shows which callbacks ran, how
        /// often and in what order.
        /// </summary>
        public Action Note(string name) => () => Ran.Add(name);

        public string Text => Find<Label>(Alerter.TextName).Text;

        public string Title => Alerter.TitleText!.Text;

        public bool Blocked => Alerter.DontTouchScreen!.Enabled;

        /// <summary>The label of each button by index, "-" for a hidden one, joined by "|".</summary>
        public string Buttons => string.Join('|', Alerter.AlertButtons.Select((b, i) => b.SceneObject.ActiveSelf ? Alerter.ButtonTexts[i].Text : "-"));

        public float PanelY => World.Host.FindByName(Alerter.PanelName)!.Transform.Position.Y;

        public T Find<T>(string name) where T : class => World.Host.FindByName(name)!.GetComponent<T>()!;

        public void Steps(int frames) => World.Steps(frames);

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void An_OK_alert_without_callback_has_the_close_button_and_closing_runs_nothing()
    {
        using var p = new Panel();
        float hidden = p.PanelY;
        p.Alerter.Show("メッセージ", null);
        Assert.Equal("Alert", p.Title);
        p.Steps(1);
        Assert.Equal("メッセージ", p.Text);
        Assert.Equal("閉じる|-", p.Buttons);
        Assert.True(p.Blocked);
        // With the step above this makes four frames, 0.4 s, by which the slide in and the fade to
        // half opacity are done.
        p.Steps(3);
        Assert.Equal(p.Alerter.ShowPos!.Position.Y, p.PanelY, 0.01f);
        Assert.Equal(0.5f, p.Alerter.DontTouchScreen!.Color.A, 0.01f);
        p.Alerter.Hide(0);
        p.Steps(4);
        Assert.False(p.Blocked);
        Assert.Equal(hidden, p.PanelY, 0.01f);
        Assert.Empty(p.Ran);
    }

    /// <summary>
    /// Index 0 is the only button of an OK alert and runs the first callback, but in a YesNo alert
    /// it is No and runs the second. A hidden button's index runs nothing, even when callbacks were
    /// given, as with NON.
    /// </summary>
    [Theory]
    [InlineData(Buttons.OK, 0, "ok")]
    [InlineData(Buttons.OK, 1, null)]
    [InlineData(Buttons.YesNo, 0, "no")]
    [InlineData(Buttons.YesNo, 1, "yes")]
    [InlineData(Buttons.NON, 0, null)]
    public void Each_button_runs_its_own_callback_once(Buttons buttons, int pressed, string? expected)
    {
        using var p = new Panel();
        p.Alerter.Show("Question", "本当に？", buttons, p.Note(buttons == Buttons.OK ? "ok" : "yes"), p.Note("no"));
        p.Steps(1);
        p.Alerter.Hide(pressed);
        p.Steps(1);
        p.Alerter.Hide(pressed);
        p.Steps(1);
        Assert.Equal(expected is null ? [] : new[] { expected }, p.Ran);
        Assert.Equal("Question", p.Title);
    }

    [Fact]
    public void The_buttons_follow_the_message_kind_also_right_after_a_panel_without_buttons()
    {
        using var p = new Panel();
        p.Alerter.Show("続行できません", Buttons.NON, null, null);
        p.Steps(1);
        Assert.Equal("-|-", p.Buttons);
        // No Hide comes between the messages: each Show replaces the last, and buttons hidden for
        // NON must come back.
        p.Alerter.Show("OK?", Buttons.OK, null, null);
        p.Steps(1);
        Assert.Equal("閉じる|-", p.Buttons);
        p.Alerter.Show("NON again", Buttons.NON, null, null);
        p.Steps(1);
        p.Alerter.Show("Yes or no", Buttons.YesNo, null, null);
        p.Steps(1);
        Assert.Equal("No|Yes", p.Buttons);
    }

    [Fact]
    public void Of_two_alerts_shown_in_one_frame_the_second_is_shown_and_only_its_callbacks_run()
    {
        using var p = new Panel();
        p.Alerter.Show("first", Buttons.YesNo, p.Note("first yes"), p.Note("first no"));
        p.Alerter.Show("second", p.Note("second ok"));
        p.Steps(1);
        Assert.Equal("second", p.Text);
        Assert.Equal("閉じる|-", p.Buttons);
        // The second alert has no button 1, so this press must run nothing; had the first alert's
        // callbacks survived, it would record "first yes".
        p.Alerter.Hide(1);
        p.Alerter.Hide(0);
        p.Steps(1);
        Assert.Equal(["second ok"], p.Ran);
    }

    [Fact]
    public void A_callback_that_shows_another_alert_slides_it_in_with_its_own_callbacks()
    {
        using var p = new Panel();
        p.Alerter.Show("one", () => p.Alerter.Show("two", p.Note("two closed")));
        p.Steps(3);
        p.Alerter.Hide(0);
        // Two frames are allowed: closing "one" runs the callback that shows "two", whose text
        // waits for an animation update.
        p.Steps(1);
        p.Steps(1);
        Assert.Equal("two", p.Text);
        Assert.True(p.Blocked);
        p.Steps(3);
        Assert.Equal(p.Alerter.ShowPos!.Position.Y, p.PanelY, 0.01f);
        p.Alerter.Hide(0);
        p.Steps(1);
        Assert.Equal(["two closed"], p.Ran);
    }

    /// <summary>
    /// Lobby is the contrast: gestures stay on there with the alert open, so the stop depends on
    /// the screen.
    /// </summary>
    [Theory]
    [InlineData(State.Battle, true)]
    [InlineData(State.DeckEdit, true)]
    [InlineData(State.Lobby, false)]
    public void On_the_duel_and_deck_editor_screens_an_alert_stops_the_gestures_until_it_closes(State screen, bool stops)
    {
        using var p = new Panel();
        p.World.Root.SwitchState(screen, true);
        var gestures = InputGestureManager.Instance!;
        p.Alerter.Show("通信エラー", null);
        p.Steps(1);
        Assert.Equal(stops, gestures.IsAllOff);
        p.Alerter.Hide(0);
        p.Steps(1);
        Assert.False(gestures.IsAllOff);
    }

    [Fact]
    public void The_scene_wires_button_0_and_button_1_to_hide_with_their_index()
    {
        using var p = new Panel();
        p.Alerter.Show("?", Buttons.YesNo, p.Note("yes"), p.Note("no"));
        p.Steps(1);
        // The clicks go through the scene's own wiring instead of calling Hide. Swapped indexes
        // would record "no" before "yes".
        p.Alerter.AlertButtons[1].OnClick.Invoke();
        p.Steps(1);
        p.Alerter.Show("?", Buttons.YesNo, p.Note("yes"), p.Note("no"));
        p.Steps(1);
        p.Alerter.AlertButtons[0].OnClick.Invoke();
        p.Steps(1);
        Assert.Equal(["yes", "no"], p.Ran);
    }
}
