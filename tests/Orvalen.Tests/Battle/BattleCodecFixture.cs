using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Battle;
using Orvalen.StandIn.Battle;

namespace Orvalen.Tests.Battle;

/// <summary>
/// A client battle codec whose server events reach recording fakes behind both branches of the switcher,
/// with its command-log lines collected. The player state starts outside the tutorial.
/// </summary>
internal sealed class BattleCodecFixture : IDisposable
{
    private readonly IDisposable routes;
    private readonly List<string> commandLog = [];

    public BattleCodecFixture()
    {
        (var battle, Battle) = RecordingBattleServer.Create();
        (var tutorial, Tutorial) = RecordingBattleServer.Create();
        routes = BattleServerSwitcher.Override(battle, tutorial);
        Player.Instance.SetState(PlayerState.Login);
        Codec = new BattleCommand { CommandLog = Log };
    }

    public BattleCommand Codec { get; }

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

    public void Dispose()
    {
        routes.Dispose();
        Player.Instance.SetState(PlayerState.Login);
    }

    private void Log(string line)
    {
        lock (commandLog)
            commandLog.Add(line);
    }
}
