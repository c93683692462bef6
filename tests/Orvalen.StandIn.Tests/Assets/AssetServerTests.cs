using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Orvalen.StandIn;
using Orvalen.StandIn.Assets;

namespace Orvalen.StandIn.Tests.Assets;

public sealed class AssetServerTests : IDisposable
{
    private readonly AssetServer server = new();
    private readonly HttpClient client = new();

    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// Tables travel as zlib streams, so their bodies must be unpacked before they can be parsed as
    /// JSON.
    /// </summary>
    private static string Inflate(byte[] body)
    {
        using var zlib = new ZLibStream(new MemoryStream(body), CompressionMode.Decompress);
        using var reader = new StreamReader(zlib);
        return reader.ReadToEnd();
    }

    [Fact]
    public async Task RoutesAnswerTheirPathWhateverTheQueryAndOthersAre404()
    {
        server.Serve("a/b.bin", [1, 2, 3]);
        // The text is built when the request arrives. It answers 2 on the second request, so a
        // target must be logged before its route runs. Paths may be registered with or without the
        // leading slash.
        server.Route("/count", () => AssetResponse.Text(server.Targets.Count.ToString()));

        Assert.Equal([1, 2, 3], await client.GetByteArrayAsync(server.BaseAddress + "a/b.bin?123"));
        Assert.Equal("2", await client.GetStringAsync(server.BaseAddress + "count"));
        var missing = await client.GetAsync(server.BaseAddress + "a/c.bin");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        // The log keeps the query and includes the request that ended in 404.
        Assert.Equal(["/a/b.bin?123", "/count", "/a/c.bin"], server.Targets);

        server.Remove("a/b.bin");
        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync(server.BaseAddress + "a/b.bin")).StatusCode);
    }

    [Fact]
    public void DelayedAnswersOverlapAndTheConnectionsAndAnswersOpenAtOnceAreCounted()
    {
        server.Serve("a.bin", [7]);
        // Long enough that three requests sent one after another are all held at once.
        server.AnswerDelay = TimeSpan.FromSeconds(1);
        var connections = Enumerable.Range(0, 3).Select(_ => new Connection(server.Port)).ToList();
        try
        {
            // All three requests go out before the first answer is read; sending and receiving in
            // turn would never have more than one in progress.
            foreach (var c in connections) c.Send("GET", "/a.bin");
            foreach (var c in connections)
            {
                var (status, _, body) = c.Receive();
                Assert.Equal(200, status);
                Assert.Equal([7], body);
            }
        }
        finally
        {
            foreach (var c in connections) c.Dispose();
        }
        Assert.Equal(3, server.MostAnsweredAtOnce);
        Assert.Equal(3, server.MostOpenConnections);
        // The server notices a closed socket in its own time, so the count is polled for up to 10
        // s and not read once.
        Assert.True(SpinWait.SpinUntil(() => server.OpenConnections == 0, TimeSpan.FromSeconds(10)), $"{server.OpenConnections} still open");

        // Answers on one connection follow each other; the highest counts stay.
        server.AnswerDelay = TimeSpan.Zero;
        using var one = new Connection(server.Port);
        one.Send("GET", "/a.bin");
        Assert.Equal(200, one.Receive().Status);
        Assert.Equal(1, server.OpenConnections);
        Assert.Equal((3, 3), (server.MostOpenConnections, server.MostAnsweredAtOnce));
    }

    /// <summary>One HTTP/1.1 connection written and read by hand, so a test sees exactly what goes over it.</summary>
    private sealed class Connection : IDisposable
    {
        private readonly TcpClient tcp = new();
        private readonly NetworkStream stream;
        /// <summary>
        /// Bytes read but not yet consumed. A read can stop in the middle of a response or run into
        /// the next one, so whatever is left over has to wait here for the next Receive.
        /// </summary>
        private readonly List<byte> pending = [];

        public Connection(int port)
        {
            tcp.Connect(IPAddress.Loopback, port);
            stream = tcp.GetStream();
            // An answer that never comes makes the read throw after 10 s, where it would otherwise
            // hang the test run.
            stream.ReadTimeout = 10_000;
        }

        public void Dispose() => tcp.Dispose();

        /// <summary>
        /// Each extra header must bring its own line ending, as in "Connection: close\r\n", because
        /// the last \r\n written here is the empty line that ends the head.
        /// </summary>
        public void Send(string method, string target, string extraHeaders = "") =>
            stream.Write(Encoding.ASCII.GetBytes($"{method} {target} HTTP/1.1\r\nHost: 127.0.0.1\r\n{extraHeaders}\r\n"));

        /// <summary>The next response: status, headers (names lower-cased) and the body its Content-Length announces (none after HEAD).</summary>
        public (int Status, Dictionary<string, string> Headers, byte[] Body) Receive(bool head = false)
        {
            // Reads until the empty line that ends the head has arrived; part of the body may come
            // in with it and stays in pending.
            int end;
            while ((end = IndexOf("\r\n\r\n"u8)) < 0) Fill();
            var lines = Encoding.ASCII.GetString([.. pending.GetRange(0, end)]).Split("\r\n");
            // The 4 extra bytes are the \r\n\r\n itself, so pending now starts at the body.
            pending.RemoveRange(0, end + 4);
            // Splitting at the first colon only keeps values that contain colons whole. A header
            // sent twice makes ToDictionary throw, which fails the test.
            var headers = lines.Skip(1).Select(l => l.Split(':', 2)).ToDictionary(p => p[0].Trim().ToLowerInvariant(), p => p[1].Trim());
            // A response without Content-Length throws here, so chunked answers can't be read.
            // After HEAD the announced length must not be waited for, since those bytes never
            // come.
            var length = head ? 0 : int.Parse(headers["content-length"]);
            while (pending.Count < length) Fill();
            var body = pending.GetRange(0, length).ToArray();
            pending.RemoveRange(0, length);
            // The status is the second word of the first line: "HTTP/1.1 200 OK" gives 200.
            return (int.Parse(lines[0].Split(' ')[1]), headers, body);
        }

        /// <summary>True when the server closed the connection with nothing more to read.</summary>
        public bool Closed()
        {
            // Unread bytes mean there is still something to read, whatever state the socket is in.
            if (pending.Count > 0) return false;
            try
            {
                // Blocks until data or the close arrives; 0 bytes is an orderly close. If the
                // server simply keeps the connection open, the read times out and the exception
                // passes the filter below, so the test fails with it.
                return stream.Read(new byte[1]) == 0;
            }
            catch (IOException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.ConnectionReset })
            {
                // A reset also ends the connection, so it counts as closed just like a read of 0
                // bytes.
                return true;
            }
        }

        private void Fill()
        {
            var buffer = new byte[4096];
            var read = stream.Read(buffer);
            // Without this check the loops in Receive would spin forever on a closed connection,
            // since each further read returns 0 at once.
            if (read == 0) throw new EndOfStreamException("the server closed the connection mid-response");
            pending.AddRange(buffer.AsSpan(0, read));
        }

        /// <summary>
        /// Returns -1 while the sequence has not fully arrived, which keeps Receive reading.
        /// </summary>
        private int IndexOf(ReadOnlySpan<byte> what) => pending.ToArray().AsSpan().IndexOf(what);
    }

    [Fact]
    public void OneConnectionCarriesSeveralRequestsUntilTheClientAsksToClose()
    {
        server.Serve("a/b.bin", [1, 2, 3]);
        server.Route("count", () => AssetResponse.Text(server.Targets.Count.ToString()));
        using var connection = new Connection(server.Port);

        connection.Send("GET", "/a/b.bin?v=1");
        var got = connection.Receive();
        Assert.Equal((200, "application/octet-stream", "no-store"), (got.Status, got.Headers["content-type"], got.Headers["cache-control"]));
        Assert.Equal([1, 2, 3], got.Body);

        // HEAD announces the length but sends no body: the next answer on the connection starts right after the head.
        connection.Send("HEAD", "/a/b.bin");
        var head = connection.Receive(head: true);
        Assert.Equal((200, "3"), (head.Status, head.Headers["content-length"]));

        connection.Send("GET", "/nothing/here");
        var missing = connection.Receive();
        Assert.Equal((404, "text/plain; charset=utf-8", "not found"), (missing.Status, missing.Headers["content-type"], Encoding.UTF8.GetString(missing.Body)));

        // The explicit zero length tells the server that no body follows, so the next request on
        // this connection starts right after the head.
        connection.Send("POST", "/a/b.bin", "Content-Length: 0\r\n");
        var post = connection.Receive();
        Assert.Equal((405, "only GET"), (post.Status, Encoding.UTF8.GetString(post.Body)));

        connection.Send("GET", "/count", "Connection: close\r\n");
        var last = connection.Receive();
        // Five requests were sent but the count is 4: GET, HEAD, the 404 and this one. The refused
        // POST is not logged.
        Assert.Equal("4", Encoding.UTF8.GetString(last.Body));
        Assert.Equal("close", last.Headers["connection"], ignoreCase: true);
        Assert.True(connection.Closed());
        Assert.Equal(["/a/b.bin?v=1", "/a/b.bin", "/nothing/here", "/count"], server.Targets);
    }

    /// <summary>
    /// Each target would resolve to /secret.txt if its dot segments were followed, whether written
    /// plainly or percent-encoded. They go over the raw connection because HttpClient's Uri would
    /// collapse plain dot segments before sending.
    /// </summary>
    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/x/../secret.txt")]
    [InlineData("/./secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/x/%2E%2E/secret.txt?t=1")]
    [InlineData("/x/..%2Fsecret.txt")]
    [InlineData("/x/..%5Csecret.txt")]
    public void TargetsThatClimbOrStepAroundTheTreeAre404EvenWhenTheyWouldLandOnARoute(string target)
    {
        server.Serve("secret.txt", "kept"u8.ToArray());
        using var connection = new Connection(server.Port);

        // Fetching the route by its plain path first proves that it exists, so the 404 that
        // follows is due to the form of the target alone.
        connection.Send("GET", "/secret.txt");
        Assert.Equal("kept", Encoding.UTF8.GetString(connection.Receive().Body));
        connection.Send("GET", target);
        var refused = connection.Receive();
        Assert.Equal((404, "not found"), (refused.Status, Encoding.UTF8.GetString(refused.Body)));
        // The refused target is logged exactly as sent, still encoded and with its query.
        Assert.Equal(["/secret.txt", target], server.Targets);
    }

    [Fact]
    public async Task TheStandInsDocumentsKeepTheirStatusesContentTypesAndBodies()
    {
        using var servers = new StandInServers();
        var (major, minor) = (servers.AuthConfig.VersionInfo[0], servers.AuthConfig.VersionInfo[1]);
        var bundles = new Dictionary<string, byte[]>();
        // The callback collects the sample bundles by path in place of a server, which gives the
        // expected bytes to compare with the served ones.
        StandInBundles.Sample.ServeOn((path, bytes) => bundles[path] = bytes, major, minor);
        var hashList = bundles.Keys.Single(k => k.EndsWith(StandInBundles.HashListName, StringComparison.Ordinal));
        var bundle = bundles.Keys.First(k => k != hashList);
        var (language, table) = (SampleMasterData.Languages[1], SampleMasterData.Tables[0]);
        var versioned = ConfigDocument.VersionedPath(major, minor);
        const string xml = "application/xml; charset=utf-8", binary = "application/octet-stream";
        // Kept as a function because the document changes with the mode: it is evaluated in the
        // loop, after the row's mode has been set.
        Func<byte[]> config = () => Encoding.UTF8.GetBytes(servers.Config.Text());
        var cases = new (ConfigDocument.Answer Mode, string Path, int Status, string ContentType, Func<byte[]> Body)[]
        {
            (ConfigDocument.Answer.Open, versioned, 200, xml, config),
            (ConfigDocument.Answer.Maintenance, versioned, 200, xml, config),
            (ConfigDocument.Answer.OutOfDate, versioned, 404, "text/plain; charset=utf-8", () => "not found"u8.ToArray()),
            (ConfigDocument.Answer.OutOfDate, ConfigDocument.FileName, 200, xml, config),
            (ConfigDocument.Answer.Open, SampleMasterData.TablePath(major, minor, language, table), 200, binary,
                () => SampleMasterData.Compress(SampleMasterData.ReadTable(language, table))),
            (ConfigDocument.Answer.Open, hashList, 200, binary, () => bundles[hashList]),
            (ConfigDocument.Answer.Open, bundle, 200, binary, () => bundles[bundle]),
        };
        foreach (var (mode, path, status, contentType, body) in cases)
        {
            servers.Config.Mode = mode;
            using var answer = await client.GetAsync(servers.Assets.BaseAddress + path);
            var bytes = await answer.Content.ReadAsByteArrayAsync();
            // Mode and path stand on both sides only so that a failure message names the row that
            // broke.
            Assert.Equal((mode, path, status, contentType), (mode, path, (int)answer.StatusCode, answer.Content.Headers.ContentType!.ToString()));
            Assert.Equal(bytes.Length, answer.Content.Headers.ContentLength);
            Assert.True(answer.Headers.CacheControl!.NoStore, path);
            Assert.Equal(body(), bytes);
        }
    }

    [Fact]
    public async Task BothLanguagesServeEveryTableWithTheSameRowsUnderTheAnnouncedVersionsFolder()
    {
        using var servers = new StandInServers();
        var (major, minor) = (servers.AuthConfig.VersionInfo[0], servers.AuthConfig.VersionInfo[1]);
        foreach (var table in SampleMasterData.Tables)
        {
            var ids = new List<string>();
            foreach (var language in SampleMasterData.Languages)
            {
                var body = await client.GetByteArrayAsync(servers.Assets.BaseAddress + SampleMasterData.TablePath(major, minor, language, table));
                var json = JsonNode.Parse(Inflate(body))!;
                Assert.Equal(1, (int)json["Version"]!);
                var rows = json["Array"]!.AsArray();
                Assert.NotEmpty(rows);
                // Joining the ids in served order means the languages must agree on the order of
                // the rows as well as on the set.
                ids.Add(string.Join(",", rows.Select(r => (int)r!["id"]!)));
            }
            Assert.Equal(ids[0], ids[1]);
        }
    }
}
