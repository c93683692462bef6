namespace Orvalen.Network;

/// <summary>
/// A screen that takes replies from the sessions. Each kind of reply a screen takes is an interface derived
/// from this one, declared here beside the sessions (for example the deck editor's replies); the screen
/// implements it and opens itself on the <see cref="ScreenRouter"/> while it is shown.
/// </summary>
public interface IScreenReplies
{
    /// <summary>Queues <paramref name="reply"/> on the screen's own action list; called from any thread.</summary>
    void Queue(Action reply);
}
