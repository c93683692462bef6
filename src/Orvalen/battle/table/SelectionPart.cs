/*
 * Builds three views out of scene objects: the hand's prompt panel under a camera, and the card
 * selection dialog and card-list overlay under a canvas. Build makes them from what the layout
 * holds and hands the results to the hand and controller; BuildForBench makes the first two
 * without a layout and pages the dialog by frame count. The dialog and overlay builders share a
 * pattern: add the component, attach parts to its fields, wire presses to its handlers, call
 * Create. Small helpers supply headings, buttons and borders, and the icons are painted from
 * formulas over x and y running from 0 to 1.
 */
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Backend;
using Orvalen.Engine.Tweening;
using Orvalen.Shell;
using static Orvalen.Shell.ScreenBuilder;

namespace Orvalen.Battle;

/// <summary>
/// The selection views' part of the duel scene: the hand's prompt panel "SelectView" in front of the table under the
/// main camera, and under "BattleUICanvas" the selection dialog and the card-list overlay, drawn from shapes and
/// text at 1280 × 720.
/// </summary>
internal static class SelectionPart
{
    /// <summary>
    /// BuildPromptPanel names the anchor with SelectCardBasePosName, and Build and BuildForBench
    /// look it up by the same constant, so a rename has to go through the constant to keep the
    /// lookup working.
    /// </summary>
    public const string SelectViewName = "SelectView";
    public const string SelectCardBasePosName = "SelectCardBasePos";

    /// <summary>The prompt panel's place in the main camera's frame: ahead and a little below the centre.</summary>
    public static readonly Vector3 SelectViewLocalPosition = new(0, -0.35f, 7f);

    /// <summary>
    /// The prompt panel's turn in the camera's frame: a prompt card under it at the local turn (0, 180, 0) lies
    /// face-on to the camera; the panel's local Y points at the camera and its local Z up the screen.
    /// </summary>
    public static readonly Quaternion PanelTurn = Card.FaceOnTurn * Quaternion.Inverse(Rotation.Euler(0, 180, 0));

    public static readonly Vector2 DialogSize = new(760, 420);
    public static readonly Vector2 OverlaySize = new(820, 430);
    /// <summary>
    /// Used three ways: the dialog's CardWidth, the cell's starting size and its PreferredWidth, so
    /// a change here keeps them in step. The row's width and the choice panel's 256 are separate
    /// numbers.
    /// </summary>
    public const float SlotWidth = 140f;
    public const float RowHeight = 200f;

    private static readonly Color boardColor = new(0.04f, 0.05f, 0.1f, 0.55f);
    private static readonly Color panelColor = new(0.05f, 0.06f, 0.11f, 0.98f);
    private static readonly Color frameColor = new(0.85f, 0.7f, 0.38f, 1f);
    private static readonly Color slotColor = new(0.12f, 0.13f, 0.2f, 1f);
    private static readonly Color choiceColor = new(0.22f, 0.36f, 0.62f, 1f);
    private static readonly Color okColor = new(0.2f, 0.55f, 0.32f, 1f);

    /// <summary>
    /// Expects UICanvas, MainCamera and Hand to be set on the layout already. A missing canvas or
    /// camera skips only the views that hang from it, and a missing hand ends the method after the
    /// views are stored in the layout.
    /// </summary>
    public static void Build(BattleLayout layout)
    {
        if (layout.UICanvas is { } canvas)
        {
            layout.CardSelector = BuildDialog(canvas);
            layout.CardListWatcher = BuildOverlay(canvas);
            layout.Controller?.cardListWatcher = layout.CardListWatcher;
        }
        if (layout.MainCamera is { } camera) layout.SelectView = BuildPromptPanel(camera);
        // The hand is wired last because it takes its references from the layout fields filled
        // above. With no SelectView the anchor reference becomes null as well.
        if (layout.Hand is not { } hand) return;
        hand.cardSelector = layout.CardSelector;
        hand.selectView = layout.SelectView;
        hand.selectCardBasePos = layout.SelectView?.Find(SelectCardBasePosName);
    }

