/*
 * Builds the object tree of the result screen and wires it into a BattleResult component, which
 * later shows, moves and fills it. Build(BattleLayout) hands that component to the duel controller
 * and places it among the canvas's children; Build(Transform) makes the tree, with private helpers
 * for the larger regions. The order of creation matters, because later siblings show over earlier
 * ones. The helpers store the pieces in fields that BattleResult, its boards and its gauges work
 * through. Nothing moves here: moving pieces are left off screen, and others inactive or
 * transparent, ready for the tweens. GeneratedFace is independent of the tree and draws a coloured
 * square from a character id.
 */
using System.Globalization;
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Backend;
using Orvalen.Models;
using Orvalen.Shell;
using static Orvalen.Shell.ScreenBuilder;

namespace Orvalen.Battle;

/// <summary>
/// The result screen's part of the duel scene, built hidden under "BattleUICanvas" ahead of the balloon (and the
/// tutorial's overlay after it), so the tutorial's closing talk and deck choice show over it. Canvas units from
/// the centre of 1280 × 720.
/// </summary>
internal static class BattleResultPart
{
    /// <summary>
    /// These name scene objects and are not captions; the visible texts are phrase keys put through
    /// Localization.Get.
    /// </summary>
    public const string NextName = "ResultNextButton";
    public const string ShareName = "ResultShareButton";
    public const string LobbyName = "ResultLobbyButton";
    public const string MatchName = "ResultMatchButton";
    public const string PostName = "SharePostButton";
    public const string CancelName = "ShareCancelButton";
    public const string ToggleName = "NamelessCheck";

    /// <summary>Where the ranking rows' staircase starts: with its boards 128 apart the staircase stays centred for any count.</summary>
    public const float BoardsX = -192f;

    /// <summary>
    /// Out of sight to the right. A ranking row sits under a parent at -192, so its centre starts
    /// at 1408 and its left edge at 1108, past the screen's edge at 640. The player's board, 1000
    /// wide, starts with its left edge at 1100.
    /// </summary>
    public const float BoardStartX = 1600f;

    /// <summary>
    /// Rows are 112 apart vertically, so a height of 96 leaves a gap of 16; a height above 112
    /// would make neighbouring rows overlap.
    /// </summary>
    public static readonly Vector2 BoardSize = new(600, 96);

    private static readonly Color boardColor = new(0.07f, 0.08f, 0.14f, 0.92f);
    private static readonly Color goldColor = new(0.95f, 0.78f, 0.3f, 1f);
    private static readonly Color barBackColor = new(0.16f, 0.17f, 0.24f, 1f);
    private static readonly Color barColor = new(0.3f, 0.75f, 1f, 1f);
    private static readonly Color rankBarColor = new(0.95f, 0.6f, 0.25f, 1f);

    /// <summary>
    /// GeneratedFace takes the index modulo this array's length, so adding or removing a colour
    /// needs no other edit but changes which colour many ids get.
    /// </summary>
    private static readonly Color[] facePalette =
    [
        new(0.8f, 0.35f, 0.35f, 1f), new(0.35f, 0.65f, 0.85f, 1f), new(0.4f, 0.75f, 0.45f, 1f),
        new(0.85f, 0.75f, 0.35f, 1f), new(0.6f, 0.45f, 0.85f, 1f),
    ];

    /// <summary>
    /// Does nothing when the layout has no canvas or no controller, in which case controller.result
    /// keeps its earlier value.
    /// </summary>
    public static void Build(BattleLayout layout)
    {
        if (layout.UICanvas is not { } canvas || layout.Controller is not { } controller) return;
        var result = Build(canvas);
        controller.result = result;
        // Ahead of the balloon: the tutorial's talk and deck choice, built after it, show over the result.
        var talk = canvas.Children.FirstOrDefault(c => c.SceneObject.Name == CharaTalk.ObjectName);
        // Taking the balloon's own index puts the result directly before it. With no balloon in
        // the canvas, the result stays where it was created.
        if (talk is not null) result.Transform.SetSiblingIndex(talk.GetSiblingIndex());
    }

