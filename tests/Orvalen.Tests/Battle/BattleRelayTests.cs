/*
 * Runs the duel controller's relay methods against two recording servers, one for the normal
 * battle and one for the tutorial, inside a DuelScreenWorld made for each case. The table gives a
 * relay, its arguments, the expected request and the expected text line; the theory calls the
 * relay by reflection and compares what was recorded. The last test starts the world in the
 * tutorial state and expects the same request on the other recorder.
 */
using Orvalen.Battle;
using Orvalen.Models;

namespace Orvalen.Tests.Battle;

/// <summary>The relays of the player's choices: one request to the active battle server, arguments unchanged, and one developer line.</summary>
public sealed class BattleRelayTests
{
    /// <summary>
    /// Columns are relay method, arguments, request name and line. The names follow a rename
    /// through nameof, but the line is plain text and has to be edited by hand. Arguments must
    /// match the relay's parameters in number, type and order, or Invoke throws before any
    /// assertion runs.
    /// </summary>
    public static TheoryData<string, object[], string, string> Relays => new()
    {
        { nameof(BattleController.DropCard), [12, 3, 2, -1], nameof(IBattleServer.CsEntrantDropCardAction), "CsEntrantDropCardAction id:12 index:3 dist_type:2 dist_index:-1" },
        { nameof(BattleController.OnPlayerCancel), [], nameof(IBattleServer.CsEntrantOnCancelAction), "CsEntrantOnCancelAction" },
        { nameof(BattleController.SelectSelectChoice), [2], nameof(IBattleServer.CsEntrantSelectTmpChoice), "CsEntrantSelectTmpChoice index:2" },
        { nameof(BattleController.ClearSelectChoice), [0], nameof(IBattleServer.CsEntrantClearTmpChoice), "CsEntrantClearTmpChoice index:0" },
        { nameof(BattleController.FinishTmpSelectChoice), [], nameof(IBattleServer.CsEntrantFinishTmpSelectChoice), "CsEntrantFinishTmpSelectChoice" },
        { nameof(BattleController.SelectTmpCard), [1040, 4], nameof(IBattleServer.CsEntrantSelectTmpCard), "CsEntrantSelectTmpCard id:1040 index:4" },
        { nameof(BattleController.ClearTmpCard), [1040, 4], nameof(IBattleServer.CsEntrantClearTmpCard), "CsEntrantClearTmpCard id:1040 index:4" },
        { nameof(BattleController.FinishTmpSelectCard), [], nameof(IBattleServer.CsEntrantFinishTmpSelectCard), "CsEntrantFinishTmpSelectCard" },
        { nameof(BattleController.SelectTmpDice), [5, 1], nameof(IBattleServer.CsEntrantSelectTmpDice), "CsEntrantSelectTmpDice id:5 index:1" },
        { nameof(BattleController.ClearTmpDice), [5, 1], nameof(IBattleServer.CsEntrantClearTmpDice), "CsEntrantClearTmpDice id:5 index:1" },
        { nameof(BattleController.FinishTmpSelectDice), [], nameof(IBattleServer.CsEntrantFinishTmpSelectDice), "CsEntrantFinishTmpSelectDice" },
        { nameof(BattleController.GetSupply), [31, 0], nameof(IBattleServer.CsEntrantGetSupplyAction), "CsEntrantGetSupplyAction id:31 index:0" },
        { nameof(BattleController.GetTable), [41, 6], nameof(IBattleServer.CsEntrantGetTableAction), "CsEntrantGetTableAction id:41 index:6" },
        { nameof(BattleController.BattleTable), [41, 6], nameof(IBattleServer.CsEntrantBattleTableAction), "CsEntrantBattleTableAction id:41 index:6" },
    };

    [Theory]
    [MemberData(nameof(Relays))]
    public void Each_relay_sends_its_request_with_its_arguments_and_writes_its_line(string relay, object[] args, string request, string line)
    {
        using var w = new DuelScreenWorld();
        w.Driver.RunFrame();
        // Drops whatever the first frame recorded, so that Assert.Single below counts the relay's
        // own call.
        w.Battle.Clear();

        // The lookup by name finds public methods and throws when a name has overloads; an
        // overloaded relay would need its parameter types given here.
        typeof(BattleController).GetMethod(relay)!.Invoke(w.Controller, args);

        var call = Assert.Single(w.Battle.Calls);
        Assert.Equal(request, call.Name);
        // Compared element by element, so swapped arguments fail: DropCard must deliver 12, 3, 2,
        // -1 in that order.
        Assert.Equal(args, call.Args);
        Assert.Equal([line], w.RelayLines);
        Assert.Empty(w.Tutorial.Calls);
    }

    [Fact]
    public void In_the_tutorial_a_relay_goes_to_the_tutorial_branch()
    {
        using var w = new DuelScreenWorld(PlayerState.Tutorial);
        w.Driver.RunFrame();
        w.Controller.DropCard(1, 2, 3, 4);
        // The name is enough here, as the theory above already compares the arguments.
        Assert.Equal(nameof(IBattleServer.CsEntrantDropCardAction), Assert.Single(w.Tutorial.Calls).Name);
        Assert.Empty(w.Battle.Calls);
    }
}
