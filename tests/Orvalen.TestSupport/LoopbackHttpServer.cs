using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Orvalen.TestSupport;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 with a port chosen by the OS. Files live in memory; each path can be
/// made to answer a status, wait, hang or close early. Keep-alive is supported so clients reuse connections.
/// Unknown paths answer 404.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, LoopbackResponse> _routes = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _perPath = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _targets = new();
    private readonly ConcurrentBag<TcpClient> _clients = [];
    private readonly Lock _arrivalGate = new();
    private readonly List<(int Count, TaskCompletionSource Done)> _arrivals = [];
    private int _total;
    private int _inFlight;
    private int _maxInFlight;

    public LoopbackHttpServer()
    {
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start(64);
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:port/", with the trailing slash.</summary>
    public string BaseAddress => $"http://127.0.0.1:{Port}/";

    /// <summary>Requests received so far (all paths).</summary>
    public int RequestCount => Volatile.Read(ref _total);

    /// <summary>The most requests that were being answered at the same moment.</summary>
    public int MaxConcurrent => Volatile.Read(ref _maxInFlight);

    /// <summary>Request targets in arrival order, queries included.</summary>
    public IReadOnlyList<string> Targets => [.. _targets];

    /// <summary>Completes once <paramref name="count"/> requests (all paths) have arrived: a test waits on it, not on a poll.</summary>
    public Task Arrived(int count)
    {
        lock (_arrivalGate)
        {
            if (RequestCount >= count)
                return Task.CompletedTask;
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            _arrivals.Add((count, done));
            return done.Task;
        }
    }

    public string Url(string path) => BaseAddress + path.TrimStart('/');

    /// <summary>Answers <paramref name="path"/> (unescaped, without query; leading "/" optional).</summary>
    public void Route(string path, LoopbackResponse response) => _routes[Normalise(path)] = response;

    public void Serve(string path, byte[] body, int status = 200) => Route(path, LoopbackResponse.Bytes(body, status));

    public void ServeText(string path, string text, int status = 200) => Route(path, LoopbackResponse.Text(text, status));

    public void Remove(string path) => _routes.TryRemove(Normalise(path), out _);

    public int RequestsFor(string path) => _perPath.TryGetValue(Normalise(path), out var n) ? n : 0;

    private static string Normalise(string path) => "/" + path.TrimStart('/');

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                return;
            }
            catch (SocketException)
            {
                continue;
            }
            _clients.Add(client);
            _ = Task.Run(() => Connection(client));
        }
    }

    private async Task Connection(TcpClient client)
    {
        using (client)
        {
            try
            {
                client.NoDelay = true;
                var stream = client.GetStream();
                var reader = new RequestReader(stream);
                while (!_stop.IsCancellationRequested)
                {
                    var target = await reader.ReadRequestAsync(_stop.Token).ConfigureAwait(false);
                    if (target is null)
                        return;
                    if (!await Answer(stream, target).ConfigureAwait(false))
                        return;
                }
            }
            catch (Exception)
            {
                // A client that went away or a server being disposed ends this connection only.
            }
        }
    }

    /// <returns>false when the connection must close.</returns>
    private async Task<bool> Answer(NetworkStream stream, string target)
    {
        var rawPath = target.Split('?', 2)[0];
        var path = Normalise(Uri.UnescapeDataString(rawPath));
        _targets.Enqueue(target);
        _perPath.AddOrUpdate(path, 1, (_, n) => n + 1);
        lock (_arrivalGate)
        {
            var total = Interlocked.Increment(ref _total);
            _arrivals.RemoveAll(a => a.Count <= total && a.Done.TrySetResult());
        }
        var now = Interlocked.Increment(ref _inFlight);
        for (var max = Volatile.Read(ref _maxInFlight); now > max; max = Volatile.Read(ref _maxInFlight))
            if (Interlocked.CompareExchange(ref _maxInFlight, now, max) == max)
                break;
        try
        {
            var response = _routes.TryGetValue(path, out var r) ? r : LoopbackResponse.Text("not found", 404);
            if (response.Gate is { } gate)
                await gate.WaitAsync(_stop.Token).ConfigureAwait(false);
            if (response.Hang)
                await Task.Delay(Timeout.Infinite, _stop.Token).ConfigureAwait(false);
            if (response.Delay > TimeSpan.Zero)
                await Task.Delay(response.Delay, _stop.Token).ConfigureAwait(false);

            var head = new StringBuilder();
            head.Append("HTTP/1.1 ").Append(response.Status).Append(' ').Append(Reason(response.Status)).Append("\r\n");
            head.Append("Content-Type: ").Append(response.ContentType).Append("\r\n");
            if (!response.OmitLength)
                head.Append("Content-Length: ").Append(response.Body.Length).Append("\r\n");
            foreach (var (name, value) in response.Headers)
                head.Append(name).Append(": ").Append(value).Append("\r\n");
            var close = response.OmitLength || response.CloseAfterBytes is not null;
            if (close)
                head.Append("Connection: close\r\n");
            head.Append("\r\n");
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), _stop.Token).ConfigureAwait(false);
            var count = Math.Min(response.CloseAfterBytes ?? response.Body.Length, response.Body.Length);
            await stream.WriteAsync(response.Body.AsMemory(0, count), _stop.Token).ConfigureAwait(false);
            await stream.FlushAsync(_stop.Token).ConfigureAwait(false);
            return !close;
        }
        finally
        {
            Interlocked.Decrement(ref _inFlight);
        }
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        301 => "Moved Permanently",
        302 => "Found",
        307 => "Temporary Redirect",
        404 => "Not Found",
        500 => "Internal Server Error",
        _ => "Status",
    };

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        foreach (var client in _clients)
            client.Dispose();
        _stop.Dispose();
    }

    /// <summary>Reads request heads (and skips any declared body) from one connection.</summary>
    private sealed class RequestReader(NetworkStream stream)
    {
        private readonly byte[] _buffer = new byte[16 * 1024];
        private int _start;
        private int _end;

        public async Task<string?> ReadRequestAsync(CancellationToken token)
        {
            while (true)
            {
                var headEnd = IndexOfHeadEnd();
                if (headEnd >= 0)
                {
                    var head = Encoding.ASCII.GetString(_buffer, _start, headEnd - _start);
                    _start = headEnd + 4;
                    var lines = head.Split("\r\n");
                    var parts = lines[0].Split(' ');
                    if (parts.Length < 3)
                        return null;
                    var length = 0;
                    foreach (var line in lines.Skip(1))
                        if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                            length = int.Parse(line.AsSpan(15).Trim());
                    await SkipAsync(length, token).ConfigureAwait(false);
                    return parts[1];
                }
                if (_start > 0)
                {
                    Buffer.BlockCopy(_buffer, _start, _buffer, 0, _end - _start);
                    _end -= _start;
                    _start = 0;
                }
                if (_end == _buffer.Length)
                    return null;
                var read = await stream.ReadAsync(_buffer.AsMemory(_end), token).ConfigureAwait(false);
                if (read == 0)
                    return null;
                _end += read;
            }
        }

        private int IndexOfHeadEnd()
        {
            for (var i = _start; i + 3 < _end; i++)
                if (_buffer[i] == '\r' && _buffer[i + 1] == '\n' && _buffer[i + 2] == '\r' && _buffer[i + 3] == '\n')
                    return i;
            return -1;
        }

        private async Task SkipAsync(int length, CancellationToken token)
        {
            var buffered = Math.Min(length, _end - _start);
            _start += buffered;
            length -= buffered;
            while (length > 0)
            {
                var read = await stream.ReadAsync(_buffer.AsMemory(0, Math.Min(length, _buffer.Length)), token).ConfigureAwait(false);
                if (read == 0)
                    return;
                length -= read;
            }
            if (_start == _end)
                _start = _end = 0;
        }
    }
}
