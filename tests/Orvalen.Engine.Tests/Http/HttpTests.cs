/*
 * Drives HttpService against an in-process loopback server and checks how each request ends:
 * status and body on an answer, or an error kind when no usable answer came. A test first sets up
 * a route on the server, then starts a request, awaits its Completion and reads the result from
 * the operation. Most go through the Get helper, which returns only finished operations; tests
 * that abort or queue requests call the service directly and use the server's Arrived task to know
 * when a request is in flight. Server-side counts and targets show what was really sent.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Orvalen.TestSupport;

namespace Orvalen.Engine.Tests.Http;

public sealed class HttpTests : IDisposable
{
    /// <summary>
    /// Serves both as the default request time-out and as the limit on every wait, so a request
    /// that never completes fails its test with a TimeoutException instead of blocking the run.
    /// </summary>
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(20);
    private readonly LoopbackHttpServer server = new();
    private readonly HttpService http = new();

    public void Dispose()
    {
        http.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// Failures are read from the returned operation: Completion finishes normally for time-outs,
    /// refusals and bad addresses alike, so an exception from this await means the operation did
    /// not finish in time.
    /// </summary>
    private async Task<HttpOperation> Get(string url, TimeSpan? timeout = null, long maxBytes = Engine.Http.DefaultMaxBytes)
    {
        var operation = http.Get(url, timeout ?? patience, maxBytes);
        await operation.Completion.WaitAsync(patience);
        Assert.True(operation.IsDone);
        return operation;
    }

    [Fact]
    public async Task A_200_gives_the_body_as_bytes_and_as_text_without_bom()
    {
        // The first three bytes are the UTF-8 byte order mark. Bytes must keep them, while Text
        // must drop them and still decode the two-byte é.
        byte[] body = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("héllo")];
        server.Serve("doc.txt", body);

        var op = await Get(server.Url("doc.txt") + "?123");

        Assert.Equal(HttpErrorKind.None, op.ErrorKind);
        Assert.Null(op.Error);
        Assert.Equal(200, op.StatusCode);
        Assert.Equal(body, op.Bytes);
        Assert.Equal("héllo", op.Text);
        Assert.Equal("/doc.txt?123", server.Targets.Single());
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public async Task A_status_other_than_200_is_an_answer_not_a_network_error(int status)
    {
        server.ServeText("x", "gone", status);

        var op = await Get(server.Url("x"));

        Assert.Equal(HttpErrorKind.None, op.ErrorKind);
        Assert.Equal(status, op.StatusCode);
        Assert.Equal("gone", op.Text);
    }

    [Fact]
    public async Task A_closed_port_is_refused()
    {
        // Port 0 lets the system pick a free port. It has to be read before Stop, and after Stop
        // nothing listens there, so the connection is refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        var op = await Get($"http://127.0.0.1:{port}/x");

        Assert.Equal(HttpErrorKind.Refused, op.ErrorKind);
        Assert.Equal("refused", op.Error);
        Assert.Equal(0, op.StatusCode);
    }

    [Fact]
    public async Task A_hanging_server_ends_in_a_time_out()
    {
        server.Route("hang", new LoopbackResponse { Hang = true });

        // 200 ms is far below patience, so it is the request's own time-out that ends the
        // operation and not the helper's wait.
        var op = await Get(server.Url("hang"), TimeSpan.FromMilliseconds(200));

        Assert.Equal(HttpErrorKind.TimeOut, op.ErrorKind);
        Assert.Equal("time-out", op.Error);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_body_over_the_cap_is_too_large_whether_declared_or_streamed(bool omitLength)
    {
        // The body is one byte over the cap of 4999. With the length omitted there is no declared
        // size to reject up front, so the excess only shows while the body is being read.
        server.Route("big", new LoopbackResponse { Body = new byte[5000], OmitLength = omitLength });

        var op = await Get(server.Url("big"), maxBytes: 4999);

        Assert.Equal(HttpErrorKind.TooLarge, op.ErrorKind);
        Assert.Equal("too large", op.Error);
        Assert.Empty(op.Bytes);
    }

    [Fact]
    public async Task A_body_exactly_at_the_cap_is_accepted()
    {
        // Omitting the length forces the limit to be checked by counting, which shows the cap is
        // inclusive: 5000 bytes pass at 5000.
        server.Route("big", new LoopbackResponse { Body = new byte[5000], OmitLength = true });

        var op = await Get(server.Url("big"), maxBytes: 5000);

        Assert.Equal(200, op.StatusCode);
        Assert.Equal(5000, op.Bytes.Length);
    }

    [Fact]
    public async Task An_early_close_is_a_network_error_not_a_short_body()
    {
        server.Route("cut", new LoopbackResponse { Body = new byte[10000], CloseAfterBytes = 100 });

        var op = await Get(server.Url("cut"));

        Assert.Equal(HttpErrorKind.Other, op.ErrorKind);
        // The server breaks off after 100 of 10000 bytes. The status is reported as 0, so a caller
        // can't mistake the partial body for an answer.
        Assert.Equal(0, op.StatusCode);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/relative/path")]
    [InlineData("")]
    [InlineData("http://")]
    public async Task Only_absolute_http_and_https_addresses_are_fetched(string url)
    {
        var op = await Get(url);

        Assert.Equal(HttpErrorKind.BadAddress, op.ErrorKind);
        Assert.NotNull(op.Error);
        Assert.Equal(0, server.RequestCount);
    }

    [Fact]
    public async Task Redirects_are_followed_up_to_five_hops()
    {
        // Builds the chain r0 to r1 and on to r5: five redirects, six requests, with the text only
        // at the end.
        for (var i = 0; i < 5; i++)
            server.Route($"r{i}", LoopbackResponse.Redirect($"/r{i + 1}"));
        server.ServeText("r5", "end");

        var op = await Get(server.Url("r0"));

        Assert.Equal(200, op.StatusCode);
        Assert.Equal("end", op.Text);
    }

    [Fact]
    public async Task A_redirect_loop_is_stopped()
    {
        server.Route("a", LoopbackResponse.Redirect("/b"));
        // One hop uses a relative target and the other an absolute one with status 307, so both
        // forms must be followed for the loop to close.
        server.Route("b", LoopbackResponse.Redirect(server.Url("a"), 307));

        var op = await Get(server.Url("a"));

        Assert.Equal(HttpErrorKind.Redirect, op.ErrorKind);
        // The first request is not a redirect, hence the extra one. With a limit of 5 the server
        // sees a, b, a, b, a, b, and the sixth answer's redirect is not followed.
        Assert.Equal(HttpService.MaxRedirects + 1, server.RequestCount);
    }

    [Fact]
    public async Task A_redirect_to_another_scheme_is_refused()
    {
        server.Route("a", LoopbackResponse.Redirect("file:///etc/passwd"));

        var op = await Get(server.Url("a"));

        Assert.Equal(HttpErrorKind.Redirect, op.ErrorKind);
    }

    [Fact]
    public async Task Abort_ends_a_running_request_as_aborted()
    {
        server.Route("hang", new LoopbackResponse { Hang = true });
        var op = http.Get(server.Url("hang"), patience, Engine.Http.DefaultMaxBytes);
        // Without this wait the abort could come before the request was sent, and the test would
        // no longer cover a running one.
        await server.Arrived(1).WaitAsync(patience);

        op.Abort();
        await op.Completion.WaitAsync(patience);

        Assert.Equal(HttpErrorKind.Aborted, op.ErrorKind);
        Assert.Equal("aborted", op.Error);
    }

    [Fact]
    public async Task At_most_eight_requests_are_in_flight_and_the_rest_wait()
    {
        var gate = new TaskCompletionSource();
        server.Route("slow", new LoopbackResponse { Gate = gate.Task, Body = [1] });

        // ToList starts all twelve requests now; a lazy sequence would start none until it was
        // enumerated.
        var ops = Enumerable.Range(0, 12).Select(i => http.Get(server.Url("slow") + "?" + i, patience, 10)).ToList();
        await server.Arrived(8).WaitAsync(patience);
        // The other four are held in the service's queue, not sent: every slot is taken until the gate opens.
        Assert.Equal(4, http.Waiting);
        Assert.Equal(8, server.RequestCount);

        gate.SetResult();
        await Task.WhenAll(ops.Select(o => o.Completion)).WaitAsync(patience);

        Assert.All(ops, o => Assert.Equal(200, o.StatusCode));
        // The peak is read after all twelve have finished, so it also covers the four that were
        // sent once slots came free.
        Assert.Equal(8, server.MaxConcurrent);
        Assert.Equal(12, server.RequestCount);
    }

    [Fact]
    public async Task A_request_aborted_while_it_waits_for_a_slot_ends_at_once()
    {
        // Hides the field of the same name. With a single slot, the first request occupies it and
        // the second has to queue.
        using var http = new HttpService(maxInFlight: 1);
        server.Route("hang", new LoopbackResponse { Hang = true });
        var running = http.Get(server.Url("hang"), patience, 10);
        var waiting = http.Get(server.Url("hang") + "?2", patience, 10);
        await server.Arrived(1).WaitAsync(patience);

        waiting.Abort();
        await waiting.Completion.WaitAsync(patience);

        Assert.Equal(HttpErrorKind.Aborted, waiting.ErrorKind);
        Assert.False(running.IsDone);
        running.Abort();
        await running.Completion.WaitAsync(patience);
        // A later request takes the freed slot after the skipped one would have: once it is answered, the
        // aborted request had its chance to go out.
        server.ServeText("fence", "ok");
        var fence = http.Get(server.Url("fence"), patience, 10);
        await fence.Completion.WaitAsync(patience);
        Assert.Equal(200, fence.StatusCode);
        // The target "/hang?2" is absent, which shows that the aborted request never reached the
        // server.
        Assert.Equal(["/hang", "/fence"], server.Targets);
    }

    /// <summary>
    /// The third row has no inner SocketException, only the HttpRequestError code, so
    /// classification has to look at both places.
    /// </summary>
    public static TheoryData<Exception, HttpErrorKind> Failures => new()
    {
        { new HttpRequestException("x", new SocketException((int)SocketError.ConnectionRefused)), HttpErrorKind.Refused },
        { new HttpRequestException("x", new SocketException((int)SocketError.HostNotFound)), HttpErrorKind.NameNotFound },
        { new HttpRequestException(HttpRequestError.NameResolutionError, "x"), HttpErrorKind.NameNotFound },
        { new IOException("reset"), HttpErrorKind.Other },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Socket_failures_map_to_their_error_texts(Exception e, HttpErrorKind kind) =>
        Assert.Equal(kind, HttpService.Classify(e).Kind);
}
