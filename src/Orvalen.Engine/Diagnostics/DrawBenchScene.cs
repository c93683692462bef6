using System.Numerics;
using Orvalen.Engine.Tweening;

namespace Orvalen.Engine;

/// <summary>
/// A duel-sized scene for timing drawing: 3 world cameras, an overlay and a table. With no duel view registered
/// (the engine's own draw benchmarks) it fills itself with stand-ins: 60 cards with world-canvas faces (2 redrawn
/// per frame), 12 figures, 48 world labels, 15 dice; a HUD of 250 images and 70 labels (a third Japanese) with a
/// 50-row clipped scroll view; 20 cards tweening. Once duel views are registered they are the scene: the stand-ins
/// were there for views that did not exist yet, and beside the real ones they would draw every part of a duel twice.
/// The window benchmark and the headless benchmarks share it.
/// </summary>
internal static class DrawBenchScene
{
    public const int UiLayer = StandardLayers.UI, CardLayer = StandardLayers.Card, DiceLayer = StandardLayers.Dice;

    /// <summary>
    /// In canvas pixels, at 0.01 to the world: 130 by 170 becomes 1.3 by 1.7, just inside the 1.4
    /// by 1.8 card. The picture spans -40 to 70 in height and the name -80 to -50, so they do not
    /// overlap.
    /// </summary>
    private static readonly CardFace.Shape face = new(new Vector2(130, 170), new Vector2(0, 15), 110, new Vector2(0, -65),
        new Vector2(120, 30), 20, TextAnchor.UpperLeft);

    public static void DefineLayers()
    {
        StandardLayers.Define();
        SortingLayers.Define("Default", "Figure");
    }

