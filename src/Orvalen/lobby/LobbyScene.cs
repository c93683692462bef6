using System.Numerics;
using Orvalen.Battle;
using AvatarInfo = Orvalen.View.Lobby.AvatarInfo;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;
using Orvalen.View.Lobby;
using static Orvalen.Shell.ScreenBuilder;

namespace Orvalen.Lobby;

/// <summary>
/// The lobby screen's scene "Lobby": the header with name, rank and gems, the avatar, three top characters with
/// their captions, the present badge, the buttons to the other screens, the help panel and the options button
/// with its panel. The figures stand in the world before the lobby's camera, which clears to the background;
/// everything else is on the canvas over them.
/// </summary>
public static class LobbyScene
{
    public const string Name = "Lobby";
    public const string FigureName = "LobbyFigure";
    public const string BadgeName = "PresentBadge";
    public const string CameraName = "LobbyCamera";
    public const string HelpPanelName = "FAQandRule";

    /// <summary>World units per canvas unit of the figures: the camera shows 720 units top to bottom.</summary>
    public const float FigureScale = 110f;

    public static readonly Color Background = new(0.12f, 0.16f, 0.14f, 1f);

    private static readonly Color headerColor = new(0.08f, 0.1f, 0.09f, 0.95f);
    private static readonly Color gemColor = new(0.35f, 0.75f, 0.95f, 1f);
    private static readonly Color redGemColor = new(0.9f, 0.25f, 0.3f, 1f);
    private static readonly Color helpColor = new(0.08f, 0.1f, 0.14f, 0.97f);
    private static readonly Color dimColor = new(0, 0, 0, 0.6f);

    // Gaps between the figures leave the background showing around the screen's middle left.
    private static readonly float[] figureX = [-530, -380, -225];

    /// <summary>Builds the scene; <paramref name="addControls"/> puts a caller's own controls on the screen, under the options panel.</summary>
    public static LobbyController Build(Action<Transform>? addControls = null)
    {
        var camera = new SceneObject(CameraName).AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 360;
        camera.Transform.Position = new Vector3(0, 0, -100);
        camera.NearClipPlane = 1;
        camera.FarClipPlane = 400;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Background;
        Camera.Main = camera;

        var canvas = Canvas("LobbyCanvas", 0);
        var screen = canvas.Transform;
        var controller = new SceneObject(nameof(LobbyController)).AddComponent<LobbyController>();

        var header = Panel("Header", screen, new Vector2(0, 320), new Vector2(1280, 80), headerColor);
        var info = header.SceneObject.AddComponent<AvatarInfo>();
        info.Name = Text("AvatarName", header.Transform, new Vector2(-440, 0), new Vector2(360, 50), 30, "", TextAnchor.MiddleLeft);
        Text("RankLabel", header.Transform, new Vector2(-170, 0), new Vector2(120, 50), 24, Localization.Get("ランク"));
        info.RankNum = Text("RankNum", header.Transform, new Vector2(-90, 0), new Vector2(80, 50), 30);
        Panel("GemIcon", header.Transform, new Vector2(30, 0), new Vector2(28, 28), gemColor).IsRaycastTarget = false;
        info.Gems = Text("Gems", header.Transform, new Vector2(100, 0), new Vector2(110, 50), 28, "", TextAnchor.MiddleLeft);
        Panel("RedGemIcon", header.Transform, new Vector2(190, 0), new Vector2(28, 28), redGemColor).IsRaycastTarget = false;
        info.Rgems = Text("RedGems", header.Transform, new Vector2(260, 0), new Vector2(110, 50), 28, "", TextAnchor.MiddleLeft);
        info.Rgems.SceneObject.AddComponent<RedGemImage>();
        controller.avatarInfo = info;

        var avatar = Placed<AvatarImage>("CurrentAvatar", screen, AvatarAt, new Vector2(600, 600));
        avatar.Transform.LocalScale = new Vector3(AvatarScale);
        controller.currentAvatar = avatar;

        var resources = GameHost.Current.Resources;
        FigureTemplates.Register(resources);
        for (var k = 0; k < 3; k++)
        {
            var figure = resources.Instantiate(FigureTemplates.CharaPath)!.GetComponent<Figure>()!;
            figure.SceneObject.Name = FigureName + k;
            figure.Transform.Position = new Vector3(figureX[k], FigureFootY, 0);
            figure.Transform.LocalScale = new Vector3(FigureScale);
            controller.figures[k] = figure;
            controller.charaLevels[k] = Text("Caption" + k, screen, new Vector2(figureX[k], FigureFootY - 30), new Vector2(200, 40), 20);
        }

        var buttons = new (string Name, string Caption, MainController.SceneState State, Action Go)[]
        {
            ("BattleButton", "対戦", MainController.SceneState.Match, controller.GoToBattle),
            ("DeckButton", "デッキ", MainController.SceneState.DeckSelect, controller.GoToDeckSelect),
            ("QuestButton", "クエスト", MainController.SceneState.Quest, controller.GoToQuest),
            ("DarkroomButton", "カードパック", MainController.SceneState.Darkroom, controller.GoToDarkRoom),
            ("ClosetButton", "アバター", MainController.SceneState.AvatarCloset, controller.GoToAvatarCloset),
            ("LibraryButton", "ライブラリ", MainController.SceneState.CharaLibrary, controller.GoToLibrary),
            ("ShopButton", "ショップ", MainController.SceneState.Shop, controller.GoToShop),
        };
        for (var i = 0; i < buttons.Length; i++)
        {
            var (name, caption, state, go) = buttons[i];
            var size = i == 0 ? new Vector2(360, 110) : new Vector2(260, 64);
            var at = i == 0 ? new Vector2(350, 170) : new Vector2(210 + (i - 1) % 2 * 280, 60 - (i - 1) / 2 * 80);
            controller.screenButtons[state] = Button(name, screen, at, size, Localization.Get(caption), go);
        }
        var badge = Panel(BadgeName, screen, new Vector2(-600, 250), new Vector2(40, 40), redGemColor);
        badge.IsRaycastTarget = false;
        Text("PresentLabel", screen, new Vector2(-510, 250), new Vector2(120, 40), 20, Localization.Get("プレゼント"), TextAnchor.MiddleLeft);
        controller.badge = badge.SceneObject;
        controller.badgeNum = Text("BadgeNum", badge.Transform, Vector2.Zero, new Vector2(40, 40), 22);

        Button("FAQButton", screen, new Vector2(210, -200), new Vector2(260, 56), Localization.Get("よくある質問"), controller.OnFAQButton, QuietButtonColor);
        Button("RuleButton", screen, new Vector2(490, -200), new Vector2(260, 56), Localization.Get("ルール"), controller.OnRuleButton, QuietButtonColor);

        OptionManager? options = null;
        Button("OptionButton", screen, new Vector2(520, 320), new Vector2(200, 56), Localization.Get("オプション"), () => options?.OpenOption(), QuietButtonColor);
        LobbyPanels.Build(controller, screen);
        // Over the panels' buttons, which it dims with the rest of the lobby.
        BuildHelp(controller, screen);
        addControls?.Invoke(screen);
        // Built last so the panel covers the screen's own controls.
        options = OptionPanel.Build(screen);
        return controller;
    }

