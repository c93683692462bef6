using Orvalen.StandIn.Assets;
using Orvalen.StandIn.Auth;
using Orvalen.StandIn.Battle;
using Orvalen.StandIn.Data;
using Orvalen.StandIn.Lobby;
using Orvalen.StandIn.Match;
using Orvalen.StandIn.Net;
using Orvalen.StandIn.Players;
using Orvalen.StandIn.Session;

namespace Orvalen.StandIn;

/// <summary>
/// The stand-in servers on loopback, sharing one account store: authentication, the generic session endpoint,
/// the data server, lobby, match and battle, and the asset server with the sample master data and the generated bundles under
/// the folder of the version the authentication server announces. The match server announces the battle server's address
/// and the room of the chosen sample duel; the data server answers its opponent's profile. The lobby and data servers
/// share each account's avatar, the sample player's for a user without one.
/// </summary>
public sealed class StandInServers : IDisposable
{
    private readonly System.Collections.Concurrent.ConcurrentDictionary<int, int> chosenDecks = new();

    public StandInServers(int authPort = 0, int sessionPort = 0, string acknowledgement = Handshake.DefaultAcknowledgement, int assetPort = 0, int dataPort = 0,
        StandInSettings? settings = null)
    {
        Settings = settings ?? new StandInSettings();
        var duel = BattleScenarios.Duel(Settings.BattleScenario)
            ?? throw new ArgumentException($"no battle scenario {Settings.BattleScenario}; there are {string.Join(", ", BattleScenarios.Duels.Select(d => d.Name))}");
        Fixture = LobbyFixture.Default();
        Accounts = Settings.DataFolder is { } folder
            ? new StandInAccounts(StateFile.In(folder), Settings.Player, LobbyFixture.Default())
            : new StandInAccounts();
        Srp = ServerSrp.FromSettings();
        Handshake = new Handshake(Accounts, HandshakeIds.Generic, acknowledgement);
        Auth = new StandInListener(() => new AuthHandler(Accounts, Srp, AuthConfig), authPort);
        SessionEndpoint = new SessionHandler(Handshake);
        Session = new StandInListener(() => SessionEndpoint, sessionPort);
        Assets = new AssetServer(assetPort);
        SampleMasterData.ServeOn(Assets, AuthConfig.VersionInfo[0], AuthConfig.VersionInfo[1]);
        StandInBundles.Sample.ServeOn(Assets.Serve, AuthConfig.VersionInfo[0], AuthConfig.VersionInfo[1]);
        BattleEndpoint = new BattleHandler(new Handshake(Accounts, BattleHandler.Ids, acknowledgement), BattleScenarios.AllRooms())
        {
            Seat = SeatOf,
        };
        Battle = new StandInListener(() => BattleEndpoint);
        DataEndpoint = new DataHandler(new Handshake(Accounts, DataHandler.Ids, acknowledgement), DataConfig, Accounts);
        foreach (var d in BattleScenarios.Duels)
            DataConfig.Profiles[d.OpponentId] = new DataConfig.Profile(d.OpponentName, d.OpponentLevel, d.OpponentParts);
        SampleStories.AddTo(DataConfig);
        Data = new StandInListener(() => DataEndpoint, dataPort);
        MatchEndpoint = new MatchHandler(new Handshake(Accounts, MatchHandler.Ids, acknowledgement))
        {
            Battle = (Battle.Host, Battle.Port),
            AnswerDelay = Settings.MatchDelay,
        };
        MatchEndpoint.Use(duel);
        if (Settings.RankedStage is { } rankedStage) MatchEndpoint.Stages = MatchEndpoint.Stages with { Rank = rankedStage };
        MatchEndpoint.DeckChosen = (uid, deck) => chosenDecks[uid] = deck;
        Match = new StandInListener(() => MatchEndpoint);
        LobbyEndpoint = new LobbyHandler(new Handshake(Accounts, LobbyIds.HandshakeTable, acknowledgement), Fixture, Accounts)
        {
            Data = (this.Data.Host, this.Data.Port),
            Match = (Match.Host, Match.Port),
        };
        Lobby = new StandInListener(() => LobbyEndpoint);
        AuthConfig.Lobby = (Lobby.Host, Lobby.Port);
        Config = new ConfigDocument((Auth.Host, Auth.Port));
        Config.ServeOn(Assets, AuthConfig.VersionInfo[0], AuthConfig.VersionInfo[1]);
    }

    /// <summary>The configuration document the asset server answers with.</summary>
    public ConfigDocument Config { get; }

    public DataConfig DataConfig { get; } = new();

    public DataHandler DataEndpoint { get; }

    public StandInListener Data { get; }

    public StandInAccounts Accounts { get; }

    public StandInSettings Settings { get; }

    /// <summary>The fixture the lobby answers from: prices, codes and the sample player of users without an avatar.</summary>
    public LobbyFixture Fixture { get; }

    public AuthConfig AuthConfig { get; } = new();

    public ServerSrp Srp { get; }

    public Handshake Handshake { get; }

    public StandInListener Auth { get; }

    public StandInListener Session { get; }

    public SessionHandler SessionEndpoint { get; }

    public AssetServer Assets { get; }

    public StandInListener Lobby { get; }

    public LobbyHandler LobbyEndpoint { get; }

    public StandInListener Match { get; }

    public MatchHandler MatchEndpoint { get; }

    /// <summary>The battle server, playing the rooms of <see cref="BattleScenarios"/>.</summary>
    public StandInListener Battle { get; }

    public BattleHandler BattleEndpoint { get; }

    // The duel seats the logged-in player's avatar with the deck chosen at the match request (when it is one of its
    // decks); a user without an avatar keeps the room as written.
    private BattleHandler.SeatedPlayer? SeatOf(int uid)
    {
        lock (Accounts.Gate)
        {
            if (Accounts.Avatar(uid) is not { } avatar)
                return null;
            var deck = chosenDecks.TryGetValue(uid, out var id) ? avatar.Decks.Find(d => d.Id == id)?.Cards : null;
            return new BattleHandler.SeatedPlayer(uid, avatar.Name, deck is null ? null : [.. deck]);
        }
    }

    /// <summary>The socket servers, for settings that apply to each (the stall bound, keeping closed connections).</summary>
    public IReadOnlyList<StandInListener> Listeners => [Auth, Session, Data, Lobby, Match, Battle];

    public void Dispose()
    {
        Auth.Dispose();
        Session.Dispose();
        Assets.Dispose();
        Data.Dispose();
        Lobby.Dispose();
        Match.Dispose();
        Battle.Dispose();
    }
}
