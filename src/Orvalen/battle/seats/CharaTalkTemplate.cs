using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Backend;
using Orvalen.Models;
using static Orvalen.Shell.ScreenBuilder;

namespace Orvalen.Battle;

/// <summary>
/// The speech balloon's layout, built from shapes and text under the interface canvas: "TalkChara" (always active,
/// at the canvas centre) carries <see cref="CharaTalk"/>; its child panel rests at the same place with its face and
/// balloon drawn beyond the left edge, so sliding it in by <see cref="CharaTalk.SlideLength"/> brings them to the
/// upper left side, above the player's skill banner (lower left) so both stay readable.
/// </summary>
public static class CharaTalkTemplate
{
    /// <summary>
    /// Centre of the balloon's contents while the panel rests: just past the left edge, high enough that the face's
    /// ring (its lowest part) ends above the player's banner, whose top edge is 360 px from the top.
    /// </summary>
    public static readonly Vector2 RestAnchor = new(-640 - CharaTalk.BalloonOpenSize.X / 2 - 2, 256);

    public static readonly Vector2 BalloonPosition = new(0, -40);
    public static readonly Vector2 FacePosition = new(-78, -192);
    public const float FaceSide = 100;

    public static readonly Color InkColor = new(0.12f, 0.1f, 0.16f, 1f);

    private static readonly Lazy<Sprite> balloon = new(PaintBalloon);
    private static readonly Lazy<Sprite> disc = new(() => BattleShapes.Disc(96));
    private static readonly Lazy<Sprite> pageMark = new(PaintPageMark);

    /// <summary>The generated face's disc; the image's colour tints it.</summary>
    public static Sprite FaceDisc => disc.Value;

    /// <summary>The white rounded balloon with its tail at the lower left.</summary>
    public static Sprite BalloonSprite => balloon.Value;

    /// <summary>A generated face's colour: the entry's, grey without an entry.</summary>
    public static Color FaceColor(Library? entry)
    {
        var set = CardTemplate.DefaultColorSet;
        return entry is not null && entry.Color > 0 && entry.Color < set.Count ? set[entry.Color] : new Color(0.55f, 0.55f, 0.6f, 1f);
    }

    /// <summary>The first letter of the entry's name; "?" without one.</summary>
    public static string Initial(Library? entry)
    {
        var name = entry?.Name.Trim() ?? "";
        return name.Length == 0 ? "?" : name.EnumerateRunes().First().ToString();
    }

    /// <summary>Builds "TalkChara" as the last child of <paramref name="canvas"/>.</summary>
    public static CharaTalk Build(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var root = Placed<RectTransform>(CharaTalk.ObjectName, canvas, Vector2.Zero, new Vector2(1280, 720));
        var talk = root.SceneObject.AddComponent<CharaTalk>();
        var panel = Placed<RectTransform>(nameof(CharaTalk.CharaTalkObj), root.Transform, Vector2.Zero, Vector2.Zero);
        var anchor = Placed<RectTransform>("Anchor", panel.Transform, RestAnchor, CharaTalk.BalloonOpenSize);

        // A white ring drawn before the face, outside the face's own tint.
        var ring = Panel("FaceRing", anchor.Transform, FacePosition, new Vector2(FaceSide + 8), Color.White);
        ring.Sprite = FaceDisc;
        ring.IsRaycastTarget = false;
        var face = Panel("Face", anchor.Transform, FacePosition, new Vector2(FaceSide), Color.White);
        face.IsRaycastTarget = false;
        var initial = Text("Initial", face.Transform, Vector2.Zero, new Vector2(FaceSide), 52, "");
        initial.Font = FontLibrary.BoldFont;
        initial.SceneObject.SetActive(false);

        var bubble = Panel("Balloon", anchor.Transform, BalloonPosition, CharaTalk.BalloonClosedSize, Color.White);
        bubble.Sprite = BalloonSprite;
        bubble.IsRaycastTarget = false;
        var text = Text("Text", anchor.Transform, BalloonPosition + new Vector2(0, 8), CharaTalk.BalloonOpenSize - new Vector2(36, 52), 18, "",
            TextAnchor.UpperLeft);
        text.Color = InkColor;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;

        var page = Panel("Page", anchor.Transform, BalloonPosition + new Vector2(112, -56), new Vector2(18, 14), InkColor);
        page.Sprite = pageMark.Value;
        page.IsRaycastTarget = false;
        var tap = Text("TapBtn", anchor.Transform, BalloonPosition + new Vector2(40, -56), new Vector2(120, 22), 15, "TAP ▶", TextAnchor.MiddleRight);
        tap.Color = InkColor.WithAlpha(0.7f);

        talk.CharaTalkObj = panel.SceneObject;
        talk.CharaImage = face;
        talk.FaceInitial = initial;
        talk.BalloonImage = bubble;
        talk.Text = text;
        talk.Page = page.SceneObject;
        talk.TapBtn = tap.SceneObject;
        panel.SceneObject.SetActive(false);
        return talk;
    }

    // The balloon's body fills the upper part; the tail points down and left, towards the face.
    private static Sprite PaintBalloon() => BattleShapes.Paint("talk balloon", 137, 96, static (x, y) =>
    {
        const float bodyBottom = 0.16f;
        if (BattleShapes.RoundRect(x * 1.43f, (y - bodyBottom) / (1 - bodyBottom), 1.43f, 1f, 0.16f)) return Color.White;
        // The tail: a triangle from the body's lower edge down to the lower left.
        if (y < bodyBottom + 0.01f && y >= 0)
        {
            float t = y / bodyBottom;
            float left = 0.12f + 0.1f * (1 - t), right = 0.12f + 0.02f + 0.16f * t;
            if (x >= left && x <= right) return Color.White;
        }
        return Color.Clear;
    });

    private static Sprite PaintPageMark() => BattleShapes.Paint("talk page", 18, 14, static (x, y) =>
        y >= 0.1f && y <= 0.9f && MathF.Abs(x - 0.5f) <= 0.45f * (y - 0.1f) / 0.8f ? Color.White : Color.Clear);
}
