/*
 * Assembles the match screen in code and hands back the MatchController that drives it. Build
 * creates the canvas and the controller, then lays out the header, the deck slots, the duel-type
 * chooser, the waiting panel and the options, storing the widgets the controller works with in its
 * members and passing its methods to the buttons as click handlers. Slot makes one deck tile for
 * the grid. Nothing built is kept here between calls.
 */
using System.Numerics;
using Orvalen.Deck;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;
using static Orvalen.Shell.ScreenBuilder;

namespace Orvalen.Lobby;

/// <summary>The matchmaking screen's scene "Match": rank and ranked period, nine deck slots, the duel-type chooser and the waiting panel.</summary>
public static class MatchScene
{
    /// <summary>
    /// A prefix: Slot appends the zero-based index, so the first tile is named DuelSelectDeck0.
    /// </summary>
    public const string SlotName = "DuelSelectDeck";
    public const string CasualName = "CasualButton";
    public const string RankName = "RankButton";
    public const string WaitingName = "WaittingScreen";
    public const string TypeSelectName = "BattleTypeSelect";

    /// <summary>The shipped picture of the waiting panel's spinner.</summary>
    public const string SpinnerPath = "Sprites/match_spinner";

    private static readonly Color panelColor = new(0.1f, 0.12f, 0.2f, 0.96f);
    private static readonly Color waitingColor = new(0.1f, 0.12f, 0.2f, 1f);
    private static readonly Color slotColor = new(0.18f, 0.22f, 0.3f, 1f);

