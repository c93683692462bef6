using Orvalen.Network;
using Orvalen.TestSupport;

namespace Orvalen.Tests.Shell;

/// <summary>
/// Paces a world's game time against its loopback network on a <see cref="FrameDriver"/>. Every chunk a session
/// of the world reads is an event that wakes the driver. A wait runs frames freely while its
/// <see cref="MustWait"/> rule says the network is not owed anything, and otherwise blocks between frames until
/// the next event: game time never runs far ahead of a network that is still working, however slow the machine.
/// </summary>
internal sealed class NetworkPacer
{
    private readonly FrameDriver driver;
    private int events;
    private volatile bool waiting;

    // The event count and frame seen at the last look, so that a condition looked at twice in a frame acts once.
    private int seenEvents = -1;
    private int lookedAtFrame = -1;

    public NetworkPacer(FrameDriver driver)
    {
        this.driver = driver;
        MustWait = (_, quietFrames) => quietFrames > FreeFrames;
    }

    /// <summary>Events so far.</summary>
    public int Events => Volatile.Read(ref events);

    /// <summary>
    /// Whether the next frame must wait for an event, given whether one came since the last frame and the frames
    /// run since the last one (or since the wait began). By default: after <see cref="FreeFrames"/> frames without one.
    /// </summary>
    public Func<bool, int, bool> MustWait { get; set; }

    /// <summary>The frames a wait runs after an event before it waits for the next.</summary>
    public int FreeFrames { get; set; } = 60;

    /// <summary>Polls of a server wait that may pass without a network event before the clock waits for one.</summary>
    public const int PollBudget = 5;

    /// <summary>
    /// A rule that counts the polls of the server waits running now (<paramref name="polls"/>: their time-out
    /// counts): once <see cref="PollBudget"/> polls pass without a network event, each frame waits for one, so a
    /// server wait's time-out (120 polls) can only run out while the network is silent. Frames that poll nothing
    /// (fades, downloads) run at once. The steps of the count are counted, not its value, which a wait resets and a
    /// test may set by hand.
    /// </summary>
    public static Func<bool, int, bool> PollRule(Func<int> polls)
    {
        var last = 0;
        var sinceEvent = 0;
        return (fresh, _) =>
        {
            var now = polls();
            var step = now - last;
            last = now;
            if (fresh) sinceEvent = 0;
            else if (step is > 0 and <= PollBudget) sinceEvent += step;
            return sinceEvent >= PollBudget;
        };
    }

    public NetworkPacer Watch(Server session)
    {
        ArgumentNullException.ThrowIfNull(session);
        session.Host.ChunkHandled = _ => Event();
        session.Host.ConnectEnded = Event;
        return this;
    }

    /// <summary>An event of the network (a chunk read, a connection made or lost); any thread.</summary>
    public void Event()
    {
        Interlocked.Increment(ref events);
        if (!waiting) return;
        waiting = false;
        driver.Wake();
    }

    /// <summary>Runs frames until <paramref name="done"/>, paced by the network; fails naming the step after <paramref name="maxFrames"/>.</summary>
    public void Until(string what, Func<bool> done, int maxFrames, double? seconds = null)
    {
        var quietFrames = 0;
        lookedAtFrame = -1;
        driver.UntilWoken(what, () =>
        {
            if (done()) return true;
            if (driver.Frame == lookedAtFrame) return false;
            lookedAtFrame = driver.Frame;
            var seen = Events;
            var fresh = seen != seenEvents;
            if (fresh)
            {
                seenEvents = seen;
                quietFrames = 0;
            }
            else quietFrames++;
            if (MustWait(fresh, quietFrames))
            {
                waiting = true;
                // An event that came while this look ran must not be missed.
                if (Events != seenEvents) driver.Wake();
                return false;
            }
            waiting = false;
            driver.Wake();
            return false;
        }, maxFrames, seconds);
        waiting = false;
    }
}
