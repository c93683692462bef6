/*
 * Assembles the deck editing screen in code and returns a DeckEditController whose properties
 * point at the finished parts. Build makes the camera and canvas first, then the controller, and
 * passes it through one builder per screen area; the controller is the state they share. UICamera
 * must be set before the binder and card panel are built, because both turn their card views
 * towards it. Controls sit on the canvas, while card views stand under separate world-space roots.
 * Deck list rows are not made here: BuildTile is registered as a template under
 * CardTile.TemplatePath.
 */
using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;
using static Orvalen.Shell.ScreenBuilder;
using Card = Orvalen.Battle.Card;

namespace Orvalen.Deck;

/// <summary>
/// The deck editor's scene "DeckEdit", built from generated shapes: left of the border the filter strip, the
/// binder's card views from the pool and the page buttons; right of it the deck name, the segment tabs, the tile
/// rows, the counter and Back, Save and delete; the card information panel over the binder's place. Everything is
/// drawn by the screen's own orthographic camera (one world unit a pixel at 720 lines), the controls on a canvas
/// behind the card views, so a held card shows over the deck list.
/// </summary>
public static class DeckEditScene
{
    public const string Name = "DeckEdit";
    public const string CameraName = "DeckEditCamera";
    public const string BinderName = "CardBinder";
    public const string InfoName = "CardInfo";
    /// <summary>
    /// The camera stands at z = -CameraDepth, so an object at depth d in front of it has z = d -
    /// 800. Placement code relies on this: a binder view at depth 780 gets z = -20.
    /// </summary>
    public const float CameraDepth = 800f;
    /// <summary>
    /// Uniform scale of a binder view. One world unit is one pixel at 720 lines, so one unit of the
    /// card model covers 140 pixels.
    /// </summary>
    public const float CardPixels = 140f;

    /// <summary>Depth of the binder's views; a held card comes forward to the drag depth of 800.</summary>
    public const float BinderCardDepth = 780f;

    /// <summary>The sample characters' short names start with these letters.</summary>
    public static readonly string[] Initials = ["B", "L", "M"];

    public static readonly Color Background = new(0.1f, 0.12f, 0.17f, 1f);
    public static readonly Color ListColor = new(0.16f, 0.19f, 0.27f, 1f);
    public static readonly Color TileColor = new(0.24f, 0.28f, 0.38f, 1f);
    public static readonly Color InfoColor = new(0.04f, 0.05f, 0.08f, 0.96f);
    /// <summary>
    /// Shared by the mark of an on toggle, the bar under the selected segment tab and the count on
    /// a tile.
    /// </summary>
    public static readonly Color ToggleOn = new(0.95f, 0.8f, 0.3f, 1f);
    public static readonly Color IndicatorColor = new(1f, 0.85f, 0.2f, 1f);

    // Binder view centres in canvas units: two rows of four in edit mode; in craft mode, with the deck list slid aside,
    // views 8 and 9 lengthen the first row to six and views 10 and 11 the second.
    private static readonly Vector2[] viewAt =
    [
        new(-465, 115), new(-285, 115), new(-105, 115), new(75, 115),
        new(-465, -150), new(-285, -150), new(-105, -150), new(75, -150),
        new(255, 115), new(435, 115), new(255, -150), new(435, -150),
    ];

    /// <summary>
    /// Indexed by the same number as ElementColor, so the order must follow those values. The
    /// button for 0 takes the quiet colour in BuildFilters, and the loop there reads entries 1 to
    /// 5.
    /// </summary>
    private static readonly Color[] colorTones =
    [
        new(0.55f, 0.55f, 0.58f, 1f), new(0.94f, 0.94f, 0.9f, 1f), new(0.3f, 0.78f, 0.36f, 1f),
        new(0.29f, 0.55f, 0.95f, 1f), new(0.9f, 0.2f, 0.2f, 1f), new(0.98f, 0.83f, 0.2f, 1f),
    ];

