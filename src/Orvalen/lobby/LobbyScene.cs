using System.Numerics;
using Orvalen.Shell;
using static Orvalen.Shell.ScreenBuilder;
using Orvalen.Engine;

namespace Orvalen.Lobby;

/// <summary>The lobby screen's scene "Lobby": for now its controller, a heading and the options button with its panel.</summary>
public static class LobbyScene
{
    public const string Name = "Lobby";

    public static readonly Color Background = new(0.12f, 0.16f, 0.14f, 1f);

    /// <summary>Builds the scene; <paramref name="addControls"/> puts a caller's own controls on the screen, under the options panel.</summary>
    public static LobbyController Build(Action<Transform>? addControls = null)
    {
        var canvas = Canvas("LobbyCanvas", 0);
        var screen = canvas.Transform;
        Fill("Background", screen, Background).IsRaycastTarget = false;
        var controller = new SceneObject(nameof(LobbyController)).AddComponent<LobbyController>();
        Text("Heading", screen, new Vector2(0, 315), new Vector2(1200, 60), 40, Localization.Get("ロビー"));
        OptionManager? options = null;
        Button("OptionButton", screen, new Vector2(520, 315), new Vector2(200, 56), Localization.Get("オプション"), () => options?.OpenOption(), QuietButtonColor);
        addControls?.Invoke(screen);
        // Built last so the panel covers the screen's own controls.
        options = OptionPanel.Build(screen);
        return controller;
    }
}
