namespace Orvalen.Network;

/// <summary>
/// The root controller as the sessions see it: what they need of the shell without naming it. The root
/// controller opens itself on the <see cref="ScreenRouter"/> while the root scene lives.
/// </summary>
public interface IRootScreen : IScreenReplies
{
    /// <summary>Shows an alert with one OK button that runs <paramref name="ok"/>, if any. Main thread.</summary>
    void ShowAlert(string text, Action? ok);

    /// <summary>Closes every connection and goes back to the title, as after a network error.</summary>
    void GotoTitleFromError();
}
