/*
 * Builds a fixed test picture from code, with a 3D part seen by the main camera and a canvas
 * overlay on its own layer. Build makes the camera, table, cards, cube and figures, then
 * BuildOverlay fills the canvas and leaves one image clear. A routine on the canvas later renders
 * a hidden subtree into a texture and gives it to that image, so the picture is complete only some
 * frames after loading.
 */
using System.Collections;
using System.Numerics;
using Orvalen.Engine;

namespace Orvalen.Desktop.Demo;

/// <summary>
/// What the renderer can do, in one screen: a table with five cards whose faces are world canvases, a
/// coloured cube, two figures, and an overlay with a masked picture, Japanese and Traditional Chinese
/// labels, a button, a slider, a text field, a red marker square and a sprite made by capturing a hidden
/// subtree off-screen. Positions are fixed so the window test can check pixels.
/// </summary>
public static class DrawDemoScene
{
    public const string Name = "DrawDemo";
    /// <summary>
    /// Taken from the bench scene, whose DefineLayers this scene also uses, so the layer numbers of
    /// both stay in step.
    /// </summary>
    public const int UiLayer = DrawBenchScene.UiLayer, CardLayer = DrawBenchScene.CardLayer, DiceLayer = DrawBenchScene.DiceLayer;

    /// <summary>Screen rectangles (pixels from the bottom left at 1280 × 720) the window test reads.</summary>
    public static readonly RectInt RedSquare = new(20, 20, 40, 40);
    public static readonly RectInt JapaneseLabel = new(40, 630, 460, 50);
    public static readonly RectInt ChineseLabel = new(40, 570, 460, 50);
    public static readonly RectInt FadeWipe = new(560, 650, 160, 40);
    public const string JapaneseText = "<sprite index=33>:3 <color=yellow><u>[獲得時]</u></color>";
    public const string ChineseText = "繁體中文測試";

    /// <summary>
    /// One layout shared by all five cards; a change here moves the picture and caption on each of
    /// them.
    /// </summary>
    private static readonly CardFace.Shape face = new(new Vector2(160, 230), new Vector2(0, 20), 140, new Vector2(0, -85),
        new Vector2(150, 36), 24, TextAnchor.MiddleCenter);

    /// <summary>Where the capture is saved once made, when set.</summary>
    public static string? CapturePath { get; set; }

    public static void Register(GameHost host) => host.Scenes.Register(Name, _ => Build());

    public static void DefineLayers() => DrawBenchScene.DefineLayers();

