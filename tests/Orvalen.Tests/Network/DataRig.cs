/*
 * Gives the data session tests a client session, a logged-in Player and, when needed, a server to
 * talk to. A test takes one of two paths: Receive feeds payloads directly to the codec, while
 * Connect opens a real connection to the listener, which EnsureServer creates on first use. On the
 * second path reads are handled in the background, so a test waits with Until, which checks its
 * condition again as reads are handled. Work meant for the main thread stays queued in Root until
 * RunMain is called. Dispose must run, because it closes the session and empties the registries
 * for the next test.
 */
using System.Collections.Concurrent;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.StandIn;
using Orvalen.StandIn.Data;
using Orvalen.StandIn.Net;
using Orvalen.StandIn.Session;
using static Orvalen.Tests.Network.WireHarness;

namespace Orvalen.Tests.Network;

/// <summary>
/// A data session on its own account state, with small master data (parts 1 to 3, cards 1-8, 11-18 and 21-28, a news
/// notice 1 and a present notice 2), the stand-in's data server on a listener of its own and a root list that the test runs itself.
/// Owned-card and part registries are emptied before and after, since every avatar adds to them.
/// </summary>
internal sealed class DataRig : IDisposable
{
    /// <summary>
    /// Both ends use this pair: the constructor logs the Player in with it and EnsureServer
    /// registers it with the accounts. If they differed, the server would not know the client's
    /// key.
    /// </summary>
    public const int Uid = 2001;
    public const string Key = "0a1b2c3d4e5f60718293a4b5c6d7e8f901234567";

    /// <summary>A data session that records the messages this client decodes and drops.</summary>
    public sealed class RecordingDataServer(Player player) : DataServer(player)
    {
        /// <summary>
        /// A concurrent queue, since handlers may add to it on the read thread while the test reads
        /// it.
        /// </summary>
        public ConcurrentQueue<string> Calls { get; } = new();

        /// <summary>
        /// Joins the name and the values with single spaces and puts int arrays in brackets.
        /// ScUpdateRank(1, 2, 3) becomes "ScUpdateRank 1 2 3", an empty array "[]", and an empty
        /// text leaves two spaces in a row.
        /// </summary>
        private void Record(string name, params object[] values) =>
            Calls.Enqueue(name + " " + string.Join(" ", values.Select(v => v is int[] list ? "[" + string.Join(",", list) + "]" : v.ToString())));

        /// <summary>
        /// This override and those below record the call without calling the base, so the base
        /// handling of these messages does not run here. Messages without an override, such as
        /// ScAvatarInfo, keep the behaviour of DataServer.
        /// </summary>
        public override void ScAchievementInfo(string achievements, string achievementsState, string achievementsProgress, string achievementsEndAt, string achievementCode) =>
            Record(nameof(ScAchievementInfo), achievements, achievementsState, achievementsProgress, achievementsEndAt, achievementCode);

        public override void ScStoryInfo(int id, int bookType, string title, string content, string image, string age_no, int version) =>
            Record(nameof(ScStoryInfo), id, bookType, title, content, image, age_no, version);

        public override void ScFriendListInfo(string ids, string avIds, string stSet, string uidSet) => Record(nameof(ScFriendListInfo), ids, avIds, stSet, uidSet);

        public override void ScExistPlayerInfo(string uid, int id, int avId) => Record(nameof(ScExistPlayerInfo), uid, id, avId);

        public override void ScChannelListInfo(string id, string name, string rule, string max, string host, string port, string duel_host,
            string duel_port, string chat_host, string chat_port, string watch_host, string watch_port, string state, string caption,
            string count, string penalty_type, string cost_limit_min, string cost_limit_max, string watch_mode) =>
            Record(nameof(ScChannelListInfo), id, name, rule, max, host, port, duel_host, duel_port, chat_host, chat_port, watch_host, watch_port,
                state, caption, count, penalty_type, cost_limit_min, cost_limit_max, watch_mode);

        public override void ScUpdateRank(int type, int rank, int point) => Record(nameof(ScUpdateRank), type, rank, point);

        public override void ScAchievementClear(int achiID, int itemType, int itemID, int itemNum, int cType) =>
            Record(nameof(ScAchievementClear), achiID, itemType, itemID, itemNum, cType);

        public override void ScAddNewAchievement(int invId, int achiId) => Record(nameof(ScAddNewAchievement), invId, achiId);

        public override void ScDeleteAchievement(int invId, int achiId) => Record(nameof(ScDeleteAchievement), invId, achiId);

        public override void ScUpdateAchievementInfo(int invId, int achiId, int state) => Record(nameof(ScUpdateAchievementInfo), invId, achiId, state);

        public override void ScResultAvatarsList(string ids) => Record(nameof(ScResultAvatarsList), ids);

