/*
 * Builds the card-pack screen in code and wires it to one DarkroomController. Build makes the
 * controller first, then hands it to the helpers, which create objects and store the references in
 * its fields for its later use. The show's stage is world geometry seen by the main camera, while
 * the tabs, tiles, show controls and viewer sit on a canvas with a camera of its own. Order
 * matters: the viewer needs the card row made with the stage, and canvas children made later are
 * meant to lie over earlier ones. Object names on the stage must match the track paths in
 * DarkroomTimelines.
 */
using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Shell;
using static Orvalen.Shell.ScreenBuilder;
using CardView = Orvalen.Battle.Card;

namespace Orvalen.Lobby;

/// <summary>
/// The card-pack screen's scene "Darkroom": a dark stage with the pack case, the camera and the row of five card views
/// for the show; over it, on the interface canvas, the tabs, banner, sale tiles, gem counter and buttons (faded
/// out during a show), the blocker, the show's prompt, counter, skip and OK, and the draw viewer.
/// </summary>
public static class DarkroomScene
{
    public const string Name = "Darkroom";
    public const string MainCameraName = "Main Camera";
    public const string CanvasName = "DarkroomCanvas";
    /// <summary>
    /// Four tiles fill the row: they are placed 310 units apart from x = -465, so the last one
    /// stands at 465. A fifth would start at 630, almost wholly outside the 1280-wide layout.
    /// </summary>
    public const int TileCount = 4;
    public const int IndicatorCount = 10;

    /// <summary>The viewer's card size: 130 canvas units across.</summary>
    public const float ViewerCardScale = 130f;

    /// <summary>
    /// Indexed by tab number, in step with TabCaptions and with DarkroomPictures.TabColors.
    /// BuildScreen reads entries 0 to TabCount - 1, so a new tab needs an entry in each of them.
    /// </summary>
    public static readonly string[] TabObjectNames = ["GemPackTab", "FirstPackTab", "SecondPackTab", "ThirdPackTab"];
    /// <summary>
    /// Keys for Localization.Get and not the final captions; a changed text here must also be known
    /// to the localization.
    /// </summary>
    public static readonly string[] TabCaptions = ["ジェムパック", "第1弾パック", "第2弾パック", "第3弾パック"];

    /// <summary>Where the camera stands, and the case and the card row before it.</summary>
    public static readonly Vector3 CameraPosition = new(0, 0, -7);
    /// <summary>
    /// The case and the row lie 1.5 above and below the camera's height at a distance of 7. That is
    /// an angle of atan(1.5 / 7), about 12 degrees, which is what PitchUp and PitchDown in
    /// DarkroomTimelines turn to. Move one of these and the pitches must follow.
    /// </summary>
    public static readonly Vector3 CasePosition = new(0, 1.5f, 0);
    public static readonly Vector3 RowPosition = new(0, -1.5f, 0);

    private static readonly Color background = new(0.09f, 0.07f, 0.15f, 1f);
    private static readonly Color headerColor = new(0.05f, 0.04f, 0.09f, 0.95f);
    private static readonly Color promptColor = new(0.05f, 0.04f, 0.1f, 0.75f);
    private static readonly Color counterColor = new(0.12f, 0.1f, 0.22f, 0.92f);
    private static readonly Color dotOffColor = new(1f, 1f, 1f, 0.3f);
    /// <summary>
    /// Euler angles in degrees that turn a card view's face to the camera. The row and the viewer
    /// both use them, on the view itself, so the timeline can turn the slot above it without losing
    /// this base rotation.
    /// </summary>
    private static readonly Vector3 faceCamera = new(90, 180, 0);

    // The interface camera stands far off so neither camera sees the other's objects.
    private static readonly Vector3 uiCameraPosition = new(0, 0, -20000);

