/*
 * Builds the scene objects that the pile window animates and stores them in the public fields of
 * `BattlePileSolution`, `BattlePilePiece` and `BattlePileWiner`. `Build` makes the root and the
 * window component first, because the later steps write into them, then the target area, the
 * strip, and last the pool with the two templates that live in it. The class holds only fixed
 * sizes and colours, so each call gives a separate, still invisible window. Positions here are
 * tied to the tweens: the window and banner write plain local positions, often zero, so a moving
 * part sits at the origin of a holder that carries its offset.
 */
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Backend;
using Orvalen.Shell;
using static Orvalen.Shell.ScreenBuilder;

namespace Orvalen.Battle;

/// <summary>
/// The pile-resolution window's layout under the interface canvas, built from shapes and text: a dark translucent
/// board over the upper table with the target on its left (mark, picture, "HP n", the damage number) and the strip
/// of rows on its right, the triangle cursor under it pointing at the pile, and out of sight the pool holding the row
/// and banner templates and the idle rows.
/// </summary>
public static class BattlePileSolutionTemplate
{
    /// <summary>
    /// With a height of 232 around Y 214 the board spans 98 to 330, so moving or resizing it also
    /// means checking `CursorY`.
    /// </summary>
    public static readonly Vector2 BoardPosition = new(0, 214);
    public static readonly Vector2 BoardSize = new(700, 232);
    public static readonly Vector2 TargetPosition = new(-245, 8);
    /// <summary>
    /// The width equals `PIECE_WIDTH`, the step by which `AddPice` shifts the strip for each child
    /// beyond `MAX_PIECE`. Change the two together, or the shift no longer matches whole rows.
    /// </summary>
    public static readonly Vector2 RowSize = new(90, 210);
    /// <summary>
    /// As tall as a row, because `ShowWiner` puts the banner into the same strip as the rows.
    /// </summary>
    public static readonly Vector2 BannerSize = new(170, 210);
    /// <summary>
    /// The cursor is 22 high, so it reaches up to 95, just under the board's lower edge at 98. Only
    /// this Y is fixed here; `SetSolution` replaces X for each pile.
    /// </summary>
    public const float CursorY = 84;

    /// <summary>How far up an artifact's picture sits, where a monster's hit points would be.</summary>
    public const float ArtifactLift = 16;

    /// <summary>The strip's home: rows from the board's middle to its right edge.</summary>
    public static readonly Vector2 StripPosition = new(-110 + BattlePileSolution.PIECE_WIDTH * 5 / 2f, 0);

    public static readonly Color BoardColor = new(0.02f, 0.02f, 0.06f, 0.66f);
    /// <summary>
    /// Shared by the row's battle value plate and the banner's battle caption, so both change
    /// together. The purchase colour below pairs them the same way and also fills the bonus plate.
    /// </summary>
    public static readonly Color BattlePlateColor = new(0.8f, 0.12f, 0.1f, 1f);
    public static readonly Color PurchasePlateColor = new(0.9f, 0.68f, 0.12f, 1f);
    public static readonly Color FrameColor = new(0.85f, 0.7f, 0.38f, 1f);
    public static readonly Color PipColor = new(1f, 0.85f, 0.2f, 1f);

    /// <summary>The face copies are drawn at this scale in rows and the banner.</summary>
    public const float FaceScale = 0.36f;