    /// <summary>
    /// Makes the whole screen under the given canvas without needing a controller. The root is
    /// switched off only at the end, and BattleResult.GetBeginResult switches it on.
    /// </summary>
    public static BattleResult Build(Transform canvas)
    {
        var root = Placed<RectTransform>(BattleResult.ObjectName, canvas, Vector2.Zero, new Vector2(1280, 720));
        var result = root.SceneObject.AddComponent<BattleResult>();
        var t = root.Transform;

        // Stays inactive until CaptureResultBG has given it the still and faded it to zero, so no
        // empty picture flashes up. As the first child it lies behind everything else.
        var bg = Placed<RawImage>("ResultBG", t, Vector2.Zero, new Vector2(1280, 720));
        bg.IsRaycastTarget = false;
        bg.SceneObject.SetActive(false);
        result.ResultBG = bg;

        // A dark veil between the still and the boards, switched on by the first callback of
        // GetBeginResult. It takes no raycasts, so it cannot swallow clicks.
        var effect = Panel("ScreenEffect", t, Vector2.Zero, new Vector2(1280, 720), new Color(0.02f, 0.02f, 0.06f, 0.55f));
        effect.IsRaycastTarget = false;
        effect.SceneObject.SetActive(false);
        result.ScreenEffect = effect.SceneObject;

        BuildClearBand(result, t);
        BuildHeader(result, t);
        // A sizeless parent that shifts the rows by BoardsX. With four rows RowX gives 0, 128, 256
        // and 384, which become -192, -64, 64 and 192; with two it gives 128 and 256, which become
        // -64 and 64.
        var boards = Placed<RectTransform>("ResultBoards", t, new Vector2(BoardsX, 0), Vector2.Zero).Transform;
        // The count matches the four-element board and name arrays of BattleResult. A board left
        // unbuilt would have no transform, and its slides would be empty sequences.
        for (var i = 0; i < 4; i++) BuildRow(result, boards, i);
        BuildPlayerBoard(result, t);

        // The indexes are a contract with BattleResult: 0 is next, 1 and 2 are the ways out. Next
        // and rematch share one place, which works because next fades out in the first 0.2 s of
        // BeginPlayerResult and the ways out come in later.
        result.backButton[0] = Control(result, t, NextName, new Vector2(500, -300), "次へ", result.GoToNext);
        result.backButton[1] = Control(result, t, LobbyName, new Vector2(260, -300), "ロビーへ", result.GoToLobby);
        result.backButton[2] = Control(result, t, MatchName, new Vector2(500, -300), "もう一度対戦", result.GoToMatch);
        // Inactive until the last callback of the ranking sequence, so that sharing is offered
        // only once the boards are in.
        var share = Button(ShareName, t, new Vector2(-500, -300), new Vector2(200, 64), Localization.Get("シェア"), result.ShareButtonClicked, QuietButtonColor);
        share.SceneObject.SetActive(false);
        result.shareButton = share;

        // Unlike the decorative panels it keeps its raycasts, since its task is to stop clicks.
        // Built after the controls and before the share panel, it covers the former and leaves the
        // latter usable.
        var blocker = Panel("DontTouch", t, Vector2.Zero, new Vector2(1280, 720), new Color(0, 0, 0, 0.5f));
        blocker.SceneObject.SetActive(false);
        result.DontTouch = blocker;
        BuildSharePanel(result, t);

        root.SceneObject.SetActive(false);
        return result;
    }

