/*
 * Drives InputGestureManager with scripted mouse samples and checks which registered targets it
 * calls, in what order and with what figures. Sample feeds one input frame, moves the manual clock
 * and runs the host once; Gesture strings such samples into a press, a path and a lift. Target is
 * a fake gesture receiver that writes its calls into the shared calls list, so one list shows the
 * order across several targets. The constructor must set the camera and the input source before
 * the first sample.
 */
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Shell;
using Orvalen.Tests.Models;

namespace Orvalen.Tests.Shell;

/// <summary>
/// Gestures from a scripted mouse, one sample per frame of 1/32 s, over an orthographic camera looking
/// along +Z: 72 pixels per world unit, the screen's centre on the world origin.
/// </summary>
public sealed class GestureTests : IDisposable
{
    private const float Frame = 1 / 32f;
    private static readonly Vector2 centre = new(640, 360);

    private readonly ManualClock clock = new();
    private readonly GameHost host;
    private readonly InputState input = new();
    private readonly InputGestureManager manager;
    private readonly List<string> calls = [];

    public GestureTests()
    {
        // One manual clock fills both of the host's clock parameters, so time moves only when
        // Sample advances it.
        host = new GameHost(clock, clock);
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        // An orthographic size is half the view's height, so 10 units cover the 720 pixels and
        // give 72 pixels per unit.
        camera.OrthographicSize = 5;
        manager = new SceneObject("Gestures").AddComponent<InputGestureManager>();
        manager.InputSource = () => input;
        manager.CurrentCamera = camera;
        // A first frame with the button up gives the manager a released state, so the next held
        // sample counts as a new press.
        Sample(centre, false);
    }

    public void Dispose() => host.Dispose();

    private sealed class Target(GestureTests test, string name, int order, SceneObject? obj, bool wants = true) : IInputGesture
    {
        public int Order => order;

        public SceneObject? SceneObject => obj;

        public List<GestureInfo> Drags { get; } = [];

        public GestureInfo? Up { get; private set; }

        /// <summary>
        /// The question is logged before the answer is given, so targets that refuse show up in
        /// calls too.
        /// </summary>
        public bool IsGestureProcess(GestureInfo info)
        {
            test.calls.Add(name + ".ask");
            return wants;
        }

        public void OnGestureDown(GestureInfo info) => test.calls.Add(name + ".down");

        public void OnGestureDrag(GestureInfo info)
        {
            test.calls.Add(name + ".drag");
            Drags.Add(Copy(info));
        }

        public void OnGestureUp(GestureInfo info)
        {
            test.calls.Add(name + ".up");
            Up = Copy(info);
        }

        public void OnGestureFlick(GestureInfo info) => test.calls.Add(name + ".flick");

        /// <summary>
        /// Keeps the figures as they were at the moment of the call, so the records do not depend
        /// on what happens to the passed object later.
        /// </summary>
        private static GestureInfo Copy(GestureInfo i) => new()
        {
            ScreenPosition = i.ScreenPosition, DeltaPosition = i.DeltaPosition, DeltaTime = i.DeltaTime, DragDistance = i.DragDistance,
        };
    }

