/*
 * Checks how scene objects are copied, both straight from a live object and from templates that
 * the host's resources build and keep. Each test starts its own TestHost, builds the originals,
 * makes a copy and then compares the two by value or by reference. Hooks are followed through the
 * Trace list of Tracer: copying a component copies its lists, so a copy writes to its own list and
 * the original's list shows whether anything leaked back. Hooks that wait for a frame only appear
 * after test.Step().
 */
using System.Numerics;

namespace Orvalen.Engine.Tests.Scenes;

public class InstantiateTests
{
    /// <summary>
    /// Its fields cover the kinds of value a copy has to treat differently: plain data, references
    /// into the copied tree, references out of it, collections, a delegate, events with listeners
    /// and an ordinary object.
    /// </summary>
    public sealed class Card : Component
    {
        public int Number;
        public string Label = "";
        public SceneObject? Face;
        public Transform? Anchor;
        public Card? Partner;
        public SceneObject? Outside;
        public List<SceneObject> Pieces = [];
        public Transform[] Slots = [];
        public int[] Values = [];
        public Action? Callback;
        public EngineEvent Clicked = new();
        public EngineEvent<int> Changed = new();
        public object? Asset;
        public List<string> Seen = [];

        public void OnClicked() => Seen.Add("clicked " + Name);

        public void OnChanged(int value) => Seen.Add($"changed {value} {Name}");
    }

    [Fact]
    public void A_copy_keeps_values_and_flags_and_points_inner_references_at_the_copies()
    {
        using var test = new TestHost();
        var outside = new SceneObject("outside");
        var asset = new object();
        var root = new SceneObject("card");
        var face = new SceneObject("face");
        var back = new SceneObject("back");
        face.Transform.SetParent(root.Transform);
        back.Transform.SetParent(root.Transform);
        back.SetActive(false);
        face.Layer = 5;
        face.Transform.LocalPosition = new Vector3(1, 2, 3);
        root.Transform.Position = new Vector3(7, 0, 0);
        var card = root.AddComponent<Card>();
        var partner = face.AddComponent<Card>();
        card.Number = 12;
        card.Label = "twelve";
        card.Face = face;
        card.Anchor = back.Transform;
        card.Partner = partner;
        card.Outside = outside;
        // One list mixes an inner and an outer reference, so the copy must change the first entry
        // to the copied face and leave the second as it is.
        card.Pieces = [face, outside];
        card.Slots = [face.Transform, back.Transform];
        card.Values = [1, 2];
        card.Callback = () => { };
        card.Asset = asset;
        // A listener with a component target can be redirected to the copied partner. The bare
        // lambda below has no such target and is left out of the copy, which is why the counts at
        // the end are 1 for the copy and 2 for the original.
        card.Clicked.AddListener(partner, p => p.OnClicked());
        card.Clicked.AddListener(() => card.Seen.Add("plain"));
        card.Changed.AddListener(partner, (p, v) => p.OnChanged(v));

        var copy = SceneObject.Instantiate(root);
        var copied = copy.GetComponent<Card>()!;
        var copiedFace = copy.Transform.Find("face")!.SceneObject;
        var copiedBack = copy.Transform.Find("back")!.SceneObject;

        Assert.Equal("card", copy.Name);
        Assert.Equal(new Vector3(7, 0, 0), copy.Transform.Position);
        Assert.Equal(new Vector3(1, 2, 3), copiedFace.Transform.LocalPosition);
        Assert.Equal(5, copiedFace.Layer);
        Assert.False(copiedBack.ActiveSelf);
        Assert.Equal(12, copied.Number);
        Assert.Equal("twelve", copied.Label);
        Assert.Same(copiedFace, copied.Face);
        Assert.Same(copiedBack.Transform, copied.Anchor);
        Assert.Same(copiedFace.GetComponent<Card>(), copied.Partner);
        Assert.Same(outside, copied.Outside);
        Assert.Equal([copiedFace, outside], copied.Pieces);
        // Equal contents are not enough here: a shared list would let a change to the copy reach
        // the original.
        Assert.NotSame(card.Pieces, copied.Pieces);
        Assert.Equal([copiedFace.Transform, copiedBack.Transform], copied.Slots);
        Assert.Equal([1, 2], copied.Values);
        Assert.NotSame(card.Values, copied.Values);
        Assert.Null(copied.Callback);
        Assert.Same(asset, copied.Asset);

        Assert.Equal(1, copied.Clicked.ListenerCount);
        copied.Clicked.Invoke();
        copied.Changed.Invoke(3);
        Assert.Equal(["clicked face", "changed 3 face"], copied.Partner!.Seen);
        Assert.Empty(partner.Seen);
        Assert.Equal(2, card.Clicked.ListenerCount);
    }

