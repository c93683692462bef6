using BenchmarkDotNet.Attributes;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;

namespace Orvalen.Benchmarks;

/// <summary>
/// Building the tutorial server, as the duel screen's start step does on a tutorial duel: the overlay and its six
/// panels from their templates under the duel scene's interface canvas, the phrase manager's 101 lines looked up in
/// Traditional Chinese, the 120 actions of the script and phase Ready's room events. The scene is the real duel
/// scene, built once; each call stops the previous server and takes its overlay off again, and the scripted events
/// go to a server that does nothing, so the duel screen's list does not grow between builds.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TutorialServerBenchmarks
{
    private ManualClock clock = null!;
    private GameHost host = null!;
    private BattleController controller = null!;

    [GlobalSetup]
    public void Setup()
    {
        clock = new ManualClock();
        host = new GameHost(clock, clock);
        ClientScreens.Register(host);
        Localization.CurrentLanguage = Localization.TraditionalChinese;
        OtherAvatar.SendProfileRequest = static _ => { };
        Player.Instance.SetState(PlayerState.Tutorial);
        TutorialServer.EventSink = new NoOpBattleServer();
        controller = BattleScene.Build();
        BattleController.TutorialServerStart = null;
        clock.Advance(0.1);
        host.RunFrame();
        // The templates are built once per host; the first tutorial duel pays for that, not every one.
        _ = TutorialServer.Instance;
    }

    // One build per iteration: the previous server stopped and its overlay gone, outside the measurement.
    [IterationSetup]
    public void TakeDown()
    {
        if (TutorialServer.Current is { } previous)
        {
            previous.Stop();
            if (previous.Overlay is { } overlay) SceneObject.Destroy(overlay.SceneObject);
        }
        controller.Commands = new OrvalenCommand();
        clock.Advance(0.1);
        host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public TutorialServer Build() => TutorialServer.Instance;
}
