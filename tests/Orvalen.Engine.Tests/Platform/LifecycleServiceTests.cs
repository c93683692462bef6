namespace Orvalen.Engine.Tests.Platform;

public sealed class LifecycleServiceTests : IDisposable
{
    private readonly TestHost _test = new();

    public void Dispose() => _test.Dispose();

    private sealed class FakeWindow : IWindowState
    {
        public bool IsMinimised { get; set; }
    }

    [Fact]
    public void Minimise_and_restore_reach_components_as_background_then_foreground()
    {
        _test.LoadScene("s");
        var trace = new List<string>();
        new SceneObject("t").AddComponent(new Tracer { Trace = trace });
        var window = new FakeWindow();
        using var watcher = new BackgroundWatcher(_test.Host, window);
        _test.Step(2);
        trace.Clear();

        window.IsMinimised = true;
        _test.Step();
        Assert.Equal(["t:pause True"], trace);
        _test.Step(3);
        Assert.True(watcher.InBackground);

        window.IsMinimised = false;
        _test.Step();

        Assert.Equal(["t:pause True", "t:pause False"], trace);
        Assert.False(watcher.InBackground);
    }

    [Fact]
    public void Quit_runs_component_hooks_then_registered_hooks_in_order_even_past_a_throwing_one()
    {
        _test.LoadScene("s");
        var trace = new List<string>();
        new SceneObject("t").AddComponent(new Tracer { Trace = trace });
        var hooks = QuitHooks.For(_test.Host);
        hooks.Add(() => trace.Add("first"));
        hooks.Add(() => throw new InvalidOperationException("session close failed"));
        hooks.Add(() => trace.Add("third"));
        _test.Step();
        trace.Clear();
        using var log = Logger.Capture();

        _test.Host.RequestQuit();
        _test.Step();

        Assert.Equal(["t:quit", "first", "third"], trace);
        Assert.True(_test.Host.HasQuit);
        Assert.Contains(log.Entries, e => e.Text.Contains("quit hook threw"));
    }
}
