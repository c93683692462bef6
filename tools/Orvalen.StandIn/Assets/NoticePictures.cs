using System.Numerics;
using System.Text.Json.Nodes;
using Orvalen.Engine;

namespace Orvalen.StandIn.Assets;

/// <summary>
/// The notice pictures the asset server answers under "notice/": a 640 × 360 picture, one 4096 px wide, one above
/// 4 MB, bytes that are no image, a path that is not served (404) and one whose answer hangs past the client's
/// time-out. The served notice table names them by the asset server's own address.
/// </summary>
public static class NoticePictures
{
    public const string Folder = "notice/";
    public const string Good = Folder + "news-640x360.png";
    public const string Wide = Folder + "wide-4096.png";
    public const string Huge = Folder + "huge-5mb.png";
    public const string NoImage = Folder + "not-an-image.png";
    public const string Missing = Folder + "missing.png";
    public const string Hang = Folder + "hang.png";

    /// <summary>How long the hanging picture is held back: beyond the client's 15 s time-out.</summary>
    public static readonly TimeSpan HangFor = TimeSpan.FromSeconds(40);

    /// <summary>The good picture's colours: sky above, ground below, a sun at the upper left.</summary>
    public static readonly Color32 Sky = new(70, 140, 230, 255), Ground = new(60, 170, 80, 255), Sun = new(250, 210, 60, 255);

    private static readonly Lazy<byte[]> good = new(() => Landscape(640, 360).EncodeToPng());
    private static readonly Lazy<byte[]> wide = new(() => Landscape(4096, 64).EncodeToPng());

    public static byte[] GoodPng => good.Value;

    public static void ServeOn(AssetServer server)
    {
        ArgumentNullException.ThrowIfNull(server);
        server.Route(Good, () => new AssetResponse(200, good.Value, "image/png"));
        server.Route(Wide, () => new AssetResponse(200, wide.Value, "image/png"));
        // A PNG signature in front, so only the size gives it away.
        server.Route(Huge, () => new AssetResponse(200, [.. good.Value.AsSpan(0, 8), .. new byte[5 * 1024 * 1024]], "image/png"));
        server.Route(NoImage, () => AssetResponse.Text("<html>no picture here</html>"));
        server.Route(Hang, () => new AssetResponse(200, good.Value, "image/png") { Hold = HangFor });
    }

    /// <summary>The notice table's text with each relative "img" made an address on <paramref name="baseAddress"/>.</summary>
    public static string WithAddress(string table, string text, string baseAddress)
    {
        if (table != "notice") return text;
        var doc = JsonNode.Parse(text)!;
        foreach (var row in doc["Array"]!.AsArray())
            if (row?["img"]?.GetValue<string>() is { Length: > 0 } img && !img.Contains("://", StringComparison.Ordinal))
                row["img"] = baseAddress + img;
        return doc.ToJsonString();
    }

    private static Texture Landscape(int width, int height)
    {
        var canvas = new PixelCanvas(width, height);
        // Pixels count from the bottom left.
        canvas.Rect(0, height * 0.4f, width, height, Sky);
        canvas.Rect(0, 0, width, height * 0.4f, Ground);
        canvas.Circle(width * 0.2f, height * 0.75f, height * 0.12f, Sun);
        canvas.Polygon(new Color32(120, 110, 100, 255), new Vector2(width * 0.45f, height * 0.4f), new Vector2(width * 0.65f, height * 0.8f), new Vector2(width * 0.85f, height * 0.4f));
        return canvas.ToTexture(new RectInt(0, 0, width, height), "notice picture");
    }
}