    /// <summary>
    /// The prompt panel: a half-transparent board whose local Y faces the camera and local Z runs up the screen, so
    /// opening it along Z unrolls it; the anchor "SelectCardBasePos" at its centre carries the prompt's cards and dice.
    /// </summary>
    public static Transform BuildPromptPanel(Camera camera)
    {
        var view = new SceneObject(SelectViewName) { Layer = StandardLayers.Card };
        view.Transform.SetParent(camera.Transform, keepWorldPose: false);
        view.Transform.LocalPosition = SelectViewLocalPosition;
        view.Transform.LocalRotation = PanelTurn;
        // The panel starts closed along X and Z, the two axes of its visible face; whoever shows
        // it has to bring the scale to one, as BuildForBench does directly.
        view.Transform.LocalScale = new Vector3(Hand.SelectViewClosedScale, 1, Hand.SelectViewClosedScale);

        // A world canvas lying on the board's plane, facing the camera, one unit a hundred pixels.
        var holder = new SceneObject("Board") { Layer = StandardLayers.Card };
        holder.Transform.SetParent(view.Transform, keepWorldPose: false);
        // Local Y points at the camera, so -0.2 puts the board behind the anchor's cards and keeps
        // it from covering them.
        holder.Transform.LocalPosition = new Vector3(0, -0.2f, 0);
        // Undoes the panel's turn, because a canvas is drawn in its own XY plane: PanelTurn times
        // its inverse leaves the board with the camera's own orientation. At scale 0.01 the 600 by
        // 200 board measures 6 by 2 units once the panel is open.
        holder.Transform.LocalRotation = Quaternion.Inverse(PanelTurn);
        holder.Transform.LocalScale = new Vector3(0.01f);
        var board = holder.AddComponent<Canvas>();
        board.RenderMode = RenderMode.WorldSpace;
        var size = new Vector2(600, 200);
        board.RectTransform.SizeDelta = size;
        var face = Panel("Face", holder.Transform, Vector2.Zero, size, boardColor);
        face.IsRaycastTarget = false;
        Border(holder.Transform, size, 3);

        // The anchor hangs from the panel and not from the board, so cards placed under it keep
        // the panel's axes and avoid the board's 0.01 scale.
        var anchor = new SceneObject(SelectCardBasePosName) { Layer = StandardLayers.Card };
        anchor.Transform.SetParent(view.Transform, keepWorldPose: false);
        return view.Transform;
    }

