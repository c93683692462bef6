/*
 * Builds the seat area once, from code, and hands the finished pieces to the components that run
 * it. Build makes the seat manager and the local seat, fills the seat from the BattleLayout, then
 * calls BuildHud if there is an interface canvas and attaches the HUD to the game. BuildHud adds
 * the EntrantUI first, because the helpers after it store their objects in its fields and wire
 * presses to its methods. Parts that show only at certain moments start hidden, either inactive or
 * at alpha 0. BuildForBench uses the same BuildHud, then fills in fixed sample values without any
 * seat or game.
 */
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Backend;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;
using static Orvalen.Shell.ScreenBuilder;

namespace Orvalen.Battle;

/// <summary>
/// The seat area's part of the duel scene: the seat manager on "Entrants" with the local seat's view, which takes the
/// table's supply row and discard stack and the hand, and the HUD on "EntrantUI" under the interface canvas: the
/// avatar panels at the right edge, the turn counter at the top, and in "PlayerUI" the turn-end button, the timer,
/// the select-end button and the bury area over the grave counter. Positions are canvas units from the centre.
/// </summary>
internal static class SeatsPart
{
    public const string SeatViewName = "Entrant";
    public const string SeatCameraName = "SeatCamera";
    public const string TurnEndName = "TurnEndButton";
    public const string SelectEndName = "SelectEndButton";
    public const string BuryAreaName = "BuryArea";
    public const string TimerName = "Timer";
    /// <summary>
    /// This and SelectEndKey are passed to Localization.Get, so they are lookup keys: editing the
    /// words changes which entry is found.
    /// </summary>
    public const string TurnEndKey = "ターン終了";
    public const string SelectEndKey = "決定";
    /// <summary>
    /// Sets the number of avatar panels and also of computer faces inside each panel, so robotEyes
    /// needs at least this many colours or BuildPanel indexes past its end.
    /// </summary>
    public const int Slots = 4;

    public static readonly Vector2 PanelSize = new(230, 100);

    /// <summary>The panels' container at rest: each panel's right edge 8 units from the screen's at the panel's local x 48.</summary>
    public const float PanelSetX = 640 - 8 - 115 - AvatarInfo.ShowX;
    public const float FirstPanelY = 250;
    /// <summary>
    /// Panels are 100 high, so a step of 110 leaves gaps of 10. The four centres fall at y 250,
    /// 140, 30 and -80.
    /// </summary>
    public const float PanelStep = 110;

    public static readonly Vector2 TurnEndPosition = new(400, -4);
    public static readonly Vector2 TurnEndSize = new(190, 64);
    public static readonly Vector2 SelectEndPosition = new(170, -4);
    public static readonly Vector2 SelectEndSize = new(150, 56);

    /// <summary>The timer bars' left edge and their two heights in "PlayerUI".</summary>
    public const float BarLeft = 265;
    /// <summary>
    /// One timer bar is built for each entry. The backs are baseHight + 4 high and the centres 16
    /// apart, so the backs begin to overlap once baseHight passes 12.
    /// </summary>
    public static readonly float[] BarYs = [66, 50];

    public static readonly Color PlateGold = new(0.85f, 0.66f, 0.2f, 1f);
    public static readonly Color PlateSlate = new(0.33f, 0.42f, 0.58f, 1f);
    public static readonly Color SilhouetteGrey = new(0.5f, 0.52f, 0.56f, 1f);
    public static readonly Color BarColor = new(1f, 0.78f, 0.25f, 1f);
    public static readonly Color SelectColor = new(0.22f, 0.56f, 0.34f, 1f);
    public static readonly Color TurnEndColor = new(0.7f, 0.22f, 0.18f, 1f);

    private static readonly Color panelColor = new(0.06f, 0.07f, 0.12f, 0.9f);
    private static readonly Color wellColor = new(0.14f, 0.16f, 0.22f, 1f);
    private static readonly Color frameColor = new(0.85f, 0.7f, 0.38f, 1f);