    /// <summary>
    /// Creates a new window under the canvas on each call and returns its component with the fields
    /// filled in. A null canvas throws before anything is created.
    /// </summary>
    public static BattlePileSolution Build(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var root = Placed<RectTransform>(BattlePileSolution.ObjectName, canvas, Vector2.Zero, new Vector2(1280, 720));
        var window = root.SceneObject.AddComponent<BattlePileSolution>();
        window.canvasGroup = root.SceneObject.AddComponent<CanvasGroup>();
        // Invisible until `OpenWindow` fades this group to 1; `CloseWindow` brings it back to 0.
        // The group never blocks raycasts, so the window does not take pointer input from the
        // table, even while open.
        window.canvasGroup.Alpha = 0;
        window.canvasGroup.BlocksRaycasts = false;

        var board = Panel("Board", root.Transform, BoardPosition, BoardSize, BoardColor);
        board.IsRaycastTarget = false;
        Panel("Trim", board.Transform, new Vector2(0, BoardSize.Y / 2 - 1), new Vector2(BoardSize.X, 2), FrameColor).IsRaycastTarget = false;
        Panel("TrimBottom", board.Transform, new Vector2(0, -BoardSize.Y / 2 + 1), new Vector2(BoardSize.X, 2), FrameColor).IsRaycastTarget = false;

        // A child of the root rather than of the board, so the X that `SetSolution` writes is
        // measured from the window's centre.
        var cursor = Panel("Cursor", root.Transform, new Vector2(0, CursorY), new Vector2(34, 22), FrameColor);
        cursor.Sprite = PileShapes.Cursor;
        cursor.IsRaycastTarget = false;
        window.cursor = cursor.Transform;

        BuildTarget(window, board.Transform);

        // The strip is 450 wide around X 115, from -110 to 340, which leaves 10 before the board's
        // right edge at 350.
        var strip = Placed<RectTransform>("BattlePieceBoard", board.Transform, StripPosition, new Vector2(BattlePileSolution.PIECE_WIDTH * 5, RowSize.Y));
        // The strip's home is its parent's origin: the rows beyond five move it, and the clean-up brings it back to zero.
        var home = Placed<RectTransform>("Strip", board.Transform, StripPosition, Vector2.Zero);
        // The offset moves to the holder and the strip itself rests at zero, as `AddPice` and
        // `AllClear` expect. With seven children `AddPice` moves it to 90 * (5 - 7) = -180, two
        // row widths to the left; `AllClear` then writes zero.
        strip.Transform.SetParent(home.Transform, keepWorldPose: false);
        strip.Transform.LocalPosition = Vector3.Zero;
        var layout = strip.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // Rows fill from the left, so one that joins later does not push the earlier ones aside.
        // Without forced expansion two rows take 180 of the 450 instead of being spread over it.
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        window.battlePieceBoard = layout;

        var pool = new SceneObject("BattlePiecePool") { Layer = root.SceneObject.Layer };
        pool.Transform.SetParent(root.Transform, keepWorldPose: false);
        pool.AddComponent<RectTransform>();
        // The inactive pool hides whatever is parented to it. `AddPool` and `HideWiner` rely on
        // this: they only change the parent and do not switch the row or banner off.
        pool.SetActive(false);
        window.battlePiecePool = pool.Transform;
        // `MakeRow` and `MakeBanner` copy these templates when no pooled one exists. Without the
        // row template a bare component would be used, and without the banner template the win
        // would play no banner.
        window.battlePilePiecePref = BuildRow(pool.Transform);
        window.battlePileWinerPref = BuildBanner(pool.Transform);
        return window;
    }

    /// <summary>
    /// Fills the left side of the board and the window's target fields. Both pile kinds get their
    /// parts here; `SetSolution` later chooses which of them show.
    /// </summary>
    private static void BuildTarget(BattlePileSolution window, Transform board)
    {
        var area = Placed<RectTransform>("Target", board, TargetPosition, new Vector2(190, 210));
        // `SetSolution` overwrites this holder's local position, with Y 0 for a monster and
        // `artifactImageHight` otherwise, so an offset given here would be lost. The picture keeps
        // its own scale inside it.
        var holder = Placed<RectTransform>("TargetImagePos", area.Transform, Vector2.Zero, new Vector2(150, 112));
        var picture = Placed<Image>("TargetMonsImage", holder.Transform, Vector2.Zero, new Vector2(64, 48));
        picture.IsRaycastTarget = false;
        // The generated pictures are 64 × 48: drawn at twice their size.
        picture.Transform.LocalScale = new Vector3(2.2f, 2.2f, 1);
        var fitter = picture.SceneObject.AddComponent<AspectRatioFitter>();
        fitter.AspectMode = AspectMode.None;
        window.targetImagePos = holder;
        window.targetMonsImage = picture;
        window.targetMonsImageFitter = fitter;
        // Replaces the field's default of 96, which is far too high a lift for a board 232 tall.
        window.artifactImageHight = ArtifactLift;

        var battle = Panel("BattleIcon", area.Transform, new Vector2(-72, 86), new Vector2(40, 40), Color.White);
        battle.Sprite = PileShapes.CrossedBlades;
        battle.IsRaycastTarget = false;
        // Takes the same spot as the battle icon, since `SetSolution` activates each one only for
        // its own pile type.
        var purchase = Panel("PurchaseIcon", area.Transform, new Vector2(-72, 86), new Vector2(40, 40), Color.White);
        purchase.Sprite = PileShapes.Coin;
        purchase.IsRaycastTarget = false;
        window.battielIcon = battle.SceneObject;
        window.purchaseIcon = purchase.SceneObject;

        // The text is a placeholder: `SetSolution` writes the real hit points and hides the label
        // on any pile that is not a battle.
        var hp = Text("HPText", area.Transform, new Vector2(0, -84), new Vector2(190, 36), 28, "HP0");
        hp.Font = FontLibrary.BoldFont;
        hp.OutlineColor = new Color(0, 0, 0, 1);
        hp.OutlineWidth = 2;
        window.HPText = hp;

        var effects = Placed<RectTransform>("Effects", area.Transform, Vector2.Zero, Vector2.Zero);
        // `AddPice` joins this player's sword or gun tween to each hit. With no player the hit
        // would wait one second instead.
        window.effPlayer = effects.SceneObject.AddComponent<BattleEffectPlayer>();

        // The offset of 6 belongs to this holder because `AddPice` resets the number inside it to
        // zero before each hit and then raises it by `DamageRise`. Seen from the target area, the
        // number climbs from 6 to 26.
        var damage = Placed<RectTransform>("Damage", area.Transform, new Vector2(0, 6), new Vector2(190, 80));
        var group = damage.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        var number = Text("DamageNum", damage.Transform, Vector2.Zero, new Vector2(190, 80), 60, "");
        number.Font = FontLibrary.BoldFont;
        number.Color = new Color(0, 0, 0, 1);
        number.OutlineColor = new Color(0.9f, 0.08f, 0.08f, 1);
        number.OutlineWidth = 4;
        window.Damage = group;
        window.DamageNum = number;
    }

