/*
 * Checks the event text that the scripted tutorial duel raises, and which drops, turn ends and
 * requests it answers. Each test builds its own TutorialWorld, whose Events list keeps growing, so
 * a test clears the list or notes its length just before the step it judges. The resolution rows
 * are reached by playing the duel from its start with the drops in TutorialScriptTests, so their
 * totals build up from row to row. The drop and turn-end rows jump straight to a phase with
 * GotoPhase and so start from the opening totals. Changing a scripted drop or an event's format
 * therefore means changing the rows here too.
 */
using Orvalen.Battle;
using P = Orvalen.Battle.TutorialState.Phase;

namespace Orvalen.Tests.Battle.Tutorial;

/// <summary>The scripted resolutions and ends of turns, the drop checks and the turn ends, as event lists.</summary>
public sealed class TutorialResolutionTests
{
    /// <summary>
    /// The last argument is what remains after the damage, not worked out here: from 50 hit points
    /// a loss of 1 is written Hurt(0, 1, 49). The result holds two events in one string, which
    /// matters wherever events are counted.
    /// </summary>
    private static string Hurt(int seat, int n, int left) => $"ScEntrantDamageEvent({seat}, {n}, 0, 0, 0) ScEntrantUpdateHitPointEvent({seat}, {left})";

    /// <summary>
    /// Takes the new running total, not the gain, so a row that continues from 1 and gains 1 is
    /// written Points(0, 2).
    /// </summary>
    private static string Points(int seat, int total) => $"ScEntrantUpdateSherdPointEvent({seat}, {total})";

    private static string Open(int pile, int card, int seat, int point) => $"ScTableOpenPileCardEvent({pile}, {card}, {seat}, {point})";

    /// <summary>
    /// Like Hurt, this is two events and the caller works out the remainder. In turn 5 the pile
    /// card goes 8, 6, 5, 3, 2, 1, 0 under damage of 2, 2, 1, 2, 1, 1, 1, so changing one step
    /// shifts the ones after it.
    /// </summary>
    private static string Damage(int pile, int d, int left) => $"ScTableDamageCardEvent({pile}, {d}, 0, 0, 0) ScTableUpdateCardHpEvent({pile}, {left})";