    /// <summary>
    /// Returns the dialog after Create but without opening it; the caller passes candidates through
    /// Open. The slots get their pooled card views through SelectCard.SetParent, not here.
    /// </summary>
    public static CardSelector BuildDialog(Transform canvas)
    {
        var rect = Placed<RectTransform>(CardSelector.ObjectName, canvas, new Vector2(0, 20), DialogSize);
        var root = rect.Transform;
        var dialog = rect.SceneObject.AddComponent<CardSelector>();
        // Equals the Y at which the dialog is placed above; BuildForBench also puts the dialog
        // back at this height after stopping its tweens, so move both numbers together.
        dialog.UpPos = 20;
        dialog.CardWidth = SlotWidth;
        var back = Panel("Back", root, Vector2.Zero, DialogSize, panelColor);
        // The back plate takes the pointer in the gaps between the controls, so a press there ends
        // at the dialog and does not fall through to what lies behind.
        back.IsRaycastTarget = true;
        Border(root, DialogSize, 2);

        dialog.Title = Heading(root, "Title", new Vector2(-40, 180), new Vector2(560, 40), 26);
        dialog.Caption = Text("Caption", root, new Vector2(0, 138), new Vector2(700, 40), 20);
        dialog.Caption.HorizontalOverflow = HorizontalWrapMode.Wrap;
        dialog.Counter = Text("Counter", root, new Vector2(250, 180), new Vector2(110, 36), 22, "", TextAnchor.MiddleRight);
        dialog.Counter.Font = FontLibrary.BoldFont;

        var up = Placed<Image>("SelectUpDownButton", root, new Vector2(345, 180), new Vector2(44, 44));
        up.Color = new Color(1f, 0.92f, 0.7f, 1f);
        dialog.UpButtonSprite = Chevron(up: true);
        dialog.DownButtonSprite = Chevron(up: false);
        up.Sprite = dialog.DownButtonSprite;
        dialog.UpDownImage = up;
        dialog.UpDownButton = Press(up, dialog.OnUpDownButton);

        dialog.CheckSprite = CheckMark(true);
        dialog.NonCheckSprite = CheckMark(false);

        // The row is 1680 wide against the dialog's 760 and centres its children, so the cells
        // spread from the middle: three shown cells of 140 have their centres at -140, 0 and 140.
        var row = Placed<RectTransform>("Row", root, new Vector2(0, -4), new Vector2(6 * 280, RowHeight));
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // The group takes each cell's width from its LayoutElement, so changing PreferredWidth is
        // what narrows or widens a slot. Height is left alone and stays at RowHeight, and with
        // expansion off, spare room in the row does not stretch the cells.
        group.ChildControlWidth = true;
        group.ChildControlHeight = false;
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        group.ChildAlignment = TextAnchor.MiddleCenter;

        var slots = new SelectCard[CardSelector.SlotCount];
        var dice = new Image[CardSelector.SlotCount];
        var faces = new SceneObject[CardSelector.SlotCount];
        var texts = new Label[CardSelector.SlotCount];
        for (int k = 0; k < slots.Length; k++)
        {
            // A for loop has one k for all its turns, so a lambda capturing k would see its final
            // value, SlotCount, at every press. The copy gives each cell its own index.
            int at = k;
            var cell = Placed<RectTransform>("SelectSlot" + k, row.Transform, Vector2.Zero, new Vector2(SlotWidth, RowHeight));
            var element = cell.SceneObject.AddComponent<LayoutElement>();
            element.PreferredWidth = SlotWidth;
            // A slot narrowing to nothing in a page move shows no more than its width.
            cell.SceneObject.AddComponent<RectMask>();
            var hit = Panel("Hit", cell.Transform, Vector2.Zero, Vector2.Zero, slotColor.WithAlpha(0.6f));
            var hitRect = hit.RectTransform;
            // Anchored to the cell's corners, so the press area follows the cell when its width
            // changes. The negative size is an inset: a cell of 140 by 200 gets an area of 128 by
            // 190.
            hitRect.AnchorMin = Vector2.Zero;
            hitRect.AnchorMax = Vector2.One;
            hitRect.SizeDelta = new Vector2(-12, -10);
            Press(hit, () => dialog.OnSelectButton(at));
            var scaler = new SceneObject("Scaler") { Layer = StandardLayers.UI };
            scaler.Transform.SetParent(cell.Transform, keepWorldPose: false);
            scaler.Transform.LocalPosition = new Vector3(0, -10, -10);
            // Card views are sized in world units and the canvas in pixels, so the scaler turns
            // one unit into a hundred pixels. SelectCard.SetParent keeps the view's own scale
            // below it, and the two multiply.
            scaler.Transform.LocalScale = new Vector3(100);

            var die = Placed<Image>("Dice", cell.Transform, new Vector2(0, -10), new Vector2(96, 96));
            die.Sprite = DieFace();
            die.IsRaycastTarget = false;
            dice[k] = die;

            // Wider than a cell of SlotWidth: the cell's mask crops it to 140 unless the cell's
            // preferred width is raised. It ignores the pointer, as the die and check do, so that
            // presses reach the Hit panel beneath.
            var choice = Panel("Choice", cell.Transform, new Vector2(0, -10), new Vector2(256, 96), choiceColor);
            choice.IsRaycastTarget = false;
            texts[k] = Heading(choice.Transform, "Text", Vector2.Zero, new Vector2(240, 80), 28);
            texts[k].Alignment = TextAnchor.MiddleCenter;
            faces[k] = choice.SceneObject;

            var check = Placed<Image>("Check", cell.Transform, new Vector2(0, RowHeight / 2 - 22), new Vector2(30, 30));
            check.IsRaycastTarget = false;
            // SelectCard changes this picture only once its parent is set, so the unchecked mark
            // has to be given here.
            check.Sprite = dialog.NonCheckSprite;
            slots[k] = new SelectCard { layoutElement = element, Scaler = scaler.Transform, Check = check };
        }
        dialog.SelectCards = slots;
        dialog.DiceImages = dice;
        dialog.ChoicesObj = faces;
        dialog.ChoicesText = texts;

        dialog.LeftButton = Arrow(root, "SelectLeftButton", new Vector2(-DialogSize.X / 2 + 24, -4), left: true, dialog.OnLeftButton);
        dialog.RightButton = Arrow(root, "SelectRightButton", new Vector2(DialogSize.X / 2 - 24, -4), left: false, dialog.OnRightButton);
        dialog.OKButton = Button("SelectOKButton", root, new Vector2(0, -168), new Vector2(200, 54), "OK", dialog.OnOKButton, okColor);
        // The with expression makes a changed copy, which must be assigned back; the button's
        // other state colours are carried over.
        dialog.OKButton.Colors = dialog.OKButton.Colors with { Disabled = new Color(0.45f, 0.45f, 0.45f, 0.55f) };
        // Called after the slots, pictures, labels and buttons are assigned, so Create finds them
        // in place; attach new parts above this line.
        dialog.Create();
        return dialog;
    }

