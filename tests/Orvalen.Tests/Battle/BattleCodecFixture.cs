using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Battle;
using Orvalen.StandIn.Battle;

namespace Orvalen.Tests.Battle;

/// <summary>
/// A battle session's codec in a client context of its own, whose server events reach recording fakes behind
/// both branches of the switcher, with its command-log lines collected. The session's player starts outside the
/// tutorial; it decides, message by message, which branch the session hands a message to.
/// </summary>
internal sealed class BattleCodecFixture : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly TestWorld world = new();
    private readonly IDisposable routes;
    private readonly List<string> commandLog = [];
    private readonly SemaphoreSlim battleCalled = new(0);

    public BattleCodecFixture()
    {
        (var battle, Battle) = RecordingBattleServer.Create(() => battleCalled.Release());
        (var tutorial, Tutorial) = RecordingBattleServer.Create();
        routes = BattleServerSwitcher.Override(battle, tutorial);
        Player = new Player(Path.Combine(Path.GetTempPath(), "orvalen-codec-unused"), static () => throw new InvalidOperationException("no preferences in codec tests"));
        Player.SetState(PlayerState.Login);
        Session = new BattleServer { PlayerSource = () => Player };
        Codec = Session.Codec;
        Codec.CommandLog = Log;
    }

    public BattleServer Session { get; }

    public BattleCommand Codec { get; }

    /// <summary>The session's player, whose state routes each message.</summary>
    public Player Player { get; }

    public ClientContext Context => world.Context;

    public RecordingBattleServer Battle { get; }

    public RecordingBattleServer Tutorial { get; }

    public IReadOnlyList<string> CommandLog
    {
        get
        {
            lock (commandLog)
                return commandLog.ToArray();
        }
    }

    /// <summary>The calls the battle branch received, each in the scenario line form.</summary>
    public IReadOnlyList<string> BattleCalls => RecordingBattleServer.Lines(Battle);

    public void Receive(params byte[][] payloads) => Codec.ReceiveCommand(payloads);

    /// <summary>Waits until the battle branch has received <paramref name="count"/> calls; each call wakes the wait.</summary>
    public void WaitForBattleCalls(int count)
    {
        while (Battle.Calls.Count < count)
            Assert.True(battleCalled.Wait(Patience), $"no call came while waiting for {count} calls (got {Battle.Calls.Count})");
    }

    public void Dispose()
    {
        routes.Dispose();
        Session.Close();
        world.Dispose();
    }

    private void Log(string line)
    {
        lock (commandLog)
            commandLog.Add(line);
    }
}
