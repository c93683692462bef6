using System.Numerics;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>
/// The duel scene "Battle", built from parts in the order <see cref="Parts"/> lists them; a duel view that lands
/// adds its part there. The first part makes the controller and the interface canvas the later parts build under.
/// </summary>
public static class BattleScene
{
    public const string Name = "Battle";

    /// <summary>The duel's parts in build order; each builds its objects into the layout.</summary>
    public static IReadOnlyList<Action<BattleLayout>> Parts { get; } =
    [
        BattleControllerPart.Build,
        DiceTrayPart.Build,
        TutorialEffectsPart.Build,
        TablePart.Build,
        HandPart.Build,
        SeatsPart.Build,
        SelectionPart.Build,
        PilesPart.Build,
        BattleResultPart.Build,
    ];

    public static BattleController Build()
    {
        var layout = new BattleLayout();
        foreach (var part in Parts) part(layout);
        return layout.Controller ?? throw new InvalidOperationException("the duel scene's first part makes its controller");
    }
}

/// <summary>What the duel scene's parts share while it is built: the controller and the anchors the later parts use.</summary>
public sealed class BattleLayout
{
    public BattleController? Controller { get; set; }

    /// <summary>"BattleUICanvas": the interface canvas (1280 wide, layer "UI"); the HUD, dialogs, overlays, result and balloon go under it.</summary>
    public Transform? UICanvas { get; set; }

    /// <summary>The duel's main camera: the table, its cards and the stage.</summary>
    public Camera? MainCamera { get; set; }

    /// <summary>The camera of <see cref="UICanvas"/>.</summary>
    public Camera? UICamera { get; set; }

    /// <summary>The three skill banners.</summary>
    public PowerOn? PowerOn { get; set; }

    /// <summary>The dice tray, in view of the dice camera; the table view drives it from the table's dice events.</summary>
    public DiceManager? DiceManager { get; set; }

    /// <summary>The table view on "Table", the player's supply row and discard stack; the seat view takes the last two.</summary>
    public BattleTable? Table { get; set; }

    public Supply? Supply { get; set; }

    public Trash? Trash { get; set; }
    /// <summary>The player's hand with its deck and piles, and its touch strip over the fan.</summary>
    public Hand? Hand { get; set; }

    public HandTouchArea? HandTouchArea { get; set; }

    /// <summary>The selection dialog, the card-list overlay and the hand's prompt panel "SelectView".</summary>
    public CardSelector? CardSelector { get; set; }

    public CardListWatcher? CardListWatcher { get; set; }

    public Transform? SelectView { get; set; }
}

/// <summary>The controller's part of the duel scene: the controller, the cameras, the interface canvas, the HUD and the banners.</summary>
internal static class BattleControllerPart
{
    public const string MainCameraName = "Main Camera";
    public const string UICanvasName = "BattleUICanvas";

    /// <summary>Vertical field of view of the duel's cameras: a card of <see cref="CardHeight"/> lifted 10 in front shows about 132 pixels tall at 720.</summary>
    public const float FieldOfView = 42f;

    /// <summary>A card's height in the world, as the card template makes it.</summary>
    public const float CardHeight = CardTemplate.Height;

    /// <summary>From the player's seat, looking down the long table.</summary>
    public static readonly Vector3 MainCameraPosition = new(0, 9, -7);
    public static readonly Quaternion MainCameraRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 32f * MathF.PI / 180f);

    // The interface camera stands far from the table so neither sees the other's objects.
    private static readonly Vector3 uiCameraPosition = new(0, 0, -20000);

    public static void Build(BattleLayout layout)
    {
        StandardLayers.Define();
        var controller = new SceneObject(nameof(BattleController)).AddComponent<BattleController>();
        layout.Controller = controller;

        var main = new SceneObject(MainCameraName).AddComponent<Camera>();
        main.Transform.Position = MainCameraPosition;
        main.Transform.Rotation = MainCameraRotation;
        main.FieldOfView = FieldOfView;
        main.NearClipPlane = 0.3f;
        main.FarClipPlane = 200;
        main.ClearFlags = CameraClearFlags.SolidColor;
        main.BackgroundColor = new Color(0.03f, 0.03f, 0.06f, 1);
        main.CullingMask = (1 << 0) | (1 << StandardLayers.Card);
        main.Depth = 0;
        Camera.Main = main;
        if (InputGestureManager.Instance is { } gestures) gestures.CurrentCamera = main;
        layout.MainCamera = main;

        // Under the main camera from the start, so the start step's move keeps their poses whichever way it reparents.
        controller.DiceCamera = Follower("DiceCamera", main, depth: 1, 1 << StandardLayers.Dice);
        controller.UIEffectCamera = Follower(nameof(BattleController.UIEffectCamera), main, depth: 2, 1 << StandardLayers.UI);

        controller.stage = new SceneObject("Stage");
        controller.DefaultStageBuilder = BattleStageTemplates.BuildDefault;

        var uiCamera = new SceneObject("UICamera") { Layer = StandardLayers.UI }.AddComponent<Camera>();
        uiCamera.Transform.Position = uiCameraPosition;
        uiCamera.Orthographic = true;
        uiCamera.OrthographicSize = 360;
        uiCamera.NearClipPlane = 1;
        uiCamera.FarClipPlane = 400;
        uiCamera.ClearFlags = CameraClearFlags.DepthOnly;
        uiCamera.CullingMask = 1 << StandardLayers.UI;
        uiCamera.Depth = 3;
        layout.UICamera = uiCamera;

        var canvasObject = new SceneObject(UICanvasName) { Layer = StandardLayers.UI };
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = uiCamera;
        canvas.PlaneDistance = 200;
        // 1280 wide at any window size; a card under it is at scale 100 (1.7 world units, 170 units tall).
        canvasObject.AddComponent<CanvasScaler>();
        layout.UICanvas = canvasObject.Transform;

        var hud = BattleHud.Build(canvasObject.Transform, controller.sunMoonMark);
        controller.deckCountInfo = hud.DeckCount;
        controller.discardCountInfo = hud.DiscardCount;
        controller.graveCountInfo = hud.GraveCount;
        controller.battleUICardPanel = hud.CardPanel;
        controller.battleUICardName = hud.CardName;
        controller.battleUICardText = hud.CardText;
        controller.playerUIBar = BattleHud.BuildBar(main, controller.playerUIMoveLength, StandardLayers.UI);
        layout.PowerOn = BattleHud.BuildBanners(canvasObject.Transform);
        layout.PowerOn.Attach(Game.Instance);
    }

    /// <summary>A camera with the main camera's lens and pose that clears only depth and draws <paramref name="mask"/> over it.</summary>
    private static Camera Follower(string name, Camera main, float depth, int mask)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.Transform.SetParent(main.Transform, keepWorldPose: false);
        camera.CopyFrom(main);
        camera.ClearFlags = CameraClearFlags.DepthOnly;
        camera.CullingMask = mask;
        camera.Depth = depth;
        return camera;
    }
}
