/*
 * Checks which graphics lie under a screen point and in which order they are found. HitsAt lays
 * the scene out and casts through EventSystem.RaycastAll; most tests compare its list of names,
 * topmost first, with one worked out from sizes and positions around the centre. RayReaches, which
 * asks about a single object, is held against the same cast. The last test covers subtrees the
 * cast may skip: it casts once with nothing to find, changes the scene and casts again, so a stale
 * skip shows as a missing hit.
 */
using System.Numerics;

namespace Orvalen.Engine.Tests.Draw;

public class HitTestTests
{
    // Overlay canvases at scale 1 on 1280 x 720: canvas units are pixels, centre (640, 360).
    private static List<string> HitsAt(TestHost t, float x, float y)
    {
        // Most tests here run no frame, so the rects have no current positions until this lays
        // them out.
        RenderSystem.Of(t.Host).LayoutAll();
        return EventSystem.Of(t.Host).RaycastAll(new Vector2(x, y)).Select(g => g.Name).ToList();
    }

    [Fact]
    public void TopmostFirstBySortOrderThenReverseHierarchy()
    {
        using var t = new TestHost();
        var screen = DrawFixture.Overlay("screen", 0);
        var alert = DrawFixture.Overlay("alert", 100);
        var panel = DrawFixture.Ui<Image>("panel", screen.Transform, Vector2.Zero, new Vector2(400, 400));
        DrawFixture.Ui<Image>("child", panel.Transform, Vector2.Zero, new Vector2(100, 100));
        DrawFixture.Ui<Image>("sibling after", screen.Transform, Vector2.Zero, new Vector2(50, 50));
        DrawFixture.Ui<Image>("alert box", alert.Transform, Vector2.Zero, new Vector2(20, 20));
        // This and the next two cover the centre on the topmost canvas, so any of them wrongly
        // counted would head the lists below.
        DrawFixture.Ui<Image>("not a target", alert.Transform, Vector2.Zero, new Vector2(500, 500)).IsRaycastTarget = false;
        DrawFixture.Ui<Image>("disabled", alert.Transform, Vector2.Zero, new Vector2(500, 500)).Enabled = false;
        DrawFixture.Ui<Image>("inactive", alert.Transform, Vector2.Zero, new Vector2(500, 500)).SceneObject.SetActive(false);

        // The alert canvas wins by sort order; within the screen canvas what is drawn last comes
        // first, and a child comes before its parent.
        Assert.Equal(["alert box", "sibling after", "child", "panel"], HitsAt(t, 640, 360));
        // 40 to the right is past the alert box (half width 10) and the sibling (25) but still
        // inside the child (50).
        Assert.Equal(["child", "panel"], HitsAt(t, 640 + 40, 360));
        Assert.Equal(["panel"], HitsAt(t, 640 + 150, 360 - 150));
        Assert.Empty(HitsAt(t, 10, 10));
    }

    [Fact]
    public void GroupsThatDoNotBlockAndMasksLeaveGraphicsOut()
    {
        using var t = new TestHost();
        var screen = DrawFixture.Overlay("screen", 0);
        var ghost = DrawFixture.Ui<Image>("ghost", screen.Transform, Vector2.Zero, new Vector2(200, 200));
        // The group also covers what lies below it, so the ghost child must not be hit either.
        ghost.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        DrawFixture.Ui<Image>("ghost child", ghost.Transform, Vector2.Zero, new Vector2(50, 50));
        var viewport = DrawFixture.Ui<Image>("viewport", screen.Transform, new Vector2(0, 200), new Vector2(100, 100));
        viewport.SceneObject.AddComponent<RectMask>();
        // Three times as high as the viewport: the row spans y 410 to 710, the viewport only 510
        // to 610.
        DrawFixture.Ui<Image>("row", viewport.Transform, new Vector2(0, 0), new Vector2(100, 300));

        Assert.Empty(HitsAt(t, 640, 360));
        Assert.Equal(["row", "viewport"], HitsAt(t, 640, 560 + 40));
        Assert.Empty(HitsAt(t, 640, 560 + 120)); // the row sticks out of the viewport there: clipped
    }

