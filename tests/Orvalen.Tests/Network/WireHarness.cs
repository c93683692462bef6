using System.Buffers.Binary;
using System.Collections.Concurrent;
using Orvalen.Network;
using Orvalen.StandIn.Net;

namespace Orvalen.Tests.Network;

/// <summary>
/// A client <see cref="Host"/> with the test codec, wired to a stand-in listener whose handler only records.
/// The "main thread" is the test itself: <see cref="RunMain"/> drains the root list.
/// </summary>
internal sealed class WireHarness : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private sealed class Quiet : IConnectionHandler
    {
        public void OnMessage(StandInConnection connection, byte[] payload) { }
    }

    private readonly BlockingCollection<int> reads = [];

    public WireHarness(WireSettings? settings = null, IConnectionHandler? handler = null)
    {
        Listener = new StandInListener(() => handler ?? new Quiet());
        Host = new Host { Reports = Root.Reports, Settings = settings ?? new WireSettings(), ChunkHandled = reads.Add };
        Host.SetCloseHandler(() => Root.Reports.SocketClose("Test"));
    }

    /// <summary>Pulsed whenever a stand-in connection this harness handed out has handled a client frame.</summary>
    public Signal ServerFrames { get; } = new();

    public StandInListener Listener { get; }

    public TestCodec Codec { get; } = new();

    public Host Host { get; }

    public RootListProbe Root { get; } = new();

    /// <summary>Connects and returns the stand-in's end of the new connection.</summary>
    public StandInConnection Connect(int index = 0)
    {
        Host.Init(Listener.Host, Listener.Port, Codec);
        Assert.True(Await(Host.Connecting), "the connect did not come up");
        Assert.True(Host.Connected);
        var connection = Await(Listener.Connection(index));
        connection.Handled += _ => ServerFrames.Pulse();
        return connection;
    }

    /// <summary>Waits for a task of the client's (a connect, the end of a read loop) to complete.</summary>
    public static void Await(Task task)
    {
        Assert.True(task.Wait(Patience), "timed out");
    }

    /// <summary>Waits until the client has handled one more read; returns its byte count (0: the server closed).</summary>
    public int NextRead()
    {
        Assert.True(reads.TryTake(out var n, Patience), "no read arrived");
        return n;
    }

    /// <summary>Runs what the connection queued for the root controller, as its frame step would.</summary>
    public List<string> RunMain() => Root.RunMain();

    public static T Await<T>(Task<T> task)
    {
        Assert.True(task.Wait(Patience), "timed out");
        return task.Result;
    }

    /// <summary>A server frame around <paramref name="payload"/>, with the given terminator.</summary>
    public static byte[] Frame(byte[] payload, byte terminator = 0x0A)
    {
        var frame = new byte[payload.Length + 5];
        BinaryPrimitives.WriteUInt32BigEndian(frame, (uint)payload.Length);
        payload.CopyTo(frame, 4);
        frame[^1] = terminator;
        return frame;
    }

    public static byte[] Text(string text) => new ServerMessage(0).Text(text).ToArray();

    public void Dispose()
    {
        Host.Close();
        Listener.Dispose();
        reads.Dispose();
    }
}
