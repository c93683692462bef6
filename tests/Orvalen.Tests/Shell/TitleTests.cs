/*
 * Drives the title and restart screens with a player who is already logged in, and checks what
 * they show and which screen is loaded next. Each test makes its own World, which brings the root
 * to Title and steps until the title controller can be found. The test then touches, sets the
 * player's state or invokes a button, steps further, and reads the root's state, the loaded
 * screens and the fade.
 */
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;
using Orvalen.Tests.Models;
using State = Orvalen.Shell.MainController.SceneState;

namespace Orvalen.Tests.Shell;

/// <summary>The title and restart screens on the root's scene, with empty duel and lobby screens to go to.</summary>
public class TitleTests
{
    private sealed class World : IDisposable
    {
        /// <summary>
        /// The scenes are registered before the switch that loads one, and the login precedes Title
        /// so that its label has an id to show: 1234 appears there as 111234. The controller is
        /// looked up only after the 20 steps, once the screen has been built.
        /// </summary>
        public World(int? lang = null)
        {
            Inner = new RootWorld(storedLang: lang);
            StartUpScenes.Register(Inner.Host);
            Inner.Player.LoginSuccess(1234, "00ff");
            Inner.Root.SwitchState(State.Title, true);
            Inner.Steps(20);
            Title = Inner.Host.FindOfType<TitleController>()!;
        }

        public RootWorld Inner { get; }

        public TitleController Title { get; }

        public void Dispose() => Inner.Dispose();
    }

    /// <summary>
    /// With no stored language the first logo is expected, [true, false]; with language 1 the
    /// second, [false, true]. Comparing the whole sequence also fixes the number of logos at two.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(1, 1)]
    public void The_title_shows_only_the_logo_of_the_players_language_and_the_version_with_the_display_id(int? lang, int shown)
    {
        using var w = new World(lang);
        Assert.Equal([shown == 0, shown == 1], w.Title.title.Select(t => t.ActiveSelf));
        Assert.Equal("1.00.0\nPlayerID:111234", w.Title.version!.Text);
        Assert.Equal("Build No.1", w.Inner.Host.FindOfType<BuildInfo>()!.BuildInfoText!.Text);
    }

    [Fact]
    public void A_touch_before_the_avatar_is_known_waits_then_a_ready_avatar_goes_to_the_lobby()
    {
        using var w = new World();
        w.Title.Touch();
        w.Inner.Steps(10);
        // The touch alone must not leave Title; it is the state set next that lets the waiting
        // touch go on.
        Assert.Equal(State.Title, w.Inner.Root.State);
        w.Inner.Player.SetState(PlayerState.AvatarReady);
        w.Inner.Steps(30);
        Assert.Equal(["Lobby"], w.Inner.LoadedScreens);
        // 0 is the uncovered screen; the tutorial path below ends at 1, still covered.
        Assert.Equal(0f, w.Inner.Fade.CutoutRange);
    }

    [Fact]
    public void Two_touches_without_an_avatar_start_the_tutorial_duel_once_and_leave_the_screen_covered()
    {
        using var w = new World();
        w.Title.Touch();
        w.Title.Touch();
        w.Inner.Player.SetState(PlayerState.AvatarRegister);
        w.Inner.Steps(30);
        Assert.Equal(PlayerState.Tutorial, w.Inner.Player.GetState());
        Assert.Equal(["Battle"], w.Inner.LoadedScreens);
        // The loaded screens would not tell one start from two, so the record of builds must hold
        // exactly one Battle entry.
        Assert.Single(w.Inner.Built, b => b.StartsWith("Battle", StringComparison.Ordinal));
        Assert.Equal(1f, w.Inner.Fade.CutoutRange);
    }

    [Fact]
    public void The_touch_area_covers_the_title_screen()
    {
        using var w = new World();
        var area = w.Inner.Host.FindByName(StartUpScenes.TouchAreaName)!.GetComponent<Button>()!;
        w.Inner.Player.SetState(PlayerState.AvatarReady);
        // Clicks the button found by name instead of calling Touch, so its size and wiring to the
        // title count too.
        area.OnClick.Invoke();
        w.Inner.Steps(30);
        Assert.Equal(["Lobby"], w.Inner.LoadedScreens);
    }

    [Fact]
    public void The_restart_button_goes_dead_restarts_at_the_login_step_and_switches_to_the_title()
    {
        using var w = new World();
        w.Inner.Root.serverState = 0;
        w.Inner.Root.maintenanceInfo = "restarted";
        w.Inner.Root.SwitchState(State.Restart, true);
        w.Inner.Steps(20);
        var restart = w.Inner.Host.FindOfType<RestartController>()!;
        restart.RestartButton!.OnClick.Invoke();
        // Checked before any further step: the click itself must disable the button and change the
        // state, while the Title screen is loaded only during the steps that follow.
        Assert.False(restart.RestartButton.Interactable);
        Assert.Equal(State.Title, w.Inner.Root.State);
        w.Inner.Steps(20);
        Assert.Equal(["Title"], w.Inner.LoadedScreens);
        Assert.Equal("restarted", w.Inner.Host.FindByName(Alerter.TextName)!.GetComponent<Label>()!.Text);
    }
}
