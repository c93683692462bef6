/*
 * Builds the loading overlay's object tree in code and wires the parts into the public fields of a
 * Loading component, which does the animating and switching at run time. Build creates the root
 * and its Loading first, then the loading page, the download page and a separate indicator, and
 * sets the starting page only once those fields are filled. Ui makes every node, with Text and
 * Arrow layered on it, while Disc and Ring draw their sprites pixel by pixel through Shape.
 */
using System.Numerics;
using Orvalen.Engine;

namespace Orvalen.Shell;

/// <summary>
/// The loading overlay's content and layout on a 1280 × 720 canvas: a dark veil, the loading page (character
/// picture, tip, turning ring) and the download page (three information pages with dots and arrows, the
/// gauge, percentage and count). The overlay starts hidden.
/// </summary>
public static class LoadingLayout
{
    /// <summary>
    /// Paired with Tips by index: Loading draws the index from the length of Tips, so a tip without
    /// a title here shows a blank title, and a title beyond the last tip is not shown.
    /// </summary>
    public static readonly string[] TipTitles = ["デッキ", "ダイス", "アバター", "カオシウム"];

    public static readonly string[] Tips =
    [
        "デッキは24枚のカードを3人のキャラクターに分けて組みます。",
        "毎ターン6色のダイスが振られます。ダイスの色に合うカードを活かしましょう。",
        "クローゼットでパーツを着替えると、アバターの見た目が変わります。",
        "余ったカードは分解して、5色のカオシウムに変えられます。",
    ];

    /// <summary>
    /// The length sets how many information pages, dots and texts Build makes. infoColours needs at
    /// least as many entries or Build throws, and the dot spacing is centred for three.
    /// </summary>
    public static readonly string[] InfoTexts =
    [
        "ゲームデータをダウンロードしています。\n通信の良い場所でお待ちください。",
        "ダウンロードは初回と更新時だけです。\n次回からはすぐに始められます。",
        "ダウンロード中もこの画面で\nゲームの遊び方を確認できます。",
    ];

    private static readonly Color[] infoColours = [new(0.25f, 0.45f, 0.75f), new(0.3f, 0.6f, 0.45f), new(0.7f, 0.45f, 0.3f)];
    private static readonly Color gold = new(0.98f, 0.84f, 0.45f);

