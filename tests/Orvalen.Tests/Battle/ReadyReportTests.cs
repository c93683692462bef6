/*
 * Checks when the player's CsSetReady turns into a ready report: at once in a duel, or later
 * through a waiting routine. The constructor replaces the two ReadyReport seams, so a send only
 * raises a counter and the wait runs on a persistent component. Tests then change the scope's
 * state and step frames by hand, reading the counter and the host's number of waiting routines.
 */
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Tests.Battle;

public sealed class ReadyReportTests : IDisposable
{
    private sealed class PersistentHost : Component
    {
    }

    private readonly ManualClock clock = new();
    private readonly GameHost host;
    private readonly DuelScope scope;
    private int sent;

    public ReadyReportTests()
    {
        // The host first: the duel and the seams below are its context's.
        host = new GameHost(clock, clock);
        scope = new DuelScope(PlayerState.OtherAvatarChecking);
        var routines = new SceneObject("Steady").AddComponent<PersistentHost>();
        host.Scenes.MakePersistent(routines.SceneObject);
        ReadyReport.StartRoutine = routine => routines.StartRoutine(routine);
        ReadyReport.Send = () => sent++;
        Frames(1);
        DuelScope.Build(2);
    }

    /// <summary>
    /// Each step moves the clock by a sixtieth of a second before running the frame, so 120 frames
    /// are two seconds.
    /// </summary>
    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            clock.Advance(1.0 / 60);
            host.RunFrame();
        }
    }

    /// <summary>
    /// Reverse of construction: the scope goes while the host whose context it uses still exists.
    /// </summary>
    public void Dispose()
    {
        scope.Dispose();
        host.Dispose();
    }

    [Theory]
    [InlineData(PlayerState.Battle)]
    [InlineData(PlayerState.Tutorial)]
    public void InTheDuelItIsSentInsideTheCall(PlayerState state)
    {
        scope.State = state;
        Game.Instance.PlayerEntrant!.CsSetReady();
        Assert.Equal(1, sent);
        Assert.Equal(0, host.WaitingRoutines);
    }

    [Fact]
    public void WhileAvatarsAreCheckedItWaitsForTheFirstFrameInBattle()
    {
        Game.Instance.PlayerEntrant!.CsSetReady();
        Frames(120);
        Assert.Equal(0, sent);

        // Changing the state sends nothing by itself; the waiting routine sees it on the next
        // frame.
        scope.State = PlayerState.Battle;
        Assert.Equal(0, sent);
        Frames(1);
        Assert.Equal(1, sent);
        Frames(5);
        Assert.Equal(1, sent);
        Assert.Equal(0, host.WaitingRoutines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AReportWhoseDuelIsGoneIsNeverSent(bool replaced)
    {
        Game.Instance.PlayerEntrant!.CsSetReady();
        Frames(3);

        if (replaced) Game.ResetInstance();
        else Game.ResetData();
        // One frame is enough for the waiting routine to notice that its duel is gone and end.
        Frames(1);
        Assert.Equal(0, host.WaitingRoutines);

        // A new duel in the Battle state would satisfy a wait that looked only at the state, so
        // the old report must not come back here.
        DuelScope.Build(2);
        scope.State = PlayerState.Battle;
        Frames(3);
        Assert.Equal(0, sent);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void FromBootTheReportWaitsOnThePersistentHostAcrossScreenSwitches(bool persistentHostStopped, int expected)
    {
        ClientScenes.Register(host, silenceLog: false);
        host.Scenes.Register("Duel", static _ => new SceneObject("duel screen"));
        host.Scenes.LoadAdditive("Duel");
        Frames(1);

        Game.Instance.PlayerEntrant!.CsSetReady();
        host.Scenes.Unload("Duel");
        Frames(3);
        Assert.Equal(1, host.WaitingRoutines);
        // Stopping this component's routines brings the count from 1 to 0, which shows that it
        // hosts the wait after registration.
        if (persistentHostStopped) SteadBehaviour.Instance.StopAllRoutines();

        scope.State = PlayerState.Battle;
        Frames(1);
        Assert.Equal(expected, sent);
    }
}
