using System.Globalization;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Network;

/// <summary>
/// The authentication session: registration, the SRP-6a login, the version numbers, the lobby address and the
/// maintenance notice. Its connection is never enciphered. The server is a peer to check, not to follow: a
/// lobby address counts only once the server's proof has verified on this connection, and a request to
/// register again only in answer to our own login.
/// </summary>
public sealed class AuthServer : Server
{
    /// <summary>The maintenance phrase's source text; {0} is the end time.</summary>
    internal const string MaintenancePhraseSource = "現在メンテナンス中終了予定時刻 {0}";

    private static readonly ContextSlot<AuthServer> instance =
        new(static c => Sessions.MadeIn(c, static () => new AuthServer(Player.Instance, SRP.Create())));

    private readonly AuthCommand command;
    private readonly Player player;
    private readonly SRP srp;
    private readonly Lock gate = new();

    // The current exchange; the secret ones (a, K) stay in memory and are never logged. The private key x is
    // needed only while the proof is computed and is not kept.
    private string? clientSalt;
    private string? randomNum;
    private string? clientPublicKey;
    private string? serverSalt;
    private string? serverPublicKey;
    private string? strongSessionKey;
    private string? matcher;

    // Per connection: our login in flight, the proof verified, a lobby address waiting for the proof.
    private bool loginPending;
    private bool proofVerified;
    private (string Host, int Port)? heldLobby;

    private int registrationRefusals;

    internal AuthServer(Player player, SRP srp)
    {
        serverName = "Auth";
        this.player = player;
        this.srp = srp;
        command = new AuthCommand(this);
        LobbyConnect = (address, port) => InContext(static () => LobbyServer.Instance).Connect(address, port);
    }

    /// <summary>The authentication session of the calling flow's client context.</summary>
    public static AuthServer Instance => instance.Value;

    internal AuthCommand Codec => command;

    /// <summary>Registrations the server has refused so far; the start-up's wait ends when it grows.</summary>
    public int RegistrationRefusals => Volatile.Read(ref registrationRefusals);

    /// <summary>The exchange's public texts: the last registration's salt, our A, and the server's salt and B.</summary>
    internal (string? ClientSalt, string? ClientPublicKey, string? ServerSalt, string? ServerPublicKey) Exchange
    {
        get { lock (gate) return (clientSalt, clientPublicKey, serverSalt, serverPublicKey); }
    }

    /// <summary>The exchange's secret texts (our a and M), for the tests that check no log line holds them.</summary>
    internal (string? PrivateValue, string? Matcher) SecretExchange
    {
        get { lock (gate) return (randomNum, matcher); }
    }

    /// <summary>Opens the lobby connection for an accepted lobby address: the lobby session's, unless a test sets its own.</summary>
    public Action<string, int>? LobbyConnect { get; set; }

    /// <summary>The localised maintenance phrase with {0} for the end time.</summary>
    public Func<string> MaintenancePhrase { get; set; } = LocalizedMaintenancePhrase;

    /// <summary>The zone the maintenance end time is shown in: the device's.</summary>
    internal TimeZoneInfo LocalZone { get; set; } = TimeZoneInfo.Local;

    /// <summary>Opens a new, unenciphered connection; the endpoint is not kept in <see cref="Server.Address"/>.</summary>
    public void Connect(string address, int port)
    {
        lock (gate)
        {
            loginPending = false;
            proofVerified = false;
            heldLobby = null;
        }
        host.Init(address, port, command);
    }

    public void Register(string name)
    {
        string salt, verifier;
        salt = SRP.GenSalt();
        verifier = srp.getVerifire(player.Name, player.Password, salt);
        lock (gate)
            clientSalt = salt;
        Logger.Write(LogLevel.LogRed, "AuthServer:Registor");
        Send(() => command.CsRegister(name, "", salt, verifier));
    }

    public void AuthStart()
    {
        Logger.Write(LogLevel.LogRed, "AuthServer:AuthStart");
        var a = SRP.genRndBigNum();
        var aPublic = srp.getClientPublicKey(a);
        lock (gate)
        {
            randomNum = a;
            clientPublicKey = aPublic;
            serverSalt = serverPublicKey = strongSessionKey = matcher = null;
            loginPending = true;
            heldLobby = null;
        }
        Send(() => command.CsAuthStart(player.Name, aPublic));
    }

    public void CsKeepAlive() => Send(command.CsKeepAlive);

    public void ScRegisterResult(int result)
    {
        if (result == 0)
        {
            Logger.Write(LogLevel.LogRed, "AuthServer: registor OK");
            player.SetState(PlayerState.Registered);
        }
        else
        {
            Logger.Write(LogLevel.LogRed, "AuthServer: registor FAIL");
            Interlocked.Increment(ref registrationRefusals);
        }
    }

