using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.StandIn;
using Orvalen.StandIn.Auth;
using Orvalen.StandIn.Net;
using static Orvalen.Tests.Network.WireHarness;

namespace Orvalen.Tests.Network;

public sealed class AuthServerTests : IDisposable
{
    private readonly IDisposable world = ClientContext.Bind(new ClientContext());

    public void Dispose() => world.Dispose();

    private const string Password = "0123456789abcdef";

    private sealed class Rig : IDisposable
    {
        private readonly string folder = Directory.CreateTempSubdirectory("orvalen-auth-").FullName;
        /// <summary>
        /// Concurrent because commands are logged both by the test thread, when it sends, and by
        /// the read thread, when replies arrive.
        /// </summary>
        private readonly System.Collections.Concurrent.ConcurrentQueue<string> commandLog = new();

        /// <summary>
        /// Field and property initialisers run before this body, so Servers, Root and Lobby already
        /// exist here although they are declared further down.
        /// </summary>
        public Rig()
        {
            // The server hands this address to the client. LobbyConnect below only notes it, so
            // nothing has to listen on the port.
            Servers.AuthConfig.Lobby = ("127.0.0.1", 4242);
            Player = new Player(folder, () => new Preferences(folder));
            Player.SetData(Guid.NewGuid().ToString("N"), Password);
            // A new player starts as Registered, which would let the wait in Register end before
            // any reply has come.
            Player.SetState(PlayerState.NonRegistered);
            // The phrase is pinned: the phrase tables' language is process-wide and other tests change it.
            Auth = new AuthServer(Player, SRP.Create())
            {
                Reports = Root.Reports,
                LobbyConnect = (h, p) => Lobby.Enqueue($"{h}:{p} after {Player.GetState()}"),
                MaintenancePhrase = static () => AuthServer.MaintenancePhraseSource,
            };
            Auth.Codec.CommandLog = commandLog.Enqueue;
            // Wakes Until after handled input. It is attached before Connect, so no early read
            // goes unnoticed.
            Auth.Host.ChunkHandled = _ => reads.Pulse();
        }

        private readonly Signal reads = new();

        /// <summary>Waits until the client has handled reads enough for <paramref name="condition"/>.</summary>
        public void Until(Func<bool> condition, string what) => reads.Until(condition, what);

        public StandInServers Servers { get; } = new();
        public Player Player { get; }
        public AuthServer Auth { get; }
        public RootListProbe Root { get; } = new();
        public System.Collections.Concurrent.ConcurrentQueue<string> Lobby { get; } = new();
        public IReadOnlyCollection<string> CommandLog => commandLog;

        public StandInConnection Connect(int index = 0)
        {
            Auth.Connect(Servers.Auth.Host, Servers.Auth.Port);
            Assert.True(Await(Auth.Connecting), "the connection");
            Auth.EnableCloseAction();
            // The index picks the connection in the order of the server's list; 0 is the first
            // one.
            return Await(Servers.Auth.Connection(index));
        }

        public void Register()
        {
            Auth.Register(Player.Name);
            Until(() => Player.GetState() == PlayerState.Registered, "the registration");
        }

        public void LogIn()
        {
            Auth.AuthStart();
            // These results come from separate messages. Waiting for the login alone would let a
            // test check the version or the lobby before they have arrived.
            Until(() => Player.IsLogin && Player.IsVersionInfoGot && !Lobby.IsEmpty, "the login");
        }

        public List<string> RunMain() => Root.RunMain();

