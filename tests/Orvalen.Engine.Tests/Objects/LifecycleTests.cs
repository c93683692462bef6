/*
 * Checks when components get their created, enabled, start, update, disabled and destroyed hooks
 * as scene objects are shown, hidden, re-parented, spawned and destroyed, and how objects and
 * components are looked up. Each test makes a TestHost before its scene objects, which are built
 * without naming a host. Components append their hooks to a list shared through their Trace
 * property, and test.Step runs frames. Comparing the whole list checks the order of hooks as well
 * as the absence of extra ones. Showing, hiding and adding take effect at once, while starts,
 * updates and the teardown after Destroy wait for a step.
 */
namespace Orvalen.Engine.Tests.Objects;

public class LifecycleTests
{
    /// <summary>
    /// Leaves one tag per update, so the trace of a frame reads as the order in which components
    /// were updated.
    /// </summary>
    public class Ordered : Component
    {
        public List<string> Trace { get; set; } = [];

        public string Tag { get; set; } = "";

        protected internal override void OnUpdate() => Trace.Add(Tag);
    }

    public sealed class Spawner : Ordered
    {
        private bool spawned;

        protected internal override void OnUpdate()
        {
            base.OnUpdate();
            // The assignment inside the condition always yields true; it sets the flag so that
            // later updates spawn nothing. The new component gets the same Trace list, which lets
            // its first update show up among the others.
            if (!spawned && (spawned = true)) new SceneObject("late").AddComponent(new Ordered { Trace = Trace, Tag = "late" });
        }
    }

    /// <summary>
    /// Throws from both hooks, so one frame shows that a failed start is reported and the update is
    /// still called.
    /// </summary>
    public sealed class Thrower : Component
    {
        protected internal override void OnStart() => throw new InvalidOperationException("start failed");

        protected internal override void OnUpdate() => throw new InvalidOperationException("update failed");
    }

    [Fact]
    public void Hooks_follow_enabled_times_active_in_hierarchy()
    {
        using var test = new TestHost();
        var trace = new List<string>();
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        var tracer = (Tracer)child.AddComponent(new Tracer { Trace = trace });
        // Nothing is recorded on adding, because the parent is inactive: even the created hook
        // waits until the object is first active in the hierarchy.
        Assert.Empty(trace);

        parent.SetActive(true);
        Assert.Equal(["t:created", "t:enabled"], trace);
        tracer.Enabled = false;
        // Setting the same value again is no change, so the trace holds a single "t:disabled" for
        // both lines.
        tracer.Enabled = false;
        child.SetActive(false);
        // Enabled again, but the object itself is now inactive, so the combined state stays false
        // and no hook runs until the object is shown.
        tracer.Enabled = true;
        Assert.Equal(["t:created", "t:enabled", "t:disabled"], trace);
        child.SetActive(true);
        test.Step();
        // The second frame adds nothing: start runs once, and this tracer does not record updates.
        test.Step();
        parent.SetActive(false);
        Assert.Equal(["t:created", "t:enabled", "t:disabled", "t:enabled", "t:start", "t:disabled"], trace);
    }

    [Fact]
    public void A_disabled_component_waits_to_start_until_enabled()
    {
        using var test = new TestHost();
        var trace = new List<string>();
        var tracer = (Tracer)new SceneObject("a").AddComponent(new Tracer { Trace = trace, Enabled = false });
        test.Step(3);
        // The created hook depends on the object being active, not on Enabled, so it runs on
        // adding even though the component is disabled. Enabled and start stay pending through all
        // three frames.
        Assert.Equal(["t:created"], trace);
        tracer.Enabled = true;
        test.Step();
        Assert.Equal(["t:created", "t:enabled", "t:start"], trace);
    }

    [Fact]
    public void Destroying_its_own_object_when_created_prevents_the_start()
    {
        using var test = new TestHost();
        var trace = new List<string>();
        var second = new SceneObject("second");
        // The callback runs inside AddComponent, so the object is already dead when the call
        // returns. Neither enabled nor start follows, and the destroyed hook comes with the next
        // step.
        second.AddComponent(new Tracer { Trace = trace, WhenCreated = t => SceneObject.Destroy(t.SceneObject) });
        Assert.False(second.IsAlive());
        test.Step();
        Assert.Equal(["t:created", "t:destroyed"], trace);
    }