    /// <summary>
    /// The band waits at x 1500 with its left edge at 860, off screen. GetStageClearTween moves the
    /// transform of the BattleEffectPlayer itself, so that component must sit on the band for the
    /// strip and title to travel along.
    /// </summary>
    private static void BuildClearBand(BattleResult result, Transform t)
    {
        var band = Placed<RectTransform>("ClearEffect", t, new Vector2(1500, 120), new Vector2(1280, 150));
        var back = Panel("Band", band.Transform, Vector2.Zero, new Vector2(1280, 150), new Color(0.1f, 0.06f, 0.02f, 0.85f));
        back.IsRaycastTarget = false;
        var edge = Panel("BandEdge", band.Transform, new Vector2(0, -70), new Vector2(1280, 8), goldColor);
        edge.IsRaycastTarget = false;
        var title = Text("StageClearText", band.Transform, Vector2.Zero, new Vector2(1200, 130), 92, "STAGE CLEAR");
        title.Font = FontLibrary.BoldFont;
        title.Color = goldColor;
        result.clearEffect = band.SceneObject.AddComponent<BattleEffectPlayer>();
    }

    /// <summary>
    /// At y 500 the header's lower edge is at 464, above the screen's top at 360. The placing,
    /// startPos and BattleResultBoard.HeaderOutY all use that height, so change them together.
    /// </summary>
    private static void BuildHeader(BattleResult result, Transform t)
    {
        var header = Panel("Battle_ResultDuel_resultbase", t, new Vector2(0, 500), new Vector2(760, 72), boardColor);
        header.IsRaycastTarget = false;
        Edge(header.Transform, new Vector2(760, 72));
        var title = Text("ResultTitle", header.Transform, Vector2.Zero, new Vector2(720, 64), 40, "RESULT");
        title.Font = FontLibrary.BoldFont;
        title.Color = goldColor;
        var b = result.Battle_ResultDuel_resultbase;
        b.board = header.Transform;
        b.startPos = new Vector3(0, 500, 0);
        b.endPos = new Vector3(0, 280, 0);
    }

    /// <summary>
    /// Row i sits at y 170, 58, -54 or -166. The rank number is fixed here by position, while name,
    /// points and face are filled later by SetParam.
    /// </summary>
    private static void BuildRow(BattleResult result, Transform boards, int i)
    {
        var y = 170 - 112 * i;
        var panel = Panel($"Battle_ResultDuel{i}", boards, new Vector2(BoardStartX, y), BoardSize, boardColor);
        panel.IsRaycastTarget = false;
        Edge(panel.Transform, BoardSize);
        var p = panel.Transform;
        var rank = Text("Rank", p, new Vector2(-262, 0), new Vector2(64, 80), 48, (i + 1).ToString(CultureInfo.InvariantCulture));
        rank.Font = FontLibrary.BoldFont;
        rank.Color = goldColor;
        var face = FaceFrame(p, new Vector2(-180, 0), 84);
        var name = Text("Name", p, new Vector2(-10, 14), new Vector2(230, 40), 26, "", TextAnchor.MiddleLeft);
        name.Font = FontLibrary.BoldFont;
        var points = Text("SherdPoint", p, new Vector2(180, 12), new Vector2(150, 56), 40, "0", TextAnchor.MiddleRight);
        points.Font = FontLibrary.BoldFont;
        var pts = Text("Point", p, new Vector2(180, -28), new Vector2(150, 28), 22, "0 pts", TextAnchor.MiddleRight);
        pts.Color = new Color(0.75f, 0.8f, 0.9f, 1f);
        var board = result.Battle_ResultDuels[i];
        board.board = p;
        board.name = name;
        board.sherdPoint = points;
        board.point = pts;
        board.avatar = face;
        board.startPos = new Vector3(BoardStartX, y, 0);
        // The x of 0 is never used by a row's slides: the entrance takes x from RowX and the exit
        // from OutX. Only y and z count.
        board.endPos = new Vector3(0, y, 0);
        // The same label is also registered here so that setOtherAvatarName can hide it for a
        // shared picture.
        result.BattleResultAvatarNames[i] = name;
    }

