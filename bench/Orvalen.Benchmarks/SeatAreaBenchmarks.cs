using BenchmarkDotNet.Attributes;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Benchmarks;

/// <summary>
/// One frame of the duel screen's seat area, headless (update, tweens, layout and the draw list on the recording
/// backend): the HUD of a four-seat duel with the play-phase timer's bars shrinking and its hurry-up pulse on, the
/// idle count running under the turn-end button, and all four panels pressed, so their long-press checks count. Each
/// iteration restarts the timer outside the measurement and runs on to 15 s of its 20 s phase, then times 1,100
/// frames of 1/600 s.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[WarmupCount(30)]
[IterationCount(30)]
[GcForce(false)]
public class SeatAreaBenchmarks
{
    private const int FramesPerIteration = 1100;
    private const double FrameSeconds = 1.0 / 600;

    private ManualClock clock = null!;
    private GameHost host = null!;
    private EntrantUI hud = null!;

    [GlobalSetup]
    public void Setup()
    {
        clock = new ManualClock();
        host = new GameHost(clock, clock);
        RenderSystem.Install(host).Backend = new RecordingBackend { Record = false };
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        var canvas = ScreenBuilder.Canvas("BattleUICanvas", 0);
        ScreenBuilder.Placed<RectTransform>("PlayerUI", canvas.Transform, new System.Numerics.Vector2(0, -160), new System.Numerics.Vector2(1280, 100));
        hud = SeatsPart.BuildHud(canvas.Transform);
        // Long presses that never fire and an idle count that never lights the glow: both keep counting every frame.
        hud.endturnAlertTime = float.MaxValue;
        foreach (var slot in hud.entrantsAvatar)
        {
            var panel = slot.AvataInfoUI!;
            panel.SceneObject.SetActive(true);
            panel.LongTouchTime = float.MaxValue;
            panel.PointerDown();
        }
        for (int i = 0; i < 30; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>A fresh 20 s phase run on to 15 s: the bars shrinking and the pulse on from 14 s.</summary>
    [IterationSetup]
    public void StartPhase()
    {
        hud.turnEndButton!.Interactable = true;
        hud.ResetHandoffTime();
        hud.timer.Start(20);
        for (double end = host.Time.Time + 15; host.Time.Time < end;) Step(1.0 / 60);
        if (!hud.timer.IsPulsing || !hud.timer.IsActive) throw new InvalidOperationException("the timer does not run");
    }

    [Benchmark]
    [InvocationCount(FramesPerIteration)]
    public void Frame() => Step(FrameSeconds);

    private void Step(double seconds)
    {
        clock.Advance(seconds);
        host.RunFrame();
    }
}
