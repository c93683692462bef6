/*
 * Fills the character library with one window per enabled entry and leads from a window to that
 * character's stories. Build creates the canvas, the scroll view and a single template window.
 * OnStart then starts Begin, which waits for the avatar, gives the template to the first enabled
 * entry, makes further windows through windowPref and stacks them. A tapped window passes its
 * choice on by storing the character id in Player.Instance.StoryCharaID before it switches the
 * scene state.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;
using static Orvalen.Shell.ScreenBuilder;

namespace Orvalen.Lobby;

/// <summary>
/// The character library (scene state CharaLibrary): a scrolling column of one window per enabled library entry;
/// a window leads to that character's stories.
/// </summary>
public class CharaLibraryController : BaseController
{
    public const string SceneName = "CharaLibrary";
    /// <summary>
    /// A window is 124 high, so a pitch of 136 leaves a gap of 12 between neighbours.
    /// </summary>
    public const float WindowPitch = 136;

#pragma warning disable IDE1006 // kept: the screen's scene references
    public SceneObject? Charactor;
    public CharaWindow? CharaWindow;
    public SceneObject? ScrollView;
#pragma warning restore IDE1006

    /// <summary>Makes a further window under the template's parent.</summary>
    internal Func<Transform, CharaWindow>? windowPref;

    /// <summary>The windows in library order, the template first; empty when no entry is enabled.</summary>
    internal readonly List<CharaWindow> windows = [];

    /// <summary>Set once the list is built.</summary>
    internal bool Built { get; private set; }

    protected override void OnStart()
    {
        base.OnStart();
        StartRoutine(Begin());
    }

    private IEnumerator Begin()
    {
        // The holder stays hidden through the wait, or the unfilled template would show. The
        // routine runs on the controller's own object, which is not under this holder.
        Charactor?.SetActive(false);
        while (Player.Instance.GetState() != PlayerState.AvatarReady) yield return null;
        Sound.SwitchBgm(Sound.BGM.Library);
        foreach (var entry in Library.All())
        {
            // Disabled entries are skipped, and without a template nothing is added, so the list
            // stays empty.
            if (!entry.On || CharaWindow is not { } template) continue;
            // The first enabled entry takes the template itself, so three enabled entries need
            // only two new windows. With more than one entry windowPref must be set, or each would
            // overwrite the same template.
            var window = windows.Count == 0 || windowPref is null ? template : windowPref(template.Transform.Parent!);
            window.Transform.LocalScale = template.Transform.LocalScale;
            window.SetLibrary(entry);
            windows.Add(window);
        }
        // With no enabled entry the template would show an empty window.
        CharaWindow?.SceneObject.SetActive(windows.Count > 0);
        // Stacked while the holder is still hidden, so the column first appears in its final
        // arrangement. Each window must have a RectTransform.
        if (ScrollView?.GetComponent<ScrollRect>()?.Content is { } content)
            PanelLook.Stack(content, [.. windows.Select(w => w.SceneObject.GetComponent<RectTransform>()!)], WindowPitch);
        Charactor?.SetActive(true);
        ScrollView?.SetActive(true);
        // Set last, so true means the windows are filled, stacked and shown, or that no entry was
        // enabled.
        Built = true;
    }

    /// <summary>
    /// Despite its name this leaves the library: it is the back button's handler and switches to
    /// the lobby.
    /// </summary>
    public void GoToLibrary()
    {
        MetaScreen.PlaySe(Sound.SE.Button1);
        MetaScreen.SwitchState(MainController.SceneState.Lobby, true);
    }

    public static CharaLibraryController Build()
    {
        var canvas = Canvas("CharaLibraryCanvas", 0);
        var screen = canvas.Transform;
        Fill("Background", screen, LobbyScene.Background).IsRaycastTarget = false;
        var controller = new SceneObject(nameof(CharaLibraryController)).AddComponent<CharaLibraryController>();
        var title = Text("Title", screen, new Vector2(-440, 315), new Vector2(360, 50), 30, Localization.Get("キャラクターライブラリ"), TextAnchor.MiddleLeft);
        title.Font = LobbyPanelFrame.BoldFont;
        Button("LibraryBack", screen, new Vector2(-520, -315), new Vector2(200, 56), Localization.Get("ロビーへ"), controller.GoToLibrary, QuietButtonColor);
        var holder = Placed<RectTransform>("Charactor", screen, new Vector2(0, -10), new Vector2(1000, 560));
        controller.Charactor = holder.SceneObject;
        var (scroll, content) = PanelLook.ScrollView("ScrollView", holder.Transform, Vector2.Zero, new Vector2(1000, 560), LobbyPanelFrame.ListColor);
        controller.ScrollView = scroll.SceneObject;
        controller.CharaWindow = CharaWindow.Build(content.Transform);
        // Further windows come from the same method as the template, and Begin passes the
        // template's parent, so they all end up in the scroll view's content.
        controller.windowPref = CharaWindow.Build;
        return controller;
    }
}

/// <summary>One character of the library: short name, nickname, colour bar and face; a tap opens its stories.</summary>
public class CharaWindow : BaseController
{
    public const string FaceMaterial = "deck_charafacemat";
    public const string FaceMask = "deck_charafaceAlpha";

#pragma warning disable IDE1006 // kept: the window's scene references
    public Label? abName;
    public Label? nickName;
    public Image? color;
    public SceneObject? onImage;
    public Image? CharaImage;
    public Library? charaLib;
#pragma warning restore IDE1006

    /// <summary>
    /// Fills the window from one entry and renames its scene object after the character id: id 12
    /// gives "CharaWindow12". The template is renamed too once an entry uses it.
    /// </summary>
    public void SetLibrary(Library lib)
    {
        charaLib = lib;
        SceneObject.Name = "CharaWindow" + lib.CharacterId.ToString(CultureInfo.InvariantCulture);
        abName?.Text = lib.AbName;
        nickName?.Text = lib.NickName;
        onImage?.SetActive(lib.On);
        color?.Color = PanelLook.ColorOf(lib.Color);
        PanelLook.SetPooled(CharaImage, lib.DeckImageName(), FaceMaterial, FaceMask);
    }

    /// <summary>
    /// A window that was never given an entry ignores the tap. The id must be stored before the
    /// switch, because the story screen reads it when it starts.
    /// </summary>
    public void GoToCharaStory()
    {
        if (charaLib is not { } lib) return;
        Player.Instance.StoryCharaID = lib.CharacterId;
        MetaScreen.PlaySe(Sound.SE.Button1);
        MetaScreen.SwitchState(MainController.SceneState.CharaStory, true);
    }

    /// <summary>
    /// The whole panel acts as the button. The colour bar and the face picture are not raycast
    /// targets, so a tap on them still reaches it. The position is zero because Begin places the
    /// windows later.
    /// </summary>
    public static CharaWindow Build(Transform parent)
    {
        var face = Panel("CharaWindow", parent, Vector2.Zero, new Vector2(940, 124), LobbyPanelFrame.RowColor);
        var window = face.SceneObject.AddComponent<CharaWindow>();
        var button = face.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(window.GoToCharaStory);
        window.color = Panel("Color", face.Transform, new Vector2(-458, 0), new Vector2(16, 124), Color.White);
        window.color.IsRaycastTarget = false;
        window.CharaImage = Panel("CharaImage", face.Transform, new Vector2(-380, 0), new Vector2(104, 104), new Color(0.3f, 0.32f, 0.38f, 1f));
        window.CharaImage.IsRaycastTarget = false;
        window.abName = Text("AbName", face.Transform, new Vector2(-60, 22), new Vector2(500, 44), 30, "", TextAnchor.MiddleLeft);
        window.abName.Font = LobbyPanelFrame.BoldFont;
        window.nickName = Text("NickName", face.Transform, new Vector2(-60, -26), new Vector2(500, 34), 22, "", TextAnchor.MiddleLeft);
        window.nickName.Color = LobbyPanelFrame.CaptionInk;
        var on = Text("OnImage", face.Transform, new Vector2(380, 0), new Vector2(120, 40), 20, "STORY");
        on.Color = LobbyPanelFrame.Gold;
        // Holds the "STORY" label's whole scene object, not an image, so SetLibrary can switch it
        // with the entry's On value.
        window.onImage = on.SceneObject;
        return window;
    }
}
