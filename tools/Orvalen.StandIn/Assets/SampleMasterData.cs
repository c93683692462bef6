using System.Globalization;
using System.IO.Compression;
using System.Text;

namespace Orvalen.StandIn.Assets;

/// <summary>
/// The sample master data: the thirteen tables as readable JSON under SampleData/bin/ (Japanese) and
/// SampleData/bin/tcn/ (Traditional Chinese), copied next to the stand-in, and served zlib-compressed
/// under the build's folder on the asset server.
/// </summary>
public static class SampleMasterData
{
    public const string FolderName = "SampleData";

    /// <summary>The tables in the client's load order, by file stem.</summary>
    public static readonly IReadOnlyList<string> Tables =
    [
        "card", "power", "avatar_part", "notice", "item", "talk", "stage", "real_money_item", "achievement", "shop_item",
        "library", "quest", "quest_chapter",
    ];

    /// <summary>The language folders below "bin/": Japanese, then Traditional Chinese.</summary>
    public static readonly IReadOnlyList<string> Languages = ["", "tcn/"];

    public static string Root => Path.Combine(AppContext.BaseDirectory, FolderName);

    /// <summary>The JSON text of a table, <paramref name="language"/> being "" or "tcn/".</summary>
    public static string ReadTable(string language, string table) =>
        File.ReadAllText(Path.Combine(Root, "bin", language, table + ".json"), Encoding.UTF8);

    /// <summary>The served path of a table below the asset server's base: "1_00/bin/tcn/card.bin".</summary>
    public static string TablePath(int major, int minor, string language, string table) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1:D2}/bin/", major, minor) + language + table + ".bin";

    public static byte[] Compress(string text)
    {
        using var output = new MemoryStream();
        using (var zlib = new ZLibStream(output, CompressionLevel.Optimal, leaveOpen: true))
            zlib.Write(Encoding.UTF8.GetBytes(text));
        return output.ToArray();
    }

    /// <summary>Routes every table of both languages under the folder of build <paramref name="major"/>.<paramref name="minor"/>.</summary>
    public static void ServeOn(AssetServer server, int major, int minor)
    {
        ArgumentNullException.ThrowIfNull(server);
        foreach (var language in Languages)
            foreach (var table in Tables)
                server.Serve(TablePath(major, minor, language, table), Compress(NoticePictures.WithAddress(table, ReadTable(language, table), server.BaseAddress)));
        NoticePictures.ServeOn(server);
    }
}
