using System.Net;
using System.Net.Sockets;

namespace Orvalen.StandIn.Net;

/// <summary>
/// Listens on 127.0.0.1 (port 0: one the system picks) and gives every accepted client a
/// <see cref="StandInConnection"/> with a handler of its own from the factory.
/// </summary>
public sealed class StandInListener : IDisposable
{
    private readonly Socket listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly Func<IConnectionHandler> handlers;
    private readonly Lock gate = new();
    private readonly List<StandInConnection> connections = [];
    private readonly List<TaskCompletionSource<StandInConnection>> waiting = [];
    private bool disposed;

    public StandInListener(Func<IConnectionHandler> handlers, int port = 0)
    {
        this.handlers = handlers;
        listener.Bind(new IPEndPoint(IPAddress.Loopback, port));
        listener.Listen(16);
        Port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        _ = AcceptLoop();
    }

    public string Host => "127.0.0.1";

    public int Port { get; }

    public IReadOnlyList<StandInConnection> Connections
    {
        get { lock (gate) return connections.ToArray(); }
    }

    /// <summary>The <paramref name="index"/>-th accepted connection (0 for the first), once it exists.</summary>
    public Task<StandInConnection> Connection(int index)
    {
        lock (gate)
        {
            while (waiting.Count <= index)
                waiting.Add(new TaskCompletionSource<StandInConnection>(TaskCreationOptions.RunContinuationsAsynchronously));
            if (index < connections.Count)
                waiting[index].TrySetResult(connections[index]);
            return waiting[index].Task;
        }
    }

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
            var connection = new StandInConnection(client, handlers());
            lock (gate)
            {
                if (disposed)
                {
                    client.Close();
                    return;
                }
                connections.Add(connection);
                var index = connections.Count - 1;
                if (index < waiting.Count)
                    waiting[index].TrySetResult(connection);
            }
            _ = Task.Run(connection.RunAsync);
        }
    }
}
