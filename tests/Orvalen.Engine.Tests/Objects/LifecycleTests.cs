namespace Orvalen.Engine.Tests.Objects;

public class LifecycleTests
{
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
            if (!spawned && (spawned = true)) new SceneObject("late").AddComponent(new Ordered { Trace = Trace, Tag = "late" });
        }
    }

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
        Assert.Empty(trace);

        parent.SetActive(true);
        Assert.Equal(["t:created", "t:enabled"], trace);
        tracer.Enabled = false;
        tracer.Enabled = false;
        child.SetActive(false);
        tracer.Enabled = true;
        Assert.Equal(["t:created", "t:enabled", "t:disabled"], trace);
        child.SetActive(true);
        test.Step();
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
        new SceneObject("b").AddComponent(new Ordered { Trace = trace, Tag = "b", UpdateOrder = -1 });
        new SceneObject("c").AddComponent(new Ordered { Trace = trace, Tag = "c" });
        new SceneObject("d").AddComponent(new Ordered { Trace = trace, Tag = "d", UpdateOrder = 5 });
        test.Step();
        Assert.Equal(["b", "a", "c", "d"], trace);
        trace.Clear();
        test.Step();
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
        child.AddComponent<Thrower>();
        new SceneObject("after").AddComponent(new Ordered { Trace = trace, Tag = "after" });
        test.Step();
        Assert.Equal(["after"], trace);
        var errors = log.At(LogLevel.LogFatalError);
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
        SceneObject.Destroy(root);
        Assert.False(root.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(child.GetComponent<Tracer>().IsAlive());
        Assert.Null(test.Host.FindByName("child"));
        Assert.Empty(trace);
        test.Step();
        Assert.Equal(["child:disabled", "child:destroyed", "root:disabled", "root:destroyed"], trace);
        Assert.Empty(test.Host.Scenes.ActiveScene.GetRootObjects());

        var error = Assert.Throws<ObjectDestroyedException>(() => root.SetActive(false));
        Assert.Contains("\"root\"", error.Message);
        Assert.Throws<ObjectDestroyedException>(() => child.AddComponent<RoutineHost>());
        Assert.Throws<ObjectDestroyedException>(() => child.Transform.LocalPosition = System.Numerics.Vector3.One);
        Assert.Throws<ObjectDestroyedException>(() => child.Transform.SetParent(null));
        Assert.False(((SceneObject?)null).IsAlive());
        Assert.False(((Component?)null).IsAlive());
    }

    public sealed class Tidy : Component
    {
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
        Assert.Null(sceneObject.GetComponent<Tracer>());
        test.Step();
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
        var tags = new[] { (a, "a1"), (c, "c1"), (d, "d1"), (a, "a2"), (b, "b1") };
        foreach (var (o, tag) in tags) o.AddComponent(new Tracer { Tag = tag });
        c.SetActive(false);

        Assert.Equal(["a1", "a2", "b1", "d1"], a.GetComponentsInChildren<Tracer>().Select(t => t.Tag));
        Assert.Equal(["a1", "a2", "b1", "c1", "d1"], a.GetComponentsInChildren<Tracer>(includeInactive: true).Select(t => t.Tag));
        Assert.Equal("c1", c.GetComponentInParent<Tracer>()!.Tag);
        var bare = new SceneObject("bare");
        bare.Transform.SetParent(b.Transform);
        Assert.Equal("b1", bare.GetComponentInParent<Tracer>()!.Tag);
        Assert.Equal("a1", a.GetComponent<Tracer>()!.Tag);
        Assert.Equal(2, a.GetComponents<Tracer>().Count);
        Assert.Null(c.GetComponentInChildren<Tracer>());
        Assert.Equal("c1", c.GetComponentInChildren<Tracer>(includeInactive: true)!.Tag);
        Assert.Equal("a/b/c", c.Path);
    }

    [Fact]
    public void Find_by_name_takes_the_first_live_active_match_in_scene_order()
    {
        using var test = new TestHost();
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
        Assert.Equal("holder", found.Transform.Parent!.SceneObject.Name);
        Assert.Null(test.Host.FindByName("x"));
        Assert.Equal("two", test.Host.FindOfType<Tracer>()!.Tag);
        Assert.Same(found.GetComponent<RoutineHost>(), test.Host.FindOfType<RoutineHost>());

        SceneObject.Destroy(found);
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
        Assert.Equal(31, a.Layer);
    }
}
