/*
 * Checks how window state and quitting reach components and hooks. A Tracer component writes each
 * callback into a shared list, which is cleared after the start-up frames so that the later
 * assertions see just the events under test. Changes are made between frames and become visible
 * through test.Step.
 */
namespace Orvalen.Engine.Tests.Platform;

public sealed class LifecycleServiceTests : IDisposable
{
    private readonly TestHost test = new();

    public void Dispose() => test.Dispose();

    /// <summary>
    /// Stands in for the real window, so a test can minimise and restore it by setting a property.
    /// </summary>
    private sealed class FakeWindow : IWindowState
    {
        public bool IsMinimised { get; set; }
    }

    [Fact]
    public void Minimise_and_restore_reach_components_as_background_then_foreground()
    {
        test.LoadScene("s");
        var trace = new List<string>();
        new SceneObject("t").AddComponent(new Tracer { Trace = trace });
        var window = new FakeWindow();
        using var watcher = new BackgroundWatcher(test.Host, window);
        test.Step(2);
        trace.Clear();

        window.IsMinimised = true;
        test.Step();
        Assert.Equal(["t:pause True"], trace);
        // Three more minimised frames must add no second pause entry, because the callback reports
        // the change and not the state. The full trace compared below confirms it.
        test.Step(3);
        Assert.True(watcher.InBackground);

        window.IsMinimised = false;
        test.Step();

        Assert.Equal(["t:pause True", "t:pause False"], trace);
        Assert.False(watcher.InBackground);
    }

    [Fact]
    public void Quit_runs_component_hooks_then_registered_hooks_in_order_even_past_a_throwing_one()
    {
        test.LoadScene("s");
        var trace = new List<string>();
        new SceneObject("t").AddComponent(new Tracer { Trace = trace });
        var hooks = QuitHooks.For(test.Host);
        hooks.Add(() => trace.Add("first"));
        // Placed between two working hooks: "third" in the trace proves that the exception did not
        // end the run, and the captured log proves that it was reported.
        hooks.Add(() => throw new InvalidOperationException("session close failed"));
        hooks.Add(() => trace.Add("third"));
        test.Step();
        trace.Clear();
        using var log = Logger.Capture();

        test.Host.RequestQuit();
        test.Step();

        Assert.Equal(["t:quit", "first", "third"], trace);
        Assert.True(test.Host.HasQuit);
        Assert.Contains(log.Entries, e => e.Text.Contains("quit hook threw"));
    }
}
