/*
 * Plays short scripts against the input demo without a window and checks what the demo logged,
 * then checks the script parser on its own. World wires a host, the demo scene, a ScriptRunner and
 * the event system together, with the runner as the event system's input. Run steps the manual
 * clock and the host frame by frame until the runner ends, and the tests then read Failure,
 * Screenshots and the captured log. The parsing tests need no World: they call InputScript.Parse
 * and compare its steps or its error text.
 */
using Orvalen.Desktop.Scripting;
using Orvalen.Engine;

namespace Orvalen.Desktop.Tests.Scripting;

/// <summary>Scripts played headless against the input demo: a manual clock at 30 frames a second, no window.</summary>
public sealed class ScriptRunnerTests
{
    /// <summary>
    /// At 1/30 s a frame this is 20 game seconds; a script that never ends then fails its test in
    /// Run instead of hanging it.
    /// </summary>
    private const int FrameCap = 600;

    /// <summary>The demo with a script in front of its event system, and the log lines of this test only.</summary>
    private sealed class World : IDisposable
    {
        private readonly ManualClock clock = new();
        private readonly LogCapture log = Logger.Capture();

        /// <summary>
        /// The order matters: the scene, the runner and the event system need the host, and
        /// EventSystem.Install needs the runner as its input. The log capture, a field initialiser,
        /// is already running when the scene loads.
        /// </summary>
        public World(string script)
        {
            Folder = Directory.CreateTempSubdirectory("orvalen-script-");
            Host = new GameHost(clock, clock);
            RenderSystem.Install(Host);
            InputDemoScene.Register(Host);
            Host.Scenes.LoadAdditive(InputDemoScene.Name);
            // The picture source hands out a fresh 8 by 8 texture, so screenshot steps write a
            // file without a window to read from. A failed step's picture, demo.failed.png, takes
            // its name from demo.script.
            Runner = new ScriptRunner(Host, InputScript.Parse(script), null, new ClientSceneStates(Host), Folder.FullName, "demo.script",
                () => new Texture(8, 8));
            EventSystem.Install(Host, Runner);
        }

        public GameHost Host { get; }
        public ScriptRunner Runner { get; }
        public DirectoryInfo Folder { get; }

        /// <summary>The demo's own lines, in order.</summary>
        public List<string> Heard => [.. log.Entries.Select(e => e.Text).Where(t => t.StartsWith("InputDemo: ", StringComparison.Ordinal))];

        /// <summary>Frames until the script has ended.</summary>
        public int Run()
        {
            // Counts from 1, so the result is the number of frames run, including the one in which
            // the script ended.
            for (var frame = 1; frame <= FrameCap; frame++)
            {
                Step();
                if (Runner.Ended) return frame;
            }
            throw new Xunit.Sdk.XunitException($"the script had not ended after {FrameCap} frames, at {Runner.Current}");
        }

        public void Step()
        {
            // Time moves only here, and before the frame, so that RunFrame sees 1/30 s gone by and
            // waits in game seconds make progress.
            clock.Advance(1 / 30.0);
            Host.RunFrame();
        }