    /// <summary>The list's left edge in canvas units: the border at 0.695 of 1280.</summary>
    public static float ListLeft => 1280 * DeckEditController.DropDeckShare - 640;

    /// <summary>
    /// Builds everything once and wires it together. The order matters: the camera goes into the
    /// controller before any builder runs, and CraftScene.Build comes last, when the binder, deck
    /// list, filters and card panel are already assigned.
    /// </summary>
    public static DeckEditController Build()
    {
        var cameraObject = new SceneObject(CameraName);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        // Half the visible height in world units: 360 gives 720 units from top to bottom, which
        // makes one unit a pixel at 720 lines.
        camera.OrthographicSize = 360;
        camera.NearClipPlane = 1;
        camera.FarClipPlane = 2000;
        camera.BackgroundColor = Background;
        cameraObject.Transform.Position = new Vector3(0, 0, -CameraDepth);

        var canvas = Canvas("DeckEditCanvas", 0);
        var c = canvas.GetComponent<Canvas>()!;
        c.RenderMode = RenderMode.ScreenSpaceCamera;
        c.WorldCamera = camera;
        // The canvas plane lies at z = 200, behind the card views at depth 780 and within the far
        // plane of 2000. Bringing it nearer than the views would let controls cover the cards.
        c.PlaneDistance = 1000;
        var screen = canvas.Transform;
        // The backdrop fills the screen, so it must not take pointer hits meant for what lies over
        // it.
        Fill("Background", screen, Background).IsRaycastTarget = false;

        var controller = new SceneObject(nameof(DeckEditController)).AddComponent<DeckEditController>();
        controller.UICamera = camera;
        controller.FrontUICanvas = canvas;
        // Registers the row's builder, not a finished row. It is in place before BuildDeckList, so
        // the template can be found by path from then on.
        controller.Host.Resources.RegisterTemplateOnce(CardTile.TemplatePath, BuildTile);

        BuildFilters(controller, screen);
        BuildBinder(controller, screen);
        BuildDeckList(controller, screen);
        BuildCardInfo(controller, screen);
        CraftScene.Build(controller, screen);
        return controller;
    }

    /// <summary>
    /// Leaves an existing template alone, so building the scene again on the same store keeps the
    /// first registration.
    /// </summary>
    private static void RegisterTemplateOnce(this ResourceStore store, string path, Func<SceneObject> build)
    {
        if (!store.HasTemplate(path)) store.RegisterTemplate(path, build);
    }

