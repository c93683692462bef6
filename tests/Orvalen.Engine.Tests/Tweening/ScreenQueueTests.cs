/*
 * Plays small scripts against ScreenQueueHarness and compares what was logged, frame by frame,
 * with an exact list. A script's handlers run at the start of a frame, then the harness takes its
 * queue step, then the tweens advance by 0.1 s. An action taken from the queue therefore runs
 * inside a sequence callback during the tween update. Whatever tweens it adds go into a new main
 * sequence, and the next action waits behind them.
 */
using Orvalen.Engine.Tweening;

namespace Orvalen.Engine.Tests.Tweening;

/// <summary>The queue rules a screen relies on, played frame by frame (0.1 s each) on the tween engine.</summary>
public class ScreenQueueTests
{
    /// <summary>
    /// Before maps a frame number to the handler run at the start of that frame, Frames is how many
    /// are played after frame 0, and Expected lists the entries in order as
    /// "f&lt;frame&gt;:&lt;text&gt;".
    /// </summary>
    private sealed record Script(Dictionary<int, Action<ScreenQueueHarness, Action<string>>> Before, int Frames, string[] Expected);

    /// <summary>
    /// The start is logged on the first update, not on creation, so a tween waiting in a lane logs
    /// it only when its turn comes. The flag belongs to this one tween.
    /// </summary>
    private static WaitTween Timed(string name, float seconds, Action<string> log)
    {
        bool seen = false;
        return Tweens.Wait(seconds)
            .OnUpdate(() =>
            {
                if (seen) return;
                seen = true;
                log(name + " start");
            })
            .OnComplete(() => log(name + " end"));
    }

    private static readonly Dictionary<string, Script> scripts = new()
    {
        ["three actions appended in one frame run in three consecutive frames"] = new(new()
        {
            [1] = (q, log) =>
            {
                q.Commands.Enqueue(() => log("a"));
                q.Commands.Enqueue(() => log("b"));
                q.Commands.Enqueue(() => log("c"));
            },
        }, 5, ["f1:a", "f2:b", "f3:c"]),

        ["an action's 0.5 s tween holds back the next action until it has played"] = new(new()
        {
            [1] = (q, log) =>
            {
                // Action a runs in frame 1 and opens a new main sequence with the wait. In frame
                // 2, before that sequence first advances, the queue step appends the callback that
                // will take b. The wait uses frames 2 to 6, so its end and b share frame 6.
                q.Commands.Enqueue(() =>
                {
                    log("a");
                    q.AddTween(Tweens.Wait(0.5f).OnComplete(() => log("tween end")));
                });
                q.Commands.Enqueue(() => log("b"));
            },
        }, 8, ["f1:a", "f6:tween end", "f6:b"]),

        ["a tween offered to the playing main sequence plays at once beside it"] = new(new()
        {
            [1] = (q, log) =>
            {
                // By frame 3 the main sequence has started and refuses additions, so the handler's
                // tween is left to play by itself in frames 3 and 4 and does not delay b.
                q.Commands.Enqueue(() => q.AddTween(Tweens.Wait(0.5f).OnComplete(() => log("queued end"))));
                q.Commands.Enqueue(() => log("b"));
            },
            [3] = (q, log) => q.AddTween(Timed("handler", 0.2f, log)),
        }, 8, ["f3:handler start", "f4:handler end", "f6:queued end", "f6:b"]),

        ["a callback offered on an idle screen is lost; one queued by an action follows its animations"] = new(new()
        {
            [1] = (q, log) => q.Commands.Enqueue(() => log("a")),
            [3] = (q, log) => q.AddFunc(() => log("touch")),
            [4] = (q, log) => q.Commands.Enqueue(() =>
            {
                log("b");
                q.AddTween(Tweens.Wait(0.3f));
                q.AddFunc(() => log("after"));
            }),
        }, 10, ["f1:a", "f4:b", "f7:after"]),

        ["pause switches happen in queue order"] = new(new()
        {
            [1] = (q, log) =>
            {
                // The switches are queued actions too and use a frame each: pausing takes frame 2
                // and resuming takes frame 5, which is why the log has gaps there.
                q.Commands.Enqueue(() => log("a"));
                q.SetPause(true);
                q.PauseCommands.Enqueue(() => log("p1"));
                q.PauseCommands.Enqueue(() => log("p2"));
                q.Commands.Enqueue(() => log("c"));
                q.SetPause(false);
                q.Commands.Enqueue(() => log("d"));
            },
        }, 9, ["f1:a", "f3:p1", "f4:p2", "f6:c", "f7:d"]),

        ["abort while an action's callback is queued runs nothing"] = new(new()
        {
            [1] = (q, log) =>
            {
                // The callback appended in frame 2 still fires when the wait ends in frame 6, but
                // Abort has replaced the queues, so it finds nothing to take.
                q.Commands.Enqueue(() => q.AddTween(Tweens.Wait(0.5f)));
                q.Commands.Enqueue(() => log("dropped"));
            },
            [3] = (q, log) => q.Abort(),
            [7] = (q, log) => q.Commands.Enqueue(() => log("e")),
        }, 9, ["f7:e"]),

        ["items of one lane play one after another, lanes of different names in parallel"] = new(new()
        {
            [1] = (q, log) =>
            {
                q.AddTween(Timed("t1", 0.5f, log), "table");
                q.AddTween(Timed("power", 0.5f, log), ":PowerOn");
            },
            [2] = (q, log) => q.AddTween(Timed("t2", 0.5f, log), "table"),
        }, 12, ["f1:t1 start", "f1:power start", "f5:t1 end", "f5:power end", "f5:t2 start", "f10:t2 end"]),
    };

    /// <summary>
    /// Only the names are passed as test data; the script itself is looked up in the test.
    /// </summary>
    public static TheoryData<string> Cases() => new(scripts.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Queue_rules_hold_frame_by_frame(string name)
    {
        var script = scripts[name];
        using var rig = new TweenRig();
        var q = new ScreenQueueHarness(rig);
        var log = new List<string>();
        // The frame is read when the entry is written, so it shows when the callback ran and not
        // when it was queued.
        void Log(string s) => log.Add($"f{q.Frame}:{s}");
        q.BeginScreen();
        q.RunFrame(); // frame 0 of the screen: the empty first sequence completes
        log.Clear();
        for (int f = 1; f <= script.Frames; f++)
        {
            script.Before.TryGetValue(f, out var before);
            q.RunFrame(before is null ? null : () => before(q, Log));
        }
        Assert.Equal(script.Expected, log);
    }
}
