using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;
using static Orvalen.Tests.Battle.ResultWorld;

namespace Orvalen.Tests.Battle;

/// <summary>The result's share: panel, cancel, post with the picture and the share file, failures, and the queue's states.</summary>
public sealed class ResultShareTests
{
    /// <summary>
    /// The rows list seats 2, 1, 3, 0 from 40 points down to 10, so myIndex picks the player's
    /// place: the default seat 1 is second, seat 3 third and seat 0 last. The caller owns the
    /// returned world and must dispose it.
    /// </summary>
    private static ResultWorld Ranking(int myIndex = 1)
    {
        var w = new ResultWorld(4, myIndex);
        w.Screen.GetBeginResult(Record(1, Row(2, 40), Row(1, 30), Row(3, 20), Row(0, 10)));
        w.Until("next is usable", () => w.Usable(0));
        return w;
    }

    [Fact]
    public void Cancel_slides_the_panel_back_and_share_works_again()
    {
        using var w = Ranking();
        var share = w.Screen.shareButton!;
        w.Screen.ShareButtonClicked();
        // Checked before any frame runs: the click itself must disable the button and raise the
        // touch blocker, not the end of the slide.
        Assert.False(share.Interactable);
        Assert.True(w.Screen.DontTouch!.SceneObject.ActiveSelf);
        w.Run(0.6f);
        Assert.Equal(0, w.Screen.SharePanelRect!.Transform.LocalPosition.Y, 0.01f);

        w.Screen.ShareCanceled();
        w.Run(0.6f);
        Assert.True(share.Interactable);
        Assert.False(w.Screen.DontTouch.SceneObject.ActiveSelf);
        // Open means local Y 0 and closed means SharePanelBasePositionY, so a cancel has to bring
        // the panel back to that exact start for the next opening to work.
        Assert.Equal(w.Screen.SharePanelBasePositionY, w.Screen.SharePanelRect.Transform.LocalPosition.Y, 0.01f);
        w.Screen.ShareButtonClicked();
        w.Run(0.6f);
        Assert.Equal(0, w.Screen.SharePanelRect.Transform.LocalPosition.Y, 0.01f);
        Assert.Empty(w.Shares);
    }