    public void ScAuthReturn(string salt, string serverKey)
    {
        string a, aPublic;
        lock (gate)
        {
            if (!loginPending || randomNum is null || clientPublicKey is null || matcher is not null)
            {
                Logger.Write(LogLevel.LogRed, "AuthServer: challenge without a login of ours, ignored");
                return;
            }
            a = randomNum;
            aPublic = clientPublicKey;
        }
        string? problem;
        string x = "", k = "", m = "";
        try
        {
            problem = srp.CheckChallenge(aPublic, salt, serverKey);
            if (problem is null)
            {
                x = srp.getPrivateKey(player.Name, player.Password, salt);
                k = srp.getStrongKey(srp.getSessionKey(aPublic, serverKey, x, a));
                m = srp.getMatcher(aPublic, serverKey, player.Name, salt, k);
            }
        }
        catch (Exception e)
        {
            problem = "SRP: " + e.Message;
        }
        if (problem is not null)
        {
            Logger.Write(LogLevel.LogRed, "AuthServer: challenge refused: " + problem);
            AbandonLogin();
            return;
        }
        lock (gate)
        {
            serverSalt = salt;
            serverPublicKey = serverKey;
            strongSessionKey = k;
            matcher = m;
        }
        Send(() => command.CsAuthGetMatcher(m));
    }

    public void ScAuthCert(string cert, int uid)
    {
        string aPublic, m, k;
        lock (gate)
        {
            if (!loginPending || clientPublicKey is null || matcher is null || strongSessionKey is null)
            {
                Logger.Write(LogLevel.LogRed, "AuthServer: proof without a login of ours, ignored");
                return;
            }
            aPublic = clientPublicKey;
            m = matcher;
            k = strongSessionKey;
        }
        if (!srp.IsServerProofValid(aPublic, m, k, cert))
        {
            Logger.Write(LogLevel.LogRed, "AuthServer: Invalid Server");
            AbandonLogin();
            return;
        }
        Logger.Write(LogLevel.LogRed, "AuthServer: Auth OK!");
        player.LoginSuccess(uid, k);
        (string Host, int Port)? lobby;
        lock (gate)
        {
            loginPending = false;
            proofVerified = true;
            lobby = heldLobby;
            heldLobby = null;
        }
        if (lobby is { } l)
            OpenLobby(l.Host, l.Port);
    }

    public void ScAuthFail()
    {
        Logger.Write(LogLevel.LogRed, "AuthServer: cert fail");
        AbandonLogin();
    }

    public void ScKeepAlive() => Logger.Write(LogLevel.LogRed, "AuthServer: Keep Alive");

    public void ScRequestReregister()
    {
        lock (gate)
        {
            if (!loginPending || proofVerified)
            {
                Logger.Write(LogLevel.LogRed, "AuthServer: RequestReregister without a login of ours, ignored");
                return;
            }
        }
        Logger.Write(LogLevel.LogRed, "AuthServer: RequestReregister");
        AbandonLogin();
        player.SetState(PlayerState.NonRegistered);
    }

    public void ScLobbyServerInfo(string host, int port)
    {
        Logger.Write(LogLevel.LogRed, "AuthServer: Lobby Server info" + host + " : " + port);
        lock (gate)
        {
            if (!proofVerified)
            {
                if (loginPending)
                    heldLobby = (host, port);
                else
                    Logger.Write(LogLevel.LogRed, "AuthServer: lobby address before any login of ours, dropped");
                return;
            }
        }
        OpenLobby(host, port);
    }

    public void ScVersionInfo(int clientMajorVersion, int clientMinorVersion, int clientRevisionVersion, int binDataVersion, int downVersion)
    {
        Logger.Write(LogLevel.Log, "AuthServer: version", clientMajorVersion, clientMinorVersion, clientRevisionVersion, binDataVersion, downVersion);
        player.SetVersionInfo(clientMajorVersion, clientMinorVersion, clientRevisionVersion, binDataVersion, downVersion);
    }

    public void ScMentenanceInfo(string endTime)
    {
        Logger.Write(LogLevel.Log, "AuthServer: maintenance until " + endTime);
        Reports.Maintenance(MaintenancePhrase().Replace("{0}", FormatMaintenanceEnd(endTime, LocalZone), StringComparison.Ordinal));
    }

    /// <summary>The phrase table's text, in the language of its last set-up; looked up directly before the first.</summary>
    internal static string LocalizedMaintenancePhrase() =>
        ConstPhrase.MaintenanceInfo.Length > 0 ? ConstPhrase.MaintenanceInfo : Localization.Get(MaintenancePhraseSource);

    /// <summary>The end time without its "UTC", read as universal time and shown in <paramref name="zone"/> as "yyyy/MM/dd HH: mm".</summary>
    internal static string FormatMaintenanceEnd(string endTime, TimeZoneInfo zone)
    {
        var text = endTime.Replace("UTC", "", StringComparison.Ordinal).Trim();
        var shown = DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var utc)
            ? TimeZoneInfo.ConvertTimeFromUtc(utc, zone)
            : DateTime.MinValue;
        return shown.ToString("yyyy'/'MM'/'dd HH': 'mm", CultureInfo.InvariantCulture);
    }

    private void AbandonLogin()
    {
        lock (gate)
        {
            loginPending = false;
            heldLobby = null;
        }
    }

    private void OpenLobby(string address, int port)
    {
        if (LobbyConnect is { } connect)
            connect(address, port);
        else
            Logger.Write(LogLevel.LogRed, "AuthServer: no lobby session to connect to " + address + " : " + port);
    }
}
