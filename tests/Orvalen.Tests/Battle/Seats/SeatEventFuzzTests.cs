/*
 * Feeds 250 random seat events per seed into the battle session and checks where the card views
 * ended up. Events pairs a name with a call that draws fresh random arguments whenever it is sent.
 * After each event a few frames run, so that events land while earlier ones are still playing.
 * After every fiftieth event Quiet finishes open prompts and drains the queue, and only then does
 * CheckHomes compare the views with the lists, since a view in flight may not have settled yet.
 * One seed drives both the world and the events, so a failing case can be replayed.
 */
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;
using Card = Orvalen.Battle.Card;

namespace Orvalen.Tests.Battle.Seats;

/// <summary>
/// Seeded, bounded: well-formed seat events with random values (indexes 0 to 255, lists of unequal lengths, prompts and
/// finishes in any order) through the battle session's event operations into the real seat area; nothing throws and
/// every card view lies in exactly one view's list or in the pool.
/// </summary>
public sealed class SeatEventFuzzTests
{
    /// <summary>
    /// A small set of ids makes the same card turn up in several places at once, so views have to
    /// be told apart by instance and not by id.
    /// </summary>
    private static readonly int[] ids = [TableWorld.Supply1, TableWorld.Supply2, TableWorld.Relic, TableWorld.Medium, TableWorld.Small];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Random_seat_events_leave_every_card_view_in_one_place(int seed)
    {
        using var w = new SeatWorld(seed: seed);
        ConstPhrase.InitializeLocalization();
        w.QueueRoom(hand: [TableWorld.Supply1, TableWorld.Relic], deck: 6);
        w.Driver.Until("the seat is set up", () => w.Manager.IsSetUp, 400);
        w.ReadyPictures();
        w.Settle();
        // Capture starts after the set-up, so the final check covers only what the events logged.
        using var log = Logger.Capture();
        var rng = new Random(seed);
        var server = BattleServer.Instance;
        // The table is built once, but its calls share rng with the loop and draw their values on
        // sending. Adding, removing or reordering entries changes what an existing seed plays.
        var events = Events(server, rng);
        var sent = new List<string>();
        for (int i = 0; i < 250; i++)
        {
            var (name, send) = events[rng.Next(events.Length)];
            // The name is stored before the call, so the failure message also includes the event
            // that was sent last.
            sent.Add(name);
            send();
            // One to five frames are 0.02 to 0.1 s, often too short for an animation to end before
            // the next event.
            w.Driver.Frames(rng.Next(1, 6));
            if (i % 50 == 49) Quiet(w, server, sent);
        }
        Quiet(w, server, sent);
        // This catches exceptions that were written to the log instead of reaching the test.
        Assert.DoesNotContain(log.Entries, e => e.Text.Contains("Exception", StringComparison.Ordinal));
    }

    /// <summary>Whatever prompt is still open finishes and everything queued plays out; then no view is in flight.</summary>
    private static void Quiet(SeatWorld w, BattleServer server, List<string> sent)
    {
        // Unlike the world's Settle, this also requires that the controller is not paused, because
        // a prompt may be open with nothing left waiting behind it.
        bool Done() => w.Controller.Commands.Count == 0 && !w.Controller.IsPaused
            && (w.Controller.mainSequence is null || !w.Controller.mainSequence.IsActive || w.Controller.mainSequence.IsComplete);
        // Each prompt still open holds the queue until it is finished.
        for (int round = 0; round < 200 && !Done(); round++)
        {
            if (w.Controller.IsPaused) server.ScEntrantFinishTmpAction(0);
            w.Driver.Frames(100);
        }
        Assert.True(Done(), $"the queue did not play out: {w.Controller.Commands.Count} waiting, paused {w.Controller.IsPaused}, main {w.Controller.mainSequence?.Duration}");
        // The lanes (panels, burials) and the pieces playing on their own end within seconds of the queue.
        w.Run(5);
        CheckHomes(w, sent);
    }

    private static void CheckHomes(SeatWorld w, List<string> sent)
    {
        var homes = w.CardHomes();
        // A live view that is active in the scene but in no list gets an empty entry, which fails
        // the count below. Inactive views outside the lists are passed over.
        foreach (var card in w.Host.FindAllOfType<Card>())
            if (!homes.ContainsKey(card) && card.SceneObject.ActiveInHierarchy && card.IsAlive())
                homes[card] = [];
        // Exactly one entry is right. None means a stray view, and two, such as hand and trash or
        // the same list twice, mean it was not taken out of its old place. Destroyed views are
        // left out.
        var wrong = homes.Where(h => h.Value.Count != 1 && h.Key.IsAlive()).Select(h => $"{h.Key.ID} {h.Key.Holder} at {h.Key.SceneObject.Path}: [{string.Join(",", h.Value)}]").ToList();
        Assert.True(wrong.Count == 0, string.Join("; ", wrong) + " after " + string.Join(" ", sent.TakeLast(12)));
    }

