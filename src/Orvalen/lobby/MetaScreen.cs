using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Lobby;

/// <summary>
/// What the lobby's meta screens do to the world outside them: sound effects, scene switches, the uncovering
/// fade and alerts with a callback. The context's shell unless a test records them instead.
/// </summary>
internal static class MetaScreen
{
    private static readonly Action<Sound.SE> defaultSe = static se => Sound.PlaySe(se);
    private static readonly Action<MainController.SceneState, bool> defaultSwitch = static (s, f) => MainController.Instance?.SwitchState(s, f);
    private static readonly Action<float> defaultFade = static t => MainController.Instance?.FadeOut(t, null);
    private static readonly Action<string, Action> defaultAlert = static (text, ok) => Alerter.Instance?.Show(text, ok);

    private static readonly ContextSlot<Action<Sound.SE>> playSe = new(static _ => defaultSe);
    private static readonly ContextSlot<Action<MainController.SceneState, bool>> switchState = new(static _ => defaultSwitch);
    private static readonly ContextSlot<Action<float>> fadeOut = new(static _ => defaultFade);
    private static readonly ContextSlot<Action<string, Action>> alert = new(static _ => defaultAlert);

    internal static Action<Sound.SE> PlaySe
    {
        get => playSe.Value;
        set => playSe.Value = value ?? defaultSe;
    }

    internal static Action<MainController.SceneState, bool> SwitchState
    {
        get => switchState.Value;
        set => switchState.Value = value ?? defaultSwitch;
    }

    /// <summary>Uncovers the screen over the given seconds.</summary>
    internal static Action<float> FadeOut
    {
        get => fadeOut.Value;
        set => fadeOut.Value = value ?? defaultFade;
    }

    /// <summary>The alert panel with one OK button that runs the callback.</summary>
    internal static Action<string, Action> Alert
    {
        get => alert.Value;
        set => alert.Value = value ?? defaultAlert;
    }
}
