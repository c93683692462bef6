/*
 * Pins down the order in which a host runs its frame and what it does with quits, services,
 * handlers and calls from other threads. The tests write short strings to a trace list from phase
 * callbacks and Tracer components, step the host, and compare the whole list, so an extra or
 * misplaced event fails as surely as a missing one. Phases show up as their numbers, 1 to 8.
 * Creating and enabling an object is traced at once, while starting, updating and destroying wait
 * for their phase, so several tests clear the trace after the set-up.
 */
using System.Collections;

namespace Orvalen.Engine.Tests.Hosting;

public class FramePhaseTests
{
    [Fact]
    public void One_frame_runs_every_kind_of_participant_in_phase_order()
    {
        using var test = new TestHost();
        var trace = new List<string>();
        var host = test.Host;
        host.PhaseStarting += phase => trace.Add($"[{(int)phase}]");
        host.AddPhaseHandler(FramePhase.PlatformEvents, () => trace.Add("input"));
        host.AddPhaseHandler(FramePhase.Tweens, () => trace.Add("tweens"));
        // Both handlers sit in the same phase; the higher order puts this one after the tweens,
        // whose order is the default.
        host.AddPhaseHandler(FramePhase.Tweens, () => trace.Add("timelines"), order: 10);
        host.AddPhaseHandler(FramePhase.Render, () => trace.Add("render"));

        // Filled in by the scene builder and read by the routine, so the scene must have been
        // built before the routine reaches its last step.
        Tracer? doomed = null;
        IEnumerator Body()
        {
            trace.Add("routine:first step");
            yield return null;
            trace.Add("routine:next frame");
            yield return Wait.EndOfFrame;
            trace.Add("routine:end of frame");
            // Asked for in phase 7, carried out in phase 8, which is why b's disabled and
            // destroyed entries come last.
            SceneObject.Destroy(doomed!.SceneObject);
        }

        host.Scenes.Register("S", _ =>
        {
            trace.Add("build S");
            var a = new SceneObject("a");
            a.AddComponent(new UpdatingTracer { Trace = trace, Tag = "a" });
            doomed = (Tracer)new SceneObject("b").AddComponent(new Tracer { Trace = trace, Tag = "b" });
        });
        host.Scenes.LoadAdditive("S");
        host.MainThreadQueue.Post(() => trace.Add("posted"));
        host.Post(LifecycleNotice.Background);
        // Uses up the scene load, the posted action and the notice, so that the frame compared
        // below is an ordinary one.
        test.Step();
        // StartRoutine runs the body up to its first yield straight away. That entry is wiped by
        // the clear, and the compared frame resumes at "next frame".
        new SceneObject("r").AddComponent<RoutineHost>().StartRoutine(Body());
        trace.Clear();
        test.Step();

        Assert.Equal(
            [
                "[1]", "input", "[2]", "[3]", "a:update", "[4]", "routine:next frame", "[5]", "tweens", "timelines",
                "[6]", "render", "[7]", "routine:end of frame", "[8]", "b:disabled", "b:destroyed",
            ],
            trace);
    }

    [Fact]
    public void First_frame_delivers_posted_work_and_notices_then_builds_and_starts()
    {
        using var test = new TestHost();
        var trace = new List<string>();
        var host = test.Host;
        host.PhaseStarting += phase => trace.Add($"[{(int)phase}]");
        // Made outside a frame, so it is created and enabled here, but its start waits for phase
        // 2.
        new SceneObject("early").AddComponent(new Tracer { Trace = trace, Tag = "early" });
        // The scene is built in phase 2 before the waiting starts are run, so a is created ahead
        // of early's start and both start in the same frame, in order of creation.
        host.Scenes.Register("S", _ => new SceneObject("a").AddComponent(new UpdatingTracer { Trace = trace, Tag = "a" }));
        host.Scenes.LoadAdditive("S");
        host.MainThreadQueue.Post(() => trace.Add("posted"));
        host.Post(LifecycleNotice.Background);
        trace.Clear();
        test.Step();

        Assert.Equal(
            [
                "[1]", "posted", "early:pause True", "[2]", "a:created", "a:enabled", "early:start", "a:start",
                "[3]", "a:update", "[4]", "[5]", "[6]", "[7]", "[8]",
            ],
            trace);
        // There is no earlier frame to measure from, so the first delta is 0.
        Assert.Equal(0f, host.Time.DeltaTime);
    }

    [Fact]
    public void A_quit_request_runs_quit_hooks_once_and_marks_the_host()
    {
        using var test = new TestHost();
        var trace = new List<string>();
        new SceneObject("a").AddComponent(new Tracer { Trace = trace, Tag = "a" });
        test.Host.Quitting += () => trace.Add("quitting");
        // A quit may be requested from another thread. The request is just noted there, and the
        // hooks run in phase 1 of the next frame.
        var poster = new Thread(() =>
        {
            test.Host.RequestQuit();
            test.Host.RequestQuit();
        });
        poster.Start();
        poster.Join();
        Assert.False(test.Host.HasQuit);
        test.Step();
        Assert.True(test.Host.HasQuit);
        // Phase 1 (quit) comes before phase 2 (start) of the same frame.
        Assert.Equal(["a:created", "a:enabled", "a:quit", "quitting", "a:start"], trace);
        test.Host.RequestQuit();
        test.Step();
        // Neither the doubled request nor one made after the quit runs the hooks again.
        Assert.Single(trace, "quitting");
    }

