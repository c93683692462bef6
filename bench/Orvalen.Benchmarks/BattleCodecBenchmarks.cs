/*
 * Measures how fast a battle codec decodes a burst of encoded server lines and routes them to
 * their handlers. Setup routes the messages to a server that does nothing, encodes the burst, and
 * prepares two codecs that differ only in their CommandLog delegate. Both dispatch benchmarks
 * replay the same bytes, so the gap between them is the cost of the log delegate.
 */
using BenchmarkDotNet.Attributes;
using Orvalen.Battle;
using Orvalen.Shell;
using Orvalen.StandIn.Battle;

namespace Orvalen.Benchmarks;

/// <summary>
/// Decoding and dispatching a burst of server messages shaped like one turn, with and without the
/// command-log line, and building the most frequent client command.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BattleCodecBenchmarks
{
    private const int Burst = 1000;

    private static readonly string[] turn =
    [
        "ScGameTurnStart 3",
        "ScGameOpenCommonDice [1,2,3,4,5]",
        "ScTableUpdateDiceEvent [1,2,3,4,5] [2] [1]",
        "ScEntrantDrawCardEvent [1201,1202,1203,1204,1205]",
        "ScEntrantDropCardSuccessEvent 0 1201 2 1 3 4",
        "ScTableAddPileCardEvent 3 0",
        "ScTableStartPileCardEvent 3",
        "ScTableOpenPileCardEvent 3 1201 0 4",
        "ScEntrantUpdateSherdPointEvent 0 120",
        "ScTableEndPileCardEvent 3",
        "ScEntrantClearHandEvent 0 [1202,1203] [1201] [1301]",
    ];

    private readonly CommandLog ring = new();
    private IDisposable? routes;
    private byte[][] burst = [];
    private BattleCommand withLog = null!;
    private BattleCommand withoutLog = null!;

    [GlobalSetup]
    public void Setup()
    {
        var noOp = new NoOpBattleServer();
        routes = BattleServerSwitcher.Override(noOp, noOp);
        // The 11 lines repeat to fill the burst: 1,000 messages are 90 whole turns and the first
        // ten lines of another, without its closing clear-hand line.
        burst = Enumerable.Range(0, Burst).Select(i => BattleEncoder.EncodeLine(turn[i % turn.Length])).ToArray();
        withLog = new BattleServer().Codec;
        withLog.CommandLog = ring.SetCommand;
        withoutLog = new BattleServer().Codec;
        withoutLog.CommandLog = static _ => { };
    }

    [GlobalCleanup]
    public void Cleanup() => routes?.Dispose();

    /// <summary>
    /// One call handles the whole burst; OperationsPerInvoke divides the result, so the figures are
    /// per message.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Burst)]
    public void DispatchTurnWithLogLine() => withLog.ReceiveCommand(burst);

    [Benchmark(OperationsPerInvoke = Burst)]
    public void DispatchTurnWithoutLogLine() => withoutLog.ReceiveCommand(burst);

    [Benchmark]
    public byte[] BuildDropCard() => withoutLog.CsEntrantDropCardAction(1201, 3, 1, 2);
}
