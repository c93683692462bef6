/*
 * Creates the scene objects for crafting and wires them to the components that run them; after
 * Build returns, the code here keeps no state and plays no further part. Build makes the counters
 * first, because BuildInfo fills the panel half of the same ChaosiumViewer, then the mode button
 * with its CraftUIManager, which BuildSurplus completes with the surplus controls. The finished
 * viewer and manager are handed back through the controller, which also supplies the card panel,
 * deck list, binder and camera. Colours run white, green, blue, red, yellow in GemColors and in
 * each five-slot array filled here, so one index k means the same colour throughout.
 */
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Shell;
using static Orvalen.Shell.ScreenBuilder;

namespace Orvalen.Deck;

/// <summary>
/// The editor's crafting parts, added to the scene the editor builds: the five counters with their gems along the
/// bottom, the craft/edit button, the surplus controls (shown in craft mode), and the card information panel's
/// counters, gain, cost, buttons and reason.
/// </summary>
public static class CraftScene
{
    public const string ModeButtonName = "ModeChangeButton";
    public const string SurplusGroupName = "SurplusUIGroup";
    public const string DecompositionButtonName = "DecompositionButton";
    public const string CompositionButtonName = "CompositionButton";

    /// <summary>The surplus canvas's distance from the camera: nearer than the binder's cards.</summary>
    public const float SurplusPlaneDistance = 500f;

    /// <summary>White, green, blue, red and yellow chaosium.</summary>
    public static readonly Color[] GemColors =
    [
        new(0.94f, 0.94f, 0.9f, 1f), new(0.3f, 0.78f, 0.36f, 1f), new(0.29f, 0.55f, 0.95f, 1f),
        new(0.9f, 0.2f, 0.2f, 1f), new(0.98f, 0.83f, 0.2f, 1f),
    ];

    /// <summary>
    /// Black at 55 % opacity, laid over a button to dim it without hiding its label.
    /// </summary>
    private static readonly Color disabledShade = new(0, 0, 0, 0.55f);

    /// <summary>
    /// The controller's CardInfo, Builder, Binder and UICamera are read once, here, so they must be
    /// set before the call; one assigned later is not picked up. A null CardInfo leaves out the
    /// panel's crafting parts, and a null Builder or Binder leaves the matching references in
    /// CraftUIManager empty. A second call would add a second set of objects.
    /// </summary>
    public static void Build(DeckEditController controller, Transform screen)
    {
        ArgumentNullException.ThrowIfNull(controller);
        ArgumentNullException.ThrowIfNull(screen);
        var viewer = new SceneObject(nameof(ChaosiumViewer));
        viewer.Transform.SetParent(screen, keepWorldPose: false);
        var counters = viewer.AddComponent<ChaosiumViewer>();
        counters.Editor = controller;
        // The viewer checks this panel's active state to decide whether the InfoTexts are written
        // and a refresh is queued.
        counters.cardInfo = controller.CardInfo;
        for (var k = 0; k < 5; k++)
        {
            // Gems stand 92 apart, from -600 for k = 0 to -232 for k = 4. Each number is centred
            // 42 to the right of its gem and is 66 wide, so it ends at x + 75, short of the next
            // gem's left edge at x + 83.
            var x = -600 + k * 92;
            Panel("Gem" + k, screen, new Vector2(x, -338), new Vector2(18, 18), GemColors[k]).IsRaycastTarget = false;
            counters.MainTexts[k] = Text("Chaosium" + k, screen, new Vector2(x + 42, -338), new Vector2(66, 34), 22, "0", TextAnchor.MiddleLeft);
        }
        controller.ChaosiumViewer = counters;
        if (controller.CardInfo is { } info) BuildInfo(info, counters);
        BuildModeSwitch(controller, screen);
    }