    /// <summary>The row template: its parts sit in slots, each part at its slot's origin once popped.</summary>
    private static BattlePilePiece BuildRow(Transform pool)
    {
        var row = Placed<RectTransform>(nameof(BattlePilePiece), pool, Vector2.Zero, RowSize);
        var piece = row.SceneObject.AddComponent<BattlePilePiece>();
        var start = Placed<RectTransform>("StartPos", row.Transform, new Vector2(0, -26), Vector2.Zero);
        piece.StartPos = start.Transform;

        var bg = Panel("BG", row.Transform, Vector2.Zero, RowSize - new Vector2(4, 4), BattlePilePiece.OtherColor);
        bg.IsRaycastTarget = false;
        piece.BG = bg;

        var faceSlot = Slot(row.Transform, "FaceSlot", new Vector2(0, 70));
        var face = Placed<RectTransform>("AvatarFace", faceSlot, Vector2.Zero, new Vector2(60, 60));
        face.Transform.LocalScale = new Vector3(FaceScale, FaceScale, 1);
        piece.AvatarFace = face.Transform;

        var nameSlot = Slot(row.Transform, "NameSlot", new Vector2(0, 22));
        var name = Text("AvatarName", nameSlot, Vector2.Zero, new Vector2(86, 22), 15, "");
        name.Font = FontLibrary.BoldFont;
        piece.AvatarName = name;

        var pictureSlot = Slot(row.Transform, "PictureSlot", new Vector2(0, -18));
        var holder = Placed<RectTransform>("CharaImageT", pictureSlot, Vector2.Zero, new Vector2(80, 60));
        var picture = Placed<Image>("CharaImage", holder.Transform, Vector2.Zero, new Vector2(64, 48));
        picture.IsRaycastTarget = false;
        picture.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1);
        piece.CharaImageT = holder;
        piece.CharaImage = picture;
        piece.CharaImageFitter = picture.SceneObject.AddComponent<AspectRatioFitter>();

        var pips = new SceneObject[5];
        // One X for each pip: the loop reads `xs` by pip index, so the count passed here has to
        // follow the array's length.
        var xs = AlignCenter.GetXSet(15, pips.Length);
        for (int j = 0; j < pips.Length; j++)
        {
            var pip = Panel("Speed" + j, row.Transform, new Vector2(xs[j], -58), new Vector2(11, 11), PipColor);
            pip.Sprite = PileShapes.Disc;
            pip.IsRaycastTarget = false;
            pips[j] = pip.SceneObject;
        }
        piece.speedMarks = pips;

