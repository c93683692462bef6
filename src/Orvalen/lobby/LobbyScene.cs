using System.Numerics;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;
using Orvalen.View.Lobby;
using static Orvalen.Shell.ScreenBuilder;

namespace Orvalen.Lobby;

/// <summary>
/// The lobby screen's scene "Lobby": the header with name, rank and gems, the avatar, three top characters with
/// their captions, the present badge, the buttons to the other screens and the options button with its panel.
/// </summary>
public static class LobbyScene
{
    public const string Name = "Lobby";
    public const string FigureName = "LobbyFigure";
    public const string BadgeName = "PresentBadge";

    public static readonly Color Background = new(0.12f, 0.16f, 0.14f, 1f);

    private static readonly Color headerColor = new(0.08f, 0.1f, 0.09f, 0.95f);
    private static readonly Color gemColor = new(0.35f, 0.75f, 0.95f, 1f);
    private static readonly Color redGemColor = new(0.9f, 0.25f, 0.3f, 1f);
    private static readonly Color figureColor = new(0.3f, 0.36f, 0.32f, 1f);

    // Gaps between the figures leave the background showing around the screen's middle left.
    private static readonly float[] figureX = [-530, -380, -225];

    /// <summary>Builds the scene; <paramref name="addControls"/> puts a caller's own controls on the screen, under the options panel.</summary>
    public static LobbyController Build(Action<Transform>? addControls = null)
    {
        var canvas = Canvas("LobbyCanvas", 0);
        var screen = canvas.Transform;
        Fill("Background", screen, Background).IsRaycastTarget = false;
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
        controller.avatarInfo = info;

        for (var k = 0; k < 3; k++)
        {
            var figure = Panel(FigureName + k, screen, new Vector2(figureX[k], 20), new Vector2(140, 300), figureColor);
            figure.IsRaycastTarget = false;
            controller.figures[k] = figure.SceneObject;
            controller.charaLevels[k] = Text("Caption", figure.Transform, new Vector2(0, -175), new Vector2(200, 40), 20);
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

        OptionManager? options = null;
        Button("OptionButton", screen, new Vector2(520, 320), new Vector2(200, 56), Localization.Get("オプション"), () => options?.OpenOption(), QuietButtonColor);
        LobbyPanels.Build(controller, screen);
        addControls?.Invoke(screen);
        // Built last so the panel covers the screen's own controls.
        options = OptionPanel.Build(screen);
        return controller;
    }
}