    /// <summary>
    /// Supply, trash, hand and table go to the seat as the layout has them. The hand, its select
    /// view and the canvas are each optional: without a hand the seat gets no hand anchors, and
    /// without a canvas the method ends after the seat, with no HUD made or attached.
    /// </summary>
    public static void Build(BattleLayout layout)
    {
        var entrants = new SceneObject(EntrantManager.ObjectName);
        var manager = entrants.AddComponent<EntrantManager>();
        var seatObject = new SceneObject(SeatViewName);
        seatObject.Transform.SetParent(entrants.Transform, keepWorldPose: false);
        var seat = seatObject.AddComponent<Entrant>();
        seat.supply = layout.Supply;
        seat.trash = layout.Trash;
        seat.hand = layout.Hand;
        seat.table = layout.Table;
        // The pose the duel's views were laid out for.
        seat.cameraTransform = Anchor(SeatCameraName, seatObject.Transform, BattleControllerPart.MainCameraPosition, BattleControllerPart.MainCameraRotation);
        if (layout.Hand is { } hand)
        {
            seat.MyHand = hand.Transform;
            // The anchors copy the pose the hand and the select view have at this moment, so the
            // layout must have placed both before Build runs. Moving either one later leaves its
            // anchor where it was.
            seat.MyHandPos = Anchor("MyHandAnchor", seatObject.Transform, hand.Transform.Position, hand.Transform.Rotation);
            if (hand.selectView is { } select)
            {
                seat.Select = select;
                seat.SelectPos = Anchor("SelectAnchor", seatObject.Transform, select.Position, select.Rotation);
            }
        }
        manager.entrant = seat;

        if (layout.UICanvas is not { } canvas) return;
        var hud = BuildHud(canvas);
        // The skill banners, built before the HUD, announce over it: the turn counter must not cover the table's banner.
        if (layout.PowerOn?.PlayerObj.Obj is { } firstBanner) hud.Transform.SetSiblingIndex(firstBanner.Transform.GetSiblingIndex());
        // Attached last, when the panels, buttons and timer are already in the HUD's fields.
        hud.Attach(Game.Instance);
    }

    /// <summary>The HUD under <paramref name="canvas"/>, its "PlayerUI" parts under the panel of that name when there is one.</summary>
    public static EntrantUI BuildHud(Transform canvas)
    {
        var root = Placed<RectTransform>(EntrantUI.ObjectName, canvas, Vector2.Zero, new Vector2(1280, 720));
        var hud = root.SceneObject.AddComponent<EntrantUI>();

        // The container starts PanelSlide to the right of its resting place, so the panels have to
        // slide in by that amount. At rest a panel's centre is at PanelSetX + ShowX = 517 and its
        // right edge at 517 + 115 = 632, 8 short of the screen edge at 640.
        var set = Placed<RectTransform>("AvatarInfoSet", root.Transform, new Vector2(PanelSetX + EntrantUI.PanelSlide, 0), new Vector2(PanelSize.X, 720));
        hud.AvatarInfoSet = set.SceneObject;
        hud.entrantsAvatar = new EntrantUI.EntrantAvatar[Slots];
        for (int i = 0; i < Slots; i++)
        {
            var panel = BuildPanel(set.Transform, i);
            // Panels start inactive and stay unseen until a slot is put to use; entrantIndex is
            // the slot's own number, counted from the top.
            panel.SceneObject.SetActive(false);
            hud.entrantsAvatar[i] = new EntrantUI.EntrantAvatar { AvataInfoUI = panel, entrantIndex = i };
        }

        BuildTurnCounter(root.Transform, hud);
        // With a "PlayerUI" panel on the canvas, the turn-end button, timer, select-end button and
        // bury area become its children, so moving the HUD root among its siblings, as Build does,
        // does not carry them along. Without one they go under the HUD root.
        var playerUI = canvas.Find(BattleHud.PlayerUIName) ?? root.Transform;
        BuildTurnEnd(playerUI, hud);
        BuildTimer(playerUI, hud.timer);
        BuildSelectEnd(playerUI, hud);
        BuildBuryArea(playerUI, hud);
        return hud;
    }

