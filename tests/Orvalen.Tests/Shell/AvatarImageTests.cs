/*
 * Checks how an avatar picture is stacked from part templates, merged into one 600 by 600 sprite
 * and cut down to a face icon. The constructor fills the template pool and the part table, then
 * runs a frame before any picture is made. SetAvatarNoMerge builds the layers at once, whereas
 * SetAvatar with parts only begins a merge, which goes through the shared MergeUI and needs drawn
 * frames to finish. Tests therefore advance the clock and run frames until OK holds. MergeUI
 * serves one capture at a time, so several pictures queue, and a destroyed picture must give up
 * its turn.
 */
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;
using Orvalen.Tests.Models;

namespace Orvalen.Tests.Shell;

public sealed class AvatarImageTests : IDisposable
{
    /// <summary>
    /// Gives a new list on each call, so a picture that reorders the parts cannot disturb the next
    /// call. It returns no inventories, so pictures must be built from the parts alone.
    /// </summary>
    private sealed class Wearer(params AvatarPart[] parts) : IAvatarParts
    {
        public List<AvatarPart> GetEquipedParts() => [.. parts];

        public List<AvatarPartInventory>? GetEquipedPartInvs() => null;
    }

    private readonly ManualClock clock = new();
    private readonly GameHost host;
    private readonly Transform canvas;

    public AvatarImageTests()
    {
        // Must come first, because the scene objects made below join the host that exists at that
        // moment.
        host = new GameHost(clock, clock);
        var pools = new SceneObject("MainController");
        var templates = new List<SpriteRenderer>();
        // Three templates share order 5 so that the tie rule can be tested. The names and orders
        // are repeated in the expected lists of the tests.
        foreach (var (name, order) in new[] { ("t_back_p1", 1), ("t_body_p5", 5), ("t_hat_p5", 5), ("t_eyes_p9", 9), ("t_extra_p5", 5) })
        {
            var template = new SceneObject(name);
            var renderer = template.AddComponent<SpriteRenderer>();
            renderer.Sprite = Placeholders.Sprite(name, 200, 100);
            renderer.SortingOrder = order;
            template.Transform.LocalPosition = new Vector3(0.5f, 1, 0);
            template.SetActive(false);
            templates.Add(renderer);
        }
        pools.AddComponent<AvatarPartsManager>().SetAvatarParts(templates);
        // Fills the table that AvatarPart.ID reads. Between them the four entries cover two layers
        // in one part, a tint, an icon piece before the bar, and a template that is not in the
        // pool.
        AvatarPart.InitData(
        [
            new AvatarPartParam { id = 9401, image = "t_back_p1+t_body_p5", color = 0 },
            new AvatarPartParam { id = 9402, image = "t_hat_p5", color = 255000 },
            new AvatarPartParam { id = 9403, image = "icon|t_extra_p5+t_eyes_p9" },
            new AvatarPartParam { id = 9404, image = "missing_p3+t_eyes_p9" },
        ]);
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvas = canvasObject.Transform;
        host.RunFrame();
    }

    public void Dispose() => host.Dispose();

    private static AvatarPart Part(int id) => AvatarPart.ID(id)!;

    /// <summary>
    /// The picture is placed under the canvas without keeping its world pose, so its local pose
    /// stays as created whatever the canvas has.
    /// </summary>
    private AvatarImage NewPicture(string name = "avatar")
    {
        var so = new SceneObject(name);
        so.Transform.SetParent(canvas, keepWorldPose: false);
        so.AddComponent<RectTransform>();
        return so.AddComponent<AvatarImage>();
    }