    // The events each resolution phase raises, written from the script's tables (hit points and shard points as
    // the running totals stand when the phase is reached).
    public static TheoryData<P, string> Resolutions => new()
    {
        { P.Turn1LongSwordPurchase, "ScTableStartPileCardEvent(2) " + Open(2, 1, 0, 1) + " " + Open(2, 1, 0, 2) + " " + Open(2, 1, 0, 3)
            + " ScTableWinPileCardEvent(2, 0) ScTableEndPileCardEvent(2) " + Points(0, 1)
            + " ScEntrantIncCardEvent(0, 6) ScEntrantGotArtifactEvent(0, 6, 2) ScGamePurchaseResult()" },
        { P.Turn1MonsterBattle, "ScTableStartPileCardEvent(0) " + Open(0, 5, 0, 1) + " " + Damage(0, 1, 1) + " " + Points(0, 2) + " " + Hurt(0, 1, 49)
            + " " + Open(0, 5, 0, 2) + " " + Damage(0, 1, 0) + " " + Points(0, 3)
            + " ScEntrantDefeatMonsterEvent(0, 1, 10000, 0) ScTableWinPileCardEvent(0, 0) ScTableEndPileCardEvent(0) " + Points(0, 5) + " ScGameBattleResult()" },
        { P.Turn1Finish, "ScTableDrawCardsEvent([10001 10002], [0 2], []) ScEntrantClearHandEvent(0, [], [1 1 1 5 5], [6]) ScGameClearEntrantsCards() ScGameFinishTurn() ScGameTurnStart(2)" },
        { P.Turn2MonsterBattle, "ScTableStartPileCardEvent(0) " + Open(0, 6, 0, 2) + " " + Damage(0, 2, 1) + " " + Points(0, 7) + " " + Hurt(0, 1, 48)
            + " " + Open(0, 5, 0, 3) + " " + Damage(0, 1, 0) + " " + Points(0, 8)
            + " ScEntrantDefeatMonsterEvent(0, 1, 10001, 0) " + Points(0, 10) + " ScTableWinPileCardEvent(0, 0) ScTableEndPileCardEvent(0)"
            + " ScTableStartPileCardEvent(2) " + Open(2, 5, 0, 1) + " " + Damage(2, 1, 3) + " " + Points(0, 11) + " " + Hurt(0, 1, 47)
            + " ScTableEndPileCardEvent(2) ScGameBattleResult()" },
        { P.Turn2Finish, "ScTableDrawCardsEvent([6 10004], [0 1], []) ScEntrantClearHandEvent(0, [], [1 1 6 5 5], [10 1000]) ScGameClearEntrantsCards() ScGameFinishTurn() ScGameTurnStart(3)"
            + " ScGameOpenCommonDice([4 3 5]) ScTableCardPowerOnEvent(10004, 3, 0) ScEntrantDrawCardEvent([1 1 1 5 1000])" },
        { P.Turn3PurchaseBoth, "ScTableStartPileCardEvent(0) " + Open(0, 1, 1, 1) + " " + Open(0, 1, 0, 1) + " " + Open(0, 1, 1, 2) + " " + Open(0, 1, 0, 2)
            + " " + Open(0, 1, 1, 3) + " " + Open(0, 1, 0, 3) + " ScTableWinPileCardEvent(0, 1)" },
        { P.Turn3LongSwordPurchase, "ScTableEndPileCardEvent(0) ScEntrantIncCardEvent(1, 6) ScEntrantGotArtifactEvent(1, 6, 0) " + Points(1, 1)
            + " ScEntrantAddNextBackCardEvent(0, 19) ScEntrantIncCardEvent(0, 19) ScGamePurchaseResult()" },
        { P.Turn3MonsterBattle, "ScTableStartPileCardEvent(2) " + Open(2, 5, 1, 1) + " " + Damage(2, 1, 2) + " " + Points(1, 2) + " " + Hurt(1, 1, 49)
            + " " + Open(2, 1000, 0, 0) + " " + Hurt(0, 1, 45)
            + " " + Open(2, 5, 1, 1) + " " + Damage(2, 1, 1) + " " + Points(1, 3) + " " + Hurt(1, 1, 48)
            + " " + Open(2, 5, 0, 1) + " " + Damage(2, 1, 0) + " " + Points(0, 12)
            + " ScEntrantDefeatMonsterEvent(0, 1, 10002, 2) " + Points(1, 5) + " ScTableWinPileCardEvent(2, 1) ScTableEndPileCardEvent(2) ScGameBattleResult()" },
        { P.Turn3Finish, "ScEntrantVanishCardEvent(0, 2, 1, 10, 0) ScEntrantVanishCardEvent(0, 2, 2, 10, 0) ScEntrantDecCardEvent(0, 10)"
            + " ScEntrantClearHandEvent(0, [], [1 1 5 5 1000], []) ScGameClearEntrantsCards() ScGameFinishTurn() ScGameTurnStart(4)"
            + " ScGameOpenCommonDice([0 0 0]) ScTableCardPowerOnEvent(10004, 3, 0) ScEntrantDrawCardEvent([1 1 1 5 6]) ScEntrantDrawNextBackCardsEvent(0, [19])" },
        { P.Turn4Finish, "ScEntrantVanishCardEvent(0, 2, 1, 19, 0) ScEntrantVanishCardEvent(0, 2, 1, 19, 1) ScEntrantVanishCardEvent(0, 2, 1, 19, 2) ScEntrantVanishCardEvent(0, 2, 1, 19, 3)"
            + " ScEntrantDecCardEvent(0, 19) ScEntrantClearHandEvent(0, [5 6], [1 1 1], [1105]) ScGameClearEntrantsCards() ScGameFinishTurn() ScGameTurnStart(5)"
            + " ScGameOpenCommonDice([1 1 4]) ScTableCardPowerOnEvent(10004, 3, 0) ScEntrantDrawCardEvent([1 1 1 1000 1105])" },
        { P.Turn5MonsterBattle, "ScTableStartPileCardEvent(1) ScTableUpdateDiceEvent([1 1 4], [4], [0])"
            + " " + Open(1, 6, 1, 2) + " " + Damage(1, 2, 8) + " " + Points(1, 7) + " " + Hurt(1, 6, 42)
            + " " + Open(1, 1000, 0, 2) + " " + Damage(1, 2, 6) + " " + Points(0, 14) + " " + Hurt(0, 6, 38)
            + " " + Open(1, 5, 1, 1) + " " + Damage(1, 1, 5) + " " + Points(1, 8) + " " + Hurt(1, 6, 36)
            + " " + Open(1, 6, 0, 2) + " " + Damage(1, 2, 3) + " " + Points(0, 16) + " " + Hurt(0, 6, 32)
            + " " + Open(1, 5, 1, 1) + " " + Damage(1, 1, 2) + " " + Points(1, 9) + " " + Hurt(1, 6, 30)
            + " " + Open(1, 5, 0, 1) + " " + Damage(1, 1, 1) + " " + Points(0, 17) + " " + Hurt(0, 6, 26)
            + " " + Open(1, 5, 0, 1) + " " + Damage(1, 1, 0) + " " + Points(0, 18)
            + " ScEntrantDefeatMonsterEvent(0, 5, 10004, 1) " + Points(0, 23) + " ScTableWinPileCardEvent(1, 0) ScTableEndPileCardEvent(1) ScGameBattleResult()" },
    };