    /// <summary>A framed window showing the face part of a merged avatar picture.</summary>
    private static AvatarImage FaceFrame(Transform parent, Vector2 at, float side)
    {
        var frame = Panel("FaceFrame", parent, at, new Vector2(side, side), new Color(0.2f, 0.22f, 0.3f, 1f));
        frame.IsRaycastTarget = false;
        frame.SceneObject.AddComponent<RectMask>();
        var holder = Placed<RectTransform>("Avatar", frame.Transform, Vector2.Zero, new Vector2(600, 600));
        // The merged picture is 600 square with the face 134 square around (302, 397) from its lower left.
        var scale = side / 134f;
        // For a side of 84 the scale is about 0.627, so the picture becomes about 376 wide and the
        // mask cuts it to the face. The face lies (2, 97) from the picture's centre (300, 300),
        // hence the shift of about (-1.3, -60.8) to centre it.
        holder.Transform.LocalScale = new Vector3(scale, scale, 1);
        holder.Transform.LocalPosition = new Vector3(-2 * scale, -97 * scale, 0);
        return holder.SceneObject.AddComponent<AvatarImage>();
    }

    /// <summary>
    /// Gauges 0 to 2 are the characters, at y 170, 60 and -50; gauge 3 is the rank, at -180. The
    /// rank panel is built last so that it shows over the gauges.
    /// </summary>
    private static void BuildPlayerBoard(BattleResult result, Transform t)
    {
        var size = new Vector2(1000, 500);
        var panel = Panel("BattlePlayerBoard", t, new Vector2(BoardStartX, 20), size, boardColor);
        panel.IsRaycastTarget = false;
        Edge(panel.Transform, size);
        var board = result.battlePlayerBoard;
        board.board = panel.Transform;
        for (var k = 0; k < 3; k++) BuildGauge(board.resultPointGauge[k], panel.Transform, 170 - 110 * k, rank: false);
        BuildGauge(board.resultPointGauge[3], panel.Transform, -180, rank: true);
        BuildRankPanel(board.resultPointGauge[3], panel.Transform);
    }