    /// <summary>
    /// Builds five cells centred on the panel, at x from -300 to 300 in steps of 150. Unlike the
    /// dialog's slots, which act on a click, these react separately to press and release.
    /// </summary>
    public static CardListWatcher BuildOverlay(Transform canvas)
    {
        var rect = Placed<RectTransform>(CardListWatcher.ObjectName, canvas, new Vector2(0, 30), OverlaySize);
        var root = rect.Transform;
        var overlay = rect.SceneObject.AddComponent<CardListWatcher>();
        Panel("Back", root, Vector2.Zero, OverlaySize, panelColor);
        Border(root, OverlaySize, 2);
        overlay.Title = Heading(root, "Title", new Vector2(0, 182), new Vector2(700, 40), 26);
        overlay.Caption = Text("Caption", root, new Vector2(0, 144), new Vector2(700, 34), 20);

        var slots = new WatchCard[5];
        for (int i = 0; i < slots.Length; i++)
        {
            int at = i;
            var cell = Panel("ListHold" + i, root, new Vector2((i - 2) * 150, -10), new Vector2(136, 184), slotColor.WithAlpha(0.6f));
            var press = cell.SceneObject.AddComponent<SlotPress>();
            press.Down = () => overlay.OnShowUp(at);
            press.Up = () => overlay.OnShowDown(at);
            var scaler = new SceneObject("Scaler") { Layer = StandardLayers.UI };
            scaler.Transform.SetParent(cell.Transform, keepWorldPose: false);
            // Depth and scale start from the overlay's own ShowDown values, so a cell that has not
            // been pressed yet already stands in the resting state.
            scaler.Transform.LocalPosition = new Vector3(0, 0, overlay.ShowDownZ);
            scaler.Transform.LocalScale = new Vector3(overlay.ShowDownScale);
            slots[i] = new WatchCard { Body = cell.SceneObject, Scaler = scaler.Transform };
        }
        overlay.HoldCards = slots;
        overlay.LeftButton = Arrow(root, "ListLeftButton", new Vector2(-OverlaySize.X / 2 + 26, -10), left: true, overlay.OnLeftButton);
        overlay.RightButton = Arrow(root, "ListRightButton", new Vector2(OverlaySize.X / 2 - 26, -10), left: false, overlay.OnRightButton);
        overlay.CloseButton = Button("ListCloseButton", root, new Vector2(0, -178), new Vector2(200, 50), ConstPhrase.CloseButton, overlay.OnCloseButton, QuietButtonColor);
        overlay.Create();
        return overlay;
    }

    /// <summary>
    /// Starts with empty text and left alignment; the caller fills in the text, and the choice
    /// labels switch to centred afterwards.
    /// </summary>
    private static Label Heading(Transform parent, string name, Vector2 position, Vector2 size, float fontSize)
    {
        var label = Text(name, parent, position, size, fontSize, "", TextAnchor.MiddleLeft);
        label.Font = FontLibrary.BoldFont;
        label.Color = new Color(1f, 0.9f, 0.62f);
        label.OutlineColor = new Color(0, 0, 0, 0.7f);
        label.OutlineWidth = 1;
        return label;
    }