    /// <summary>
    /// Builds the price, colour, initial and name filters and hands each panel to the controller.
    /// Price and colour toggles get their listeners only at the end, after both ResetToggles calls,
    /// so setting the starting state does not run their click handlers.
    /// </summary>
    private static void BuildFilters(DeckEditController controller, Transform screen)
    {
        var strip = Placed<RectTransform>("FilterStrip", screen, new Vector2(-195, 305), new Vector2(880, 110));
        var prices = strip.SceneObject.AddComponent<PriceFilterPanel>();
        // Value 0 is the button for all prices and 8 stands for 8 and above. Button 0 is wider and
        // sits at -415; the others step by 54, so 1 is at -356 and 8 at 22, with gaps of 6 between
        // buttons 48 wide.
        for (var v = 0; v <= 8; v++)
        {
            var label = v == 0 ? Localization.Get("すべて") : v == 8 ? "8+" : v.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var button = ToggleButton<PriceFilterButton>("Price" + v, strip.Transform, new Vector2(v == 0 ? -415 : -410 + v * 54, 28), new Vector2(v == 0 ? 60 : 48, 44), label, QuietButtonColor);
            button.Price = v;
            button.Panel = prices;
            prices.buttonList.Add(button);
        }
        prices.ResetToggles();
        controller.PriceFilter = prices;

        var colorPanel = Placed<RectTransform>("ColorFilterPanel", strip.Transform, new Vector2(250, 28), new Vector2(330, 50));
        var colors = colorPanel.SceneObject.AddComponent<ColorFilterPanel>();
        // Only value 0 has a caption; 1 to 5 are told apart by their tone. They step by 50 from
        // -70 to 130.
        for (var v = 0; v <= 5; v++)
        {
            var label = v == 0 ? Localization.Get("すべて") : "";
            var button = ToggleButton<ColorFilterButton>("Color" + v, colorPanel.Transform, new Vector2(v == 0 ? -125 : -120 + v * 50, 0), new Vector2(v == 0 ? 60 : 44, 44), label, v == 0 ? QuietButtonColor : colorTones[v]);
            button.ElementColor = v;
            button.Panel = colors;
            colors.buttonList.Add(button);
        }
        colors.ResetToggles();
        controller.ColorFilter = colors;

        // Takes exactly the colour panel's place and size, so only one of the two may be active at
        // a time. This one starts hidden and the change button holds both.
        var initialPanel = Placed<RectTransform>("InitialFilterPanel", strip.Transform, new Vector2(250, 28), new Vector2(330, 50));
        var initials = initialPanel.SceneObject.AddComponent<InitialFilterPanel>();
        var group = initialPanel.SceneObject.AddComponent<ToggleGroup>();
        // Lets the chosen initial be switched off again, leaving none selected.
        group.AllowSwitchOff = true;
        for (var i = 0; i < Initials.Length; i++)
        {
            var face = Panel("Initial" + Initials[i], initialPanel.Transform, new Vector2(-110 + i * 70, 0), new Vector2(60, 44), QuietButtonColor);
            var toggle = Toggle(face, Initials[i]);
            toggle.Group = group;
            var button = face.SceneObject.AddComponent<InitialFilterButton>();
            // The caret is the start-of-text anchor in regular expressions: "B" becomes "^B",
            // which matches names beginning with B and not those that merely contain it.
            button.Initial = "^" + Initials[i];
            button.Panel = initials;
            button.ToggleButton = toggle;
            toggle.OnValueChanged.AddListener(button.OnclickHandler);
        }
        initialPanel.SceneObject.SetActive(false);
        controller.InitialFilter = initials;

        // Created with an empty action because FilterChangeButton is a component on this very
        // button and can only be added once it exists. Its handler is attached after both panels
        // are assigned.
        var swap = Button("FilterChangeButton", strip.Transform, new Vector2(-340, -28), new Vector2(180, 40), Localization.Get("色／頭文字"), () => { }, QuietButtonColor);
        var change = swap.SceneObject.AddComponent<FilterChangeButton>();
        change.ColorPanel = colorPanel.SceneObject;
        change.InitialPanel = initialPanel.SceneObject;
        swap.OnClick.AddListener(change.OnclickHandler);

        var field = Field("SearchInputField", strip.Transform, new Vector2(-30, -28), new Vector2(360, 40), Localization.Get("カード名で検索"), _ => { });
        field.TextComponent!.FontSize = 22;
        var names = field.SceneObject.AddComponent<NameFilterPanel>();
        names.NameSearchInputField = field;
        var eraser = Button("ElaserButton", strip.Transform, new Vector2(176, -28), new Vector2(40, 40), "×", names.ElaseText, QuietButtonColor);
        names.ElaserButton = eraser.SceneObject;
        eraser.SceneObject.SetActive(false);
        // Called once the input field and the eraser button are both assigned, so the panel has
        // its parts when it hooks up.
        names.Hook();
        controller.NameFilter = names;

        // The initial toggles are absent here because each received its listener in its own loop;
        // adding them would run their handler twice per change.
        foreach (var b in prices.buttonList.Concat(colors.buttonList))
            b.ToggleButton!.OnValueChanged.AddListener(b.OnclickHandler);
    }

