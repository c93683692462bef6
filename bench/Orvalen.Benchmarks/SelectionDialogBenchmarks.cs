using BenchmarkDotNet.Attributes;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Shell;

namespace Orvalen.Benchmarks;

/// <summary>
/// One frame of the selection dialog's page slide over 30 candidate cards: the host's frame step (the dialog's
/// controls and the four joined tweens: the spare slot's scale and width growing, the leaving slot's shrinking) and
/// the layout of the dialog's row. Every iteration starts a slide outside the measurement, alternating right and
/// left, and times 500 frames of 1/3000 s, all inside the slide's 0.2 s (an iteration's own set-up cost, spread over
/// its frames, stays small). Results in docs/perf/duel-views.md.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[WarmupCount(30)]
[IterationCount(30)]
[GcForce(false)]
public class SelectionDialogBenchmarks
{
    private const int FramesPerIteration = 500;
    private const double FrameSeconds = 1.0 / 3000;

    private ManualClock clock = null!;
    private GameHost host = null!;
    private CardSelector dialog = null!;
    private RectTransform row = null!;
    private bool right = true;

    [GlobalSetup]
    public void Setup()
    {
        clock = new ManualClock();
        host = new GameHost(clock, clock);
        CardSheet.EnsureCards();
        var camera = new SceneObject("UICamera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 360;
        var canvas = ScreenBuilder.Canvas(BattleControllerPart.UICanvasName, 0);
        dialog = SelectionPart.BuildDialog(canvas.Transform);
        row = dialog.Transform.Find("Row")!.SceneObject.GetComponent<RectTransform>()!;
        dialog.Open([.. Enumerable.Range(0, 30).Select(i => CardSheet.FirstId + i % 6)], 0, 1, 300);
        for (int i = 0; i < 60; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>The last slide played out, the next one started and its first frame run.</summary>
    [IterationSetup]
    public void StartSlide()
    {
        while (dialog.IsServerWaiting) Frame();
        if (dialog.PageNum >= dialog.PageMax) right = false;
        if (dialog.PageNum <= 0) right = true;
        if (right) dialog.OnRightButton();
        else dialog.OnLeftButton();
        Frame();
        if (!dialog.IsServerWaiting) throw new InvalidOperationException("the dialog does not slide");
    }

    [Benchmark]
    [InvocationCount(FramesPerIteration)]
    public void Frame()
    {
        clock.Advance(FrameSeconds);
        host.RunFrame();
        Layout.ForceLayout(row);
    }
}
