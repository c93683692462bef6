namespace Orvalen.Engine;

/// <summary>
/// Turns the window being minimised into the background notice and being restored into the foreground notice,
/// delivered in phase 1 of the frame that sees the change. Losing focus to another window is not going to
/// the background: a player who looks at another window for a minute must not be sent back to the title.
/// Frames keep running while minimised so sessions and keep-alives go on.
/// </summary>
public sealed class BackgroundWatcher : IDisposable
{
    private readonly GameHost host;
    private readonly IWindowState window;
    private readonly IDisposable registration;

    public BackgroundWatcher(GameHost host, IWindowState window)
    {
        this.host = host;
        this.window = window;
        // Before the notices are delivered in the same phase, so a change reaches components in this frame.
        registration = host.AddPhaseHandler(FramePhase.PlatformEvents, Poll, order: -100);
    }

    /// <summary>True while the window is minimised.</summary>
    public bool InBackground { get; private set; }

    private void Poll()
    {
        bool minimised;
        try
        {
            minimised = window.IsMinimised;
        }
        catch (Exception e)
        {
            Logger.Alert("window state unreadable: " + e.Message);
            return;
        }
        if (minimised == InBackground)
            return;
        InBackground = minimised;
        host.Post(minimised ? LifecycleNotice.Background : LifecycleNotice.Foreground);
    }

    public void Dispose() => registration.Dispose();
}
