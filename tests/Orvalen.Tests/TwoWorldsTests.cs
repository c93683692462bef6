/*
 * Runs two complete client worlds at once, one per thread, to show that state reached through
 * static members belongs to its own host. Each World sets up its servers, lobby and duel, then
 * meets the other at a barrier before writing, after its replies have arrived, and again before
 * reading back. The results are kept in the World's properties, which the test compares once both
 * threads have ended.
 */
using System.Collections.Concurrent;
using Orvalen.Battle;
using Orvalen.Deck;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;
using Orvalen.StandIn;
using Orvalen.Tests.Battle;
using Orvalen.Tests.Network;
using static Orvalen.Tests.Network.WireHarness;

namespace Orvalen.Tests;

/// <summary>
/// Two hosts side by side, each on a thread of its own with its own account, lobby session against its own
/// stand-in, registries, language, duel screen and duel: both write the same kinds of state at the same moments
/// (a barrier between the steps), and each then finds only its own.
/// </summary>
public sealed class TwoWorldsTests
{
    /// <summary>
    /// Both worlds write this same id, so a shared registry would leave one of them with the
    /// other's title.
    /// </summary>
    private const int StoryId = 7;

    [Fact]
    public void Nothing_of_one_host_reaches_the_other()
    {
        using var barrier = new Barrier(2);
        var worlds = new[] { new World("first", 0, barrier), new World("second", 1, barrier) };
        // Background threads cannot keep the test process alive if one hangs; the timed Join below
        // then reports it.
        var threads = worlds.Select(w => new Thread(w.Run) { Name = w.Name, IsBackground = true }).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromSeconds(60)), "a world's thread did not end");

        foreach (var w in worlds)
        {
            // Looked at first, because a world that failed has left its other results at their
            // defaults.
            Assert.True(w.Failure is null, w.Name + ": " + w.Failure);
            Assert.Equal(w.Name + " story", w.StoryTitle);
            Assert.Equal(1, w.RepliesTaken);
            Assert.Equal((true, w.Seat), w.Duel);
            Assert.Equal(w.Seat == 0 ? Localization.Japanese : Localization.TraditionalChinese, w.Language);
        }
        // The worlds use different languages, so equal phrases would mean that one had taken over
        // the other's table.
        Assert.NotEqual(worlds[0].Disconnect, worlds[1].Disconnect);
    }

    /// <summary>
    /// One host's whole run. Its properties are written on its own thread and read by the test only
    /// after Join, so they need no lock.
    /// </summary>
    private sealed class World(string name, int seat, Barrier barrier)
    {
        private const int Uid = 1001;
        private const string Key = "00112233445566778899aabbccddeeff00112233";

        public string Name { get; } = name;

        public int Seat { get; } = seat;

        public string? Failure { get; private set; }

        public string? StoryTitle { get; private set; }

        public int RepliesTaken { get; private set; }

        public (bool Going, int MyIndex) Duel { get; private set; }

        public string? Language { get; private set; }

        public string? Disconnect { get; private set; }

        public void Run()
        {
            try
            {
                RunWorld();
            }
            catch (Exception e)
            {
                Failure = e.ToString();
                // Without this the other world would wait at the barrier for a partner that has
                // gone; with one participant left it runs on and gives its own result.
                barrier.RemoveParticipant();
            }
        }

        private void RunWorld()
        {
            // The harness makes this thread's host, its context, a duel screen and a battle session on it.
            using var duel = new BattleSessionHarness();
            var folder = Directory.CreateTempSubdirectory("orvalen-two-").FullName;
            using var servers = new StandInServers();
            var lobbyLog = new ConcurrentQueue<string>();
            var reads = new Signal();
            // The same uid and key are given as the lobby's credentials below, so the login finds
            // a matching session. Both worlds can use the same pair because each has its own
            // servers.
            servers.Accounts.SetSessionKey(Uid, Key);
            servers.LobbyEndpoint.Data = ("127.0.0.1", 5555);
            var lobby = new LobbyServer(new Player(folder, () => new Preferences(folder)))
            {
                Reports = duel.Root.Reports,
                Credentials = () => (Uid, Key),
                DataConnect = (_, _) => { },
            };
            lobby.Codec.CommandLog = lobbyLog.Enqueue;
            // Each handled chunk wakes the waits below, which then look in the command log again.
            lobby.Host.ChunkHandled = _ => reads.Pulse();
            var editor = new SceneObject("editor").AddComponent<DeckEditController>();
            // Lets the editor start before any reply can come in.
            duel.Driver.RunFrame();
            try
            {
                barrier.SignalAndWait();
                // The same registry row, language and duel, written by both at once.
                Story.UpdateParam(StoryId, Name + " story", "", "");
                Localization.CurrentLanguage = Seat == 0 ? Localization.Japanese : Localization.TraditionalChinese;
                // Follows the language assignment, since the phrases read at the end depend on it.
                ConstPhrase.InitializeLocalization();
                duel.FromReadThread(s => s.ScMatchOk(2, [501, 502], "A,B", [20, 20], [20, 20], [], 3, 15, 1, 6, [1, 2], 20, [], [], [], [], [], 0, Seat,
                    [31], [10], 7, 0));
                lobby.Connect(servers.Lobby.Host, servers.Lobby.Port);
                Assert.True(Await(lobby.Connecting), "the lobby connection");
                lobby.Negotiation();
                reads.Until(() => lobbyLog.Contains("Lobby:ScMatchServerInfo"), "the login");
                lobby.CsCompositionCard(301);
                reads.Until(() => lobbyLog.Contains("Lobby:ScCompositionResult"), "the composition reply");
                // Neither world goes on to its frames until both have written their state and
                // received their replies.
                barrier.SignalAndWait();

                duel.Driver.Frames(300);
                // Reading begins only when both have finished their frames, so anything leaked by
                // the other world would already be visible.
                barrier.SignalAndWait();
                StoryTitle = Story.ID(StoryId)?.Title;
                // A flag, not a count: 1 when the editor shows exactly the values of the
                // composition reply, otherwise 0.
                RepliesTaken = editor.chaosiumShown.SequenceEqual([30, 25, 40, 20, 80]) ? 1 : 0;
                Duel = (Game.Instance.Going, Game.Instance.MyIndex);
                Language = Localization.CurrentLanguage;
                Disconnect = ConstPhrase.NetworkDisconnect;
            }
            finally
            {
                // Runs after a failed wait as well, and closes the lobby before deleting the
                // folder its player and preferences were given.
                lobby.Close();
                Directory.Delete(folder, true);
            }
        }
    }
}
