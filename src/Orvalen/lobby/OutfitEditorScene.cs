using System.Numerics;
using Orvalen.Engine;
using Orvalen.Shell;
using static Orvalen.Shell.ScreenBuilder;

namespace Orvalen.Lobby;

/// <summary>
/// The layout the closet and the shop share, at 1280 × 720 from the centre: the avatar on the left, the kind tabs
/// with their folding sub-tab groups, the 3 × 3 page of tiles with its arrows and label, the red-gem counter and
/// the back button; the screens add their own buttons and panels.
/// </summary>
internal static class OutfitEditorScene
{
    public const string BackButtonName = "BackButton";
    public const string TileName = "PartTile";
    public const string TabName = "Tab";
    public const string LeftArrowName = "LeftArrow";
    public const string RightArrowName = "RightArrow";
    public const string InfoName = "ClosetInfo";
    public const string RedGemTextName = "RedGemText";

    public const float TileSide = 110, TileStep = 125;

    /// <summary>The middle of the page of tiles.</summary>
    public static readonly Vector2 PageCentre = new(80, -115);

    /// <summary>Where the avatar picture's 600 × 600 frame stands, and its scale (420 px tall on screen).</summary>
    public static readonly Vector2 AvatarAt = new(-420, -10);
    public const float AvatarScale = 0.7f;

    public static readonly Color TileColor = new(0.2f, 0.23f, 0.3f, 1f);
    public static readonly Color NewColor = new(0.95f, 0.78f, 0.2f, 1f);
    public static readonly Color WearColor = new(0.2f, 0.75f, 0.3f, 1f);
    public static readonly Color TabOnColor = new(0.2f, 0.45f, 0.85f, 1f);
    public static readonly Color TabOffColor = new(0.26f, 0.28f, 0.34f, 1f);
    public static readonly Color AvatarBackColor = new(0.17f, 0.21f, 0.2f, 1f);

    // The tab captions' phrase keys by kind.
    private static readonly string[] tabKeys =
        ["服", "トップス", "ボトムス", "ワンピース", "アウター", "シューズ", "アクセサリー", "その他", "パーツ", "髪", "目", "口", "肌"];

    /// <summary>What <see cref="Build"/> made, for the screen to wire.</summary>
    public sealed record Parts(Transform Screen, Transform[] Tiles, Transform[] Tabs);

    public static Parts Build<TEntry, TTile, TModel>(OutfitEditorController<TEntry, TTile, TModel> c, string heading, Action back)
        where TTile : OutfitTile
        where TModel : OutfitAvatarParts, new()
    {
        var canvas = Canvas(c.GetType().Name + "Canvas", 0);
        var screen = canvas.Transform;
        Fill("Background", screen, LobbyScene.Background).IsRaycastTarget = false;

        Button(BackButtonName, screen, new Vector2(-540, 315), new Vector2(180, 56), Localization.Get("戻る"), back, QuietButtonColor);
        Text("Heading", screen, new Vector2(-250, 315), new Vector2(360, 56), 32, Localization.Get(heading));
        var gem = Panel("RedGemIcon", screen, new Vector2(420, 315), new Vector2(34, 34), PartIcons.RedGemColor);
        gem.IsRaycastTarget = false;
        gem.Sprite = Disc();
        PartIcons.ShowRedGem(gem);
        var redGems = Text(RedGemTextName, screen, new Vector2(520, 315), new Vector2(150, 50), 30, "0", TextAnchor.MiddleLeft);

        Panel("AvatarBack", screen, AvatarAt + new Vector2(0, 10), new Vector2(440, 500), AvatarBackColor).IsRaycastTarget = false;
        var holder = Placed<RectTransform>("Avatar", screen, AvatarAt, new Vector2(600, 600));
        holder.Transform.LocalScale = new Vector3(AvatarScale, AvatarScale, 1);
        c.avatarImage = holder.SceneObject.AddComponent<AvatarImage>();

        var tabs = new Transform[OutfitKinds.KindCount];
        tabs[0] = Tab(screen, 0, new Vector2(-40, 250), new Vector2(180, 50));
        tabs[8] = Tab(screen, 8, new Vector2(150, 250), new Vector2(180, 50));
        var clothes = Placed<RectTransform>("ClothesContents", screen, new Vector2(80, 170), new Vector2(520, 100));
        var parts = Placed<RectTransform>("PartsContents", screen, new Vector2(80, 170), new Vector2(520, 100));
        for (var k = 1; k <= 7; k++)
        {
            var at = k <= 4 ? new Vector2(-195 + (k - 1) * 130, 26) : new Vector2(-130 + (k - 5) * 130, -26);
            tabs[k] = Tab(clothes.Transform, k, at, new Vector2(124, 44));
        }
        for (var k = 9; k <= 12; k++)
            tabs[k] = Tab(parts.Transform, k, new Vector2(-195 + (k - 9) * 130, 26), new Vector2(124, 44));
        // Only the selected main tab's group is open.
        clothes.Transform.LocalScale = new Vector3(1, 0, 1);
        parts.Transform.LocalScale = new Vector3(1, 0, 1);
        c.clothesContents = clothes;
        c.partsContents = parts;

        var info = Text(InfoName, screen, new Vector2(PageCentre.X, 100), new Vector2(560, 40), 24);
        c.closetInfo = info;
        c.leftArrow = Button(LeftArrowName, screen, PageCentre - new Vector2(TileStep + 100, 0), new Vector2(56, 120), "<", () => c.OnPageChangeButton(-1), QuietButtonColor).SceneObject;
        c.rightArrow = Button(RightArrowName, screen, PageCentre + new Vector2(TileStep + 100, 0), new Vector2(56, 120), ">", () => c.OnPageChangeButton(1), QuietButtonColor).SceneObject;

        var tiles = new Transform[OutfitKinds.OnePageMax];
        for (var k = 0; k < tiles.Length; k++)
        {
            var at = PageCentre + new Vector2((k % 3 - 1) * TileStep, (1 - k / 3) * TileStep);
            var face = Panel(TileName + k, screen, at, new Vector2(TileSide, TileSide), TileColor);
            tiles[k] = face.Transform;
        }
        c.RedGemLabel = redGems;
        return new Parts(screen, tiles, tabs);
    }