    /// <summary>
    /// Returns the controller with its scene references filled. The layers are defined before an
    /// object or a culling mask uses them, and the canvas exists before the three helpers that hang
    /// objects on it.
    /// </summary>
    public static DarkroomController Build()
    {
        StandardLayers.Define();
        var controller = new SceneObject(nameof(DarkroomController)).AddComponent<DarkroomController>();
        BuildStage(controller);
        var canvas = BuildCanvas();
        BuildScreen(controller, canvas);
        BuildShowControls(controller, canvas);
        // Must come after BuildStage, since BuildViewer adds a component to controller.CardObjects
        // and would fail on null. Being the last child of the canvas, the viewer goes over the
        // screen, the blocker and the show's controls.
        controller.LotCardViewer = BuildViewer(controller, canvas);
        // The controller and the viewer hold the same CanvasGroup, the one on the stage's card
        // row, so an alpha set by one is also seen by the other.
        controller.AnimationCardsCanvasGroup = controller.LotCardViewer.AnimationCardsCanvasGroup;
        return controller;
    }

    private static Transform BuildCanvas()
    {
        var ui = new SceneObject("UICamera") { Layer = StandardLayers.UI }.AddComponent<Camera>();
        ui.Transform.Position = uiCameraPosition;
        ui.Orthographic = true;
        // Half the height of the 1280 by 720 layout, so one canvas unit matches one unit of this
        // camera's view at that size.
        ui.OrthographicSize = 360;
        // The canvas plane at distance 200 lies midway between the clip planes 1 and 400. That
        // leaves depth on both sides for the viewer's cards, which are solid objects standing in
        // front of the plane.
        ui.NearClipPlane = 1;
        ui.FarClipPlane = 400;
        // Only depth is cleared, so the stage picture drawn by the main camera stays visible
        // wherever the interface is transparent or faded out.
        ui.ClearFlags = CameraClearFlags.DepthOnly;
        ui.CullingMask = 1 << StandardLayers.UI;
        ui.Depth = 3;
        var obj = new SceneObject(CanvasName) { Layer = StandardLayers.UI };
        var canvas = obj.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = ui;
        canvas.PlaneDistance = 200;
        obj.AddComponent<CanvasScaler>();
        return obj.Transform;
    }

    // ---- The stage of the show.

    private static void BuildStage(DarkroomController controller)
    {
        var camera = new SceneObject(MainCameraName).AddComponent<Camera>();
        camera.Transform.Position = CameraPosition;
        camera.FieldOfView = 42f;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 100;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.02f, 0.02f, 0.05f, 1);
        // Layer 0 holds the stage objects, which get no layer of their own here, and the second
        // bit adds the cards. The interface layer is left out, as it belongs to the other camera.
        camera.CullingMask = (1 << 0) | (1 << StandardLayers.Card);
        Camera.Main = camera;
        // Sits on the same object as the camera's timeline, because that is where the timeline
        // delivers its events, such as CameraAngleDowned at the end of the tilt.
        camera.SceneObject.AddComponent<LotAnimationEvent>();
        controller.CameraAnimator = DarkroomTimelines.Camera(camera.SceneObject);

        var stage = new SceneObject("Stage");
        var backdrop = new SceneObject("Backdrop");
        backdrop.Transform.SetParent(stage.Transform, keepWorldPose: false);
        // At z = 9 the backdrop is 16 units from the camera, well behind the case and the cards at
        // z = 0 and inside the far plane of 100.
        backdrop.Transform.LocalPosition = new Vector3(0, 0, 9);
        backdrop.Transform.LocalScale = new Vector3(26);
        backdrop.AddComponent<SpriteRenderer>().Sprite = DarkroomPictures.Find(DarkroomPictures.StageName);

