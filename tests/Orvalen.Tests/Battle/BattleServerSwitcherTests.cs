/*
 * Checks which server a request reaches: the switcher picks the battle or the tutorial branch from
 * the player state, separately for each client context. Most tests set the state on
 * Player.Instance and then ask the switcher, with recording servers put in through Override where
 * the calls themselves matter. Others use a session with its own player, a second context, or a
 * branch with no server attached.
 */
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Battle;

namespace Orvalen.Tests.Battle;

public sealed class BattleServerSwitcherTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose()
    {
        // The state is put back while the world still exists, so the next test does not inherit
        // the tutorial state.
        Player.Instance.SetState(PlayerState.Login);
        world.Dispose();
    }

    /// <summary>
    /// Taken from the enum itself, so a newly added state is tested without an edit here.
    /// </summary>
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
        // Switches to the opposite branch between two calls. Starting from Battle, the first
        // request goes to the battle recorder and the second to the tutorial one; a branch
        // remembered from the first call would fail.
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
    [InlineData(PlayerState.Login, false)]
    [InlineData(PlayerState.Battle, false)]
    [InlineData(PlayerState.Tutorial, true)]
    public void A_session_hands_its_messages_to_itself_outside_the_tutorial_and_to_the_tutorial_branch_in_it(PlayerState state, bool tutorial)
    {
        // The second argument throws if it is called, which shows that choosing the receiver does
        // not need it.
        var player = new Player(Path.Combine(Path.GetTempPath(), "orvalen-switch-unused"), static () => throw new InvalidOperationException());
        var session = new BattleServer { PlayerSource = () => player };
        player.SetState(state);

        if (tutorial) Assert.NotSame(session, session.Receiver);
        else Assert.Same(session, session.Receiver);
    }

    [Fact]
    public void Each_context_has_its_own_branches()
    {
        var (battle, battleCalls) = RecordingBattleServer.Create();
        var (tutorial, _) = RecordingBattleServer.Create();
        var other = new ClientContext();
        // The other context must be bound before Override runs, because the replacement is stored
        // for the context current at that moment.
        using (ClientContext.Bind(other))
        using (BattleServerSwitcher.Override(battle, tutorial))
        {
            Assert.Same(battle, BattleServerSwitcher.Route(other, false, null));
        }

        // After the block, the world's own context still routes to its own session, so the
        // replacement did not leak across.
        Assert.Same(BattleServer.Instance, BattleServerSwitcher.Route(world.Context, false, null));
        Assert.NotSame(BattleServer.Instance, BattleServer.In(other));
        Assert.Empty(battleCalls.Calls);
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
        // A dropped call is logged by name alone; the certificate's arguments must stay out of the
        // log.
        Assert.False(log.Contains("secret-key"));
    }
}
