using System.Globalization;
using System.Xml;
using Orvalen.Engine;

namespace Orvalen.Shell;

/// <summary>
/// The configuration document as the start-up reads it: a stream of nodes whatever their nesting, each text
/// applied to the element last opened. One "name" or "port" element adds one entry; the n-th host pairs
/// with the n-th port. The document comes from a server, so it is read without DTDs or outside entities,
/// and what the start-up cannot use is reported in <see cref="Problem"/> instead of failing later.
/// </summary>
public sealed class ServerInfoDocument
{
    public List<string> Hosts { get; } = [];

    public List<int> Ports { get; } = [];

    public string? MaintenanceInfo { get; private set; }

    public int? State { get; private set; }

    public string? ServerVersion { get; private set; }

    public int? CardRev { get; private set; }

    public DateTime? RankMatchStart { get; private set; }

    public DateTime? RankMatchEnd { get; private set; }

    /// <summary>Why the start-up cannot go on with this document; none when it can.</summary>
    public string? Problem { get; private set; }

    /// <summary>Major and minor of "server_version" (further parts ignored); none when it has not two numbers.</summary>
    public (int Major, int Minor)? Version => ParseVersion(ServerVersion);

    /// <summary>True when the servers are open.</summary>
    public bool IsOpen => State == 1;

    public static ServerInfoDocument Read(string text)
    {
        var doc = new ServerInfoDocument();
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreWhitespace = true,
            IgnoreComments = true,
            MaxCharactersInDocument = 1 << 20,
        };
        try
        {
            using var reader = XmlReader.Create(new StringReader(text ?? ""), settings);
            string element = "";
            while (reader.Read())
            {
                switch (reader.NodeType)
                {
                    case XmlNodeType.Element:
                        element = reader.Name;
                        Logger.Log("NetWork:Elementname is " + element);
                        break;
                    case XmlNodeType.Text or XmlNodeType.CDATA:
                        if (doc.Apply(element, reader.Value)) element = "";
                        break;
                }
            }
        }
        catch (XmlException e)
        {
            doc.Problem ??= "not a readable document: " + e.Message;
        }
        doc.Check();
        return doc;
    }

    /// <summary>Applies one text; true when the element takes one value only and is done.</summary>
    private bool Apply(string element, string value)
    {
        switch (element)
        {
            case "name":
                Logger.Log("NetWork:hostname is " + value);
                Hosts.Add(value.Trim());
                return true;
            case "port":
                Logger.Log("NetWork:text port is " + value);
                if (Decimal(value, out var port) && port is > 0 and <= 65535) Ports.Add(port);
                else Problem ??= "the port \"" + value + "\" is not a port number";
                return true;
            case "maint_str":
                Logger.Log("NetWork:text maintenance info is " + value);
                MaintenanceInfo = value;
                break;
            case "state":
                Logger.Log("NetWork:text server state is " + value);
                if (Decimal(value, out var state)) State = state;
                else Problem ??= "the server state \"" + value + "\" is not a number";
                break;
            case "server_version":
                Logger.Log("NetWork:text server version is " + value);
                ServerVersion = value.Trim();
                break;
            case "card_rev":
                Logger.Log("Card rev is " + value);
                if (Decimal(value, out var rev)) CardRev = rev;
                else Problem ??= "the card revision \"" + value + "\" is not a number";
                break;
            case "month_match_start_date":
                Logger.Log("NetWork:month match start date " + value);
                if (ParseDate(value) is { } start) RankMatchStart = start;
                break;
            case "month_match_end_date":
                Logger.Log("NetWork:month match end date " + value);
                if (ParseDate(value) is { } end) RankMatchEnd = end;
                break;
        }
        return false;
    }

    private void Check()
    {
        if (Problem is not null) return;
        if (Version is null) Problem = "the server version \"" + ServerVersion + "\" has not two numbers";
        // A closed server needs no server list: the maintenance text is all the start-up shows.
        else if (IsOpen && Hosts.Count == 0) Problem = "no authentication server is listed";
        else if (IsOpen && Ports.Count < Hosts.Count) Problem = $"{Hosts.Count} servers but {Ports.Count} ports";
    }

    /// <summary>Major and minor of a version text "major.minor[.more]"; none without two numbers.</summary>
    public static (int Major, int Minor)? ParseVersion(string? text)
    {
        var parts = (text ?? "").Split('.');
        if (parts.Length < 2 || !Decimal(parts[0], out var major) || !Decimal(parts[1], out var minor)) return null;
        return (major, minor);
    }

    private static bool Decimal(string text, out int value) =>
        int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    // The document gives no format: the invariant culture's reading first, the device's as a second chance.
    internal static DateTime? ParseDate(string text)
    {
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)) return date;
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out date)) return date;
        return null;
    }
}
