/*
 * Drives the root controller through RootWorld, a headless host with a manual clock, and checks
 * screen switches, session reconnects, language, alerts, boot and quitting. A test typically
 * builds a world, calls the controller, steps frames and then reads the fade, the loaded scenes or
 * the alert panel. Much of the work lands only in a later frame, so the number of steps before an
 * assertion is part of what is tested. RootWorld's constructor sets the controller's static seams,
 * so a test that wants another value must set it after making the world.
 */
using System.Collections;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;
using Orvalen.Tests.Models;
using State = Orvalen.Shell.MainController.SceneState;

namespace Orvalen.Tests.Shell;

/// <summary>
/// The root controller's switches, frame by frame at 1/16 s, so the 0.3 s cover ends inside the fifth
/// frame and no step lands on a boundary. Shares the phrase tables' collection: both read the language.
/// </summary>
public class RootControllerTests
{
    /// <summary>
    /// A 0.3 s cover takes 0.3 / 0.0625 = 4.8 frames, hence the 4.8 in the expected values; a 1 s
    /// uncover takes exactly 16.
    /// </summary>
    private const double Frame = 0.0625;

    [Fact]
    public void A_switch_covers_in_0_3_s_loads_the_screen_and_uncovers_in_1_s()
    {
        using var w = new RootWorld();
        w.Root.SwitchState(State.Title, true);
        Assert.Equal(State.Title, w.Root.State);
        var covered = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            w.Step(Frame);
            covered.Add(w.Fade.CutoutRange);
        }
        // The last value is clamped: five frames would give 5 / 4.8, but the cutout stops at 1.
        Assert.Equal([1 / 4.8f, 2 / 4.8f, 3 / 4.8f, 4 / 4.8f, 1f], covered, new FloatTolerance(1e-4f));
        // Full cover is reached in the fifth frame and the builder runs in the sixth, so no screen
        // is built while the cover is still closing.
        Assert.Empty(w.Built);
        w.Step(Frame);
        Assert.Equal(["Title@" + w.Frame], w.Built);
        // The uncover started as the cover ended: nine frames in, 9/16 of it is done.
        w.Steps(8, Frame);
        Assert.Equal(1 - 9 / 16f, w.Fade.CutoutRange, 1e-4f);
        // That makes 19 frames of a 16-frame uncover, so the cutout rests at 0 and the image is
        // switched off.
        w.Steps(10, Frame);
        Assert.Equal(0f, w.Fade.CutoutRange);
        Assert.False(w.Host.FindByName("FadeImage")!.GetComponent<Image>()!.Enabled);
    }

    [Fact]
    public void A_second_switch_within_the_cover_cancels_the_first_and_covers_on_from_where_it_stood()
    {
        using var w = new RootWorld();
        w.Root.SwitchState(State.Title, true);
        w.Steps(2, Frame);
        w.Root.SwitchState(State.Lobby, true);
        Assert.Equal(State.Lobby, w.Root.State);
        // From 2/4.8 covered the rest takes 0.175 s: done in the third frame.
        w.Steps(2, Frame);
        Assert.True(w.Fade.CutoutRange < 1f);
        w.Step(Frame);
        Assert.Equal(1f, w.Fade.CutoutRange);
        w.Steps(40, Frame);
        // 40 frames are 2.5 s, long enough for a load left over from the first switch to show up.
        // Only Lobby is built, so cancelling the cover also dropped the load of Title.
        Assert.Equal(["Lobby"], w.Built.Select(b => b.Split('@')[0]));
        Assert.Equal(["Lobby"], w.LoadedScreens);
    }

    [Fact]
    public void Download_loads_in_the_next_frame_without_the_cover_whatever_the_flag()
    {
        foreach (var fadeOut in new[] { true, false })
        {
            using var w = new RootWorld();
            w.Root.SwitchState(State.Download, fadeOut);
            w.Step(Frame);
            // Built holds the frame in which the builder ran, so a match with the current frame
            // proves that one step was enough, where a covered switch needs six.
            Assert.Equal(["Download@" + w.Frame], w.Built);
            w.Steps(20, Frame);
            Assert.Equal(0f, w.Fade.CutoutRange);
        }
    }

    [Fact]
    public void A_switch_without_fade_out_leaves_the_new_screen_covered_for_it_to_uncover()
    {
        using var w = new RootWorld();
        w.Root.SwitchState(State.Battle, false);
        // 60 frames are 3.75 s, well beyond a cover and a 1 s uncover together, so a cutout still
        // at 1 means that no uncover was started.
        w.Steps(60, Frame);
        Assert.Equal(["Battle"], w.LoadedScreens);
        Assert.Equal(1f, w.Fade.CutoutRange);
        w.Root.FadeOut(1f, null);
        w.Steps(17, Frame);
        Assert.Equal(0f, w.Fade.CutoutRange);
    }

    [Fact]
    public void Each_switch_unloads_every_screen_and_keeps_the_root_scene()
    {
        using var w = new RootWorld();
        w.Root.SwitchState(State.Title, true);
        w.Steps(30, Frame);
        w.Root.SwitchState(State.DeckEdit, true);
        w.Steps(30, Frame);
        Assert.Equal(["DeckEdit"], w.LoadedScreens);
        // LoadedScreens filters the root scene out, so its survival has to be asked of the host.
        Assert.True(w.Host.Scenes.IsLoaded(MainScene.Name));
        Assert.Null(w.Host.FindByName("Title screen"));
        Assert.NotNull(w.Host.FindByName("DeckEdit screen"));
    }

    [Fact]
    public void A_switch_to_a_screen_that_does_not_exist_leaves_the_old_one_unloaded_and_the_app_running()
    {
        using var w = new RootWorld();
        w.Root.SwitchState(State.Title, true);
        w.Steps(30, Frame);
        // Shop is not among RootWorld.Screens, so no builder is registered under its name. The
        // state still reads Shop afterwards, because SwitchState sets it at once, whatever becomes
        // of the load.
        w.Root.SwitchState(State.Shop, true);
        w.Steps(30, Frame);
        Assert.Empty(w.LoadedScreens);
        Assert.Equal(State.Shop, w.Root.State);
    }

    [Fact]
    public void A_cover_asked_for_when_already_covered_runs_its_callback_at_the_end_of_the_next_frame()
    {
        using var w = new RootWorld();
        w.Fade.cutoutRange = 1f;
        // A callback run inside FadeIn itself would record the frame before the step, and one that
        // never ran would leave -1; both differ from the frame compared below.
        var ran = -1;
        w.Root.FadeIn(0.3f, () => ran = w.Frame);
        w.Step(Frame);
        Assert.Equal(w.Frame, ran);
    }

    [Theory]
    [InlineData(State.Lobby, false, true)]
    [InlineData(State.Lobby, true, false)]
    [InlineData(State.DeckSelect, false, true)]
    [InlineData(State.Quest, false, false)]
    public void Lobby_and_deck_select_reconnect_a_lobby_session_that_is_down_beside_the_cover(State to, bool connected, bool reconnects)
    {
        using var w = new RootWorld();
        var relogins = 0;
        // An iterator's body runs only once it is advanced, so the counter rises when the routine
        // is really started, not when it is merely created.
        IEnumerator ReLogin()
        {
            relogins++;
            yield break;
        }
        w.Root.LobbySession = (() => connected, ReLogin);
        w.Root.SwitchState(to, true);
        // No frame has run yet, so the reconnect must begin within SwitchState. The step after it
        // shows the cover moving as well: neither waits for the other.
        Assert.Equal(reconnects ? 1 : 0, relogins);
        w.Step(Frame);
        Assert.True(w.Fade.CutoutRange > 0f);
    }

    [Fact]
    public void Character_stories_reconnect_the_data_session()
    {
        using var w = new RootWorld();
        var relogins = 0;
        IEnumerator ReLogin()
        {
            relogins++;
            yield break;
        }
        // Both sessions are down and share one counter, so a count of 1 means that exactly one of
        // them was reconnected.
        w.Root.DataSession = (() => false, ReLogin);
        w.Root.LobbySession = (() => false, ReLogin);
        w.Root.SwitchState(State.CharaStory, true);
        Assert.Equal(1, relogins);
    }

    /// <summary>
    /// Only the height decides. For 2560x1440 the width becomes 2560 * 1280 / 1440 = 2275.6, cut to
    /// 2275, and a height of 1281 already shrinks 1280 to 1279. Sizes at or below 1280 high pass
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1920, 1080)]
    [InlineData(2560, 1440, 2275, 1280)]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(3840, 2160, 2275, 1280)]
    [InlineData(1280, 1281, 1279, 1280)]
    public void The_render_height_is_capped_at_1280_keeping_the_aspect_ratio(int width, int height, int renderWidth, int renderHeight) =>
        Assert.Equal((renderWidth, renderHeight), MainController.RenderResolution(width, height));

    /// <summary>
    /// A stored index wins over the system's language, but 7 names no language in the set, so that
    /// row falls back to the system as if nothing were stored.
    /// </summary>
    [Theory]
    [InlineData(true, null, "Chinese (Traditional)")]
    [InlineData(true, 0, "Japanese")]
    [InlineData(false, 1, "Chinese (Traditional)")]
    [InlineData(false, null, "Japanese")]
    [InlineData(true, 7, "Chinese (Traditional)")]
    public void The_language_comes_from_the_system_unless_a_preference_is_stored(bool systemTraditional, int? stored, string expected)
    {
        using var w = new RootWorld(systemTraditional, stored);
        Assert.Equal(expected, MainController.LangNameSet[w.Player.Lang]);
        // The current language is static and outlives this world, so it goes back to Japanese even
        // when the assertion fails; later tests would otherwise read the wrong phrases.
        try
        {
            w.Root.ChangeLang();
            Assert.Equal(expected, Localization.CurrentLanguage);
        }
        finally
        {
            Localization.CurrentLanguage = Localization.Japanese;
        }
    }

    [Fact]
    public void The_wait_tween_takes_its_time_moving_nothing_and_the_document_name_carries_the_local_time()
    {
        using var w = new RootWorld();
        var at = w.Root.Transform.Position;
        var done = false;
        MainController.GetWaitTween(0.5f).OnComplete(() => done = true);
        // Steps of 0.1 s put the checks at 0.4 s and 0.6 s, on either side of the 0.5 s wait, so
        // rounding at the boundary cannot matter.
        w.Steps(4);
        Assert.False(done);
        w.Steps(2);
        Assert.True(done);
        Assert.Equal(at, w.Root.Transform.Position);
        w.Clock.UtcNow = new DateTime(2024, 5, 1, 4, 5, 6);
        // The t value is year, month, day, hour, minute and second without separators. No frame
        // runs between the reads, so the two members compared next carry the same second.
        Assert.Equal("config_mobile.xml?t=20240501040506", w.Root.ServerInfoXML);
        Assert.Equal(w.Root.serverInfoXML, w.Root.ServerInfoXML);
        Assert.EndsWith("/", w.Root.ServerInfoURL);
    }

    [Fact]
    public void A_second_root_controller_destroys_its_own_object()
    {
        using var w = new RootWorld();
        var first = w.Root;
        w.Host.Scenes.LoadAdditive(MainScene.Name);
        w.Steps(2);
        Assert.Same(first, MainController.Instance);
        Assert.Single(w.Host.FindAllOfType<MainController>());
        Assert.Single(w.Host.FindAllOfType<InputGestureManager>());
    }

    [Fact]
    public void The_maintenance_notice_reaches_the_alert_through_the_action_list_and_its_OK_quits()
    {
        using var w = new RootWorld();
        w.Reports.Maintenance("現在メンテナンス中終了予定時刻 2024/05/01 13: 05");
        var text = w.Host.FindByName(Alerter.TextName)!.GetComponent<Label>()!;
        // The report has only been queued so far; the panel gets its text while the following
        // frames run.
        Assert.Equal("", text.Text);
        w.Steps(3);
        Assert.Equal("現在メンテナンス中終了予定時刻 2024/05/01 13: 05", text.Text);
        w.Alerter.Hide(0);
        w.Steps(2);
        Assert.True(w.Host.HasQuit);
    }

    [Fact]
    public void The_screens_time_out_shows_its_alert_in_the_panel()
    {
        using var w = new RootWorld();
        // The check counts calls, not time: no frame runs between these 121 calls, yet the last
        // one raises the alert.
        for (var i = 0; i < 121; i++) w.Root.TimeOutCheck();
        w.Steps(2);
        Assert.Equal(BaseController.TimeOutAlertText, w.Host.FindByName(Alerter.TextName)!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Versions_that_never_come_after_the_login_time_out_at_the_121st_poll_like_every_other_wait()
    {
        using var w = new RootWorld(load: false);
        // This must come after the world, whose constructor clears the pipeline, and before the
        // main scene loads, which starts it.
        MainController.StartUpPipeline = static root => root.WaitCheckDataVersion();
        w.Host.Scenes.LoadAdditive(MainScene.Name);
        // The text counts only while the touch blocker is enabled, so null stands for a panel that
        // is not showing.
        string? Shown() => w.Alerter.DontTouchScreen!.Enabled ? w.Host.FindByName(Alerter.TextName)!.GetComponent<Label>()!.Text : null;
        w.Steps(2);
        // Four frames of 0.25 s make one second. After 119 s there is no alert and 3 s later there
        // is, which brackets the 121st poll.
        w.Steps(119 * 4, 0.25);
        Assert.Null(Shown());
        w.Steps(3 * 4, 0.25);
        Assert.Equal(BaseController.TimeOutAlertText, Shown());
        Assert.False(w.Root.ConstLoader!.Loaded);
    }

    [Fact]
    public void The_boot_scene_clears_old_screens_loads_main_and_makes_the_persistent_hosts()
    {
        using var w = new RootWorld(load: false);
        ClientScenes.Register(w.Host, silenceLog: false);
        w.Host.Scenes.LoadAdditive("Title");
        w.Host.Scenes.LoadAdditive(ClientScenes.BootScene);
        w.Steps(3);
        Assert.Equal([ClientScenes.BootScene, MainScene.Name], w.Host.Scenes.Loaded.Select(s => s.Name));
        Assert.NotNull(MainController.Instance);
        Assert.Equal(DontDestroyObject.ObjectName, SteadBehaviour.Instance.Transform.Parent!.SceneObject.Name);

        var ticks = 0;
        IEnumerator Tick()
        {
            // The loop never ends by itself, so the routine can stop only through
            // StopSteadRoutine.
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var routine = SteadBehaviour.StartSteadRoutine(Tick());
        // Ten steps of 0.1 s see the 0.3 s cover out and the screens replaced, so a routine still
        // running afterwards does not depend on any screen.
        w.Root.SwitchState(State.Title, true);
        w.Steps(10);
        Assert.True(routine.IsRunning);
        SteadBehaviour.StopSteadRoutine(routine);
        var stoppedAt = ticks;
        w.Steps(2);
        Assert.Equal(stoppedAt, ticks);
    }

    [Fact]
    public void The_data_loaders_alerts_use_the_panel_with_an_OK_or_without_buttons()
    {
        using var w = new RootWorld();
        Assert.Same(w.Root.SceneObject.GetComponent<ConstLoader>(), w.Root.ConstLoader);
        var retried = false;
        ConstLoader.ShowAlert!("Alert", "もう一度", () => retried = true);
        w.Steps(2);
        Assert.Equal("もう一度", w.Host.FindByName(Alerter.TextName)!.GetComponent<Label>()!.Text);
        w.Alerter.Hide(0);
        w.Steps(1);
        Assert.True(retried);
        // Without a callback there is nothing for OK to do, so the panel shows the text and hides
        // every button.
        ConstLoader.ShowAlert!("Alert", "終了", null);
        w.Steps(2);
        Assert.All(w.Alerter.AlertButtons, b => Assert.False(b.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Quit_hooks_run_in_order_when_the_app_quits_and_one_that_throws_stops_none()
    {
        using var w = new RootWorld();
        var ran = new List<string>();
        // The hooks are kept in variables because -= removes a handler only when given an equal
        // delegate; repeating the lambda would leave the first one attached.
        Action first = () => ran.Add("first"), throws = () => throw new InvalidOperationException("hook"), last = () => ran.Add("last");
        SteadBehaviour.QuitHooks += first;
        SteadBehaviour.QuitHooks += throws;
        SteadBehaviour.QuitHooks += last;
        // QuitHooks is static, so hooks left behind would run, and one of them throw, when a later
        // test's host quits.
        try
        {
            SteadBehaviour.Create();
            w.Root.ApplicationQuit();
            w.Step();
            Assert.True(w.Host.HasQuit);
            Assert.Equal(["first", "last"], ran);
        }
        finally
        {
            SteadBehaviour.QuitHooks -= first;
            SteadBehaviour.QuitHooks -= throws;
            SteadBehaviour.QuitHooks -= last;
        }
    }

    private sealed class FloatTolerance(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash code,
        /// which only a constant can promise here.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