    /// <summary>Where the avatar picture stands, between the figures and the buttons, and its scale.</summary>
    public static readonly Vector2 AvatarAt = new(-90, -40);
    public const float AvatarScale = 0.55f;

    /// <summary>The canvas height of the figures' feet; their captions are just under them.</summary>
    public const float FigureFootY = -150;

    // The help panel over the dimmed lobby: one scrolling text with the rules picture and a second text below it.
    private static void BuildHelp(LobbyController controller, Transform screen)
    {
        var help = Fill(HelpPanelName, screen, dimColor);
        controller.FAQandRule = help.SceneObject;
        var panel = Panel("HelpWindow", help.Transform, new Vector2(0, -10), new Vector2(900, 580), helpColor);
        var view = Panel("ScrollView", panel.Transform, new Vector2(0, 20), new Vector2(840, 470), new Color(0, 0, 0, 0.25f));
        view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        var content = Placed<RectTransform>("Content", view.Transform, Vector2.Zero, new Vector2(800, 470));
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        // The texts and the picture one under another, the content as tall as they are, so the view scrolls over all of it.
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.ChildAlignment = TextAnchor.UpperCenter;
        column.ChildControlHeight = true;
        column.ChildForceExpandHeight = false;
        column.ChildForceExpandWidth = false;
        column.Spacing = 20;
        column.Padding = new RectPadding(0, 0, 12, 12);
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        controller.scrollRect = scroll;
        controller.FAQandRuleText = Text("FAQandRuleText", content.Transform, Vector2.Zero, new Vector2(780, 100), 21, "", TextAnchor.UpperLeft);
        var picture = Panel("FAQandRuleImage", content.Transform, Vector2.Zero, new Vector2(LobbyHelp.PictureWidth, LobbyHelp.PictureHeight), Color.White);
        picture.IsRaycastTarget = false;
        picture.Sprite = LobbyHelp.ScenePicture();
        picture.SceneObject.AddComponent<LayoutElement>().PreferredHeight = LobbyHelp.PictureHeight;
        controller.FAQandRuleImage = picture;
        controller.RuleImage = picture;
        controller.RuleImageSprites = LobbyHelp.RulePictures();
        controller.FAQandRule2Text = Text("FAQandRule2Text", content.Transform, Vector2.Zero, new Vector2(780, 100), 21, "", TextAnchor.UpperLeft);
        controller.FAQText = LobbyHelp.FAQText;
        controller.RuleText = LobbyHelp.RuleText;
        controller.RuleText2 = LobbyHelp.RuleText2;
        Button("HelpClose", panel.Transform, new Vector2(0, -250), new Vector2(240, 56), Localization.Get("閉じる"), controller.OnFAQandRuleClose, QuietButtonColor);
        help.SceneObject.SetActive(false);
    }
}