    [Fact]
    public void Updates_run_by_order_then_creation_and_new_components_start_next_frame()
    {
        using var test = new TestHost();
        var trace = new List<string>();
        new SceneObject("a").AddComponent(new Spawner { Trace = trace, Tag = "a" });
        // Made second but updated first, because a lower UpdateOrder goes earlier. The components
        // that keep the default order fall between -1 and 5 and run in the order they were made.
        new SceneObject("b").AddComponent(new Ordered { Trace = trace, Tag = "b", UpdateOrder = -1 });
        new SceneObject("c").AddComponent(new Ordered { Trace = trace, Tag = "c" });
        new SceneObject("d").AddComponent(new Ordered { Trace = trace, Tag = "d", UpdateOrder = 5 });
        test.Step();
        Assert.Equal(["b", "a", "c", "d"], trace);
        trace.Clear();
        test.Step();
        // The spawned component was made last, yet it runs before "d" because its order is lower.
        // Its place in the first frame was still ahead when it was created, but it had to wait for
        // the second.
        Assert.Equal(["b", "a", "c", "late", "d"], trace);
    }

    [Fact]
    public void A_throwing_hook_is_logged_with_path_and_type_and_the_frame_goes_on()
    {
        using var test = new TestHost();
        using var log = Logger.Capture();
        var trace = new List<string>();
        var root = new SceneObject("Root");
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform);
        // Sits on the child so that the logged path has two parts, "Root/Child".
        child.AddComponent<Thrower>();
        new SceneObject("after").AddComponent(new Ordered { Trace = trace, Tag = "after" });
        test.Step();
        Assert.Equal(["after"], trace);
        var errors = log.At(LogLevel.LogFatalError);
        // Both errors come from the same frame: the failed start did not keep the update from
        // being called.
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("Root/Child (Thrower): Start hook threw", errors[0].Text);
        Assert.Contains("start failed", errors[0].Text);
        Assert.StartsWith("Root/Child (Thrower): Update hook threw", errors[1].Text);
    }

    [Fact]
    public void Destroy_kills_the_subtree_at_once_and_tears_it_down_children_first_in_phase_eight()
    {
        using var test = new TestHost();
        var trace = new List<string>();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        root.AddComponent(new UpdatingTracer { Trace = trace, Tag = "root" });
        child.AddComponent(new UpdatingTracer { Trace = trace, Tag = "child" });
        test.Step();
        trace.Clear();

        SceneObject.Destroy(root);
        // The second call has no effect; the trace below holds each teardown hook once per
        // component.
        SceneObject.Destroy(root);
        Assert.False(root.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(child.GetComponent<Tracer>().IsAlive());
        Assert.Null(test.Host.FindByName("child"));
        // Destroy marks the subtree dead immediately but runs no hooks itself. They come during
        // the next step, the child's before the root's.
        Assert.Empty(trace);
        test.Step();
        Assert.Equal(["child:disabled", "child:destroyed", "root:disabled", "root:destroyed"], trace);
        Assert.Empty(test.Host.Scenes.ActiveScene.GetRootObjects());

        // Once torn down, an object rejects changes with an exception that quotes its name, and
        // its transform and AddComponent reject them too.
        var error = Assert.Throws<ObjectDestroyedException>(() => root.SetActive(false));
        Assert.Contains("\"root\"", error.Message);
        Assert.Throws<ObjectDestroyedException>(() => child.AddComponent<RoutineHost>());
        Assert.Throws<ObjectDestroyedException>(() => child.Transform.LocalPosition = System.Numerics.Vector3.One);
        Assert.Throws<ObjectDestroyedException>(() => child.Transform.SetParent(null));
        // Calling IsAlive on null gives false instead of throwing, so callers need no separate
        // null check.
        Assert.False(((SceneObject?)null).IsAlive());
        Assert.False(((Component?)null).IsAlive());
    }

    public sealed class Tidy : Component
    {
        /// <summary>
        /// Writes to the transform while its object is being torn down. The same kind of write
        /// throws once teardown is over, so the object must stay usable until its last hook
        /// returns.
        /// </summary>
        protected internal override void OnDestroyed() => Transform.LocalScale = System.Numerics.Vector3.Zero;
    }

    [Fact]
    public void Last_hooks_may_still_touch_their_own_transform()
    {
        using var test = new TestHost();
        using var log = Logger.Capture();
        var sceneObject = new SceneObject("a");
        sceneObject.AddComponent<Tidy>();
        SceneObject.Destroy(sceneObject);
        test.Step();
        // An exception from a hook would be logged rather than reach the test, so the log has to
        // be checked along with the scale.
        Assert.Empty(log.At(LogLevel.LogFatalError));
        Assert.Equal(System.Numerics.Vector3.Zero, sceneObject.Transform.LocalScale);
    }

    [Fact]
    public void Destroying_one_component_leaves_the_object()
    {
        using var test = new TestHost();
        var trace = new List<string>();
        var sceneObject = new SceneObject("a");
        var tracer = sceneObject.AddComponent(new UpdatingTracer { Trace = trace });
        test.Step();
        SceneObject.Destroy(tracer);
        // A destroyed component is no longer found, even before the step that runs its last hooks.
        Assert.Null(sceneObject.GetComponent<Tracer>());
        test.Step();
        // There is one update only: the component was destroyed before the second step, which
        // brings just disabled and destroyed.
        Assert.Equal(["t:created", "t:enabled", "t:start", "t:update", "t:disabled", "t:destroyed"], trace);
        Assert.Empty(sceneObject.Components);
        Assert.True(sceneObject.IsAlive());
    }

    [Fact]
    public void Components_are_found_in_children_depth_first_and_in_parents()
    {
        using var test = new TestHost();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var c = new SceneObject("c");
        var d = new SceneObject("d");
        b.Transform.SetParent(a.Transform);
        c.Transform.SetParent(b.Transform);
        d.Transform.SetParent(a.Transform);
        // Added in a mixed order on purpose: results must follow the hierarchy, a, b, c, d, and
        // only within one object the order of adding, a1 before a2.
        var tags = new[] { (a, "a1"), (c, "c1"), (d, "d1"), (a, "a2"), (b, "b1") };
        foreach (var (o, tag) in tags) o.AddComponent(new Tracer { Tag = tag });
        c.SetActive(false);

        Assert.Equal(["a1", "a2", "b1", "d1"], a.GetComponentsInChildren<Tracer>().Select(t => t.Tag));
        Assert.Equal(["a1", "a2", "b1", "c1", "d1"], a.GetComponentsInChildren<Tracer>(includeInactive: true).Select(t => t.Tag));
        // The upward search begins at the object itself and finds its component even though the
        // object is inactive.
        Assert.Equal("c1", c.GetComponentInParent<Tracer>()!.Tag);
        var bare = new SceneObject("bare");
        bare.Transform.SetParent(b.Transform);
        // This object has no tracer of its own, so the search moves up to its parent b.
        Assert.Equal("b1", bare.GetComponentInParent<Tracer>()!.Tag);
        Assert.Equal("a1", a.GetComponent<Tracer>()!.Tag);
        Assert.Equal(2, a.GetComponents<Tracer>().Count);
        // The object being asked is itself inactive, so its own component is skipped unless
        // inactive ones are included.
        Assert.Null(c.GetComponentInChildren<Tracer>());
        Assert.Equal("c1", c.GetComponentInChildren<Tracer>(includeInactive: true)!.Tag);
        Assert.Equal("a/b/c", c.Path);
    }

    [Fact]
    public void Find_by_name_takes_the_first_live_active_match_in_scene_order()
    {
        using var test = new TestHost();
        // The first scene holds two objects named "X": an inactive root, made first, and an active
        // one nested under "holder".
        var first = test.LoadScene("One", _ =>
        {
            var hidden = new SceneObject("X");
            hidden.SetActive(false);
            var holder = new SceneObject("holder");
            var nested = new SceneObject("X");
            nested.Transform.SetParent(holder.Transform);
            nested.AddComponent<RoutineHost>();
        });
        test.LoadScene("Two", _ => new SceneObject("X").AddComponent(new Tracer { Tag = "two" }));
        var found = test.Host.FindByName("X")!;
        // The inactive root is passed over, and the nested match in the first scene wins over the
        // root match in the second.
        Assert.Equal("holder", found.Transform.Parent!.SceneObject.Name);
        // Names are compared with case.
        Assert.Null(test.Host.FindByName("x"));
        Assert.Equal("two", test.Host.FindOfType<Tracer>()!.Tag);
        Assert.Same(found.GetComponent<RoutineHost>(), test.Host.FindOfType<RoutineHost>());

        SceneObject.Destroy(found);
        // With the nested object dead and the other one hidden, the first scene has no match left,
        // so the search goes on to the second. No step is needed in between.
        Assert.Equal("Two", test.Host.FindByName("X")!.Scene.Name);
        Assert.Single(test.Host.FindAllOfType<Tracer>());
        Assert.Equal("One", first.Name);
    }

    [Fact]
    public void Layers_are_zero_to_thirty_one()
    {
        using var test = new TestHost();
        var a = new SceneObject("a") { Layer = 31 };
        Assert.Throws<ArgumentOutOfRangeException>(() => a.Layer = 32);
        Assert.Throws<ArgumentOutOfRangeException>(() => a.Layer = -1);
        // A rejected value leaves the old one in place.
        Assert.Equal(31, a.Layer);
    }
    /// <summary>Writes its starts and updates as "frame:tag:hook", frames counted from <see cref="FirstFrame"/>.</summary>
    public sealed class FrameTracer : Component
    {
        public List<string> Trace { get; set; } = [];

        public string Tag { get; set; } = "";

        /// <summary>
        /// Takes the frame count read before the first step. The count is one higher when that
        /// step's hooks run, so the first frame is written as 1.
        /// </summary>
        public long FirstFrame { get; set; }

        protected internal override void OnStart() => Trace.Add($"{Host.Time.FrameCount - FirstFrame}:{Tag}:start");

        protected internal override void OnUpdate() => Trace.Add($"{Host.Time.FrameCount - FirstFrame}:{Tag}:update");
    }

    /// <summary>Shows other objects from its start.</summary>
    public sealed class Revealer : UpdatingTracer
    {
        public List<SceneObject> Shows { get; } = [];

        protected internal override void OnStart()
        {
            // Records its own start before showing anything, so "revealer:start" comes ahead of
            // the enabled hooks it causes.
            base.OnStart();
            foreach (var o in Shows) o.SetActive(true);
        }
    }

    // Each case builds objects a, b, c (in that order, each with an updating tracer), runs its script and compares the
    // starts and updates each frame: "1:b:start" is b's start in the first frame.
    private static readonly Dictionary<string, (Action<TestHost, SceneObject[]> Script, string[] Trace)> hiddenStarts = new()
    {
        // Hidden before its first frame: no start while hidden, then one start before its first update.
        ["shown later"] = ((t, o) =>
        {
            // Hidden after its tracer was added but before any frame, so b still owes its start.
            // Frames 1 to 3 show only a and c. In frame 4 b starts before all updates and is then
            // updated in its place by age, between a and c.
            o[1].SetActive(false);
            t.Step(3);
            o[1].SetActive(true);
            t.Step(2);
        }, ["1:a:start", "1:c:start", "1:a:update", "1:c:update", "2:a:update", "2:c:update", "3:a:update", "3:c:update",
            "4:b:start", "4:a:update", "4:b:update", "4:c:update", "5:a:update", "5:b:update", "5:c:update"]),
        ["its parent shown later"] = ((t, o) =>
        {
            // As a child of a, c is hidden along with it, so only b runs in frames 1 and 2.
            // Showing a again starts both in frame 3.
            o[2].Transform.SetParent(o[0].Transform);
            o[0].SetActive(false);
            t.Step(2);
            o[0].SetActive(true);
            t.Step();
        }, ["1:b:start", "1:b:update", "2:b:update", "3:a:start", "3:c:start", "3:a:update", "3:b:update", "3:c:update"]),
        ["destroyed while hidden"] = ((t, o) =>
        {
            o[1].SetActive(false);
            t.Step();
            // Destroyed without ever having been shown, so its pending start is dropped and b
            // never appears in the trace.
            SceneObject.Destroy(o[1]);
            t.Step();
        }, ["1:a:start", "1:c:start", "1:a:update", "1:c:update", "2:a:update", "2:c:update"]),
        // Shown in the other order, in the same frame as a newer object is made: still started by age.
        ["siblings shown in reverse order"] = ((t, o) =>
        {
            o[1].SetActive(false);
            o[2].SetActive(false);
            t.Step();
            // c is shown before b, and d is made after both, yet the starts run b, c, d. The new
            // tracer copies FirstFrame so that its frame numbers line up with the others.
            o[2].SetActive(true);
            o[1].SetActive(true);
            var a = o[0].GetComponent<FrameTracer>()!;
            new SceneObject("d").AddComponent(new FrameTracer { Trace = a.Trace, Tag = "d", FirstFrame = a.FirstFrame });
            t.Step();
        }, ["1:a:start", "1:a:update", "2:b:start", "2:c:start", "2:d:start", "2:a:update", "2:b:update", "2:c:update", "2:d:update"]),
    };

    [Theory]
    [InlineData("shown later")]
    [InlineData("its parent shown later")]
    [InlineData("destroyed while hidden")]
    [InlineData("siblings shown in reverse order")]
    public void A_component_hidden_before_its_first_frame_starts_once_before_its_first_update_when_shown(string name)
    {
        using var test = new TestHost();
        var trace = new List<string>();
        // ToArray is needed to create the objects before the script runs, and in the order a, b, c
        // that the expected traces depend on.
        var objects = new[] { "a", "b", "c" }.Select(n =>
        {
            var o = new SceneObject(n);
            o.AddComponent(new FrameTracer { Trace = trace, Tag = n, FirstFrame = test.Host.Time.FrameCount });
            return o;
        }).ToArray();
        var (script, expected) = hiddenStarts[name];
        script(test, objects);
        Assert.Equal(expected, trace);
    }

    // A start that shows a newer hidden object starts it in the same frame, as it would have been walked after;
    // one that shows an older one starts it in the next frame.
    [Fact]
    public void A_start_that_shows_hidden_objects_starts_the_newer_ones_in_the_same_frame()
    {
        using var test = new TestHost();
        var trace = new List<string>();
        var older = new SceneObject("older");
        older.AddComponent(new Tracer { Trace = trace, Tag = "older" });
        var revealer = new Revealer { Trace = trace, Tag = "revealer" };
        new SceneObject("revealer").AddComponent(revealer);
        var newer = new SceneObject("newer");
        newer.AddComponent(new Tracer { Trace = trace, Tag = "newer" });
        older.SetActive(false);
        newer.SetActive(false);
        revealer.Enabled = false;
        // With two objects hidden and the revealer disabled, nothing starts in this frame; all
        // three enter the next one with their starts pending.
        test.Step();
        revealer.Shows.AddRange([older, newer]);
        revealer.Enabled = true;
        trace.Clear();

        test.Step();
        // Both are enabled from within the revealer's start. The newer one's turn to start is
        // still to come in this frame, while the older one's has passed.
        Assert.Equal(["revealer:start", "older:enabled", "newer:enabled", "newer:start", "revealer:update"], trace);
        test.Step();
        // The trace was not cleared, so the first five entries repeat the previous frame. The
        // older object's start then comes ahead of the revealer's update.
        Assert.Equal(["revealer:start", "older:enabled", "newer:enabled", "newer:start", "revealer:update", "older:start", "revealer:update"], trace);
    }
}