    /// <summary>The seat area in the duel-frame budget scene: four named panels slid in, the turn-end button with its glow, the timer running.</summary>
    public static void BuildForBench(Canvas canvas)
    {
        var hud = BuildHud(canvas.Transform);
        string[] names = ["月夜の梟", "Rival", "棋士", "Dora"];
        for (int i = 0; i < hud.entrantsAvatar.Length; i++)
        {
            var panel = hud.entrantsAvatar[i].AvataInfoUI!;
            panel.SceneObject.SetActive(true);
            panel.SetName(names[i % names.Length]);
            panel.SetupRank(12);
            panel.SetupSP(8);
            panel.SetupHP(20);
            panel.IsPlayer = i == 0;
        }
        // Takes back the PanelSlide offset BuildHud put on the container, which places the panels
        // at rest at once, without the slide.
        hud.AvatarInfoSet!.Transform.LocalPosition -= new Vector3(EntrantUI.PanelSlide, 0, 0);
        hud.turnSign!.Text = "3";
        hud.maxTurnSign!.Text = "15";
        hud.turnEndButton!.Interactable = true;
        hud.endturnButtonEffect!.SetActive(true);
        hud.timer.Start(60);
    }

    /// <summary>
    /// Makes an empty object that holds a pose. The parent is set first with keepWorldPose off and
    /// the world pose written afterwards; in the other order the pose would be taken as relative to
    /// the parent and shift with it.
    /// </summary>
    private static Transform Anchor(string name, Transform parent, Vector3 position, Quaternion rotation)
    {
        var anchor = new SceneObject(name);
        anchor.Transform.SetParent(parent, keepWorldPose: false);
        anchor.Transform.Position = position;
        anchor.Transform.Rotation = rotation;
        return anchor.Transform;
    }

    /// <summary>
    /// Builds one panel and fills the AvatarInfo on its body. Child order matters, since later
    /// siblings draw over earlier ones: the face comes after the texts, and the frame after the
    /// well. The body keeps its raycast target because the PressRelay on it receives the panel's
    /// presses, while plate, icons and pictures give theirs up so that they do not catch them
    /// first.
    /// </summary>
    private static AvatarInfo BuildPanel(Transform set, int index)
    {
        var body = Panel("AvatarInfo" + index, set, new Vector2(AvatarInfo.ShowX, FirstPanelY - index * PanelStep), PanelSize, panelColor);
        // Clips the panel's children to its 230 by 100 area, so a face placed beyond the edge is
        // cut off there.
        body.SceneObject.AddComponent<RectMask>();
        var panel = body.SceneObject.AddComponent<AvatarInfo>();
        var relay = body.SceneObject.AddComponent<PressRelay>();
        relay.Down = panel.PointerDown;
        relay.Up = panel.PointerUp;
        panel.playerNamebaseColor = PlateGold;
        panel.otherNamebaseColor = PlateSlate;

        // Starts in the other players' slate; the panel holds both colours so that it can switch
        // the plate to gold.
        var plate = Panel("NameBase", body.Transform, new Vector2(-50, 30), new Vector2(122, 28), PlateSlate);
        plate.IsRaycastTarget = false;
        panel.namebase = plate;
        panel.NameText = Label("NameText", plate.Transform, Vector2.Zero, new Vector2(116, 26), 16, true, TextAnchor.MiddleCenter);
        panel.RankText = Label("RankText", body.Transform, new Vector2(-50, 5), new Vector2(118, 20), 15, false, TextAnchor.MiddleLeft);
        panel.RankText.Color = new Color(0.8f, 0.84f, 0.92f, 1f);

        // The row runs star, SP, heart, HP with narrow gaps: the star spans x -111 to -89, the SP
        // text -87 to -45, the heart -43 to -21 and the HP text -18 to 16.
        Icon("Star", body.Transform, new Vector2(-100, -28), SeatShapes.Star(), new Color(1f, 0.85f, 0.3f, 1f));
        panel.SPText = Label("SPText", body.Transform, new Vector2(-66, -28), new Vector2(42, 30), 22, true, TextAnchor.MiddleLeft);
        Icon("Heart", body.Transform, new Vector2(-32, -28), SeatShapes.Heart(), new Color(0.95f, 0.3f, 0.36f, 1f));
        panel.HPText = Label("HPText", body.Transform, new Vector2(-1, -28), new Vector2(34, 30), 22, true, TextAnchor.MiddleLeft);

        panel.effectPlayer = EffectPlayer("EffectPlayer", body.Transform, Vector2.Zero);
        // This player sits between the star at -100 and the SP number at -66, and the next between
        // the heart at -32 and the HP number at -1, so each effect covers its icon and number
        // together.
        panel.spEffectPlayer = EffectPlayer("SPEffectPlayer", body.Transform, new Vector2(-80, -28));
        panel.hpEffectPlayer = EffectPlayer("HPEffectPlayer", body.Transform, new Vector2(-14, -28));

        // Well, pictures and frame all hang from this one object, so moving FaceObj moves the
        // whole face.
        var face = Placed<RectTransform>("FaceObj", body.Transform, new Vector2(AvatarInfo.AIFaceInX, 0), new Vector2(88, 88));
        panel.FaceObj = face.SceneObject;
        var well = Panel("FaceWell", face.Transform, Vector2.Zero, new Vector2(84, 84), wellColor);
        well.IsRaycastTarget = false;
        // Needed because the composed picture is scaled and shifted to show its face, and would
        // otherwise spill over the frame and the texts.
        well.SceneObject.AddComponent<RectMask>();
        panel.faceWell = well;
        var silhouette = Placed<Image>("Silhouette", well.Transform, new Vector2(0, -4), new Vector2(76, 76));
        silhouette.Sprite = SeatShapes.Silhouette();
        silhouette.Color = SilhouetteGrey;
        silhouette.IsRaycastTarget = false;
        var picture = Placed<RectTransform>("AvatarFace", well.Transform, FaceAt, new Vector2(84, 84));
        picture.Transform.LocalScale = new Vector3(FaceScale);
        panel.avatarFace = picture.SceneObject.AddComponent<AvatarImage>();
        // Every computer face is built now and left inactive. AIFaceSet keeps them in the order of
        // robotEyes, so an index picks a face by its eye colour. They come after the silhouette
        // and the composed picture and therefore cover both when switched on.
        for (int k = 0; k < Slots; k++)
        {
            var robot = Placed<Image>("AIFace" + k, well.Transform, Vector2.Zero, new Vector2(76, 76));
            robot.Sprite = SeatShapes.RobotFace(robotEyes[k]);
            robot.IsRaycastTarget = false;
            robot.SceneObject.SetActive(false);
            panel.AIFaceSet.Add(robot.SceneObject);
        }
        Frame(face.Transform, new Vector2(88, 88));
        return panel;
    }

