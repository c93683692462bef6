using System.Globalization;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.StandIn.Battle;
using P = Orvalen.Battle.TutorialState.Phase;

namespace Orvalen.Tests.Battle.Tutorial;

/// <summary>
/// The tutorial's events against the wire: recorded from the in-process tutorial, replayed as battle messages by
/// the stand-in's battle server after a real handshake to a client outside the tutorial. After each event the duel
/// state must be what it was in the tutorial.
/// </summary>
public sealed class TutorialWireTests
{
    private const int Room = 4900;

    [Fact]
    public void Replayed_as_messages_the_tutorials_events_leave_the_duel_state_as_the_tutorial_left_it()
    {
        List<(string Name, object?[] Args)> calls;
        List<string> local;
        using (var w = new TutorialWorld(start: false))
        {
            var states = new List<string>();
            w.AfterEvent = () => w.Controller.Commands += () => states.Add(Snapshot(Game.Instance));
            w.Driver.RunFrame();
            TutorialScriptTests.Play(w, P.End);
            w.Settle();
            calls = [.. w.Calls];
            local = states;
        }
        Assert.Equal(calls.Count, local.Count);

        // The room record first, as a battle server sends it; the tutorial locked the touch just before it.
        var room = calls.FindIndex(c => c.Name == nameof(IBattleServer.ScMatchOk));
        var text = "room " + Line(calls[room]) + "\n" + string.Join("\n", calls.Where((_, i) => i != room).Select(c => "send " + Line(c))) + "\n";
        var scenario = BattleScenario.Parse("tutorial", text);

        using var h = new BattleSessionHarness();
        var remote = new List<string>();
        var seen = 0;
        var recording = false;
        var names = new List<string>();
        var (recorder, _) = RecordingBattleServer.Create();
        var session = h.Server;
        using var routes = BattleServerSwitcher.Override(ForwardingRecorder.Create([], () => session, (name, args) =>
        {
            // The player's requests that the tutorial answered, as this client would have sent them.
            if (name == nameof(IBattleServer.ScEntrantDropCardSuccessEvent)) session.CsEntrantDropCardAction((int)args[1]!, (int)args[2]!, (int)args[3]!, (int)args[4]!);
            if (name == nameof(IBattleServer.ScEntrantOnCancelAction)) session.CsEntrantOnCancelAction();
            // The handshake's messages come before the room.
            if (name == nameof(IBattleServer.ScMatchOk)) Volatile.Write(ref recording, true);
            // The seat's ready reports pass here too; only the server's events count.
            if (!Volatile.Read(ref recording) || !name.StartsWith("Sc", StringComparison.Ordinal)) return;
            lock (names) names.Add(name);
            Interlocked.Increment(ref seen);
            h.Controller.Commands += () => remote.Add(Snapshot(Game.Instance));
        }), recorder);
        h.Listen(new Dictionary<int, BattleScenario> { [Room] = scenario });
        h.LogIn();
        var played = h.EnterRoom(Room);
        Assert.True(BattleSessionHarness.Await(played), string.Join("; ", h.Endpoint!.Problems));
        try
        {
            // First every message across the socket, then the frames the queue needs to show them: under load the
            // messages come late and a shared frame budget ran out while their animations still had to play.
            h.RunUntilWoken(() => Volatile.Read(ref seen) == calls.Count, "every replayed event");
            h.Driver.Until("every replayed event shown", () => remote.Count == calls.Count, 20_000);
        }
        catch (Orvalen.TestSupport.StepFailedException e)
        {
            throw new InvalidOperationException($"{Volatile.Read(ref seen)} events handed on and {remote.Count} shown of {calls.Count}; last {string.Join(" ", names.TakeLast(4))}", e);
        }

        // From the game start on the two orders agree; each event leaves the same duel state.
        var start = calls.FindIndex(c => c.Name == nameof(IBattleServer.ScGameStart)) + 1;
        for (var i = start; i < calls.Count; i++)
            Assert.True(local[i] == remote[i], $"after event {i} {Line(calls[i])}:\n tutorial {local[i]}\n wire     {remote[i]}");
    }

    // The wire carries a play phase's length in one byte: the tutorial's unlimited one goes as the longest.
    private static string Line((string Name, object?[] Args) call) =>
        call.Name == nameof(IBattleServer.ScGameStartPlay) ? BattleScriptLine.Format(call.Name, [(int)byte.MaxValue]) : BattleScriptLine.Format(call.Name, call.Args!);

    // What the battle session's updates leave in the duel state: every seat's points and cards, the table's dice and
    // grave, the phase flags. The piled cards and the discard pile are left out: the duel screen's hand view writes
    // them (its drops landing, the draw pile refilled from the discard pile), and the wire client here has no hand view.
    private static string Snapshot(Game game)
    {
        static string Ids(IEnumerable<Orvalen.Models.Card> cards) => string.Join(" ", cards.Select(c => c.Id.ToString(CultureInfo.InvariantCulture)));
        var seats = game.EntrantSet.Select(s =>
            $"[{s.Name} hp {s.HP}/{s.MaxHP} sp {s.SherdPoint} bp {s.BattlePoint} alive {s.IsAlive} hand {Ids(s.HandList)} supply {Ids(s.SupplyList)} "
            + $"all {Ids(s.AllCardList)}]");
        var table = game.Table is { } t
            ? $"dice {string.Join(" ", t.BaseDiceSet)} + {string.Join(" ", t.AdditionalDiceSet)} grave {string.Join(" ", t.BuryCardIDList)}"
            : "no table";
        return $"playing {game.IsPlaying} locked {game.IsUntouchable} {table} {string.Join(" ", seats)}";
    }
}
