using System.Net;
using System.Net.Sockets;

namespace Orvalen.StandIn.Net;

/// <summary>
/// Listens on 127.0.0.1 (port 0: one the system picks) and gives every accepted client a
/// <see cref="StandInConnection"/> with a handler of its own from the factory. There is no cap per client
/// address: every loopback client, the real one included, comes from 127.0.0.1.
/// </summary>
public sealed class StandInListener : IDisposable
{
    private readonly Socket listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly Func<IConnectionHandler> handlers;
    private readonly Lock gate = new();
    private readonly List<StandInConnection> connections = [];
    // Per accept index, the wait for that connection; null once the connection ended and was let go.
    private readonly List<TaskCompletionSource<StandInConnection>?> waiting = [];
    private long stallTicks = DefaultStallBound.Ticks;
    private int accepted;
    private bool disposed;

    public StandInListener(Func<IConnectionHandler> handlers, int port = 0)
    {
        this.handlers = handlers;
        listener.Bind(new IPEndPoint(IPAddress.Loopback, port));
        listener.Listen(16);
        Port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        _ = AcceptLoop();
    }

    public static TimeSpan DefaultStallBound { get; } = TimeSpan.FromSeconds(30);

    public string Host => "127.0.0.1";

    /// <summary>
    /// How long a client may take to send its first byte, and to finish any frame it has begun, before the
    /// connection is dropped (<see cref="Timeout.InfiniteTimeSpan"/>: never). Between whole frames it may idle.
    /// </summary>
    public TimeSpan StallBound
    {
        get => TimeSpan.FromTicks(Volatile.Read(ref stallTicks));
        set
        {
            if (value <= TimeSpan.Zero && value != Timeout.InfiniteTimeSpan)
                throw new ArgumentOutOfRangeException(nameof(value), value, "the stall bound must be positive");
            Volatile.Write(ref stallTicks, value.Ticks);
        }
    }

    /// <summary>The clock the stall bound is measured on; connections accepted after a change use the new one.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>
    /// Whether ended connections stay in <see cref="Connections"/>, with what they received and sent, for tests
    /// to read afterwards. A long-running stand-in turns it off so nothing is kept per closed connection.
    /// </summary>
    public bool KeepClosed { get; set; } = true;

    public int Port { get; }

    public IReadOnlyList<StandInConnection> Connections
    {
        get { lock (gate) return connections.ToArray(); }
    }

    /// <summary>
    /// The <paramref name="index"/>-th accepted connection (0 for the first), once it exists. Without
    /// <see cref="KeepClosed"/>, one that has ended and been let go before anyone asked for it fails the task.
    /// </summary>
    public Task<StandInConnection> Connection(int index)
    {
        lock (gate)
        {
            while (waiting.Count <= index)
                waiting.Add(new TaskCompletionSource<StandInConnection>(TaskCreationOptions.RunContinuationsAsynchronously));
            if (waiting[index] is not { } wait)
                return Gone(index);
            if (index < accepted && !wait.Task.IsCompleted)
            {
                if (connections.Find(c => c.Index == index) is not { } found)
                {
                    waiting[index] = null;
                    return Gone(index);
                }
                wait.TrySetResult(found);
            }
            return wait.Task;
        }
    }

    // A connection's last step: let it go unless tests keep what it saw.
    internal void Ended(StandInConnection connection)
    {
        if (KeepClosed)
            return;
        lock (gate)
        {
            connections.Remove(connection);
            // A finished wait would hold the connection as its result.
            if (connection.Index < waiting.Count)
                waiting[connection.Index] = null;
        }
    }

    private static Task<StandInConnection> Gone(int index) =>
        Task.FromException<StandInConnection>(new InvalidOperationException($"connection {index} has ended and is no longer kept"));

    public void Dispose()
    {
        StandInConnection[] open;
        lock (gate)
        {
            if (disposed)
                return;
            disposed = true;
            open = connections.ToArray();
        }
        listener.Close();
        foreach (var c in open)
            c.Close();
    }

    private async Task AcceptLoop()
    {
        while (true)
        {
            Socket client;
            try
            {
                client = await listener.AcceptAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
            StandInConnection connection;
            lock (gate)
            {
                if (disposed)
                {
                    client.Close();
                    return;
                }
                var index = accepted++;
                connection = new StandInConnection(client, handlers(), this, index);
                connections.Add(connection);
                if (index < waiting.Count)
                    waiting[index]!.TrySetResult(connection);
            }
            _ = Task.Run(connection.RunAsync);
        }
    }
}
