namespace Orvalen.Engine.Tests;

/// <summary>A headless host on a manual clock; each step moves the clock, then runs one frame.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost()
    {
        Host = new GameHost(Clock, Clock);
    }

    public ManualClock Clock { get; } = new();

    public GameHost Host { get; }

    public void Step(int frames = 1, double seconds = 0.1)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(seconds);
            Host.RunFrame();
        }
    }

    /// <summary>Registers a scene built by <paramref name="build"/>, loads it and runs the frame that builds it.</summary>
    public Scene LoadScene(string name, Action<Scene>? build = null)
    {
        Host.Scenes.Register(name, build ?? (_ => { }));
        var operation = Host.Scenes.LoadAdditive(name);
        Step();
        return operation.Scene!;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes each hook it hears to a shared trace as "name:hook".</summary>
public class Tracer : Component
{
    public List<string> Trace { get; set; } = [];

    public string Tag { get; set; } = "t";

    public Action<Tracer>? WhenCreated { get; set; }

    protected internal override void OnCreated()
    {
        Trace.Add($"{Tag}:created");
        WhenCreated?.Invoke(this);
    }

    protected internal override void OnEnabled() => Trace.Add($"{Tag}:enabled");

    protected internal override void OnDisabled() => Trace.Add($"{Tag}:disabled");

    protected internal override void OnStart() => Trace.Add($"{Tag}:start");

    protected internal override void OnDestroyed() => Trace.Add($"{Tag}:destroyed");

    protected internal override void OnAppPause(bool paused) => Trace.Add($"{Tag}:pause {paused}");

    protected internal override void OnAppQuit() => Trace.Add($"{Tag}:quit");
}

/// <summary>A tracer with a per-frame hook.</summary>
public class UpdatingTracer : Tracer
{
    protected internal override void OnUpdate() => Trace.Add($"{Tag}:update");
}

/// <summary>A bare component to host routines.</summary>
public sealed class RoutineHost : Component
{
}
