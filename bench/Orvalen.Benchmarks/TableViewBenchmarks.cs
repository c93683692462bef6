using BenchmarkDotNet.Attributes;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;

namespace Orvalen.Benchmarks;

/// <summary>
/// One engine frame of the table in full flight, headless: five table cards being drawn (figures walking their route,
/// cards beside the open point sliding in), a supply card flying out of its figure and a discard flying onto the
/// stack, all from a warm pool (each iteration gives the previous flights' views back first and starts them again),
/// measured once every flight is under way. Results in docs/perf/duel-views.md.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[WarmupCount(30)]
[IterationCount(30)]
[GcForce(false)]
public class TableViewBenchmarks
{
    private const int FramesPerIteration = 24;
    // Short frames keep the measured ones between the last flight's start and the discard's landing (0.105 to 0.145 s).
    private const double FrameSeconds = 1.0 / 600;
    private const int WarmFrames = 63;

    private static readonly int[] tableCards = [1501, 303, 305, 302, 1102];

    private ManualClock clock = null!;
    private GameHost host = null!;
    private BattleTable table = null!;
    private Supply supply = null!;
    private Trash trash = null!;

    [GlobalSetup]
    public void Setup()
    {
        clock = new ManualClock();
        host = new GameHost(clock, clock);
        RenderSystem.Install(host).Backend = new RecordingBackend { Record = false };
        Orvalen.Models.Card.InitData(EngineJson.Deserialize<CardParamSet>(StandIn.Assets.SampleMasterData.ReadTable("", "card"))!.Array);
        DuelCards.Lookup = Orvalen.Models.Card.ID;
        Player.Instance.CurrentSupplyCharaIDs = [3, 11, 15];
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = BattleControllerPart.MainCameraPosition;
        camera.Transform.Rotation = BattleControllerPart.MainCameraRotation;
        Camera.Main = camera;
        var layout = new BattleLayout();
        TablePart.Build(layout);
        (table, supply, trash) = (layout.Table!, layout.Supply!, layout.Trash!);
        Game.Instance.initialize(2, [501, 502], "Aki,棋士", [20, 20], [20, 20], 0, 1, 6, tableCards.Length, tableCards, 12,
            [1101, 1104, 1503], [301], 19, [1, 2], [3], [], []);
        for (int i = 0; i < 30; i++) Frame();
        supply.SetMyIndex(0);
        // The opening's flights played out once: the pool now holds every view the iterations take.
        for (int i = 0; i < 6000; i++) Frame();
        StartFlights();
        for (int i = 0; i < 3000; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>The last flights' views back in the pool, then every flight started again and its first frames run.</summary>
    [IterationSetup]
    public void StartFlights()
    {
        var pool = CardPoolManager.Instance;
        for (int i = 0; i < tableCards.Length; i++)
        {
            var card = table.GetCard(i);
            if (table.RemoveAt(i) is { } figure) pool.RestitutionFigure(figure);
            if (card is not null) pool.RestitutionCard(card);
        }
        if (supply.RemoveAt(0) is { } bought) pool.RestitutionCard(bought);
        foreach (var discarded in trash.ClearTrash()) pool.RestitutionCard(discarded);

        var draws = new Sequence();
        for (int i = 0; i < tableCards.Length; i++) draws.Join(table.GetDrawCardTween(tableCards[i], i, false));
        var opens = new Sequence();
        for (int i = 0; i < tableCards.Length; i++) opens.Join(table.GetOpenCardTween(i));
        supply.GetDrawCardTween(1102, 0);
        var thrown = pool.GetFreeCard(false);
        thrown.SetCard(301);
        thrown.Transform.Position = new System.Numerics.Vector3(2, 1, 0);
        trash.GoToTween(thrown);
        // A path tween builds its length table when it starts (344 B each, once): past the supply card's, which starts
        // after the deck's 0.1 s, every flight is under way.
        for (int i = 0; i < WarmFrames; i++) Frame();
    }

    [Benchmark(OperationsPerInvoke = FramesPerIteration)]
    [InvocationCount(1)]
    public void Frames()
    {
        for (int i = 0; i < FramesPerIteration; i++) Frame();
    }

    private void Frame()
    {
        clock.Advance(FrameSeconds);
        host.RunFrame();
    }
}
