/*
 * Checks what a frame draws and in which order, without a GPU. Each test builds a scene with
 * DrawFixture, steps the host and then reads the result in one of two ways: as text lines from the
 * recording backend, or as items from the RenderSystem's own draw list. A pass line names the
 * camera or canvas, its target and how it clears; an item line gives the kind of item, its name
 * and its use of depth. The later tests step several times to check what is kept from one frame to
 * the next, above all the picture of a world-space canvas.
 */
using System.Numerics;

namespace Orvalen.Engine.Tests.Draw;

public class DrawListTests
{
    [Fact]
    public void CamerasDrawByDepthThenOverlaysBySortOrder()
    {
        using var t = new TestHost();
        var rec = DrawFixture.Record(t.Host);
        var capture = new RenderTexture(600, 600) { Name = "capture" };
        DrawFixture.Camera("front", 5, new Vector3(0, 0, -10));
        DrawFixture.Camera("back", 0, new Vector3(0, 0, -10));
        // A mask of 0 leaves this camera nothing to draw, yet its pass must still run and clear
        // the texture. The lowest depth puts it first although it is created third.
        DrawFixture.Camera("capture cam", -100, new Vector3(0, 0, -10), capture, mask: 0);
        DrawFixture.Camera("tie", 5, new Vector3(0, 0, -10)); // same depth as "front": later by creation
        // Created before the lower canvas, so only the sort order can put its image last.
        var top = DrawFixture.Overlay("alert", 100);
        var low = DrawFixture.Overlay("screen", 0);
        DrawFixture.Ui<Image>("alert image", top.Transform, Vector2.Zero, new Vector2(10, 10));
        DrawFixture.Ui<Image>("screen image", low.Transform, Vector2.Zero, new Vector2(10, 10));
        t.Step();

        Assert.Equal(
            ["pass capture cam -> capture clear SolidColor", "pass back -> window clear SolidColor", "pass front -> window clear SolidColor",
             "pass tie -> window clear SolidColor", "pass Overlay -> window clear Nothing"],
            rec.LastFrame.Where(l => l.StartsWith("pass")).ToArray());
        // Both overlay canvases share one pass, which clears nothing so that the cameras' picture
        // stays below them.
        Assert.Equal(["Quad screen image None", "Quad alert image None"], rec.ItemsOf("Overlay"));
    }

    [Fact]
    public void OpaqueFirstThenTransparentBySortingLayerOrderDistanceAndCreation()
    {
        using var t = new TestHost();
        var rec = DrawFixture.Record(t.Host);
        DrawFixture.Camera("cam", 0, new Vector3(0, 0, -10));
        DrawFixture.Sprite("figure", new Vector3(0, 0, 50), order: -5, layer: "Figure");
        DrawFixture.Sprite("near", new Vector3(0, 0, 0));
        DrawFixture.Sprite("far", new Vector3(0, 0, 20));
        DrawFixture.Sprite("ordered", new Vector3(0, 0, 30), order: 1);
        DrawFixture.Sprite("same place A", new Vector3(1, 0, 5));
        DrawFixture.Sprite("same place B", new Vector3(1, 0, 5));
        DrawFixture.Box("box", new Vector3(0, 0, 40));
        var faded = DrawFixture.Box("faded box", new Vector3(0, 0, 10));
        // An alpha below 1 moves the box from the opaque items to the transparent ones: it is then
        // sorted among the sprites and tests depth without writing it.
        faded.Material.Color = faded.Material.Color.WithAlpha(0.5f);
        t.Step();

        // The opaque box leads although it is 50 from the camera. In the Default layer at order 0
        // the farthest comes first: far at 30, faded box at 20, the two at 15 in order of
        // creation, near at 10. Order 1 then outranks distance 40, and the Figure layer outranks
        // order -5.
        Assert.Equal(
            ["Mesh box Write", "Quad far Test", "Mesh faded box Test", "Quad same place A Test", "Quad same place B Test", "Quad near Test",
             "Quad ordered Test", "Quad figure Test"],
            rec.ItemsOf("cam"));
    }

