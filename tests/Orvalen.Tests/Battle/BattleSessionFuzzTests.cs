/*
 * Replays seeded random battle events through the session to check that neither handling them nor
 * running the queued actions ends in a fatal or alert log line. A table of delegates holds the
 * events; the test picks from it in short bursts on a worker thread, then steps frames on its own
 * thread, so arrival and execution interleave. Closing finishes let held-back actions run before
 * the log is judged.
 */
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Tests.Battle;

/// <summary>Seeded, bounded streams of well-formed server events with random values through the session and the queue.</summary>
public sealed class BattleSessionFuzzTests
{
    /// <summary>
    /// Yields 0 to 8 ids from -3 to 9,999, so empty lists, negative ids and duplicates all occur.
    /// </summary>
    private static int[] Ids(Random r) => Enumerable.Range(0, r.Next(0, 9)).Select(_ => r.Next(-3, 10_000)).ToArray();

    /// <summary>
    /// One call in four draws from the whole byte range; the rest give 0 to 2, the seats the test
    /// enters with, so most events reach a real seat.
    /// </summary>
    private static int Seat(Random r) => r.Next(0, 4) == 0 ? r.Next(0, 256) : r.Next(0, 3);

    private static int Byte(Random r) => r.Next(0, 256);

    /// <summary>
    /// Entries are picked by index from the seeded generator, so adding, removing or reordering one
    /// changes the stream that every seed produces.
    /// </summary>
    private static readonly Action<BattleServer, Random>[] events =
    [
        (s, r) => s.ScEntrantDrawCardEvent(Ids(r)),
        (s, r) => s.ScEntrantDropCardSuccessEvent(Seat(r), r.Next(), Byte(r), Byte(r), Byte(r), r.Next()),
        (s, r) => s.ScEntrantDropCardFailureEvent(Seat(r), r.Next(), Byte(r)),
        (s, r) => s.ScEntrantThrowCardsFromHandEvent(Seat(r), Ids(r), Ids(r)),
        (s, r) => s.ScEntrantBuryFromHandCardsEvent(Seat(r), Ids(r), Ids(r)),
        (s, r) => s.ScEntrantClearHandEvent(Seat(r), Ids(r), Ids(r), Ids(r)),
        (s, r) => s.ScEntrantDrawSupplyCardEvent(Ids(r), Ids(r), Ids(r)),
        (s, r) => s.ScEntrantHandToNextBackCardEvent(Seat(r), r.Next(), Byte(r)),
        (s, r) => s.ScEntrantVanishCardEvent(Seat(r), r.Next(-2, 14), Byte(r), r.Next(), Byte(r)),
        (s, r) => s.ScEntrantDefeatMonsterEvent(Seat(r), r.Next(), r.Next(), Byte(r)),
        (s, r) => s.ScEntrantGotArtifactEvent(Seat(r), r.Next(), Byte(r)),
        (s, r) => s.ScEntrantIncCardEvent(Seat(r), r.Next(0, 50)),
        (s, r) => s.ScEntrantDecCardEvent(Seat(r), r.Next(0, 50)),
        (s, r) => s.ScEntrantDeadEvent(Seat(r)),
        (s, r) => s.ScEntrantUpdateHitPointEvent(Seat(r), Byte(r)),
        (s, r) => s.ScEntrantFinishPhaseEvent(Seat(r)),
        (s, r) => s.ScGameOpenCommonDice(Ids(r)),
        (s, r) => s.ScTableUpdateDiceEvent(Ids(r), Ids(r), Ids(r)),
        (s, r) => s.ScTableChangeDiceEvent(Byte(r), Byte(r)),
        (s, r) => s.ScTableDrawCardsEvent(Ids(r), Ids(r), Ids(r)),
        (s, r) => s.ScEntrantBuriedCardEvent(Seat(r), r.Next()),
        (s, r) => s.ScWasteDecCardEvent(r.Next(0, 50)),
        (s, r) => s.ScEntrantUntouchableOnEvent(),
        (s, r) => s.ScEntrantUntouchableOffEvent(),
        (s, r) => s.ScEntrantStartBuryFromHandEvent(Ids(r), Byte(r), Byte(r), r.Next()),
        (s, r) => s.ScEntrantStartThrowFromDeckEvent(Ids(r), Byte(r), Byte(r), r.Next()),
        (s, r) => s.ScEntrantStartSelectPowerTextEvent(Byte(r), Byte(r), Byte(r), Byte(r), Byte(r), Byte(r), "x"),
        (s, r) => s.ScEntrantStartSelectDiceEvent(Ids(r), Byte(r), Byte(r)),
        (s, r) => s.ScEntrantSelectTmpCardSuccessEvent(r.Next(), Byte(r)),
        (s, r) => s.ScEntrantSelectTmpChoiceFailureEvent(Byte(r)),
        (s, r) => s.ScEntrantClearTmpDiceSuccessEvent(Byte(r), Byte(r)),
        (s, r) => s.ScEntrantFinishTmpAction(Seat(r)),
        (s, r) => s.ScEntrantFinishTmpAction(0),
        (s, r) => s.ScToAi(Seat(r)),
        (s, r) => s.ScToPlayer(Seat(r)),
        (s, r) => s.ScUpdateGem(r.Next()),
        (s, r) => s.ScGameFinish(Ids(r)),
        (s, r) => s.ScUpdateAchievementProgress(r.Next(), Byte(r), r.Next()),
        (s, r) =>
        {
            // The seat count (0 to 5) and the own index (-1 to 4) are drawn separately, so a
            // record may name an own seat it lacks, such as index 4 of 2 seats.
            int seats = r.Next(0, 6);
            int[] hp = Enumerable.Repeat(20, seats).ToArray();
            s.ScMatchOk(seats, Enumerable.Range(501, seats).ToArray(), string.Join(",", Enumerable.Repeat("P", seats)), hp, hp, [], 1, 15, 1, 6,
                Ids(r), 20, [], Ids(r), Ids(r), Ids(r), Ids(r), 0, r.Next(-1, 5), Ids(r), Ids(r), Byte(r), 0);
        },
    ];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void No_queued_action_throws(int seed)
    {
        // Without tweens the queue need not wait half a second behind each shown event.
        using var h = new BattleSessionHarness { Animate = false };
        h.Player.SetState(PlayerState.Battle);
        h.Enter(seats: 3);
        // The worker and the test thread share this generator; that works because FromReadThread
        // blocks until the worker is done.
        var random = new Random(seed);
        using var log = Logger.Capture();

        for (int burst = 0; burst < 30; burst++)
        {
            h.FromReadThread(s =>
            {
                for (int i = random.Next(1, 8); i > 0; i--)
                    events[random.Next(events.Length)](s, random);
            });
            h.RunFrames(random.Next(1, 6));
            // Roughly one burst in ten drops the duel, possibly with actions still queued, so
            // later ones meet a game that has not been started.
            if (random.Next(10) == 0) Game.ResetInstance();
        }
        // Pausing prompts hold back the normal list until the own seat's finish arrives; these
        // finishes release it so that Settle can reach the actions behind.
        h.FromReadThread(s =>
        {
            for (int i = 0; i < 40; i++) s.ScEntrantFinishTmpAction(0);
        });
        h.Settle();

        // Comparing the texts makes a failure print the logged messages.
        Assert.Empty(log.At(LogLevel.LogFatalError).Select(e => e.Text));
        Assert.Empty(log.At(LogLevel.LogAlert).Select(e => e.Text));
    }
}