    /// <summary>
    /// The length is 0 to max inclusive, so empty lists occur, and ids may repeat within a list.
    /// </summary>
    private static int[] List(Random rng, int max = 4) => [.. Enumerable.Range(0, rng.Next(max + 1)).Select(_ => ids[rng.Next(ids.Length)])];

    /// <summary>
    /// The length is drawn apart from that of the id list sent with it, so four ids may arrive with
    /// one position or none.
    /// </summary>
    private static int[] Indexes(Random rng, int max = 4) => [.. Enumerable.Range(0, rng.Next(max + 1)).Select(_ => rng.Next(256))];

    /// <summary>
    /// Three draws in four give 0 to 5, where a frame or position often exists; the rest span 0 to
    /// 255 and mostly point at nothing.
    /// </summary>
    private static int Index(Random rng) => rng.Next(4) == 0 ? rng.Next(256) : rng.Next(6);

    private static int Id(Random rng) => ids[rng.Next(ids.Length)];

    /// <summary>
    /// Some ranges are narrower than Index so that events often take effect: hand burials use
    /// positions 0 to 4, and a got card goes only to 0, 8 or 9. Vanish places run from -1 to 8 and
    /// so include ones the seat does not have.
    /// </summary>
    private static (string, Action)[] Events(BattleServer s, Random r) =>
    [
        ("draw", () => s.ScEntrantDrawCardEvent(List(r))),
        ("add hand", () => s.ScEntrantAddHandCardsEvent(0, List(r))),
        ("got card", () => s.ScEntrantGotCardEvent(0, Id(r), 0, 0, r.Next(3) switch { 0 => 0, 1 => 8, _ => 9 })),
        ("got artifact", () => s.ScEntrantGotArtifactEvent(r.Next(4), Id(r), Index(r))),
        ("failed artifact", () => s.ScEntrantFailedGotArtifactEvent(0, Id(r), Index(r))),
        ("got action", () => s.ScEntrantGotActionEvent(0, Id(r), Index(r))),
        ("failed action", () => s.ScEntrantFailedGotActionEvent(0, Id(r), Index(r))),
        ("defeat", () => s.ScEntrantDefeatMonsterEvent(r.Next(4), 3, Id(r), Index(r))),
        ("failed defeat", () => s.ScEntrantFailedDefeatMonsterEvent(0, Id(r), Index(r))),
        ("to deck", () => s.ScEntrantGotCardToDeckEvent(Id(r), Index(r))),
        ("to hand", () => s.ScEntrantGotCardToHandEvent(Id(r), Index(r))),
        ("next back", () => s.ScEntrantAddNextBackCardEvent(0, Id(r))),
        ("hand to next back", () => s.ScEntrantHandToNextBackCardEvent(0, Id(r), Index(r))),
        ("draw next back", () => s.ScEntrantDrawNextBackCardsEvent(0, List(r))),
        ("throw deck", () => s.ScEntrantThrowCardsFromDeckEvent(0, List(r))),
        ("bury deck", () => s.ScEntrantBuryFromDeckEvent(List(r), Indexes(r))),
        ("throw hand", () => s.ScEntrantThrowCardsFromHandEvent(0, List(r), Indexes(r))),
        ("bury hand", () => s.ScEntrantBuryFromHandCardsEvent(0, List(r), [.. Enumerable.Range(0, r.Next(4)).Select(_ => r.Next(5))])),
        ("clear", () => s.ScEntrantClearHandEvent(0, List(r, 6), List(r), List(r))),
        ("vanish", () => s.ScEntrantVanishCardEvent(0, r.Next(-1, 9), Index(r), Id(r), Index(r))),
        ("drop", () => s.ScEntrantDropCardSuccessEvent(0, Id(r), r.Next(6), r.Next(1, 3), r.Next(4), 0)),
        ("price", () => s.ScSupplyUpdateCardPriceEvent(Index(r), r.Next(10))),
        ("points", () => s.ScEntrantUpdateSherdPointEvent(r.Next(4), r.Next(20))),
        ("hp", () => s.ScEntrantUpdateHitPointEvent(r.Next(4), r.Next(40))),
        ("damage", () => s.ScEntrantDamageEvent(r.Next(4), r.Next(10), 1, 0, 0)),
        ("card prompt", () => s.ScEntrantStartTmpSelectFromHandEvent(List(r), r.Next(3), r.Next(3), 110)),
        ("card answer", () => s.ScEntrantSelectTmpCardSuccessEvent(Id(r), Index(r))),
        ("dice prompt", () => s.ScEntrantStartSelectDiceEvent([.. Enumerable.Range(0, r.Next(4)).Select(_ => r.Next(6))], 1, 1)),
        ("dice answer", () => s.ScEntrantSelectTmpDiceSuccessEvent(r.Next(6), Index(r))),
        ("finish", () => s.ScEntrantFinishTmpAction(0)),
    ];
}