        var packCase = new SceneObject("PackCase");
        packCase.Transform.Position = CasePosition;
        // "Body" and "Lid" are the paths by which DarkroomTimelines.PackOpen finds these children.
        // Rename one here and its tracks no longer reach it.
        Sprite(packCase.Transform, "Body", DarkroomPictures.CaseName, Vector3.Zero);
        // Starts at the same LidRest that the Idle state keys, so the lid doesn't jump when the
        // timeline takes over.
        Sprite(packCase.Transform, "Lid", DarkroomPictures.LidName, DarkroomTimelines.LidRest);
        packCase.AddComponent<LotAnimationEvent>();
        controller.PackOpenAnimator = DarkroomTimelines.PackOpen(packCase);

        // A separate root at the case's place, 0.3 nearer the camera. Because it isn't a child of
        // the case, the shaking scale of the Open state, which peaks at 1.15, doesn't distort the
        // effects.
        var effects = new SceneObject("CaseEffects");
        effects.Transform.Position = CasePosition + new Vector3(0, 0, -0.3f);
        // Fills entries 0 to 3 of both effect arrays, the same number going to the background and
        // the opening effect, so one index picks a matching pair.
        for (var g = 0; g < 4; g++)
        {
            controller.CaseParticleEffects[g] = LotEffects.Background(g, effects.Transform);
            controller.CaseOpenEffects[g] = LotEffects.Opening(g, effects.Transform);
        }
        controller.CaseOpenFlashEffect0 = LotEffects.Flash("CaseOpenFlashEffect0", Color.White, effects.Transform);
        controller.CaseOpenFlashEffect1 = LotEffects.Flash("CaseOpenFlashEffect1", new Color(1f, 0.82f, 0.3f, 1f), effects.Transform);

