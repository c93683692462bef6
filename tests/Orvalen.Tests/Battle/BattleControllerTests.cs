/*
 * Drives the duel screen's controller through a headless host whose clock moves only when a test
 * advances it, so timing can be asserted to the frame. The constructor builds the screen, attaches
 * its labels and card panel, and runs one frame before the test body. Tests then queue work on the
 * controller, step with RunFrames and read the labels, the fader or the log of frame-stamped
 * notes. Tests of the ways out to other screens use a RootWorld with its own host and step that
 * instead.
 */
using System.Collections;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;
using Orvalen.Tests.Shell;

namespace Orvalen.Tests.Battle;

/// <summary>The duel screen's controller, frame by frame on a headless host with a manual clock (0.1 s a frame).</summary>
public sealed class BattleControllerTests : IDisposable
{
    private readonly ManualClock clock = new();
    private readonly GameHost host;
    private readonly SceneObject screen;
    private readonly BattleController controller;
    private readonly List<string> log = [];
    /// <summary>
    /// Counts the frames run by RunFrames only; the constructor's frame is not included, so a
    /// test's first frame is 1.
    /// </summary>
    private int frame;

    public BattleControllerTests()
    {
        host = new GameHost(clock, clock);
        screen = new SceneObject("battle");
        controller = screen.AddComponent<BattleController>();
        controller.deckCountInfo = Child<Label>("deck");
        controller.discardCountInfo = Child<Label>("discard");
        controller.graveCountInfo = Child<Label>("grave");
        controller.battleUICardText = Child<Label>("card text");
        controller.battleUICardName = Child<Label>("card name");
        controller.battleUICardPanel = Child<AlphaFader>("card panel");
        // Runs only after the labels and the panel are attached, so the controller has them in its
        // first frame.
        host.RunFrame();
    }

    public void Dispose()
    {
        // The frame after Destroy is needed: by its end the static lookups no longer return this
        // controller, so the next test does not find it. The host must still be alive to run it.
        SceneObject.Destroy(screen);
        host.RunFrame();
        host.Dispose();
    }