    /// <summary>
    /// The rows depend on one another and on the drops between them. Seat 0 stands at 47 hit points
    /// at the end of Turn2MonsterBattle, loses 1 to the Turn3DropPoison drop, and so is at 45 after
    /// its first loss of 1 in Turn3MonsterBattle.
    /// </summary>
    [Theory]
    [MemberData(nameof(Resolutions))]
    public void A_resolution_phase_raises_its_scripted_events_in_order(P phase, string expected)
    {
        using var w = new TutorialWorld();
        // Number of events already raised when each phase is entered; two neighbouring marks bound
        // the events of one phase.
        var marks = new Dictionary<P, int>();
        // Relies on PhaseEntered firing before the entered phase raises its own events; otherwise
        // those events would be counted to the phase before.
        w.Server.state.PhaseEntered += p => marks[p] = w.Events.Count;
        // Plays one phase further than the one under test, because the mark of the next phase
        // closes the slice. This needs the enum values to be consecutive and in playing order.
        TutorialScriptTests.Play(w, phase + 1);
        // With marks of 40 and 47, for example, this skips 40 events and compares the next 7 as
        // one string, so order and count both matter.
        Assert.Equal(expected, string.Join(" ", w.Events.Skip(marks[phase]).Take(marks[phase + 1] - marks[phase])));
    }