    /// <summary>
    /// Builds the button as a hit face with two pictures on it, then the manager that swaps them.
    /// The press goes to the controller, which holds the manager through CraftUI.
    /// </summary>
    private static void BuildModeSwitch(DeckEditController controller, Transform screen)
    {
        var face = Panel(ModeButtonName, screen, new Vector2(-40, -338), new Vector2(150, 40), ButtonColor);
        var button = face.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(controller.CraftButtonCrick);
        var craftFace = Panel("CraftFace", face.Transform, Vector2.Zero, new Vector2(150, 40), ButtonColor);
        Text("Label", craftFace.Transform, Vector2.Zero, new Vector2(150, 40), 20, Localization.Get("カード合成"));
        var editFace = Panel("EditFace", face.Transform, Vector2.Zero, new Vector2(150, 40), QuietButtonColor);
        Text("Label", editFace.Transform, Vector2.Zero, new Vector2(150, 40), 20, Localization.Get("デッキ編集"));
        // The two pictures cover the whole button, so they must let the pointer through to the
        // face beneath, which carries the Button.
        craftFace.IsRaycastTarget = editFace.IsRaycastTarget = false;
        // The editor opens in edit mode, so the picture offering craft mode is the one showing;
        // CraftUIManager exchanges the two at each switch.
        editFace.SceneObject.SetActive(false);

        var ui = face.SceneObject.AddComponent<CraftUIManager>();
        ui.Editor = controller;
        ui.modeChangeButton = button;
        ui.craftButtonImage = craftFace;
        ui.editButtonImage = editFace;
        // These three are the parts that slide. One that stays null is passed over by the slide,
        // and its recorded base position becomes zero.
        ui.builderBgImageRect = controller.Builder?.SceneObject.GetComponent<RectTransform>();
        ui.nextButtonImageRect = controller.Binder?.nextPageButton?.SceneObject.GetComponent<RectTransform>();
        ui.prevButtonImageRect = controller.Binder?.prevPageButton?.SceneObject.GetComponent<RectTransform>();
        if (controller.Binder is { } binder)
        {
            // Splits the binder's views by index, so they must all exist by now. If an edit page
            // held 8 of 12 views, views 0 to 7 would go into both the edit and craft lists and 8
            // to 11 into the craft-only list. The craft list therefore holds just the views shared
            // by both modes; the extra ones are switched on and off separately.
            var views = binder.CurrentCards;
            for (var i = 0; i < views.Count; i++)
            {
                if (i < CardBinder.CardsMaxNumInPage[CardBinder.Mode.Edit])
                {
                    ui.cardsOnEditMode.Add(views[i]);
                    ui.cardsOnCraftMode.Add(views[i]);
                }
                else ui.cardsOnCraftModeOnly.Add(views[i]);
            }
        }
        // Starts transparent, not interactable and inactive. ToCraftMode undoes these in turn:
        // active first, then faded in, and interactable when the switch ends.
        var group = Placed<RectTransform>(SurplusGroupName, screen, new Vector2(450, -338), new Vector2(360, 44));
        var canvasGroup = group.SceneObject.AddComponent<CanvasGroup>();
        canvasGroup.Alpha = 0;
        canvasGroup.Interactable = false;
        group.SceneObject.SetActive(false);
        ui.surplusUIGroup = canvasGroup;
        controller.CraftUI = ui;
        BuildSurplus(controller, ui, group.Transform);
    }