    /// <summary>
    /// Takes one pooled card view for each slot in viewAt, places it under a world-space root, then
    /// gives the list to the binder and adds the page buttons to the canvas.
    /// </summary>
    private static void BuildBinder(DeckEditController controller, Transform screen)
    {
        var root = new SceneObject(BinderName);
        var binder = root.AddComponent<CardBinder>();
        controller.Binder = binder;
        var pool = CardPoolManager.Instance;
        var views = new List<Card>();
        for (var i = 0; i < viewAt.Length; i++)
        {
            var view = pool.GetFreeCard(true);
            view.Transform.SetParent(root.Transform, keepWorldPose: false);
            view.Transform.LocalScale = new Vector3(CardPixels);
            // Depth 780 less the camera's 800 gives z = -20, in front of the canvas plane at z =
            // 200.
            view.Transform.LocalPosition = new Vector3(viewAt[i], BinderCardDepth - CameraDepth);
            view.Transform.LocalRotation = Card.FacingCamera(controller.UICamera!);
            view.SceneObject.Name = "BinderCard" + i;
            // A view without a count text keeps its own layout.
            if (view.NumText is { } count)
            {
                // Legible at 1280 × 720: the card's canvas is drawn at about 0.56 of its size.
                count.FontSize = 38;
                // These sizes are in the card canvas's units: at about 0.56, the 110 by 46 box
                // comes to roughly 62 by 26 pixels and the font of 38 to about 21.
                var rect = count.SceneObject.GetComponent<RectTransform>()!;
                rect.SizeDelta = new Vector2(110, 46);
                rect.AnchoredPosition = new Vector2(62, 112);
            }
            views.Add(view);
        }
        // The views arrive in viewAt order, so the index in the list is also the slot on screen.
        // The page buttons are assigned only afterwards, so Init must not depend on them.
        binder.Init(views);
        binder.prevPageButton = Button(CardBinder.PrevPageButtonName, screen, new Vector2(-612, -18), new Vector2(44, 120), "<", binder.TurnPrevPage, QuietButtonColor);
        // The button spans x from 196 to 240, between the fourth column and the list's edge at
        // 249.6.
        binder.nextPageButton = Button(CardBinder.NextPageButtonName, screen, new Vector2(218, -18), new Vector2(44, 120), ">", binder.TurnNextPage, QuietButtonColor);
    }

