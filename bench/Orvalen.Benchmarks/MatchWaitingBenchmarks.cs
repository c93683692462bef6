using BenchmarkDotNet.Attributes;
using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;

namespace Orvalen.Benchmarks;

/// <summary>
/// One waiting frame of the matchmaking screen built from its scene, headless: the room check, the tips timer and
/// the clock, on frames where the shown second does not change (the clock text is not rewritten).
/// Results in docs/perf/lobby.md.
/// </summary>
[MemoryDiagnoser]
public class MatchWaitingBenchmarks
{
    private readonly ManualClock clock = new();
    private GameHost? host;
    private MatchController screen = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(clock, clock);
        host.Scenes.Register("bench", _ => { });
        host.Scenes.LoadAdditive("bench");
        host.RunFrame();
        screen = MatchScene.Build();
        screen.tipsChangeTime = float.MaxValue;
        Player.Instance.MatchRoomID = -1;
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public bool SameSecond()
    {
        var found = screen.IsMatchOK;
        screen.WaitingFrame(1f / 60f);
        return found;
    }
}
