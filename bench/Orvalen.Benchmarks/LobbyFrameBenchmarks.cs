using BenchmarkDotNet.Attributes;
using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;

namespace Orvalen.Benchmarks;

/// <summary>
/// One frame of the running client with the lobby open: the root's scene and the lobby's scene on a headless
/// host, no sessions connected (the switch's reconnect is told the lobby is up), no start-up pipeline.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LobbyFrameBenchmarks
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("orvalen-bench-lobby-");
    private ManualClock clock = null!;
    private GameHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        clock = new ManualClock();
        // The host first: the seams below belong to its client.
        host = new GameHost(clock, clock);
        var preferences = new Preferences(folder.FullName);
        var player = new Player(folder.FullName, () => preferences);
        MainController.PlayerSource = () => player;
        MainController.SystemIsTraditionalChinese = static () => false;
        MainController.AttachCommandLog = false;
        MainController.Reports = new SessionReports();
        MainController.StartUpPipeline = null;
        OptionInfo.Store = () => preferences;
        OptionManager.ResetOptionInfo();
        host.Scenes.Register(MainScene.Name, _ => MainScene.Build());
        host.Scenes.Register(LobbyScene.Name, _ => LobbyScene.Build());
        host.Scenes.LoadAdditive(MainScene.Name);
        Frame();
        var root = MainController.Instance ?? throw new InvalidOperationException("no root controller");
        root.LobbySession = (static () => true, static () => Empty());
        root.SwitchState(MainController.SceneState.Lobby, true);
        for (var i = 0; i < 60; i++) Frame();
        if (!host.Scenes.IsLoaded(LobbyScene.Name)) throw new InvalidOperationException("the lobby is not loaded");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        folder.Delete(recursive: true);
    }

    [Benchmark]
    public void Frame()
    {
        clock.Advance(1.0 / 30.0);
        host.RunFrame();
    }

    private static System.Collections.IEnumerator Empty()
    {
        yield break;
    }
}
