using Orvalen.Engine;
using System.Buffers.Binary;
using System.Net.Sockets;

namespace Orvalen.StandIn.Net;

/// <summary>
/// The server's end of one client connection: reads client frames ([u16 length][payload][0x0A]), writes server
/// frames ([u32 length][payload][0x0A]) and keeps the connection's cipher state: clear until the handler
/// switches it on, then both directions enciphered. Every frame in and out is recorded for tests.
/// </summary>
public sealed class StandInConnection
{
    private readonly Socket socket;
    private readonly IConnectionHandler handler;
    private readonly Lock sendLock = new();
    private readonly Lock recordLock = new();
    private readonly List<ClientFrame> received = [];
    private readonly List<ServerFrame> sent = [];
    private readonly TaskCompletionSource ended = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<(long Bytes, TaskCompletionSource Done)> readWaits = [];
    private StandInCipher? cipher;
    private long bytesRead;
    private int closed;

    internal StandInConnection(Socket socket, IConnectionHandler handler)
    {
        this.socket = socket;
        this.handler = handler;
        socket.NoDelay = true;
    }

    /// <summary>Where handlers keep per-connection state (the logged-in user, the challenge in flight).</summary>
    public object? State { get; set; }

    public bool CipherOn => Volatile.Read(ref cipher) is not null;

    /// <summary>Completes when the connection has ended, from either side.</summary>
    public Task Ended => ended.Task;

    /// <summary>A message from the stand-in about what it refused or dropped, for tests and the console.</summary>
    public event Action<string>? Problem;

    /// <summary>Raised after each client payload has been handled.</summary>
    public event Action<ClientFrame>? Handled;

    public IReadOnlyList<ClientFrame> Received
    {
        get { lock (recordLock) return received.ToArray(); }
    }

    public IReadOnlyList<ServerFrame> Sent
    {
        get { lock (recordLock) return sent.ToArray(); }
    }

    /// <summary>Bytes taken off the socket so far, whole frames or not.</summary>
    public long BytesRead
    {
        get { lock (recordLock) return bytesRead; }
    }

    /// <summary>
    /// Completes once <paramref name="bytes"/> bytes have been taken off the socket (or the connection ended): a
    /// test that writes a frame in parts waits on it before the next part, so each part is a read of its own.
    /// </summary>
    public Task ReadAtLeast(long bytes)
    {
        lock (recordLock)
        {
            if (bytesRead >= bytes || ended.Task.IsCompleted)
                return Task.CompletedTask;
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            readWaits.Add((bytes, done));
            return done.Task;
        }
    }

    /// <summary>From now on both directions of this connection are enciphered with the session key.</summary>
    public void EnableCipher(string sessionKeyHex) => Volatile.Write(ref cipher, new StandInCipher(sessionKeyHex));

    /// <summary>Sends one server frame, enciphered when the cipher is on.</summary>
    public void Send(byte[] payload) => SendRaw(Framed(payload));

    /// <summary>
    /// Sends one server frame as <see cref="Send"/> does, but as separate writes cut at the given frame offsets
    /// (ascending, inside the frame). <paramref name="afterPart"/> runs after each write but the last, with the
    /// bytes written so far: the place to wait until the reader has taken them, so it meets the frame in parts.
    /// </summary>
    public void SendInParts(byte[] payload, IReadOnlyList<int> cuts, Action<int>? afterPart = null)
    {
        var frame = Framed(payload);
        var at = 0;
        foreach (var cut in cuts)
        {
            if (cut <= at || cut >= frame.Length)
                throw new ArgumentOutOfRangeException(nameof(cuts), cut, $"cuts must ascend inside the frame of {frame.Length} bytes");
            SendRaw(frame.AsSpan(at, cut - at));
            at = cut;
            afterPart?.Invoke(at);
        }
        SendRaw(frame.AsSpan(at));
    }

    // The wire form of one payload, recorded as sent.
    private byte[] Framed(byte[] payload)
    {
        var c = Volatile.Read(ref cipher);
        var body = c is null ? payload : c.Apply(payload);
        var frame = new byte[body.Length + 5];
        BinaryPrimitives.WriteUInt32BigEndian(frame, (uint)body.Length);
        body.CopyTo(frame, 4);
        frame[^1] = 0x0A;
        lock (recordLock)
            sent.Add(new ServerFrame(payload, c is not null));
        return frame;
    }

    /// <summary>Writes bytes as they are: for tests that split, join or break frames on purpose.</summary>
    public void SendRaw(ReadOnlySpan<byte> bytes)
    {
        lock (sendLock)
        {
            try
            {
                socket.Send(bytes);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                Report("send dropped: " + e.Message);
            }
        }
    }

    /// <summary>Closes the connection; the client sees the server's close.</summary>
    public void Close()
    {
        if (Interlocked.Exchange(ref closed, 1) != 0)
            return;
        try
        {
            socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
        socket.Close();
    }

    internal async Task RunAsync()
    {
        try
        {
            handler.OnConnected(this);
            var buffer = new byte[16 * 1024];
            var held = new List<byte>();
            while (true)
            {
                int n;
                try
                {
                    n = await socket.ReceiveAsync(buffer, SocketFlags.None).ConfigureAwait(false);
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                    break;
                }
                if (n == 0)
                    break;
                held.AddRange(buffer.AsSpan(0, n));
                CountRead(n);
                while (held.Count >= 2)
                {
                    var length = held[0] << 8 | held[1];
                    if (held.Count < length + 3)
                        break;
                    var wire = held.GetRange(0, length + 3).ToArray();
                    held.RemoveRange(0, length + 3);
                    if (wire[^1] != 0x0A)
                    {
                        Report($"client frame of {length} bytes without its terminator, dropped");
                        continue;
                    }
                    Dispatch(wire);
                }
            }
        }
        finally
        {
            Close();
            try
            {
                handler.OnClosed(this);
            }
            finally
            {
                ended.TrySetResult();
                ReleaseReadWaits();
            }
        }
    }

    private void CountRead(int count)
    {
        lock (recordLock)
        {
            bytesRead += count;
            var total = bytesRead;
            readWaits.RemoveAll(w => w.Bytes <= total && w.Done.TrySetResult());
        }
    }

    private void ReleaseReadWaits()
    {
        lock (recordLock)
        {
            foreach (var w in readWaits)
                w.Done.TrySetResult();
            readWaits.Clear();
        }
    }

    private void Dispatch(byte[] wire)
    {
        var c = Volatile.Read(ref cipher);
        var payload = c is null ? wire[2..^1] : c.Apply(wire.AsSpan(2, wire.Length - 3));
        var frame = new ClientFrame(wire, payload, c is not null);
        lock (recordLock)
            received.Add(frame);
        try
        {
            handler.OnMessage(this, payload);
        }
        catch (Exception e)
        {
            Report($"message {frame.Id} failed: {e.GetType().Name}: {e.Message}");
        }
        Handled?.Invoke(frame);
    }

    internal void Report(string problem)
    {
        Logger.Write(LogLevel.LogRed, "StandIn: " + problem);
        Problem?.Invoke(problem);
    }
}
