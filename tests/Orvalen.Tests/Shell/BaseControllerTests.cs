/*
 * Drives a screen controller's command queue and tween lanes one frame at a time and compares the
 * exact log with what each script expects. A script names the actions to take before given frames;
 * the theory runs them through a private Screen, which owns the host, the manual clock, the
 * controller and the log. Notes carry the number of the running frame, so both order and timing
 * are checked. Two further tests cover the timeout poll counter and the refusal of a tween while
 * the main sequence plays.
 */
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Shell;
using Orvalen.Tests.Models;

namespace Orvalen.Tests.Shell;

/// <summary>
/// The screen queue, frame by frame on a headless host with a manual clock (0.1 s a frame): the queue
/// step runs in the per-frame phase, the tweens later in the same frame.
/// </summary>
public class BaseControllerTests
{
    /// <summary>A controller whose start step does not begin the screen (as the duel screen's).</summary>
    private sealed class NoBeginController : BaseController
    {
        /// <summary>
        /// Left empty, without a call to the base, so the base start step does not run for this
        /// controller.
        /// </summary>
        protected override void OnStart()
        {
        }
    }

    /// <summary>
    /// Owns one headless host with a single controller on it. Disposing it disposes the host, so a
    /// test must read its results before that.
    /// </summary>
    private sealed class Screen : IDisposable
    {
        private readonly ManualClock clock = new();

        public Screen(bool begin = true)
        {
            // The same manual clock fills both clock arguments, so one Advance moves them
            // together.
            Host = new GameHost(clock, clock);
            Object = new SceneObject("screen");
            Controller = begin ? Object.AddComponent<BaseController>() : Object.AddComponent<NoBeginController>();
            // This goes straight to the host and not through RunFrame below, so Frame stays 0 and
            // the first scripted frame is number 1.
            Host.RunFrame(); // frame 0: the controller starts; an empty first sequence completes
        }

        public GameHost Host { get; }

        public SceneObject Object { get; }

        public BaseController Controller { get; }

        public int Frame { get; private set; }

        public List<string> Log { get; } = [];

        /// <summary>
        /// The frame number is read when the note is made, so callbacks must call this while they
        /// run and not prepare the text beforehand.
        /// </summary>
        public void Note(string s) => Log.Add($"f{Frame}:{s}");