        public override void ScUpdateAchievementData(int[] achievementInvId, int[] achievementId, int[] achievementProgress, string achievementEndAt) =>
            Record(nameof(ScUpdateAchievementData), achievementInvId, achievementId, achievementProgress, achievementEndAt);

        public override void ScUpdateAchievementProgress(int achivementInvId, int state, int progress) =>
            Record(nameof(ScUpdateAchievementProgress), achivementInvId, state, progress);
    }

    /// <summary>
    /// Stays null until EnsureServer runs, so a test that uses just Receive opens no listener.
    /// </summary>
    private (DataHandler Endpoint, StandInListener Listener)? server;

    public DataRig()
    {
        LoadMasterData();
        AvatarPartInventory.ResetData();
        CardInventory.Clear();
        // The account state never touches its folder or preferences here.
        Player = new Player(Path.Combine(Path.GetTempPath(), "orvalen-data-unused"), () => throw new InvalidOperationException("no preferences"));
        // Gives the Player the user id and key before the session that uses this Player is built.
        Player.LoginSuccess(Uid, Key);
        Session = new RecordingDataServer(Player) { Reports = Root.Reports };
        Session.Codec.CommandLog = CommandLog.Enqueue;
        // Pulses after a chunk has been handled, so a waiting Until looks again once the effects
        // of that read are in place.
        Session.Host.ChunkHandled = _ => reads.Pulse();
    }

    /// <summary>
    /// Field and property initialisers run before the constructor body, so this signal, Root and
    /// CommandLog already exist when the constructor hooks them up.
    /// </summary>
    private readonly Signal reads = new();

    /// <summary>Waits until the client has handled reads enough for <paramref name="condition"/>.</summary>
    public void Until(Func<bool> condition, string what) => reads.Until(condition, what);

    public Player Player { get; }

    public RecordingDataServer Session { get; }

    public RootListProbe Root { get; } = new();

    public ConcurrentQueue<string> CommandLog { get; } = new();

    public StandInAccounts Accounts { get; } = new();

    public DataConfig Config { get; } = new();

    /// <summary>The stand-in's data server on its own listener, started on first use.</summary>
    public DataHandler Endpoint => EnsureServer().Endpoint;

    public StandInListener Listener => EnsureServer().Listener;

    public static void LoadMasterData()
    {
        AvatarPart.InitData([
            new AvatarPartParam { id = 1, parts_type = 2 },
            new AvatarPartParam { id = 2, parts_type = 9 },
            new AvatarPartParam { id = 3, parts_type = 4 },
        ]);
        // Each start value yields eight ids in a row, so 11 gives 11 to 18, and the three starts
        // make 24 cards.
        Card.InitData([.. new[] { 1, 11, 21 }.SelectMany(first => Enumerable.Range(first, 8)).Select(id => new CardParam { id = id })]);
        Notice.InitData([
            new NoticeParam { id = 1, kind = Const.NoticeKindMessage },
            new NoticeParam { id = 2, kind = Const.NoticeKindFixedTreasure },
        ]);
    }

    /// <summary>Hands the payloads to the codec as the read thread would.</summary>
    public void Receive(params byte[][] payloads) => Session.Codec.ReceiveCommand(payloads);

    /// <summary>Connects to the stand-in's data server and returns its end of the connection.</summary>
    public StandInConnection Connect(int index = 0)
    {
        // The index counts the connections the listener has accepted: 0 is the first, and a
        // reconnect on the same rig is 1.
        Session.Connect(Listener.Host, Listener.Port);
        Assert.True(Await(Session.Connecting), "the connection");
        // Switched on once the connection stands, so that a later drop by the server is reported
        // as "close Data".
        Session.EnableCloseAction();
        return Await(Listener.Connection(index));
    }

    /// <summary>
    /// The returned reports add up over calls: after a close and a later error 9, the second call
    /// returns both.
    /// </summary>
    public List<string> RunMain() => Root.RunMain();

    private (DataHandler Endpoint, StandInListener Listener) EnsureServer()
    {
        if (server is null)
        {
            // The handshake looks the key up in these accounts, so it is registered before the
            // endpoint can take a connection.
            Accounts.SetSessionKey(Uid, Key);
            var endpoint = new DataHandler(new Handshake(Accounts, DataHandler.Ids, Handshake.DefaultAcknowledgement), Config);
            // The factory returns the same endpoint for each connection, so a reconnecting client
            // meets the same handler and Config.
            server = (endpoint, new StandInListener(() => endpoint));
        }
        return server.Value;
    }

    public void Dispose()
    {
        Session.Close();
        // Uses the field, not the Listener property, which would start a server just to dispose of
        // it.
        server?.Listener.Dispose();
        AvatarPartInventory.ResetData();
        CardInventory.Clear();
    }
}