    /// <summary>The composed picture's scale in its well: the face of the 600-pixel picture fills most of it.</summary>
    public const float FaceScale = 0.42f;

    /// <summary>
    /// Where the composed picture sits in its well: its face, about (302, 397) from the lower left of the 600 square
    /// (2 right of and 97 above its middle), where the silhouette's head is, a little above the well's middle.
    /// Centred on the picture's middle, the face sat at the well's top edge with only its eyes showing.
    /// </summary>
    public static readonly Vector2 FaceAt = new(-2 * FaceScale, 4 - 97 * FaceScale);

    private static readonly Color[] robotEyes =
    [
        new(0.3f, 0.9f, 1f, 1f),
        new(1f, 0.4f, 0.3f, 1f),
        new(0.5f, 1f, 0.4f, 1f),
        new(1f, 0.85f, 0.3f, 1f),
    ];

    /// <summary>
    /// The numbers lean on the slash: the turn's box ends at x -4 with its text aligned right, and
    /// the maximum's begins at 4 aligned left. "3 / 15" and "12 / 15" thus keep the slash in the
    /// middle of the plate.
    /// </summary>
    private static void BuildTurnCounter(Transform root, EntrantUI hud)
    {
        var plate = Panel("TurnCounter", root, new Vector2(0, 336), new Vector2(120, 40), panelColor);
        plate.IsRaycastTarget = false;
        hud.turnSign = Label("TurnSign", plate.Transform, new Vector2(-26, 0), new Vector2(44, 36), 24, true, TextAnchor.MiddleRight);
        Label("TurnSlash", plate.Transform, Vector2.Zero, new Vector2(16, 36), 24, true, TextAnchor.MiddleCenter).Text = "/";
        hud.maxTurnSign = Label("MaxTurnSign", plate.Transform, new Vector2(26, 0), new Vector2(44, 36), 24, true, TextAnchor.MiddleLeft);
    }

