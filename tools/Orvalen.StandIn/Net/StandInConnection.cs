using Orvalen.Engine;
using System.Buffers.Binary;
using System.Globalization;
using System.Net.Sockets;

namespace Orvalen.StandIn.Net;

/// <summary>
/// The server's end of one client connection: reads client frames ([u16 length][payload][0x0A]), writes server
/// frames ([u32 length][payload][0x0A]) and keeps the connection's cipher state: clear until the handler
/// switches it on, then both directions enciphered. Every frame in and out is recorded for tests.
/// A client that sends nothing within the listener's <see cref="StandInListener.StallBound"/> of connecting, or
/// leaves a frame unfinished for that long, is dropped: a half frame is never kept for ever.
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
    private readonly StandInListener owner;
    private readonly TimeProvider clock;
    private readonly long accepted;
    private readonly byte[] header = new byte[2];
    private StandInCipher? cipher;
    private long bytesRead;
    private int closed;
    // The frame being read: its length bytes so far, then the whole frame's array as it fills.
    private int head;
    private byte[]? pending;
    private int filled;

    internal StandInConnection(Socket socket, IConnectionHandler handler, StandInListener owner, int index)
    {
        this.socket = socket;
        this.handler = handler;
        this.owner = owner;
        clock = owner.Clock;
        // Nothing has come yet: the client has the bound from its accept to begin.
        accepted = clock.GetTimestamp();
        Index = index;
        socket.NoDelay = true;
    }

    /// <summary>Its place in the listener's order of accepts, from 0.</summary>
    public int Index { get; }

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
        byte[]? buffer = null;
        try
        {
            handler.OnConnected(this);
            buffer = new byte[16 * 1024];
            var frames = new List<byte[]>();
            var since = accepted;
            var begun = false;
            while (true)
            {
                // Between whole frames a client that has begun may idle (a logged-in client waits for the user);
                // before its first byte, or inside a frame, it has the bound and no longer.
                var bound = owner.StallBound;
                var stalling = (!begun || InFrame) && bound != Timeout.InfiniteTimeSpan;
                int n;
                try
                {
                    if (!stalling)
                    {
                        n = await socket.ReceiveAsync(buffer, SocketFlags.None).ConfigureAwait(false);
                    }
                    else
                    {
                        var left = bound - clock.GetElapsedTime(since);
                        if (left <= TimeSpan.Zero)
                        {
                            ReportStall(bound, begun);
                            break;
                        }
                        using var stall = new CancellationTokenSource(left, clock);
                        // The clock may have passed the bound while the timer was being made.
                        if (clock.GetElapsedTime(since) >= bound)
                        {
                            ReportStall(bound, begun);
                            break;
                        }
                        try
                        {
                            n = await socket.ReceiveAsync(buffer, SocketFlags.None, stall.Token).ConfigureAwait(false);
                        }
                        catch (Exception) when (stall.IsCancellationRequested)
                        {
                            ReportStall(bound, begun);
                            break;
                        }
                    }
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException)
                {
                    break;
                }
                if (n == 0)
                    break;
                begun = true;
                var wasInFrame = InFrame;
                var completed = Take(buffer.AsSpan(0, n), frames);
                // A frame that began in this read has the bound from now; one still filling keeps its start.
                if (InFrame && (!wasInFrame || completed > 0))
                    since = clock.GetTimestamp();
                CountRead(n);
                foreach (var wire in frames)
                {
                    if (wire[^1] != 0x0A)
                    {
                        Report($"client frame of {wire.Length - 3} bytes without its terminator, dropped");
                        continue;
                    }
                    Dispatch(wire);
                }
                frames.Clear();
            }
        }
        finally
        {
            Close();
            // Nothing read outlives the connection, not even while this method winds up after its end is signalled.
            buffer = null;
            head = 0;
            pending = null;
            try
            {
                handler.OnClosed(this);
            }
            finally
            {
                // Let go of it before anyone waiting on the end looks at the listener.
                owner.Ended(this);
                ended.TrySetResult();
                ReleaseReadWaits();
            }
        }
    }

    private bool InFrame => head > 0 || pending is not null;

    // Splits what one read brought into whole frames ([u16 length][payload][0x0A]), each in an array of its
    // own size; the start of an unfinished frame waits in `pending` (its length bytes in `header` until both
    // have come). Returns how many frames completed.
    private int Take(ReadOnlySpan<byte> bytes, List<byte[]> frames)
    {
        var completed = 0;
        while (!bytes.IsEmpty)
        {
            if (pending is null)
            {
                header[head++] = bytes[0];
                bytes = bytes[1..];
                if (head < 2)
                    continue;
                var length = header[0] << 8 | header[1];
                pending = new byte[length + 3];
                pending[0] = header[0];
                pending[1] = header[1];
                filled = 2;
                head = 0;
            }
            var count = Math.Min(pending.Length - filled, bytes.Length);
            bytes[..count].CopyTo(pending.AsSpan(filled));
            bytes = bytes[count..];
            filled += count;
            if (filled < pending.Length)
                continue;
            frames.Add(pending);
            pending = null;
            completed++;
        }
        return completed;
    }

    private void ReportStall(TimeSpan bound, bool begun)
    {
        var seconds = bound.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture);
        Report(begun
            ? $"client frame not complete within {seconds} s ({(pending is null ? head : filled)} of {(pending is null ? "?" : pending.Length)} bytes); closing"
            : $"nothing received within {seconds} s of the connection; closing");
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