    /// <summary>
    /// Builds the button and gold toggle inside the fading group, but the blocker and result panel
    /// on a canvas of their own, so the group's alpha and active state do not touch them. The
    /// manager must already exist, since the button is bound to its method.
    /// </summary>
    private static void BuildSurplus(DeckEditController controller, CraftUIManager ui, Transform group)
    {
        ui.surplusDecompoButton = Button("SurplusDecompoButton", group, new Vector2(-80, 0), new Vector2(190, 40), Localization.Get("余剰カード分解"), ui.ClickSurplusDecompoButton);
        var goldFace = Panel("GoldCardLockButton", group, new Vector2(100, 0), new Vector2(150, 40), QuietButtonColor);
        var gold = goldFace.SceneObject.AddComponent<Toggle>();
        gold.TargetGraphic = goldFace;
        var mark = Panel("On", goldFace.Transform, new Vector2(-60, 0), new Vector2(18, 18), GemColors[4]);
        mark.IsRaycastTarget = false;
        // The mark is the toggle's graphic, so it shows while the toggle is on; that same state is
        // sent with the surplus request and decides whether the gold notice appears.
        gold.Graphic = mark;
        Text("Label", goldFace.Transform, new Vector2(12, 0), new Vector2(120, 40), 18, Localization.Get("金カード"));
        ui.goldCardLockButton = gold;

        // The binder's cards stand in front of the editor's canvas: the blocker and the panel need a canvas nearer the camera.
        var front = Canvas("SurplusCanvas", 1);
        var canvas = front.GetComponent<Canvas>()!;
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = controller.UICamera;
        canvas.PlaneDistance = SurplusPlaneDistance;
        // Dark enough that the binder's cards plainly read as out of reach while it is up.
        var blocker = Panel("DontTouch", front.Transform, Vector2.Zero, new Vector2(1280, 720), new Color(0, 0, 0, 0.6f));
        // Off until a surplus request begins. The panel is the blocker's sibling, not its child,
        // so switching the blocker does not switch the panel.
        blocker.SceneObject.SetActive(false);
        ui.dontTouch = blocker.SceneObject;
        // Parked out of view rather than inactive: at y = -720 with a height of 330 its top edge
        // is at -555, below the canvas's lower edge at -360. Showing it slides y to 0, and hiding
        // it returns to the y recorded before the first slide, so this starting place is also its
        // resting place.
        var body = Panel("SurplusDecompositionPanel", front.Transform, new Vector2(0, -720), new Vector2(620, 330), new Color(0.1f, 0.12f, 0.2f, 0.98f));
        var panel = body.SceneObject.AddComponent<SurplusDecompositionPanel>();
        panel.Editor = controller;
        Text("Title", body.Transform, new Vector2(0, 130), new Vector2(580, 40), 26, Localization.Get("余剰カード分解"));
        var gains = new Label[5];
        for (var k = 0; k < 5; k++)
        {
            // Columns are 118 apart around x = -236 to 236. The last number is centred at 250 and
            // ends at 288, inside the panel's half width of 310.
            var x = -236 + k * 118;
            Panel("Gem" + k, body.Transform, new Vector2(x - 30, 60), new Vector2(18, 18), GemColors[k]).IsRaycastTarget = false;
            gains[k] = Text("Gain" + k, body.Transform, new Vector2(x + 14, 60), new Vector2(76, 34), 22, "", TextAnchor.MiddleLeft);
        }
        (panel.chaosiumWhiteText, panel.chaosiumGreenText, panel.chaosiumBlueText, panel.chaosiumRedText, panel.chaosiumYellowText) = (gains[0], gains[1], gains[2], gains[3], gains[4]);
        var notice = Text("GoldCardContainText", body.Transform, new Vector2(0, 0), new Vector2(580, 34), 18, Localization.Get("※金カードも分解されます"));
        notice.Color = GemColors[4];
        // Hidden here; each showing of the panel sets it from the gold toggle.
        notice.SceneObject.SetActive(false);
        ui.goldCardContainText = notice.SceneObject;
        panel.okButton = Button("OkButton", body.Transform, new Vector2(-110, -110), new Vector2(180, 52), "OK", panel.OkButtonClickHandler);
        panel.cancelButton = Button("CancelButton", body.Transform, new Vector2(110, -110), new Vector2(180, 52), Localization.Get("キャンセル"), panel.ChancelButtonClickOkHandler, QuietButtonColor);
        ui.surplusDecompoPanel = panel;
        ui.surplusDecompoPanelRect = body.SceneObject.GetComponent<RectTransform>();
    }

