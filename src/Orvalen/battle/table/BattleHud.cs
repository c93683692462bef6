using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Backend;
using Orvalen.Shell;
using static Orvalen.Shell.ScreenBuilder;

namespace Orvalen.Battle;

/// <summary>
/// The duel's HUD, built from shapes and text: the player's panel "PlayerUI" with the pile counters and the day
/// and night window, the card text panel, the HUD bar that lives under the main camera and the three skill
/// banners' places. Positions are canvas units (1280 × 720) from the canvas centre.
/// </summary>
internal static class BattleHud
{
    public const string PlayerUIName = "PlayerUI";

    /// <summary>The panel's place while the HUD is down: its lower edge on the screen's.</summary>
    public static readonly Vector2 PlayerUIPosition = new(0, -310);
    public static readonly Vector2 PlayerUISize = new(1280, 100);

    /// <summary>How far the bar travels in the main camera's frame (0 raised, −0.9 lowered).</summary>
    public const float BarTravel = 0.9f;

    /// <summary>The bar's local height under the main camera from the start step until the first play phase.</summary>
    public const float BarStartY = -0.67f;

    public const float BarHeight = 150;

    private static readonly Color panelColor = new(0.06f, 0.07f, 0.12f, 0.86f);
    private static readonly Color frameColor = new(0.85f, 0.7f, 0.38f, 1f);
    private static readonly Color countColor = new(1f, 0.96f, 0.86f, 1f);

    /// <summary>What <see cref="Build"/> made, for the controller's layout fields.</summary>
    public sealed class Parts
    {
        public required Transform PlayerUI { get; init; }
        public required Label DeckCount { get; init; }
        public required Label DiscardCount { get; init; }
        public required Label GraveCount { get; init; }
        public required AlphaFader CardPanel { get; init; }
        public required Label CardName { get; init; }
        public required Label CardText { get; init; }
    }

    /// <summary>Builds the player's panel and the card text panel under <paramref name="canvas"/>; fills the marker's pictures and heights.</summary>
    public static Parts Build(Transform canvas, BattleController.SunMoonMark mark)
    {
        var playerUI = Placed<RectTransform>(PlayerUIName, canvas, PlayerUIPosition, PlayerUISize).Transform;

        var piles = Panel("PileCounters", playerUI, new Vector2(-462, -4), new Vector2(336, 76), panelColor);
        piles.IsRaycastTarget = false;
        Border(piles.Transform, new Vector2(336, 76));
        var deck = Counter(piles.Transform, "Deck", -112, BattleShapes.DeckIcon());
        var discard = Counter(piles.Transform, "Discard", 0, BattleShapes.DiscardIcon());
        var grave = Counter(piles.Transform, "Grave", 112, BattleShapes.GraveIcon());

        BuildSunMoon(playerUI, mark);
        var (fader, name, text) = BuildCardPanel(canvas);
        return new Parts
        {
            PlayerUI = playerUI,
            DeckCount = deck,
            DiscardCount = discard,
            GraveCount = grave,
            CardPanel = fader,
            CardName = name,
            CardText = text,
        };
    }

    /// <summary>
    /// The HUD bar under <paramref name="main"/> at local (0, <see cref="BarStartY"/>, 0): a world canvas at the
    /// depth where the bar's travel of <see cref="BarTravel"/> is <paramref name="moveLength"/> pixels at 720 high,
    /// so it rises with the player's panel; raised, its lower edge is the screen's.
    /// </summary>
    public static Transform BuildBar(Camera main, float moveLength, int layer)
    {
        float tan = MathF.Tan(main.FieldOfView * MathF.PI / 360f);
        float depth = BarTravel * 720f / (moveLength * 2 * tan);
        float unit = 2 * depth * tan / 720f;

        var bar = new SceneObject("PlayerUIBar") { Layer = layer };
        bar.Transform.SetParent(main.Transform, keepWorldPose: false);
        bar.Transform.LocalPosition = new Vector3(0, BarStartY, 0);

        var holder = new SceneObject("PlayerUIBarCanvas") { Layer = layer };
        holder.Transform.SetParent(bar.Transform, keepWorldPose: false);
        holder.Transform.LocalPosition = new Vector3(0, -depth * tan + BarHeight / 2 * unit, depth);
        holder.Transform.LocalScale = new Vector3(unit);
        var canvas = holder.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        var size = new Vector2(1280, BarHeight);
        canvas.RectTransform.SizeDelta = size;

        var body = Panel("Body", holder.Transform, Vector2.Zero, size, Color.White);
        body.Sprite = Sprite.Create(BattleShapes.Gradient("hud bar", new Color(0.04f, 0.045f, 0.08f), new Color(0.13f, 0.12f, 0.22f)), "hud bar");
        var lip = Panel("Lip", holder.Transform, new Vector2(0, BarHeight / 2 - 19), new Vector2(1280, 38), new Color(0.2f, 0.17f, 0.3f, 1f));
        lip.IsRaycastTarget = false;
        Panel("Trim", holder.Transform, new Vector2(0, BarHeight / 2 - 2), new Vector2(1280, 4), frameColor).IsRaycastTarget = false;
        Panel("Inlay", holder.Transform, new Vector2(0, BarHeight / 2 - 38), new Vector2(1280, 2), frameColor.WithAlpha(0.45f)).IsRaycastTarget = false;
        body.IsRaycastTarget = false;
        return bar.Transform;
    }

