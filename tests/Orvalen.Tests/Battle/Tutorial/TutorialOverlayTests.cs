/*
 * Drives the tutorial's server and overlay through a TutorialWorld, reaching a phase either by
 * playing the script up to it or by jumping there with GotoPhase. The tests then step frames or
 * taps and check panels, fades, the deck choice and the speech balloon. Where the calls made on
 * the balloon matter, a FakeScene is handed to the world in place of the duel screen's own talk,
 * and its FakeTalk logs each call and the time of the first. The pointer test needs no world: it
 * calls the static PointerPath with a FakeSeat's fixed positions.
 */
using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using P = Orvalen.Battle.TutorialState.Phase;

namespace Orvalen.Tests.Battle.Tutorial;

/// <summary>The overlay, its panels and buttons, the tap and deck waits, the talks and the pointer, frame by frame.</summary>
public sealed class TutorialOverlayTests
{
    [Fact]
    public void The_overlay_lies_under_the_last_child_of_the_canvas_with_only_its_first_panel_on_and_its_buttons_wired()
    {
        using var w = new TutorialWorld();
        var server = w.Server;
        var canvas = SceneObject.Find("BattleUICanvas")!.Transform.Children;
        Assert.Equal(CharaTalk.ObjectName, canvas[^1].SceneObject.Name);
        Assert.Same(server.Overlay!.Transform, canvas[^2]);
        Assert.Equal([true, false, false, false, false, false], Enumerable.Range(0, 6).Select(i => server.Panel(i)!.ActiveSelf));
        Assert.All(Enumerable.Range(0, 6), i => Assert.Same(server.Overlay.Transform, server.Panel(i)!.Transform.Parent));

        // The deck buttons were wired while their panel was still on: a click in the deck choice asks.
        server.state.GotoPhase(P.WaitDeckSelect, false);
        Button(server.Panel(5)!, "Deck3").OnClick.Invoke();
        // The title is the third one in DeckSelectTitle, so this also proves that Deck3 is wired
        // to its own handler and not to a neighbour's.
        Assert.Equal(["バランスタイプ"], w.Asks.Select(a => a.Title));

        // The skip button's click while the first panel shows leads to the deck choice.
        using var skipping = new TutorialWorld();
        TutorialScriptTests.Play(skipping, P.WaitTap);
        Button(skipping.Server.Panel(0)!, TutorialTemplates.SkipButtonName).OnClick.Invoke();
        // The skip click only starts the jump; the script is played on until the phase just before
        // the deck choice, where panel 5 must have replaced panel 0.
        TutorialScriptTests.Play(skipping, P.Turn5Talk6_);
        Assert.Equal(P.Turn5Talk6_, skipping.Phase);
        Assert.True(skipping.Server.Panel(5)!.ActiveSelf);
        Assert.False(skipping.Server.Panel(0)!.ActiveSelf);
    }

    [Fact]
    public void Only_the_skip_and_deck_buttons_catch_the_pointer()
    {
        using var w = new TutorialWorld();
        var server = w.Server;
        // The search includes inactive objects because only panel 0 is on at the start; without
        // that the deck buttons on panel 5 would be missed.
        var catching = Enumerable.Range(0, 6).SelectMany(i => server.Panel(i)!.GetComponentsInChildren<Graphic>(true))
            .Where(g => g.IsRaycastTarget).Select(g => g.SceneObject.Name).Order();
        Assert.Equal(["Deck1", "Deck2", "Deck3", TutorialTemplates.SkipButtonName], catching);
    }

