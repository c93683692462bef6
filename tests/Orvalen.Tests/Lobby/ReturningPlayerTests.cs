using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.StandIn;
using Orvalen.StandIn.Assets;
using Orvalen.StandIn.Players;
using Orvalen.Tests.Network;
using Orvalen.TestSupport;

namespace Orvalen.Tests.Lobby;

/// <summary>
/// A logged-in account's way into the lobby against the stand-in servers over loopback: the lobby session logs in,
/// the data session it announces is opened and logs in, and the data server's answer, the avatar record or the
/// registration offer, decides whether the player is returning. The stand-ins keep their state in a data folder;
/// an earlier run registered the account there.
/// </summary>
public sealed class ReturningPlayerTests : IDisposable
{
    private const string Key = "0f1e2d3c4b5a69788796a5b4c3d2e1f0";
    private const string Account = "returning";

    private readonly ManualClock clock = new();
    private readonly GameHost host;
    private readonly FrameDriver driver;
    private readonly string clientFolder = Directory.CreateTempSubdirectory("orvalen-returning-client-").FullName;
    private readonly string dataFolder = Directory.CreateTempSubdirectory("orvalen-returning-standin-").FullName;
    private readonly RootListProbe root = new();
    private StandInServers? servers;
    private LobbyServer? lobby;
    private DataServer? data;
    private MatchServer? match;

    public ReturningPlayerTests()
    {
        // The host first: its context is the client world the sessions and master tables below belong to.
        host = new GameHost(clock, clock);
        driver = new FrameDriver(host, clock);
        Card.InitData(EngineJson.Deserialize<CardParamSet>(SampleMasterData.ReadTable("", "card"))!.Array);
        AvatarPart.InitData(EngineJson.Deserialize<AvatarPartParamSet>(SampleMasterData.ReadTable("", "avatar_part"))!.Array);
    }

    public void Dispose()
    {
        lobby?.Close();
        data?.Close();
        match?.Close();
        servers?.Dispose();
        host.Dispose();
        Directory.Delete(clientFolder, true);
        Directory.Delete(dataFolder, true);
    }

    public static TheoryData<string, PlayerMode, bool, PlayerState> Runs => new()
    {
        // Every login is the sample player: the account an earlier run registered gets a copy of it.
        { "returning", PlayerMode.Returning, false, PlayerState.AvatarReady },
        // The avatar an earlier run gave the account comes back from the state file.
        { "remembered with an avatar", PlayerMode.Remembered, true, PlayerState.AvatarReady },
        // No avatar yet: the data server offers the registration instead.
        { "remembered without an avatar", PlayerMode.Remembered, false, PlayerState.AvatarRegister },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_lobby_and_data_sessions_bring_the_avatar_record_of_the_stand_ins_player(string run, PlayerMode mode, bool avatarKept, PlayerState reached)
    {
        _ = run;
        var uid = EarlierRun(avatarKept);
        servers = new StandInServers(settings: new StandInSettings { DataFolder = dataFolder, Player = mode });
        // The authentication server's part: the login's session key, known to the game servers.
        servers.Accounts.SetSessionKey(uid, Key);
        var player = new Player(clientFolder, () => new Preferences(clientFolder));
        player.LoginSuccess(uid, Key);

        // The sessions are made, and their reads started, on the flow bound to the host's context: the records they
        // decode look their cards and parts up in this world's master tables.
        var announced = 0;
        using (ClientContext.Bind(ClientContext.For(host)))
        {
            driver.Step("the lobby and data logins", () =>
            {
                data = new DataServer(player) { Reports = root.Reports };
                data.Host.ChunkHandled = _ => driver.Wake();
                match = new MatchServer { Reports = root.Reports };
                lobby = new LobbyServer(player)
                {
                    Reports = root.Reports,
                    Credentials = () => (uid, Key),
                    Match = () => match,
                    DataConnect = (address, port) =>
                    {
                        data.Connect(address, port);
                        Interlocked.Increment(ref announced);
                        driver.Wake();
                    },
                };
                lobby.Host.ChunkHandled = _ => driver.Wake();
                lobby.Connect(servers.Lobby.Host, servers.Lobby.Port);
                lobby.EnableCloseAction();
                lobby.Negotiation();
                driver.UntilWoken("the data server's address", () => Volatile.Read(ref announced) > 0, 100);
                data.EnableCloseAction();
                data.Negotiation();
                driver.UntilWoken("the avatar's state", () => player.GetState() is PlayerState.AvatarReady or PlayerState.AvatarRegister, 100);
            });
        }

        Assert.Equal(reached, player.GetState());
        Assert.Empty(root.RunMain());
        if (reached != PlayerState.AvatarReady)
        {
            Assert.False(player.IsAvatarReady);
            return;
        }
        var sample = servers.Accounts.Sample.Player;
        var avatar = player.Avatar!;
        Assert.Equal((sample.Name, sample.Level, sample.Gems), (avatar.Name, avatar.Level, avatar.Gems));
        // Every deck of the record, each kind as the deck screens list it, with the sample cards in position order.
        foreach (var kind in new[] { Const.DeckKindBattle, Const.DeckKindQuest })
        {
            avatar.SetDeckEditorKind(kind);
            Assert.Equal(
                sample.Decks.Where(d => d.Kind == kind).Select(d => (d.Id, d.Name, d.Verified, string.Join(",", d.Cards))),
                avatar.SupplyCardDecks.Select(d => (d.ID, d.Name, d.Verified, string.Join(",", d.Cards.Select(c => c.Id)))));
        }
        lock (avatar.SyncRoot)
        {
            Assert.Equal(sample.Cards.Count, avatar.Cards.Values.Sum(copies => copies.Count));
            Assert.Equal(sample.Parts.Where(p => p.Worn).Select(p => p.PartId).Order(), avatar.GetEquipedParts().Select(p => p.PartsID).Order());
        }
    }

    // An earlier run of the stand-ins on the same folder registered the account, and with avatarKept gave it the
    // sample player's avatar; both are in the state file now.
    private int EarlierRun(bool avatarKept)
    {
        using var earlier = new StandInServers(settings: new StandInSettings { DataFolder = dataFolder, Player = PlayerMode.Returning });
        Assert.True(earlier.Accounts.Register(Account, "salt", "verifier"));
        var uid = earlier.Accounts.Find(Account)!.Uid;
        if (avatarKept)
            Assert.NotNull(earlier.Accounts.Avatar(uid));
        var kept = StateFile.In(dataFolder).Load();
        Assert.Equal(avatarKept, kept!.Avatars.ContainsKey(uid));
        return uid;
    }
}