    private static void BuildTurnEnd(Transform playerUI, EntrantUI hud)
    {
        var button = Button(TurnEndName, playerUI, TurnEndPosition, TurnEndSize, Localization.Get(TurnEndKey), hud.OnPlayerTurnEnd, TurnEndColor);
        // The button makes its own caption, so the bold font is set on the label found beneath it.
        if (button.SceneObject.GetComponentInChildren<Label>() is { } caption) caption.Font = FontLibrary.BoldFont;
        hud.turnEndButton = button;
        // 22 units larger than the button each way, so the ring stands 11 outside every edge. As a
        // child of the button it moves with it.
        var glow = Placed<Image>("EndTurnGlow", button.Transform, Vector2.Zero, TurnEndSize + new Vector2(22, 22));
        glow.Sprite = SeatShapes.Ring();
        glow.Color = new Color(1f, 0.84f, 0.3f, 1f);
        glow.IsRaycastTarget = false;
        // The glow breathes while it shows.
        glow.FadeTo(0.35f, 0.6f).WithEase(Ease.InOutCirc).WithLoops(-1, LoopMode.BackAndForth).BindTo(glow.SceneObject);
        glow.SceneObject.SetActive(false);
        hud.endturnButtonEffect = glow.SceneObject;
    }

    /// <summary>
    /// Fills the timer's fields with a holder, the bars, the hurry-up badge and the time-up sign.
    /// Widths and heights come from the timer's own maxWidth and baseHight, so those must have
    /// their values before this runs.
    /// </summary>
    private static void BuildTimer(Transform playerUI, EntrantUI.UIActiveTimer timer)
    {
        var holder = Placed<RectTransform>(TimerName, playerUI, Vector2.Zero, new Vector2(1280, 100));
        var group = holder.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        // The holder is as wide as the screen, lies across the turn-end button and is created
        // after it; blocking raycasts would take the button's clicks even at alpha 0.
        group.BlocksRaycasts = false;
        timer.timerCanvas = group;
        var bars = new List<RectTransform>();
        for (int i = 0; i < BarYs.Length; i++)
        {
            float height = timer.baseHight;
            // Four units more than the bar in each direction, which leaves a dark border of 2 all
            // round when the bar is full.
            var back = Panel("BarBack" + i, holder.Transform, new Vector2(BarLeft + timer.maxWidth / 2, BarYs[i]), new Vector2(timer.maxWidth + 4, height + 4), new Color(0, 0, 0, 0.6f));
            back.IsRaycastTarget = false;
            var bar = Panel("TimerBar" + i, holder.Transform, new Vector2(BarLeft, BarYs[i]), new Vector2(timer.maxWidth, height), i == 0 ? BarColor : BarColor.WithAlpha(0.7f));
            bar.IsRaycastTarget = false;
            var rect = bar.SceneObject.GetComponent<RectTransform>()!;
            // Shrinks towards its left end.
            rect.Pivot = new Vector2(0, 0.5f);
            // Panel placed the bar by its middle. With the pivot now on the left edge, the
            // position is written again so that this edge stands at BarLeft, in line with the
            // back.
            rect.AnchoredPosition = new Vector2(BarLeft, BarYs[i]);
            bars.Add(rect);
        }
        timer.timerBars = [.. bars];
        // Centred at y 58, halfway between the bars at 66 and 50, and spanning x 226 to 260, just
        // left of them. It stays active and is hidden by its alpha, whereas the time-up sign below
        // is switched off as an object.
        var hurry = Placed<Image>("HurryUp", holder.Transform, new Vector2(BarLeft - 22, 58), new Vector2(34, 34));
        hurry.Sprite = SeatShapes.HurryBadge();
        hurry.Color = Color.White.WithAlpha(0);
        hurry.IsRaycastTarget = false;
        timer.harryUp = hurry;
        var sign = Panel("TimeUp", holder.Transform, new Vector2(BarLeft + timer.maxWidth / 2, 58), new Vector2(200, 44), new Color(0.55f, 0.06f, 0.06f, 0.92f));
        sign.IsRaycastTarget = false;
        Label("TimeUpText", sign.Transform, Vector2.Zero, new Vector2(200, 44), 28, true, TextAnchor.MiddleCenter).Text = "TIME UP";
        sign.SceneObject.SetActive(false);
        timer.timeUp = sign;
    }