    // Drops in a phase the test puts the server in: phase, card, place type, place index, then the expected success
    // point (null for a refusal), the phase after and the events after the pile event.
    public static TheoryData<P, int, int, int, int?, P, string> Drops => new()
    {
        { P.Turn1DropCrystal1, 1, 1, 0, null, P.Turn1DropCrystal1, "" },
        { P.Turn1DropCrystal1, 5, 1, 2, null, P.Turn1DropCrystal1, "" },
        { P.Turn1DropCrystal1, 1, 2, 2, null, P.Turn1DropCrystal1, "" },
        { P.Turn1DropCrystal1, 1, 1, 2, 1, P.Turn1DropCrystal2, "" },
        { P.Turn1DropCrystal3, 1, 1, 2, 1, P.Turn1Talk5, "" },
        { P.Turn1DropKnife1, 5, 1, 0, 1, P.Turn1DropKnife2, "" },
        { P.Turn2DropCrystal1, 1, 2, 0, 1, P.Turn2DropCrystal2, "ScSupplyUpdateCardPriceEvent(0, 1)" },
        { P.Turn2DropCrystal2, 1, 2, 0, 1, P.Turn2Talk4, "ScSupplyUpdateCardPriceEvent(0, 0)" },
        { P.Turn2DropLongSword, 6, 1, 0, 2, P.Turn2DropKnife1, "" },
        { P.Turn2DropKnife2, 5, 1, 0, null, P.Turn2DropKnife2, "" },
        { P.Turn3DropBash, 1000, 1, 2, 0, P.Turn3Talk4, "ScEntrantDrawCardEvent([10])" },
        { P.Turn3DropPoison, 10, 2, 0, 0, P.Turn3Talk5, Hurt(0, 1, 49) },
        { P.Turn3DropPoison, 10, 2, 2, 0, P.Turn3Talk5, Hurt(0, 1, 49) },
        { P.Turn3DropPoison, 10, 1, 0, null, P.Turn3DropPoison, "" },
        { P.Turn3DropRump1, 5, 1, 0, 1, P.Turn3DropRump2, "" },
        { P.Turn3DropRump1, 1, 1, 2, 1, P.Turn3DropRump2, "" },
        { P.Turn3DropRump1, 1, 1, 1, null, P.Turn3DropRump1, "" },
        { P.Turn3DropRump1, 6, 1, 0, null, P.Turn3DropRump1, "" },
        { P.Turn4DropCrystal1, 19, 2, 1, 1, P.Turn4DropCrystal2, "ScSupplyUpdateCardPriceEvent(1, 3)" },
        { P.Turn4DropCrystal3, 1, 2, 1, 1, P.Turn4DropCrystal4, "ScSupplyUpdateCardPriceEvent(1, 1)" },
        { P.Turn4DropCrystal4, 19, 2, 1, 1, P.Turn4PushEndTurn, "ScSupplyUpdateCardPriceEvent(1, 0)" },
        { P.Turn4DropCrystal1, 1, 2, 0, null, P.Turn4DropCrystal1, "" },
        { P.Turn5DropT, 1105, 2, 2, 0, P.Turn5Talk2, Hurt(0, 1, 49) + " ScEntrantDrawCardEvent([6 5])" },
        { P.Turn5DropBash, 1000, 1, 1, 2, P.Turn5Talk3, "ScEntrantDrawCardEvent([5]) ScTableAddPileCardEvent(1, 1) ScTableAddPileCardEvent(1, 1) ScTableAddPileCardEvent(1, 1)" },
        { P.Turn5DropLongSword, 5, 1, 1, null, P.Turn5DropLongSword, "" },
        { P.Turn5DropKnife1, 6, 1, 1, null, P.Turn5DropKnife1, "" },
        { P.Turn5DropKnife2, 6, 1, 1, null, P.Turn5DropKnife2, "" },
        { P.Turn5DropKnife2, 5, 1, 1, 1, P.Turn5Talk4, "" },
        { P.Turn1Talk1, 1, 1, 2, null, P.Turn1Talk1, "" },
        { P.End, 1, 1, 2, null, P.End, "" },
    };