    /// <summary>
    /// Builds the right-hand column and its DeckBuilder, DeckNameEditor and DeleteDeckButton.
    /// Positions of the children are measured from the column's centre, not the screen's.
    /// </summary>
    private static void BuildDeckList(DeckEditController controller, Transform screen)
    {
        var left = ListLeft;
        // With the border at 0.695 the left edge is 1280 × 0.695 - 640 = 249.6, so the column is
        // 390.4 wide and centred at x = 444.8.
        var width = 640 - left;
        var list = Panel("DeckList", screen, new Vector2(left + width / 2, 0), new Vector2(width, 720), ListColor);
        list.IsRaycastTarget = false;
        var builder = list.SceneObject.AddComponent<DeckBuilder>();
        controller.Builder = builder;

        var nameEditor = list.SceneObject.AddComponent<DeckNameEditor>();
        nameEditor.NameText = Text("NameText", list.Transform, new Vector2(0, 325), new Vector2(width - 20, 44), 28);
        controller.NameEditor = nameEditor;

        for (var i = 0; i < 3; i++)
        {
            var at = new Vector2((i - 1) * 124, 268);
            var tab = Panel("SegmentTab" + i, list.Transform, at, new Vector2(116, 58), QuietButtonColor);
            var button = tab.SceneObject.AddComponent<Button>();
            button.TargetGraphic = tab;
            // The loop variable is one variable shared by all three lambdas. Without this copy
            // each tab would call OnTabButton(3), the value left when the loop ends.
            var index = i;
            button.OnClick.AddListener(() => builder.OnTabButton(index));
            var selected = Panel("Selected", tab.Transform, new Vector2(0, -26), new Vector2(116, 6), ToggleOn);
            selected.IsRaycastTarget = false;
            var face = Panel("Face", tab.Transform, new Vector2(-30, 3), new Vector2(44, 44), Color.White);
            face.IsRaycastTarget = false;
            // The face, label, selection bar and button of a tab must all be stored under the same
            // index, since OnTabButton receives only that number.
            builder.tabImages[i] = face;
            builder.TabLabels[i] = Text("FaceName", tab.Transform, new Vector2(18, 3), new Vector2(70, 40), 26);
            builder.tabSelected[i] = selected.SceneObject;
            builder.SegmentButtons.Add(button);
            // Segment 1 starts selected.
            button.Interactable = i != 0;
            selected.SceneObject.SetActive(i == 0);
        }

        var view = Placed<RectTransform>("BuilderView", list.Transform, new Vector2(0, 15), new Vector2(width - 16, 440));
        view.SceneObject.AddComponent<RectMask>();
        var content = Placed<RectTransform>(DeckBuilder.ContentName, view.Transform, new Vector2(0, 220), new Vector2(width - 16, 0));
        // With the pivot on the top edge and y = 220, half of the 440 high view, the content
        // starts at the top of the mask and grows downwards as its height increases from 0.
        content.Pivot = new Vector2(0.5f, 1f);
        // A child of the content, so it moves with the rows when the list scrolls and is clipped
        // by the same mask.
        var indicator = Panel("Indicator", content.Transform, new Vector2(0, -DeckBuilder.IndicatorOffset), new Vector2(width - 30, 4), IndicatorColor);
        indicator.IsRaycastTarget = false;
        indicator.SceneObject.SetActive(false);
        builder.Indicator = indicator.SceneObject;

        builder.deckCountFormat = Localization.Get("0/24枚");
        builder.deckCount = Text("DeckCount", list.Transform, new Vector2(0, -235), new Vector2(width - 20, 40), 28);

        controller.BackButton = Button("BackButton", list.Transform, new Vector2(-122, -295), new Vector2(116, 56), Localization.Get("戻る"), controller.BackButtonClickHandler, QuietButtonColor);
        controller.SaveButton = Button("SaveButton", list.Transform, new Vector2(0, -295), new Vector2(116, 56), Localization.Get("保存"), controller.SaveButtonClickHandler);
        // The empty action is deliberate: DeckNameControls.Build adds ClickHandler once
        // DeleteDeckButton is set on the controller.
        var delete = Button("DeleteButton", list.Transform, new Vector2(122, -295), new Vector2(116, 56), Localization.Get("削除"), () => { }, new Color(0.7f, 0.22f, 0.22f, 1f));
        var deleteButton = delete.SceneObject.AddComponent<DeleteDeckButton>();
        deleteButton.DeleteButton = delete;
        delete.SceneObject.SetActive(false);
        controller.DeleteButton = deleteButton;
        // Must follow the assignments of NameEditor, its NameText and DeleteButton. It skips a
        // missing part without an error, which would leave the name or the delete button without
        // its handlers.
        DeckNameControls.Build(controller, list.Transform, width);
    }