    /// <summary>
    /// One CanvasGroup over button and caption shows or hides both. All three of its settings start
    /// off, and showing the button means raising all three: alpha alone would give a visible button
    /// that takes no clicks.
    /// </summary>
    private static void BuildSelectEnd(Transform playerUI, EntrantUI hud)
    {
        var holder = Placed<RectTransform>(SelectEndName, playerUI, SelectEndPosition, SelectEndSize);
        var group = holder.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        hud.selectEndButton = group;
        var button = Button("SelectEndFace", holder.Transform, Vector2.Zero, SelectEndSize, Localization.Get(SelectEndKey), hud.OnSelectEndButton, SelectColor);
        if (button.SceneObject.GetComponentInChildren<Label>() is { } caption) caption.Font = FontLibrary.BoldFont;
        // Wider than the button and wrapped. The text is anchored at the bottom of its box, 11
        // units above the button's top edge, so a longer caption grows upwards and away from it.
        var text = Label("SelectCaption", holder.Transform, new Vector2(0, 64), new Vector2(340, 50), 18, false, TextAnchor.LowerCenter);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.OutlineColor = new Color(0, 0, 0, 0.85f);
        text.OutlineWidth = 2;
        hud.selectCaption = text;
    }

    /// <summary>
    /// The centre works out at x -350, so the area spans -404 to -296. The -462 repeats the pile
    /// counters' centre by hand and has to change with it. Presses go straight to the HUD's
    /// PointerDown and PointerUp.
    /// </summary>
    private static void BuildBuryArea(Transform playerUI, EntrantUI hud)
    {
        // Over the grave counter of the pile counters (their third, at 112 from their centre).
        var area = Placed<CatchGraphic>(BuryAreaName, playerUI, new Vector2(-462 + 112, -4), new Vector2(108, 72));
        var relay = area.SceneObject.AddComponent<PressRelay>();
        relay.Down = hud.PointerDown;
        relay.Up = hud.PointerUp;
    }

    /// <summary>
    /// The text starts empty and is filled by the caller or later by the HUD. The method shares its
    /// name with the Label type: a call finds the method, while a return type or a type argument
    /// finds the type.
    /// </summary>
    private static Label Label(string name, Transform parent, Vector2 position, Vector2 size, float fontSize, bool bold, TextAnchor anchor)
    {
        var label = Text(name, parent, position, size, fontSize, "", anchor);
        if (bold) label.Font = FontLibrary.BoldFont;
        label.OutlineColor = new Color(0, 0, 0, 0.7f);
        label.OutlineWidth = 1;
        return label;
    }

    private static void Icon(string name, Transform parent, Vector2 position, Sprite sprite, Color colour)
    {
        var image = Placed<Image>(name, parent, position, new Vector2(22, 22));
        image.Sprite = sprite;
        image.Color = colour;
        image.IsRaycastTarget = false;
    }

    private static BattleEffectPlayer EffectPlayer(string name, Transform parent, Vector2 position) =>
        Placed<RectTransform>(name, parent, position, Vector2.Zero).SceneObject.AddComponent<BattleEffectPlayer>();

    /// <summary>
    /// Draws four strips 2 thick just inside the given size. For the 88 square face the top strip
    /// covers y 42 to 44, meeting the 84 square well exactly at its edge.
    /// </summary>
    private static void Frame(Transform parent, Vector2 size)
    {
        var colour = frameColor.WithAlpha(0.85f);
        Panel("Top", parent, new Vector2(0, size.Y / 2 - 1), new Vector2(size.X, 2), colour).IsRaycastTarget = false;
        Panel("Bottom", parent, new Vector2(0, -size.Y / 2 + 1), new Vector2(size.X, 2), colour).IsRaycastTarget = false;
        Panel("Left", parent, new Vector2(-size.X / 2 + 1, 0), new Vector2(2, size.Y), colour).IsRaycastTarget = false;
        Panel("Right", parent, new Vector2(size.X / 2 - 1, 0), new Vector2(2, size.Y), colour).IsRaycastTarget = false;
    }
}
