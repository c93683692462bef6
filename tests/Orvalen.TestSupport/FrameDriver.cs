using Orvalen.Engine;

namespace Orvalen.TestSupport;

/// <summary>
/// Steps a headless host frame by frame on its manual clock, in named steps: <c>Step("log in", ...)</c> runs an
/// action, <c>Until("the lobby is shown", () => ..., maxFrames)</c> runs frames until a condition holds. A step that
/// fails or runs out of frames throws a <see cref="StepFailedException"/> naming the step, the condition and the
/// frame. Frames are the only bound of a wait on game work; a wait on another thread (a loopback server, a read
/// thread) blocks between frames on <see cref="Wake"/>, which the test calls from that thread's event, instead of
/// sleeping. <see cref="Patience"/> only keeps a lost wake from hanging the run; it is not a timing gate.
/// </summary>
public sealed class FrameDriver
{
    private readonly SemaphoreSlim woken = new(0);
    private string step = "(no step)";

    public FrameDriver(GameHost host, ManualClock clock, double frameSeconds = 0.1)
    {
        Host = host ?? throw new ArgumentNullException(nameof(host));
        Clock = clock ?? throw new ArgumentNullException(nameof(clock));
        FrameSeconds = frameSeconds;
    }

    public GameHost Host { get; }

    public ManualClock Clock { get; }

    /// <summary>Game seconds each frame advances the clock by, unless a call says otherwise.</summary>
    public double FrameSeconds { get; set; }

    /// <summary>Frames run so far.</summary>
    public int Frame { get; private set; }

    /// <summary>The longest a wait blocks for one wake before the step fails.</summary>
    public TimeSpan Patience { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>Runs one frame.</summary>
    public void RunFrame(double? seconds = null)
    {
        Frame++;
        Clock.Advance(seconds ?? FrameSeconds);
        Host.RunFrame();
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Frames(int frames, double? seconds = null)
    {
        for (var i = 0; i < frames; i++) RunFrame(seconds);
    }

    /// <summary>A named step: failures inside it name it.</summary>
    public void Step(string name, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var outer = step;
        step = name;
        try
        {
            action();
        }
        catch (StepFailedException)
        {
            throw;
        }
        catch (Exception e)
        {
            throw new StepFailedException($"step \"{name}\" failed at frame {Frame}: {e.Message}", e);
        }
        finally
        {
            step = outer;
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public void Until(string what, Func<bool> condition, int maxFrames = 600, double? seconds = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; !condition(); i++)
        {
            if (i >= maxFrames) throw Timeout(what, maxFrames);
            RunFrame(seconds);
        }
    }

    /// <summary>
    /// Like <see cref="Until"/> for a condition that another thread makes true: between frames it blocks until
    /// <see cref="Wake"/> is called (each wake lets one more frame run), so the clock moves only as fast as that
    /// thread's events arrive.
    /// </summary>
    public void UntilWoken(string what, Func<bool> condition, int maxFrames = 600, double? seconds = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; !condition(); i++)
        {
            if (i >= maxFrames) throw Timeout(what, maxFrames);
            RunFrame(seconds);
            if (condition()) return;
            if (!woken.Wait(Patience))
                throw new StepFailedException($"step \"{step}\": no event came while waiting for {what} (frame {Frame})");
        }
    }

    /// <summary>
    /// For a condition that needs frames (game-time polls, tweens) and another thread's events alike: a frame that
    /// leaves it false first waits a moment for a <see cref="Wake"/>, so slow replies on a busy machine cost wall
    /// time instead of the frame budget. Wakes are not required: the frames go on without them.
    /// </summary>
    public void UntilWithEvents(string what, Func<bool> condition, int maxFrames = 600, double? seconds = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; !condition(); i++)
        {
            if (i >= maxFrames) throw Timeout(what, maxFrames);
            RunFrame(seconds);
            if (condition()) return;
            woken.Wait(EventPause);
        }
    }

    /// <summary>How long <see cref="UntilWithEvents"/> waits for an event after a frame.</summary>
    public TimeSpan EventPause { get; set; } = TimeSpan.FromMilliseconds(10);

    /// <summary>Lets a waiting <see cref="UntilWoken"/> run its next frame; callable from any thread.</summary>
    public void Wake() => woken.Release();

    private StepFailedException Timeout(string what, int frames) =>
        new($"step \"{step}\": {what} did not happen within {frames} frames (frame {Frame})");
}

/// <summary>A driver step failed: the message names the step, what it waited for and the frame.</summary>
public sealed class StepFailedException(string message, Exception? inner = null) : Exception(message, inner);