    /// <summary>
    /// Fills one gauge's references. A rank gauge gets a caption in place of the face and has no
    /// gain text, so faceImage and getExpText are not assigned for it here.
    /// </summary>
    private static void BuildGauge(ResultPointGauge g, Transform board, float y, bool rank)
    {
        var row = Placed<RectTransform>(rank ? "RankGauge" : "CharaGauge", board, new Vector2(0, y), new Vector2(960, 100));
        var r = row.Transform;
        g.Root = row.SceneObject;
        if (rank)
        {
            var caption = Text("RankCaption", r, new Vector2(-400, 0), new Vector2(140, 60), 30, "RANK");
            caption.Font = FontLibrary.BoldFont;
            caption.Color = goldColor;
        }
        else
        {
            var face = Placed<Image>("Face", r, new Vector2(-420, 0), new Vector2(84, 84));
            face.IsRaycastTarget = false;
            g.faceImage = face;
            Text("LvCaption", r, new Vector2(-340, 18), new Vector2(60, 28), 22, "Lv").Color = goldColor;
        }
        var lv = Text("Lv", r, new Vector2(rank ? -300 : -320, -8), new Vector2(80, 56), 44, "1");
        lv.Font = FontLibrary.BoldFont;
        g.lvText = lv;
        // The back is 8 wider and 8 higher than the full bar, which leaves a rim of 4 on each
        // side.
        var back = Panel("GaugeBack", r, new Vector2(-20, 0), new Vector2(g.gaugeWidth + 8, 32), barBackColor);
        back.IsRaycastTarget = false;
        var bar = Panel("Gauge", back.Transform, new Vector2(-g.gaugeWidth / 2, 0), new Vector2(0, 24), rank ? rankBarColor : barColor);
        bar.IsRaycastTarget = false;
        var rect = bar.SceneObject.GetComponent<RectTransform>()!;
        // With the pivot on its left edge and its place at minus half the gauge's width, the bar
        // starts empty and grows rightwards when its width is raised. A centred pivot would make
        // it grow both ways.
        rect.Pivot = new Vector2(0, 0.5f);
        g.gaugeImage = bar;

        var mark = Placed<RectTransform>("LvUpHome", r, new Vector2(-20, 34), new Vector2(g.gaugeWidth, 36));
        var lvUp = Text("LvUp", mark.Transform, Vector2.Zero, new Vector2(260, 36), 30, rank ? "RANK UP" : "LEVEL UP");
        lvUp.Font = FontLibrary.BoldFont;
        lvUp.Color = goldColor;
        lvUp.SceneObject.SetActive(false);
        g.LvUpObj = lvUp.SceneObject;
        var glow = Panel("LevelUpEffect", r, new Vector2(-20, 0), new Vector2(g.gaugeWidth + 40, 52), new Color(1f, 0.9f, 0.45f, 0.35f));
        glow.IsRaycastTarget = false;
        glow.SceneObject.SetActive(false);
        g.LevelUpEffect = glow.SceneObject;

        if (!rank)
        {
            var gain = Text("GetExp", r, new Vector2(290, 0), new Vector2(140, 48), 32, "+0", TextAnchor.MiddleRight);
            gain.Font = FontLibrary.BoldFont;
            gain.Color = new Color(0.55f, 1f, 0.6f, 1f);
            g.getExpText = gain;
        }
        Text("NextCaption", r, new Vector2(420, 18), new Vector2(120, 24), 18, rank ? "PT" : "NEXT").Color = new Color(0.7f, 0.74f, 0.84f, 1f);
        var next = Text("NextExp", r, new Vector2(420, -10), new Vector2(120, 40), 28, "0");
        g.nextExpText = next;
    }

    /// <summary>
    /// The glow is 40 larger than the panel each way, so a rim of 20 shows around it; the panel is
    /// opaque and hides the rest. The panel starts both inactive and at alpha 0, so showing it
    /// takes both changes.
    /// </summary>
    private static void BuildRankPanel(ResultPointGauge g, Transform board)
    {
        // The effect is a glow around the panel, behind it.
        var glow = Panel("RankUpEffect", board, Vector2.Zero, new Vector2(480, 300), new Color(1f, 0.85f, 0.3f, 0.55f));
        glow.IsRaycastTarget = false;
        glow.SceneObject.SetActive(false);
        g.RankUpEffect = glow.SceneObject;
        var panel = Panel("RankUpDownBoard", board, Vector2.Zero, new Vector2(440, 260), new Color(0.04f, 0.05f, 0.1f, 1f));
        Edge(panel.Transform, new Vector2(440, 260));
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        g.rankUpDownBoard = group;
        Text("RankUpDownCaption", panel.Transform, new Vector2(0, 90), new Vector2(400, 40), 30, "RANK").Color = goldColor;
        var num = Text("RankUpDownNum", panel.Transform, new Vector2(-50, -10), new Vector2(200, 140), 110, "");
        num.Font = FontLibrary.BoldFont;
        g.rankUpDownNum = num;
        // Both marks occupy the same spot and start inactive, so at most one should be switched on
        // at a time.
        g.rankUpMark = Mark(panel.Transform, "RankUpMark", "UP", new Color(0.3f, 0.8f, 0.4f, 1f));
        g.rankDownMark = Mark(panel.Transform, "RankDownMark", "DOWN", new Color(0.85f, 0.3f, 0.3f, 1f));
        panel.SceneObject.SetActive(false);
    }

    private static Image Mark(Transform panel, string name, string word, Color color)
    {
        var mark = Panel(name, panel, new Vector2(120, -10), new Vector2(120, 90), color);
        mark.IsRaycastTarget = false;
        Text("Word", mark.Transform, Vector2.Zero, new Vector2(116, 80), 34, word).Font = FontLibrary.BoldFont;
        mark.SceneObject.SetActive(false);
        return mark;
    }