    /// <summary>
    /// Builds the information panel on the canvas and its large card under a root of its own. The
    /// card is not a child of the panel, so hiding one does not hide the other; both start inactive
    /// and CardInfo holds the card to switch it separately.
    /// </summary>
    private static void BuildCardInfo(DeckEditController controller, Transform screen)
    {
        var panel = Panel(InfoName, screen, new Vector2(-195, -40), new Vector2(880, 560), InfoColor);
        var info = panel.SceneObject.AddComponent<CardInfo>();
        info.CharaNameText = Text("CharaNameText", panel.Transform, new Vector2(130, 210), new Vector2(560, 44), 28, "", TextAnchor.MiddleLeft);
        info.TypeText = Text("TypeText", panel.Transform, new Vector2(130, 160), new Vector2(560, 36), 24, "", TextAnchor.MiddleLeft);
        info.CardCountText = Text("CardCountText", panel.Transform, new Vector2(130, 115), new Vector2(560, 36), 22, "", TextAnchor.MiddleLeft);
        var caption = Text("CaptionText", panel.Transform, new Vector2(130, -40), new Vector2(560, 250), 24, "", TextAnchor.UpperLeft);
        // Caption text breaks into lines within its 560 wide box instead of running past the edge.
        caption.HorizontalOverflow = HorizontalWrapMode.Wrap;
        info.CaptionText = caption;
        Button("CloseButton", panel.Transform, new Vector2(330, -235), new Vector2(160, 52), Localization.Get("閉じる"), info.HideCardInfo, QuietButtonColor);

        var holder = new SceneObject("CardInfoCardRoot");
        var view = CardPoolManager.Instance.GetFreeCard(true);
        view.Transform.SetParent(holder.Transform, keepWorldPose: false);
        // 140 × 1.6 = 224, a little over one and a half times a binder view.
        view.Transform.LocalScale = new Vector3(CardPixels * 1.6f);
        // z = 780 - 800 - 10 = -30, ten units nearer the camera than the binder views, so the
        // large card is drawn in front where they overlap.
        view.Transform.LocalPosition = new Vector3(0, -40, BinderCardDepth - CameraDepth - 10);
        view.Transform.LocalRotation = Card.FacingCamera(controller.UICamera!);
        view.SceneObject.Name = "CardInfoCard";
        view.OffGesture();
        view.SceneObject.SetActive(false);
        info.card = view;
        panel.SceneObject.SetActive(false);
        controller.CardInfo = info;
    }

    /// <summary>
    /// Puts the toggle and the filter button on the same object and links them. The caller still
    /// has to set the value and the panel, add the button to the panel's list and attach the
    /// listener.
    /// </summary>
    private static T ToggleButton<T>(string name, Transform parent, Vector2 at, Vector2 size, string caption, Color color) where T : ValueFilterButton, new()
    {
        var face = Panel(name, parent, at, size, color);
        var toggle = Toggle(face, caption);
        var button = face.SceneObject.AddComponent<T>();
        button.ToggleButton = toggle;
        return button;
    }

    /// <summary>
    /// Turns an existing panel into a toggle. Its size is read back from the face, which works
    /// because Panel gives it a fixed size.
    /// </summary>
    private static Toggle Toggle(Image face, string caption)
    {
        var toggle = face.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = face;
        var size = face.SceneObject.GetComponent<RectTransform>()!.SizeDelta;
        // The mark of an on toggle: a bright frame under the caption.
        var mark = Panel("On", face.Transform, new Vector2(0, -size.Y / 2 + 3), new Vector2(size.X, 6), ToggleOn);
        mark.IsRaycastTarget = false;
        toggle.Graphic = mark;
        // The toggle starts off, so its mark must start undrawn to agree with it.
        mark.Enabled = false;
        var label = Text("Label", face.Transform, Vector2.Zero, size, 20, caption);
        // Chooses a readable caption by the sum of the face's channels. The near-white tone gives
        // 0.94 + 0.94 + 0.9 = 2.78 and black text; yellow gives 2.01 and keeps the normal ink.
        label.Color = face.Color.R + face.Color.G + face.Color.B > 2.2f ? Color.Black : Ink;
        return toggle;
    }