        piece.BattleNumBase = Plate(row.Transform, "BattleNumBase", new Vector2(0, -84), BattlePlateColor);
        piece.ArtifactNumBase = Plate(row.Transform, "ArtifactNumBase", new Vector2(0, -84), PurchasePlateColor);
        // Has the same offset and size as the two plates, so the value lies over whichever is
        // seen. Move all three together.
        var value = Text("PointText", row.Transform, new Vector2(0, -84), new Vector2(78, 32), 24, "0");
        value.Font = FontLibrary.BoldFont;
        value.OutlineColor = new Color(0, 0, 0, 1);
        value.OutlineWidth = 2;
        piece.PointText = value;
        return piece;
    }

    /// <summary>
    /// Builds the banner that the window copies once and then reuses. The body and the bonus plate
    /// sit in separate slots because `GetPopTween` moves them apart in time.
    /// </summary>
    private static BattlePileWiner BuildBanner(Transform pool)
    {
        var root = Placed<RectTransform>(nameof(BattlePileWiner), pool, Vector2.Zero, BannerSize);
        var banner = root.SceneObject.AddComponent<BattlePileWiner>();
        // `GetPopTween` uses this local position for both moving parts, each within its own slot,
        // and `PoPPos` stays at zero. The body thus slides from 48 to 0, and the bonus plate,
        // whose slot is at -74, from -26 to -74.
        banner.StartPos = Placed<RectTransform>("StartPos", root.Transform, new Vector2(0, 48), Vector2.Zero).Transform;

        var bgSlot = Slot(root.Transform, "BodySlot", Vector2.Zero);
        var body = Panel("BG", bgSlot, Vector2.Zero, BannerSize - new Vector2(6, 6), new Color(0.12f, 0.08f, 0.02f, 0.96f));
        body.IsRaycastTarget = false;
        // The body is 204 high, so its top edge is at 102; a trim 4 high centred on 100 ends
        // exactly there.
        Panel("Trim", body.Transform, new Vector2(0, BannerSize.Y / 2 - 5), new Vector2(BannerSize.X - 6, 4), FrameColor).IsRaycastTarget = false;
        banner.BG = body.Transform;

        // Face, name and captions are children of the body, so they slide in with it and need no
        // slots.
        var face = Placed<RectTransform>("AvatarFace", body.Transform, new Vector2(0, 46), new Vector2(60, 60));
        face.Transform.LocalScale = new Vector3(FaceScale * 1.3f, FaceScale * 1.3f, 1);
        banner.AvatarFace = face.Transform;
        var name = Text("AvatarName", body.Transform, new Vector2(0, -6), new Vector2(160, 26), 18, "");
        name.Font = FontLibrary.BoldFont;
        banner.AvatarName = name;
        // The two captions overlap and both start active; `SetData` leaves one on, according to
        // whether the pile is a purchase.
        banner.BattleInfo = Caption(body.Transform, "BattleInfo", "討伐", BattlePlateColor);
        banner.AuctionInfo = Caption(body.Transform, "AuctionInfo", "獲得", PurchasePlateColor);

        // Hangs from the root instead of the body, so the plate can start 0.05 s later without
        // also being carried by the body's slide.
        var bonusSlot = Slot(root.Transform, "BonusSlot", new Vector2(0, -74));
        var bonus = Panel("Bonus", bonusSlot, Vector2.Zero, new Vector2(110, 40), PurchasePlateColor);
        bonus.IsRaycastTarget = false;
        var number = Text("BonusNum", bonus.Transform, Vector2.Zero, new Vector2(110, 40), 28, "+0");
        number.Font = FontLibrary.BoldFont;
        number.OutlineColor = new Color(0, 0, 0, 1);
        number.OutlineWidth = 2;
        banner.Bonus = bonus.Transform;
        banner.BonusNum = number;
        return banner;
    }

    /// <summary>
    /// Returns the scene object rather than the label, because the banner only switches captions on
    /// and off and does not rewrite their text.
    /// </summary>
    private static SceneObject Caption(Transform parent, string name, string text, Color colour)
    {
        var caption = Text(name, parent, new Vector2(0, -38), new Vector2(160, 30), 22, text);
        caption.Font = FontLibrary.BoldFont;
        caption.Color = colour;
        caption.OutlineColor = new Color(0, 0, 0, 1);
        caption.OutlineWidth = 2;
        return caption.SceneObject;
    }

    private static Image Plate(Transform parent, string name, Vector2 at, Color colour)
    {
        var plate = Panel(name, parent, at, new Vector2(78, 32), colour);
        plate.IsRaycastTarget = false;
        return plate;
    }

    /// <summary>
    /// A holder of zero size that carries a part's place in the layout, leaving the part's own
    /// local position free for the pop, with zero as its resting place.
    /// </summary>
    private static Transform Slot(Transform parent, string name, Vector2 at) => Placed<RectTransform>(name, parent, at, Vector2.Zero).Transform;
}
