using System.Globalization;
using Orvalen.Shell;

namespace Orvalen.Tests.Shell;

public class ServerInfoDocumentTests
{
    private const string Full = """
        <?xml version="1.0" encoding="utf-8"?>
        <config>
          <servers>
            <server><name>auth1.example</name><port>12001</port></server>
            <group><server><name>auth2.example</name><port>12002</port></server></group>
          </servers>
          <maint_str>メンテナンス中</maint_str>
          <state>1</state>
          <server_version>2.05.7</server_version>
          <card_rev>42</card_rev>
          <month_match_start_date>2026-12-01 10:00:00</month_match_start_date>
          <month_match_end_date>tomorrow</month_match_end_date>
          <other>ignored</other>
        </config>
        """;

    [Fact]
    public void Every_value_is_read_whatever_the_nesting_and_hosts_pair_with_ports_by_position()
    {
        var doc = ServerInfoDocument.Read(Full);
        Assert.Null(doc.Problem);
        Assert.Equal(["auth1.example", "auth2.example"], doc.Hosts);
        Assert.Equal([12001, 12002], doc.Ports);
        Assert.Equal("メンテナンス中", doc.MaintenanceInfo);
        Assert.True(doc.IsOpen);
        Assert.Equal((2, 5), doc.Version);
        Assert.Equal(42, doc.CardRev);
        Assert.Equal(new DateTime(2026, 12, 1, 10, 0, 0), doc.RankMatchStart);
        Assert.Null(doc.RankMatchEnd);
    }

    [Theory]
    [InlineData("<c><name>h</name><port>x1</port><state>1</state><server_version>1.0</server_version></c>", "port")]
    [InlineData("<c><name>h</name><port>70000</port><state>1</state><server_version>1.0</server_version></c>", "port")]
    [InlineData("<c><name>h</name><port>1</port><state>open</state><server_version>1.0</server_version></c>", "state")]
    [InlineData("<c><name>h</name><port>1</port><state>1</state><card_rev>r</card_rev><server_version>1.0</server_version></c>", "revision")]
    [InlineData("<c><name>h</name><port>1</port><state>1</state><server_version>1</server_version></c>", "version")]
    [InlineData("<c><name>h</name><port>1</port><state>1</state><server_version>a.b</server_version></c>", "version")]
    [InlineData("<c><state>1</state><server_version>1.0</server_version></c>", "no authentication server")]
    [InlineData("<c><name>h</name><name>i</name><port>1</port><state>1</state><server_version>1.0</server_version></c>", "2 servers but 1 ports")]
    [InlineData("<c><name>h</name><port>1</port>", "not a readable document")]
    [InlineData("<!DOCTYPE c [<!ENTITY e SYSTEM \"file:///etc/passwd\">]><c>&e;</c>", "not a readable document")]
    public void A_document_the_start_up_cannot_use_says_why(string text, string problem)
    {
        Assert.Contains(problem, ServerInfoDocument.Read(text).Problem);
    }

    [Fact]
    public void A_closed_server_needs_no_server_list()
    {
        var doc = ServerInfoDocument.Read("<c><state>0</state><maint_str>closed</maint_str><server_version>1.0</server_version></c>");
        Assert.Null(doc.Problem);
        Assert.False(doc.IsOpen);
        Assert.Equal("closed", doc.MaintenanceInfo);
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("ja-JP")]
    [InlineData("en-US")]
    public void Dates_are_read_the_invariant_way_first_whatever_the_device_culture(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            Assert.Equal(new DateTime(2026, 3, 4, 5, 6, 7), ServerInfoDocument.ParseDate("03/04/2026 05:06:07"));
            Assert.Equal(new DateTime(2026, 3, 4), ServerInfoDocument.ParseDate("2026-03-04"));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}