    /// <summary>The deck list's tile row: face, name with the colour dice under it, price, limit and count.</summary>
    public static SceneObject BuildTile()
    {
        // 640 - 249.6 - 26 = 364.4, which leaves 5 on either side inside the content.
        var width = 640 - ListLeft - 26;
        var root = new SceneObject("CardTile");
        var rect = root.AddComponent<RectTransform>();
        // Five units less than the pitch, which leaves that gap between neighbouring rows.
        rect.SizeDelta = new Vector2(width, DeckBuilder.TilePitch - 5);
        // Anchored to the top centre of the content, so a row's position counts from the top edge
        // and stays put when the content grows.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        var tile = root.AddComponent<CardTile>();
        var bg = root.AddComponent<Image>();
        bg.Color = TileColor;
        tile.TileImage = bg;
        var half = width / 2;
        tile.CharaImage = Panel("CharaImage", root.Transform, new Vector2(-half + 26, 0), new Vector2(42, 42), new Color(0.85f, 0.55f, 0.35f, 1f));
        tile.ArtifactImage = Panel("ArtifactImage", root.Transform, new Vector2(-half + 26, 0), new Vector2(42, 42), new Color(0.55f, 0.6f, 0.7f, 1f));
        // The artifact face and the dice start hidden: a tile shows them only for a card that has them, and parts
        // made shown and hidden before their start would wait for it every frame.
        tile.ArtifactImage.SceneObject.SetActive(false);
        // The box is 200 wide, so its centre is 100 to the right of the text's left edge at -half
        // + 56, just past the face.
        tile.nameText = Text("NameText", root.Transform, new Vector2(-half + 56 + 100, 2), new Vector2(200, 40), 18, "", TextAnchor.MiddleLeft);
        var dice = new SceneObject("Diceies");
        dice.Transform.SetParent(root.Transform, keepWorldPose: false);
        dice.AddComponent<RectTransform>().SizeDelta = new Vector2(100, 12);
        // Five dice slots, 14 apart and 11 wide. The index k is the position in Diceies, so
        // filling from 0 shows the dice from left to right.
        for (var k = 0; k < 5; k++)
        {
            var die = Panel("dice (" + k + ")", dice.Transform, new Vector2(-half + 62 + k * 14, -14), new Vector2(11, 11), Color.White);
            die.IsRaycastTarget = false;
            die.SceneObject.SetActive(false);
            tile.Diceies[k] = die;
        }
        // From here the columns are measured from the right edge, so price, limit and count stay
        // aligned there if the list's width changes.
        Panel("GemIcon", root.Transform, new Vector2(half - 122, 0), new Vector2(14, 14), new Color(0.35f, 0.75f, 0.95f, 1f)).IsRaycastTarget = false;
        tile.gemText = Text("GemText", root.Transform, new Vector2(half - 98, 0), new Vector2(30, 40), 20);
        Text("MaxLabel", root.Transform, new Vector2(half - 64, 0), new Vector2(30, 40), 16, "/").Color = new Color(0.7f, 0.72f, 0.8f, 1f);
        tile.maxNumText = Text("MaxNumText", root.Transform, new Vector2(half - 44, 0), new Vector2(30, 40), 20);
        tile.numText = Text("NumText", root.Transform, new Vector2(half - 16, 0), new Vector2(30, 40), 22);
        tile.numText.Color = ToggleOn;
        // A half-transparent black cover of the row's full size. It takes no pointer hits, so a
        // greyed row can still be reached by the pointer.
        var gray = Panel("GrayOut", root.Transform, Vector2.Zero, new Vector2(width, DeckBuilder.TilePitch - 5), new Color(0, 0, 0, 0.5f));
        gray.IsRaycastTarget = false;
        gray.SceneObject.SetActive(false);
        tile.grayOut = gray.SceneObject;
        var tip = Text("ToolTip", root.Transform, new Vector2(0, 60), new Vector2(width, 80), 16);
        tip.SceneObject.SetActive(false);
        tile.ToolTip = tip;
        // The two areas split the row into an upper and a lower half: y from -0.5 to 24.5 and from
        // -24.5 to 0.5. They overlap by one unit, so no gap is left in the middle.
        Placed<RectTransform>("TopHit", root.Transform, new Vector2(0, 12), new Vector2(width, 25));
        Placed<RectTransform>("BottomHit", root.Transform, new Vector2(0, -12), new Vector2(width, 25));
        // Comes last, when the tile's fields are filled and both hit rectangles exist under the
        // root.
        CardTileHitArea.Attach(tile);
        return root;
    }
}