    private T Child<T>(string name)
        where T : Component, new()
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(screen.Transform);
        return child.AddComponent<T>();
    }

    private void RunFrames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            // Raised before the frame runs, so a note written during that frame carries its
            // number.
            frame++;
            clock.Advance(0.1);
            host.RunFrame();
        }
    }

    private void Note(string what) => log.Add($"f{frame}:{what}");

    [Fact]
    public void The_running_controller_is_the_instance_the_models_counters_and_the_open_duel_screen()
    {
        Assert.Same(controller, BattleController.Instance);
        Assert.Same(controller, DuelCounters.Current());
        Assert.Same(controller, ScreenRouter.Current.Find<IBattleScreen>());

        // After Destroy and one more frame, the three lookups must all be empty again.
        SceneObject.Destroy(screen);
        RunFrames(1);

        Assert.Null(BattleController.Instance);
        Assert.Null(DuelCounters.Current());
        Assert.Null(ScreenRouter.Current.Find<IBattleScreen>());
    }

    [Theory]
    [InlineData(PlayerState.Battle, "battle")]
    [InlineData(PlayerState.Tutorial, "tutorial")]
    public void Once_started_it_sends_the_seats_ready_reports_to_the_active_battle_server(PlayerState state, string branch)
    {
        var (battle, battleCalls) = RecordingBattleServer.Create();
        var (tutorial, tutorialCalls) = RecordingBattleServer.Create();
        using var routes = BattleServerSwitcher.Override(battle, tutorial);
        // Player.Instance is shared by the whole process, so its state is put back in the finally
        // block even when the send throws.
        var before = Player.Instance.GetState();
        Player.Instance.SetState(state);
        try
        {
            ReadyReport.Send();
        }
        finally
        {
            Player.Instance.SetState(before);
        }

        Assert.Equal(["CsSetReady"], RecordingBattleServer.Lines(branch == "battle" ? battleCalls : tutorialCalls));
        // The other branch is checked as well, since a report sent to both servers would pass the
        // first assertion.
        Assert.Empty((branch == "battle" ? tutorialCalls : battleCalls).Calls);
    }

    /// <summary>
    /// The rows cover a zero, which must show as "0" and not as blank, and 1234, which must show
    /// without a group separator.
    /// </summary>
    [Theory]
    [InlineData(0, 7, "7")]
    [InlineData(24, 0, "0")]
    [InlineData(5, 1234, "1234")]
    [InlineData(9, 10, "10")]
    public void A_counter_set_twice_in_a_frame_shows_the_second_value_in_plain_decimal(int first, int second, string shown)
    {
        IDuelCounters counters = controller;
        // Both values are set inside one queued command, so they fall in the same frame and the
        // label must end with the later one. Two counters are set through the interface that the
        // models use, the third on the controller itself.
        controller.Commands += () =>
        {
            counters.DeckCountInfo = first;
            counters.DeckCountInfo = second;
            counters.DiscardCountInfo = first;
            counters.DiscardCountInfo = second;
            controller.GraveCountInfo = first;
            controller.GraveCountInfo = second;
        };
        RunFrames(1);

        Assert.Equal([shown, shown, shown], new[] { controller.deckCountInfo!.Text, controller.discardCountInfo!.Text, controller.graveCountInfo!.Text });
    }

    [Fact]
    public void The_card_text_panel_shows_its_texts_and_fades_in_and_out()
    {
        var panel = controller.battleUICardPanel!;
        // At 0.1 s a frame the fade takes two frames; the third leaves room for the start and for
        // rounding.
        panel.duration = 0.2f;
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        // Starts invisible, so an alpha of 1 later can only come from the fade in.
        group.Alpha = 0;

        controller.UpdateCardTextUI("Deals 3 damage", "Lancer");
        controller.FadeInCardTextPanel();
        RunFrames(3);

        Assert.Equal(("Deals 3 damage", "Lancer"), (controller.battleUICardText!.Text, controller.battleUICardName!.Text));
        Assert.Equal(1f, group.Alpha);

        controller.FadeOutCardTextPanel();
        RunFrames(3);
        Assert.Equal(0f, group.Alpha);
    }

    /// <summary>
    /// Notes each step with its frame. The capture spans two frames because of its yield, so an
    /// opening that did not wait for it would appear before "captured" in the log.
    /// </summary>
    private sealed class RecordingResult(BattleControllerTests test) : IBattleResult
    {
        public int[]? Opened { get; private set; }

        public IEnumerator CaptureResultBG()
        {
            test.Note("capture");
            yield return null;
            test.Note("captured");
        }

        public void GetBeginResult(int[] result)
        {
            test.Note("open");
            Opened = result;
        }
    }

    [Fact]
    public void The_result_opens_only_after_the_animations_queued_before_it_have_played()
    {
        var screenResult = new RecordingResult(this);
        controller.result = screenResult;
        int[] ranking = [0, 1, 30, 12, 3, 11, 15, 4, 4, 4];
        // Commands run one at a time, and the tween added by the first holds back the second. The
        // wait of 0.5 s uses frames 1 to 5 at 0.1 s each, so the second command begins in frame 6.
        // The capture starts in that same frame and finishes in frame 7, where the result opens.
        controller.Commands += () =>
        {
            Note("tween");
            controller.AddTween(Tweens.Wait(0.5f).OnComplete(() => Note("tween end")));
        };
        controller.Commands += () =>
        {
            Note("begin");
            controller.BeginResult(ranking);
        };

        // The last note is due in frame 7; the extra frames would reveal a second opening.
        RunFrames(12);

        Assert.Equal("f1:tween f5:tween end f6:begin f6:capture f7:captured f7:open", string.Join(" ", log));
        Assert.Same(ranking, screenResult.Opened);
    }

    [Fact]
    public void Without_a_result_screen_the_hand_over_only_logs()
    {
        using var capture = Logger.Capture();
        // No result is assigned in this test, so the hand-over has nothing to open and must end
        // with a log line instead of an exception.
        controller.BeginResult([0]);
        RunFrames(3);
        Assert.True(capture.Contains("no result screen attached"));
    }

    [Theory]
    [InlineData(nameof(BattleController.GoToLobby), MainController.SceneState.Lobby)]
    [InlineData(nameof(BattleController.GoToMatch), MainController.SceneState.Match)]
    public void A_way_out_switches_the_root_behind_the_cover_and_uncovers_the_new_screen(string way, MainController.SceneState to)
    {
        using var w = new RootWorld();
        // The scene names are indexed by the numeric value of the state.
        var screenName = MainController.SceneNameSet[(int)to];
        // Registers a scene only if RootWorld does not list it already, so that the switch has
        // something to load.
        if (!RootWorld.Screens.Contains(screenName))
            w.Host.Scenes.Register(screenName, scene => w.Built.Add($"{scene.Name}@{w.Frame}"));

        if (way == nameof(BattleController.GoToLobby)) controller.GoToLobby();
        else controller.GoToMatch();
        // The state changes at once, before a single step; the cover and the loading follow over
        // the next frames.
        Assert.Equal(to, w.Root.State);
        w.Steps(4);
        // After 4 steps the cover is fully closed at 1, and after 12 more it is open again at 0,
        // with the new screen loaded exactly once.
        Assert.Equal(1f, w.Fade.CutoutRange);
        w.Steps(12);

        Assert.Equal([screenName], w.LoadedScreens);
        Assert.Equal(0f, w.Fade.CutoutRange);
    }

    [Fact]
    public void Without_a_root_controller_a_way_out_only_logs()
    {
        // No RootWorld is created here, so the controller finds no root to switch.
        using var capture = Logger.Capture();
        controller.GoToMatch();
        Assert.True(capture.Contains("no root controller to switch to Match"));
    }
}