    [Fact]
    public void OnlyLiveActiveObjectsInTheMaskAreDrawn()
    {
        using var t = new TestHost();
        var rec = DrawFixture.Record(t.Host);
        // All layer bits except bit 9, so the Dice box is the one left out by the mask.
        DrawFixture.Camera("cam", 0, new Vector3(0, 0, -10), mask: ~(1 << DrawFixture.Dice));
        DrawFixture.Box("shown", Vector3.Zero);
        DrawFixture.Box("dice", Vector3.Zero, layer: DrawFixture.Dice);
        DrawFixture.Box("hidden", Vector3.Zero).SceneObject.SetActive(false);
        DrawFixture.Box("disabled", Vector3.Zero).Enabled = false;
        var parent = DrawFixture.Obj("parent");
        DrawFixture.Box("under hidden parent", Vector3.Zero).Transform.SetParent(parent.Transform);
        // The box below keeps its own active flag; it must vanish because its parent is inactive.
        parent.SetActive(false);
        // Destroyed before the first step, so it must not show up even in that frame.
        SceneObject.Destroy(DrawFixture.Box("destroyed", Vector3.Zero).SceneObject);
        t.Step();
        Assert.Equal(["Mesh shown Write"], rec.ItemsOf("cam"));
    }

    [Fact]
    public void CameraCanvasDrawsAsOneItemAtItsPlaneDistanceInHierarchyOrder()
    {
        using var t = new TestHost();
        var rec = DrawFixture.Record(t.Host);
        var cam = DrawFixture.Camera("cam", 0, new Vector3(0, 0, -10));
        DrawFixture.Sprite("behind canvas", new Vector3(0, 0, 20));   // distance 30
        DrawFixture.Sprite("before canvas", new Vector3(0, 0, -5));   // distance 5
        var canvas = DrawFixture.Obj("hud", layer: DrawFixture.UiLayer).AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        // Puts the canvas between the two sprites, at 10 against 30 and 5, so its items must come
        // out as one unbroken run between theirs.
        canvas.PlaneDistance = 10;
        var panel = DrawFixture.Ui<Image>("panel", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        DrawFixture.Ui<Image>("child", panel.Transform, Vector2.Zero, new Vector2(10, 10));
        var mesh = DrawFixture.Obj("card in dialog", panel.Transform, layer: DrawFixture.UiLayer);
        // A mesh under a canvas takes its turn in the hierarchy, between child and after card. It
        // also only tests depth, where an opaque box in the scene would write it.
        mesh.AddComponent<MeshFilter>().SharedMesh = Mesh.CardQuad(1, 1);
        mesh.AddComponent<MeshRenderer>();
        DrawFixture.Ui<Image>("after card", canvas.Transform, Vector2.Zero, new Vector2(10, 10));
        t.Step();

        Assert.Equal(["Quad behind canvas Test", "Quad panel Test", "Quad child Test", "Mesh card in dialog Test", "Quad after card Test", "Quad before canvas Test"],
            rec.ItemsOf("cam"));
        // The canvas sits on the camera's plane, its units one pixel each at that distance.
        Assert.Equal(0f, canvas.Transform.Position.Z, 3);
        // The view is 2 * 10 * tan(30 degrees) = 11.55 units high at distance 10; shared among 720
        // pixels that is about 0.016 units each.
        float pixel = 2 * 10 * MathF.Tan(MathF.PI / 6) / 720;
        Assert.Equal(pixel * 1280 / 1280, canvas.Transform.LossyScale.X, 5);
    }

    [Fact]
    public void GroupsMultiplyAlphaAndDisabledGraphicsAreSkipped()
    {
        using var t = new TestHost();
        var rec = DrawFixture.Record(t.Host);
        var canvas = DrawFixture.Overlay("screen", 0);
        var outer = DrawFixture.Ui<Image>("outer", canvas.Transform, Vector2.Zero, new Vector2(10, 10));
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = DrawFixture.Ui<Image>("inner", outer.Transform, Vector2.Zero, new Vector2(10, 10));
        inner.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        // The colour's own alpha is multiplied by both groups: 0.8 * 0.5 * 0.5 = 0.2. The outer
        // image has an alpha of 1 and one group, which leaves 0.5.
        inner.Color = Color.Red.WithAlpha(0.8f);
        DrawFixture.Ui<Image>("off", canvas.Transform, Vector2.Zero, new Vector2(10, 10)).Enabled = false;
        var invisible = DrawFixture.Ui<Image>("invisible group", canvas.Transform, Vector2.Zero, new Vector2(10, 10));
        // A group at alpha 0 must leave no item at all, not an item that cannot be seen.
        invisible.SceneObject.AddComponent<CanvasGroup>().Alpha = 0;
        t.Step();

        // The scene has no camera, so the overlay pass is the first and only one in the list.
        var items = RenderSystem.Of(t.Host).DrawList[0].Items;
        Assert.Equal(["outer", "inner"], items.Select(i => ((Component)i.Source!).Name).ToArray());
        Assert.Equal(0.5f, items[0].Color.A, 4);
        Assert.Equal(0.2f, items[1].Color.A, 4);
    }

    [Fact]
    public void GraphicsGroupsAndMasksAddedOrDestroyedAfterAFrameCount()
    {
        // The draw walk remembers which kinds of component an object has: a change of them must show next frame.
        using var t = new TestHost();
        DrawFixture.Record(t.Host);
        var canvas = DrawFixture.Overlay("screen", 0);
        var box = DrawFixture.Obj("box", canvas.Transform, layer: DrawFixture.UiLayer);
        box.AddComponent<RectTransform>().SizeDelta = new Vector2(40, 40);
        var inner = DrawFixture.Ui<Image>("inner", box.Transform, Vector2.Zero, new Vector2(100, 100));
        t.Step();
        // This list is read again after later steps without being fetched anew, so the test relies
        // on the pass refilling the same list each frame.
        var items = RenderSystem.Of(t.Host).DrawList[0].Items;
        Assert.Equal(["inner"], items.Select(i => ((Component)i.Source!).Name).ToArray());
        Assert.False(items[0].Clipped);

        // The box sits above inner in the hierarchy, so its new image must be drawn first and its
        // group and mask must reach inner.
        var image = box.AddComponent<Image>();
        var group = box.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        box.AddComponent<RectMask>();
        t.Step();
        Assert.Equal(["box", "inner"], items.Select(i => ((Component)i.Source!).Name).ToArray());
        Assert.All(items, i => Assert.Equal(0.5f, i.Color.A, 4));
        // The mask is 40 x 40 and inner 100 x 100, so inner now carries a clip.
        Assert.True(items[1].Clipped);

        SceneObject.Destroy(group);
        SceneObject.Destroy(image);
        // Two frames pass before the check. With the image gone the box draws nothing, and with
        // the group gone the alpha of inner is back at 1; the mask stays.
        t.Step();
        t.Step();
        Assert.Equal(["inner"], items.Select(i => ((Component)i.Source!).Name).ToArray());
        Assert.Equal(1f, items[0].Color.A, 4);
    }

    [Fact]
    public void OverlayCanvasUnitsScaleToTheScreenWidth()
    {
        using var t = new TestHost();
        DrawFixture.Record(t.Host);
        var canvas = DrawFixture.Overlay("screen", 0);
        var corner = DrawFixture.Ui<Image>("corner", canvas.Transform, Vector2.Zero, new Vector2(40, 40));
        // Anchor and pivot both at the top right: the corner lands 10 units inside (1280, 720), at
        // (1270, 710), and the size of 40 puts the opposite one at (1230, 670).
        corner.RectTransform.AnchorMin = corner.RectTransform.AnchorMax = new Vector2(1, 1);
        corner.RectTransform.Pivot = new Vector2(1, 1);
        corner.RectTransform.AnchoredPosition = new Vector2(-10, -10);
        t.Step();
        Span<Vector3> c = stackalloc Vector3[4];
        corner.RectTransform.GetWorldCorners(c);
        // Corner 0 is the bottom left and corner 2 the top right.
        Assert.Equal(new Vector3(1230, 670, 0), c[0]); // 1280 x 720 screen at scale 1
        Assert.Equal(new Vector3(1270, 710, 0), c[2]);
        Assert.Equal(new Vector2(1280, 720), canvas.RectTransform.Size);
    }

    [Fact]
    public void WorldCanvasRedrawsOnlyWhenSomethingUnderItChanged()
    {
        using var t = new TestHost();
        var rec = DrawFixture.Record(t.Host);
        DrawFixture.Camera("cam", 0, new Vector3(0, 0, -10));
        var face = DrawFixture.Obj("face", layer: DrawFixture.Card).AddComponent<Canvas>();
        face.RenderMode = RenderMode.WorldSpace;
        face.RectTransform.SizeDelta = new Vector2(230, 320);
        // The scale shrinks the canvas in the world only; its texture still gets one pixel per
        // canvas unit, 230 x 320.
        face.Transform.LocalScale = new Vector3(0.01f);
        var name = DrawFixture.Ui<Label>("name", face.Transform, Vector2.Zero, new Vector2(200, 40));
        name.Text = "Card";
        t.Step();
        Assert.Contains("pass face -> face clear SolidColor", rec.LastFrame);
        // The camera sees the whole canvas as a single quad showing its texture; the label is
        // drawn in the canvas's own pass.
        Assert.Contains("Quad face Test", rec.ItemsOf("cam"));
        var target = face.WorldTarget!;
        Assert.Equal((230, 320), (target.Width, target.Height));

        // Nothing has changed since the last frame, so the texture is kept and no pass for the
        // face may run.
        t.Step();
        Assert.DoesNotContain(rec.LastFrame, l => l.StartsWith("pass face"));
        face.Transform.Position = new Vector3(3, 0, 0); // moving the card does not change its face
        t.Step();
        Assert.DoesNotContain(rec.LastFrame, l => l.StartsWith("pass face"));
        name.Text = "Other";
        t.Step();
        Assert.Contains("pass face -> face clear SolidColor", rec.LastFrame);
        // Moving a child within the canvas does change the picture, unlike moving the canvas
        // itself.
        name.RectTransform.AnchoredPosition = new Vector2(5, 0);
        t.Step();
        Assert.Contains("pass face -> face clear SolidColor", rec.LastFrame);
    }

    [Fact]
    public void WorldCanvasOnAMovingCardIsNotRedrawn()
    {
        // A card lying on the table and rising and falling, as tweened cards do: float noise in the canvas's
        // pose must not count as a change of its face.
        using var t = new TestHost();
        var rec = DrawFixture.Record(t.Host);
        DrawFixture.Camera("cam", 0, new Vector3(0, 9, -11));
        var card = DrawFixture.Obj("card", position: new Vector3(-7.4f, 0.01f, -1.1f), layer: DrawFixture.Card);
        var faceObject = DrawFixture.Obj("face", card.Transform, new Vector3(0, 0.01f, 0), DrawFixture.Card);
        // A quarter turn about X lays the face flat, so the canvas's pose mixes rotation, scale
        // and the parent's motion, which is where rounding noise comes from.
        faceObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        faceObject.Transform.LocalScale = new Vector3(0.01f);
        var face = faceObject.AddComponent<Canvas>();
        face.RenderMode = RenderMode.WorldSpace;
        face.RectTransform.SizeDelta = new Vector2(130, 170);
        DrawFixture.Ui<Image>("picture", face.Transform, new Vector2(0, 15), new Vector2(110, 110));
        DrawFixture.Ui<Label>("name", face.Transform, new Vector2(0, -65), new Vector2(120, 30)).Text = "Card 7";
        t.Step();
        Assert.Contains("pass face -> face clear SolidColor", rec.LastFrame);

        // Collects the frames instead of failing at the first, so a failure shows which ones were
        // redrawn.
        var redrawn = new List<int>();
        for (int frame = 1; frame <= 120; frame++)
        {
            // Height swings between 0.01 and 0.51 while z drifts by 0.37 and the yaw grows to 1.32
            // radians over the 120 frames, so each frame has a different pose.
            card.Transform.Position = new Vector3(-7.4f, 0.01f + 0.5f * MathF.Abs(MathF.Sin(frame * 0.137f)), -1.1f + frame * 0.0031f);
            card.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(frame * 0.011f, 0, 0);
            t.Step();
            if (rec.LastFrame.Any(l => l.StartsWith("pass face"))) redrawn.Add(frame);
        }
        Assert.Empty(redrawn);
    }
}
