/*
 * Plays the tutorial duel from its opening to registration and checks phases, totals, prompts and
 * screen switches on the way. Play is the shared driver, also used by the other tutorial tests: on
 * each call of its callback it looks at the server's phase and does what a pupil would do there,
 * with the drops table giving the cards. It stops on reaching the wanted phase without acting in
 * it, so a test can take over from there. TutorialWorld gathers events, prompts and switches
 * across duels, which the tests with a second duel have to allow for.
 */
using Orvalen.Battle;
using Orvalen.Models;
using P = Orvalen.Battle.TutorialState.Phase;

namespace Orvalen.Tests.Battle.Tutorial;

/// <summary>The whole tutorial duel played by a pupil on the real duel screen, with and without the skip.</summary>
public sealed class TutorialScriptTests
{
    // What the pupil drops in each drop phase: card, place type, place index.
    internal static readonly Dictionary<P, (int Card, int Type, int Index)> drops = new()
    {
        [P.Turn1DropCrystal1] = (1, 1, 2), [P.Turn1DropCrystal2] = (1, 1, 2), [P.Turn1DropCrystal3] = (1, 1, 2),
        [P.Turn1DropKnife1] = (5, 1, 0), [P.Turn1DropKnife2] = (5, 1, 0),
        [P.Turn2DropCrystal1] = (1, 2, 0), [P.Turn2DropCrystal2] = (1, 2, 0),
        [P.Turn2DropLongSword] = (6, 1, 0), [P.Turn2DropKnife1] = (5, 1, 0), [P.Turn2DropKnife2] = (5, 1, 2),
        [P.Turn3DropBash] = (1000, 1, 2), [P.Turn3DropPoison] = (10, 2, 1),
        [P.Turn3DropRump1] = (1, 1, 0), [P.Turn3DropRump2] = (5, 1, 2), [P.Turn3DropRump3] = (1, 1, 0), [P.Turn3DropRump4] = (1, 1, 0),
        [P.Turn4DropCrystal1] = (1, 2, 1), [P.Turn4DropCrystal2] = (19, 2, 1), [P.Turn4DropCrystal3] = (1, 2, 1), [P.Turn4DropCrystal4] = (1, 2, 1),
        [P.Turn5DropT] = (1105, 2, 2), [P.Turn5DropBash] = (1000, 1, 1), [P.Turn5DropLongSword] = (6, 1, 1),
        [P.Turn5DropKnife1] = (5, 1, 1), [P.Turn5DropKnife2] = (5, 1, 1),
    };

