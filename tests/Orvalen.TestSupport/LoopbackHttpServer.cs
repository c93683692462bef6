using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Orvalen.TestSupport;

/// <summary>
/// An HTTP/1.1 server on 127.0.0.1 with a port chosen by the OS (Kestrel). Files live in memory; each path can be
/// made to answer a status, wait, hang or close early. Connections are kept alive, so clients reuse them.
/// Unknown paths answer 404.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly WebApplication app;
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentDictionary<string, LoopbackResponse> routes = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> perPath = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> targets = new();
    private readonly Lock arrivalGate = new();
    private readonly List<(int Count, TaskCompletionSource Done)> arrivals = [];
    private int total;
    private int inFlight;
    private int maxInFlight;

    public LoopbackHttpServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // The test process decides when it ends: Ctrl+C and SIGTERM stay its own.
        builder.Services.AddSingleton<IHostLifetime, TestLifetime>();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, 0);
            k.AddServerHeader = false;
        });
        app = builder.Build();
        app.Run(Answer);
        WithoutCallersContext(() => app.StartAsync().GetAwaiter().GetResult());
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Port = new Uri(address).Port;
    }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:port/", with the trailing slash.</summary>
    public string BaseAddress => $"http://127.0.0.1:{Port}/";

    /// <summary>Requests received so far (all paths).</summary>
    public int RequestCount => Volatile.Read(ref total);

    /// <summary>The most requests that were being answered at the same moment.</summary>
    public int MaxConcurrent => Volatile.Read(ref maxInFlight);

    /// <summary>Request targets in arrival order, queries included.</summary>
    public IReadOnlyList<string> Targets => [.. targets];

    /// <summary>Completes once <paramref name="count"/> requests (all paths) have arrived: a test waits on it, not on a poll.</summary>
    public Task Arrived(int count)
    {
        lock (arrivalGate)
        {
            if (RequestCount >= count)
                return Task.CompletedTask;
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            arrivals.Add((count, done));
            return done.Task;
        }
    }

    public string Url(string path) => BaseAddress + path.TrimStart('/');

    /// <summary>Answers <paramref name="path"/> (unescaped, without query; leading "/" optional).</summary>
    public void Route(string path, LoopbackResponse response) => routes[Normalise(path)] = response;

    public void Serve(string path, byte[] body, int status = 200) => Route(path, LoopbackResponse.Bytes(body, status));

    public void ServeText(string path, string text, int status = 200) => Route(path, LoopbackResponse.Text(text, status));

    public void Remove(string path) => routes.TryRemove(Normalise(path), out _);

    public int RequestsFor(string path) => perPath.TryGetValue(Normalise(path), out var n) ? n : 0;

    private static string Normalise(string path) => "/" + path.TrimStart('/');

    private async Task Answer(HttpContext context)
    {
        var request = context.Request;
        var target = request.Path.ToUriComponent() + request.QueryString.ToUriComponent();
        var path = Normalise(request.Path.Value ?? "");
        targets.Enqueue(target);
        perPath.AddOrUpdate(path, 1, (_, n) => n + 1);
        lock (arrivalGate)
        {
            var arrived = Interlocked.Increment(ref total);
            arrivals.RemoveAll(a => a.Count <= arrived && a.Done.TrySetResult());
        }
        var now = Interlocked.Increment(ref inFlight);
        for (var max = Volatile.Read(ref maxInFlight); now > max; max = Volatile.Read(ref maxInFlight))
            if (Interlocked.CompareExchange(ref maxInFlight, now, max) == max)
                break;
        try
        {
            using var ended = CancellationTokenSource.CreateLinkedTokenSource(stop.Token, context.RequestAborted);
            var token = ended.Token;
            var answer = routes.TryGetValue(path, out var r) ? r : LoopbackResponse.Text("not found", 404);
            if (answer.Gate is { } gate)
                await gate.WaitAsync(token);
            if (answer.Hang)
                await Task.Delay(Timeout.Infinite, token);
            if (answer.Delay > TimeSpan.Zero)
                await Task.Delay(answer.Delay, token);

            var response = context.Response;
            response.StatusCode = answer.Status;
            response.ContentType = answer.ContentType;
            foreach (var (name, value) in answer.Headers)
                response.Headers[name] = value;
            // Without a length the body is sent chunked and the connection closed after it: a body whose size the
            // client learns only by reading it.
            if (answer.OmitLength)
                response.Headers.Connection = "close";
            else
                response.ContentLength = answer.Body.Length;
            var count = Math.Min(answer.CloseAfterBytes ?? answer.Body.Length, answer.Body.Length);
            await response.Body.WriteAsync(answer.Body.AsMemory(0, count), token);
            if (answer.CloseAfterBytes is not null)
            {
                // The announced length is never reached: the connection drops mid-body.
                await response.Body.FlushAsync(token);
                context.Abort();
            }
        }
        catch (OperationCanceledException)
        {
            // A client that went away or a server being disposed ends this request only.
        }
        finally
        {
            Interlocked.Decrement(ref inFlight);
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        WithoutCallersContext(() =>
        {
            using (var patience = new CancellationTokenSource(TimeSpan.FromSeconds(5)))
                app.StopAsync(patience.Token).GetAwaiter().GetResult();
            app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        });
        stop.Dispose();
    }

    // The server's own loops must not capture the test runner's context: every continuation posted to it
    // is waited for after the test, which then resumes (and disposes the test class) on another thread.
    private static void WithoutCallersContext(Action action)
    {
        var caller = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        try
        {
            action();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(caller);
        }
    }

    /// <summary>Starts and stops with the server only; signals go to the test process.</summary>
    private sealed class TestLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
