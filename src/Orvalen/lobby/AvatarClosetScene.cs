/*
 * Builds the avatar closet screen and returns its controller. Build passes the controller to the
 * shared outfit editor, then stores the editor's tiles and tabs in the controller's arrays under
 * the same indexes. After that it adds the closet's two buttons, the sale panel and a cover; the
 * order matters because later objects lie over earlier ones. SalePanel creates the panel at its
 * hidden place and hands it the markers, cover, labels and buttons it works with.
 */
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Shell;
using static Orvalen.Shell.ScreenBuilder;

namespace Orvalen.Lobby;

/// <summary>The closet's scene "AvatarCloset": the shared outfit editor, "take off all", "sell surplus" and the sale panel.</summary>
public static class AvatarClosetScene
{
    public const string Name = "AvatarCloset";
    public const string TakeOffAllName = "TakeOffAllButton";
    public const string SellSurplusName = "SellSurplusButton";
    public const string SellOkName = "SellOkButton";
    public const string SellCancelName = "SellCancelButton";

    /// <summary>The sale panel's places: hidden below the screen, shown in its middle.</summary>
    public const float PanelHiddenY = -620, PanelShownY = -20;

    private static readonly Color panelColor = new(0.1f, 0.12f, 0.18f, 0.97f);

    public static AvatarClosetController Build()
    {
        // The controller comes first because the editor and the buttons take its methods as click
        // handlers.
        var c = new SceneObject(nameof(AvatarClosetController)).AddComponent<AvatarClosetController>();
        var built = OutfitEditorScene.Build(c, "アバター", c.GoToLobby);
        var screen = built.Screen;
        // The controller's arrays are not sized here, so they must already have a slot for each
        // tile and tab the editor returns.
        for (var k = 0; k < built.Tiles.Length; k++)
            c.avatarClosetParts[k] = OutfitEditorScene.Tile<AvatarClosetParts>(built.Tiles[k]);
        for (var k = 0; k < built.Tabs.Length; k++)
        {
            var tab = built.Tabs[k].SceneObject.AddComponent<AvatarClosetContents>();
            OutfitEditorScene.WireTab(tab, built.Tabs[k], k);
            c.avatarClosetContents[k] = tab;
        }
        Button(TakeOffAllName, screen, new Vector2(-530, -318), new Vector2(210, 56), Localization.Get("全部脱ぐ"), c.ResetAvatarParts, QuietButtonColor);
        Button(SellSurplusName, screen, new Vector2(-305, -318), new Vector2(210, 56), Localization.Get("余剰パーツ売却"), c.SellSurplusPartsPre);
        c.sellSurplusPanel = SalePanel(screen);
        // Created last, so it also lies over the sale panel; unlike that panel's own cover, it is
        // not switched off here.
        c.dontTouch = OutfitEditorScene.Cover("DontTouch", screen, 0.01f);
        return c;
    }

    private static SellSurplusPanel SalePanel(Transform screen)
    {
        // Made before the panel's face, so it blocks the closet's controls but stays behind the
        // panel. It starts off because the panel starts hidden.
        var cover = OutfitEditorScene.Cover("SellDontTouch", screen, 0.5f);
        cover.SetActive(false);
        // The two markers share the panel's parent, so their positions can be compared directly:
        // from Y -620 to Y -20 is a rise of 600.
        var from = Placed<RectTransform>("PanelPosFrom", screen, new Vector2(0, PanelHiddenY), Vector2.One);
        var to = Placed<RectTransform>("PanelPosTo", screen, new Vector2(0, PanelShownY), Vector2.One);
        var face = Panel("SellSurplusPanel", screen, new Vector2(0, PanelHiddenY), new Vector2(640, 340), panelColor);
        var panel = face.SceneObject.AddComponent<SellSurplusPanel>();
        var t = face.Transform;
        Text("Title", t, new Vector2(0, 130), new Vector2(600, 50), 30, Localization.Get("余剰パーツの売却"));
        Text("Caption", t, new Vector2(0, 80), new Vector2(600, 40), 22, Localization.Get("余剰パーツをすべて売却します"));
        var gem = Panel("RedGem", t, new Vector2(-200, 10), new Vector2(40, 40), PartIcons.RedGemColor);
        gem.Sprite = OutfitEditorScene.Disc();
        gem.IsRaycastTarget = false;
        panel.redGem = gem;
        panel.rgemBefore = Text("RGemBefore", t, new Vector2(-90, 10), new Vector2(160, 50), 34);
        Text("Arrow", t, new Vector2(20, 10), new Vector2(60, 50), 34, "→");
        panel.rgemAfter = Text("RGemAfter", t, new Vector2(130, 10), new Vector2(160, 50), 34);
        panel.cancelButton = Button(SellCancelName, t, new Vector2(-140, -110), new Vector2(220, 60), Localization.Get("キャンセル"), panel.ChancelButtonClickOkHandler, QuietButtonColor);
        panel.okButton = Button(SellOkName, t, new Vector2(140, -110), new Vector2(220, 60), "OK", panel.OkButtonClickHandler);
        panel.dontTouch = cover;
        panel.panelRect = face.SceneObject.GetComponent<RectTransform>();
        panel.panelPosFrom = from;
        panel.panelPosTo = to;
        return panel;
    }
}