    [Fact]
    public void Copies_go_under_the_given_parent_keeping_local_values_and_run_their_hooks()
    {
        using var test = new TestHost();
        var trace = new List<string>();
        var original = new SceneObject("o");
        original.AddComponent(new Tracer { Trace = trace, Tag = "orig" });
        original.Transform.LocalPosition = new Vector3(1, 0, 0);
        var inactiveChild = new SceneObject("hidden");
        inactiveChild.Transform.SetParent(original.Transform);
        // The object is inactive before its Tracer is added, so no hook is written for it, in the
        // original or in the copy.
        inactiveChild.SetActive(false);
        inactiveChild.AddComponent(new Tracer { Trace = trace, Tag = "hidden" });
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(0, 10, 0);
        // Empties the list before the copy is made. Otherwise the copy would begin with the
        // original's created and enabled entries already in it.
        trace.Clear();

        // Lists are copied too, so the copy traces into its own list.
        var copy = SceneObject.Instantiate(original.GetComponent<Tracer>()!, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The local position (1, 0, 0) is kept, not the world one, so under a parent at (0, 10, 0)
        // the copy stands at (1, 10, 0).
        Assert.Equal(new Vector3(1, 10, 0), copy.Transform.Position);
        Assert.Equal(["orig:created", "orig:enabled"], copy.Trace);
        test.Step();
        Assert.Equal(["orig:created", "orig:enabled", "orig:start"], copy.Trace);
        Assert.Equal(["orig:start"], trace);
        Assert.Empty(copy.Transform.Find("hidden")!.SceneObject.GetComponent<Tracer>()!.Trace);

        SceneObject.Destroy(original);
        Assert.Throws<ObjectDestroyedException>(() => SceneObject.Instantiate(original));
    }

    [Fact]
    public void Templates_are_built_once_stay_out_of_play_and_give_live_copies()
    {
        using var test = new TestHost();
        var trace = new List<string>();
        var builds = 0;
        test.Host.Resources.RegisterTemplate("Prefabs/Dice", () =>
        {
            builds++;
            var dice = new SceneObject("Dice");
            dice.AddComponent(new UpdatingTracer { Trace = trace, Tag = "dice" });
            return dice;
        });
        var template = test.Host.Resources.Load("Prefabs/Dice")!;
        Assert.Same(template, test.Host.Resources.Load("Prefabs/Dice"));
        Assert.Equal(1, builds);
        test.Step();
        // A whole frame has passed, and still no hook of the template has run and it cannot be
        // found by name.
        Assert.Empty(trace);
        Assert.Null(test.Host.FindByName("Dice"));

        var copy = test.Host.Resources.Instantiate("Prefabs/Dice")!;
        test.Step();
        Assert.Same(copy, test.Host.FindByName("Dice"));
        Assert.Empty(trace);
        Assert.Equal(["dice:created", "dice:enabled", "dice:start", "dice:update"], copy.GetComponent<Tracer>()!.Trace);
        Assert.Same(test.Host.Scenes.ActiveScene, copy.Scene);
    }

    [Fact]
    public void Unknown_template_paths_give_null_with_one_alert_each_and_empty_paths_throw()
    {
        using var test = new TestHost();
        using var log = Logger.Capture();
        Assert.Null(test.Host.Resources.Load("Prefabs/Nothing"));
        Assert.Null(test.Host.Resources.Load("Prefabs/Nothing"));
        Assert.Null(test.Host.Resources.Instantiate("Prefabs/Other"));
        // Three misses on two different paths give two alerts, since the second miss on the same
        // path is silent.
        Assert.Equal(2, log.At(LogLevel.LogAlert).Count);
        Assert.Throws<ArgumentNullException>(() => test.Host.Resources.Load(null!));
        Assert.Throws<ArgumentException>(() => test.Host.Resources.Load(""));
    }

    [Fact]
    public void A_template_object_moved_into_play_wakes_up()
    {
        using var test = new TestHost();
        test.Host.Resources.RegisterTemplate("Prefabs/Solo", () =>
        {
            var solo = new SceneObject("Solo");
            solo.AddComponent(new Tracer());
            return solo;
        });
        var template = test.Host.Resources.Load("Prefabs/Solo")!;
        var tracer = template.GetComponent<Tracer>()!;
        Assert.Empty(tracer.Trace);
        // Moving the template itself under an object in play runs its waiting hooks inside
        // SetParent, before any frame is stepped. No copy is made, so the object later found by
        // name is the template.
        template.Transform.SetParent(new SceneObject("stage").Transform, keepWorldPose: false);
        Assert.Equal(["t:created", "t:enabled"], tracer.Trace);
        Assert.Same(template, test.Host.FindByName("Solo"));
    }
}
