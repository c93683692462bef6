/*
 * Checks the config document as a client fetches it, under its versioned path and its plain file
 * name, in each answer mode. The servers run for real and each expected address is read from them,
 * so the document must name the login server actually listening; the last test follows the chain
 * one step further, from login server to lobby.
 */
using System.Net;
using System.Xml.Linq;
using Orvalen.StandIn.Assets;

namespace Orvalen.StandIn.Tests.Assets;

public sealed class ConfigDocumentTests : IDisposable
{
    private readonly StandInServers servers = new();
    private readonly HttpClient client = new();

    public void Dispose()
    {
        client.Dispose();
        servers.Dispose();
    }

    private async Task<(HttpStatusCode Status, XDocument? Doc)> Get(string path)
    {
        var answer = await client.GetAsync(servers.Assets.BaseAddress + path);
        // Only a successful answer is parsed, because the 404 body is plain text and not XML.
        return (answer.StatusCode, answer.IsSuccessStatusCode ? XDocument.Parse(await answer.Content.ReadAsStringAsync()) : null);
    }

    [Theory]
    [InlineData(ConfigDocument.Answer.Open, HttpStatusCode.OK, "1")]
    [InlineData(ConfigDocument.Answer.Maintenance, HttpStatusCode.OK, "0")]
    [InlineData(ConfigDocument.Answer.OutOfDate, HttpStatusCode.NotFound, null)]
    public async Task The_document_points_at_the_stand_ins_login_server_in_each_mode(ConfigDocument.Answer mode, HttpStatusCode versioned, string? state)
    {
        servers.Config.Mode = mode;
        var (status, doc) = await Get("1_00/Android/config_mobile.xml?t=20261227120000");
        Assert.Equal(versioned, status);
        // When out of date there is no document, so the whole chain yields null and matches the
        // row's null state.
        Assert.Equal(state, doc?.Descendants("state").Single().Value);
        // The row's mode is still set here: the unversioned name must answer in all three.
        var (fallback, plain) = await Get("config_mobile.xml");
        Assert.Equal(HttpStatusCode.OK, fallback);
        var server = plain!.Descendants("server").Single();
        Assert.Equal(servers.Auth.Host, server.Element("name")!.Value);
        Assert.Equal(servers.Auth.Port.ToString(), server.Element("port")!.Value);
        Assert.Equal("1.0", plain.Descendants("server_version").Single().Value);
        Assert.NotEmpty(plain.Descendants("maint_str").Single().Value);
        Assert.True(DateTime.TryParse(plain.Descendants("month_match_start_date").Single().Value, System.Globalization.CultureInfo.InvariantCulture, out _));
    }

    [Fact]
    public void The_login_server_announces_the_stand_ins_lobby()
    {
        Assert.Equal((servers.Lobby.Host, servers.Lobby.Port), servers.AuthConfig.Lobby);
    }
}