    [Fact]
    public void ReachingAnObjectFollowsThePassesRules()
    {
        using var t = new TestHost();
        var screen = DrawFixture.Overlay("screen", 0);
        var ghost = DrawFixture.Ui<Image>("ghost", screen.Transform, Vector2.Zero, new Vector2(200, 200));
        ghost.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var ghostChild = DrawFixture.Ui<Image>("ghost child", ghost.Transform, Vector2.Zero, new Vector2(50, 50));
        var viewport = DrawFixture.Ui<Image>("viewport", screen.Transform, new Vector2(0, 200), new Vector2(100, 100));
        viewport.SceneObject.AddComponent<RectMask>();
        var row = DrawFixture.Ui<Image>("row", viewport.Transform, new Vector2(0, 0), new Vector2(100, 300));
        var world = DrawFixture.Ui<Image>("world", screen.Transform, new Vector2(-400, 0), new Vector2(100, 100));
        // Turns the object into a world-space canvas inside the overlay, so its content no longer
        // belongs to the overlay's flat picture.
        world.SceneObject.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        var inWorld = DrawFixture.Ui<Image>("in world", world.Transform, Vector2.Zero, new Vector2(50, 50));
        RenderSystem.Of(t.Host).LayoutAll();
        // The ray the pass casts over an overlay canvas.
        static Ray At(float x, float y) => new(new Vector3(x, y, -100000), Vector3.UnitZ);

        Assert.False(EventSystem.RayReaches(ghostChild.Transform, At(640, 360)));
        Assert.True(EventSystem.RayReaches(row.Transform, At(640, 600)));
        // Inside the row but above the viewport's top edge at 610, so the mask cuts it off.
        Assert.False(EventSystem.RayReaches(row.Transform, At(640, 680)));
        // The ray goes through the middle of the graphic, but the world-space canvas in between
        // separates it from the overlay.
        Assert.False(EventSystem.RayReaches(inWorld.Transform, At(240, 360)));
        // The same as the pass finds.
        Assert.Equal(["row", "viewport"], HitsAt(t, 640, 600));
        Assert.DoesNotContain("in world", HitsAt(t, 240, 360));
    }

    [Fact]
    public void RotatedAndScaledRectsCountByTheirTrueShape()
    {
        using var t = new TestHost();
        var screen = DrawFixture.Overlay("screen", 0);
        var diamond = DrawFixture.Ui<Image>("diamond", screen.Transform, Vector2.Zero, new Vector2(100, 100));
        // Turned by 45 degrees, the square reaches 70.7 along each axis instead of 50. So 65 to
        // the right is inside, while (45, 45) is outside because 45 + 45 exceeds 70.7.
        diamond.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        var wide = DrawFixture.Ui<Image>("wide", screen.Transform, new Vector2(0, -300), new Vector2(10, 10));
        // The width becomes 10 * 20 = 200, so 90 from the middle is a hit and 110 a miss.
        wide.Transform.LocalScale = new Vector3(20, 1, 1);

        Assert.Equal(["diamond"], HitsAt(t, 640 + 65, 360));   // a corner of the diamond, outside the square
        Assert.Empty(HitsAt(t, 640 + 45, 360 + 45));          // a corner of the square, outside the diamond
        Assert.Equal(["wide"], HitsAt(t, 640 + 90, 60));
        Assert.Empty(HitsAt(t, 640 + 110, 60));
    }

    [Fact]
    public void CameraCanvasesComeAfterOverlaysHighestCameraDepthFirst()
    {
        using var t = new TestHost();
        var low = DrawFixture.Camera("low", 0, new Vector3(0, 0, -10));
        var high = DrawFixture.Camera("high", 3, new Vector3(0, 0, -10));
        foreach (var (cam, name) in new[] { (low, "low ui"), (high, "high ui") })
        {
            var c = DrawFixture.Obj(name).AddComponent<Canvas>();
            c.RenderMode = RenderMode.ScreenSpaceCamera;
            c.WorldCamera = cam;
            c.PlaneDistance = 5;
            DrawFixture.Ui<Image>(name + " image", c.Transform, Vector2.Zero, new Vector2(100, 100));
        }
        // Even a negative sort order keeps an overlay in front of the camera canvases, which are
        // ordered by their cameras' depth.
        var overlay = DrawFixture.Overlay("overlay", -50);
        DrawFixture.Ui<Image>("overlay image", overlay.Transform, Vector2.Zero, new Vector2(100, 100));

        Assert.Equal(["overlay image", "high ui image", "low ui image"], HitsAt(t, 640, 360));
        Assert.Empty(HitsAt(t, 640 + 60, 360));
        // The casts above have already laid the canvas out; without them the rect would have no
        // position to test.
        var rt = t.Host.FindByName("high ui image")!.GetComponent<RectTransform>()!;
        Assert.True(EventSystem.RectContainsScreenPoint(rt, new Vector2(680, 400), high));
        Assert.True(EventSystem.ScreenPointToLocalPoint(rt, new Vector2(680, 400), high, out var local));
        // The point is 40 pixels right of and above the centre, and a unit of this canvas is one
        // pixel at its plane.
        Assert.Equal(40, local.X, 2);
        Assert.Equal(40, local.Y, 2);
    }
    // A panel that is no target at the centre, a box inside it and a stray target aside; each case leaves nothing to
    // hit at the centre, casts once (the pass may skip the panel from then on), changes something, and must then find it.
    private sealed record Skipped(TestHost Test, Transform Panel, SceneObject Box, Transform Aside, Image Stray);