    [Fact]
    public void Posting_nameless_captures_only_the_players_name_writes_the_picture_and_shares_it_with_the_link()
    {
        using var w = Ranking(myIndex: 3);
        Assert.False(w.Screen.NamelessCheck!.IsOn);
        w.Screen.ShareButtonClicked();
        w.Run(0.6f);
        // The check is set while the panel is open and before the post, because posting is what
        // hides the names.
        w.Screen.NamelessCheck.IsOn = true;
        w.Screen.PostScreenShot();
        w.Until("the share is written", () => w.Shares.Count == 1, 5);

        // The player's seat 3 is ranked third.
        Assert.Equal([[false, false, true, false]], w.CapturedNames);
        // Result.png is written through the world's WriteData into its temporary folder, so its
        // bytes can be compared with the PNG encoding of the picture the capture returned.
        var picture = File.ReadAllBytes(Path.Combine(w.Folder, "Result.png"));
        Assert.Equal(w.Picture!.EncodeToPng(), picture);
        var expectedLink = " " + Localization.Get("top_url") + " #ov_vantrel";
        // Pins the localized address to a literal; without it, a wrong top_url would change both
        // the expected and the actual link and go unnoticed.
        Assert.Equal(" https://orvalen.example/ #ov_vantrel", expectedLink);
        Assert.Equal(((string?)"", (string?)expectedLink, (string?)Path.Combine(w.Folder, "Result.png")), Assert.Single(w.Shares));
        Assert.Single(w.Alerts);
        Assert.Contains(w.ShareFile!, w.Alerts[0]);
        Assert.False(w.Screen.shareButton!.SceneObject.ActiveSelf);
        Assert.False(w.Screen.SharePanel!.ActiveSelf || w.Screen.DontTouch!.SceneObject.ActiveSelf);
        // Names hidden for the share stay hidden.
        w.Run(1);
        Assert.False(w.Screen.BattleResultAvatarNames[0]!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_background_and_the_shared_picture_are_read_only_after_a_frame_that_was_drawn()
    {
        using var w = Ranking(myIndex: 0);
        // The world builds no camera of its own, so the test adds one for the background capture.
        new SceneObject("Main Camera").AddComponent<Camera>();
        w.Screen.ShareButtonClicked();
        w.Run(0.6f);
        // Both readers of the screen, the background capture and the post, are now waiting at the
        // same time, so the one drawn frame below has to serve both.
        w.Screen.StartRoutine(w.Screen.CaptureResultBG());
        w.Screen.PostScreenShot();
        // The window catching up on updates closes frames without drawing them: nothing was drawn to read yet.
        for (var i = 0; i < 150; i++)
        {
            // Advancing the clock and beginning a frame without EndFrame makes time pass with
            // nothing drawn. 150 rounds of 0.02 s are 3 s, longer than the 2.5 s a post takes, so
            // only the missing drawing can still hold the share back.
            w.Clock.Advance(Frame);
            w.Host.BeginFrame();
        }
        Assert.Null(w.Screen.ResultBG!.Texture);
        // The temporary camera object exists while the background capture waits, and must be gone
        // once the picture has been read.
        Assert.NotNull(SceneObject.Find("ResultCaptchaCamera"));
        Assert.Empty(w.CapturedNames);

        w.Host.EndFrame();
        w.Until("the share is written", () => w.Shares.Count == 1, 5);
        Assert.Same(w.Screen.rt, w.Screen.ResultBG.Texture);
        Assert.Null(SceneObject.Find("ResultCaptchaCamera"));
        Assert.Single(w.CapturedNames);
    }

    public sealed record FailureCase(string Name, bool Capture, bool Writable)
    {
        /// <summary>
        /// The test runner shows a theory case by its ToString, so the name alone identifies the
        /// failing case.
        /// </summary>
        public override string ToString() => Name;
    }

    public static TheoryData<FailureCase> Failures() =>
    [
        new("a failed capture", Capture: false, Writable: true),
        new("an unwritable folder", Capture: true, Writable: false),
    ];

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_picture_that_cannot_be_made_is_said_and_nothing_is_shared(FailureCase c)
    {
        using var w = Ranking();
        // The path is taken from Folder before the unwritable case replaces it, and lies beside
        // the folder, so the world's own clean-up doesn't cover it.
        var blocker = Path.Combine(w.Folder + "-file");
        File.WriteAllText(blocker, "a file where the folder should be");
        try
        {
            if (!c.Capture) w.Picture = null;
            // A directory can't be created beneath a regular file, so WriteData throws in
            // CreateDirectory.
            if (!c.Writable) w.Folder = Path.Combine(blocker, "data");
            w.Screen.ShareButtonClicked();
            w.Run(0.6f);
            w.Screen.PostScreenShot();
            w.Until("the alert", () => w.Alerts.Count == 1, 5);
            // Two more seconds give a late share or a second alert time to show up before the
            // lists are checked.
            w.Run(2);
            Assert.Empty(w.Shares);
            Assert.Equal(["リザルト画像を保存できませんでした"], w.Alerts);
            Assert.False(w.Screen.SharePanel!.ActiveSelf || w.Screen.DontTouch!.SceneObject.ActiveSelf);
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    /// <summary>Idle: its last sequence has played and is gone; open: made and not started; playing.</summary>
    public enum QueueState { Idle, Open, Playing }

    public static TheoryData<QueueState> States() => [QueueState.Idle, QueueState.Open, QueueState.Playing];

    /// <summary>Puts the queue in the state and says when what it holds ends (0 when idle).</summary>
    private static float Prepare(ResultWorld w, QueueState state)
    {
        switch (state)
        {
            case QueueState.Open:
                // A main sequence made this frame and not started yet takes what is given after what it holds.
                w.Queue.BeginScreen();
                // The queue is left unstarted, so a group added in the same frame lands behind
                // this wait: the 1.44 s begin group then ends at about 2.44 s.
                w.Queue.AddTween(Tweens.Wait(1f));
                return 1f;
            case QueueState.Playing:
                // The frame run starts the 3 s wait. Zero is still returned because a group given
                // to a playing queue is expected to run beside what is playing, not after it.
                w.Queue.AddTween(Tweens.Wait(3f));
                w.Driver.RunFrame();
                return 0f;
            default:
                return 0f;
        }
    }

    [Theory]
    [MemberData(nameof(States))]
    public void The_begin_group_plays_whole_in_every_queue_state(QueueState state)
    {
        using var w = new ResultWorld(2, 0);
        var before = Prepare(w, state);
        // Read after Prepare, since the playing state runs a frame and so moves the clock.
        var start = w.Now;
        w.Screen.GetBeginResult(Record(1, Row(0, 30), Row(1, 20)));
        w.Until("next is usable", () => w.Usable(0));
        Assert.Equal([Sound.SE.ResultLose2], w.Sounds);
        Assert.Equal(["stop music"], w.Calls);
        Assert.True(w.Screen.ScreenEffect!.ActiveSelf);
        // Allows one frame early and four late: 1.42 to 1.52 s when idle or playing, 2.42 to 2.52
        // s when open. In the playing state this also proves that the 3 s wait was not waited for.
        Assert.InRange(w.Now - start, before + 1.44 - Frame, before + 1.44 + 4 * Frame);
    }

    [Theory]
    [MemberData(nameof(States))]
    public void Cancel_and_post_groups_play_whole_in_every_queue_state(QueueState state)
    {
        using var w = Ranking();
        w.Screen.ShareButtonClicked();
        // Lets the panel's slide finish before the queue is prepared, so that it can't add to the
        // measured time.
        w.Run(0.6f);
        var before = Prepare(w, state);
        var start = w.Now;
        w.Screen.ShareCanceled();
        w.Until("share is usable again", () => w.Screen.shareButton!.Interactable && !w.Screen.DontTouch!.SceneObject.ActiveSelf, 6);
        Assert.InRange(w.Now - start, before + 0.5 - Frame, before + 0.5 + 4 * Frame);

        w.Screen.ShareButtonClicked();
        w.Run(0.6f);
        before = Prepare(w, state);
        start = w.Now;
        w.Screen.PostScreenShot();
        w.Until("the share is written", () => w.Shares.Count == 1, 8);
        // The post's three timed steps add up to 2.5 s, so the share is due between 2.48 and 2.60
        // s, or 1 s later in the open state.
        Assert.InRange(w.Now - start, before + 0.5 + 0.5 + 1.5 - Frame, before + 2.5 + 5 * Frame);
    }
}