    private SceneObject Box(string name, float x)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(x, 0, 10);
        obj.AddComponent<BoxCollider>();
        return obj;
    }

    private Target Register(string name, int order, SceneObject? obj, bool wants = true)
    {
        var target = new Target(this, name, order, obj, wants);
        manager.RegisterGesture(target);
        return target;
    }

    /// <summary>
    /// The input is sampled and the clock advanced before the frame runs, so the frame sees the new
    /// position with a full 1/32 s behind it.
    /// </summary>
    private void Sample(Vector2 position, bool held)
    {
        var frame = new InputFrame { MousePosition = position, MouseButtons = held ? 1 : 0 };
        input.Sample(frame);
        clock.Advance(Frame);
        host.RunFrame();
    }

    /// <summary>Presses at the start, holds through <paramref name="path"/> (one frame each) and lifts at its last point.</summary>
    private void Gesture(Vector2 start, IEnumerable<Vector2> path)
    {
        var at = start;
        Sample(at, true);
        // The assignment inside the call leaves the last point in at, which is where the lift
        // happens; with an empty path that is the start.
        foreach (var p in path) Sample(at = p, true);
        Sample(at, false);
    }

    /// <summary>
    /// Counts from 1, so the starting point itself is left out; zero frames give an empty path.
    /// </summary>
    private static IEnumerable<Vector2> Line(Vector2 from, Vector2 step, int frames) =>
        Enumerable.Range(1, frames).Select(i => from + step * i);

    /// <summary>
    /// The press frame brings both the down and a first drag, and the lift frame only the up. That
    /// single drag sample explains a distance of zero and a DeltaTime of one frame.
    /// </summary>
    [Fact]
    public void A_tap_is_down_one_drag_of_one_frame_and_up_without_flick()
    {
        var card = Register("card", 0, Box("card", 0));
        Gesture(centre, []);
        Assert.Equal(["card.ask", "card.down", "card.drag", "card.up"], calls);
        Assert.Equal(Vector3.Zero, card.Drags[0].DragDistance);
        Assert.Equal(Frame, card.Up!.DeltaTime, 1e-6);
        Assert.Equal(new Vector3(centre, 0), card.Up.ScreenPosition);
    }

    /// <summary>
    /// Ten steps forward and five back end against the course taken, so no flick follows; three
    /// steps straight on are already enough for one.
    /// </summary>
    [Theory]
    [InlineData(3, 0, true)]
    [InlineData(10, 5, false)]
    [InlineData(10, 0, true)]
    public void A_drag_that_keeps_its_course_to_the_lift_is_a_flick(int forward, int back, bool flick)
    {
        Register("card", 0, Box("card", 0));
        var path = Line(centre, new Vector2(12, 0), forward).ToList();
        path.AddRange(Line(path[^1], new Vector2(-12, 0), back));
        Gesture(centre, path);
        Assert.Equal(flick, calls.Contains("card.flick"));
        if (flick) Assert.Equal("card.flick", calls[^1]);
        // Nothing may follow the up except the flick: the up is the last call without one and the
        // last but one with it.
        Assert.Equal(calls.IndexOf("card.up") + (flick ? 1 : 0), calls.Count - 1);
    }

    [Fact]
    public void The_trace_keeps_the_last_twenty_drag_frames()
    {
        var card = Register("card", 0, Box("card", 0));
        Gesture(centre, Line(centre, new Vector2(0, 3), 30));
        // 31 drag frames (the press frame is one); the last 20 span 19 steps of 3 pixels.
        Assert.Equal(31, card.Drags.Count);
        Assert.Equal(new Vector3(0, 57, 0), card.Up!.DragDistance);
        // Time is counted per sample and distance per step between samples, hence 20 frames here
        // against 19 steps above.
        Assert.Equal(20 * Frame, card.Up.DeltaTime, 1e-5);
        Assert.Equal(new Vector3(0, 3, 0), card.Drags[^1].DeltaPosition);
    }

    [Fact]
    public void The_first_target_in_order_that_wants_the_gesture_on_the_hit_object_gets_it()
    {
        var card = Box("card", 0);
        var other = Box("other", 3);
        Register("late", 10, card);
        Register("elsewhere", 1, other);
        Register("early", 5, card);
        Register("refuses", 0, card, wants: false);
        // Same order as "early" but registered later. Since "early" wins, equal orders keep their
        // order of registration.
        Register("second five", 5, card);
        Assert.Equal([0, 1, 5, 5, 10], manager.Gestures.Select(g => g.Order));
        Gesture(centre, []);
        // Targets ahead of the winner are asked even when their object was not hit.
        Assert.Equal(["refuses.ask", "elsewhere.ask", "early.ask", "early.down", "early.drag", "early.up"], calls);
        calls.Clear();
        // 3 * 72 pixels is three world units, which puts the press on "other". "elsewhere" now
        // wins, and the targets after it are not asked.
        Gesture(centre + new Vector2(3 * 72, 0), []);
        Assert.Equal(["refuses.ask", "elsewhere.ask", "elsewhere.down", "elsewhere.drag", "elsewhere.up"], calls);
    }

    [Fact]
    public void A_press_on_nothing_or_without_a_camera_starts_no_gesture()
    {
        Register("card", 0, Box("card", 0));
        Register("card again", 0, Box("card", 0));
        // 400 pixels is about 5.6 units from the boxes. Only downs are ruled out, because targets
        // may still be asked when nothing is hit; without a camera not even that happens.
        Gesture(centre + new Vector2(400, 0), []);
        Assert.DoesNotContain(calls, c => c.EndsWith(".down", StringComparison.Ordinal));
        calls.Clear();
        manager.CurrentCamera = null;
        Gesture(centre, []);
        Assert.Empty(calls);
    }

    [Fact]
    public void All_off_ends_the_gesture_at_once_and_all_on_waits_for_the_next_press()
    {
        var card = Register("card", 0, Box("card", 0));
        Sample(centre, true);
        Sample(centre + new Vector2(5, 0), true);
        manager.AllOff("test");
        Assert.True(manager.IsAllOff);
        // Two samples on one course: the up comes with its flick.
        Assert.Equal(["card.up", "card.flick"], calls[^2..]);
        Sample(centre + new Vector2(10, 0), true);
        manager.AllOn("test");
        // The button has been down since before AllOff, so AllOn alone must not restart the
        // gesture: the count of ups stays at one and the drags stay at the two from before.
        Sample(centre + new Vector2(15, 0), true);
        Sample(centre + new Vector2(15, 0), false);
        Assert.Equal(1, calls.Count(c => c == "card.up"));
        Assert.Equal(2, card.Drags.Count);
        calls.Clear();
        Gesture(centre, []);
        Assert.Contains("card.down", calls);
    }

    [Fact]
    public void A_registered_twice_target_is_asked_once_and_an_unregistered_one_keeps_its_running_gesture()
    {
        var card = Register("card", 0, Box("card", 0));
        manager.RegisterGesture(card);
        Sample(centre, true);
        // Unregistering while the button is held takes the target off the list at once, yet the
        // running gesture still delivers its up.
        manager.UnregisterGesture(card);
        Sample(centre, false);
        Assert.Equal(["card.ask", "card.down", "card.drag", "card.up"], calls);
        Assert.Empty(manager.Gestures);
    }

    [Fact]
    public void A_second_manager_removes_itself()
    {
        var second = new SceneObject("More gestures").AddComponent<InputGestureManager>();
        // The frame gives the second manager the chance to find the existing Instance and destroy
        // itself.
        host.RunFrame();
        Assert.Same(manager, InputGestureManager.Instance);
        Assert.False(second.IsAlive());
    }
}