    /// <summary>
    /// Fills the card panel's fields and links panel and viewer both ways: the panel gets the
    /// viewer for its checks, and the viewer gets the panel's texts and sparkles.
    /// </summary>
    private static void BuildInfo(CardInfo info, ChaosiumViewer counters)
    {
        var panel = info.Transform;
        info.chaosiumViewer = counters;
        for (var k = 0; k < 5; k++)
        {
            var x = -40 + k * 84;
            Panel("InfoGem" + k, panel, new Vector2(x, 252), new Vector2(14, 14), GemColors[k]).IsRaycastTarget = false;
            counters.InfoTexts[k] = Text("InfoChaosium" + k, panel, new Vector2(x + 36, 252), new Vector2(60, 30), 18, "0", TextAnchor.MiddleLeft);
            // Larger than the 14-wide gem and centred on it, so it reads as a glow. The viewer
            // switches it on while that colour is counting.
            var sparkle = Panel("Sparkle" + k, panel, new Vector2(x, 252), new Vector2(26, 26), GemColors[k] with { A = 0.45f });
            sparkle.IsRaycastTarget = false;
            sparkle.SceneObject.SetActive(false);
            counters.InfoEffects[k] = sparkle.SceneObject;
        }

        var decompose = Button(DecompositionButtonName, panel, new Vector2(-40, -165), new Vector2(150, 48), Localization.Get("分解"), info.DecompositionCard, QuietButtonColor);
        info.DecompositionButton = decompose;
        // Kept apart from the button so that the panel can show or hide the dimming itself.
        info.DecompositionDisableImage = Shade(decompose);
        info.DecompositionNumText = Text("DecompositionNumText", panel, new Vector2(70, -165), new Vector2(90, 40), 24, "", TextAnchor.MiddleRight);
        Icons(panel, new Vector2(130, -165), info.DecompositionFragments, "DecompositionFragment");
        var reason = Text("DecompiositionOtherText", panel, new Vector2(60, -205), new Vector2(440, 30), 16, "", TextAnchor.MiddleLeft);
        reason.Color = new Color(1f, 0.75f, 0.5f, 1f);
        info.DecompiositionOtherText = reason;

        // Groups the composing controls under one object, so the panel can show or hide them
        // together; positions inside are relative to it.
        var compositionPart = Placed<RectTransform>("CompositionUI", panel, new Vector2(0, -245), new Vector2(880, 50));
        info.CompositionUI = compositionPart.SceneObject;
        var compose = Button(CompositionButtonName, compositionPart.Transform, new Vector2(-40, 0), new Vector2(150, 48), Localization.Get("合成"), info.CompositionCard);
        info.CompositionButton = compose;
        info.CompositionDisableImage = Shade(compose);
        info.CompositionNumText = Text("CompositionNumText", compositionPart.Transform, new Vector2(70, 0), new Vector2(90, 40), 24, "", TextAnchor.MiddleRight);
        Icons(compositionPart.Transform, new Vector2(130, 0), info.CompositionFragments, "CompositionFragment");
    }

    /// <summary>
    /// Covers the button at its current size, so the size must be final before this call. The shade
    /// ignores the pointer and starts hidden; the caller keeps the returned object to switch it.
    /// </summary>
    private static SceneObject Shade(Button button)
    {
        var size = button.SceneObject.GetComponent<RectTransform>()!.SizeDelta;
        var shade = Panel("Disabled", button.Transform, Vector2.Zero, size, disabledShade);
        shade.IsRaycastTarget = false;
        shade.SceneObject.SetActive(false);
        return shade.SceneObject;
    }

    /// <summary>
    /// Writes into the caller's array, which needs at least five slots. Icons stand 22 apart, so a
    /// row starting at x = 130 ends at 218.
    /// </summary>
    private static void Icons(Transform parent, Vector2 at, SceneObject?[] icons, string name)
    {
        for (var i = 0; i < 5; i++)
        {
            var icon = Panel(name + i, parent, at + new Vector2(i * 22, 0), new Vector2(16, 16), GemColors[i]);
            icon.IsRaycastTarget = false;
            icons[i] = icon.SceneObject;
        }
    }
}
