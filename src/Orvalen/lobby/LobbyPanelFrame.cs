using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Backend;
using Orvalen.Shell;
using static Orvalen.Shell.ScreenBuilder;

namespace Orvalen.Lobby;

/// <summary>The look the lobby's panels share: a 900 × 560 panel with a title and a close button over the dimmed lobby.</summary>
internal static class LobbyPanelFrame
{
    public static readonly Vector2 Size = new(900, 560);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    public static readonly Color PanelColor = new(0.1f, 0.12f, 0.16f, 1f);
    public static readonly Color ListColor = new(0.06f, 0.07f, 0.1f, 1f);
    public static readonly Color RowColor = new(0.17f, 0.2f, 0.26f, 1f);
    public static readonly Color BadgeColor = new(0.9f, 0.2f, 0.25f, 1f);
    public static readonly Color Gold = new(0.98f, 0.8f, 0.25f, 1f);
    public static readonly Color CaptionInk = new(0.78f, 0.8f, 0.86f, 1f);
    public static readonly Color BarColor = new(0.3f, 0.8f, 0.4f, 1f);
    public static readonly Color TrackColor = new(0.05f, 0.05f, 0.07f, 1f);

    public static string BoldFont => FontLibrary.BoldFont;

    /// <summary>A panel's holder over the whole screen, so its dimmer covers the lobby and takes its touches.</summary>
    public static SceneObject Holder(string name, Transform screen)
    {
        var rect = Placed<RectTransform>(name, screen, Vector2.Zero, Vector2.Zero);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        return rect.SceneObject;
    }

    /// <summary>
    /// A hidden panel under <paramref name="parent"/>: a full-screen dimmer, the panel with
    /// <paramref name="title"/> and a close button calling <paramref name="close"/>. Returns the root (shown and
    /// hidden as one) and the panel.
    /// </summary>
    public static (SceneObject Root, Transform Body) Build(string name, Transform parent, string title, Action close)
    {
        var root = Fill(name, parent, Dim);
        // Only dims: the lobby's controls outside the panel stay in reach, as its header's options button.
        root.IsRaycastTarget = false;
        var body = Panel("Panel", root.Transform, Vector2.Zero, Size, PanelColor);
        var caption = Text("Title", body.Transform, new Vector2(-200, 245), new Vector2(460, 50), 26, title, TextAnchor.MiddleLeft);
        caption.Font = BoldFont;
        Button("CloseButton", body.Transform, new Vector2(380, 245), new Vector2(120, 50), Localization.Get("閉じる"), close, QuietButtonColor);
        root.SceneObject.SetActive(false);
        return (root.SceneObject, body.Transform);
    }

    /// <summary>A list panel (<see cref="Build"/>) with a scrolling list, a receive-all and a refresh button; returns the root and the list's content.</summary>
    public static (SceneObject Root, RectTransform Content) BuildList(string name, Transform parent, string title, Action close, Action receiveAll, Action refresh)
    {
        var (root, body) = Build(name, parent, title, close);
        var (_, content) = PanelLook.ScrollView(name + "List", body, new Vector2(0, -30), new Vector2(860, 420), ListColor);
        Button(name + "RecieveAll", body, new Vector2(230, 245), new Vector2(160, 50), Localization.Get("一括受取"), receiveAll);
        Button(name + "Refresh", body, new Vector2(60, 245), new Vector2(140, 50), Localization.Get("更新"), refresh, QuietButtonColor);
        return (root, content);
    }

    /// <summary>
    /// A tappable notice row under <paramref name="parent"/> calling <paramref name="tap"/>: a bold title and a caption
    /// starting at <paramref name="left"/>, and the date at the right.
    /// </summary>
    public static (Image Face, Label Title, Label Caption, Label Date) NoticeRow(string name, Transform parent, float left, float width, Action tap)
    {
        var face = Panel(name, parent, Vector2.Zero, new Vector2(840, 88), RowColor);
        var button = face.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(tap);
        var title = Text("Title", face.Transform, new Vector2(left, 18), new Vector2(width, 34), 22, "", TextAnchor.MiddleLeft);
        title.Font = BoldFont;
        var caption = Text("Caption", face.Transform, new Vector2(left, -20), new Vector2(width, 28), 16, "", TextAnchor.MiddleLeft);
        caption.Color = CaptionInk;
        var date = Text("Date", face.Transform, new Vector2(320, -20), new Vector2(190, 28), 16, "", TextAnchor.MiddleRight);
        date.Color = CaptionInk;
        return (face, title, caption, date);
    }
}
