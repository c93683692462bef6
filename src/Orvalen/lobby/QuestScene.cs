/*
 * Lays out the two quest screens in code and wires them to their controllers. Each public builder
 * makes a canvas, puts the controller on an object of its own, fills in the controller's fields
 * with the parts it will change, and returns it. The controller comes before the buttons, because
 * their clicks are bound to its methods. Private helpers supply the stacked lists, the tappable
 * images and the one chapter and character panel that are built here. Sibling order matters
 * throughout: what is added later is drawn over what came before.
 */
using System.Numerics;
using Orvalen.Deck;
using Orvalen.Engine;
using Orvalen.Shell;
using static Orvalen.Shell.ScreenBuilder;

namespace Orvalen.Lobby;

/// <summary>
/// The quest screens' scenes: "Quest" (the quest list with the chosen quest's description) and "QuestChara" (the
/// characters and the quest deck, and the chapter list that slides in from the right with the chosen chapter's details).
/// </summary>
public static class QuestScene
{
    public const string QuestPanelName = "QuestPanel";
    public const string CharaPanelName = "QuestCharaPanel";
    public const string StagePanelName = "QuestStagePanel";

    /// <summary>
    /// Used both for the panel faces and for the middle of a chapter's selection mark. The two must
    /// stay the same colour, or the mark would look like a filled box instead of a rim.
    /// </summary>
    private static readonly Color panelColor = new(0.2f, 0.26f, 0.36f, 1f);
    private static readonly Color charaColor = new(0.28f, 0.3f, 0.4f, 1f);
    private static readonly Color detailColor = new(0.08f, 0.1f, 0.14f, 0.92f);
    private static readonly Color selectedColor = new(0.95f, 0.8f, 0.3f, 1f);
    private static readonly Color clearColor = new(0.4f, 0.85f, 0.5f, 1f);

    /// <summary>Where the chapter list and the details wait while the characters show: off the right edge.</summary>
    public const float StageViewHomeX = 1000f, StageCaptionHomeX = 1500f;

    /// <summary>
    /// The returned controller has its panel, labels and select button set, and needs them before
    /// its OnStart runs: with QuestPanel null, OnStart would list no quests at all.
    /// </summary>
    public static QuestController BuildQuest()
    {
        var screen = Canvas("QuestCanvas", 0).Transform;
        Fill("Background", screen, LobbyScene.Background).IsRaycastTarget = false;
        var controller = new SceneObject(nameof(QuestController)).AddComponent<QuestController>();
        Text("Heading", screen, new Vector2(0, 315), new Vector2(800, 60), 36, Localization.Get("クエスト"));
        Button("BackButton", screen, new Vector2(-520, 315), new Vector2(200, 56), Localization.Get("戻る"), controller.GoToLobby, QuietButtonColor);

        // Tall enough for five quests: five panels of 96 and four gaps of 14 take 536 of the 540
        // units. A sixth would need 646.
        var list = List("QuestList", screen, new Vector2(-300, -20), new Vector2(560, 540));
        // This one panel is also the model for the rest. With three quests,
        // QuestController.OnStart fills it with the first and instantiates two copies under the
        // same parent, so it has to sit directly in the list for the copies to be stacked with it.
        var face = Panel(QuestPanelName, list, Vector2.Zero, new Vector2(540, 96), panelColor);
        var panel = face.SceneObject.AddComponent<QuestPanel>();
        panel.Title = Text("Title", face.Transform, new Vector2(0, 16), new Vector2(510, 40), 28);
        panel.SubTitle = Text("SubTitle", face.Transform, new Vector2(0, -24), new Vector2(510, 30), 20);
        // The panel is passed as the listener's argument, so the static lambda captures nothing. A
        // tap on a panel that has no quest yet does nothing.
        Tappable(face).OnClick.AddListener(panel, static p => p.SelectQuestPanel());
        controller.QuestPanel = panel;

        var details = Panel("QuestDetails", screen, new Vector2(330, 10), new Vector2(540, 420), detailColor);
        details.IsRaycastTarget = false;
        controller.QuestTitle = Text("QuestTitle", details.Transform, new Vector2(0, 165), new Vector2(500, 50), 30);
        controller.QuestContent = Text("QuestContent", details.Transform, new Vector2(0, 0), new Vector2(500, 260), 22, "", TextAnchor.UpperLeft);
        var select = Button("SelectButton", screen, new Vector2(330, -260), new Vector2(300, 72), Localization.Get("選択"), controller.GoToQuestChara);
        // Hidden until SelectQuest has set the player's quest, so the character screen can't be
        // entered from here without one.
        select.SceneObject.SetActive(false);
        controller.SelectButton = select.SceneObject;
        return controller;
    }

