using System.Globalization;
using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Network;

/// <summary>
/// Base of every session: its connection, the server's endpoint and name, the error and close reports to the
/// root controller, and the login handshake and relogin that the game servers share.
/// </summary>
public abstract class Server
{
    // The sessions each context made, for closing them all; weak, so a session nobody holds can go.
    private static readonly ContextSlot<SessionList> sessions = new(static _ => new SessionList());

    protected readonly Host host;
    protected string serverName = "Server";
    private readonly ClientContext context;
    private Func<(int Uid, string? SessionKey)>? credentials;

    /// <summary>A session of the calling flow's context: its read thread and callbacks run on that context.</summary>
    protected Server()
    {
        context = ClientContext.Current;
        host = new Host(context);
        host.SetCloseHandler(CloseHandler);
        sessions.In(context).Add(this);
    }

    /// <summary>The client context this session was made on.</summary>
    internal ClientContext Context => context;

    /// <summary>The screens of this session's context, where its replies go.</summary>
    protected ScreenRouter Router => ScreenRouter.Of(context);

    private readonly Lock endpointGate = new();
    private string? address;
    private int port;

    public string? Address
    {
        get { lock (endpointGate) return address; }
        set { lock (endpointGate) address = value; }
    }

    public int Port
    {
        get { lock (endpointGate) return port; }
        set { lock (endpointGate) port = value; }
    }

    /// <summary>Address and port read together, so a reader on another thread never sees half of a new endpoint.</summary>
    public (string? Address, int Port) Endpoint
    {
        get { lock (endpointGate) return (address, port); }
    }

    /// <summary>Writes address and port as one change.</summary>
    public void SetEndpoint(string? newAddress, int newPort)
    {
        lock (endpointGate)
        {
            address = newAddress;
            port = newPort;
        }
    }

    /// <summary>"Auth", "Lobby", "Data", "Match", "Battle" or "Tutorial"; the close report carries it.</summary>
    public string ServerName => serverName;

    internal Host Host => host;

    internal SessionReports Reports
    {
        get => host.Reports;
        set => host.Reports = value;
    }

    /// <summary>The user id and session key the handshake presents; the account state's unless a test sets its own.</summary>
    internal Func<(int Uid, string? SessionKey)> Credentials
    {
        get => credentials ?? DefaultCredentials;
        set => credentials = value;
    }

    /// <summary>Runs <paramref name="work"/> on this session's context, whichever thread calls.</summary>
    protected T InContext<T>(Func<T> work)
    {
        using (ClientContext.Bind(context))
            return work();
    }

    public bool Connected => host.Connected;

    /// <summary>From now on a close by the server is reported.</summary>
    public void EnableCloseAction() => host.EnableCloseAction();

    /// <summary>The server's close that answers the farewell about to be sent (a logout) is not reported as a loss.</summary>
    protected void ExpectClose() => host.ExpectClose();

    /// <summary>Closes the connection if it is up; sends nothing.</summary>
    public void Close() => host.Close();

    /// <summary>The pending connect of the current connection: true once it is up, false when it failed or was dropped.</summary>
    internal Task<bool> Connecting => host.Connecting;

    /// <summary>
    /// Closes the connection of every session of the calling flow's context, in the order they were made: the
    /// root controller's "close all" and the quit hook of the app (which runs on the quitting host). Another
    /// host's sessions stay up.
    /// </summary>
    public static void CloseAll()
    {
        foreach (var s in sessions.Value.Live())
            s.Close();
    }

    /// <summary>A server error number: logged, then handed to the root controller on the main thread.</summary>
    public virtual void ScErrorNo(int i)
    {
        Logger.Write(LogLevel.LogRed, serverName + "Server: Error No." + i + Reports.ErrorText(i));
        Reports.ErrorNo(i);
    }

    /// <summary>The server closed the connection (once close reports are on).</summary>
    public void CloseHandler() => Reports.SocketClose(serverName);

    /// <summary>
    /// Decimal integers separated by ","; empty pieces are skipped. Any other piece that is not an integer
    /// makes the whole message unreadable: it throws, and the dispatch drops the message with a log line.
    /// </summary>
    #pragma warning disable IDE1006 // kept: a name other code, servers or stored files use as it stands
    public static int[] string2intArray(string? text)
    #pragma warning restore IDE1006
    {
        if (string.IsNullOrEmpty(text))
            return [];
        var pieces = text.Split(',');
        var values = new List<int>(pieces.Length);
        foreach (var piece in pieces)
        {
            if (piece.Length == 0)
                continue;
            if (!int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
                throw new WireFormatException($"\"{piece}\" in an integer list is not an integer");
            values.Add(value);
        }
        return [.. values];
    }

    /// <summary>Sends what <paramref name="build"/> makes; a payload that cannot be encoded is dropped (already logged).</summary>
    protected void Send(Func<byte[]> build, bool encipher = true)
    {
        byte[] payload;
        try
        {
            payload = build();
        }
        catch (WireFormatException)
        {
            return;
        }
        if (encipher)
            host.SendCommand(payload);
        else
            host.SendCommandWithoutCrypt(payload);
    }

    /// <summary>The handshake's first step: the cipher goes on for both directions, then the clear negotiation.</summary>
    protected void NegotiationWith(IHandshakeCommand codec)
    {
        if (!SwitchCipherOn(out var uid, out _))
            return;
        Send(() => codec.CsNegotiation(uid), encipher: false);
    }

    /// <summary>The answer to the server's signature, through the cipher; its "ok" text is not used.</summary>
    protected void AnswerNegoCert(IHandshakeCommand codec, string cryptedSign) =>
        Send(() => codec.CsLogin(WireSettings.Of(context).LoginAcknowledgement, cryptedSign));

    /// <summary>The reconnect: the cipher goes on first so it is in place before the server answers; the relogin itself leaves in the clear.</summary>
    protected void ReloginWith(IReloginCommand codec)
    {
        if (!SwitchCipherOn(out var uid, out var key))
            return;
        Send(() => codec.CsRelogin(uid, key), encipher: false);
    }

    /// <summary>The server accepted the login; its message is logged, its key never.</summary>
    protected void LogLoginCert(string msg) => Logger.Write(LogLevel.LogRed, GetType().Name + ":ScLoginCert " + msg);

    protected void LogLoginFail() => Logger.Write(LogLevel.LogRed, GetType().Name + ":ScLoginFail");

    private bool SwitchCipherOn(out int uid, out string key)
    {
        (uid, var sessionKey) = Credentials();
        key = sessionKey ?? "";
        if (string.IsNullOrEmpty(sessionKey) || !sessionKey.Any(char.IsAsciiHexDigit))
        {
            Logger.Write(LogLevel.LogRed, serverName + "Server: no session key yet, no handshake");
            return false;
        }
        host.SetSession(key);
        return true;
    }

    private (int, string?) DefaultCredentials()
    {
        var player = InContext(static () => Player.Instance);
        lock (player.SyncRoot)
            return (player.UID, player.SessionKey);
    }

    private sealed class SessionList
    {
        private readonly Lock gate = new();
        private readonly List<WeakReference<Server>> made = [];

        public void Add(Server session)
        {
            lock (gate)
            {
                made.RemoveAll(w => !w.TryGetTarget(out _));
                made.Add(new WeakReference<Server>(session));
            }
        }

        public List<Server> Live()
        {
            List<Server> live = [];
            lock (gate)
                foreach (var w in made)
                    if (w.TryGetTarget(out var s))
                        live.Add(s);
            return live;
        }
    }
}