    /// <summary>
    /// Nothing before the phase is played, so totals are those of a fresh duel: the poison row
    /// expects 49 hit points, where the full script would be at 46 by then.
    /// </summary>
    [Theory]
    [MemberData(nameof(Drops))]
    public void A_drop_is_taken_only_as_its_phase_expects(P phase, int card, int type, int index, int? point, P after, string then)
    {
        using var w = new TutorialWorld();
        var server = w.Server;
        server.state.GotoPhase(phase, false);
        // A copy, so that the comparison after a refusal is with the values from before the drop
        // and not with the same live list.
        var hp = server.TutorialHP.ToArray();
        // Drops what the opening and the jump raised, so that index 0 below is the drop's first
        // event.
        w.Events.Clear();
        // Stays null until the drop moves the phase on. The handler is attached after GotoPhase,
        // so the jump itself is not counted.
        int? entered = null;
        // Only the first entry is kept: if the next phase leads straight on to another, the later
        // entries must not widen the range counted to the drop.
        server.state.PhaseEntered += _ => entered ??= w.Events.Count;
        // The 3 has no part in the row's expectation; it has to come back unchanged in the success
        // or failure event.
        w.Controller.DropCard(card, 3, type, index);
        var events = w.Events;
        // A refusal must raise exactly one event and cost no hit points; that the phase stays is
        // checked at the end, where such rows name their own phase as the one after.
        if (point is null)
        {
            Assert.Equal([$"ScEntrantDropCardFailureEvent(0, {card}, 3)"], w.Events);
            Assert.Equal(hp, server.TutorialHP);
        }
        else
        {
            // A taken drop starts with the success event and its point, then the pile event. The
            // rest up to the next phase is the row's last column: for Turn5DropT five events are
            // raised before the entry, and skipping two leaves the damage pair and the draw.
            // Reading the entry mark fails if no phase was entered, so a taken drop has to advance
            // the script.
            Assert.Equal($"ScEntrantDropCardSuccessEvent(0, {card}, 3, {type}, {index}, {point})", events[0]);
            // The pile event carries the place index alone, whichever place type the card was
            // dropped on.
            Assert.Equal($"ScTableAddPileCardEvent({index}, 0)", events[1]);
            // What the next phase raises on entering it is not the drop's.
            Assert.Equal(then, string.Join(" ", events.Take(entered!.Value).Skip(2)));
        }
        Assert.Equal(after, server.Phase);
    }

    [Fact]
    public void In_the_mixed_drops_of_turn_3_the_pointer_aims_at_frame_0_until_three_crystals_and_the_gem_is_no_crystal()
    {
        using var w = new TutorialWorld();
        var server = w.Server;
        server.state.GotoPhase(P.Turn3DropRump1, false);
        // Each drop moves on by one phase, from Turn3DropRump1 to Turn3DropRump4, and the order of
        // cards 1 and 5 is free.
        foreach (var card in new[] { 1, 5, 1 }) w.Controller.DropCard(card, 0, 1, 0);
        Assert.Equal(P.Turn3DropRump4, server.Phase);
        // Goes back in the same duel, after three drops were already made, and the first phase
        // must again take a card on index 2.
        server.state.GotoPhase(P.Turn3DropRump1, false);
        w.Controller.DropCard(1, 0, 1, 2);
        Assert.Equal(P.Turn3DropRump2, server.Phase);
        // Index 1 is refused in these phases, so the phase stays where the previous drop left it.
        w.Controller.DropCard(1, 0, 1, 1);
        Assert.Equal(P.Turn3DropRump2, server.Phase);
    }

