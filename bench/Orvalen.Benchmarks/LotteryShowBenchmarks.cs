using BenchmarkDotNet.Attributes;
using Orvalen.Engine;
using Orvalen.Engine.Backend;
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Benchmarks;

/// <summary>
/// Frames of the card-pack show at its busiest, headless on the screen the scene builds: a grade-3 draw with the
/// rainbow background, the opening bursts and flashes and a glow behind each of the five cards; the case's lid flying,
/// the camera tilting and the cards being dealt (two of them still in the air), the five new marks punching and the
/// pack counter and skip button sliding in. Each iteration puts the show back at that moment; its three frames cross
/// no event of the clips. Update, tweens, timelines, particles, layout and the draw list on the recording backend.
/// Results in docs/perf/lottery.md.
/// </summary>
[MemoryDiagnoser]
public class LotteryShowBenchmarks
{
    private const int FramesPerIteration = 3;
    private const double FrameSeconds = 1.0 / 60;
    private const int RareCard = 98801;

    private ManualClock clock = null!;
    private GameHost host = null!;
    private DarkroomController screen = null!;
    private string folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        clock = new ManualClock();
        host = new GameHost(clock, clock) { Random = new Random(5) };
        host.Scenes.Register("bench", _ => { });
        host.Scenes.LoadAdditive("bench");
        host.RunFrame();
        RenderSystem.Install(host).Backend = new RecordingBackend { Record = false };
        Card.InitData([.. Enumerable.Range(0, 5).Select(i => new CardParam { id = RareCard + i, name = "Rare " + i, kind = 1 + i % 2, rarity = 8, is_rare = true, color = 1 + i })]);
        folder = Directory.CreateTempSubdirectory("orvalen-lottery-bench-").FullName;
        var flags = new FlagManager(() => new Preferences(folder));
        DarkroomController.Flags = () => flags;
        DarkroomController.Touched = static () => true;
        MetaScreen.PlaySe = static _ => { };
        MetaScreen.FadeOut = static _ => { };
        screen = DarkroomScene.Build();
        Step(2);
        // A ten-pack draw of rarity-8 rare cards: grade 3 unless the host's random lowers it, which seed 5 does not.
        var cards = Enumerable.Range(0, 50).Select(i => Card.ID(RareCard + i % 5)!).ToArray();
        screen.OnPackOpenButton(cards);
        for (var i = 0; i < 600 && !screen.LotOkButton!.SceneObject.ActiveSelf; i++) Step(1);
        if (!screen.LotOkButton!.SceneObject.ActiveSelf || screen.evaluation != 3)
            throw new InvalidOperationException($"the show did not reach its first pack at grade 3 (grade {screen.evaluation})");
        for (var i = 0; i < 3; i++) Busiest();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(folder, true);
    }

    /// <summary>Back to the busiest moment: case at 1.0 s, camera at 0.3 s of its tilt, cards at 0.9 s of the deal.</summary>
    [IterationSetup]
    public void Busiest()
    {
        screen.resetEffects();
        Restart(screen.PackOpenAnimator!, DarkroomTimelines.CaseOpen, 1.0f);
        Restart(screen.CameraAnimator!, DarkroomTimelines.CameraTilt, 0.3f);
        Restart(screen.CardsAnimator!, DarkroomTimelines.CardsDeal, 0.9f);
        foreach (var glow in screen.RareCardEffects) glow!.SetActive(true);
        screen.ProgressCounter!.Transform.LocalPosition = screen.progressCounterBasePosition;
        screen.SkipButtonRect!.Transform.LocalPosition = screen.skipButtonBasePosition;
        screen.ShowProgressCounter();
        screen.gotCardsId.Clear();
        screen.ShowNewMark();
        Step(1);
    }

    [Benchmark]
    [InvocationCount(FramesPerIteration)]
    public void ShowFrame() => Step(1);

    private static void Restart(AnimationTimeline timeline, string state, float at)
    {
        timeline.Play(state);
        timeline.Step(at);
    }

    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            clock.Advance(FrameSeconds);
            host.RunFrame();
        }
    }
}