    [Fact]
    public void Handlers_run_by_order_survive_a_throwing_neighbour_and_can_be_removed()
    {
        using var test = new TestHost();
        var trace = new List<string>();
        using var log = Logger.Capture();
        var late = test.Host.AddPhaseHandler(FramePhase.Tweens, () => trace.Add("late"), order: 5);
        // Takes the default order, between -5 and 5, so the late handler runs after the throw and
        // shows that the phase goes on.
        test.Host.AddPhaseHandler(FramePhase.Tweens, () => throw new InvalidOperationException("bad handler"));
        test.Host.AddPhaseHandler(FramePhase.Tweens, () => trace.Add("early"), order: -5);
        test.Step();
        // Disposing the handle removes the handler, so the second frame adds just "early".
        late.Dispose();
        test.Step();
        Assert.Equal(["early", "late", "early"], trace);
        // The throwing handler stays registered and is logged once for each of the two frames.
        Assert.Equal(2, log.At(LogLevel.LogFatalError).Count);
    }

    [Fact]
    public void Services_are_made_once_per_host()
    {
        using var test = new TestHost();
        var made = 0;
        // The service is kept under its type: the second call gets the first list back instead of
        // making one, and FindService looks it up without making anything, giving null for a type
        // not yet made.
        var first = test.Host.GetService(h => new List<int> { ++made });
        var second = test.Host.GetService(h => new List<int> { ++made });
        Assert.Same(first, second);
        Assert.Same(first, test.Host.FindService<List<int>>());
        Assert.Null(test.Host.FindService<List<string>>());
    }

    [Fact]
    public void Changes_off_the_main_thread_throw()
    {
        using var test = new TestHost();
        var sceneObject = new SceneObject("a");
        var component = sceneObject.AddComponent<RoutineHost>();
        static IEnumerator Idle()
        {
            yield return null;
        }

        Action[] changes =
        [
            () => _ = new SceneObject("x"),
            () => sceneObject.SetActive(false),
            () => sceneObject.Transform.LocalPosition = System.Numerics.Vector3.One,
            () => sceneObject.Transform.SetParent(null),
            () => sceneObject.AddComponent<RoutineHost>(),
            () => SceneObject.Destroy(sceneObject),
            () => component.StartRoutine(Idle()),
            () => component.Enabled = false,
            () => test.Host.Scenes.LoadAdditive("S"),
            () => test.Host.RunFrame(),
        ];
        var errors = new Exception?[changes.Length];
        var other = new Thread(() =>
        {
            // Each exception is caught on the thread that raised it, since one left unhandled
            // there would end the process.
            for (var i = 0; i < changes.Length; i++) errors[i] = Record.Exception(changes[i]);
        });
        other.Start();
        other.Join();
        Assert.All(errors, e => Assert.IsType<WrongThreadException>(e));
        // The refused SetActive(false) must have thrown before it changed anything.
        Assert.True(sceneObject.ActiveSelf);
    }

    [Fact]
    public void The_update_and_draw_halves_make_one_frame_and_a_skipped_draw_skips_only_rendering()
    {
        using var test = new TestHost();
        var trace = new List<string>();
        // What the end of each frame sees: whether that frame was drawn.
        test.Host.PhaseStarting += phase => trace.Add(phase == FramePhase.EndOfFrame && !test.Host.FrameRendered ? "7!" : ((int)phase).ToString());
        test.Host.BeginFrame();
        test.Host.EndFrame();
        test.Host.BeginFrame();
        // Starting a frame while the last one has not been ended closes that one first: its phases
        // 7 and 8 run without 6, hence "123457!8".
        test.Host.BeginFrame();
        test.Host.EndFrame();
        Assert.Equal("12345678" + "123457!8" + "12345678", string.Concat(trace));
        // The last frame is already ended, so there is no open one to end.
        Assert.Throws<InvalidOperationException>(() => test.Host.EndFrame());
        // The frame that was not drawn counts as well.
        Assert.Equal(3, test.Host.Time.FrameCount);
    }

    [Fact]
    public void Quit_now_delivers_the_quit_hooks_outside_a_frame_once()
    {
        using var test = new TestHost();
        var trace = new List<string>();
        new SceneObject("a").AddComponent(new Tracer { Trace = trace, Tag = "a" });
        test.Host.QuitNow();
        test.Host.QuitNow();
        Assert.True(test.Host.HasQuit);
        // No frame has run, so the object was never started, yet it still gets its quit hook, and
        // just once for two calls.
        Assert.Equal(["a:created", "a:enabled", "a:quit"], trace);
    }
}