    /// <summary>Plays as the script asks: taps for talks and panels, drops through the relay, turn ends, the first deck.</summary>
    internal static void Play(TutorialWorld w, P until, bool skip = false)
    {
        // Makes the skip happen once, at the first WaitTap, although the callback may meet that
        // phase again.
        var skipped = false;
        w.TapUntil("the phase " + until, () =>
        {
            var server = w.Server;
            if (server.Phase == P.Ready) w.Controller.StartOk();
            if (skip && !skipped && server.Phase == P.WaitTap)
            {
                server.OnSklip();
                skipped = true;
            }
            // Loops because a taken drop can lead straight to the next drop phase. A refused drop
            // would leave the phase, and so the loop, where it is; each entry in the table must
            // therefore be one its phase takes. The bound keeps the drop of the target phase
            // itself undone.
            while (drops.TryGetValue(server.Phase, out var d) && server.Phase < until)
                w.Controller.DropCard(d.Card, 0, d.Type, d.Index);
            if (server.IsEndTurnEnable() && server.Phase < until) w.Controller.OnPlayerCancel();
            // Any earlier prompt in Asks suppresses the deck choice, so a caller playing a second
            // duel in the same world has to clear the list first.
            if (server.Phase == P.WaitDeckSelect && w.Asks.Count == 0)
            {
                // A pick declined, then another confirmed.
                server.OnDeck3();
                w.Asks[^1].No();
                server.OnDeck2();
                w.Asks[^1].Yes();
            }
            // Compares with >= because several phases can pass within one callback, and an exact
            // match could be missed.
            return server.Phase >= until;
        }, maxFrames: 20000);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_phases_run_once_each_in_order_and_the_end_goes_to_registration(bool skip)
    {
        using var w = new TutorialWorld();
        Assert.Equal(P.Ready, w.Phase);
        var entered = new List<P>();
        // Attached when the duel is already in Ready, so that phase is not in the list and the
        // expected numbers begin at 2.
        w.Server.state.PhaseEntered += entered.Add;
        Play(w, P.End, skip);
        w.Settle();

        // Range takes a start and a count: a full play enters 2 to 105, while a skip enters 2 to 4
        // and then goes on at 101 to 105.
        var expected = skip
            ? Enumerable.Range(2, 3).Concat(Enumerable.Range(101, 5))
            : Enumerable.Range(2, 104);
        Assert.Equal(expected.Select(i => (P)i), entered);
        Assert.Equal(PlayerState.AvatarRegister, Player.Instance.GetState());
        Assert.Equal(["Register True"], w.Switches);
        Assert.Equal(1, Player.Instance.StarterDeck);
        // The declined prompt stays in the list, so both titles are expected, in the order Play
        // picks them.
        Assert.Equal(["バランスタイプ", "購買タイプ"], w.Asks.Select(a => a.Title));
        var finish = w.Events.Where(e => e.StartsWith("ScGameFinish(", StringComparison.Ordinal)).ToList();
        if (skip)
        {
            Assert.Equal([0, 0], w.Server.TutorialSP);
            Assert.Empty(finish);
        }
        else
        {
            // The same totals that the last events of Turn5MonsterBattle leave in the resolution
            // rows, here read from the server.
            Assert.Equal([26, 30], w.Server.TutorialHP);
            Assert.Equal([23, 9], w.Server.TutorialSP);
            // After a leading 0 come four groups of nine numbers, each opening with the seat and
            // its points: 0 23, 1 9, 2 0 and 3 0.
            Assert.Equal(["ScGameFinish([0 0 23 0 1 2 3 0 0 0 1 9 0 1 2 3 0 0 0 2 0 0 1 2 3 0 0 0 3 0 0 1 2 3 0 0 0])"], finish);
            // Every ready report of the seat was answered with a play phase without a limit.
            Assert.Equal(5, w.Events.Count(e => e == "ScGameStartPlay(2147483647)"));
        }
    }

    [Fact]
    public void The_script_wires_120_actions_and_the_ready_phase_raises_the_room_inside_the_first_instance()
    {
        using var w = new TutorialWorld();
        var server = w.Server;
        // Counts the actions wired to all phases below Count, so adding or removing one in the
        // script means changing this number.
        Assert.Equal(120, Enum.GetValues<P>().Where(p => p < P.Count).Sum(p => server.state.Commands(p).Count));
        Assert.Equal(
        [
            "ScEntrantUntouchableOnEvent()",
            "ScMatchOk(2, [1 2 3 4], YOU, OTHER, [50 50 50 50], [50 50 50 50], [-1 -1 -1 -1], 1, 5, 0, 3, [], 12, [], "
                + "[1 1 1 1 1 5 5 5], [1 1 1 1 1 5 5 5], [1 1 1 1 1 5 5 5], [1 1 1 1 1 5 5 5], 0, 0, [1000 1105 1310], [], 8, 8)",
            "ScGameStart()",
        ], w.Events);
        Assert.Equal([3, 11, 15], Player.Instance.CurrentSupplyCharaIDs);
        Assert.Equal(1, Player.Instance.MatchRoomID);

        Assert.Equal(P.Ready, w.Phase);

        // The table's opening sends the go-ahead; the first panel fades in and waits for a tap; the room reached
        // the duel state as online.
        w.Settle(60);
        Assert.Equal(P.WaitTap, w.Phase);
        // The space before the second name is part of the expected value.
        Assert.Equal(["YOU", " OTHER"], Game.Instance.EntrantSet.Select(s => s.Name));
        Assert.Same(server, TutorialServer.Instance);
        Assert.Same(server, BattleServerSwitcher.Instance);
        // A second go-ahead must not restart or advance the script; the phase is still the same
        // ten frames later.
        server.CsBattleOk();
        w.Settle(10);
        Assert.Equal(P.WaitTap, w.Phase);
    }

    [Fact]
    public void After_a_refused_registration_the_titles_touch_plays_a_second_tutorial_from_its_start_to_registration()
    {
        using var w = new TutorialWorld();
        // Kept before Reopen, because w.Server then gives the second duel's server.
        var first = w.Server;
        var firstOverlay = first.Overlay;
        Play(w, P.End);
        w.Settle();
        Assert.Equal(PlayerState.AvatarRegister, Player.Instance.GetState());

        // The refused creation leaves the player registering and goes back to the title, whose touch starts the tutorial.
        var title = new Orvalen.Engine.SceneObject("Title").AddComponent<Orvalen.Shell.TitleController>();
        title.Touch();
        w.Driver.Frames(2);
        Assert.Equal(PlayerState.Tutorial, Player.Instance.GetState());
        w.Reopen();

        var second = w.Server;
        Assert.True(first.IsStopped);
        Assert.NotSame(first, second);
        // The opening runs on while frames pass, so any of its first three phases is accepted
        // here; the wait below settles it.
        Assert.True(second.Phase is P.Ready or P.ShowInfo1 or P.WaitTap, "the second duel is in " + second.Phase);
        Assert.NotSame(firstOverlay, second.Overlay);
        w.Driver.Until("the second duel's first panel", () => second.Phase == P.WaitTap, maxFrames: 300);
        Assert.Equal(1f, second.Overlay!.Alpha);
        Assert.True(second.Panel(0)!.ActiveSelf);
        // Covers the panels from 1 to PanelCount - 1, leaving out panel 0, which is the one on
        // show.
        Assert.All(Enumerable.Range(1, TutorialServer.PanelCount - 1), i => Assert.False(second.Panel(i)!.ActiveSelf));
        Assert.Equal([0, 0], second.TutorialSP);
        Assert.Equal([50, 50], second.TutorialHP);

        // The pupil's deck choice answers the first confirmation it sees.
        w.Asks.Clear();
        Play(w, P.End);
        w.Settle();
        // Switches and Events still hold the first duel's entries, hence two registrations here
        // and two finish events below.
        Assert.Equal(["Register True", "Register True"], w.Switches);
        Assert.Equal([23, 9], second.TutorialSP);
        Assert.Equal(1, Player.Instance.StarterDeck);
        Assert.Equal(2, w.Events.Count(e => e.StartsWith("ScGameFinish(", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_second_tutorial_duel_starts_afresh_and_the_first_servers_routines_do_nothing()
    {
        using var w = new TutorialWorld();
        var first = w.Server;
        var firstOverlay = first.Overlay;
        // Stops with the talk open and not tapped away, so the first server is left in the middle
        // of its script.
        Play(w, P.Turn1Talk1);
        w.Reopen();
        Assert.True(first.IsStopped);
        var second = w.Server;
        Assert.NotSame(first, second);
        Assert.True(second.Phase is P.Ready or P.ShowInfo1 or P.WaitTap, "the second duel is in " + second.Phase);
        Assert.NotNull(second.Overlay);
        Assert.NotSame(firstOverlay, second.Overlay);
        Assert.Same(second, BattleServerSwitcher.Instance);

        // The first duel's talk was left waiting: taps never advance it, and what it would still raise is dropped.
        for (var i = 0; i < 40; i++)
        {
            w.Tap();
            w.Driver.Frames(2);
        }
        Assert.Equal(P.Turn1Talk1, first.Phase);
        // No frame runs between this count and the check, so the second duel cannot add events of
        // its own, and a difference could only come from the two calls on the stopped server.
        var before = w.Events.Count;
        first.CsEntrantDropCardAction(1, 0, 1, 2);
        first.ScGameStart();
        Assert.Equal(before, w.Events.Count);
    }
}