    public static QuestCharaController BuildQuestChara()
    {
        var screen = Canvas("QuestCharaCanvas", 0).Transform;
        Fill("Background", screen, LobbyScene.Background).IsRaycastTarget = false;
        var controller = new SceneObject(nameof(QuestCharaController)).AddComponent<QuestCharaController>();

        // The sliding views first, so the heading and the buttons stay over them.
        var charaView = Placed<RectTransform>("CharaSelectView", screen, new Vector2(0, 70), new Vector2(1100, 380));
        controller.CharaSelectView = charaView.SceneObject;
        // Three character panels fit side by side: 3 x 300 plus two gaps of 40 is 980 of the 1100
        // units. Four would need 1320.
        Stack<HorizontalLayoutGroup>(charaView, TextAnchor.MiddleCenter, 40);
        controller.QuestCharaPanel = CharaPanel(charaView.Transform);

        var caption = Placed<RectTransform>("CharaSelectCaption", screen, new Vector2(0, -240), new Vector2(900, 200));
        controller.CharaSelectCaption = caption.SceneObject;
        controller.CurrentDeck = DeckSelectScene.Slot(caption.Transform, 0, Vector2.Zero, DeckSelectScene.SlotFrame(), quest: true);
        // The arrows differ only in the step they pass, -1 or 1, hence the lambdas instead of a
        // plain method reference.
        Button("DeckLeft", caption.Transform, new Vector2(-260, 0), new Vector2(80, 110), "<", () => controller.ChangeDeck(-1), QuietButtonColor);
        Button("DeckRight", caption.Transform, new Vector2(260, 0), new Vector2(80, 110), ">", () => controller.ChangeDeck(1), QuietButtonColor);

        var stageView = Placed<RectTransform>("StageView", screen, new Vector2(StageViewHomeX, -20), new Vector2(560, 520));
        controller.StageView = stageView.SceneObject;
        Stack<VerticalLayoutGroup>(stageView, TextAnchor.UpperCenter, 12);
        controller.StagePanel = StagePanel(stageView.Transform);

        // The holder has no size and only carries the details along when it moves. They sit 400 to
        // its right, so at home their centre is at 1900 and their left edge at 1670.
        var stageCaption = Placed<RectTransform>("StageCaption", screen, new Vector2(StageCaptionHomeX, -20), Vector2.Zero);
        controller.StageCaption = stageCaption.SceneObject;
        var details = Panel("ChapterDetails", stageCaption.Transform, new Vector2(400, 0), new Vector2(460, 520), detailColor);
        details.IsRaycastTarget = false;
        var d = details.Transform;
        controller.ChapterTitleText = Text("ChapterTitleText", d, new Vector2(0, 220), new Vector2(420, 44), 28);
        controller.ChapterTitleContent = Text("ChapterTitleContent", d, new Vector2(0, 150), new Vector2(420, 80), 20, "", TextAnchor.UpperLeft);
        controller.NoticeContent = Text("NoticeContent", d, new Vector2(0, -20), new Vector2(420, 240), 18, "", TextAnchor.UpperLeft);
        Text("NeedEnergyLabel", d, new Vector2(-70, -215), new Vector2(260, 40), 20, Localization.Get("必要エネルギー"), TextAnchor.MiddleLeft);
        controller.NeedEnergy = Text("NeedEnergy", d, new Vector2(150, -215), new Vector2(100, 40), 26);

        controller.Title = Text("Title", screen, new Vector2(0, 315), new Vector2(700, 56), 34, QuestCharaController.CharaSelectTitle);
        controller.QuestTitle = Text("QuestTitle", screen, new Vector2(0, 268), new Vector2(700, 40), 24);
        Button("BackButton", screen, new Vector2(-520, 315), new Vector2(200, 56), Localization.Get("戻る"), controller.BackButton, QuietButtonColor);
        Button("DeckButton", screen, new Vector2(520, 315), new Vector2(200, 56), Localization.Get("デッキ"), controller.GoToQuestDeckEditor);
        return controller;
    }

