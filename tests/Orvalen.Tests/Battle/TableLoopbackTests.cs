/*
 * Plays one whole scripted duel through the scene and checks its timing, its event order and the
 * table it leaves. The test enters the room, notes at each frame's end when the table, the seats
 * and the ready message first show up, and lets Follow turn the model events into short texts in
 * one list. That list is compared as a whole, so a missing, extra or swapped event fails it.
 * Follow needs the table and seat models, so it runs after the room is entered and before the
 * driver's steps.
 */
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;
using Card = Orvalen.Battle.Card;

namespace Orvalen.Tests.Battle;

/// <summary>
/// The table end to end, headless: the duel scene with the real controller, battle session and seat area against the
/// stand-ins' battle server playing the sandbox's "table" duel. The ready signal the duel expects first goes once the
/// opening has played and the seat is set up, and the table's and the seat's events reach the views in the order
/// they arrived.
/// </summary>
public sealed class TableLoopbackTests : IDisposable
{
    private readonly SandboxDuelHost screen = new("table");

    public void Dispose() => screen.Dispose();

    [Fact]
    public void The_ready_signal_follows_the_opening_and_the_seats_set_up_and_the_table_shows_the_duel_in_arrival_order()
    {
        var driver = screen.Driver;
        // Asked for before the room is entered and awaited only at the end, so the wait spans the
        // whole script.
        var played = screen.Servers.BattleEndpoint.NextScenarioPlayed();
        screen.EnterRoom();

        var table = SceneObject.Find(BattleTable.ObjectName)!.GetComponent<BattleTable>()!;
        var seats = SceneObject.Find(EntrantManager.ObjectName)!.GetComponent<IEntrantManager>()!;
        double? tableSetUp = null, seatsSetUp = null, ready = null;
        // Each time is written once, at the end of the first frame that finds its condition true.
        // The three values therefore have the same frame-sized grain and can be compared.
        screen.Host.AddPhaseHandler(FramePhase.EndOfFrame, () =>
        {
            double now = screen.Host.Time.Time;
            if (tableSetUp is null && table.IsSetUp) tableSetUp = now;
            if (seatsSetUp is null && seats.IsSetUp) seatsSetUp = now;
            if (ready is null && screen.Saw("CsBattleOk")) ready = now;
        });
        var arrived = new List<string>();
        Follow(Game.Instance, arrived);

        driver.Step("the opening plays, the seat is set up, then the ready signal", () =>
            driver.Until("the ready signal", () => ready is not null, maxFrames: 600));
        // The times are sampled at frame ends, hence one frame of slack. A comparison with null is
        // false, so this also fails when the table was never seen set up.
        Assert.True(ready >= tableSetUp + 5.42 - SandboxDuelHost.FrameSeconds, $"ready at {ready}, the table set up at {tableSetUp}");
        Assert.True(ready >= seatsSetUp, $"ready at {ready}, the seat set up at {seatsSetUp}");
        Assert.Equal(1, screen.Count("CsBattleOk"));

        var trash = SceneObject.Find(TablePart.TrashName)!.GetComponent<Trash>()!;
        var supply = SceneObject.Find(TablePart.SupplyName)!.GetComponent<Supply>()!;
        driver.Step("every table event arrives and plays", () =>
        {
            driver.UntilWoken("the burial", () => screen.Saw("ScEntrantBuriedCardEvent"), maxFrames: 600);
            // The view stays in buryCardList after its flight, so the count alone would be true as
            // soon as the card is listed; the holder turning to Ignore marks the landing.
            driver.Until("the burial has flown", () => table.buryCardList.Count == 1 && table.buryCardList[0].Holder == Card.CardHolder.Ignore, maxFrames: 3000);
        });

        // The numbers after each word are the event's fields as Follow writes them: "pile 1 0" is
        // pile 1, seat 0, and "open 1 1101" is pile 1, card 1101.
        Assert.Equal(
        [
            "index", "draw 305", "got 1104", "supply 1102", "price 1 2", "throw 4",
            "pile 1 1", "pile 1 0", "start 1", "open 1 1101", "open 1 301", "win 0", "end 1", "damage 1 3", "hp 1 2",
            "pile 2 0", "pile 2 1", "start 2", "open 2 304", "open 2 1103", "win 0", "end 2", "buried 1105",
        ], arrived);
        var boss = table.GetFigure(3)!;
        Assert.Equal((305, true), (boss.AttachedCard!.ID, boss.IsBoss));
        // "hp 1 2" carries the new total for frame 1, not a difference, so the figure must show 2.
        Assert.Equal(2, table.GetFigure(1)!.MonsterHP);
        Assert.All(table.pileList, p => Assert.Equal(0, p.CardCount));
        // Slot 1 holds the card of "supply 1102", and "price 1 2" has set its remaining price to
        // 2.
        Assert.Equal((1102, 2), (supply.GetCard(1)!.ID, supply.GetCard(1)!.LeftPrice));
        Assert.Equal(4, trash.cardList.Count);

        // The cancel goes out before the wait on the scenario; the endpoint's collected problems
        // are the failure text.
        BattleServer.Instance.CsEntrantOnCancelAction();
        Assert.True(SandboxDuelHost.Await(played), string.Join(" / ", screen.Servers.BattleEndpoint.Problems));
        Assert.Empty(screen.Servers.BattleEndpoint.Problems);
    }

    // The duel's table and seat events as the models raise them, which is when the views take them.
    private static void Follow(Game game, List<string> arrived)
    {
        // Both models must already exist here. The handlers are not removed, so calling this twice
        // on one game would list each event twice.
        var table = game.Table!;
        var seat = game.PlayerEntrant!;
        table.UpdateCardsIndexEvent += (_, _) => arrived.Add("index");
        table.DrawCardSetEvent += (_, e) => arrived.Add("draw " + string.Join(",", e.IDSet));
        table.AddPileCardEvent += (_, e) => arrived.Add($"pile {e.PileIndex} {e.EntrantIndex}");
        table.StartPileCardEvent += (_, e) => arrived.Add("start " + e.PileIndex);
        table.OpenPileCardEvent += (_, e) => arrived.Add($"open {e.PileIndex} {e.CardID}");
        table.WinPileCardEvent += (_, e) => arrived.Add("win " + e.EntrantIndex);
        table.EndPileCardEvent += (_, e) => arrived.Add("end " + e.PileIndex);
        table.DamageCardEvent += (_, e) => arrived.Add($"damage {e.TargetPileIndex} {e.Damage}");
        table.UpdateCardHpEvent += (_, e) => arrived.Add($"hp {e.PileIndex} {e.ChangedHp}");
        table.BuriedCardEvent += (_, e) => arrived.Add("buried " + e.ID);
        seat.GotCardEvent += (_, e) => arrived.Add("got " + e.CardId);
        seat.DrawSupplyCardSetEvent += (_, e) => arrived.Add("supply " + string.Join(",", e.IDSet));
        seat.UpdateSupplyCardPriceEvent += (_, e) => arrived.Add($"price {e.PileIndex} {e.ChangedPrice}");
        // Only the number of cards is kept, so this entry does not check which cards were thrown.
        seat.ThrowCardsFromDeckEvent += (_, e) => arrived.Add("throw " + e.IDSet.Length);
    }
}
