using Orvalen.Network;
using Orvalen.StandIn.Battle;
using Orvalen.StandIn.Net;

namespace Orvalen.Tests.Battle;

public sealed class BattleLoopbackTests : IDisposable
{
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(10);

    private readonly BattleCodecFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Every_server_message_arrives_in_order_and_commands_reach_the_stand_in(bool oneByteWrites)
    {
        var layouts = BattleLayouts.ServerMessages;
        var payloads = layouts.Select(m => BattleEncoder.Encode(m, BattleSamples.Values(m, 2))).ToArray();
        int streamLength = payloads.Sum(p => p.Length + 5);
        // Cutting at each position from 1 to the length minus 1 sends single bytes, so every
        // header and payload arrives in pieces. The length counts 5 bytes per message beyond its
        // payload.
        var endpoint = new ScriptedBattleEndpoint(payloads, oneByteWrites ? Enumerable.Range(1, streamLength - 1) : null);
        using var listener = new StandInListener(() => endpoint);
        var host = new Host();
        try
        {
            host.Init(listener.Host, listener.Port, fixture.Codec);

            fixture.WaitForBattleCalls(layouts.Count);
            Assert.Equal(layouts.Select(m => BattleScriptLine.Format(m.Name, BattleSamples.Values(m, 2))), fixture.BattleCalls);

            host.SendCommand(fixture.Codec.CsBattleStart(258));
            host.SendCommand(fixture.Codec.CsEntrantDropCardAction(1201, 3, 1, 2));
            await endpoint.WhenReceived(2).WaitAsync(patience);
            Assert.Equal(["CsBattleStart 258", "CsEntrantDropCardAction 1201 3 1 2"], endpoint.Commands.Select(c => c.ToString()));
            Assert.Empty(endpoint.Refused);
        }
        finally
        {
            host.Close();
        }
    }
}
