using System.IO.Compression;
using System.Net;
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
        server.Route("/count", () => AssetResponse.Text(server.Targets.Count.ToString()));

        Assert.Equal([1, 2, 3], await client.GetByteArrayAsync(server.BaseAddress + "a/b.bin?123"));
        Assert.Equal("2", await client.GetStringAsync(server.BaseAddress + "count"));
        var missing = await client.GetAsync(server.BaseAddress + "a/c.bin");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        Assert.Equal(["/a/b.bin?123", "/count", "/a/c.bin"], server.Targets);

        server.Remove("a/b.bin");
        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync(server.BaseAddress + "a/b.bin")).StatusCode);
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
                ids.Add(string.Join(",", rows.Select(r => (int)r!["id"]!)));
            }
            Assert.Equal(ids[0], ids[1]);
        }
    }
}