    /// <summary>
    /// Each frame is 0.05 s and includes the drawing step that a capture waits for, which
    /// BeginFrame alone does not give.
    /// </summary>
    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            clock.Advance(0.05);
            host.RunFrame();
        }
    }

    /// <summary>
    /// If the text has bars, the second piece counts and any others are ignored, so a_p1|b_p2|c_p3
    /// gives only b_p2. Without a bar the whole text is used. The chosen piece is then split at
    /// each plus sign.
    /// </summary>
    [Theory]
    [InlineData("a_p1+b_p2", new[] { "a_p1", "b_p2" })]
    [InlineData("icon_x|a_p1+b_p2", new[] { "a_p1", "b_p2" })]
    [InlineData("a_p1|b_p2|c_p3", new[] { "b_p2" })]
    [InlineData("single_p4", new[] { "single_p4" })]
    public void ImageTextsNameTheirTemplates(string image, string[] names) =>
        Assert.Equal(names, AvatarImage.TemplateNames(image));

    [Fact]
    public void LayersStandInAscendingOrderAndEqualOrdersPutTheEarlierPartInFront()
    {
        var picture = NewPicture();
        picture.SetAvatarNoMerge(new Wearer(Part(9401), Part(9402), Part(9403)));
        Assert.True(picture.OK);
        var view = picture.avatarView!;
        // Later children are drawn in front. The parts bring orders 1 and 5, then 5, then 5 and 9;
        // among the fives the wearer's order is reversed, so the body of the first part comes last
        // and covers the hat and the extra layer.
        Assert.Equal(["t_back_p1", "t_extra_p5", "t_hat_p5", "t_body_p5", "t_eyes_p9"], view.Children.Select(c => c.SceneObject.Name));
        Assert.Equal(new Vector3(AvatarImage.ImageScale), view.LocalScale);

        var hat = view.Children.Single(c => c.SceneObject.Name == "t_hat_p5").SceneObject;
        var image = hat.GetComponent<Image>()!;
        // The copied renderer stays on the object but is switched off, as the Image now does the
        // drawing and both together would show the layer twice.
        Assert.False(hat.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.Equal(new Color(1, 0, 1, 1), image.Color);
        Assert.False(image.IsRaycastTarget);
        // The 200 by 100 sprite becomes 2 by 1, one unit for 100 pixels. The layer keeps the
        // template's small units and position, and the scale on the view enlarges them together.
        Assert.Equal(new Vector2(2, 1), image.RectTransform.SizeDelta);
        Assert.Equal(new Vector3(0.5f, 1, 0), hat.Transform.LocalPosition);
        Assert.All(view.Children, c => Assert.NotNull(c.SceneObject.GetComponent<Image>()));
    }

    [Fact]
    public void AMissingTemplateIsLeftOutAndTheRestIsBuilt()
    {
        var picture = NewPicture();
        using var log = Logger.Capture();
        // The missing template is named first, so the test also shows that the loop goes on to the
        // eyes after a failed lookup.
        picture.SetAvatarNoMerge(new Wearer(Part(9404)));
        Assert.Equal(["t_eyes_p9"], picture.avatarView!.Children.Select(c => c.SceneObject.Name));
        // The developer log writes in debug builds only.
        if (Debugger.Writes) Assert.Contains(log.Entries, e => e.Text.Contains("missing_p3 don't exist!!", StringComparison.Ordinal));
    }

    [Fact]
    public void AMergeCapturesA600SquareThenShowsOneImage()
    {
        var picture = NewPicture();
        picture.SetAvatar([9401, 9402]);
        // The call only starts the merge. Until it is done the layers are inactive and the merged
        // image is fully transparent, so no half-built avatar is seen.
        Assert.False(picture.OK);
        Assert.False(picture.avatarView!.SceneObject.ActiveSelf);
        Assert.Equal(0f, picture.avatarMergeImage!.Color.A);
        Frames(12);
        Assert.True(picture.OK);
        // The layers are dropped once the merged sprite exists, so code that reaches into
        // avatarView must allow for null after a merge.
        Assert.Null(picture.avatarView);
        var sprite = picture.AvatarSprite!;
        Assert.Equal(new Vector2(600, 600), sprite.NativeSize);
        Assert.Equal(new Vector2(600, 600), picture.avatarMergeImage!.RectTransform.SizeDelta);
        Assert.Equal(1f, picture.avatarMergeImage.Color.A);
        Assert.False(MergeUI.Instance!.IsBusy);

        // Switches only the component off and on; the merged sprite is kept, so no new capture is
        // needed.
        picture.ImageEnable(false);
        Assert.False(picture.avatarMergeImage.Enabled);
        picture.ImageEnable(true);
        Assert.True(picture.avatarMergeImage.Enabled);
        Assert.Same(sprite, picture.AvatarSprite);
        picture.SetDeadFace();
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), picture.avatarMergeImage.Color);
    }

    [Fact]
    public void ACaptureReadsItsTargetOnlyAfterAFrameThatWasDrawn()
    {
        var picture = NewPicture();
        picture.SetAvatar([9401]);
        // The window catching up on updates closes frames without drawing them: the target holds nothing yet.
        for (int i = 0; i < 20; i++)
        {
            clock.Advance(0.05);
            // BeginFrame without EndFrame updates the routines but draws nothing. Twenty of them
            // pass a full second of game time, so a capture that waited by time or by updates
            // alone would wrongly finish here.
            host.BeginFrame();
        }
        Assert.False(picture.OK);
        Assert.True(MergeUI.Instance!.IsBusy);

        // Closes and draws the frame begun last; the ordinary frames after it let the capture
        // complete.
        host.EndFrame();
        Frames(12);
        Assert.True(picture.OK);
        Assert.False(MergeUI.Instance.IsBusy);
    }

    [Fact]
    public void ThreePicturesMergingAtOnceTakeTurns()
    {
        var pictures = Enumerable.Range(0, 3).Select(i => NewPicture("seat" + i)).ToList();
        foreach (var p in pictures) p.SetAvatar(new Wearer(Part(9401), Part(9403)));
        int busyFrames = 0, overlapping = 0;
        // The bound of 60 frames keeps a stuck queue from looping for ever; the OK check below
        // then reports it.
        for (int frame = 0; frame < 60 && !pictures.TrueForAll(p => p.OK); frame++)
        {
            Frames(1);
            if (MergeUI.Instance!.IsBusy) busyFrames++;
            // At most one copy is under the capture canvas at any time.
            if (MergeUI.Instance.SceneObject.GetComponentsInChildren<Image>(includeInactive: true).Count(i => i.Name == "t_eyes_p9") > 1) overlapping++;
        }
        Assert.All(pictures, p => Assert.True(p.OK));
        Assert.Equal(0, overlapping);
        // Expects at least four busy frames for each of the three captures, 12 in all. Captures
        // sharing their frames would give fewer.
        Assert.True(busyFrames >= 3 * 4, $"{busyFrames} busy frames");
        // Each picture must own its result: a shared sprite would be overwritten by the next in
        // the queue.
        Assert.Equal(3, pictures.Select(p => p.AvatarSprite).Distinct().Count());
    }

    [Fact]
    public void ThePictureGoingAwayMidCaptureFreesTheCaptureService()
    {
        var first = NewPicture("first");
        first.SetAvatar([9401]);
        // Runs just far enough for the capture to be under way. The pattern also covers a null
        // Instance, and the limit of 20 leaves it to the assertion to report a capture that never
        // starts.
        for (int i = 0; i < 20 && MergeUI.Instance is not { IsBusy: true }; i++) Frames(1);
        Assert.True(MergeUI.Instance!.IsBusy);
        // Destroying the picture stops the work that would have released the service, so the
        // release has to come from somewhere other than its normal end. One frame must be enough,
        // and the copy under the capture canvas must go too.
        SceneObject.Destroy(first.SceneObject);
        Frames(1);
        Assert.False(MergeUI.Instance.IsBusy);
        Assert.Empty(MergeUI.Instance.SceneObject.GetComponentsInChildren<Image>(includeInactive: true));

        // A second picture proves the service is usable again, not merely marked as free.
        var second = NewPicture("second");
        second.SetAvatar([9402]);
        Frames(12);
        Assert.True(second.OK);
    }

    [Fact]
    public void ACaptureActivatesItsCopyKeepsItsScaleAndLeavesTheSourceAlone()
    {
        var merge = MergeUI.GetOrCreate();
        merge.SetTextureSize(600);
        // The source is inactive, scaled and moved off the origin, so each thing the copy must
        // change or keep can be told apart: it is made active and centred but keeps the scale of
        // 2.
        var source = new SceneObject("hidden");
        source.Transform.SetParent(canvas, keepWorldPose: false);
        source.Transform.LocalScale = new Vector3(2, 2, 1);
        source.Transform.LocalPosition = new Vector3(40, 50, 0);
        source.AddComponent<Image>();
        source.SetActive(false);
        var runner = new SceneObject("runner").AddComponent<RectTransform>();
        var capture = runner.StartRoutine(merge.UICapture(source, 1f));
        // Holds before any frame has run, since starting the routine carries it to its first wait.
        // The copy can therefore be inspected at once.
        Assert.True(merge.IsBusy);
        var copy = merge.SceneObject.GetComponentsInChildren<Image>(includeInactive: true).Single().SceneObject;
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(new Vector3(2, 2, 1), copy.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, copy.Transform.LocalPosition);
        Assert.False(source.ActiveSelf);
        Frames(8);
        Assert.True(capture.IsDone);
        Assert.False(merge.IsBusy);
        Assert.Equal(new Vector2(600, 600), merge.GetSprite()!.NativeSize);
        Assert.Empty(merge.SceneObject.GetComponentsInChildren<Image>(includeInactive: true));

        runner.StartRoutine(merge.UICapture(source, 0.5f));
        var halved = merge.SceneObject.GetComponentsInChildren<Image>(includeInactive: true).Single().SceneObject;
        // The capture scale multiplies all three axes of the source's own scale: (2, 2, 1) times
        // 0.5 gives (1, 1, 0.5).
        Assert.Equal(new Vector3(1, 1, 0.5f), halved.Transform.LocalScale);
        Frames(8);
    }

    /// <summary>
    /// The rectangle is scaled and cut to whole pixels: at 0.4, 235 becomes 94, 330 becomes 132,
    /// and 134 becomes 53.6 and thus 53.
    /// </summary>
    [Theory]
    [InlineData(1f, 600, 235, 330, 134)]
    [InlineData(0.4f, 240, 94, 132, 53)]
    public void TheFaceIconIsCutFromTheMergedPicture(float scale, int side, int x, int y, int size)
    {
        Assert.Equal(new RectInt(x, y, size, size), AvatarImage.FaceRect(scale));
        var texture = new Texture(600, 600);
        texture.Fill(new Color32(0, 0, 255));
        // Paints exactly the face rectangle of scale 1 red, x from 235 to 368 and y from 330 to
        // 463, on a blue ground. A cut that is off by one pixel would bring blue in.
        for (int py = 330; py < 464; py++)
            for (int px = 235; px < 369; px++)
                texture.SetPixel(px, py, new Color32(255, 0, 0));
        texture.Apply();
        var picture = NewPicture();
        // Before any avatar is set there is nothing to cut, and the answer is null instead of an
        // exception.
        Assert.Null(picture.GetFaceIcon(1));
        // A finished sprite is taken over at once, with no capture and no frames to wait for.
        picture.SetAvatar(Sprite.Create(texture, "merged"));
        Assert.Equal(new Vector2(600, 600), picture.avatarMergeImage!.RectTransform.SizeDelta);
        var icon = picture.GetFaceIcon(scale)!;
        Assert.Equal(new Vector2(size, size), icon.NativeSize);
        Assert.Equal(new Vector2(0.5f), icon.Pivot);
        // The centre must be red at either scale. Only at scale 1 is each pixel compared, because
        // there the cut matches the painted square exactly.
        Assert.Equal(255, icon.Texture.GetPixel(size / 2, size / 2).R);
        if (scale == 1f)
        {
            Assert.All(icon.Texture.Pixels.ToArray(), p => Assert.Equal(new Color32(255, 0, 0), p));
            Assert.Equal(side, texture.Width);
        }
    }
}