        public void RunFrame()
        {
            // Counted up before the host runs, so a note made inside the frame carries that
            // frame's own number.
            Frame++;
            clock.Advance(0.1);
            Host.RunFrame();
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Before maps a frame number to what is done just ahead of that frame, Frames is how many
    /// frames are run, and Expected is the whole log, not a part of it.
    /// </summary>
    private sealed record Script(bool Begin, Dictionary<int, Action<Screen>> Before, int Frames, string[] Expected);

    /// <summary>
    /// Makes a wait that notes its first update and its end. Updates come repeatedly, so the
    /// captured flag lets only the first one through; a fresh flag per call keeps two tweens apart.
    /// </summary>
    private static WaitTween Timed(Screen s, string name, float seconds)
    {
        bool seen = false;
        return Tweens.Wait(seconds)
            .OnUpdate(() =>
            {
                if (seen) return;
                seen = true;
                s.Note(name + " start");
            })
            .OnComplete(() => s.Note(name + " end"));
    }

    /// <summary>
    /// The indexer form of the initializer lets a repeated name silently replace the earlier
    /// script, so a new case needs a name of its own.
    /// </summary>
    private static readonly Dictionary<string, Script> scripts = new()
    {
        ["three actions appended in one frame run in three consecutive frames, in order"] = new(true, new()
        {
            [1] = s =>
            {
                var c = s.Controller;
                c.Commands += () => s.Note("a");
                c.Commands += () => s.Note("b");
                c.Commands += () => s.Note("c");
            },
        }, 5, ["f1:a", "f2:b", "f3:c"]),

        ["an action's 0.5 s tween holds back the next action until it has played"] = new(true, new()
        {
            [1] = s =>
            {
                var c = s.Controller;
                c.Commands += () =>
                {
                    s.Note("a");
                    // Added while frame 1 runs, the tween first advances in frame 2; five steps of
                    // 0.1 s end it in frame 6, and b follows within that same frame.
                    c.AddTween(Tweens.Wait(0.5f).OnComplete(() => s.Note("tween end")));
                };
                c.Commands += () => s.Note("b");
            },
        }, 8, ["f1:a", "f6:tween end", "f6:b"]),

        ["a tween added by a handler while the main sequence plays runs at once beside it"] = new(true, new()
        {
            [1] = s =>
            {
                var c = s.Controller;
                // The queued 0.5 s tween occupies the main sequence from frame 2 to frame 6. The
                // handler's 0.2 s tween, added before frame 3, advances in frames 3 and 4 without
                // delaying it.
                c.Commands += () => c.AddTween(Tweens.Wait(0.5f).OnComplete(() => s.Note("queued end")));
                c.Commands += () => s.Note("b");
            },
            [3] = s => s.Controller.AddTween(Timed(s, "handler", 0.2f)),
        }, 8, ["f3:handler start", "f4:handler end", "f6:queued end", "f6:b"]),

        ["a callback added on an idle screen is never called; one added by an action follows its animations"] = new(true, new()
        {
            [1] = s => s.Controller.Commands += () => s.Note("a"),
            [3] = s => s.Controller.AddFunc(() => s.Note("touch")),
            [4] = s =>
            {
                // The touch callback offered before frame 3 must leave no trace. Here b runs in
                // frame 4, then 0.3 s and 0.1 s take four more frames, which puts the callback in
                // frame 8.
                var c = s.Controller;
                c.Commands += () =>
                {
                    s.Note("b");
                    c.AddTween(Tweens.Wait(0.3f));
                    c.AppendInterval(0.1f);
                    c.AddFunc(() => s.Note("after"));
                };
            },
        }, 10, ["f1:a", "f4:b", "f8:after"]),

        ["a prepended tween plays before what the action queued"] = new(true, new()
        {
            [1] = s =>
            {
                var c = s.Controller;
                c.Commands += () =>
                {
                    // The prepended tween is asked for last but takes frames 2 and 3. The other
                    // two start together at the end of frame 3 and finish in frame 5.
                    c.AddTween(Timed(s, "second", 0.2f));
                    c.JoinTween(Timed(s, "joined", 0.2f));
                    c.PrependTween(Timed(s, "first", 0.2f));
                };
            },
        }, 8, ["f2:first start", "f3:first end", "f3:second start", "f3:joined start", "f5:second end", "f5:joined end"]),

        ["pause switches in queue order"] = new(true, new()
        {
            [1] = s =>
            {
                // A switch takes a frame of its own: a in 1, pause on in 2, p1 and p2 in 3 and 4,
                // pause off in 5, c and d in 6 and 7.
                var c = s.Controller;
                c.Commands += () => s.Note("a");
                c.SetPause(true);
                c.PauseCommands += () => s.Note("p1");
                c.PauseCommands += () => s.Note("p2");
                c.Commands += () => s.Note("c");
                c.SetPause(false);
                c.Commands += () => s.Note("d");
            },
        }, 9, ["f1:a", "f3:p1", "f4:p2", "f6:c", "f7:d"]),

        ["abort while an action's callback is queued runs nothing"] = new(true, new()
        {
            [1] = s =>
            {
                // Without the abort the tween would end in frame 6 and release the second action.
                // The action added before frame 7 shows that the controller still accepts work
                // afterwards.
                var c = s.Controller;
                c.Commands += () => c.AddTween(Tweens.Wait(0.5f));
                c.Commands += () => s.Note("dropped");
            },
            [3] = s => s.Controller.Abort(),
            [7] = s => s.Controller.Commands += () => s.Note("e"),
        }, 9, ["f7:e"]),

        ["abort while paused keeps the pause until the switch back runs"] = new(true, new()
        {
            [1] = s =>
            {
                // Frame 1 is spent on the switch, so the paused action is still waiting when the
                // abort comes before frame 2.
                var c = s.Controller;
                c.SetPause(true);
                c.PauseCommands += () => s.Note("dropped");
            },
            [2] = s =>
            {
                // The abort drops the waiting paused action but not the pause itself. The new
                // action is queued ahead of the switch back, yet runs only in frame 3, after frame
                // 2 has carried out the switch.
                var c = s.Controller;
                c.Abort();
                c.Commands += () => s.Note("waits");
                c.SetPause(false);
            },
        }, 6, ["f3:waits"]),

        ["lanes of one name play in turn, lanes of other names in parallel"] = new(true, new()
        {
            [1] = s =>
            {
                // Added ahead of the frame and not from inside an action, these tweens already
                // advance in frame 1, so 0.5 s ends in frame 5 and not in frame 6.
                s.Controller.AddTween(Timed(s, "t1", 0.5f), "table");
                s.Controller.AddTween(Timed(s, "power", 0.5f), ":PowerOn");
            },
            [2] = s =>
            {
                // The second table tween waits for the first and runs from the end of frame 5 to
                // frame 10, while the other lane adds 0.1 s and calls back in frame 6.
                s.Controller.AddTween(Timed(s, "t2", 0.5f), "table");
                s.Controller.AppendInterval(0.1f, ":PowerOn");
                s.Controller.AddFunc(() => s.Note("power cb"), ":PowerOn");
            },
        }, 12, ["f1:t1 start", "f1:power start", "f5:t1 end", "f5:power end", "f5:t2 start", "f6:power cb", "f10:t2 end"]),

        ["without a begun screen the first action runs at once, one per frame"] = new(false, new()
        {
            [1] = s =>
            {
                // The action's 0.3 s tween advances in frames 2 to 4, so b is still held back
                // until frame 4.
                var c = s.Controller;
                c.Commands += () =>
                {
                    s.Note("a");
                    c.AddTween(Tweens.Wait(0.3f));
                };
                c.Commands += () => s.Note("b");
            },
        }, 6, ["f1:a", "f4:b"]),

        ["a destroyed screen drops its pending actions and animations"] = new(true, new()
        {
            [1] = s =>
            {
                // Both notes would fall in frame 4. Destroying the object before frame 3 must
                // leave the log empty through frame 6.
                var c = s.Controller;
                c.Commands += () => c.AddTween(Tweens.Wait(0.3f).OnComplete(() => s.Note("never ends")));
                c.Commands += () => s.Note("never runs");
            },
            [3] = s => SceneObject.Destroy(s.Object),
        }, 6, []),
    };

    /// <summary>
    /// Hands over only the names; the test looks the script up again, since its delegates are not
    /// plain test data.
    /// </summary>
    public static TheoryData<string> Cases() => new(scripts.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Queue_rules_hold_frame_by_frame(string name)
    {
        var script = scripts[name];
        using var s = new Screen(script.Begin);
        for (int f = 1; f <= script.Frames; f++)
        {
            if (script.Before.TryGetValue(f, out var before))
            {
                // What earlier phases (handlers, socket threads) do before the queue step of frame f.
                before(s);
            }
            s.RunFrame();
        }
        // Compares the full list in order, so an extra, missing or late note fails the case.
        // Frames run past the last expected note catch work that should not have happened.
        Assert.Equal(script.Expected, s.Log);
    }

    /// <summary>
    /// The 120th poll still returns false; from the 121st on each poll returns true and raises one
    /// alert, so 122 calls give two alerts.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(120, false)]
    [InlineData(121, true)]
    [InlineData(122, true)]
    public void TimeOutCheck_gives_up_after_120_polls_and_alerts_every_time(int calls, bool lastResult)
    {
        using var s = new Screen();
        var alerts = new List<string>();
        // The screen's host's alert; it goes with the host.
        BaseController.ShowAlert = alerts.Add;
        bool result = false;
        for (int i = 0; i < calls; i++) result = s.Controller.TimeOutCheck();
        Assert.Equal(lastResult, result);
        Assert.Equal(Math.Max(0, calls - 120), alerts.Count);
        Assert.All(alerts, a => Assert.Equal("Server Timeout Error", a));
    }

    [Fact]
    public void A_tween_offered_to_a_playing_main_sequence_leaves_it_as_it_was()
    {
        using var s = new Screen();
        var c = s.Controller;
        c.Commands += () => c.AddTween(Tweens.Wait(0.5f));
        // The first frame runs the action that fills the main sequence; after the second the
        // sequence is playing, which the offers below depend on.
        s.RunFrame();
        s.RunFrame();
        var playing = c.mainSequence;
        var offered = Tweens.Wait(1);
        c.AddTween(offered);
        c.AddFunc(() => s.Note("lost"));
        Assert.Same(playing, c.mainSequence);
        // The offered tween was not taken into a sequence, and the unchanged duration of 0.5 s
        // shows that neither it nor the callback lengthened the one playing.
        Assert.False(offered.IsNested);
        Assert.Equal(0.5f, playing!.Duration, 4);
    }
}
