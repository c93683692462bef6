/*
 * Sends the table and supply views updates with bad indexes, missing flags or too many entries,
 * and checks that they log the problem, do not throw and still show the usable part. A case is one
 * name used in three places: Cases holds its log line, Run sends its update and Check looks at the
 * views afterwards. The shared test builds the room, which for some names is itself the bad data,
 * queues Run as one action, lets everything play and then calls Check. Neither switch has a
 * default branch, so a name must be spelled the same in all three.
 */
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Card = Orvalen.Battle.Card;

namespace Orvalen.Tests.Battle;

/// <summary>
/// Server data the table, the supply row and the discard stack cannot show as told: each case runs inside a queued
/// action as the session's would, writes its log line, throws nothing and leaves the views consistent.
/// </summary>
public sealed class TableServerDataTests : IDisposable
{
    private readonly TableWorld world = new(0.02);

    public void Dispose() => world.Dispose();

    private BattleTable Table => world.Table;

    private Orvalen.Models.Table Model => Game.Instance.Table!;

    private Orvalen.Models.Entrant Seat => Game.Instance.PlayerEntrant!;

    /// <summary>
    /// A null line leaves the log unchecked; such a case rests on nothing being thrown and on its
    /// branch in Check.
    /// </summary>
    public static TheoryData<string, string?> Cases => new()
    {
        // case, the log line's text (none: nothing to log)
        { "ids beyond the indexes", "a table draw of 2 ids and 1 indexes draws 1" },
        { "a missing boss flag", null },
        { "a draw outside the frames", "no frame 3 for table card" },
        { "a starting card beyond the frames", "starting card 3 beyond the 3 frames is not drawn" },
        { "a draw onto a full frame", "frame 0 still holds a card; it goes back to the pool" },
        { "a pile outside the frames", "no pile 9 for a resolution of it" },
        { "a card laid outside the frames", "no pile -1 for a card laid on it" },
        { "an opened card outside the frames", "no frame 5 for an opened pile card" },
        { "the end of a pile outside the frames", "no pile 5 for the end of it" },
        { "damage outside the frames", "no frame 4 to show damage on" },
        { "a drop outside the frames", "no pile 8 for a drop on it" },
        { "a frame without a figure", null },
        { "a bad seat on a pile", null },
        { "too many frames", "a table of 20 frames is cut to 16" },
        { "too many supply slots", "a supply row of 18 slots is cut to 16" },
        { "a slot with no deck character", "no deck character for supply slot 2 of 2" },
        { "a supply draw outside the slots", "no supply slot 7 for card" },
        { "supply ids beyond the indexes", "a supply draw of 2 ids and 1 indexes draws 1" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_server_data_is_logged_and_shows_what_it_can(string name, string? line)
    {
        int max = name == "too many frames" ? 20 : 3;
        // Four cards for three frames: the one at index 3 has no place.
        int[] starting = name == "a starting card beyond the frames"
            ? [TableWorld.Small, TableWorld.Relic, TableWorld.Medium, TableWorld.Large]
            : [TableWorld.Small, TableWorld.Relic, TableWorld.Medium];
        int[] supply = name == "too many supply slots" ? [.. Enumerable.Repeat(TableWorld.Supply1, 18)] : [TableWorld.Supply1, TableWorld.Supply2, TableWorld.Supply1];
        // Two characters for three supply slots: slots 0 and 1 have one each, and slot 2 gives the
        // expected "slot 2 of 2".
        if (name == "a slot with no deck character") Player.Instance.CurrentSupplyCharaIDs = [4, 5];
        // Capturing starts before the room is built, because the cases with too many frames or
        // starting cards write their line during the set-up.
        using var log = Logger.Capture();
        TableWorld.Room(starting, max, supply: supply);
        world.Driver.RunFrame();
        world.Settle();
        // Counted once the starting cards are out of the pool, so a later replacement can be
        // checked for giving back as many cards as it takes.
        int free = CardPoolManager.Instance.FreeCards;
        Exception? thrown = null;
        world.Queue(() =>
        {
            // Caught inside the action, so that a handler's exception reaches the assertion below
            // instead of going up through the queue.
            try
            {
                Run(name);
            }
            catch (Exception e)
            {
                thrown = e;
            }
        });
        world.Settle();
        // 100 frames of 0.02 s, 2 s for what plays beside the queue, before the views are checked.
        world.Driver.Frames(100);

        Assert.Null(thrown);
        if (line is not null) Assert.True(log.Contains(line), string.Join(" / ", log.Entries.Select(e => e.Text)));
        Check(name, free);
    }

    private void Run(string name)
    {
        switch (name)
        {
            // Only the first ID has an index, so one card goes to frame 1, with the boss flag 1;
            // the second ID is left out.
            case "ids beyond the indexes": Model.DrawCardSet([TableWorld.Large, TableWorld.Large], [1], [1]); break;
            // Both cards have an index but only the first has a flag; the second, for frame 1,
            // must count as no boss.
            case "a missing boss flag": Model.DrawCardSet([TableWorld.Large, TableWorld.Large], [0, 1], [0]); break;
            // The bad index comes first, to show that the good one after it is still drawn.
            case "a draw outside the frames": Model.DrawCardSet([TableWorld.Large, TableWorld.Large], [3, 1], null); break;
            // Nothing to send: the room's own starting cards are the bad data.
            case "a starting card beyond the frames": break;
            case "a draw onto a full frame": Model.DrawCardSet([TableWorld.Large], [0], null); break;
            case "a pile outside the frames": Model.StartPileCard(9); break;
            case "a card laid outside the frames": Model.AddPileCard(-1, 1); break;
            case "an opened card outside the frames": Model.OpenPileCard(5, TableWorld.Supply1, 1, 2); break;
            case "the end of a pile outside the frames": Model.EndPileCard(5); break;
            case "damage outside the frames": Model.DamageCard(4, 3, 0, 0, 0); break;
            case "a drop outside the frames": Seat.DropCardSucsess(TableWorld.Supply1, 0, Const.DistTable, 8, 3); break;
            case "a frame without a figure":
                // Empties frame 0, then sends it a full round of pile events, so each handler
                // meets a frame that exists but has no card or figure.
                Table.RemoveAt(0);
                Model.AddPileCard(0, 1);
                Model.StartPileCard(0);
                Model.DamageCard(0, 3, 0, 0, 0);
                Model.OpenPileCard(0, TableWorld.Supply1, 1, 2);
                Model.EndPileCard(0);
                break;
            case "a bad seat on a pile":
                // The pile is valid and only the seat number is out of place, so the events are
                // shown with the 7 passed on.
                Model.AddPileCard(2, 7);
                Model.StartPileCard(2);
                Model.OpenPileCard(2, TableWorld.Supply1, 7, 2);
                break;
            case "too many frames": break;
            case "too many supply slots":
            case "a slot with no deck character":
                // The row gets its seat before the draw is queued; here the test adds the draw's
                // tween to the queue itself.
                world.Supply.SetMyIndex(0);
                world.Controller.AddTween(world.Supply.GetDrawCardSetTween());
                break;
            case "a supply draw outside the slots":
                world.Supply.SetMyIndex(0);
                // Slot 7 does not exist but slot 1 does, so the second card must still arrive.
                Seat.DrawSupplyCardSet([TableWorld.Supply1, TableWorld.Supply2], [7, 1], [3, 3]);
                break;
            case "supply ids beyond the indexes":
                world.Supply.SetMyIndex(0);
                // Calls the view's handler directly with two IDs and one index, so only the first
                // card has a slot.
                world.Supply.DrawCardsHandler(null, new CardSetEventArgs([TableWorld.Supply1, TableWorld.Supply2], [1]));
                break;
        }
    }

    private void Check(string name, int free)
    {
        switch (name)
        {
            case "ids beyond the indexes":
                Assert.Equal(TableWorld.Large, Table.GetCard(1)!.ID);
                Assert.True(Table.GetFigure(1)!.IsBoss);
                break;
            case "a missing boss flag":
                Assert.False(Table.GetFigure(1)!.IsBoss);
                // The figure's picture is on, so the missing flag did not stop the card from being
                // shown.
                Assert.True(Table.GetFigure(1)!.figureImg!.Enabled);
                break;
            case "a draw outside the frames":
                // Still one entry per frame: the draw for frame 3 has not added a key.
                Assert.Equal(3, Table.cardList.Count);
                Assert.Equal(TableWorld.Large, Table.GetCard(1)!.ID);
                break;
            case "a starting card beyond the frames":
                Assert.Equal([0, 1, 2], Table.cardList.Keys.Order());
                break;
            case "a draw onto a full frame":
                // The old card and figure went back; nothing is left on the table out of the pool.
                Assert.Equal(TableWorld.Large, Table.GetCard(0)!.ID);
                // The new card took one from the pool and the old one went back, so the number of
                // free cards is unchanged.
                Assert.Equal(free, CardPoolManager.Instance.FreeCards);
                // One figure per frame; a fourth would be the replaced one left behind on the
                // table.
                Assert.Equal(3, world.Host.FindAllOfType<Figure>().Count(f => f.Holder == Card.CardHolder.Table));
                break;
            case "a pile outside the frames":
            case "an opened card outside the frames":
            case "the end of a pile outside the frames":
            case "damage outside the frames":
                // A bad index has to stop the handler before it reaches the window, so not even a
                // "close" is recorded.
                Assert.Empty(world.Window.Calls);
                break;
            case "a frame without a figure":
                // Counted on its marker, but no light, no window and no hit: not a monster.
                Assert.EndsWith("on 1 False", world.Piles[0].Calls.First(c => c.Contains(" on ", StringComparison.Ordinal)), StringComparison.Ordinal);
                Assert.EndsWith(" clear", world.Piles[0].Calls[^1], StringComparison.Ordinal);
                // Only these three calls are ruled out; others, such as the one for the pile's
                // end, may be there.
                Assert.DoesNotContain(world.Window.Calls, c => c[5..].Split(' ')[0] is "set" or "open" or "add");
                Assert.DoesNotContain(world.Host.FindAllOfType<DamageNum>(), d => d.bActive);
                break;
            case "a bad seat on a pile":
                Assert.Contains(world.Piles[2].Calls, c => c.EndsWith("on 7 False", StringComparison.Ordinal));
                // Seat 7, card 1101 (Supply1) and the bid of 2 arrive in the window as sent.
                Assert.Contains(world.Window.Calls, c => c.EndsWith("add 7 1101 2", StringComparison.Ordinal));
                break;
            case "too many frames":
                // Frames and pile markers are cut together, so that one index is valid for both
                // lists.
                Assert.Equal((16, 16), (Table.frameList.Count, Table.pileList.Count));
                break;
            case "too many supply slots":
                Assert.Equal(16, world.Supply.frameList.Count);
                Assert.Equal(16, world.Supply.cardList.Count);
                break;
            case "a slot with no deck character":
                // All three starting cards are there, including the one in slot 2, which has no
                // deck character.
                Assert.Equal(3, world.Supply.cardList.Count(c => c.Value is not null));
                break;
            case "a supply draw outside the slots":
                Assert.Equal(TableWorld.Supply2, world.Supply.GetCard(1)!.ID);
                // Asking for a slot outside the row gives null and does not throw.
                Assert.Null(world.Supply.GetCard(7));
                break;
            case "supply ids beyond the indexes":
                Assert.Equal(TableWorld.Supply1, world.Supply.GetCard(1)!.ID);
                // One slot filled in all: the ID without an index was not put anywhere else.
                Assert.Single(world.Supply.cardList, c => c.Value is not null);
                break;
        }
        // Checked after every case: positions exist only for 0 to Count - 1, so the count itself
        // (3, or 16 for the cut table) and -1 both give null.
        Assert.Null(Table.GetTableWPos(Table.frameList.Count));
        Assert.Null(Table.GetTableWPos(-1));
    }
}