    [Fact]
    public void A_panel_phase_ends_only_when_the_overlays_fade_has_played_out()
    {
        using var w = new TutorialWorld();
        var server = w.Server;
        var seen = new List<string>();
        // Subscribed before the script is played so that the first panel's phases are caught; each
        // entry freezes the alpha and the panel's state at the moment the phase is entered.
        server.state.PhaseEntered += p => seen.Add($"{p} {server.Overlay!.Alpha} {server.Panel(0)!.ActiveSelf}");
        TutorialScriptTests.Play(w, P.Turn1Talk1);
        // Whole alphas are the proof: WaitTap is entered at 1 and Turn1Talk1 at 0, so a phase that
        // moved on in mid-fade would log a fraction here and fail.
        Assert.Equal(["ShowInfo1 0 True", "WaitTap 1 True", "HideInfo1 1 True", "Turn1Talk1 0 False"], seen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_release_in_the_frame_the_tap_wait_starts_ends_it(bool released)
    {
        using var w = new TutorialWorld();
        TutorialScriptTests.Play(w, P.ShowInfo1);
        // The tap queues a pointer-down frame and a pointer-up frame, and the two frames run next
        // consume both.
        if (released) w.Tap();
        w.Driver.Frames(2);
        // The release, if any, is this frame's input when the wait begins.
        w.Server.state.GotoPhase(P.WaitTap, true);
        // No frame runs between the jump and this check, so the wait has to read the current input
        // as it is entered; with no release it must still be waiting.
        Assert.Equal(released, w.Phase > P.WaitTap);
    }

    // Speakers on a balloon that is (or is not) active from the start: what the talk asks of it, the closing hide last.
    public static TheoryData<P, bool, string> Talks => new()
    {
        { P.Turn1Talk1, true, "hide show0 change change change hide show1 | hide" },
        { P.Turn1Talk1, false, "show0 show0 show0 show0 show1 | hide" },
        { P.Turn3Talk2_, true, "hide show1 hide show0 | hide" },
        { P.Turn2Talk2, true, "hide show0 change hide show1 | hide" },
    };

    [Theory]
    [MemberData(nameof(Talks))]
    public void A_talk_changes_the_text_for_the_same_speaker_and_hides_and_shows_for_another(P phase, bool active, string calls)
    {
        // The nested initializer sets Active on the FakeTalk the scene already holds. With false
        // it stays false even after a show, which is why the inactive row expects show0 for each
        // line of the same speaker instead of change.
        var scene = new FakeScene { Talk = { Active = active } };
        using var w = new TutorialWorld(scene: scene);
        w.Server.state.GotoPhase(phase, true);
        w.TapUntil("the talk's end", () => w.Phase != phase);
        var said = string.Join(" ", scene.Talk.Calls);
        // The bar in the expected text only sets the closing hide apart for the reader: "show1 |
        // hide" is compared as "show1 hide".
        Assert.Equal(calls.Replace(" |", "", StringComparison.Ordinal), said);
        Assert.Equal(-1, scene.Talk.ShowCharaIdx);
    }

    [Fact]
    public void On_the_duel_screens_balloon_each_line_shows_with_its_speakers_face_until_a_press_and_the_talk_ends_hidden()
    {
        using var w = new TutorialWorld();
        var balloon = SceneObject.Find(CharaTalk.ObjectName)!.GetComponent<CharaTalk>()!;
        Assert.Equal([21, 0], balloon.CharaIDSet);
        w.Server.state.GotoPhase(P.Turn3Talk2_, true);
        var shown = new List<(int Speaker, string Text)>();
        w.TapUntil("the talk's end", () =>
        {
            // This runs again and again while a line stands, so a text is added only when it
            // differs from the last one; the hidden balloon between two lines, at index -1, is
            // skipped.
            if (balloon.ShowCharaIdx >= 0 && balloon.Text is { } text && (shown.Count == 0 || shown[^1].Text != text.Text))
                shown.Add((balloon.ShowCharaIdx, text.Text));
            return w.Phase != P.Turn3Talk2_;
        });
        Assert.Equal([(1, "右に出ているのが勝利条件だよ！"), (0, "それでは、始めましょう。")], shown);
        Assert.Equal(-1, balloon.ShowCharaIdx);
    }

    [Theory]
    [InlineData(P.Turn1Talk1, 2.0)]
    [InlineData(P.Turn5Talk6, 5.5)]
    [InlineData(P.Turn1Talk2, 0.0)]
    public void A_talk_waits_its_pre_wait_before_its_first_line(P phase, double wait)
    {
        var scene = new FakeScene();
        using var w = new TutorialWorld(scene: scene);
        w.Settle();
        // FirstAt is stamped only when the log is empty, so clearing it after the world has
        // settled makes the next call the one that is timed.
        scene.Talk.Calls.Clear();
        scene.Talk.Now = () => w.Clock.Seconds;
        // The wait counts from when the duel screen's list reaches the talk, after what was queued before it.
        var from = double.NaN;
        // Queued before the jump so that it runs ahead of what the talk queues. If it never ran,
        // the start would stay NaN and the range check would fail.
        w.Controller.Commands += () => from = w.Clock.Seconds;
        w.Server.state.GotoPhase(phase, true);
        w.Driver.Until("the first line", () => scene.Talk.Calls.Count > 0, 400);
        var waited = scene.Talk.FirstAt - from;
        // The slack covers a few frames of 0.1 s: a pre-wait of 2 s passes from 2.0 to 2.35 s. The
        // lower bound catches a talk that starts early.
        Assert.InRange(waited, wait, wait + 0.35);
    }

    [Fact]
    public void The_deck_choice_takes_only_a_confirmed_pick_and_stores_it_in_the_next_frame()
    {
        using var w = new TutorialWorld();
        var server = w.Server;
        // One phase before the choice a deck click must be ignored, so no question is asked.
        server.state.GotoPhase(P.Turn5Talk6_, false);
        server.OnDeck1();
        Assert.Empty(w.Asks);

        server.state.GotoPhase(P.WaitDeckSelect, true);
        server.OnDeck1();
        w.Asks[^1].No();
        // Refusing leaves -1, meaning no deck picked, and the phase keeps waiting over the next
        // frames.
        Assert.Equal(-1, server.SelectDeckNum);
        w.Driver.Frames(5);
        Assert.Equal(P.WaitDeckSelect, w.Phase);

        // Set to a known other value so that the 2 found below can only come from the pick.
        Player.Instance.StarterDeck = 0;
        server.OnDeck3();
        // The refused question stays in the list, so both titles are expected and the last entry
        // is the one to confirm.
        Assert.Equal(["攻撃タイプ", "バランスタイプ"], w.Asks.Select(a => a.Title));
        w.Asks[^1].Yes();
        // Confirming only records the pick; the phase's next frame stores it as a zero-based
        // number, 2 for Deck3, and moves on.
        Assert.Equal(P.WaitDeckSelect, w.Phase);
        w.Driver.RunFrame();
        Assert.Equal(2, Player.Instance.StarterDeck);
        Assert.True(w.Phase > P.WaitDeckSelect);
    }

    /// <summary>
    /// Columns are hand index, target kind (1 table, 2 supply), target index, then the expected
    /// ends. The start is the hand card moved by -1 in z; the end is the figure raised by 1 in y,
    /// or the supply card moved by -0.5 in z, so z 2 becomes 1.5. The null rows lack the hand card,
    /// the figure or the supply card.
    /// </summary>
    public static TheoryData<int, int, int, Vector3?, Vector3?> Pointers => new()
    {
        // Hand card 0 at (1, 0, 0), table figure 2 at (0, 0, 5), supply card 1 at (3, 0, 2).
        { 0, 1, 2, new Vector3(1, 0, -1), new Vector3(0, 1, 5) },
        { 0, 2, 1, new Vector3(1, 0, -1), new Vector3(3, 0, 1.5f) },
        { 4, 1, 2, null, null },
        { 0, 1, 1, null, null },
        { 0, 2, 0, null, null },
    };

    [Theory]
    [MemberData(nameof(Pointers))]
    public void The_pointer_runs_from_the_hand_card_to_its_target_and_is_not_shown_without_one(int hand, int dist, int index, Vector3? start, Vector3? end)
    {
        var seat = new FakeSeat();
        var path = TutorialServer.PointerPath(seat, hand, dist, index);
        Assert.Equal(start, path?.Start);
        Assert.Equal(end, path?.End);
        // Without a seat there is no path, even for the rows whose indices are valid.
        Assert.Null(TutorialServer.PointerPath(null, hand, dist, index));
    }

    /// <summary>
    /// Looks at inactive children too, and throws unless exactly one button has the name.
    /// </summary>
    private static Button Button(SceneObject root, string name) =>
        root.GetComponentsInChildren<Button>(true).Single(b => b.SceneObject.Name == name);

    /// <summary>
    /// Hands out the same talk and seat at each lookup, so a test can set them up beforehand and
    /// read them afterwards.
    /// </summary>
    private sealed class FakeScene : ITutorialScene
    {
        public FakeTalk Talk { get; } = new();

        public FakeSeat Seat { get; } = new();

        public ITutorialSeat? FindSeat() => Seat;

        public ITutorialTalk? FindTalk() => Talk;
    }

    private sealed class FakeTalk : ITutorialTalk
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Set by the test alone: showing and hiding do not change it, unlike a balloon that tracks
        /// its own state.
        /// </summary>
        public bool Active { get; set; } = true;

        public double FirstAt { get; private set; }

        public Func<double> Now { get; set; } = static () => 0;

        /// <summary>
        /// Follows the last show and returns to -1 on a hide; a changed message leaves the speaker
        /// as it was.
        /// </summary>
        public int ShowCharaIdx { get; private set; } = -1;

        public bool IsActive => Active;

        public Sequence ShowTalk(int i, string msg)
        {
            ShowCharaIdx = i;
            return Record("show" + i);
        }

        public Sequence ChangeMessage(string msg) => Record("change");

        public Sequence HideTalk()
        {
            ShowCharaIdx = -1;
            return Record("hide");
        }

        private Sequence Record(string call)
        {
            if (Calls.Count == 0) FirstAt = Now();
            Calls.Add(call);
            // A real interval rather than an empty sequence, so each call takes 0.25 s when it is
            // played.
            return new Sequence().AppendInterval(0.25f);
        }
    }

    /// <summary>
    /// Has one hand card (0), one figure (2) and one supply card (1); other indices give null, as
    /// an empty place would.
    /// </summary>
    private sealed class FakeSeat : ITutorialSeat
    {
        public void HideEntrantUI(int idx, float time) { }

        public void ShowEntrantUI(int idx, float time) { }

        public Vector3? HandCardPosition(int handIdx) => handIdx == 0 ? new Vector3(1, 0, 0) : null;

        public Vector3? TableFigurePosition(int index) => index == 2 ? new Vector3(0, 0, 5) : null;

        public Vector3? SupplyCardPosition(int index) => index == 1 ? new Vector3(3, 0, 2) : null;

        public Vector3 GetTurnEndButtonPos() => new(9, 9, 9);
    }
}