    /// <summary>Builds the overlay under <paramref name="parent"/> (a canvas) and returns it, hidden.</summary>
    public static Loading Build(Transform parent, Sprite[]? characters = null)
    {
        var root = Ui("Loading", parent, Vector2.Zero, Vector2.Zero);
        Stretch(root);
        var veil = root.SceneObject.AddComponent<Image>();
        veil.Color = new Color(0.04f, 0.05f, 0.1f, 0.88f);
        var loading = root.SceneObject.AddComponent<Loading>();
        loading.loadingCanvasGroup = root.SceneObject.AddComponent<CanvasGroup>();
        // Show fades from the group's current alpha to 1, so starting at 0 gives the first Show a
        // full fade-in.
        loading.loadingCanvasGroup.Alpha = 0;
        // With no pictures, ChangeCharaImage returns early and the image keeps the alpha 0 that
        // InitRandomData gave it, so no blank square appears.
        loading.CharaImageList = characters ?? [];
        loading.TipsTitleList = TipTitles;
        loading.TipsList = Tips;

        var load = Ui("LoadBag", root.Transform, Vector2.Zero, new Vector2(1280, 720));
        loading.LoadBag = load.SceneObject;
        loading.CharaImage = Ui("CharaImage", load.Transform, new Vector2(-330, 30), new Vector2(420, 420)).SceneObject.AddComponent<Image>();
        var tipsPanel = Ui("TipsPanel", load.Transform, new Vector2(250, 20), new Vector2(640, 220)).SceneObject.AddComponent<Image>();
        tipsPanel.Color = new Color(1, 1, 1, 0.08f);
        loading.TipsTitle = Text("TipsTitle", load.Transform, new Vector2(250, 90), new Vector2(600, 50), 30, gold, TextAnchor.MiddleLeft);
        loading.Tips = Text("Tips", load.Transform, new Vector2(250, 0), new Vector2(600, 120), 24, Color.White, TextAnchor.UpperLeft);
        var ring = Ui("LoadingIndicator", load.Transform, new Vector2(560, -290), new Vector2(72, 72)).SceneObject.AddComponent<Image>();
        ring.Sprite = Ring(72);
        ring.Color = gold;
        loading.loadingIndicator = ring.Transform;
        Text("NowLoading", load.Transform, new Vector2(400, -290), new Vector2(240, 40), 24, Color.White, TextAnchor.MiddleRight).Text = "Now Loading...";

        var down = Ui("DownLoadingBag", root.Transform, Vector2.Zero, new Vector2(1280, 720));
        loading.DownLoadingBag = down.SceneObject;
        Text("DownLoadingTitle", down.Transform, new Vector2(0, 290), new Vector2(900, 50), 32, gold, TextAnchor.MiddleCenter).Text = "データをダウンロードしています";
        var images = new SceneObject[InfoTexts.Length];
        var dots = new SceneObject[InfoTexts.Length];
        var texts = new SceneObject[InfoTexts.Length];
        for (int i = 0; i < InfoTexts.Length; i++)
        {
            var page = Ui("InfoImage" + i, down.Transform, new Vector2(0, 60), new Vector2(760, 300)).SceneObject.AddComponent<Image>();
            page.Color = infoColours[i];
            images[i] = page.SceneObject;
            // The text is a sibling of the page image, not its child, so SetViewPage has to switch
            // it through an array of its own.
            var text = Text("InfoText" + i, down.Transform, new Vector2(0, 60), new Vector2(700, 200), 28, Color.White, TextAnchor.MiddleCenter);
            text.Text = InfoTexts[i];
            texts[i] = text.SceneObject;
            // Offsets for i = 0, 1, 2 are −40, 0 and 40, which centres the row.
            var off = Ui("InfoDot" + i, down.Transform, new Vector2((i - 1) * 40, -115), new Vector2(16, 16)).SceneObject.AddComponent<Image>();
            off.Sprite = Disc(16);
            off.Color = new Color(1, 1, 1, 0.3f);
            var on = Ui("OnCircle", off.Transform, Vector2.Zero, new Vector2(16, 16)).SceneObject.AddComponent<Image>();
            on.Sprite = off.Sprite;
            on.Color = gold;
            // Only the gold child is handed over for switching; the dim dot under it stays visible
            // to mark the pages not shown.
            dots[i] = on.SceneObject;
        }
        loading.DownLoadingImages = images;
        loading.DownLoadingOnCircles = dots;
        loading.DownLoadingTexts = texts;
        // The handlers wrap round: left from page 0 asks for −1, which WrapPage turns into 2 of 3
        // pages.
        Arrow(down.Transform, "LeftButton", -440, "◀", loading.OnDownLoadingLeftButton);
        Arrow(down.Transform, "RightButton", 440, "▶", loading.OnDownLoadingRightButton);

        var gaugeBack = Ui("GaugeBack", down.Transform, new Vector2(0, -190), new Vector2(800, 24)).SceneObject.AddComponent<Image>();
        gaugeBack.Color = new Color(1, 1, 1, 0.15f);
        var gauge = Ui("DownLoadingGauge", gaugeBack.Transform, new Vector2(-400, 0), new Vector2(800, 24)).SceneObject.AddComponent<Image>();
        // SetCount shows progress by scaling X, so the pivot sits on the left edge to make the bar
        // grow rightwards. With the pivot at −400 and a width of 800, a fraction of 0.25 fills
        // −400 to −200 of the back.
        gauge.RectTransform.Pivot = new Vector2(0, 0.5f);
        gauge.Transform.LocalPosition = new Vector3(-400, 0, 0);
        gauge.Color = gold;
        // Empty until a count is set; SetCount does nothing while the maximum is 0, so this scale
        // stands until then.
        gauge.Transform.LocalScale = new Vector3(0, 1, 0);
        loading.DownLoadingGauge = gauge;
        loading.DownLoadingRateText = Text("Rate", down.Transform, new Vector2(-300, -240), new Vector2(200, 44), 30, Color.White, TextAnchor.MiddleLeft);
        loading.DownLoadingCountText = Text("Count", down.Transform, new Vector2(300, -240), new Vector2(200, 44), 30, Color.White, TextAnchor.MiddleRight);

        // Hangs on the root rather than on a page, so ViewLoading and ViewDownLoading leave it
        // alone; InitRandomData switches it off at each Show.
        var indicator = Ui("DownLoadIndicator", root.Transform, new Vector2(560, 300), new Vector2(40, 40)).SceneObject.AddComponent<Image>();
        indicator.Sprite = Disc(40);
        loading.downLoadIndicator = indicator.SceneObject;

        // Must follow the assignments above: SetViewPage returns at once on an empty image array,
        // and ViewLoading skips a bag that is null, which would leave several pages visible
        // together.
        loading.SetViewPage(0);
        loading.ViewLoading();
        root.SceneObject.SetActive(false);
        return loading;
    }