    /// <summary>Puts the shared tile pieces on a tile: icon, "NEW" corner and wear check.</summary>
    public static T Tile<T>(Transform tile) where T : OutfitTile, new()
    {
        var view = tile.SceneObject.AddComponent<T>();
        var icon = Placed<Image>("Icon", tile, new Vector2(0, 6), new Vector2(88, 88));
        icon.IsRaycastTarget = false;
        view.icon = icon;
        var mark = Panel("NewMark", tile, new Vector2(-30, 42), new Vector2(50, 24), NewColor);
        mark.IsRaycastTarget = false;
        Text("NewText", mark.Transform, Vector2.Zero, new Vector2(50, 24), 16, "NEW").Color = new Color(0.3f, 0.18f, 0f, 1f);
        view.newMark = mark;
        var wear = Panel("WearMark", tile, new Vector2(38, -38), new Vector2(28, 28), WearColor);
        wear.IsRaycastTarget = false;
        view.wearMark = wear;
        tile.SceneObject.SetActive(false);
        return view;
    }

    /// <summary>A tab: its face lights while selected; the caption is the kind's phrase.</summary>
    private static Transform Tab(Transform parent, int kind, Vector2 at, Vector2 size)
    {
        var face = Panel(TabName + (PartsKind)kind, parent, at, size, TabOffColor);
        var on = Panel("On", face.Transform, Vector2.Zero, size, TabOnColor);
        on.IsRaycastTarget = false;
        var off = Panel("Off", face.Transform, Vector2.Zero, size, TabOffColor);
        off.IsRaycastTarget = false;
        Text("Label", face.Transform, Vector2.Zero, size, Math.Min(22, size.Y * 0.5f), Localization.Get(tabKeys[kind]));
        return face.Transform;
    }

    /// <summary>Makes the tab component of a built tab face.</summary>
    public static void WireTab(OutfitTab tab, Transform face, int kind)
    {
        tab.kind = kind;
        tab.onItems = [face.Find("On")?.SceneObject];
        tab.offItems = [face.Find("Off")?.SceneObject];
        var button = face.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face.SceneObject.GetComponent<Image>();
        button.OnClick.AddListener(tab.OnTouch);
    }

    /// <summary>A full-screen cover that takes every touch while shown.</summary>
    public static SceneObject Cover(string name, Transform parent, float alpha)
    {
        var cover = Fill(name, parent, new Color(0f, 0f, 0f, alpha));
        return cover.SceneObject;
    }

    private static readonly Lazy<Sprite> disc = new(static () => PanelLook.SoftDisc(48, "OutfitDisc"));

    /// <summary>A white disc, for currency icons to tint: one picture shared by every icon.</summary>
    public static Sprite Disc() => disc.Value;
}