    /// <summary>
    /// The three banners through <see cref="PowerOnEffect.Build"/>: the player's lower left, the table's at the top
    /// centre (on the main queue), the other seats' upper right.
    /// </summary>
    public static PowerOn BuildBanners(Transform canvas) => new()
    {
        PlayerObj = PowerOnEffect.Build(canvas, "PlayerPowerOn", new Vector2(-370, -60), isMonster: false),
        MonsterObj = PowerOnEffect.Build(canvas, "MonsterPowerOn", new Vector2(0, 280), isMonster: true),
        OtherPlayerObj = PowerOnEffect.Build(canvas, "OtherPlayerPowerOn", new Vector2(370, 170), isMonster: false),
    };

    private static Label Counter(Transform parent, string name, float x, Sprite icon)
    {
        var image = Placed<Image>(name + "Icon", parent, new Vector2(x - 24, 0), new Vector2(40, 48));
        image.Sprite = icon;
        image.IsRaycastTarget = false;
        var label = Text(name + "CountInfo", parent, new Vector2(x + 22, 0), new Vector2(56, 40), 30, "0", TextAnchor.MiddleLeft);
        label.Font = FontLibrary.BoldFont;
        label.Color = countColor;
        label.OutlineColor = new Color(0, 0, 0, 0.8f);
        label.OutlineWidth = 2;
        return label;
    }

    private static void BuildSunMoon(Transform playerUI, BattleController.SunMoonMark mark)
    {
        var size = new Vector2(104, 76);
        var window = Panel("SunMoonWindow", playerUI, new Vector2(556, -4), size, Color.White);
        window.Sprite = Sprite.Create(BattleShapes.Gradient("sky", new Color(0.12f, 0.2f, 0.42f), new Color(0.03f, 0.05f, 0.16f)), "sky");
        window.IsRaycastTarget = false;
        window.SceneObject.AddComponent<RectMask>();
        // Low hills in front, so the discs rise from behind a horizon.
        const float down = -66, up = 6;
        mark.SunImage = Body(window.Transform, "Sun", 44, new Color(1f, 0.84f, 0.2f), new Color(1f, 0.7f, 0.2f, 0.55f), down);
        mark.MoonImage = Body(window.Transform, "Moon", 40, new Color(0.78f, 0.88f, 1f), new Color(0.6f, 0.75f, 1f, 0.45f), down);
        mark.SunUpY = up;
        mark.SunDownY = down;
        mark.MoonUpY = up;
        mark.MoonDownY = down;
        var hills = Panel("Horizon", window.Transform, new Vector2(0, -size.Y / 2 + 9), new Vector2(size.X, 18), new Color(0.05f, 0.08f, 0.1f, 1f));
        hills.IsRaycastTarget = false;
        Border(window.Transform, size);
    }

    private static Transform Body(Transform window, string name, float side, Color colour, Color glow, float y)
    {
        var halo = Placed<Image>(name, window, new Vector2(0, y), new Vector2(side * 1.6f));
        halo.Sprite = BattleShapes.Glow();
        halo.Color = glow;
        halo.IsRaycastTarget = false;
        var disc = Placed<Image>(name + "Disc", halo.Transform, Vector2.Zero, new Vector2(side));
        disc.Sprite = BattleShapes.Disc();
        disc.Color = colour;
        disc.IsRaycastTarget = false;
        return halo.Transform;
    }

    private static (AlphaFader Fader, Label Name, Label Text) BuildCardPanel(Transform canvas)
    {
        var size = new Vector2(540, 150);
        var panel = Panel("BattleUICardPanel", canvas, new Vector2(-350, 145), size, new Color(0.03f, 0.04f, 0.08f, 0.7f));
        panel.IsRaycastTarget = false;
        // Hidden until a card's text is shown.
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0;
        var fader = panel.SceneObject.AddComponent<AlphaFader>();
        fader.duration = 0.2f;
        Border(panel.Transform, size);
        var name = Text("BattleUICardName", panel.Transform, new Vector2(0, 50), new Vector2(size.X - 36, 34), 24, "", TextAnchor.MiddleLeft);
        name.Font = FontLibrary.BoldFont;
        name.Color = new Color(1f, 0.9f, 0.62f);
        Panel("Rule", panel.Transform, new Vector2(0, 31), new Vector2(size.X - 36, 2), frameColor.WithAlpha(0.6f)).IsRaycastTarget = false;
        var text = Text("BattleUICardText", panel.Transform, new Vector2(0, -22), new Vector2(size.X - 36, 96), 18, "", TextAnchor.UpperLeft);
        text.LineSpacing = 1.15f;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        return (fader, name, text);
    }

    /// <summary>A thin gold line round a panel of <paramref name="size"/>.</summary>
    private static void Border(Transform panel, Vector2 size)
    {
        var colour = frameColor.WithAlpha(0.8f);
        Panel("Top", panel, new Vector2(0, size.Y / 2 - 1), new Vector2(size.X, 2), colour).IsRaycastTarget = false;
        Panel("Bottom", panel, new Vector2(0, -size.Y / 2 + 1), new Vector2(size.X, 2), colour).IsRaycastTarget = false;
        Panel("Left", panel, new Vector2(-size.X / 2 + 1, 0), new Vector2(2, size.Y), colour).IsRaycastTarget = false;
        Panel("Right", panel, new Vector2(size.X / 2 - 1, 0), new Vector2(2, size.Y), colour).IsRaycastTarget = false;
    }
}
