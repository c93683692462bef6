using System.Globalization;
using System.Text;
using System.Xml.Linq;

namespace Orvalen.StandIn.Assets;

/// <summary>
/// The configuration document on the asset server: SampleData/config_mobile.xml, with each server entry
/// pointed at the stand-in's own authentication listener, under the build's folder ("1_00/Android/") and at
/// the base address. <see cref="Mode"/> lets tests ask for maintenance or an out-of-date build.
/// </summary>
public sealed class ConfigDocument
{
    public const string FileName = "config_mobile.xml";

    public enum Answer
    {
        /// <summary>The document as written, servers open.</summary>
        Open,

        /// <summary>The same document with "state" 0: the servers are in maintenance.</summary>
        Maintenance,

        /// <summary>The build's folder has no document (404); only the base address answers, as for a build the servers no longer serve.</summary>
        OutOfDate,
    }

    private readonly XDocument template;
    private readonly (string Host, int Port) auth;

    public ConfigDocument((string Host, int Port) auth)
    {
        this.auth = auth;
        template = XDocument.Load(Path.Combine(SampleMasterData.Root, FileName));
    }

    public Answer Mode { get; set; } = Answer.Open;

    /// <summary>The served path below the base address for build <paramref name="major"/>.<paramref name="minor"/>.</summary>
    public static string VersionedPath(int major, int minor) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1:D2}/Android/", major, minor) + FileName;

    /// <summary>The document's text as it is served in the current mode.</summary>
    public string Text()
    {
        var doc = new XDocument(template);
        foreach (var server in doc.Descendants("server"))
        {
            server.Element("name")?.SetValue(auth.Host);
            server.Element("port")?.SetValue(auth.Port.ToString(CultureInfo.InvariantCulture));
        }
        if (Mode == Answer.Maintenance) doc.Descendants("state").First().SetValue("0");
        return doc.Declaration + "\n" + doc.ToString();
    }

    public void ServeOn(AssetServer server, int major, int minor)
    {
        ArgumentNullException.ThrowIfNull(server);
        server.Route(VersionedPath(major, minor), () => Mode == Answer.OutOfDate ? AssetResponse.NotFound : Xml());
        server.Route(FileName, Xml);
    }

    private AssetResponse Xml() => new(200, Encoding.UTF8.GetBytes(Text()), "application/xml; charset=utf-8");
}