    private static void Build()
    {
        // Done before any object is put on a layer.
        DefineLayers();
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 6.5f, -8.5f);
        // Tilts the camera by 38 degrees, converted to radians, to look down on the table from
        // above and in front.
        cam.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0, 38 * MathF.PI / 180, 0);
        cam.BackgroundColor = new Color(0.08f, 0.1f, 0.18f, 1);
        // Clears only the interface layer's bit, which keeps overlay objects out of the world
        // camera's picture.
        cam.CullingMask = ~(1 << UiLayer);
        Camera.Main = cam;

        Mesh("Table", Engine.Mesh.Plane(13, 8), new Vector3(0, 0, 1), Placeholders.Texture("table", 256, 160), new Color(0.75f, 0.55f, 0.35f));
        // The cards stand at x = -4.4, -2.2, 0, 2.2 and 4.4, and being 1.8 wide they leave gaps of
        // 0.4. The height of 0.01 lifts them off the table, whose surface lies at 0; at equal
        // depth the two would flicker.
        for (int i = 0; i < 5; i++) Card(i, new Vector3(-4.4f + i * 2.2f, 0.01f, 0));
        // The type is written Engine.Mesh here because the helper method below has the same name.
        var cube = Mesh("Cube", Engine.Mesh.Box(new Vector3(1.2f),
            [Color.Red, Color.Green, Color.Blue, Color.Yellow, new Color(1, 0, 1), new Color(0, 1, 1)]), new Vector3(4.6f, 0.6f, 3), null, Color.White);
        cube.SceneObject.Layer = DiceLayer;
        cube.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.3f, 0);
        cam.CullingMask |= 1 << DiceLayer;
        Figure("Figure A", new Vector3(-2.2f, 1.2f, 3));
        Figure("Figure B", new Vector3(1.2f, 1.2f, 3.4f));

        var overlay = new SceneObject("DemoUI") { Layer = UiLayer };
        overlay.AddComponent<Canvas>();
        overlay.AddComponent<CanvasScaler>();
        BuildOverlay(overlay.Transform);
    }

    /// <summary>
    /// Makes an object with a mesh and a tinted material. A null texture leaves the material's main
    /// texture as it was, as for the cube, which shows its own face colours under a white tint.
    /// </summary>
    private static MeshRenderer Mesh(string name, Mesh mesh, Vector3 position, Texture? texture, Color color)
    {
        var so = new SceneObject(name);
        so.Transform.Position = position;
        so.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = so.AddComponent<MeshRenderer>();
        r.Material.Color = color;
        if (texture is not null) r.Material.MainTexture = texture;
        return r;
    }

    private static void Card(int i, Vector3 position)
    {
        var card = Mesh("Card " + i, Engine.Mesh.CardQuad(1.8f, 2.5f), position, Placeholders.Texture("card frame", 90, 125), Color.White);
        card.SceneObject.Layer = CardLayer;
        // Even cards get a Japanese caption and odd ones a bold Latin one, so both kinds of text
        // are drawn on world canvases: card 0 reads "カード 1" and card 1 "Card 2" in bold.
        CardFace.Build(card.Transform, i, face, Placeholders.Sprite("chara " + i, 140, 140),
            i % 2 == 0 ? "カード " + (i + 1) : "<b>Card " + (i + 1) + "</b>");
    }

    private static void Figure(string name, Vector3 position)
    {
        var so = new SceneObject(name);
        so.Transform.Position = position;
        var sr = so.AddComponent<SpriteRenderer>();
        sr.Sprite = Placeholders.Sprite(name, 120, 200);
        sr.SortingLayerName = "Figure";
    }

    /// <summary>
    /// Makes a child placed relative to its parent by the rect's default anchors, unlike Placed,
    /// which measures from the canvas corner. The layer is copied from the parent, so the whole
    /// subtree stays visible to the same cameras.
    /// </summary>
    private static T Ui<T>(string name, Transform parent, Vector2 position, Vector2 size) where T : Component, new()
    {
        var so = new SceneObject(name) { Layer = parent.SceneObject.Layer };
        so.Transform.SetParent(parent, keepWorldPose: false);
        var rt = so.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return so.AddComponent<T>();
    }

    /// <summary>A rect anchored at the canvas's bottom-left corner, in screen pixels at 1280 wide.</summary>
    private static T Placed<T>(string name, Transform canvas, RectInt r) where T : Component, new()
    {
        var so = new SceneObject(name) { Layer = UiLayer };
        so.Transform.SetParent(canvas, keepWorldPose: false);
        var rt = so.AddComponent<RectTransform>();
        // With both anchors and the pivot at the corner, the anchored position is the rect's own
        // bottom-left corner. The values of the RectInt can therefore be used unchanged, and the
        // published test rectangles match what is drawn.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(r.Width, r.Height);
        rt.AnchoredPosition = new Vector2(r.X, r.Y);
        return so.AddComponent<T>();
    }

    private static void BuildOverlay(Transform canvas)
    {
        // Spans x 20 to 520 and y 440 to 700, which takes in both labels and the portrait; it is
        // created first, ahead of the things that lie on it.
        Placed<Image>("Panel", canvas, new RectInt(20, 440, 500, 260)).Color = new Color(0.08f, 0.09f, 0.15f, 0.92f);
        var ja = Placed<Label>("Japanese", canvas, JapaneseLabel);
        ja.Text = JapaneseText;
        ja.FontSize = 34;
        var zh = Placed<Label>("Chinese", canvas, ChineseLabel);
        zh.Text = ChineseText;
        zh.FontSize = 34;

        var portrait = Placed<Image>("Masked Portrait", canvas, new RectInt(400, 460, 100, 100));
        portrait.Sprite = Placeholders.Sprite("portrait", 100, 100);
        // This material is used again for the hidden head further down, so a change to it or its
        // mask shows in both pictures.
        var material = new Material(Looks.MaskPremultiplied, "portraitmat");
        material.SetTexture(Material.MaskTextureProperty, DiscMask(100));
        portrait.Material = material;

        Placed<Image>("Red Marker", canvas, RedSquare).Color = Color.Red;

        // The screen-fade wipe at half cover: shown only where its mask reaches "_Range" (the right half).
        var wipe = Placed<Image>("Fade Wipe", canvas, FadeWipe);
        wipe.Color = new Color(0.95f, 0.55f, 0.1f);
        var wipeMaterial = new Material(Looks.FadeWipe, "fade");
        // The ramp rises from left to right. Around the middle of its 64 columns, column 31 holds
        // 125 and column 32 holds 129, so a range of 0.5 (127.5 of 255) divides the image in two
        // halves.
        wipeMaterial.SetTexture(Material.MaskTextureProperty, Gradient(64, 8));
        wipeMaterial.SetFloat(Material.RangeProperty, 0.5f);
        wipe.Material = wipeMaterial;

        var buttonImage = Placed<Image>("Button", canvas, new RectInt(1040, 40, 200, 50));
        buttonImage.Color = new Color(0.25f, 0.5f, 0.9f);
        var button = buttonImage.SceneObject.AddComponent<Button>();
        var caption = Ui<Label>("Caption", buttonImage.Transform, Vector2.Zero, new Vector2(200, 50));
        caption.Text = "Button";
        caption.Alignment = TextAnchor.MiddleCenter;
        // Otherwise the caption, which covers the whole button, could take the pointer in place of
        // the button's image.
        caption.IsRaycastTarget = false;
        // The listener captures this local, so the count lives as long as the button's listener;
        // the first click shows "Clicked 1".
        int clicks = 0;
        button.OnClick.AddListener(() => caption.Text = "Clicked " + ++clicks);

        var sliderBg = Placed<Image>("Slider", canvas, new RectInt(1040, 110, 200, 16));
        sliderBg.Color = new Color(0.3f, 0.3f, 0.35f);
        var slider = sliderBg.SceneObject.AddComponent<Slider>();
        var fill = Ui<Image>("Fill", sliderBg.Transform, Vector2.Zero, Vector2.Zero);
        fill.Color = new Color(0.4f, 0.85f, 0.4f);
        // Full height but no width to begin with, as both anchors lie at x = 0 and the size is
        // zero. The slider gets this rect before its value is set.
        fill.RectTransform.AnchorMin = Vector2.Zero;
        fill.RectTransform.AnchorMax = new Vector2(0, 1);
        fill.RectTransform.Pivot = new Vector2(0, 0.5f);
        fill.IsRaycastTarget = false;
        slider.FillRect = fill.RectTransform;
        slider.Value = 0.6f;

        var fieldBg = Placed<Image>("Text Field", canvas, new RectInt(1000, 150, 240, 40));
        fieldBg.Color = new Color(0.95f, 0.95f, 0.95f);
        var fieldText = Ui<Label>("Text", fieldBg.Transform, Vector2.Zero, new Vector2(228, 40));
        fieldText.Color = Color.Black;
        fieldText.Alignment = TextAnchor.MiddleLeft;
        var field = fieldBg.SceneObject.AddComponent<InputField>();
        field.TextComponent = fieldText;
        // Set before the text; the nine characters of "Type here" are within the limit.
        field.CharacterLimit = 16;
        field.Text = "Type here";

        var captured = Placed<Image>("Captured", canvas, new RectInt(1080, 500, 180, 180));
        // Invisible until the capture has a sprite to show, so no blank square appears in the
        // meantime.
        captured.Color = Color.Clear;
        // The same 600 × 600 size as the capture target. The body reaches from y = -260 to 100 and
        // the head from 60 to 260, so they overlap by 40 units and both fit inside the 300 units
        // on either side of the centre.
        var hidden = Ui<RectTransform>("Hidden Picture", canvas, Vector2.Zero, new Vector2(600, 600));
        var body = Ui<Image>("Body", hidden.Transform, new Vector2(0, -80), new Vector2(300, 360));
        body.Sprite = Placeholders.Sprite("avatar body", 300, 360);
        var head = Ui<Image>("Head", hidden.Transform, new Vector2(0, 160), new Vector2(200, 200));
        head.Sprite = Placeholders.Sprite("avatar head", 200, 200);
        head.Material = material;
        hidden.SceneObject.SetActive(false);
        // The component sits on the canvas, which stays active, and not on the hidden subtree it
        // copies.
        canvas.SceneObject.AddComponent<DemoCapture>().Setup(hidden.SceneObject, captured);
    }

    /// <summary>A left-to-right ramp of mask values, 0 to 1.</summary>
    internal static Texture Gradient(int w, int h)
    {
        // The width must be at least 2, because the ramp divides by w - 1. Multiplying before the
        // integer division keeps the steps: at width 64, x = 0 gives 0 and x = 63 gives 255. Only
        // the red channel carries the ramp.
        var t = new Texture(w, h) { Name = "wipeAlpha" };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, new Color32((byte)(x * 255 / (w - 1)), 0, 0, 255));
        t.Apply();
        return t;
    }

    /// <summary>A round mask: opaque inside the circle, clear outside.</summary>
    internal static Texture DiscMask(int size)
    {
        var t = new Texture(size, size) { Name = "discAlpha" };
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Measured from the pixel's centre, hence the 0.5. The limit of r - 1 leaves a
                // clear rim: at size 100 the limit is 49, so pixel (0, 49), about 49.5 away, is
                // clear and pixel (1, 49), about 48.5 away, is opaque.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                t.SetPixel(x, y, d <= r - 1 ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 0, 0));
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Captures a hidden subtree the way the avatar picture is merged: a copy under a camera-space canvas of
    /// an orthographic camera at depth −100 clearing to transparent into a 600 × 600 target, drawn in the
    /// frame after the copy is made and read back at that frame's end.
    /// </summary>
    private sealed class DemoCapture : Component
    {
        /// <summary>
        /// Both are filled by Setup, which has to run before the routine reaches its first use of
        /// them.
        /// </summary>
        private SceneObject? source;
        private Image? shown;

        public void Setup(SceneObject source, Image shown)
        {
            this.source = source;
            this.shown = shown;
        }

        protected internal override void OnStart() => StartRoutine(Capture());

        private IEnumerator Capture()
        {
            var target = new RenderTexture(600, 600) { Name = "capture" };
            var camObject = new SceneObject("RecderCam") { Layer = UiLayer };
            // Far below the table scene, so the capture rig and the world do not get into each
            // other's view.
            camObject.Transform.Position = new Vector3(0, -1000, 0);
            var cam = camObject.AddComponent<Camera>();
            cam.Depth = -100;
            cam.Orthographic = true;
            cam.OrthographicSize = 3;
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = Color.Clear;
            cam.CullingMask = 1 << UiLayer;
            // Sends this camera's picture into the texture instead of the window.
            cam.TargetTexture = target;
            var canvasObject = new SceneObject("RecderCanvas") { Layer = UiLayer };
            var canvas = canvasObject.AddComponent<Canvas>();
            canvas.RenderMode = RenderMode.ScreenSpaceCamera;
            // Ties the canvas to the capture camera, so what is placed under it is drawn by that
            // camera.
            canvas.WorldCamera = cam;
            canvas.PlaneDistance = 10;
            yield return null;

            var copy = SceneObject.Instantiate(source!, canvasObject.Transform);
            // The source was switched off, so the copy is switched on explicitly; the source
            // itself stays hidden.
            copy.SetActive(true);
            copy.Transform.LocalPosition = Vector3.Zero;
            yield return Wait.NextFrame;
            // The target holds the copy only once this frame has been drawn, so reading any
            // earlier would miss it.
            yield return Wait.EndOfFrame;

            // The active target is shared state that ReadPixels reads from, so it is set just for
            // the read and then put back for whoever else relies on it.
            var previous = RenderTexture.Active;
            RenderTexture.Active = target;
            var texture = new Texture(600, 600) { Name = "capture" };
            texture.ReadPixels(new RectInt(0, 0, 600, 600), 0, 0);
            texture.Apply();
            RenderTexture.Active = previous;
            // The pixels are already in the texture, so the copy is no longer needed.
            SceneObject.Destroy(copy);
            if (CapturePath is { } path) File.WriteAllBytes(path, texture.EncodeToPng());
            shown!.Sprite = Sprite.Create(texture, "capture");
            // Ends the clear tint set in BuildOverlay; white shows the sprite in its own colours.
            shown.Color = Color.White;
        }
    }
}
