/*
 * Builds the main scene in code: a root object carrying the controller and its companion
 * components, separate gesture and link objects, and three canvases layered by sorting order.
 * Build creates the root first, because the fade and loading views made later are assigned to its
 * controller; the alert panel is wired through the Alerter's own fields instead. The lower helpers
 * are the shared building blocks, and both Stretched and Text go through Placed, which parents an
 * object and sizes its rectangle.
 */
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Shell;

/// <summary>
/// The root's scene "main", loaded once and never unloaded: the object "MainController" with the root
/// controller, the master-data loader, the sound player, the colour set and the asset pools; the gesture dispatcher; the launch-link values; the screen
/// cover; and the alert panel above everything.
/// </summary>
public static class MainScene
{
    public const string Name = "main";

    /// <summary>
    /// The order must stay fade, loading, alert, so that a loading display shows over a black
    /// screen and an alert over both.
    /// </summary>
    public const int FadeSortingOrder = 1000;
    public const int LoadingSortingOrder = 1050;
    public const int AlertSortingOrder = 1100;

    private static readonly Vector2 panelSize = new(760, 380);
    private static readonly Vector2 buttonSize = new(240, 64);

    public static void Build()
    {
        var root = new SceneObject(MainController.ObjectName);
        var controller = root.AddComponent<MainController>();
        root.AddComponent<ConstLoader>();
        root.AddComponent<Sound>();
        root.AddComponent<OVConstant>();
        root.AddComponent<SpriteManager>();
        root.AddComponent<OVAssetBundleManager>();
        root.AddComponent<AvatarPartsManager>();
        root.AddComponent<OVLocalizationBundlesManager>();

        new SceneObject(nameof(InputGestureManager)).AddComponent<InputGestureManager>();
        new SceneObject(UrlReceiver.ObjectName).AddComponent<UrlReceiver>();

        controller.fade = BuildFade();
        controller.loading = LoadingLayout.Build(Canvas(nameof(Loading), LoadingSortingOrder).Transform);
        // Both delegates are bound to this loading object; assigning another one to
        // controller.loading later would not redirect them.
        controller.LoadingShow = controller.loading.Show;
        controller.LoadingHide = controller.loading.Hide;
        BuildAlerter();
    }

    private static Fade BuildFade()
    {
        var canvas = Canvas("Fade", FadeSortingOrder);
        var image = Stretched<Image>("FadeImage", canvas.Transform);
        image.Color = Color.Black;
        image.Material = FadeImage.WipeMaterial();
        image.SceneObject.AddComponent<FadeImage>();
        return image.SceneObject.AddComponent<Fade>();
    }

    private static void BuildAlerter()
    {
        var canvas = Canvas(nameof(Alerter), AlertSortingOrder);
        var alerter = canvas.AddComponent<Alerter>();

        // Invisible through zero alpha, yet it spans the whole canvas and, unlike the title bar,
        // is not taken out of raycasts here. It is created before the panel, so it comes earlier
        // among the canvas's children.
        var blocker = Stretched<Image>("DontTouchScreen", canvas.Transform);
        blocker.Color = new Color(0, 0, 0, 0);
        alerter.DontTouchScreen = blocker;

        // Zero-sized markers that only carry positions. The panel below starts at HidePos's
        // offset, so change both together.
        alerter.ShowPos = Placed<RectTransform>("ShowPos", canvas.Transform, Vector2.Zero, Vector2.Zero).Transform;
        alerter.HidePos = Placed<RectTransform>("HidePos", canvas.Transform, new Vector2(0, -720), Vector2.Zero).Transform;

        var panel = Placed<Image>(Alerter.PanelName, canvas.Transform, new Vector2(0, -720), panelSize);
        panel.Color = new Color(0.12f, 0.13f, 0.2f, 1f);
        // Centred at 190 - 32 = 158 and 64 high, the bar spans 126 to 190, flush with the panel's
        // top edge.
        var frame = Placed<Image>("AlertTitleBar", panel.Transform, new Vector2(0, panelSize.Y / 2 - 32), new Vector2(panelSize.X, 64));
        frame.Color = new Color(0.28f, 0.22f, 0.42f, 1f);
        frame.IsRaycastTarget = false;

        alerter.TitleText = Text("AlertTitle", panel.Transform, new Vector2(0, panelSize.Y / 2 - 32), new Vector2(panelSize.X - 40, 56), 30);
        var message = Text(Alerter.TextName, panel.Transform, new Vector2(0, 20), new Vector2(panelSize.X - 80, 200), 30);
        message.LineSpacing = 1.2f;

        for (var i = 0; i < 2; i++)
        {
            // A for loop shares one variable between its closures, so without this copy both
            // listeners would pass 2 to Hide.
            var index = i;
            var face = Placed<Image>("AlertButton" + i, panel.Transform, new Vector2(i == 0 ? -150 : 150, -panelSize.Y / 2 + 60), buttonSize);
            face.Color = i == 0 ? new Color(0.35f, 0.37f, 0.45f, 1f) : new Color(0.2f, 0.45f, 0.85f, 1f);
            var button = face.SceneObject.AddComponent<Button>();
            button.OnClick.AddListener(() => alerter.Hide(index));
            var label = Text("Label", face.Transform, Vector2.Zero, buttonSize, 28);
            label.IsRaycastTarget = false;
            // The two lists run in parallel: one index gives the button, its label and the number
            // passed to Hide, 0 on the left and 1 on the right.
            alerter.AlertButtons.Add(button);
            alerter.ButtonTexts.Add(label);
            face.SceneObject.SetActive(false);
        }
    }

    internal static SceneObject Canvas(string name, int sortingOrder)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<Canvas>().SortingOrder = sortingOrder;
        obj.AddComponent<CanvasScaler>();
        return obj;
    }

    /// <summary>
    /// With anchors at opposite corners the size is relative to the parent's, so zero size and zero
    /// offset fill it exactly.
    /// </summary>
    internal static T Stretched<T>(string name, Transform parent) where T : Component, new()
    {
        var component = Placed<T>(name, parent, Vector2.Zero, Vector2.Zero);
        var rect = component.SceneObject.GetComponent<RectTransform>()!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        return component;
    }

    /// <summary>
    /// Asking for RectTransform returns the one just added instead of adding a second; the cast
    /// goes through object because C# has no direct conversion to T.
    /// </summary>
    internal static T Placed<T>(string name, Transform parent, Vector2 position, Vector2 size) where T : Component, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, keepWorldPose: false);
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return typeof(T) == typeof(RectTransform) ? (T)(object)rect : obj.AddComponent<T>();
    }

    /// <summary>
    /// Raycasts are off so that a label lying over a button does not take its taps.
    /// </summary>
    internal static Label Text(string name, Transform parent, Vector2 position, Vector2 size, float fontSize)
    {
        var label = Placed<Label>(name, parent, position, size);
        label.FontSize = fontSize;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.White;
        label.IsRaycastTarget = false;
        return label;
    }
}
