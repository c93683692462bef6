/*
 * Shows one character's pictures, level and caption with a row of episode buttons. Build lays out
 * the widgets, the reader and the purchase panel, and links both panels and one shared blocker to
 * each button. OnStart takes the character from Player.Instance.StoryCharaID, which must be set
 * before the screen opens, and fills the widgets from its library entry. Without a matching entry
 * it returns to the library.
 */
using System.Globalization;
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;
using static Orvalen.Shell.ScreenBuilder;

namespace Orvalen.Lobby;

/// <summary>
/// The character story screen (scene state CharaStory): the character chosen in the library with its pictures,
/// level and caption, and one episode button per story slot leading to the reader or the purchase panel.
/// </summary>
public class CharaStoryController : BaseController
{
    public const string SceneName = "CharaStory";
    /// <summary>
    /// Sizes the button array and Build's loop. The offset (k - 2) there centres exactly five
    /// buttons, so another count needs another offset.
    /// </summary>
    public const int Slots = 5;

#pragma warning disable IDE1006 // kept: the screen's scene references
    public Label? NameAndLV;
    public Label? AbName;
    public Label? NickName;
    public Label? Caption;
    public Image? CharaImage;
    public Image? FigureImage;
    public Image? color;
    public EpisodeButton?[] StoryButtons = new EpisodeButton?[Slots];
    public Library? charaLib;
#pragma warning restore IDE1006

    /// <summary>The reader and the purchase panel, for the screen's own look-ups.</summary>
    internal StoryPanel? Reader;
    internal BuyStoryPanel? Purchase;

    protected override void OnStart()
    {
        base.OnStart();
        Sound.SwitchBgm(Sound.BGM.Library);
        var id = Player.Instance.StoryCharaID;
        var lib = Library.CharaID(id);
        // The id is compared as well, so an entry the look-up returns for a different character
        // counts as missing. The early return leaves charaLib null and the widgets unfilled.
        if (lib is null || lib.CharacterId != id)
        {
            Logger.Write(LogLevel.LogYellow, "CharaStoryController: no library entry for character", id, "- back to the library");
            MetaScreen.SwitchState(MainController.SceneState.CharaLibrary, true);
            return;
        }
        charaLib = lib;
        NickName?.Text = lib.NickName;
        Caption?.Text = lib.Caption;
        // The invariant form gives the same capitals under each system language; Turkish rules,
        // for one, would turn "i" into a dotted capital.
        AbName?.Text = lib.AbName.ToUpperInvariant();
        // Without an avatar the level shown is 1.
        var level = Player.Instance.Avatar?.GetCharacterLv(lib.CharacterId) ?? 1;
        NameAndLV?.Text = "Lv." + level.ToString(CultureInfo.InvariantCulture) + lib.Name;
        color?.Color = PanelLook.ColorOf(lib.Color);
        // Picture, material and mask names are derived from the entry: a Mat of "x" gives the
        // material "xmat" and the mask "xAlpha".
        PanelLook.SetPooled(CharaImage, lib.Image + "_library", lib.Mat + "mat", lib.Mat + "Alpha");
        // With an id of 100 or more, or no figure picture, FigureImage keeps the plain colour it
        // got in Build.
        if (lib.CharacterId < 100 && Models.Card.GetFigureImage(lib.CharacterId) is { } figure)
        {
            var material = Models.Card.GetFigureMaterial(lib.CharacterId) ?? "";
            PanelLook.SetPooled(FigureImage, figure, material + "mat", material + "Alpha");
        }
        // The array counts from 0 but story slots count from 1, so index 0 gets slot 1 and index 4
        // gets slot 5.
        for (var k = 0; k < StoryButtons.Length; k++) StoryButtons[k]?.SetStoryID(lib, k + 1);
    }

    public void GoToCharaLibrary()
    {
        MetaScreen.PlaySe(Sound.SE.Button1);
        MetaScreen.SwitchState(MainController.SceneState.CharaLibrary, true);
    }

    public static CharaStoryController Build()
    {
        var canvas = Canvas("CharaStoryCanvas", 0);
        var screen = canvas.Transform;
        Fill("Background", screen, LobbyScene.Background).IsRaycastTarget = false;
        var controller = new SceneObject(nameof(CharaStoryController)).AddComponent<CharaStoryController>();

        controller.color = Panel("Color", screen, new Vector2(-610, 80), new Vector2(20, 420), Color.White);
        controller.color.IsRaycastTarget = false;
        controller.CharaImage = Panel("CharaImage", screen, new Vector2(-430, 80), new Vector2(300, 420), new Color(0.22f, 0.25f, 0.3f, 1f));
        controller.CharaImage.IsRaycastTarget = false;
        controller.FigureImage = Panel("FigureImage", screen, new Vector2(-430, -240), new Vector2(120, 150), new Color(0.3f, 0.34f, 0.4f, 1f));
        controller.FigureImage.IsRaycastTarget = false;
        controller.AbName = Text("AbName", screen, new Vector2(120, 290), new Vector2(760, 60), 44, "", TextAnchor.MiddleLeft);
        controller.AbName.Font = LobbyPanelFrame.BoldFont;
        controller.NickName = Text("NickName", screen, new Vector2(120, 235), new Vector2(760, 40), 26, "", TextAnchor.MiddleLeft);
        controller.NickName.Color = LobbyPanelFrame.CaptionInk;
        controller.NameAndLV = Text("NameAndLV", screen, new Vector2(120, 185), new Vector2(760, 40), 28, "", TextAnchor.MiddleLeft);
        controller.Caption = Text("Caption", screen, new Vector2(120, 80), new Vector2(760, 140), 22, "", TextAnchor.UpperLeft);
        Button("StoryBack", screen, new Vector2(520, -315), new Vector2(220, 56), Localization.Get("ライブラリへ"), controller.GoToCharaLibrary, QuietButtonColor);

        var buttons = Placed<RectTransform>("StoryButtons", screen, new Vector2(150, -110), new Vector2(800, 140));
        // The buttons stand 150 apart around the holder's middle: k from 0 to 4 gives X -300,
        // -150, 0, 150 and 300.
        for (var k = 0; k < Slots; k++)
            controller.StoryButtons[k] = EpisodeButton.Build(buttons.Transform, new Vector2((k - 2) * 150, 0), k + 1);
        // Built after the buttons: the blocker covers them while a panel is open.
        var dontTouch = Fill("DontTouch", screen, LobbyPanelFrame.Dim).SceneObject;
        // Both panels are made after the blocker, so they lie above it and stay usable while it
        // covers the rest of the screen. They share it, so only one panel should be open at a
        // time.
        controller.Reader = StoryPanel.Build(screen, dontTouch);
        controller.Purchase = BuyStoryPanel.Build(screen, dontTouch);
        // The screen opens with no panel showing, so the blocker must start off or the buttons
        // could not be tapped.
        dontTouch.SetActive(false);
        foreach (var button in controller.StoryButtons)
        {
            // The loop above filled each slot, so the button cannot be null here. The buttons
            // receive the panels' scene objects, not their components.
            button!.BuyPanel = controller.Purchase.SceneObject;
            button.StoryPanel = controller.Reader.SceneObject;
            button.DontTouch = dontTouch;
        }
        return controller;
    }
}
