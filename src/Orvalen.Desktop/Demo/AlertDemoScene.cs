/*
 * Boots the normal client scenes and loads a small text screen on top of them, to show the alert
 * panel over known content. Register does the whole start, while Build lays out the canvas from
 * code through Placed. The last component added polls each frame for the shared alerter and shows
 * the message once.
 */
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Shell;

namespace Orvalen.Desktop.Demo;

/// <summary>
/// The client as it boots, with a demonstration screen of Japanese text under the root's alert panel, which
/// slides in with a Japanese message as soon as the panel has started. The window test reads its picture.
/// </summary>
public static class AlertDemoScene
{
    public const string Name = "AlertDemo";
    public const string Message = "サーバーとの通信が切断されました。\nもう一度お試しください。";
    public const string Title = "お知らせ";
    public const string ScreenHeading = "オルヴァレン・カードバトル";

    public static readonly Color Background = new(0.16f, 0.3f, 0.22f, 1f);

    public static void Register(GameHost host)
    {
        ClientScenes.Boot(host);
        // The name has to be registered before it can be loaded on the next line.
        host.Scenes.Register(Name, _ => Build());
        host.Scenes.LoadAdditive(Name);
    }

    private static void Build()
    {
        var canvas = new SceneObject("Demo Screen");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        // A zero size with anchors at opposite corners makes the image as large as the canvas,
        // whatever its size.
        var background = Placed<Image>("Background", canvas.Transform, Vector2.Zero, Vector2.Zero);
        background.RectTransform.AnchorMin = Vector2.Zero;
        background.RectTransform.AnchorMax = Vector2.One;
        background.Color = Background;
        var heading = Placed<Label>("Heading", canvas.Transform, new Vector2(0, 290), new Vector2(1200, 70));
        heading.Text = ScreenHeading;
        heading.FontSize = 48;
        heading.Alignment = TextAnchor.MiddleCenter;
        string[] lines = ["デッキを選んで対戦を始めましょう", "ロビー・ショップ・クエスト", "混沌晶でカードを合成できます"];
        for (var i = 0; i < lines.Length; i++)
        {
            // The rows sit at y = -170, -210 and -250, one 40-unit row height apart, so they do
            // not overlap.
            var line = Placed<Label>("Line " + i, canvas.Transform, new Vector2(0, -250 - 40 * i + 80), new Vector2(1200, 40));
            line.Text = lines[i];
            line.FontSize = 30;
            line.Alignment = TextAnchor.MiddleCenter;
        }
        canvas.AddComponent<ShowAlertWhenReady>();
    }

    /// <summary>
    /// Makes a child with its rect and adds the component last, so the RectTransform is already
    /// there when T is added.
    /// </summary>
    private static T Placed<T>(string name, Transform parent, Vector2 position, Vector2 size) where T : Component, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, keepWorldPose: false);
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return obj.AddComponent<T>();
    }

    private sealed class ShowAlertWhenReady : Component
    {
        /// <summary>
        /// Keeps the alert from being shown again on each later frame.
        /// </summary>
        private bool shown;

        protected internal override void OnUpdate()
        {
            // The alerter may not exist in the first frames, so the check is repeated until it
            // does.
            if (shown || Alerter.Instance is not { } alerter) return;
            shown = true;
            alerter.Show(Title, Message, Alerter.Buttons.YesNo, null, null);
        }
    }
}