    public static MatchController Build()
    {
        var canvas = Canvas("MatchCanvas", 0);
        var screen = canvas.Transform;
        Fill("Background", screen, LobbyScene.Background).IsRaycastTarget = false;
        // The controller sits on its own object outside the canvas, and must exist before the
        // buttons, because they take its instance methods as handlers.
        var controller = new SceneObject(nameof(MatchController)).AddComponent<MatchController>();
        controller.OwnsStart = true;

        Text("RankLabel", screen, new Vector2(-500, 315), new Vector2(160, 40), 24, Localization.Get("ランク"));
        controller.MyRank = Text("MyRank", screen, new Vector2(-400, 315), new Vector2(80, 40), 30);
        controller.RankMonthText = Text("RankMonth", screen, new Vector2(-150, 315), new Vector2(220, 40), 24);
        controller.RankDateText = Text("RankDate", screen, new Vector2(200, 315), new Vector2(420, 40), 22);
        Button("LobbyButton", screen, new Vector2(-520, -315), new Vector2(200, 56), Localization.Get("ロビーへ"), controller.OnButtonGoLobby, QuietButtonColor);
        Button("DeckSelectButton", screen, new Vector2(520, -315), new Vector2(200, 56), Localization.Get("デッキ選択"), controller.OnGoDeckSelect, QuietButtonColor);

        var slots = new DuelSelectDeck?[MatchController.ONE_PAGE_MAX];
        // Three columns, filled row by row: i % 3 - 1 gives -1, 0 or 1 and i / 3 is the row. Slot
        // 5 lands at x = 1 * 380 and y = 170 - 1 * 150 = 20. Tiles of 360 by 130 leave a gap of 20
        // both ways.
        for (var i = 0; i < slots.Length; i++)
            slots[i] = Slot(screen, i, new Vector2((i % 3 - 1) * 380, 170 - i / 3 * 150));
        controller.DuelSelectDecks = slots;

        var chooser = Panel(TypeSelectName, screen, new Vector2(0, -40), new Vector2(700, 300), panelColor);
        Text("TypeHeading", chooser.Transform, new Vector2(0, 100), new Vector2(640, 50), 30, Localization.Get("対戦の種類を選んでください"));
        controller.CasualButton = Button(CasualName, chooser.Transform, new Vector2(-160, 0), new Vector2(260, 80), Localization.Get("カジュアル"), controller.OnButtonCasual);
        controller.RankButton = Button(RankName, chooser.Transform, new Vector2(160, 0), new Vector2(260, 80), Localization.Get("ランク戦"), controller.OnButtonRank);
        Button("TypeBack", chooser.Transform, new Vector2(0, -100), new Vector2(200, 56), Localization.Get("戻る"), controller.OnBackDeckSelect, QuietButtonColor);
        controller.BattleTypeSelect = chooser.SceneObject;
        chooser.SceneObject.SetActive(false);

        var waiting = Panel(WaitingName, screen, Vector2.Zero, new Vector2(1280, 720), waitingColor);
        var w = waiting.Transform;
        Text("WaittingText", w, new Vector2(0, 300), new Vector2(800, 50), 34, Localization.Get("対戦相手を探しています"));
        controller.WaittingStageImage = Panel("StageImage", w, new Vector2(-300, 120), new Vector2(480, 240), Color.White);
        Text("StageLabel", w, new Vector2(80, 200), new Vector2(200, 40), 24, Localization.Get("ステージ"), TextAnchor.MiddleLeft);
        controller.WaitingStageName = Text("StageName", w, new Vector2(330, 200), new Vector2(300, 40), 24, "", TextAnchor.MiddleLeft);
        Text("TurnLabel", w, new Vector2(80, 150), new Vector2(200, 40), 24, Localization.Get("ターン数"), TextAnchor.MiddleLeft);
        controller.WaitingMaxTurn = Text("MaxTurn", w, new Vector2(330, 150), new Vector2(300, 40), 24, "", TextAnchor.MiddleLeft);
        Text("WinLabel", w, new Vector2(80, 100), new Vector2(200, 40), 24, Localization.Get("勝利条件"), TextAnchor.MiddleLeft);
        // Placed at 60 with a height of 120, its top edge is at 120, level with that of WinLabel
        // (100 + 20); UpperLeft makes longer conditions run downwards from there.
        controller.WaitingWinCond = Text("WinCond", w, new Vector2(330, 60), new Vector2(300, 120), 22, "", TextAnchor.UpperLeft);
        controller.WaittingRose = Panel("Spinner", w, new Vector2(-80, -90), new Vector2(64, 64), ButtonColor);
        // Matches only a non-null result with at least one sprite and takes the first. Otherwise
        // the spinner stays a plain square in ButtonColor; with a picture the tint turns white so
        // that its own colours show.
        if (GameHost.Current.Resources.LoadSprites(SpinnerPath) is [var spinner, ..])
        {
            controller.WaittingRose.Sprite = spinner;
            controller.WaittingRose.Color = Color.White;
        }
        controller.WaittingTime = Text("WaitTime", w, new Vector2(60, -90), new Vector2(200, 50), 36, "00:00");
        controller.WaitingTipsTitle = Text("TipsTitle", w, new Vector2(0, -180), new Vector2(1000, 40), 26);
        controller.WaitingTips = Text("Tips", w, new Vector2(0, -240), new Vector2(1100, 80), 22);
        controller.CloseWaitingButton = Button("CloseWaitingButton", w, new Vector2(520, -315), new Vector2(200, 56), Localization.Get("キャンセル"), controller.CloseWaitingHandler, QuietButtonColor);
        controller.WaittingScreen = waiting.SceneObject;

        // Declared before the button so the click handler can capture the variable. The handler
        // reads it at click time, when the panel assigned below is there; until then ?. makes a
        // click do nothing.
        OptionManager? options = null;
        Button("OptionButton", screen, new Vector2(520, 260), new Vector2(200, 48), Localization.Get("オプション"), () => options?.OpenOption(), QuietButtonColor);
        options = OptionPanel.Build(screen);
        return controller;
    }

    /// <summary>
    /// Makes one tile: the frame carries both the DuelSelectDeck and the Button, while name and
    /// faces hang under ExistDeck, so the deck's contents can be hidden without hiding the tile.
    /// </summary>
    private static DuelSelectDeck Slot(Transform parent, int index, Vector2 at)
    {
        var frame = Panel(SlotName + index, parent, at, new Vector2(360, 130), slotColor);
        var slot = frame.SceneObject.AddComponent<DuelSelectDeck>();
        var button = frame.SceneObject.AddComponent<Button>();
        button.TargetGraphic = frame;
        button.OnClick.AddListener(slot.OnSelectDeck);
        slot.DeckButton = button;
        var exist = Placed<RectTransform>("ExistDeck", frame.Transform, Vector2.Zero, new Vector2(360, 130));
        slot.ExistDeck = exist.SceneObject;
        slot.DeckName = Text("DeckName", exist.Transform, new Vector2(0, 40), new Vector2(340, 36), 22);
        // Faces sit at x = -90, 0 and 90, which leaves 18 between pictures 72 wide. CharaImgs is
        // written by index, so it must already have room for three.
        for (var f = 0; f < 3; f++)
            slot.CharaImgs[f] = Panel("Face" + f, exist.Transform, new Vector2((f - 1) * 90, -18), new Vector2(72, 72), Color.White);
        frame.SceneObject.SetActive(false);
        return slot;
    }
}
