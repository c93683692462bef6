using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Orvalen.StandIn.Assets;

/// <summary>
/// The stand-in's asset server: HTTP/1.1 GET and HEAD on 127.0.0.1 (port 0: one the system picks), served by
/// Kestrel over a route table from exact paths to answers. The query is not part of the path. Unknown paths,
/// and paths with "." or ".." segments, answer 404; connections stay open between requests unless the client
/// asks to close. An answer can be held back by <see cref="AnswerDelay"/>; the connections and answers open at
/// once are counted, with their highest counts.
/// </summary>
public sealed class AssetServer : IDisposable
{
    private readonly WebApplication app;
    private readonly ConcurrentDictionary<string, Func<AssetResponse>> routes = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> targets = new();
    private int disposed;
    private int openConnections;
    private int mostConnections;
    private int answering;
    private int mostAnswering;
    private long delayTicks;

    public AssetServer(int port = 0)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // The process that hosts the server decides when it ends: Ctrl+C and SIGTERM stay its own.
        builder.Services.AddSingleton<IHostLifetime, HostedLifetime>();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, port, listen => listen.Use(next => connection => Counted(next, connection)));
            k.AddServerHeader = false;
        });
        app = builder.Build();
        app.Run(Answer);
        try
        {
            app.StartAsync().GetAwaiter().GetResult();
        }
        catch
        {
            app.DisposeAsync().AsTask().GetAwaiter().GetResult();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Port = new Uri(address).Port;
    }

    public string Host => "127.0.0.1";

    public int Port { get; }

    /// <summary>"http://127.0.0.1:port/", with the trailing slash.</summary>
    public string BaseAddress => $"http://{Host}:{Port}/";

    /// <summary>Request targets in arrival order, queries included.</summary>
    public IReadOnlyList<string> Targets => [.. targets];

    /// <summary>How long each GET or HEAD waits before it is answered; none by default.</summary>
    public TimeSpan AnswerDelay
    {
        get => TimeSpan.FromTicks(Interlocked.Read(ref delayTicks));
        set => Interlocked.Exchange(ref delayTicks, Math.Max(0, value.Ticks));
    }

    /// <summary>Client connections open now.</summary>
    public int OpenConnections => Volatile.Read(ref openConnections);

    /// <summary>The most client connections that were open at once.</summary>
    public int MostOpenConnections => Volatile.Read(ref mostConnections);

    /// <summary>The most requests that were being answered at once (their delay included).</summary>
    public int MostAnsweredAtOnce => Volatile.Read(ref mostAnswering);

    /// <summary>Answers <paramref name="path"/> (leading "/" optional) with what <paramref name="answer"/> gives at each request.</summary>
    public void Route(string path, Func<AssetResponse> answer) => routes[Normalise(path)] = answer;

    public void Serve(string path, byte[] body) => Route(path, () => new AssetResponse(200, body));

    public void Serve(string path, AssetResponse response) => Route(path, () => response);

    public void Remove(string path) => routes.TryRemove(Normalise(path), out _);

    public bool Serves(string path) => routes.ContainsKey(Normalise(path));

    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        using (var patience = new CancellationTokenSource(TimeSpan.FromSeconds(5)))
            app.StopAsync(patience.Token).GetAwaiter().GetResult();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    private static string Normalise(string path) => "/" + path.TrimStart('/');

    private async Task Counted(ConnectionDelegate next, ConnectionContext connection)
    {
        Raise(ref openConnections, ref mostConnections);
        try
        {
            await next(connection);
        }
        finally
        {
            Interlocked.Decrement(ref openConnections);
        }
    }

    private static void Raise(ref int count, ref int most)
    {
        var now = Interlocked.Increment(ref count);
        for (var seen = Volatile.Read(ref most); now > seen; seen = Volatile.Read(ref most))
            if (Interlocked.CompareExchange(ref most, now, seen) == seen) break;
    }

    private async Task Answer(HttpContext context)
    {
        Raise(ref answering, ref mostAnswering);
        try
        {
            if (AnswerDelay is { Ticks: > 0 } delay) await Task.Delay(delay, context.RequestAborted);
            await AnswerNow(context);
        }
        finally
        {
            Interlocked.Decrement(ref answering);
        }
    }

    private Task AnswerNow(HttpContext context)
    {
        var request = context.Request;
        var response = context.Response;
        AssetResponse answer;
        var head = HttpMethods.IsHead(request.Method);
        if (HttpMethods.IsGet(request.Method) || head)
        {
            var target = context.Features.GetRequiredFeature<IHttpRequestFeature>().RawTarget;
            targets.Enqueue(target);
            answer = !HasDotSegment(target) && routes.TryGetValue(Normalise(request.Path.Value ?? ""), out var route)
                ? route()
                : AssetResponse.NotFound;
        }
        else
        {
            answer = AssetResponse.Text("only GET", 405);
            response.Headers.Allow = "GET, HEAD";
        }

        response.StatusCode = answer.Status;
        response.ContentType = answer.ContentType;
        response.ContentLength = answer.Body.Length;
        response.Headers.CacheControl = "no-store";
        if (answer.Hold > TimeSpan.Zero && !head) return HoldThenWrite(context, answer);
        return head ? Task.CompletedTask : response.Body.WriteAsync(answer.Body).AsTask();
    }

    private static async Task HoldThenWrite(HttpContext context, AssetResponse answer)
    {
        try
        {
            await Task.Delay(answer.Hold, context.RequestAborted);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        await context.Response.Body.WriteAsync(answer.Body, context.RequestAborted);
    }

    // Kestrel resolves "." and ".." before routing; a target that needs them names no file of ours, escaped or not.
    private static bool HasDotSegment(string target)
    {
        var path = Uri.UnescapeDataString(target.Split('?', 2)[0]);
        return path.Split('/', '\\').Any(segment => segment is "." or "..");
    }

    /// <summary>Starts and stops with the server only; signals go to the hosting process.</summary>
    private sealed class HostedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