        var row = new SceneObject("CardObjects");
        row.Transform.Position = RowPosition;
        var pool = CardPoolManager.Instance;
        for (var i = 0; i < DarkroomController.CardsPerPack; i++)
        {
            // The timeline moves, turns, scales and shows the slot by this name, not the card in
            // it. The card view and its glow are children and follow along, and the view keeps its
            // own local pose.
            var slot = new SceneObject("Card" + i);
            slot.Transform.SetParent(row.Transform, keepWorldPose: false);
            // Slots are centred on the row: cards 0 to 4 get x = -2.5, -1.25, 0, 1.25 and 2.5.
            slot.Transform.LocalPosition = DarkroomTimelines.SlotPosition(i);
            controller.RareCardEffects[i] = LotEffects.RareGlow(i, slot.Transform);
            // A little farther from the camera than the card at z = 0, so the glow shows around
            // the card and doesn't cover it.
            controller.RareCardEffects[i]!.Transform.LocalPosition = new Vector3(0, 0, 0.3f);
            var view = pool.GetFreeCard(false);
            view.Transform.SetParent(slot.Transform, keepWorldPose: false);
            // Position and rotation are written after the parenting, so they count from the slot
            // and replace whatever pose the view had when it left the pool.
            view.Transform.LocalPosition = Vector3.Zero;
            view.Transform.LocalEulerAngles = faceCamera;
            view.Holder = CardView.CardHolder.DarkRoom;
            view.TouchMode = CardView.CardTouchMode.Ignore;
            // Both marks start hidden; a view may have neither, hence the null checks.
            view.NewMarkDR?.SceneObject.SetActive(false);
            view.NewMark?.SceneObject.SetActive(false);
            controller.GachaCards[i] = view;
        }
        row.AddComponent<LotAnimationEvent>();
        // The second argument is the case's place as seen from the row, (0, 1.5, 0) - (0, -1.5, 0)
        // = (0, 3, 0). This plain subtraction holds only while the row is neither turned nor
        // scaled. Card 0, for example, flies from (0, 3, 0) at 0 s to (-2.5, 0, 0) at 0.25 s.
        controller.CardsAnimator = DarkroomTimelines.Cards(row, CasePosition - RowPosition);
        // BuildViewer later reads this reference to put the CanvasGroup on the row.
        controller.CardObjects = row;
    }

    /// <summary>
    /// Adds a named child with a picture at a local position, so the part follows its parent's
    /// scale and can be reached by a timeline path.
    /// </summary>
    private static void Sprite(Transform parent, string name, string picture, Vector3 at)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, keepWorldPose: false);
        obj.Transform.LocalPosition = at;
        obj.AddComponent<SpriteRenderer>().Sprite = DarkroomPictures.Find(picture);
    }

    // ---- The browsing screen.

    private static void BuildScreen(DarkroomController controller, Transform canvas)
    {
        var root = Fill("Screen", canvas, background);
        root.IsRaycastTarget = false;
        // Covers what hangs under the screen root. The blocker, the show's controls and the viewer
        // are siblings of that root, so fading the screen leaves them as they are.
        controller.uiCanvasGroup = root.SceneObject.AddComponent<CanvasGroup>();
        var screen = root.Transform;

        Panel("Header", screen, new Vector2(0, 320), new Vector2(1280, 80), headerColor).IsRaycastTarget = false;
        Button("LobbyButton", screen, new Vector2(-520, 320), new Vector2(200, 56), Localization.Get("ロビーへ"), controller.OnButtonGoLobby, QuietButtonColor);
        Text("Title", screen, new Vector2(-200, 320), new Vector2(400, 50), 30, Localization.Get("カードパック"));
        var gem = Panel("GemIcon", screen, new Vector2(400, 320), new Vector2(34, 34), Color.White);
        gem.Sprite = DarkroomPictures.Find(DarkroomPictures.GemIconName);
        gem.IsRaycastTarget = false;
        controller.GemText = Text("GemText", screen, new Vector2(500, 320), new Vector2(160, 50), 30, "", TextAnchor.MiddleLeft);

        var tabs = new Image[DarkroomController.TabCount];
        var names = new string[DarkroomController.TabCount][];
        var mains = new string[DarkroomController.TabCount][];
        for (var t = 0; t < tabs.Length; t++)
        {
            // A for loop has a single variable that its lambdas share. Without this copy, each
            // tab's click would run after the loop with t already at TabCount, and so ask for a
            // tab that doesn't exist.
            var tab = t;
            var button = Button(TabObjectNames[t], screen, new Vector2(-465 + t * 310, 238), new Vector2(290, 74), Localization.Get(TabCaptions[t]),
                () => controller.ChangeRev(tab), DarkroomPictures.TabColors[t]);
            // The cast relies on the builder's Button using an Image as its target graphic. The
            // controller needs that image itself, since it is stored as the tab's panel.
            tabs[t] = (Image)button.TargetGraphic!;
            // One picture name per language, with the language number as the index; the banner
            // names on the next line follow the same order.
            names[t] = [.. Enumerable.Range(0, DarkroomPictures.Languages).Select(l => DarkroomPictures.TabName(tab, l))];
            mains[t] = [.. Enumerable.Range(0, DarkroomPictures.Languages).Select(l => DarkroomPictures.MainName(tab, l))];
        }
        (controller.GemPackPanel, controller.FirstPackPanel, controller.SecondPackPanel, controller.ThirdPackPanel) = (tabs[0], tabs[1], tabs[2], tabs[3]);
        (controller.GemPackSpriteStrSet, controller.FirstPackSpriteStrSet, controller.SecondPackSpriteStrSet, controller.ThirdPackSpriteStrSet) = (names[0], names[1], names[2], names[3]);
        (controller.GemMainPanelSpriteStrSet, controller.FirstMainPanelSpriteStrSet, controller.SecondMainPanelSpriteStrSet, controller.ThirdMainPanelSpriteStrSet) = (mains[0], mains[1], mains[2], mains[3]);

        // Measures 302 by 86 against a tab's 290 by 74, so a rim of 6 units shows on each side. It
        // starts on tab 0 and takes no touches, which lets clicks through to the tab beneath.
        var highlight = Panel("HighLightPanel", screen, tabs[0].RectTransform.AnchoredPosition, new Vector2(302, 86), Color.White);
        highlight.Sprite = DarkroomPictures.Find(DarkroomPictures.HighlightName);
        highlight.IsRaycastTarget = false;
        controller.HighLightPanel = highlight;

        // The banner window: element 1 waits just right of element 0 and slides in on a tab change.
        var window = Panel("MainPanel", screen, new Vector2(0, 45), new Vector2(1000, 300), Color.Black);
        window.IsRaycastTarget = false;
        // Clips the pictures to the 1000-wide window. Without it the waiting picture at x = 1000
        // would show beside the banner and run over the rate button.
        window.SceneObject.AddComponent<RectMask>();
        for (var k = 0; k < 2; k++)
        {
            var picture = Panel("MainPanel" + k, window.Transform, new Vector2(k * 1000, 0), new Vector2(1000, 300), Color.White);
            picture.IsRaycastTarget = false;
            controller.MainPanelSet[k] = picture;
        }

        var rate = Button("LotRateButton", screen, new Vector2(572, 45), new Vector2(120, 64), Localization.Get("提供割合"), controller.ClickLotRateButton, QuietButtonColor);
        controller.LotRate = rate.SceneObject;

        var tiles = new RealMoneyItem[TileCount];
        for (var i = 0; i < tiles.Length; i++)
            tiles[i] = Tile(controller, screen, i, new Vector2(-465 + i * 310, -220));
        controller.RealMoneyItems = tiles;

        // Hangs on the canvas after the screen root, so it covers the whole screen. It is clear
        // but, unlike the decorations, isn't taken out of raycasts, so while active it catches
        // touches meant for what lies beneath. It starts inactive to leave browsing free.
        var blocker = Fill("DontTouch", canvas, Color.Clear);
        controller.DontTouch = blocker;
        blocker.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Makes one sale tile whose face is the background, the click area and the button's target
    /// graphic in one. The labels stay empty here; the tile keeps references to those that change,
    /// and its owner for use when clicked.
    /// </summary>
    private static RealMoneyItem Tile(DarkroomController controller, Transform screen, int i, Vector2 at)
    {
        var face = Panel("RealMoneyItem" + i, screen, at, new Vector2(290, 170), Color.White);
        face.Sprite = DarkroomPictures.Find(DarkroomPictures.TileName);
        var tile = face.SceneObject.AddComponent<RealMoneyItem>();
        var button = face.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(tile.ItemButtonClick);
        var t = face.Transform;
        tile.Name = Text("Name", t, new Vector2(0, 52), new Vector2(270, 44), 24);
        tile.Name.SupportRichText = true;
        // Right-aligned in a box from x = -75 to 15, while the unit label is left-aligned from 15
        // on. Number and unit therefore meet at the same point however many digits the number has.
        tile.Num = Text("Num", t, new Vector2(-30, 2), new Vector2(90, 56), 44, "", TextAnchor.MiddleRight);
        Text("NumUnit", t, new Vector2(55, 0), new Vector2(80, 40), 22, Localization.Get("パック"), TextAnchor.MiddleLeft);
        tile.Description = Text("Description", t, new Vector2(0, -28), new Vector2(270, 24), 16);
        tile.Description.SupportRichText = true;
        var gem = Panel("GemIcon", t, new Vector2(-60, -56), new Vector2(28, 28), Color.White);
        gem.Sprite = DarkroomPictures.Find(DarkroomPictures.GemIconName);
        gem.IsRaycastTarget = false;
        tile.GemIcon = gem;
        tile.Price = Text("Price", t, new Vector2(20, -56), new Vector2(150, 36), 28, "", TextAnchor.MiddleLeft);
        tile.Bg = face;
        tile.Button = button;
        tile.owner = controller;
        return tile;
    }

    // ---- The show's controls, over the blocker.

    private static void BuildShowControls(DarkroomController controller, Transform canvas)
    {
        // One root for the prompt, counter, skip and OK, so the controller can switch them
        // together through ShowControls. It is created after the blocker, which keeps the skip and
        // OK buttons touchable while the blocker is on.
        var show = Placed<RectTransform>("ShowControls", canvas, Vector2.Zero, new Vector2(1280, 720));
        controller.ShowControls = show.SceneObject;
        var s = show.Transform;

        var prompt = Panel("LotTouchButton", s, new Vector2(0, -250), new Vector2(420, 80), promptColor);
        var touch = Text("Label", prompt.Transform, Vector2.Zero, new Vector2(420, 80), 44, "TOUCH");
        touch.Color = new Color(1f, 0.92f, 0.6f, 1f);
        controller.LotTouchButton = prompt.RectTransform;

        // The text is a sibling of the image and not its child. Moving or scaling
        // ProgressCounterImage leaves the text alone, while ProgressCounter carries both.
        var counter = Placed<RectTransform>("ProgressCounter", s, new Vector2(-500, 300), new Vector2(260, 60));
        var counterImage = Panel("ProgressCounterImage", counter.Transform, Vector2.Zero, new Vector2(260, 60), counterColor);
        counterImage.IsRaycastTarget = false;
        controller.ProgressCounter = counter;
        controller.ProgressCounterImage = counterImage.RectTransform;
        controller.ProgressCountText = Text("ProgressCountText", counter.Transform, Vector2.Zero, new Vector2(250, 56), 32, "");

        var skipRect = Placed<RectTransform>("SkipButtonRect", s, new Vector2(540, 300), new Vector2(180, 60));
        var skip = Button("SkipButton", skipRect.Transform, Vector2.Zero, new Vector2(180, 60), "Skip ▶", controller.ClickSkipButton, QuietButtonColor);
        // Can't be pressed until the controller allows it, so no skip is taken before a show is
        // running.
        skip.Interactable = false;
        controller.SkipButton = skip;
        controller.SkipButtonRect = skipRect;
        // Despite its name this is the button's RectTransform, nested in SkipButtonRect, so the
        // button can be moved within a frame that stays put.
        controller.SkipButtonImage = skip.SceneObject.GetComponent<RectTransform>();

        controller.LotOkButton = Button("LotOkButton", s, new Vector2(0, -300), new Vector2(260, 70), "OK", controller.ClickLotOkButton);
        controller.LotOkButton.SceneObject.SetActive(false);
    }

    // ---- The draw viewer.

    private static LotCardViewer BuildViewer(DarkroomController controller, Transform canvas)
    {
        var root = Placed<RectTransform>("LotCardViewer", canvas, Vector2.Zero, new Vector2(1280, 720));
        var viewer = root.SceneObject.AddComponent<LotCardViewer>();
        viewer.owner = controller;
        // Requires BuildStage to have run. The group sits on the stage's row, so the viewer can
        // fade the dealt cards although they are not on the canvas.
        viewer.AnimationCardsCanvasGroup = controller.CardObjects!.AddComponent<CanvasGroup>();

        // The first child, so it lies behind the viewer's controls and cards. It begins fully
        // transparent and darkens the scene only once its alpha is raised.
        viewer.BlackOutBg = Fill("BlackOutBg", root.Transform, Color.Black.WithAlpha(0));
        // Holds the title, buttons and dots but not the cards. Those get a root of their own
        // below, so the two can be shown and faded separately.
        var body = Placed<RectTransform>("Viewer", root.Transform, Vector2.Zero, new Vector2(1280, 720));
        viewer.Viewer = body.SceneObject;
        Text("ViewerTitle", body.Transform, new Vector2(0, 315), new Vector2(600, 50), 30, Localization.Get("獲得カード"));
        viewer.PrevButton = Button("PrevButton", body.Transform, new Vector2(-575, 0), new Vector2(80, 160), "◀", () => viewer.TurnPage(-1), QuietButtonColor);
        viewer.NextButton = Button("NextButton", body.Transform, new Vector2(575, 0), new Vector2(80, 160), "▶", () => viewer.TurnPage(1), QuietButtonColor);
        Button("ViewerCloseButton", body.Transform, new Vector2(0, -318), new Vector2(240, 60), Localization.Get("閉じる"), viewer.ClickCloseButton);

        var dots = new PageIndicator[IndicatorCount];
        var dot = DarkroomPictures.Find(DarkroomPictures.DotName);
        for (var i = 0; i < dots.Length; i++)
        {
            // Centres the ten dots: (10 - 1) / 2f = 4.5, so dot 0 lies 4.5 steps left of the
            // middle and dot 9 as far to the right. The division must stay in floats; as integers
            // it would give 4 and shift the row by half a step.
            var place = Placed<RectTransform>("PageIndicator" + i, body.Transform, new Vector2((i - (IndicatorCount - 1) / 2f) * LotCardViewer.DotStep, -262), new Vector2(24, 24));
            var indicator = place.SceneObject.AddComponent<PageIndicator>();
            var off = Panel("OffImage", place.Transform, Vector2.Zero, new Vector2(22, 22), dotOffColor);
            off.Sprite = dot;
            off.IsRaycastTarget = false;
            var on = Panel("OnImage", place.Transform, Vector2.Zero, new Vector2(22, 22), Color.White);
            on.Sprite = dot;
            on.IsRaycastTarget = false;
            (indicator.OffImage, indicator.OnImage) = (off, on);
            // All dots start hidden, as the number of pages isn't known while the scene is built.
            place.SceneObject.SetActive(false);
            dots[i] = indicator;
        }
        viewer.PageIndicators = dots;

        var cards = Placed<RectTransform>("ViewerCards", root.Transform, Vector2.Zero, new Vector2(1280, 720));
        viewer.CardObjects = cards.SceneObject;
        viewer.ViewCardsCanvasGroup = cards.SceneObject.AddComponent<CanvasGroup>();
        viewer.ViewCardsCanvasGroup.Alpha = 0;
        var pool = CardPoolManager.Instance;
        for (var i = 0; i < viewer.Cards.Length; i++)
        {
            // Rows of five: i % 5 gives the column and the whole-number division i / 5 the row.
            // Card 7 has column 2 and row 1, so it lands at x = (2 - 2) * 200 = 0 and y = 108 -
            // 228 = -120.
            var place = Placed<RectTransform>("ViewerCard" + i, cards.Transform, new Vector2((i % 5 - 2) * 200, 108 - i / 5 * 228), new Vector2(130, 183));
            var scaler = new SceneObject("Scaler") { Layer = StandardLayers.UI };
            scaler.Transform.SetParent(place.Transform, keepWorldPose: false);
            // Brings the card 10 units in front of the canvas plane, towards the interface camera,
            // so the flat pictures don't cut through it.
            scaler.Transform.LocalPosition = new Vector3(0, 0, -10);
            scaler.Transform.LocalScale = new Vector3(ViewerCardScale);
            var view = pool.GetFreeCard(true);
            // The view's own scale is kept across the change of parent and written back, so the
            // card's final size is that scale times the scaler's 130.
            var scale = view.Transform.LocalScale;
            view.Transform.SetParent(scaler.Transform, keepWorldPose: false);
            view.Transform.LocalScale = scale;
            view.Transform.LocalEulerAngles = faceCamera;
            view.Holder = CardView.CardHolder.DarkRoom;
            view.TouchMode = CardView.CardTouchMode.Ignore;
            view.NewMarkDR?.SceneObject.SetActive(false);
            view.NewMark?.SceneObject.SetActive(false);
            viewer.Cards[i] = view;
        }

        viewer.BlackOutForwerd = Fill("BlackOutForwerd", root.Transform, Color.Black);
        // Called last, when the fields assigned above are filled, to bring the viewer to its
        // starting state. The front black-out was just created opaque and over the cards.
        viewer.ResetUI();
        return viewer;
    }
}