        public void Dispose()
        {
            // The client goes first, so that it is no longer reading when the servers stop; the
            // folder goes last because Player was set up on it.
            Auth.Close();
            Servers.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Register_then_log_in_reaches_the_same_session_key_on_both_sides()
    {
        using var log = Logger.Capture();
        using var rig = new Rig();
        // Set before the login, since the server sends these numbers during it. They arrive as
        // major, minor, revision, data version and down version.
        rig.Servers.AuthConfig.VersionInfo = [2, 5, 1, 40, 2];
        var server = rig.Connect();
        rig.Register();
        rig.LogIn();

        var account = rig.Servers.Accounts.Find(rig.Player.Name)!;
        Assert.Equal(account.Uid, rig.Player.UID);
        // Both sides work out the key for themselves in the SRP exchange, so equal values show
        // that the proofs and the hashing agree. 40 hex digits are 20 bytes.
        Assert.Equal(rig.Servers.Accounts.SessionKey(account.Uid), rig.Player.SessionKey);
        Assert.Matches("^[0-9a-f]{40}$", rig.Player.SessionKey);
        Assert.Equal([2, 5, 1, 40, 2], [rig.Player.ClientMajorVersion, rig.Player.ClientMinorVersion, rig.Player.ClientRevisionVersion, rig.Player.BinDataVersion, rig.Player.DownVersion]);
        // The recorded state shows the order: the player is already in Login when the lobby
        // connect is started.
        Assert.Equal(["127.0.0.1:4242 after Login"], rig.Lobby);
        Assert.Equal(
            ["Auth:CsRegister", "Auth:ScRegisterResult", "Auth:CsAuthStart", "Auth:ScAuthReturn", "Auth:CsAuthGetMatcher", "Auth:ScAuthCert", "Auth:ScVersionInfo", "Auth:ScLobbyServerInfo"],
            rig.CommandLog);
        Assert.All(server.Received, f => Assert.False(f.Enciphered));
        Assert.All(server.Sent, f => Assert.False(f.Enciphered));
        Assert.Equal(rig.Player.Name, new ClientMessageReader(server.Received[0].Payload).ReadText());
        Assert.True(log.Contains("AuthServer: registor OK"));
        Assert.True(log.Contains("AuthServer: Auth OK!"));
        Assert.False(log.Contains(Password));
        Assert.False(log.Contains(rig.Player.SessionKey!));
        Assert.Empty(rig.RunMain());
    }

    // What the peer does, what the client must end with: the player state, lobby connects, a log line.
    public static TheoryData<string> Peers => new()
    {
        "wrong password",
        "registration refused",
        "lobby address before the proof",
        "server proof in upper case",
        "asked to register again during the login",
        "asked to register again out of the blue",
    };

    [Theory]
    [MemberData(nameof(Peers))]
    public void The_client_follows_the_server_only_as_far_as_its_own_login_goes(string what)
    {
        using var log = Logger.Capture();
        using var rig = new Rig();
        var server = rig.Connect();
        rig.Register();
        switch (what)
        {
            // The account was registered with the first password; changing it only on the client
            // makes the proof fail. The player must fall back to Registered without a session key.
            case "wrong password":
                rig.Player.SetData(rig.Player.Name, "fedcba9876543210");
                rig.Auth.AuthStart();
                rig.Until(() => log.Contains("AuthServer: cert fail"), "the refusal");
                Assert.Equal(PlayerState.Registered, rig.Player.GetState());
                Assert.Null(rig.Player.SessionKey);
                Assert.Empty(rig.Lobby);
                break;
            // The name already has an account, so the second request is refused. The state is set
            // back by hand to show that a refusal does not raise it to Registered.
            case "registration refused":
                rig.Player.SetState(PlayerState.NonRegistered);
                rig.Auth.Register(rig.Player.Name);
                rig.Until(() => log.Contains("AuthServer: registor FAIL"), "the refusal");
                Assert.Equal(PlayerState.NonRegistered, rig.Player.GetState());
                break;
            // An address that comes early has to be held until the server has proved itself, then
            // used once, hence "after Login".
            case "lobby address before the proof":
                rig.Servers.AuthConfig.LobbyInfoBeforeProof = true;
                rig.LogIn();
                Assert.Equal(["127.0.0.1:4242 after Login"], rig.Lobby);
                break;
            // The proof must match exactly, including its case. The address is already at hand
            // here, so the empty lobby list shows that a failed proof blocks it. Version info
            // comes after the proof, so waiting for it ensures that the proof has been handled.
            case "server proof in upper case":
                rig.Servers.AuthConfig.LobbyInfoBeforeProof = true;
                rig.Servers.AuthConfig.WrongProof = true;
                rig.Auth.AuthStart();
                rig.Until(() => rig.Player.IsVersionInfoGot, "the messages after the proof");
                Assert.True(log.Contains("AuthServer: Invalid Server"));
                Assert.Equal(PlayerState.Registered, rig.Player.GetState());
                Assert.Empty(rig.Lobby);
                break;
            case "asked to register again during the login":
            {
                // Salt and public key are read before the server's request is answered, to be
                // compared with later ones: registering again must make a new salt, and the next
                // login a new key.
                var firstSalt = rig.Auth.Exchange.ClientSalt;
                rig.Servers.Accounts.Forget(rig.Player.Name);
                rig.Auth.AuthStart();
                var firstA = rig.Auth.Exchange.ClientPublicKey;
                rig.Until(() => rig.Player.GetState() == PlayerState.NonRegistered, "the request");
                rig.Register();
                Assert.NotEqual(firstSalt, rig.Auth.Exchange.ClientSalt);
                rig.LogIn();
                Assert.NotEqual(firstA, rig.Auth.Exchange.ClientPublicKey);
                break;
            }
            // No login is under way, so both the request and the address must be ignored. Messages
            // are handled in order, so the log line of the keep-alive sent last shows that the two
            // before it are done.
            case "asked to register again out of the blue":
                server.Send(new ServerMessage(AuthHandler.ScRequestReregister).ToArray());
                server.Send(new ServerMessage(AuthHandler.ScLobbyServerInfo).Text("10.0.0.1").Int(1).ToArray());
                server.Send(new ServerMessage(AuthHandler.ScKeepAlive).ToArray());
                rig.Until(() => log.Contains("AuthServer: Keep Alive"), "the messages");
                Assert.Equal(PlayerState.Registered, rig.Player.GetState());
                Assert.Empty(rig.Lobby);
                break;
        }
        Assert.True(rig.Auth.Connected);
        Assert.Empty(rig.RunMain());
    }

    /// <summary>
    /// Dates may use dashes or slashes, and the blank before UTC may be missing. 20:30 at +5.5
    /// hours passes midnight to 02:00 of the next year. Text that cannot be read gives the minimum
    /// date without the zone shift: "soon" at +9 still shows 00: 00.
    /// </summary>
    public static TheoryData<string, double, string> MaintenanceTimes => new()
    {
        { "2024-05-01 04:05:00 UTC", 9, "2024/05/01 13: 05" },
        { "2024/05/01 04:05:00UTC", 9, "2024/05/01 13: 05" },
        { "2024-12-31 20:30:00 UTC", -5, "2024/12/31 15: 30" },
        { "2024-12-31 20:30:00 UTC", 5.5, "2025/01/01 02: 00" },
        { "soon", 9, "0001/01/01 00: 00" },
        { "", 0, "0001/01/01 00: 00" },
    };

    [Theory]
    [MemberData(nameof(MaintenanceTimes))]
    public void The_maintenance_end_is_shown_in_local_time(string endTime, double offsetHours, string shown)
    {
        // A made-up zone with a fixed offset keeps the result independent of the machine's zone
        // and of daylight saving.
        var zone = TimeZoneInfo.CreateCustomTimeZone("test", TimeSpan.FromHours(offsetHours), "test", "test");
        Assert.Equal(shown, AuthServer.FormatMaintenanceEnd(endTime, zone));
    }

    [Fact]
    public void The_maintenance_notice_reaches_the_root_list_as_the_finished_phrase()
    {
        using var rig = new Rig();
        // Zone and end time are set before Connect because the server sends the notice as soon as
        // the client is connected.
        rig.Auth.LocalZone = TimeZoneInfo.CreateCustomTimeZone("UTC+9", TimeSpan.FromHours(9), "UTC+9", "UTC+9");
        rig.Servers.AuthConfig.MaintenanceEndTime = "2024-05-01 04:05:00 UTC";
        rig.Connect();
        rig.Until(() => rig.Root.Main.Count == 1, "the notice");
        Assert.Equal(["maintenance 現在メンテナンス中終了予定時刻 2024/05/01 13: 05"], rig.RunMain());
    }

    [Fact]
    public void Random_and_truncated_auth_messages_never_escape_the_read_thread()
    {
        using var log = Logger.Capture();
        using var rig = new Rig();
        var server = rig.Connect();
        rig.Register();
        // The fixed seed makes a failing run repeatable.
        var rng = new Random(3);
        var samples = new[]
        {
            new ServerMessage(AuthHandler.ScAuthReturn).Text("ab").Text("cd").ToArray(),
            new ServerMessage(AuthHandler.ScAuthCert).Text("00").Int(5).ToArray(),
            new ServerMessage(AuthHandler.ScLobbyServerInfo).Text("127.0.0.1").Int(9).ToArray(),
            new ServerMessage(AuthHandler.ScVersionInfo).Int(1).Int(2).Int(3).Int(4).Int(5).ToArray(),
            new ServerMessage(AuthHandler.ScMentenanceInfo).Text("x").ToArray(),
        };
        for (var i = 0; i < 400; i++)
        {
            byte[] payload;
            if (i % 2 == 0)
            {
                payload = new byte[rng.Next(2, 60)];
                rng.NextBytes(payload);
                // The first two bytes carry the command. Keeping it between 0 and 11 sends most of
                // the noise to real handlers instead of having it dropped as unknown.
                payload[0] = 0;
                payload[1] = (byte)rng.Next(12);
            }
            else
            {
                var s = samples[rng.Next(samples.Length)];
                // The cut leaves at least the two command bytes; the upper bound is exclusive, so
                // + 1 lets the whole message through at times.
                payload = s[..rng.Next(2, s.Length + 1)];
            }
            server.Send(payload);
        }
        server.Send(new ServerMessage(AuthHandler.ScKeepAlive).ToArray());
        rig.Until(() => log.Contains("AuthServer: Keep Alive"), "the last message");
        Assert.True(rig.Auth.Connected);
        // Well-formed proof and lobby messages were among the samples, but no login had been
        // started, so they must change nothing.
        Assert.False(rig.Player.IsLogin);
        Assert.Empty(rig.Lobby);
        Assert.False(log.Contains("dispatch failed"));
        rig.Root.Main.Abort();
    }
}