    public static void Build(GameHost host)
    {
        // Screens share their pictures through pools; so does this scene.
        var sprites = new Dictionary<string, Sprite>();
        // The name alone is the key, and the size counts only on the first request, so a name must
        // be used with one size throughout.
        Sprite S(string name, int w, int h) =>
            sprites.TryGetValue(name, out var s) ? s : sprites[name] = Placeholders.Sprite(name, w, h);
        DefineLayers();
        int ui = UiLayer;
        for (int c = 0; c < 3; c++)
        {
            var cam = new SceneObject("Camera " + c).AddComponent<Camera>();
            cam.Depth = c;
            cam.Transform.Position = new Vector3(0, 9, -11);
            // A pitch of 0.7 radians, about 40 degrees, tips the +Z axis down: from height 9 it
            // meets the ground about 10.7 units on, near z = 0.
            cam.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0, 0.7f, 0);
            // The three cameras share one pose and differ in what they show, so their pictures
            // line up. Only the first clears the colour; the others clear depth alone, or they
            // would wipe what was drawn before them.
            cam.ClearFlags = c == 0 ? CameraClearFlags.SolidColor : CameraClearFlags.DepthOnly;
            cam.BackgroundColor = new Color(0.1f, 0.1f, 0.15f, 1);
            cam.CullingMask = c switch { 0 => 1, 1 => 1 << CardLayer, _ => 1 << DiceLayer };
        }
        var table = new SceneObject("Table");
        table.AddComponent<MeshFilter>().SharedMesh = Mesh.Plane(20, 12);
        table.AddComponent<MeshRenderer>().Material.MainTexture = S("table", 256, 160).Texture;
        var hud = new SceneObject("HUD") { Layer = ui };
        var hudCanvas = hud.AddComponent<Canvas>();
        hud.AddComponent<CanvasScaler>();
        // Must come after the HUD canvas exists, as both branches put parts under it. With no view
        // registered, the BuildAll call below has nothing to run.
        if (DuelBenchViews.Names.Count == 0) BuildStandIns(host, hud, S);
        DuelBenchViews.BuildAll(new DuelBenchViews.Parts(host, hudCanvas));
    }

    private static void BuildStandIns(GameHost host, SceneObject hud, Func<string, int, int, Sprite> S)
    {
        var frameMaterial = new Material(Looks.Default, "frame") { MainTexture = S("frame", 70, 90).Texture };
        var faces = new List<Label>();
        for (int i = 0; i < 60; i++)
        {
            var card = new SceneObject("Card " + i) { Layer = CardLayer };
            // Twelve cards to a row, five rows. Card 25 is in column 1, row 2, so x = -9 + 1.6 =
            // -7.4 and z = -3 + 3.8 = 0.8.
            card.Transform.Position = new Vector3(-9 + i % 12 * 1.6f, 0.01f, -3 + i / 12 * 1.9f);
            card.AddComponent<MeshFilter>().SharedMesh = Mesh.CardQuad(1.4f, 1.8f);
            card.AddComponent<MeshRenderer>().SharedMaterial = frameMaterial;
            faces.Add(CardFace.Build(card.Transform, i, face, S("chara " + i % 10, 110, 110), "Card " + i));
            if (i < 20)
                card.Transform.MoveTo(card.Transform.Position + new Vector3(0, 0.5f, 0), 1f).WithLoops(-1, LoopMode.BackAndForth);
        }
        int frame = 0;
        host.AddPhaseHandler(FramePhase.Update, () =>
        {
            // Two faces change every frame.
            frame++;
            // The two indices are 30 apart in 60, so they never hit the same card. Frame 130
            // writes "Card 130" to face 10 and "HP 30" to face 40.
            faces[frame % 60].SetText(Numbered(stackalloc char[32], "Card ", frame));
            faces[(frame + 30) % 60].SetText(Numbered(stackalloc char[32], "HP ", frame % 100));
        });
        for (int i = 0; i < 12; i++)
        {
            var f = new SceneObject("Figure " + i);
            f.Transform.Position = new Vector3(-8 + i * 1.4f, 1, 3);
            var sr = f.AddComponent<SpriteRenderer>();
            sr.Sprite = S("figure " + i % 4, 100, 160);
            // The name must be one that DefineLayers has defined.
            sr.SortingLayerName = "Figure";
        }
        for (int i = 0; i < 48; i++)
        {
            var holder = new SceneObject("World Label " + i);
            // Uses the same columns as the cards but starts 0.8 lower in z, so each label sits
            // towards the camera side of its card.
            holder.Transform.Position = new Vector3(-9 + i % 12 * 1.6f, 0.3f, -3.8f + i / 12 * 1.9f);
            holder.Transform.LocalScale = new Vector3(0.01f);
            var c = holder.AddComponent<Canvas>();
            c.RenderMode = RenderMode.WorldSpace;
            c.RectTransform.SizeDelta = new Vector2(120, 30);
            // 7 and 100 share no factor, so the 48 numbers all differ: label 15 shows 105 % 100 =
            // 5.
            Ui<Label>(holder, "Text", Vector2.Zero, new Vector2(120, 30)).Text = (i * 7 % 100).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        for (int i = 0; i < 15; i++)
        {
            var die = new SceneObject("Die " + i) { Layer = DiceLayer };
            die.Transform.Position = new Vector3(-5 + i * 0.7f, 0.3f, 5);
            die.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i, i * 0.5f, 0);
            die.AddComponent<MeshFilter>().SharedMesh = Mesh.Box(new Vector3(0.5f), [Color.Red, Color.Green, Color.Blue, Color.Yellow, Color.White, Color.Black]);
            die.AddComponent<MeshRenderer>();
        }

        for (int i = 0; i < 250; i++)
        {
            // Ten rows of 25. Steps of 50 and 28 leave gaps of 6 and 4 around images of 44 by 24.
            var img = Ui<Image>(hud, "Image " + i, new Vector2(-620 + i % 25 * 50, 330 - i / 25 * 28), new Vector2(44, 24));
            img.Sprite = S("icon " + i % 16, 44, 24);
        }
        for (int i = 0; i < 70; i++)
        {
            var l = Ui<Label>(hud, "Label " + i, new Vector2(-560 + i % 7 * 180, 40 - i / 7 * 26), new Vector2(170, 26));
            l.Text = i % 3 == 0 ? "手札 " + i + " 枚" : "Points " + i;
            l.FontSize = 18;
        }
        var view = Ui<Image>(hud, "Scroll View", new Vector2(480, -250), new Vector2(300, 200));
        view.Color = new Color(0, 0, 0, 0.5f);
        view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        // The height is 50 rows of 30, so 1500 against the view's 200; change it together with the
        // row count and step in the loop below.
        var content = Ui<RectTransform>(view.SceneObject, "Content", Vector2.Zero, new Vector2(300, 50 * 30));
        // Anchors and pivot sit at the top middle, so at offset zero the content hangs down from
        // the view's top edge.
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        for (int i = 0; i < 50; i++)
        {
            var row = Ui<Image>(content.SceneObject, "Row " + i, new Vector2(0, -15 - i * 30), new Vector2(290, 28));
            row.Color = new Color(0.2f, 0.25f, 0.35f);
            var rl = Ui<Label>(row.SceneObject, "Text", Vector2.Zero, new Vector2(280, 28));
            rl.Text = i % 3 == 0 ? "ログ 行 " + i : "Log row " + i;
            rl.FontSize = 16;
        }
    }

    /// <summary>The prefix and the number written into the buffer, with no new string.</summary>
    private static ReadOnlySpan<char> Numbered(Span<char> buffer, string prefix, int number)
    {
        // The result is a slice of the caller's buffer and is valid only as long as that is. The
        // buffer must hold prefix and digits: "Card " and the longest int need 16 of the 32
        // characters passed.
        prefix.CopyTo(buffer);
        number.TryFormat(buffer[prefix.Length..], out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        return buffer[..(prefix.Length + written)];
    }

    private static T Ui<T>(SceneObject parent, string name, Vector2 position, Vector2 size) where T : Component, new() =>
        CardFace.Ui<T>(parent, name, position, size);
}