    private static Transform List(string name, Transform parent, Vector2 at, Vector2 size)
    {
        var list = Placed<RectTransform>(name, parent, at, size);
        Stack<VerticalLayoutGroup>(list, TextAnchor.UpperCenter, 14);
        return list.Transform;
    }

    // Children at their own sizes, one after another.
    private static void Stack<T>(RectTransform holder, TextAnchor alignment, float spacing)
        where T : LayoutGroup, new()
    {
        // The type argument picks the direction: a horizontal group for the characters, a vertical
        // one for quests and chapters.
        var group = holder.SceneObject.AddComponent<T>();
        group.ChildAlignment = alignment;
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        group.Spacing = spacing;
    }

    private static Button Tappable(Image face)
    {
        // The image must keep its raycast on to receive taps, which is why only decorative images
        // have it switched off in this class.
        var button = face.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        return button;
    }

    private static QuestCharaPanel CharaPanel(Transform parent)
    {
        var face = Panel(CharaPanelName, parent, Vector2.Zero, new Vector2(300, 360), panelColor);
        face.IsRaycastTarget = false;
        var panel = face.SceneObject.AddComponent<QuestCharaPanel>();
        // The picture and the name plate are separate buttons for the same choice. The picture
        // spans -100 to 160 vertically and the plate -171 to -119, so they don't overlap, and the
        // face behind them takes no taps.
        var picture = Panel("Chara", face.Transform, new Vector2(0, 30), new Vector2(260, 260), charaColor);
        panel.Chara = picture;
        panel.CharaImageButton = Tappable(picture);
        panel.CharaImageButton.OnClick.AddListener(panel, static p => p.SelectQuestPanel());
        var plate = Panel("NamePlate", face.Transform, new Vector2(0, -145), new Vector2(280, 52), ButtonColor);
        panel.CharaButton = Tappable(plate);
        panel.CharaButton.OnClick.AddListener(panel, static p => p.SelectQuestPanel());
        panel.Title = Text("Title", plate.Transform, Vector2.Zero, new Vector2(270, 48), 24, QuestCharaPanel.NamePlaceholder);
        // Choosable only once a quest deck with the character is shown.
        panel.CharaButton.Interactable = false;
        // Both buttons call the same method, so they have to be switched together: with only one
        // enabled, half of the panel would not respond.
        panel.CharaImageButton.Interactable = false;
        return panel;
    }

    private static QuestStagePanel StagePanel(Transform parent)
    {
        var face = Panel(StagePanelName, parent, Vector2.Zero, new Vector2(540, 96), panelColor);
        var panel = face.SceneObject.AddComponent<QuestStagePanel>();
        // Four units larger than the panel on each side, while the inner image is two smaller,
        // which leaves a rim six units wide. The labels are added after it, since the inner image
        // would otherwise cover them.
        var selected = Panel("Selected", face.Transform, Vector2.Zero, new Vector2(548, 104), selectedColor);
        selected.IsRaycastTarget = false;
        // The mark is a rim: the panel's own colour covers its middle.
        Panel("Inner", selected.Transform, Vector2.Zero, new Vector2(536, 92), panelColor).IsRaycastTarget = false;
        selected.SceneObject.SetActive(false);
        panel.Selected = selected.SceneObject;
        panel.Title = Text("Title", face.Transform, new Vector2(-30, 16), new Vector2(450, 40), 26, "", TextAnchor.MiddleLeft);
        panel.SubTitle = Text("SubTitle", face.Transform, new Vector2(-30, -24), new Vector2(450, 30), 19, "", TextAnchor.MiddleLeft);
        var clear = Text("Clear", face.Transform, new Vector2(210, 0), new Vector2(100, 40), 22, "CLEAR");
        clear.Color = clearColor;
        clear.SceneObject.SetActive(false);
        panel.Clear = clear.SceneObject;
        Tappable(face).OnClick.AddListener(panel, static p => p.SelectQuestStagePanel());
        return panel;
    }
}
