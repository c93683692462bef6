using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Tests.Battle;

/// <summary>Which duel screen the session's events reach: the one open on the router of the session's context.</summary>
public sealed class BattleScreenRoutingTests : IDisposable
{
    private readonly BattleSessionHarness h = new();

    public BattleScreenRoutingTests() => h.Enter();

    public void Dispose() => h.Dispose();

    // Events that take each way onto the duel screen: the normal list, the paused list, a pausing prompt, the
    // dice prompt, a finish, the result and a take-over.
    private static readonly Dictionary<string, Action<BattleServer>> events = new()
    {
        ["ScEntrantUpdateSherdPointEvent"] = s => s.ScEntrantUpdateSherdPointEvent(1, 5),
        ["ScEntrantSelectTmpCardSuccessEvent"] = s => s.ScEntrantSelectTmpCardSuccessEvent(10, 0),
        ["ScEntrantStartBuryFromHandEvent"] = s => s.ScEntrantStartBuryFromHandEvent([10], 1, 1, 300),
        ["ScEntrantStartSelectDiceEvent"] = s => s.ScEntrantStartSelectDiceEvent([1, 2], 1, 1),
        ["ScEntrantFinishTmpAction"] = s => s.ScEntrantFinishTmpAction(1),
        ["ScGameFinish"] = s => s.ScGameFinish([1, 0]),
        ["ScToAi"] = s => s.ScToAi(1),
    };

    public static TheoryData<string> Names => new(events.Keys);

    private static int Pending(BattleController screen) => screen.Commands.Count + screen.PauseCommands.Count;

    [Theory]
    [MemberData(nameof(Names))]
    public void An_event_for_a_duel_screen_that_closed_is_dropped_with_a_log_line(string name)
    {
        h.CloseScreen();
        using var log = Logger.Capture();

        h.FromReadThread(s => events[name](s));

        Assert.True(log.Contains($"BattleServer: {name} without a duel screen, dropped"));
        Assert.Equal(0, Pending(h.Controller));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_duel_screen_opened_twice_takes_the_events_at_the_second_until_it_closes(string name)
    {
        var again = new SceneObject("battle again");
        var second = again.AddComponent<BattleController>();
        h.RunFrames(1);

        h.FromReadThread(s => events[name](s));
        Assert.Equal((0, true), (Pending(h.Controller), Pending(second) > 0));

        SceneObject.Destroy(again);
        h.RunFrames(1);
        h.FromReadThread(s => events[name](s));
        Assert.True(Pending(h.Controller) > 0);
    }

    [Fact]
    public void A_session_of_another_context_does_not_reach_this_hosts_duel_screen()
    {
        BattleServer other;
        using (ClientContext.Bind(new ClientContext()))
            other = new BattleServer { PlayerSource = () => h.Player };
        using var log = Logger.Capture();

        // Called on this host's thread: the session still looks only at the router of its own context.
        other.ScEntrantUpdateSherdPointEvent(1, 5);
        h.Settle();

        Assert.Equal(0, Game.Instance.EntrantSet[1].SherdPoint);
        Assert.True(log.Contains("ScEntrantUpdateSherdPointEvent without a duel screen, dropped"));
        Assert.Empty(h.Shown);
    }
}