    /// <summary>
    /// The button receives the pointer through its image, so the image is made a raycast target
    /// here whatever the caller had set.
    /// </summary>
    private static Button Press(Image face, Action onClick)
    {
        face.IsRaycastTarget = true;
        var button = face.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// The left flag only picks the mirrored picture; what a press does depends on the onClick
    /// passed in, so the two must agree at the call.
    /// </summary>
    private static Button Arrow(Transform parent, string name, Vector2 position, bool left, Action onClick)
    {
        var face = Placed<Image>(name, parent, position, new Vector2(40, 90));
        face.Sprite = ArrowHead(left);
        face.Color = frameColor;
        return Press(face, onClick);
    }

    /// <summary>
    /// Each strip is moved inwards by half its width so that its outer edge lies on the panel's
    /// edge: for a height of 420 and a width of 2 the top strip is centred at 209 and covers 208 to
    /// 210.
    /// </summary>
    private static void Border(Transform panel, Vector2 size, float width)
    {
        var colour = frameColor.WithAlpha(0.85f);
        Panel("Top", panel, new Vector2(0, size.Y / 2 - width / 2), new Vector2(size.X, width), colour).IsRaycastTarget = false;
        Panel("Bottom", panel, new Vector2(0, -size.Y / 2 + width / 2), new Vector2(size.X, width), colour).IsRaycastTarget = false;
        Panel("Left", panel, new Vector2(-size.X / 2 + width / 2, 0), new Vector2(width, size.Y), colour).IsRaycastTarget = false;
        Panel("Right", panel, new Vector2(size.X / 2 - width / 2, 0), new Vector2(width, size.Y), colour).IsRaycastTarget = false;
    }

    // Generated pictures, white where the image's colour tints them.

    private static Sprite Chevron(bool up) => BattleShapes.Paint(up ? "chevron up" : "chevron down", 44, 44, (x, y) =>
    {
        // Y grows upwards, and flipping it turns the same shape over. The ridge runs from about
        // 0.4 near the sides to 0.7 in the middle, and points within 0.1 of it are white: at x 0.5
        // the up chevron covers y from 0.6 to 0.8, the down one 0.2 to 0.4.
        float v = up ? y : 1 - y;
        float d = MathF.Abs(v - (0.3f + 0.4f * (1 - 2 * MathF.Abs(x - 0.5f))));
        return x is > 0.12f and < 0.88f && d < 0.1f ? Color.White : Color.Clear;
    });

    private static Sprite ArrowHead(bool left) => BattleShapes.Paint(left ? "arrow left" : "arrow right", 40, 90, (x, y) =>
    {
        // u runs from the base to the tip, so mirroring x is enough for the left arrow. The half
        // height shrinks towards the tip: 0.225 at u 0.5, giving y from 0.275 to 0.725, and only
        // 0.045 near the cut at 0.9.
        float u = left ? 1 - x : x;
        float half = 0.45f * (1 - u);
        return u is > 0.15f and < 0.9f && MathF.Abs(y - 0.5f) < half ? Color.White : Color.Clear;
    });

    internal static Sprite CheckMark(bool on) => BattleShapes.Paint(on ? "check on" : "check off", 34, 34, (x, y) =>
    {
        float r = Vector2.Distance(new Vector2(x, y), new Vector2(0.5f));
        // The off mark is just a thin grey ring. The on mark is a green disc, and its outside is
        // cleared before the tick is tested, so no stroke can show beyond the edge.
        if (!on) return r is > 0.36f and < 0.46f ? new Color(0.7f, 0.7f, 0.75f, 0.8f) : Color.Clear;
        if (r > 0.48f) return Color.Clear;
        // The tick: two strokes from (0.25, 0.5) down to (0.42, 0.3) and up to (0.75, 0.7).
        bool tick = Near(x, y, 0.25f, 0.52f, 0.42f, 0.3f) || Near(x, y, 0.42f, 0.3f, 0.76f, 0.72f);
        return tick ? Color.White : new Color(0.2f, 0.7f, 0.35f, 1f);
    });

    /// <summary>
    /// Tells whether a point lies within 0.07 of the segment from a to b. Clamping t keeps the
    /// nearest point on the segment and rounds the stroke's ends: for (0.42, 0.2) and the tick's
    /// first stroke t comes to about 1.28, is cut to 1, and the distance of 0.1 to the end fails.
    /// If a and b coincide, t is not a number and the result is false.
    /// </summary>
    private static bool Near(float x, float y, float ax, float ay, float bx, float by)
    {
        var p = new Vector2(x, y);
        var a = new Vector2(ax, ay);
        var ab = new Vector2(bx, by) - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t) < 0.07f;
    }

    private static Sprite DieFace() => BattleShapes.Paint("die face", 96, 96, (x, y) =>
    {
        // Measures how far the point lies outside an inner square of half side 0.32; a limit of
        // 0.14 on that distance gives a square of half side 0.46 with rounded corners. At (0.5,
        // 0.95) it is 0.13, in the dark rim, while at (0.95, 0.95) it is about 0.18 and clear.
        float dx = MathF.Max(MathF.Abs(x - 0.5f) - 0.32f, 0), dy = MathF.Max(MathF.Abs(y - 0.5f) - 0.32f, 0);
        float round = MathF.Sqrt(dx * dx + dy * dy);
        if (round > 0.14f) return Color.Clear;
        return round > 0.11f ? new Color(0.25f, 0.25f, 0.25f, 1f) : Color.White;
    });

