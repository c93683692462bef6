using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Orvalen.StandIn.Assets;

/// <summary>
/// The stand-in's asset server: HTTP/1.1 GET on 127.0.0.1 (port 0: one the system picks) over a route
/// table from exact paths to answers. The query is not part of the path. Unknown paths answer 404;
/// connections stay open between requests unless the client asks to close.
/// </summary>
public sealed class AssetServer : IDisposable
{
    private const int MaxHeadBytes = 16 * 1024;

    private readonly Socket listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly ConcurrentDictionary<string, Func<AssetResponse>> routes = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> targets = new();
    private readonly CancellationTokenSource stop = new();

    public AssetServer(int port = 0)
    {
        listener.Bind(new IPEndPoint(IPAddress.Loopback, port));
        listener.Listen(16);
        Port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        _ = AcceptLoop();
    }

    public string Host => "127.0.0.1";

    public int Port { get; }

    /// <summary>"http://127.0.0.1:port/", with the trailing slash.</summary>
    public string BaseAddress => $"http://{Host}:{Port}/";

    /// <summary>Request targets in arrival order, queries included.</summary>
    public IReadOnlyList<string> Targets => [.. targets];

    /// <summary>Answers <paramref name="path"/> (leading "/" optional) with what <paramref name="answer"/> gives at each request.</summary>
    public void Route(string path, Func<AssetResponse> answer) => routes[Normalise(path)] = answer;

    public void Serve(string path, byte[] body) => Route(path, () => new AssetResponse(200, body));

    public void Serve(string path, AssetResponse response) => Route(path, () => response);

    public void Remove(string path) => routes.TryRemove(Normalise(path), out _);

    public bool Serves(string path) => routes.ContainsKey(Normalise(path));

    public void Dispose()
    {
        if (stop.IsCancellationRequested) return;
        stop.Cancel();
        listener.Close();
    }

    private static string Normalise(string path) => "/" + path.TrimStart('/');

    private async Task AcceptLoop()
    {
        while (true)
        {
            Socket client;
            try
            {
                client = await listener.AcceptAsync(stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException)
            {
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(Socket client)
    {
        using (client)
        await using (var stream = new NetworkStream(client, ownsSocket: false))
        {
            try
            {
                var pending = new List<byte>();
                while (!stop.IsCancellationRequested)
                {
                    var head = await ReadHead(stream, pending).ConfigureAwait(false);
                    if (head == null) return;
                    if (!await Answer(stream, head).ConfigureAwait(false)) return;
                }
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
            {
                // A client that went away, or the server closing, ends this connection only.
            }
        }
    }

    // The request head up to the blank line, or none when the client closed or sent too much.
    private async Task<string?> ReadHead(NetworkStream stream, List<byte> pending)
    {
        var buffer = new byte[4096];
        while (true)
        {
            int end = IndexOfBlankLine(pending);
            if (end >= 0)
            {
                var head = Encoding.ASCII.GetString(pending.GetRange(0, end).ToArray());
                pending.RemoveRange(0, end + 4);
                return head;
            }
            if (pending.Count > MaxHeadBytes) return null;
            int read = await stream.ReadAsync(buffer, stop.Token).ConfigureAwait(false);
            if (read == 0) return null;
            pending.AddRange(buffer.AsSpan(0, read));
        }
    }

    /// <returns>false when the connection must close.</returns>
    private async Task<bool> Answer(NetworkStream stream, string head)
    {
        var lines = head.Split("\r\n");
        var request = lines[0].Split(' ');
        bool keepAlive = !lines.Skip(1).Any(l => l.StartsWith("Connection:", StringComparison.OrdinalIgnoreCase)
            && l.Contains("close", StringComparison.OrdinalIgnoreCase));
        AssetResponse response;
        bool sendBody = true;
        if (request.Length != 3 || !request[2].StartsWith("HTTP/1.", StringComparison.Ordinal))
        {
            response = AssetResponse.Text("bad request", 400);
            keepAlive = false;
        }
        else if (request[0] is not ("GET" or "HEAD"))
        {
            response = AssetResponse.Text("only GET", 405);
        }
        else
        {
            sendBody = request[0] == "GET";
            targets.Enqueue(request[1]);
            var path = Normalise(Uri.UnescapeDataString(request[1].Split('?', 2)[0]));
            response = routes.TryGetValue(path, out var answer) ? answer() : AssetResponse.NotFound;
        }

        var text = new StringBuilder()
            .Append("HTTP/1.1 ").Append(response.Status).Append(' ').Append(Reason(response.Status)).Append("\r\n")
            .Append("Content-Type: ").Append(response.ContentType).Append("\r\n")
            .Append("Content-Length: ").Append(response.Body.Length).Append("\r\n")
            .Append("Cache-Control: no-store\r\n")
            .Append(keepAlive ? "" : "Connection: close\r\n")
            .Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(text.ToString()), stop.Token).ConfigureAwait(false);
        if (sendBody) await stream.WriteAsync(response.Body, stop.Token).ConfigureAwait(false);
        await stream.FlushAsync(stop.Token).ConfigureAwait(false);
        return keepAlive;
    }

    private static int IndexOfBlankLine(List<byte> bytes)
    {
        for (int i = 0; i + 3 < bytes.Count; i++)
            if (bytes[i] == '\r' && bytes[i + 1] == '\n' && bytes[i + 2] == '\r' && bytes[i + 3] == '\n')
                return i;
        return -1;
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        400 => "Bad Request",
        404 => "Not Found",
        405 => "Method Not Allowed",
        500 => "Internal Server Error",
        503 => "Service Unavailable",
        _ => "Status",
    };
}
