using BenchmarkDotNet.Attributes;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.StandIn.Battle;

namespace Orvalen.Benchmarks;

/// <summary>
/// One read of 1,000 battle events shaped like turns handed over to the duel screen's queue: each decoded,
/// routed through the switcher to the session, its values captured in one action and appended to the list
/// under its lock; then the main thread's takes. Also the session's part alone, without the decoding.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BattleSessionBenchmarks
{
    private const int Burst = 1000;

    private static readonly string[] turn =
    [
        "ScGameOpenCommonDice [1,2,3,4,5]",
        "ScTableUpdateDiceEvent [1,2,3,4,5] [2] [1]",
        "ScEntrantDrawCardEvent [1201,1202,1203,1204,1205]",
        "ScEntrantDropCardSuccessEvent 0 1201 2 1 3 4",
        "ScTableAddPileCardEvent 3 0",
        "ScTableOpenPileCardEvent 3 1201 0 4",
        "ScEntrantUpdateSherdPointEvent 0 120",
        "ScEntrantDefeatMonsterEvent 0 5 1201 3",
        "ScTableEndPileCardEvent 3",
        "ScEntrantClearHandEvent 0 [1202,1203] [1201] [1301]",
    ];

    private static readonly int[] dice = [1, 2, 3, 4, 5];
    private static readonly int[] hand = [1202, 1203];

    private GameHost host = null!;
    private BattleController controller = null!;
    private BattleServer session = null!;
    private IDisposable? routes;
    private byte[][] burst = [];

    [GlobalSetup]
    public void Setup()
    {
        host = BenchHost.Create();
        controller = new SceneObject("battle").AddComponent<BattleController>();
        host.RunFrame();
        Player.Instance.SetState(PlayerState.Battle);
        // The controller opened itself on this host's router when it started; the session finds it there.
        session = new BattleServer();
        session.Codec.CommandLog = static _ => { };
        routes = BattleServerSwitcher.Override(session, session);
        burst = Enumerable.Range(0, Burst).Select(i => BattleEncoder.EncodeLine(turn[i % turn.Length])).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        routes?.Dispose();
        host.Dispose();
    }

    [Benchmark(OperationsPerInvoke = Burst)]
    public void HandOverOneReadAndTake()
    {
        session.Codec.ReceiveCommand(burst);
        TakeAll();
    }

    [Benchmark(OperationsPerInvoke = Burst)]
    public void SessionHandOverAndTake()
    {
        for (int i = 0; i < Burst / 5; i++)
        {
            session.ScGameOpenCommonDice(dice);
            session.ScEntrantDropCardSuccessEvent(0, 1201, 2, 1, 3, 4);
            session.ScTableAddPileCardEvent(3, 0);
            session.ScEntrantUpdateSherdPointEvent(0, 120);
            session.ScEntrantClearHandEvent(0, hand, hand, hand);
        }
        TakeAll();
    }

    private void TakeAll()
    {
        var list = controller.Commands;
        while (list.Take() is not null)
        {
        }
    }
}
