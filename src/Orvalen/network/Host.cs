using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Network;

/// <summary>
/// A session's connection: opens it, sends payloads with or without the session cipher, switches the cipher
/// on, closes, and passes a close by the server to the session. The connect and the reads run off the calling
/// thread, bound to the client context the host was made on.
/// </summary>
public sealed class Host
{
    private readonly Lock gate = new();
    private readonly ClientContext context;
    private string? address;
    private int port;
    private Command? command;
    private GSSocket? socket;
    private Action? closeHandler;
    private Task<bool> connecting = Task.FromResult(false);

    /// <summary>A connection of the calling flow's context.</summary>
    public Host()
        : this(ClientContext.Current)
    {
    }

    internal Host(ClientContext context)
    {
        this.context = context;
        Reports = SessionReports.Of(context);
    }

    /// <summary>Where read errors (error 24) are routed.</summary>
    internal SessionReports Reports { get; set; }

    /// <summary>The limits for the next connection; the context's <see cref="WireSettings.Current"/> unless set.</summary>
    internal WireSettings? Settings { get; set; }

    /// <summary>Runs before each connect opens its socket, and the connect waits for its task: lets a test hold a connect back.</summary>
    internal Func<Task>? HoldConnect { get; set; }

    /// <summary>The connect of the current connection: true once it is up, false when it failed or was dropped.</summary>
    internal Task<bool> Connecting { get { lock (gate) return connecting; } }

    /// <summary>Lets tests watch each read of the socket that the next <see cref="Init"/> makes.</summary>
    internal Action<int>? ChunkHandled { get; set; }

    /// <summary>Lets tests hear each connect end, up or not, after <see cref="Connected"/> shows it.</summary>
    internal Action? ConnectEnded { get; set; }

    public string? Address { get { lock (gate) return address; } }

    public int Port { get { lock (gate) return port; } }

    internal GSSocket? Socket { get { lock (gate) return socket; } }

    /// <summary>
    /// Opens a new connection and returns at once: the connect runs off the calling thread, and
    /// <see cref="Connected"/> turns true once it is up. What is sent meanwhile goes out, in order, as soon
    /// as it is; a connect that is refused or times out is logged and closes. A previous connection is
    /// detached and closed: nothing it still receives is delivered or reported.
    /// </summary>
    public void Init(string address, int port, Command command)
    {
        Logger.Write(LogLevel.Log, "address", address, "port", port);
        var fresh = new GSSocket(Settings ?? WireSettings.Of(context)) { ChunkHandled = ChunkHandled };
        fresh.ReceiveEventFunc = command.ReceiveCommand;
        var reports = Reports;
        fresh.IoErrorEvent = () => reports.ErrorNo(24);
        fresh.BeginConnect();
        var hold = HoldConnect;
        var ended = ConnectEnded;
        GSSocket? previous;
        lock (gate)
        {
            this.address = address;
            this.port = port;
            this.command = command;
            previous = socket;
            socket = fresh;
            connecting = Task.Run(async () =>
            {
                var up = await Open(fresh, address, port, hold).ConfigureAwait(false);
                ended?.Invoke();
                return up;
            });
        }
        previous?.Detach();
    }

    // On a pool thread bound to the host's context; the read loop it starts inherits the binding.
    private async Task<bool> Open(GSSocket fresh, string address, int port, Func<Task>? hold)
    {
        using (ClientContext.Bind(context))
        {
            try
            {
                if (hold is not null)
                    await hold().ConfigureAwait(false);
                await fresh.HostConnectAsync(address, port).ConfigureAwait(false);
                return fresh.ClientConnected;
            }
            catch (Exception e)
            {
                // A connect given up by our own close or a newer connection is no error.
                if (!fresh.IsClosed)
                    Logger.Write(LogLevel.LogRed, "Host:SocketError" + e.Message);
                fresh.SocketClose();
                return false;
            }
        }
    }

    public void SendCommand(byte[] payload)
    {
        var current = Socket;
        if (current is not null && current.TakesSends)
            current.Send(payload);
    }

    public void SendCommandWithoutCrypt(byte[] payload)
    {
        var current = Socket;
        if (current is not null && current.TakesSends)
            current.SendWithoutCrypt(payload);
    }

    /// <summary>The read loop of the current connection: completes once it has stopped reading.</summary>
    internal Task Reading => Socket?.Reading ?? Task.CompletedTask;

    /// <summary>Switches the cipher of the current connection on, both directions, for the rest of its life.</summary>
    public void SetSession(string sessionKey) => Socket?.SetSessionKey(sessionKey);

    /// <summary>Closes the current connection from our side; sends nothing and reports nothing.</summary>
    public void Close() => Socket?.SocketClose();

    public bool Connected => Socket?.SocketConnected() ?? false;

    /// <summary>The server's next close answers a farewell of ours (a logout) and is not reported.</summary>
    public void ExpectClose() => Socket?.ExpectClose();

    /// <summary>From now on a close by the server is passed to the session's close handler.</summary>
    public void EnableCloseAction()
    {
        Action? handler;
        GSSocket? current;
        lock (gate)
        {
            handler = closeHandler;
            current = socket;
        }
        if (current is null)
            throw new InvalidOperationException("no connection to report closes of");
        current.CloseEvent = () => handler?.Invoke();
    }

    public void SetCloseHandler(Action handler)
    {
        lock (gate)
            closeHandler = handler;
    }

    internal Command? Codec { get { lock (gate) return command; } }
}
