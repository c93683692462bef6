using BenchmarkDotNet.Attributes;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Backend;
using Orvalen.Engine.Tweening;

namespace Orvalen.Benchmarks;

/// <summary>
/// One frame of the result screen as the duel scene builds it, headless: the four ranking boards shaking and the three
/// character gauges filling their bars while both of their numbers count (a change every frame). The moves are long
/// enough that every measured frame is in the middle of them. Update, tweens, layout and the draw list on the recording
/// backend (nothing kept). Results in docs/perf/duel-views.md.
/// </summary>
[MemoryDiagnoser]
public class ResultScreenBenchmarks
{
    private const float Long = 100000f;

    private readonly ManualClock clock = new();
    private GameHost? host;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(clock, clock) { Random = new Random(5) };
        host.Scenes.Register("bench", _ => { });
        host.Scenes.LoadAdditive("bench");
        host.RunFrame();
        RenderSystem.Install(host).Backend = new RecordingBackend { Record = false };
        StandardLayers.Define();
        var canvas = new SceneObject("BattleUICanvas") { Layer = StandardLayers.UI };
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var screen = BattleResultPart.Build(canvas.Transform);
        screen.SceneObject.SetActive(true);
        for (var i = 0; i < 4; i++)
        {
            var board = screen.Battle_ResultDuels[i];
            board.board!.LocalPosition = new System.Numerics.Vector3(BattleResultBoard.RowX(i, 4), board.endPos.Y, 0);
            board.name!.Text = "Seat " + i;
            board.sherdPoint!.Text = (40 - 10 * i).ToString(System.Globalization.CultureInfo.InvariantCulture);
            board.board.ShakePosition(Long, 20f, 20, 90f, fadeOut: false);
        }
        var player = screen.battlePlayerBoard;
        player.board!.LocalPosition = default;
        for (var k = 0; k < 3; k++)
        {
            var g = player.resultPointGauge[k];
            g.SetData(3 + k, 3, 0, 0);
            g.UpdateGauge(0, 1, Long);
            // About 1,700 a second: each 1/60 s frame shows new numbers.
            g.UpdateExpNum(170_000_000, 0, Long);
        }
        for (var i = 0; i < 300; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public void ResultFrame() => Frame();

    private void Frame()
    {
        clock.Advance(1.0 / 60);
        host!.RunFrame();
    }
}
