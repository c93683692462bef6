using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Benchmarks;

/// <summary>
/// One engine-side frame of the tutorial on the real duel scene: the pointer card looping from the hand to a table
/// figure, the guide's balloon open with its line, the info overlay fading back and forth and the HUD's timer running
/// the tutorial's endless play phase. The scene is built once; the tutorial's own events go to a server that does
/// nothing. Results in docs/perf/tutorial.md.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TutorialFrameBenchmarks
{
    private ManualClock clock = null!;
    private GameHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        clock = new ManualClock();
        host = new GameHost(clock, clock);
        ClientScreens.Register(host);
        OtherAvatar.SendProfileRequest = static _ => { };
        Player.Instance.SetState(PlayerState.Tutorial);
        TutorialServer.EventSink = new NoOpBattleServer();
        var controller = BattleScene.Build();
        // The table's opening and the first panel's fade-in, as on screen.
        for (var i = 0; i < 120; i++) Step();
        controller.PlayTutorialCardEffect(new Vector3(-1.4f, 2f, -2f), Quaternion.Identity, new Vector3(1.7f, 1f, 2f), Quaternion.Identity);
        SceneObject.Find(CharaTalk.ObjectName)?.GetComponent<CharaTalk>()?.ShowTalk(0, ConstPhrase.TutorialPhraseManager.DeckSelectTitle[0]);
        TutorialServer.Current?.Overlay?.FadeTo(0.3f, TutorialServer.InfoFadeSeconds * 4).WithLoops(-1, LoopMode.BackAndForth);
        host.FindOfType<EntrantUI>()?.timer.Start(TutorialServer.UnlimitedPlaySeconds);
        for (var i = 0; i < 60; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => Step();

    private void Step()
    {
        clock.Advance(1.0 / 60);
        host.RunFrame();
    }
}
