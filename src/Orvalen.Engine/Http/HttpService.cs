/*
 * Get turns an address into an HttpOperation and either starts it in a free slot or queues it. Run
 * holds a slot: it passes one request to Execute, then takes the next from the queue, and gives
 * the slot back once the queue is empty. Execute follows redirects, reads the body through
 * ReadBody and reports through the operation's Succeed or Fail, with Classify turning exceptions
 * into error kinds. The lock guards the queue and the slot count; network work happens outside it.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;

namespace Orvalen.Engine;

/// <summary>
/// Runs GETs with at most <see cref="MaxInFlight"/> at once; the rest wait in arrival order. Redirects are
/// followed here rather than by the handler so that a hop from https to http can be refused.
/// </summary>
internal sealed class HttpService : IDisposable
{
    public const int MaxRedirects = 5;

    private readonly HttpClient client;
    private readonly Queue<Pending> waiting = new();
    private readonly object @lock = new();
    /// <summary>
    /// Slots taken. A slot handed from a finished request to a queued one leaves the count
    /// unchanged.
    /// </summary>
    private int running;

    public HttpService(int maxInFlight = 8)
    {
        MaxInFlight = maxInFlight;
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.None,
            UseProxy = false,
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
        };
        // Time limits come from the token Execute passes in; the client's own default limit would
        // cut off requests allowed to run longer.
        client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public int MaxInFlight { get; }

    /// <summary>Requests queued for a slot (an aborted one stays until its turn is skipped).</summary>
    internal int Waiting
    {
        get
        {
            lock (@lock) return waiting.Count;
        }
    }

    public HttpOperation Get(string url, TimeSpan timeout, long maxBytes)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!TryParse(url, out var uri))
        {
            // A bad address does not throw: the caller gets an operation that has already failed,
            // and no slot is used.
            var bad = new HttpOperation(null, url);
            bad.Fail(HttpErrorKind.BadAddress, "not an absolute http or https address");
            return bad;
        }
        var operation = new HttpOperation(uri, url);
        var pending = new Pending(operation, timeout, maxBytes);
        lock (@lock)
        {
            if (running >= MaxInFlight)
            {
                waiting.Enqueue(pending);
                // A request aborted while it waits for a slot ends at once; its turn is skipped later.
                operation.AbortToken.Register(() => operation.Fail(HttpErrorKind.Aborted, "aborted"));
                return operation;
            }
            running++;
        }
        // Started outside the lock, since Run goes on in the caller's thread until its first real
        // wait. The task is dropped because the outcome travels through the operation.
        _ = Run(pending);
        return operation;
    }

    internal static bool TryParse(string url, out Uri uri)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out uri!) && IsWeb(uri) && !string.IsNullOrEmpty(uri.Host))
            return true;
        uri = null!;
        return false;
    }

    private static bool IsWeb(Uri uri) => uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps;

    private async Task Run(Pending pending)
    {
        while (true)
        {
            await Execute(pending).ConfigureAwait(false);
            lock (@lock)
            {
                // Looking for more work and giving up the slot happen under one lock. Otherwise
                // Get could see the slots full and queue a request just after the last runner had
                // found nothing, leaving nobody to start it.
                if (!waiting.TryDequeue(out pending!))
                {
                    running--;
                    return;
                }
            }
        }
    }

    private async Task Execute(Pending pending)
    {
        var operation = pending.Operation;
        // An operation aborted while queued is already finished, so its turn costs no network
        // traffic.
        if (operation.IsDone)
            return;
        if (operation.AbortRequested)
        {
            operation.Fail(HttpErrorKind.Aborted, "aborted");
            return;
        }
        // The clock starts here, not in Get, so waiting for a slot does not count; one limit
        // covers the redirects and the body together.
        using var timeout = new CancellationTokenSource(pending.Timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, operation.AbortToken);
        try
        {
            var uri = operation.Url!;
            for (var hop = 0; ; hop++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, uri);
                request.Headers.CacheControl = new CacheControlHeaderValue { NoCache = true, NoStore = true };
                // Returns once the headers are in, so ReadBody can stop an oversized body before
                // it is all held in memory.
                using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, linked.Token)
                    .ConfigureAwait(false);
                var status = (int)response.StatusCode;
                // A redirect status without a Location header falls through and is delivered like
                // any other answer.
                if (IsRedirect(status) && response.Headers.Location is { } location)
                {
                    // A relative Location is resolved against the address of the current hop, not
                    // the first one.
                    var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                    if (!IsWeb(next))
                    {
                        operation.Fail(HttpErrorKind.Redirect, "redirect to an address that is not http or https");
                        return;
                    }
                    if (uri.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
                    {
                        operation.Fail(HttpErrorKind.Redirect, "redirect from https to http refused");
                        return;
                    }
                    // hop counts redirects already followed: at 0 to 4 another is allowed, at 5
                    // the sixth redirect fails, so at most six requests are sent.
                    if (hop >= MaxRedirects)
                    {
                        operation.Fail(HttpErrorKind.Redirect, "too many redirects");
                        return;
                    }
                    uri = next;
                    continue;
                }
                var body = await ReadBody(response, pending.MaxBytes, linked.Token).ConfigureAwait(false);
                if (body is null)
                    operation.Fail(HttpErrorKind.TooLarge, "too large");
                else
                    operation.Succeed(status, body);
                return;
            }
        }
        catch (OperationCanceledException) when (operation.AbortRequested)
        {
            // Tested before the time limit, so a request that was both aborted and timed out
            // reports the abort.
            operation.Fail(HttpErrorKind.Aborted, "aborted");
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            operation.Fail(HttpErrorKind.TimeOut, "time-out");
        }
        catch (Exception e)
        {
            var (kind, text) = Classify(e);
            operation.Fail(kind, text);
        }
    }

    private static bool IsRedirect(int status) => status is 301 or 302 or 303 or 307 or 308;

    /// <returns>null when the body is over the cap.</returns>
    private static async Task<byte[]?> ReadBody(HttpResponseMessage response, long maxBytes, CancellationToken token)
    {
        var declared = response.Content.Headers.ContentLength;
        // Without a declared length the comparison is false, and the cap is enforced while
        // reading.
        if (declared > maxBytes)
            return null;
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var memory = declared is { } n ? new MemoryStream((int)n) : new MemoryStream();
        var buffer = new byte[64 * 1024];
        while (true)
        {
            var read = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (read == 0)
                break;
            // Checked before writing, so the stream never holds more than the cap. With a cap of
            // 100 and 90 bytes held, a read of 20 gives up; a read of 10 still fits.
            if (memory.Length + read > maxBytes)
                return null;
            memory.Write(buffer, 0, read);
        }
        // When the declared length was exact, the buffer is full to its end and can be handed over
        // without a copy; otherwise ToArray trims the unused tail.
        return memory.Length == memory.Capacity ? memory.GetBuffer() : memory.ToArray();
    }

    internal static (HttpErrorKind Kind, string Text) Classify(Exception e)
    {
        // The socket error usually sits inside an HttpRequestException, so the chain is searched
        // from the outside in. A socket code not listed here does not end the search.
        for (var inner = e; inner is not null; inner = inner.InnerException)
        {
            if (inner is SocketException socket)
            {
                switch (socket.SocketErrorCode)
                {
                    case SocketError.ConnectionRefused:
                        return (HttpErrorKind.Refused, "refused");
                    case SocketError.HostNotFound or SocketError.NoData or SocketError.TryAgain:
                        return (HttpErrorKind.NameNotFound, "name not found");
                    case SocketError.TimedOut:
                        return (HttpErrorKind.TimeOut, "time-out");
                }
            }
            if (inner is HttpRequestException { HttpRequestError: HttpRequestError.NameResolutionError })
                return (HttpErrorKind.NameNotFound, "name not found");
        }
        // Uses the outermost message, whatever lies deeper in the chain.
        return (HttpErrorKind.Other, "network error: " + e.Message);
    }

    public void Dispose() => client.Dispose();

    private sealed record Pending(HttpOperation Operation, TimeSpan Timeout, long MaxBytes);
}
