using Orvalen.Engine;

namespace Orvalen.Shell;

/// <summary>The restart screen: one button that runs the start-up again from the login and goes to the title.</summary>
public sealed class RestartController : Component
{
    public Button? RestartButton;

    /// <summary>Wired to <see cref="RestartButton"/>, which goes dead so it cannot be pressed twice.</summary>
    public void Touch()
    {
        RestartButton?.Interactable = false;
        if (MainController.Instance is not { } root) return;
        root.Restart();
        root.SwitchState(MainController.SceneState.Title, true);
    }
}