    /// <summary>
    /// Starts transparent and deaf to input, the same state BattleResult.Hide sets. Fading in alone
    /// does not make it clickable; BattleResult.Usable does that once the fade has ended.
    /// </summary>
    private static CanvasGroup Control(BattleResult result, Transform t, string name, Vector2 at, string key, Action onClick)
    {
        var button = Button(name, t, at, new Vector2(220, 64), Localization.Get(key), onClick);
        var group = button.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        _ = result;
        return group;
    }

    /// <summary>
    /// Two layers with separate tasks: the holder is switched on and off, while the inner panel
    /// slides between SharePanelBasePositionY and 0. At -720 the panel's top edge is at -570, below
    /// the screen's bottom at -360.
    /// </summary>
    private static void BuildSharePanel(BattleResult result, Transform t)
    {
        var holder = Placed<RectTransform>("SharePanel", t, Vector2.Zero, new Vector2(1280, 720));
        var panel = Panel("SharePanelRect", holder.Transform, new Vector2(0, result.SharePanelBasePositionY), new Vector2(560, 300), boardColor with { A = 1 });
        Edge(panel.Transform, new Vector2(560, 300));
        var p = panel.Transform;
        Text("ShareTitle", p, new Vector2(0, 110), new Vector2(520, 44), 30, Localization.Get("リザルトをシェア")).Font = FontLibrary.BoldFont;
        var box = Panel(ToggleName, p, new Vector2(-170, 30), new Vector2(44, 44), QuietButtonColor);
        var check = Panel("Checkmark", box.Transform, Vector2.Zero, new Vector2(28, 28), goldColor);
        check.IsRaycastTarget = false;
        var toggle = box.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        toggle.IsOn = false;
        // The tick is hidden by hand to agree with the toggle's initial off state, in which names
        // are shown.
        check.Enabled = false;
        Text("NamelessLabel", p, new Vector2(40, 30), new Vector2(360, 44), 26, Localization.Get("他のプレイヤー名を隠す"), TextAnchor.MiddleLeft);
        Button(PostName, p, new Vector2(-120, -80), new Vector2(200, 64), Localization.Get("投稿"), result.PostScreenShot);
        Button(CancelName, p, new Vector2(120, -80), new Vector2(200, 64), Localization.Get("キャンセル"), result.ShareCanceled, QuietButtonColor);
        result.NamelessCheck = toggle;
        result.SharePanel = holder.SceneObject;
        result.SharePanelRect = panel.SceneObject.GetComponent<RectTransform>();
        holder.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Draws a strip 4 high flush with the parent's bottom: for a height of 96 its centre is at
    /// -46, spanning -48 to -44. The size passed must be the parent's own.
    /// </summary>
    private static void Edge(Transform parent, Vector2 size)
    {
        var line = Panel("Edge", parent, new Vector2(0, -size.Y / 2 + 2), new Vector2(size.X, 4), goldColor);
        line.IsRaycastTarget = false;
    }

    /// <summary>A framed coloured square for a character without a picture.</summary>
    public static Sprite GeneratedFace(int charaId)
    {
        // The unsigned casts keep the index in range for negative ids: -1 becomes 4294967295,
        // which gives 0, whereas a signed remainder would be -1 and throw. Id 7 gives 2, so ids
        // five apart share a colour.
        var fill = facePalette[(int)((uint)charaId % (uint)facePalette.Length)];
        return Frame("face" + charaId.ToString(CultureInfo.InvariantCulture), fill, goldColor, 64, 3);
    }
}

/// <summary>The faces the gauges fall back on.</summary>
internal static class ResultFaces
{
    public static Sprite Generated(int charaId) => BattleResultPart.GeneratedFace(charaId);
}
