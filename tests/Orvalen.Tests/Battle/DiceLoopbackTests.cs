using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.StandIn;
using Orvalen.StandIn.Battle;

namespace Orvalen.Tests.Battle;

/// <summary>
/// The dice end to end: the battle session against the stand-in's "dice-figures" duel, and a dice tray on the duel
/// screen's host taking the table's dice events as the table view hands them on.
/// </summary>
public sealed class DiceLoopbackTests : IDisposable
{
    private readonly BattleSessionHarness h = new();
    private readonly StandInServers servers = new();

    public DiceLoopbackTests() => SampleDuelLogin.Prepare(h, servers);

    public void Dispose()
    {
        h.Dispose();
        servers.Dispose();
    }

    [Fact]
    public void After_every_dice_message_the_trays_lists_are_the_tables_sets_and_its_strip_the_tables_counts()
    {
        var duel = BattleScenarios.Duel("dice-figures")!;
        var tray = DiceTray.Build(null);
        var played = SampleDuelLogin.EnterDuel(h, servers, duel);
        // The table view's opening has played: the client says so, as its StartOk does.
        h.Server.CsBattleOk();

        var table = Game.Instance.Table!;
        var events = new List<string>();
        var strips = new List<(int[] Shown, int[] Counted)>();
        // After the tray has played an operation: what the strip shows against what the table counts.
        void AfterPlayed() => h.Controller.AddFunc(() => strips.Add((Strip(tray), Counts(table))));
        table.OpenDiceEvent += (_, e) => { events.Add("open"); tray.DiceRoll(e.DiceSet); AfterPlayed(); };
        table.AddAdditionalDiceEvent += (_, e) => { events.Add("add"); tray.RollAdditionalDice(e.DiceSet); AfterPlayed(); };
        table.RemoveAdditionalDiceEvent += (_, e) => { events.Add("remove"); tray.DeleteAdditionalDice(e.DiceSet); AfterPlayed(); };
        table.ChangeDiceEvent += (_, e) => { events.Add("change"); tray.ChangeDice(e.DiceIndex, e.DiceNum); AfterPlayed(); };

        // Between actions, whatever the tray still has to play, its lists are the table's.
        var mismatches = new List<string>();
        int compared = 0;
        h.Driver.Host.AddPhaseHandler(FramePhase.EndOfFrame, () =>
        {
            compared++;
            var (bases, added) = (tray.DiceList.Select(d => d.Color).ToArray(), tray.AdditionalDiceList.Select(d => d.Color).ToArray());
            if (!bases.SequenceEqual(table.BaseDiceSet) || !added.SequenceEqual(table.AdditionalDiceSet))
                mismatches.Add($"frame {h.Frame}: [{string.Join(',', bases)}] [{string.Join(',', added)}]");
        });

        h.RunUntilWoken(() => Game.Instance.IsPlaying, "the play phase");
        h.Server.CsEntrantOnCancelAction();
        Assert.True(BattleSessionHarness.Await(played), string.Join("; ", servers.BattleEndpoint.Problems));
        h.Settle();

        Assert.Empty(servers.BattleEndpoint.Problems);
        Assert.Equal(["open", "add", "change", "remove", "add", "change"], events);
        Assert.Empty(mismatches);
        Assert.True(compared > 100, $"{compared} frames compared");
        // The last: colour 9 stays 9 in the list; die 12 is in neither list and changes nothing.
        Assert.Equal([3, 1, 1, 5], table.BaseDiceSet);
        Assert.Equal([4, 9], table.AdditionalDiceSet);
        Assert.Equal([3, 1, 1, 5], tray.DiceList.Select(d => d.Color));
        Assert.Equal(6, strips.Count);
        Assert.All(strips, s => Assert.Equal(s.Counted, s.Shown));
        Assert.Equal([2, 0, 1, 1, 1], Strip(tray));
    }

    private static int[] Counts(Table table) => [.. Enumerable.Range(1, 5).Select(table.CountColor)];

    private static int[] Strip(DiceManager tray) =>
        [.. tray.diceCountInfo!.diceContInfos.Select(e => e.dice!.ActiveSelf ? int.Parse(e.Text!.Text, System.Globalization.CultureInfo.InvariantCulture) : 0)];
}
