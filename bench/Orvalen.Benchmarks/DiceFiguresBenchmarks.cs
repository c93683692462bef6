using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Card = Orvalen.Battle.Card;
using Kind = Orvalen.Battle.BattleEffectManager.EffectType;

namespace Orvalen.Benchmarks;

/// <summary>
/// One host frame of the duel screen's dice, figures and effects, headless (update, tweens, particles, layout and the
/// draw list on the recording backend): four dice rolling on the tray again and again, five table figures glowing in
/// their colours with their labels, and every one of the 41 effect kinds borrowed by a player of its own and playing;
/// in the second benchmark each is restarted every two seconds, so the one-shot kinds keep emitting. Results in
/// docs/perf/duel-views.md.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class DiceFiguresBenchmarks
{
    private const double FrameSeconds = 1.0 / 60;
    private const int RestartFrames = 120;

    private static readonly int[] figureCards = [301, 302, 303, 304, 305];

    private readonly List<BattleEffectPlayer> players = [];
    private ManualClock clock = null!;
    private GameHost host = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        clock = new ManualClock();
        host = new GameHost(clock, clock) { Random = new Random(5) };
        RenderSystem.Install(host).Backend = new RecordingBackend { Record = false };
        Orvalen.Models.Card.InitData([.. figureCards.Select(static (id, i) => new CardParam
        {
            id = id, name = "像" + i, kind = 4, hp = 3 + i, bp = 1 + i, point = i, color = 1 + i, base_size = i % 3, figure_image = "none",
        })]);
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 9, -7);
        camera.Transform.Rotation = Rotation.Euler(32, 0, 0);
        Camera.Main = camera;
        FigureTemplates.Register(host.Resources);

        var tray = DiceTray.Build(null);
        tray.Transform.Position = new Vector3(0, 4, 1);
        for (int i = 0; i < 4; i++)
        {
            var die = tray.GetFreeDice();
            var start = tray.GetRollStartPos(i, 4);
            var drop = tray.GetRollDropPos(i, 4);
            die.GetRollSequence(1 + i, start, drop, DiceTray.BaseCenterAnchor + new Vector3(-0.9f + i * 0.6f, 0, 0)).WithLoops(-1);
        }

        var pool = CardPoolManager.Instance;
        for (int i = 0; i < figureCards.Length; i++)
        {
            if (pool.GetFreeFigure() is not Figure figure) throw new InvalidOperationException("no table figure template");
            figure.Transform.SetParent(null, keepWorldPose: false);
            figure.Transform.Position = new Vector3(-4.8f + i * 2.4f, 0, 9);
            var card = pool.GetFreeCard(false);
            card.SetCard(figureCards[i]);
            card.Holder = Card.CardHolder.Table;
            card.SceneObject.SetActive(false);
            figure.Holder = Card.CardHolder.Table;
            figure.SetData(card);
            figure.deadEffectPlayer!.Play(Kind.ColorOnS + figure.CardData!.BaseSize, figure.colorImg!.Color);
            figure.PopAllParamTween();
        }

        for (var kind = Kind.DefeatMonster; kind < Kind.Count; kind++)
        {
            var player = new SceneObject("effects " + kind).AddComponent<BattleEffectPlayer>();
            player.Transform.Position = new Vector3(-8 + (int)kind % 9 * 2f, 1 + (int)kind / 9 * 1.5f, 15);
            player.Play(kind);
            players.Add(player);
        }
        // Past the pools' and buffers' growth: every kind has emitted and been restarted a few times.
        for (int i = 0; i < 10 * RestartFrames; i++) FrameWithReplays();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>A frame between plays: the dice roll, the glows and the looping kinds emit, the one-shot kinds fade.</summary>
    [Benchmark]
    public void Frame() => Step();

    /// <summary>The same with all 41 effects restarted every two seconds, as a busy duel replays its kinds.</summary>
    [Benchmark]
    public void FrameWithReplays()
    {
        if (++frame % RestartFrames == 0)
            for (int k = 0; k < players.Count; k++) players[k].Play((Kind)k);
        Step();
    }

    private void Step()
    {
        clock.Advance(FrameSeconds);
        host.RunFrame();
    }
}
