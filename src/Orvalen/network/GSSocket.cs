using System.Buffers.Binary;
using System.Net.Sockets;
using Orvalen.Engine;

namespace Orvalen.Network;

/// <summary>
/// One TCP connection to a game server: frames and enciphers outgoing payloads, reads asynchronously, joins
/// and splits incoming frames, deciphers them and hands them over in arrival order, one list per read.
/// The list and its arrays are the connection's own and are reused for later reads once the handler has
/// returned: a handler that keeps a payload past its call keeps a copy.
/// </summary>
public sealed class GSSocket
{
    public const int READ_BUFFER_SIZE = 16384;

    private readonly Socket socket = new(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
    private readonly byte[] readBuffer = new byte[READ_BUFFER_SIZE];
    private readonly FrameSplitter splitter;
    private readonly PayloadArrays arrays = new();
    private readonly CopyStep decipherInto;
    private readonly Crypt cipher = new();
    private readonly Lock gate = new();
    private readonly Lock sendLock = new();
    private Action<List<byte[]>>? receiveEventFunc;
    private Action? closeEvent;
    private Action? ioErrorEvent;
    private volatile bool ended;

    // Set before a farewell (a logout) is sent: the server's close that answers it is no loss to report.
    private volatile bool farewell;

    // While a connect started by BeginConnect is in flight, frames wait here in send order (under sendLock).
    private volatile bool connecting;
    private readonly List<byte[]> held = [];
    private volatile Task reading = Task.CompletedTask;

    public GSSocket()
        : this(WireSettings.Current)
    {
    }

    internal GSSocket(WireSettings settings)
    {
        Settings = settings;
        splitter = new FrameSplitter(settings.MaxFrameLength);
        decipherInto = payload =>
        {
            var array = arrays.Take(payload.Length);
            cipher.DecryptInto(payload, array);
            return array;
        };
    }

    internal WireSettings Settings { get; }

    /// <summary>
    /// Receives the payloads of each read that completed at least one frame. The list and its arrays are
    /// valid until the call returns; they are then reused for the frames of later reads.
    /// </summary>
    public Action<List<byte[]>>? ReceiveEventFunc
    {
        get { lock (gate) return receiveEventFunc; }
        set { lock (gate) receiveEventFunc = value; }
    }

    /// <summary>Runs when the peer closes the connection; none until the session switches close reports on.</summary>
    public Action? CloseEvent
    {
        get { lock (gate) return closeEvent; }
        set { lock (gate) closeEvent = value; }
    }

    /// <summary>Runs when a read fails with an input/output error.</summary>
    internal Action? IoErrorEvent
    {
        get { lock (gate) return ioErrorEvent; }
        set { lock (gate) ioErrorEvent = value; }
    }

    /// <summary>Called after each read has been handled, with its byte count (0 for the peer's close).</summary>
    internal Action<int>? ChunkHandled { get; set; }

    /// <summary>Connects within the connect time-out, blocking the caller, then starts reading.</summary>
    public void HostConnect(string host, int port) => HostConnectAsync(host, port).GetAwaiter().GetResult();

    /// <summary>From now until the connect ends, sends are held and go out in order once it is up.</summary>
    internal void BeginConnect() => connecting = true;

    /// <summary>Connects within the connect time-out, sends what was held meanwhile, then starts reading.</summary>
    internal async Task HostConnectAsync(string host, int port)
    {
        using (var timeout = new CancellationTokenSource(Settings.ConnectTimeout))
        {
            try
            {
                await socket.ConnectAsync(host, port, timeout.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                throw new TimeoutException($"no connection to {host}:{port} within {Settings.ConnectTimeout.TotalSeconds:0.#} s");
            }
        }
        lock (sendLock)
        {
            connecting = false;
            foreach (var frame in held)
                if (!ended)
                    SendFrame(frame);
            held.Clear();
        }
        if (ended)
            return;
        reading = ReadLoop();
    }

    /// <summary>The read loop: completes once it has stopped reading (the peer closed, a read failed, or we closed).</summary>
    internal Task Reading => reading;

    /// <summary>Closed by our side or ended by the peer.</summary>
    internal bool IsClosed => ended;

    /// <summary>A send now goes out: the connection is up, or its connect is still in flight.</summary>
    internal bool TakesSends => !ended && (connecting || socket.Connected);

    public void Send(byte[] payload) => Write(payload, encipher: true);

    public void SendWithoutCrypt(byte[] payload) => Write(payload, encipher: false);

    public void SetSessionKey(string key)
    {
        lock (gate)
            cipher.SetSessionKey(key);
        Logger.Write(LogLevel.LogRed, "Crypt:SetSessionID");
    }

    /// <summary>Closes the connection from our side; nothing it still receives is delivered or reported.</summary>
    public void SocketClose()
    {
        ended = true;
        try
        {
            socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Already down.
        }
        socket.Close();
    }

    /// <summary>The next close by the server answers our farewell: it ends the connection without a report.</summary>
    public void ExpectClose() => farewell = true;

    /// <summary>Takes every callback away and closes: a replaced socket says nothing more.</summary>
    internal void Detach()
    {
        lock (gate)
        {
            receiveEventFunc = null;
            closeEvent = null;
            ioErrorEvent = null;
        }
        SocketClose();
    }

    /// <summary>What the TCP client itself reports, without the readability poll: the test before each send.</summary>
    internal bool ClientConnected => !ended && socket.Connected;

    public bool SocketConnected()
    {
        var connected = socket.Connected;
        Logger.Write(LogLevel.Log, "GSSocket:Connected " + connected);
        // The read loop is always waiting on the socket and marks the end of the stream; polling for it here
        // races that read and reports a live connection as closed whenever a frame arrives meanwhile.
        return connected && !ended;
    }

    /// <summary>
    /// Splits a read of <paramref name="count"/> bytes into deciphered payloads; false when the stream broke its cap.
    /// The payloads are in the connection's reused arrays, valid until <see cref="Recycle"/>.
    /// </summary>
    internal bool Decode(byte[] buffer, int count, List<byte[]> payloads) => splitter.Push(buffer, count, decipherInto, payloads);

    /// <summary>Takes back the arrays <see cref="Decode"/> filled, for the next reads, and empties the list.</summary>
    internal void Recycle(List<byte[]> payloads) => arrays.GiveBack(payloads);

    private void Write(byte[] payload, bool encipher)
    {
        if (payload.Length > ushort.MaxValue)
        {
            Logger.Write(LogLevel.LogFatal, $"GSSocket: a payload of {payload.Length} bytes does not fit a client frame, not sent");
            return;
        }
        var frame = new byte[payload.Length + 3];
        BinaryPrimitives.WriteUInt16BigEndian(frame, (ushort)payload.Length);
        lock (sendLock)
        {
            // The cipher works in place: encipher a copy so the caller's array stays as it was.
            var body = encipher ? cipher.Encrypt((byte[])payload.Clone()) : payload;
            body.CopyTo(frame, 2);
            frame[^1] = 0x0A;
            if (connecting)
            {
                // Enciphered now, in call order, so the held frames are the bytes an immediate send would have made.
                held.Add(frame);
                return;
            }
            SendFrame(frame);
        }
    }

    // Under sendLock.
    private void SendFrame(byte[] frame)
    {
        try
        {
            socket.Send(frame);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // The connection went down meanwhile; its reader reports that, the send just drops.
            Logger.Write(LogLevel.LogRed, "GSSocket: send dropped: " + e.Message);
        }
    }

    private async Task ReadLoop()
    {
        var payloads = new List<byte[]>();
        while (true)
        {
            int count;
            try
            {
                count = await socket.ReceiveAsync(readBuffer, SocketFlags.None).ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException)
            {
                if (ended)
                    return;
                ended = true;
                if (farewell)
                {
                    socket.Close();
                    return;
                }
                Logger.Write(LogLevel.LogRed, "GSSocket:io error " + e.Message);
                RunGuarded(IoErrorEvent);
                socket.Close();
                return;
            }
            if (ended)
                return;
            if (count == 0)
            {
                ended = true;
                Logger.Write(LogLevel.LogRed, "GSSocket:Receive Close");
                if (!farewell) RunGuarded(CloseEvent);
                socket.Close();
                ChunkHandled?.Invoke(0);
                return;
            }
            bool intact;
            try
            {
                intact = Decode(readBuffer, count, payloads);
            }
            catch (Exception e)
            {
                Logger.Write(LogLevel.LogFatal, "GSSocket: frames could not be split: " + e);
                intact = false;
            }
            if (!intact)
            {
                Recycle(payloads);
                // Over the frame cap (or a fault of ours): nothing sensible can follow on this stream. Report it as a close.
                ended = true;
                RunGuarded(CloseEvent);
                socket.Close();
                ChunkHandled?.Invoke(count);
                return;
            }
            if (payloads.Count > 0)
            {
                var receive = ReceiveEventFunc;
                try
                {
                    receive?.Invoke(payloads);
                }
                catch (Exception e)
                {
                    Logger.Write(LogLevel.LogFatal, "GSSocket: dispatch failed: " + e);
                }
            }
            Recycle(payloads);
            ChunkHandled?.Invoke(count);
        }
    }

    private static void RunGuarded(Action? action)
    {
        try
        {
            action?.Invoke();
        }
        catch (Exception e)
        {
            Logger.Write(LogLevel.LogFatal, "GSSocket: report failed: " + e);
        }
    }
}