    /// <summary>
    /// Makes a child on its parent's layer. The pose is taken relative to the parent, so position
    /// and size are in the parent's canvas units.
    /// </summary>
    private static RectTransform Ui(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var so = new SceneObject(name) { Layer = parent.SceneObject.Layer };
        so.Transform.SetParent(parent, keepWorldPose: false);
        var rect = so.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>
    /// Anchors on opposite corners with no extra size make the rectangle follow its parent's size.
    /// Call it after Ui, which writes the size and position too.
    /// </summary>
    private static void Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }

    private static Label Text(string name, Transform parent, Vector2 position, Vector2 size, float fontSize, Color colour, TextAnchor anchor)
    {
        var label = Ui(name, parent, position, size).SceneObject.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Color = colour;
        label.Alignment = anchor;
        // Lets a press on an arrow's glyph reach the button behind it.
        label.IsRaycastTarget = false;
        return label;
    }

    private static void Arrow(Transform parent, string name, float x, string glyph, Action onClick)
    {
        var back = Ui(name, parent, new Vector2(x, 60), new Vector2(64, 64)).SceneObject.AddComponent<Image>();
        back.Sprite = Disc(64);
        back.Color = new Color(1, 1, 1, 0.2f);
        back.SceneObject.AddComponent<Button>().OnClick.AddListener(onClick);
        Text("Glyph", back.Transform, Vector2.Zero, new Vector2(64, 64), 30, Color.White, TextAnchor.MiddleCenter).Text = glyph;
    }

    /// <summary>A white disc with a soft edge.</summary>
    private static Sprite Disc(int side) => Sprite.Create(Shape(side, (d, _) => d <= 1), "disc");

    /// <summary>A three-quarter ring whose tail fades, so its turn reads at a glance.</summary>
    private static Sprite Ring(int side) => Sprite.Create(Shape(side, (d, angle) => d is >= 0.62f and <= 1 && angle < 0.8f, fade: true), "ring");

    /// <summary>
    /// Calls the predicate for each pixel with its distance from the centre, where 1 is the radius,
    /// and its angle as a fraction of a turn from 0 up to 1, starting at +X.
    /// </summary>
    private static Texture Shape(int side, Func<float, float, bool> inside, bool fade = false)
    {
        var texture = new Texture(side, side) { Name = "loading shape" };
        float r = side / 2f;
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                // Samples pixel centres, which keeps the shape symmetric: for side 16, x = 0 gives
                // −0.9375 and x = 15 gives 0.9375.
                float dx = (x + 0.5f - r) / r, dy = (y + 0.5f - r) / r;
                // Atan2 yields −0.5 to 0.5 of a turn; adding 1 and taking the remainder removes
                // the negatives, so −0.25 becomes 0.75.
                float angle = (MathF.Atan2(dy, dx) / (2 * MathF.PI) + 1) % 1;
                // With fade, alpha climbs from 60 at angle 0 through 157 at 0.4 towards 255 at
                // 0.8. The ramp relies on the predicate rejecting larger angles, as Ring's does,
                // since past 0.8 the value no longer fits a byte.
                byte a = inside(MathF.Sqrt(dx * dx + dy * dy), angle) ? (byte)(fade ? 60 + 195 * angle / 0.8f : 255) : (byte)0;
                texture.SetPixel(x, y, new Color32(255, 255, 255, a));
            }
        texture.Apply();
        return texture;
    }
}