    /// <summary>
    /// Before sets the scene up ahead of the first cast, Change makes a target appear, and Found is
    /// the name the second cast must return. The keys are the names given to the theory below; a
    /// case missing there would not run, and a name missing here fails the lookup.
    /// </summary>
    private static readonly Dictionary<string, (Action<Skipped> Before, Action<Skipped> Change, string Found)> skipCases = new()
    {
        ["a graphic added below"] = (_ => { }, w => w.Box.AddComponent<Image>(), "box"),
        ["a graphic enabled below"] = (w => w.Box.AddComponent(new Image { Enabled = false }), w => w.Box.GetComponent<Image>()!.Enabled = true, "box"),
        ["a graphic made a target below"] = (w => w.Box.AddComponent(new Image { IsRaycastTarget = false }), w => w.Box.GetComponent<Image>()!.IsRaycastTarget = true, "box"),
        ["the panel activated"] = (w =>
        {
            w.Box.AddComponent<Image>();
            w.Panel.SceneObject.SetActive(false);
        }, w => w.Panel.SceneObject.SetActive(true), "box"),
        ["a target moved in from aside"] = (_ => { }, w =>
        {
            // The move keeps the local values and the next line zeroes the position, so the stray
            // ends up at the panel's centre.
            w.Stray.Transform.SetParent(w.Panel, keepWorldPose: false);
            w.Stray.RectTransform.AnchoredPosition = Vector2.Zero;
        }, "stray"),
        ["a copy made below"] = (_ => { }, w => SceneObject.Instantiate(w.Stray.SceneObject, w.Panel).GetComponent<RectTransform>()!.AnchoredPosition = Vector2.Zero, "stray"),
        // A graphic and then its object destroyed in one frame leave the panel once, not twice.
        ["a target added after a graphic and its object went"] = (w =>
        {
            var gone = DrawFixture.Ui<Image>("gone", w.Panel, new Vector2(300, 300), new Vector2(10, 10));
            // Were the graphic taken off the count twice, the count would stand at -1, and the
            // box's new image would bring it only to 0, as if there were still nothing to find.
            SceneObject.Destroy(gone);
            SceneObject.Destroy(gone.SceneObject);
            // Runs a frame so that both removals are done before the first cast.
            w.Test.Step();
        }, w => w.Box.AddComponent<Image>(), "box"),
        // A dead object keeps its parent link: its graphic's later changes must not reach the panel's count.
        ["a target added after a gone object's graphic changed"] = (w =>
        {
            var gone = DrawFixture.Ui<Image>("gone", w.Panel, new Vector2(300, 300), new Vector2(10, 10));
            SceneObject.Destroy(gone.SceneObject);
            w.Test.Step();
            // Must come after the step, when the object is already gone; before it, this would be
            // an ordinary change inside the panel.
            gone.IsRaycastTarget = false;
        }, w => w.Box.AddComponent<Image>(), "box"),
        ["a target moved in after one moved out"] = (w =>
        {
            var leaving = DrawFixture.Ui<Image>("leaving", w.Panel, new Vector2(300, 300), new Vector2(10, 10));
            // Moved first and switched off second, so the loss of a target belongs to aside and
            // must not be taken from the panel.
            leaving.Transform.SetParent(w.Aside);
            leaving.IsRaycastTarget = false;
        }, w => w.Box.AddComponent<Image>(), "box"),
    };

    [Theory]
    [InlineData("a graphic added below")]
    [InlineData("a graphic enabled below")]
    [InlineData("a graphic made a target below")]
    [InlineData("the panel activated")]
    [InlineData("a target moved in from aside")]
    [InlineData("a copy made below")]
    [InlineData("a target added after a graphic and its object went")]
    [InlineData("a target added after a gone object's graphic changed")]
    [InlineData("a target moved in after one moved out")]
    public void A_target_appearing_in_a_subtree_the_pass_had_nothing_to_find_in_is_found(string name)
    {
        using var t = new TestHost();
        var screen = DrawFixture.Overlay("screen", 0);
        var panel = DrawFixture.Ui<Image>("panel", screen.Transform, Vector2.Zero, new Vector2(300, 300));
        // The panel covers the centre but is no target, so a hit there can only come from
        // something below it.
        panel.IsRaycastTarget = false;
        var box = DrawFixture.Obj("box", panel.Transform, layer: DrawFixture.UiLayer);
        box.AddComponent<RectTransform>().SizeDelta = new Vector2(100, 100);
        var aside = DrawFixture.Ui<Image>("aside", screen.Transform, new Vector2(-400, 0), new Vector2(100, 100));
        aside.IsRaycastTarget = false;
        // Lies around (240, 360), away from the centre, so it is a live target that the first cast
        // does not meet.
        var stray = DrawFixture.Ui<Image>("stray", aside.Transform, Vector2.Zero, new Vector2(100, 100));
        var world = new Skipped(t, panel.Transform, box, aside.Transform, stray);
        var (before, change, found) = skipCases[name];

        before(world);
        t.Step();
        // Proves there is nothing to find yet, and gives the pass its chance to mark the panel as
        // one to skip.
        Assert.Empty(HitsAt(t, 640, 360));
        change(world);
        // A full frame runs between the change and the second cast, so the change has to be
        // noticed by then.
        t.Step();
        // Exactly one name: the panel itself must still not count.
        Assert.Equal([found], HitsAt(t, 640, 360));
    }
}