        public void Dispose()
        {
            Runner.Dispose();
            Host.Dispose();
            log.Dispose();
            Folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Each row holds a label for failure messages, a script, and the exact demo lines it must
    /// cause, in order. The last row expects none: its waits only have to succeed.
    /// </summary>
    public static TheoryData<string, string, string[]> Steps => new()
    {
        { "tap a named object", "tap TapButton", ["InputDemo: tapped TapButton (1)"] },
        { "tap a screen point (the button's centre)", "wait object TapButton\ntap 190,560", ["InputDemo: tapped TapButton (1)"] },
        { "a tap is a short press", "tap HoldPad", ["InputDemo: short press on HoldPad"] },
        { "long-press holds for its time", "long-press HoldPad for 1s", ["InputDemo: long press on HoldPad"] },
        // The field takes its keys in the input step, before the demo's key echo updates.
        { "type into the focused field, then a key ends the edit", "tap NameField\ntype \"Mika Ito\"\nkey Enter", ["InputDemo: entered \"Mika Ito\"", "InputDemo: key Enter"] },
        { "a key is pressed once", "key F5", ["InputDemo: key F5"] },
        { "drag reaches the event system's drag handlers", "drag DragChip to DropZone", ["InputDemo: drag began on DragChip", "InputDemo: DragChip dropped on DropZone"] },
        { "wait for a log text that a step caused", "tap TapButton\nwait log \"tapped TapButton (1)\" within 2 frames\ntap TapButton", ["InputDemo: tapped TapButton (1)", "InputDemo: tapped TapButton (2)"] },
        { "wait for the scene state and an object", "wait scene InputDemo within 1 frames\nwait object NameField within 3 frames", [] },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Each_kind_of_step_reaches_the_demo_through_the_event_system(string what, string script, string[] heard)
    {
        using var world = new World(script);
        world.Run();
        Assert.True(world.Runner.Failure is null, $"{what}: {world.Runner.Failure}");
        // Compares the whole list, so an extra line fails too: tap HoldPad must give a short press
        // and no long press.
        Assert.Equal(heard, world.Heard);
    }

    [Fact]
    public void A_drag_on_a_world_object_goes_through_the_gesture_dispatcher_from_start_to_end()
    {
        using var world = new World("drag GestureCube to 1100,600");
        world.Run();
        // Down and the moves are each a frame with the button held.
        AssertCubeDraggedUpRight(world, ScriptRunner.DragFrames);
    }

    // One gesture on the cube, down, at least that many drag frames, and one lift up and right of the cube's centre.
    private static void AssertCubeDraggedUpRight(World world, int drags)
    {
        Assert.Null(world.Runner.Failure);
        var heard = world.Heard;
        Assert.Equal("InputDemo: gesture down on GestureCube", heard[0]);
        var up = Assert.Single(heard, l => l.StartsWith("InputDemo: gesture up on GestureCube after", StringComparison.Ordinal));
        // Split at spaces, "InputDemo: gesture up on GestureCube after N ..." has N, the drag
        // count, at index 6, and its last word is the movement as x,y in whole numbers. Rewording
        // that log line breaks these positions.
        var parts = up.Split(' ');
        Assert.True(int.Parse(parts[6]) >= drags, up);
        var moved = parts[^1].Split(',').Select(int.Parse).ToArray();
        Assert.True(moved[0] > 100 && moved[1] > 100, up);
    }

    [Fact]
    public void A_press_stays_down_across_the_steps_until_the_release()
    {
        // The steps between press and release must keep the button held: if it were let go early,
        // the drag count would fall short of DragFrames + 5.
        using var world = new World("press GestureCube\nmove 1100,600\nwait frames 5\nscreenshot held.png\nrelease\nwait frames 2");
        world.Run();
        // Down, the moves, the wait and the picture's frame are each a frame with the button held, then one lift.
        AssertCubeDraggedUpRight(world, ScriptRunner.DragFrames + 5);
        Assert.Single(world.Runner.Screenshots);
    }

    [Fact]
    public void Frames_screenshots_and_quit()
    {
        using var world = new World("wait frames 5\nscreenshot shots/five.png\nquit\ntap TapButton");
        var frames = world.Run();
        // Five frames of waiting, one for the picture to be taken at the end of a frame, then the quit.
        Assert.Equal(7, frames);
        Assert.Null(world.Runner.Failure);
        var shot = Path.Combine(world.Folder.FullName, "shots", "five.png");
        Assert.Equal([shot], world.Runner.Screenshots);
        var picture = Texture.Decode(File.ReadAllBytes(shot));
        Assert.Equal((8, 8), (picture.Width, picture.Height));
        // The quit is asked for in the input step and taken in the same frame; the step after it never runs.
        Assert.True(world.Host.HasQuit);
        Assert.Null(world.Runner.Current);
        Assert.Empty(world.Heard);
    }

    public static TheoryData<string, string, int, string[]> Timeouts => new()
    {
        { "an object that never comes", "wait frames 1\nwait object Nowhere within 10 frames", 12, ["line 2 \"wait object Nowhere within 10 frames\"", "10 frames", "object \"Nowhere\" shown and hit-testable (not found)"] },
        { "a log text that never comes, bounded in game seconds", "wait log \"never said\" within 0.5s", 17, ["line 1", "0.5 s", "log text \"never said\""] },
        { "a scene state the demo never enters", "# the demo stays in its scene\nwait scene Lobby within 3 frames", 4, ["line 2", "scene state \"Lobby\" (now \"InputDemo\")"] },
        { "a target covered by what was dragged onto it", "drag DragChip to DropZone\ntap DropZone within 5 frames", 30, ["line 2 \"tap DropZone within 5 frames\"", "\"DragChip\" is on top"] },
        { "typing with no focused field", "type \"lost\" within 4 frames", 5, ["line 1", "a focused text field"] },
    };

    [Theory]
    [MemberData(nameof(Timeouts))]
    public void A_wait_that_cannot_end_fails_within_its_bound_naming_its_step_and_moment(string what, string script, int maxFrames, string[] said)
    {
        using var world = new World(script);
        var frames = world.Run();
        var failure = world.Runner.Failure;
        Assert.True(failure is not null, what);
        Assert.True(frames <= maxFrames, $"{what}: failed after {frames} frames");
        foreach (var part in said) Assert.Contains(part, failure);
        // The picture of the moment it gave up, beside the script, and the host asked to quit.
        var shot = Path.Combine(world.Folder.FullName, "demo.failed.png");
        Assert.Contains(shot, failure);
        Assert.Equal([shot], world.Runner.Screenshots);
        // The script's end and the host's quit need not fall in the same frame, so one more is run
        // before HasQuit is read.
        world.Step();
        Assert.True(world.Host.HasQuit);
    }

    /// <summary>
    /// The word in the script and the name of its kind can differ: key gives Press, while press
    /// gives PointerDown. An empty text after type is accepted.
    /// </summary>
    public static TheoryData<string, ScriptStepKind> Lines => new()
    {
        { "wait scene Title within 20s", ScriptStepKind.WaitScene },
        { "wait object \"Start Button\"", ScriptStepKind.WaitObject },
        { "wait log \"said \\\"hi\\\"\" within 90 frames", ScriptStepKind.WaitLog },
        { "wait frames 3", ScriptStepKind.WaitFrames },
        { "tap 10.5,20", ScriptStepKind.Tap },
        { "long-press Card for 1.5s within 2s", ScriptStepKind.LongPress },
        { "drag Card to 300,40", ScriptStepKind.Drag },
        { "type \"\"", ScriptStepKind.Type },
        { "key escape", ScriptStepKind.Press },
        { "press Card", ScriptStepKind.PointerDown },
        { "move 640,360", ScriptStepKind.PointerMove },
        { "release", ScriptStepKind.PointerUp },
        { "screenshot \"out/a b.png\"", ScriptStepKind.Screenshot },
        { "quit", ScriptStepKind.Quit },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Every_step_kind_reads_from_one_line(string line, ScriptStepKind kind)
    {
        // The tested line sits below a comment and a blank line, with spaces around it and a
        // Windows line end. Those two lines may not yield steps, yet both count, which makes its
        // number 3.
        var step = Assert.Single(InputScript.Parse($"# a comment\n\n  {line}  \r\n").Steps);
        Assert.Equal(kind, step.Kind);
        Assert.Equal(3, step.Line);
    }

    [Fact]
    public void Step_arguments_are_read_as_written()
    {
        var steps = InputScript.Parse("""
            wait log "said \"hi\"" within 90 frames
            long-press Card for 1.5s within 2s
            drag Card to 300,40
            key escape
            wait object "Start Button"
            """).Steps;
        // ScriptBound takes seconds first and frames second, with 0 for the one not given: 90
        // frames is (0, 90) and 2s is (2, 0).
        Assert.Equal(("said \"hi\"", new ScriptBound(0, 90)), (steps[0].Text, steps[0].Bound));
        Assert.Equal((new ScriptTarget("Card", default), 1.5, new ScriptBound(2, 0)), (steps[1].From, steps[1].Hold, steps[1].Bound));
        // A target is either a name or a point: x,y leaves the name null, and a name leaves the
        // point at its default.
        Assert.Equal(new ScriptTarget(null, new System.Numerics.Vector2(300, 40)), steps[2].To);
        Assert.Equal(Key.Escape, steps[3].Key);
        Assert.Equal(("Start Button", ScriptBound.Default), (steps[4].Text, steps[4].Bound));
    }

    /// <summary>
    /// Each expected text is a piece of the message, not all of it. The key 5 row matters because
    /// Enum.TryParse accepts plain numbers, so a parser built on it alone would let 5 through.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "line 1 \"jump 3\": no step \"jump\"")]
    [InlineData("wait\n", "wait needs scene, object, log or frames")]
    [InlineData("wait frames 0", "not a positive whole number")]
    [InlineData("wait object A within 5", "not a time such as 5s")]
    [InlineData("wait object A within", "within needs a time")]
    [InlineData("tap", "tap needs an object name or x,y")]
    [InlineData("tap A B", "unexpected \"B\"")]
    [InlineData("drag A B", "drag needs \"to\"")]
    [InlineData("long-press A for 0s", "not a time")]
    [InlineData("key Hyper", "no key \"Hyper\"")]
    [InlineData("press", "press needs an object name or x,y")]
    [InlineData("release Card", "unexpected \"Card\"")]
    [InlineData("key 5", "no key \"5\"")]
    [InlineData("type \"open", "a quote is not closed")]
    [InlineData("quit\n# fine\nquit now", "line 3 \"quit now\": unexpected \"now\"")]
    public void A_line_that_cannot_be_read_is_refused_naming_it(string script, string expected)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(script));
        Assert.Contains(expected, e.Message);
    }
}
