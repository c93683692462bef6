using Orvalen.Engine;

namespace Orvalen.Network;

/// <summary>
/// A session's connection: opens it, sends payloads with or without the session cipher, switches the cipher
/// on, closes, and passes a close by the server to the session.
/// </summary>
public sealed class Host
{
    private readonly Lock gate = new();
    private string? address;
    private int port;
    private Command? command;
    private GSSocket? socket;
    private Action? closeHandler;

    /// <summary>Where read errors (error 24) are routed.</summary>
    internal SessionReports Reports { get; set; } = SessionReports.Main;

    /// <summary>The limits for the next connection; <see cref="WireSettings.Current"/> unless set.</summary>
    internal WireSettings? Settings { get; set; }

    /// <summary>Lets tests watch each read of the socket that the next <see cref="Init"/> makes.</summary>
    internal Action<int>? ChunkHandled { get; set; }

    public string? Address { get { lock (gate) return address; } }

    public int Port { get { lock (gate) return port; } }

    internal GSSocket? Socket { get { lock (gate) return socket; } }

    /// <summary>
    /// Opens a new connection, blocking until it is up, refused or timed out. A previous connection is
    /// detached and closed: nothing it still receives is delivered or reported.
    /// </summary>
    public void Init(string address, int port, Command command)
    {
        Logger.Write(LogLevel.Log, "address", address, "port", port);
        var fresh = new GSSocket(Settings ?? WireSettings.Current) { ChunkHandled = ChunkHandled };
        fresh.ReceiveEventFunc = command.ReceiveCommand;
        var reports = Reports;
        fresh.IoErrorEvent = () => reports.ErrorNo(24);
        GSSocket? previous;
        lock (gate)
        {
            this.address = address;
            this.port = port;
            this.command = command;
            previous = socket;
            socket = fresh;
        }
        previous?.Detach();
        try
        {
            fresh.HostConnect(address, port);
        }
        catch (Exception e)
        {
            Logger.Write(LogLevel.LogRed, "Host:SocketError" + e.Message);
            fresh.SocketClose();
        }
    }

    public void SendCommand(byte[] payload)
    {
        var current = Socket;
        if (current is not null && current.ClientConnected)
            current.Send(payload);
    }

    public void SendCommandWithoutCrypt(byte[] payload)
    {
        var current = Socket;
        if (current is not null && current.ClientConnected)
            current.SendWithoutCrypt(payload);
    }

    /// <summary>Switches the cipher of the current connection on, both directions, for the rest of its life.</summary>
    public void SetSession(string sessionKey) => Socket?.SetSessionKey(sessionKey);

    /// <summary>Closes the current connection from our side; sends nothing and reports nothing.</summary>
    public void Close() => Socket?.SocketClose();

    public bool Connected => Socket?.SocketConnected() ?? false;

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