    /// <summary>
    /// The check mark over prompt card <paramref name="i"/> of the prompt panel: a small world canvas under
    /// <paramref name="anchor"/>, a card's half height and a little more above the card's centre, facing the camera.
    /// </summary>
    public static SceneObject PromptMark(Transform anchor, int i)
    {
        var mark = new SceneObject("check" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)) { Layer = StandardLayers.Card };
        mark.Transform.SetParent(anchor, keepWorldPose: false);
        // The mark starts hidden and at the anchor's own position; the caller places it over its
        // card and switches it on. The index goes only into the object's name.
        mark.SetActive(false);
        mark.Transform.LocalRotation = Quaternion.Inverse(PanelTurn);
        mark.Transform.LocalScale = new Vector3(0.01f);
        var canvas = mark.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(44, 44);
        var image = Placed<Image>("Mark", mark.Transform, Vector2.Zero, new Vector2(44, 44));
        image.Sprite = CheckMark(true);
        image.IsRaycastTarget = false;
        return mark;
    }

    /// <summary>
    /// The budget scene's selection views: the prompt panel open with three cards, one checked, in front of the main
    /// camera when there is one, and the dialog open on the HUD over seven cards, paging right and back every 30 frames.
    /// </summary>
    public static void BuildForBench(GameHost host, Canvas hud)
    {
        // Comes first because both the prompt cards and the dialog's candidates are taken by ids
        // counted from CardSheet.FirstId.
        CardSheet.EnsureCards();
        if (Camera.Main is { } main)
        {
            var view = BuildPromptPanel(main);
            view.LocalScale = Vector3.One;
            var anchor = view.Find(SelectCardBasePosName)!;
            for (int i = 0; i < 3; i++)
            {
                var card = CardPoolManager.Instance.GetFreeCard(false);
                card.SetCard(CardSheet.FirstId + i);
                card.Transform.SetParent(anchor, keepWorldPose: false);
                card.Transform.LocalPosition = new Vector3((i - 1) * Hand.FrameWidthSpace, 0, 0);
                // Together with PanelTurn this half turn gives Card.FaceOnTurn, so the card faces
                // the camera; another local turn would tilt it away.
                card.Transform.LocalRotation = Rotation.Euler(0, 180, 0);
            }
            // The index matches the middle card, which the loop above put at x 0, so the mark
            // needs an offset only along Z, the panel's up direction.
            var mark = PromptMark(anchor, 1);
            mark.Transform.LocalPosition = new Vector3(0, 0.02f, CardTemplate.Height / 2 + 0.3f);
            mark.SetActive(true);
            // A root of its own where the camera put it, so the empty frame switches it off with the other views.
            view.SetParent(null, keepWorldPose: true);
        }
        var dialog = BuildDialog(hud.Transform);
        // Not the sheet's cards 3 and 4, whose pictures the sheet turns grey and old blue for every view showing them.
        int[] shown = [0, 1, 2, 5];
        // Seven candidates from four cards: the remainder wraps the index, so the offsets are 0,
        // 1, 2, 5, 0, 1, 2 and three ids appear twice.
        dialog.Open([.. Enumerable.Range(0, 7).Select(i => CardSheet.FirstId + shown[i % shown.Length])], 0, 2, 110);
        // Open at once: a still picture of the scene stops the tweens before the opening's growth.
        dialog.Transform.KillTweens();
        dialog.Transform.LocalScale = Vector3.One;
        dialog.Transform.LocalPosition = dialog.Transform.LocalPosition with { Y = dialog.UpPos };
        int frame = 0;
        host.AddPhaseHandler(FramePhase.Update, () =>
        {
            // The order of the tests matters: the first one keeps the handler, which stays
            // registered, off a dialog that is gone. The frame is counted before the waiting test,
            // so a turn that falls on a waiting dialog is dropped and the next chance comes 30
            // frames later.
            if (!dialog.SceneObject.IsAlive() || ++frame % 30 != 0 || dialog.IsServerWaiting) return;
            if (dialog.PageNum < dialog.PageMax) dialog.OnRightButton();
            else dialog.OnLeftButton();
        });
    }

    /// <summary>Press and release of a thumbnail cell.</summary>
    internal sealed class SlotPress : Component, IPointerDownHandler, IPointerUpHandler
    {
        /// <summary>
        /// Assigned after AddComponent creates the component; while either action is null, its
        /// pointer event does nothing.
        /// </summary>
        public Action? Down { get; set; }

        public Action? Up { get; set; }

        public void OnPointerDown(PointerEventData e) => Down?.Invoke();

        public void OnPointerUp(PointerEventData e) => Up?.Invoke();
    }
}
