/*
 * Builds the start-up screens in code, out of canvases, images and texts made through MainScene.
 * Register hands the screen registry one builder per state, and StartUpSequence later switches to
 * the Download state and, once the lobby server is connected, to Title. The title and restart
 * builders follow one pattern: a canvas, its controller on the same object, the visuals, then a
 * button whose click calls the controller's Touch. No state is kept between builds, so each call
 * makes a new set of objects.
 */
using System.Numerics;
using Orvalen.Engine;

namespace Orvalen.Shell;

/// <summary>
/// The screens of the start-up: "Download" with the bundle downloader, and "Title" and "Restart" with generated
/// backdrops, labels and one full-screen touch control each.
/// </summary>
public static class StartUpScenes
{
    public const string TitleName = "Title";
    public const string RestartName = "Restart";
    public const string DownloadName = "Download";
    public const string TouchAreaName = "TouchArea";

    private static readonly Color backdrop = new(0.07f, 0.08f, 0.14f, 1f);

    // The game's six colours as a band under the logo.
    private static readonly Color[] band =
    [
        new(0.86f, 0.25f, 0.22f, 1f), new(0.93f, 0.93f, 0.9f, 1f), new(0.24f, 0.45f, 0.9f, 1f),
        new(0.3f, 0.72f, 0.36f, 1f), new(0.95f, 0.8f, 0.25f, 1f), new(0.6f, 0.35f, 0.8f, 1f),
    ];

    // One logo per language, by language number: the name and its subtitle in that language.
    private static readonly (string Name, string Subtitle)[] logos = [("ORVALEN", "カードバトル"), ("ORVALEN", "卡牌對戰")];

    public static void Register(GameHost host)
    {
        // Checked first, so a null host throws before any of the three screens is registered.
        ArgumentNullException.ThrowIfNull(host);
        ScreenRegistry.Register(host, MainController.SceneState.Title, static () => BuildTitle());
        ScreenRegistry.Register(host, MainController.SceneState.Restart, static () => BuildRestart());
        // The root looks the downloader up by this name; the loading overlay of the root's scene shows its progress.
        ScreenRegistry.Register(host, MainController.SceneState.Download,
            static () => new SceneObject(nameof(AssetBundleDownloader)).AddComponent<AssetBundleDownloader>());
    }

    /// <summary>
    /// Hands the controller the objects it works with, the logos and the version text, and returns
    /// it with its touch listener attached.
    /// </summary>
    public static TitleController BuildTitle()
    {
        var canvas = MainScene.Canvas("TitleCanvas", 0);
        var controller = canvas.AddComponent<TitleController>();
        MainScene.Stretched<Image>("Backdrop", canvas.Transform).Color = backdrop;

        for (var i = 0; i < band.Length; i++)
        {
            // The 2.5 centres six stripes: x runs from -300 for the first to 300 for the last in
            // steps of 120, and a width of 112 leaves gaps of 8. Another number of colours needs
            // (count - 1) / 2 here.
            var stripe = MainScene.Placed<Image>("Band" + i, canvas.Transform, new Vector2((i - 2.5f) * 120, -10), new Vector2(112, 10));
            stripe.Color = band[i];
            // The stripes are decoration and must not take touches meant for the title's button.
            stripe.IsRaycastTarget = false;
        }
        // The logos share the same positions and are added in language order, so their order in
        // the controller's list must stay that of the language numbers.
        for (var lang = 0; lang < logos.Length; lang++)
        {
            var logo = new SceneObject("TitleLogo" + lang);
            logo.Transform.SetParent(canvas.Transform, keepWorldPose: false);
            logo.AddComponent<RectTransform>();
            var name = MainScene.Text("Name", logo.Transform, new Vector2(0, 110), new Vector2(1000, 160), 132);
            name.Color = new Color(0.96f, 0.86f, 0.55f, 1f);
            name.Text = logos[lang].Name;
            MainScene.Text("Subtitle", logo.Transform, new Vector2(0, 30), new Vector2(800, 60), 40).Text = logos[lang].Subtitle;
            controller.title.Add(logo);
        }

        MainScene.Text("TouchPrompt", canvas.Transform, new Vector2(0, -160), new Vector2(800, 50), 34).Text = "TOUCH TO START";
        var version = MainScene.Text("Version", canvas.Transform, new Vector2(440, -300), new Vector2(360, 80), 24);
        version.Alignment = TextAnchor.LowerRight;
        version.SupportRichText = true;
        controller.version = version;
        var build = MainScene.Text("BuildInfo", canvas.Transform, new Vector2(-470, -320), new Vector2(300, 40), 22);
        build.Alignment = TextAnchor.LowerLeft;
        // BuildInfo sits on the text's own object and is given that text to fill.
        build.SceneObject.AddComponent<BuildInfo>().BuildInfoText = build;

        TouchArea(canvas).OnClick.AddListener(controller.Touch);
        return controller;
    }

    /// <summary>
    /// Only the 320 by 90 face carries the button, so a touch on the backdrop beside it does not
    /// call Touch.
    /// </summary>
    public static RestartController BuildRestart()
    {
        var canvas = MainScene.Canvas("RestartCanvas", 0);
        var controller = canvas.AddComponent<RestartController>();
        MainScene.Stretched<Image>("Backdrop", canvas.Transform).Color = backdrop;
        var face = MainScene.Placed<Image>("RestartButton", canvas.Transform, Vector2.Zero, new Vector2(320, 90));
        face.Color = new Color(0.2f, 0.45f, 0.85f, 1f);
        var button = face.SceneObject.AddComponent<Button>();
        MainScene.Text("Label", face.Transform, Vector2.Zero, new Vector2(320, 90), 34).Text = "RESTART";
        button.OnClick.AddListener(controller.Touch);
        controller.RestartButton = button;
        return controller;
    }

    // Invisible, over the whole screen: any touch on the title counts.
    private static Button TouchArea(SceneObject canvas)
    {
        var area = MainScene.Stretched<Image>(TouchAreaName, canvas.Transform);
        // Zero alpha hides the image, but unlike the stripes it is not taken out of raycasts,
        // since the button needs it to be hit.
        area.Color = new Color(0, 0, 0, 0);
        return area.SceneObject.AddComponent<Button>();
    }
}
