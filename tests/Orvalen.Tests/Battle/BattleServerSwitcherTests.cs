using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Battle;

namespace Orvalen.Tests.Battle;

[Collection(BattleRoutingCollection.Name)]
public sealed class BattleServerSwitcherTests : IDisposable
{
    public void Dispose() => Player.Instance.SetState(PlayerState.Login);

    public static TheoryData<PlayerState> States => new(Enum.GetValues<PlayerState>());

    [Theory]
    [MemberData(nameof(States))]
    public void Requests_follow_the_player_state_at_each_call(PlayerState state)
    {
        var (battle, battleCalls) = RecordingBattleServer.Create();
        var (tutorial, tutorialCalls) = RecordingBattleServer.Create();
        using var routes = BattleServerSwitcher.Override(battle, tutorial);

        Player.Instance.SetState(state);
        BattleServerSwitcher.Instance.CsEntrantDropCardAction(1201, 3, 1, 2);
        Player.Instance.SetState(state == PlayerState.Tutorial ? PlayerState.Battle : PlayerState.Tutorial);
        BattleServerSwitcher.Instance.CsSetReady();

        var (first, second) = state == PlayerState.Tutorial ? (tutorialCalls, battleCalls) : (battleCalls, tutorialCalls);
        Assert.Equal(["CsEntrantDropCardAction 1201 3 1 2"], RecordingBattleServer.Lines(first));
        Assert.Equal(["CsSetReady"], RecordingBattleServer.Lines(second));
    }

    [Theory]
    [InlineData(PlayerState.Battle)]
    [InlineData(PlayerState.OtherAvatarChecking)]
    [InlineData(PlayerState.Login)]
    public void Outside_the_tutorial_the_battle_session_answers(PlayerState state)
    {
        Player.Instance.SetState(state);
        Assert.Same(BattleServer.Instance, BattleServerSwitcher.Instance);
    }

    [Theory]
    [InlineData(PlayerState.Tutorial, "tutorial")]
    public void A_branch_without_its_server_logs_and_drops_each_call(PlayerState state, string branch)
    {
        Player.Instance.SetState(state);
        using var log = Logger.Capture();

        var server = BattleServerSwitcher.Instance;
        server.ScLoginCert("hello", "secret-key");
        server.CsEntrantDropCardAction(1201, 3, 1, 2);

        Assert.True(log.Contains($"no {branch} server attached; ScLoginCert dropped"));
        Assert.True(log.Contains($"no {branch} server attached; CsEntrantDropCardAction dropped"));
        Assert.False(log.Contains("secret-key"));
    }
}