    /// <summary>
    /// The second column is what must come before the cancel event. Only turn 3 has any: three
    /// cards on pile 0 and three on pile 2. The text ends in a space because the cancel event is
    /// appended directly to it.
    /// </summary>
    [Theory]
    [InlineData(P.Turn1PushEndTurn, "")]
    [InlineData(P.Turn2PushEndTurn, "")]
    [InlineData(P.Turn3PushEndTurn, "ScTableAddPileCardEvent(0, 1) ScTableAddPileCardEvent(0, 1) ScTableAddPileCardEvent(0, 1) ScTableAddPileCardEvent(2, 1) ScTableAddPileCardEvent(2, 1) ScTableAddPileCardEvent(2, 1) ")]
    [InlineData(P.Turn4PushEndTurn, "")]
    [InlineData(P.Turn5PushEndTurn, "")]
    public void A_turn_end_acts_only_in_the_five_end_turn_phases(P phase, string first)
    {
        using var w = new TutorialWorld();
        var server = w.Server;
        // The direct neighbours catch a check that is off by one phase; Ready and End cover the
        // two ends of the script.
        foreach (var other in new[] { phase - 1, phase + 1, P.Ready, P.End })
        {
            server.state.GotoPhase(other, false);
            Assert.False(server.IsEndTurnEnable());
            // Has to follow the jump, since entering a phase may raise events of its own.
            w.Events.Clear();
            w.Controller.OnPlayerCancel();
            Assert.Empty(w.Events);
            Assert.Equal(other, server.Phase);
        }
        server.state.GotoPhase(phase, false);
        Assert.True(server.IsEndTurnEnable());
        w.Events.Clear();
        w.Controller.OnPlayerCancel();
        // Compares only the beginning, because the phases entered after the turn end may already
        // have added events.
        Assert.StartsWith(first + "ScEntrantOnCancelAction(0) ScGameEndPlay()", string.Join(" ", w.Events), StringComparison.Ordinal);
        // Asks for any later phase and not for the next one, as the script may run through several
        // before the call returns.
        Assert.True(server.Phase > phase, "still in " + phase);
    }

    [Fact]
    public void The_requests_the_tutorial_does_not_answer_change_nothing()
    {
        using var w = new TutorialWorld();
        var server = w.Server;
        var phase = server.Phase;
        w.Events.Clear();
        server.CsLogOut();
        server.Negotiation();
        server.CsBattleStart(1);
        server.CsEntrantGetTableAction(1, 0);
        server.CsEntrantSelectTmpCard(1, 0);
        server.CsEntrantFinishTmpSelectChoice();
        server.ScUpdateAchievementProgress(1, 2, 3);
        server.ScTableUpdateCardBpEvent(0, 3);
        Assert.Empty(w.Events);
        Assert.Equal(phase, server.Phase);
        // The contrast to the calls above: a ready report is answered, with int.MaxValue as the
        // length of the play phase.
        server.CsSetReady();
        Assert.Equal(["ScGameStartPlay(2147483647)"], w.Events);
    }

    [Fact]
    public void The_seats_looks_are_drawn_from_their_groups()
    {
        using var w = new TutorialWorld();
        var server = w.Server;
        // A fixed seed keeps the draws the same on every run, so the checks for single ids below
        // cannot fail by chance.
        server.Random = new Random(7);
        // One inner array per position of the look: look[g] has to come from groups[g], so the
        // order of the groups matters.
        int[][] groups =
        [
            [1, 2, 3], [6, 315, 316, 317, 318, 437, 323, 324, 325, 326, 327, 438, 332, 333, 334, 335, 336, 439, 341, 342, 343, 344, 345, 440],
            [7, 350, 351, 352, 353, 354, 355, 356, 363, 364, 365, 366, 367, 368, 369, 370, 375, 376, 377, 378, 379, 380, 381, 382, 428],
            [8, 429, 430], [9], [10, 11, 12, 13], [14],
        ];
        // One set for all positions is enough because no id stands in two groups: 440 can only
        // have come from the second, 428 from the third.
        var seen = new HashSet<int>();
        // The larger groups hold 24 and 25 ids, so with even picks 200 looks give each id about
        // eight chances to appear. Far fewer looks could miss the last ones.
        for (var i = 0; i < 200; i++)
        {
            var look = server.GetTutorialRandomAvatarPartsSet();
            Assert.Equal(7, look.Length);
            for (var g = 0; g < 7; g++) Assert.Contains(look[g], groups[g]);
            seen.UnionWith(look);
        }
        // Every id of a group can come up, the last ones included.
        Assert.Contains(440, seen);
        Assert.Contains(428, seen);
        Assert.Contains(13, seen);
        // Building the world must also have made its server the one that the static seam hands
        // out.
        Assert.Same(server, TutorialSeatSeams.Current);
    }
}
